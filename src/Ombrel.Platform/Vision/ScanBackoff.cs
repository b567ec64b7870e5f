namespace Ombrel.Platform.Vision;

/// <summary>
/// How often the decoder worker decodes while no code is in view. Awake (a code read, or the picture changed, in
/// the last <see cref="ScanBackoffOptions.IdleAfter"/>) every frame is decoded; idle, only a frame that differs from
/// the last one decoded (a cheap test on a coarse grid of block means), or one every
/// <see cref="ScanBackoffOptions.IdleInterval"/> so that a code that drifts in slowly is read too.
/// One instance serves one worker thread.
/// </summary>
public sealed class ScanBackoff(TimeProvider clock, ScanBackoffOptions? options = null)
{
    private const int Columns = 32;
    private const int Rows = 18;

    private readonly ScanBackoffOptions _options = options ?? new ScanBackoffOptions();
    private readonly float[] _reference = new float[Columns * Rows];
    private readonly float[] _current = new float[Columns * Rows];
    private bool _hasReference;
    private long _activeAt = clock.GetTimestamp();
    private long _decodedAt = long.MinValue;

    /// <summary>Whether no code has been read and the picture has not changed for a while.</summary>
    public bool IsIdle => clock.GetElapsedTime(_activeAt) >= _options.IdleAfter;

    /// <summary>
    /// Called for each frame before it is decoded: true to decode it. <paramref name="buffer"/> is laid out as the
    /// decoder reads it (bytes per pixel from its length).
    /// </summary>
    public bool ShouldDecode(byte[] buffer, int width, int height)
    {
        var measured = Luminance.TryInferBytesPerPixel(buffer.LongLength, width, height, out var bpp) && width >= Columns && height >= Rows;
        if (measured)
        {
            Thumbnail(buffer, width, height, bpp, _current);
        }

        var changed = measured && _hasReference && Changed(_reference, _current);
        if (changed)
        {
            _activeAt = clock.GetTimestamp();
        }

        var decode = !IsIdle || changed || _decodedAt == long.MinValue || clock.GetElapsedTime(_decodedAt) >= _options.IdleInterval;
        if (decode)
        {
            _decodedAt = clock.GetTimestamp();
            if (measured)
            {
                _current.CopyTo(_reference, 0);
                _hasReference = true;
            }
        }

        return decode;
    }

    /// <summary>Called after each decode: a code read keeps the worker awake.</summary>
    public void Report(bool found)
    {
        if (found)
        {
            _activeAt = clock.GetTimestamp();
        }
    }

    private bool Changed(float[] before, float[] now)
    {
        var moved = 0;
        for (var i = 0; i < before.Length; i++)
        {
            if (MathF.Abs(before[i] - now[i]) > _options.BlockChange)
            {
                moved++;
            }
        }

        return moved >= Math.Max(1, (int)(before.Length * _options.ChangedShare));
    }

    // Means of a grid of blocks, from about a hundred pixels of each (every fourth pixel of every fourth row at
    // most): sensor noise averages out, a page or a hand moving does not.
    private static void Thumbnail(byte[] buffer, int width, int height, int bpp, float[] grid)
    {
        Array.Clear(grid);
        Span<int> counts = stackalloc int[Columns * Rows];
        var step = Math.Clamp(Math.Min(width / Columns, height / Rows) / 10, 1, 4);
        for (var y = 0; y < height; y += step)
        {
            var row = y * Rows / height * Columns;
            var line = (long)y * width * bpp;
            for (var x = 0; x < width; x += step)
            {
                var cell = row + (x * Columns / width);
                grid[cell] += buffer[line + ((long)x * bpp)];
                counts[cell]++;
            }
        }

        for (var i = 0; i < grid.Length; i++)
        {
            grid[i] /= Math.Max(1, counts[i]);
        }
    }
}

/// <summary>The thresholds of <see cref="ScanBackoff"/>.</summary>
public sealed record ScanBackoffOptions
{
    /// <summary>No code and no change for this long, and the worker backs off.</summary>
    public TimeSpan IdleAfter { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Backed off, one frame is still decoded this often.</summary>
    public TimeSpan IdleInterval { get; init; } = TimeSpan.FromMilliseconds(500);

    /// <summary>A block whose mean moves by more grey levels than this has changed.</summary>
    public float BlockChange { get; init; } = 10f;

    /// <summary>The picture has changed when this share of its blocks has.</summary>
    public float ChangedShare { get; init; } = 0.015f;
}
