using System.Runtime.InteropServices;
using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Desktop.Media;

/// <summary>
/// Hands decoded pictures from the player's threads to the frame loop. The player decodes into a native buffer
/// (<see cref="Configure"/>, <see cref="LockBuffer"/>), <see cref="Publish"/> copies the finished picture into a
/// back array, and <see cref="TakeInto"/> swaps that array into the texture on the frame loop: one copy per
/// picture on the player's side, none on the frame loop.
/// </summary>
internal sealed unsafe class VideoFrameExchange : IDisposable
{
    /// <summary>Pictures larger than this many pixels are scaled down by the player (the surface is small).</summary>
    public const int MaxPixels = 1280 * 720;

    private readonly Lock _gate = new();
    private byte* _native;
    private int _width;
    private int _height;
    private byte[]? _back;
    private int _backWidth;
    private int _backHeight;
    private bool _fresh;
    private bool _accepting = true;
    private long _published;

    /// <summary>Pictures published since the last <see cref="Reset"/>.</summary>
    public long Published => Interlocked.Read(ref _published);

    /// <summary>
    /// The decoder's format: picks the size (the stream's own, scaled down to <see cref="MaxPixels"/>), allocates
    /// the native buffer and returns the row pitch in bytes and the number of rows to give the player.
    /// </summary>
    public (uint Width, uint Height, uint Pitch, uint Lines) Configure(uint width, uint height)
    {
        var (w, h) = FitSize(width, height);
        lock (_gate)
        {
            FreeNative();
            _width = w;
            _height = h;
            // Pitches and rows in multiples of 32, as the decoders' optimised code expects.
            var pitch = ((w * 4) + 31) / 32 * 32;
            var lines = (h + 31) / 32 * 32;
            _native = (byte*)NativeMemory.AlignedAlloc((nuint)(pitch * lines), 32);
            return ((uint)w, (uint)h, (uint)pitch, (uint)lines);
        }
    }

    /// <summary>The player is done with the format: the buffer goes.</summary>
    public void Release()
    {
        lock (_gate)
        {
            FreeNative();
        }
    }

    /// <summary>Start of a picture: the buffer to decode into.</summary>
    public IntPtr LockBuffer() => (IntPtr)_native;

    /// <summary>A picture is due on screen: copy it out of the decoder's buffer.</summary>
    public void Publish()
    {
        lock (_gate)
        {
            if (_native == null || !_accepting || _width <= 0 || _height <= 0)
            {
                return;
            }

            var size = _width * _height * 4;
            if (_back is null || _back.Length != size)
            {
                _back = new byte[size];
            }

            var pitch = ((_width * 4) + 31) / 32 * 32;
            var row = _width * 4;
            for (var y = 0; y < _height; y++)
            {
                new ReadOnlySpan<byte>(_native + (y * pitch), row).CopyTo(_back.AsSpan(y * row, row));
            }

            _backWidth = _width;
            _backHeight = _height;
            _fresh = true;
            _published++;
        }
    }

    /// <summary>On the frame loop: moves the newest picture into the texture (made when null). False when none is new.</summary>
    public bool TakeInto(ref Texture2D? texture, string name)
    {
        lock (_gate)
        {
            if (!_fresh || _back is null)
            {
                return false;
            }

            _fresh = false;
            var picture = _back;
            // The texture's old pixels become the next back array; the frame loop no longer reads them.
            _back = texture?.Rgba is { } old && old.Length == picture.Length ? old : null;
            if (texture is null)
            {
                texture = new Texture2D(name, _backWidth, _backHeight, picture);
            }
            else
            {
                texture.SetPixels(_backWidth, _backHeight, picture);
            }

            return true;
        }
    }

    /// <summary>Forgets pictures of the previous stream; <see cref="Accept"/> lets the next stream's in.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _fresh = false;
            _accepting = false;
            _published = 0;
        }
    }

    public void Accept()
    {
        lock (_gate)
        {
            _fresh = false;
            _accepting = true;
        }
    }

    public void Dispose() => Release();

    internal static (int Width, int Height) FitSize(uint width, uint height)
    {
        var w = (int)Math.Clamp(width, 2u, 8192u);
        var h = (int)Math.Clamp(height, 2u, 8192u);
        if ((long)w * h > MaxPixels)
        {
            var scale = Math.Sqrt((double)MaxPixels / ((long)w * h));
            w = Math.Max(2, (int)(w * scale) & ~1);
            h = Math.Max(2, (int)(h * scale) & ~1);
        }

        return (w, h);
    }

    private void FreeNative()
    {
        if (_native != null)
        {
            NativeMemory.AlignedFree(_native);
            _native = null;
        }
    }
}
