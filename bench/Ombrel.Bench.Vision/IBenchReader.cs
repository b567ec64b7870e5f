namespace Ombrel.Bench.Vision;

/// <summary>One decoder under test: the texts it read in a grey frame (several where it looks for several).</summary>
internal interface IBenchReader : IDisposable
{
    string Name { get; }

    /// <summary>Reads a frame; <paramref name="milliseconds"/> is the decoder's own time for it.</summary>
    IReadOnlyList<string> Read(byte[] grey, int width, int height, out double milliseconds);
}
