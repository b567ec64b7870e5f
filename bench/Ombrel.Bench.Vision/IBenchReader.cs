namespace Ombrel.Bench.Vision;

/// <summary>One decoder under test: the text it read in a grey frame, or null.</summary>
internal interface IBenchReader : IDisposable
{
    string Name { get; }

    /// <summary>Reads a frame; <paramref name="milliseconds"/> is the decoder's own time for it.</summary>
    string? Read(byte[] grey, int width, int height, out double milliseconds);
}
