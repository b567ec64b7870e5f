using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Media;

/// <summary>Turns downloaded bytes into pictures. Called off the frame loop; returns null for bytes it cannot read.</summary>
public interface IImageDecoder
{
    Texture2D? Decode(byte[] bytes, string name);
}

/// <summary>Turns downloaded bytes (MPEG audio, WAV, OGG) into a clip. Called off the frame loop; null when not audio.</summary>
public interface IAudioDecoder
{
    AudioClip? Decode(byte[] bytes, string name);
}
