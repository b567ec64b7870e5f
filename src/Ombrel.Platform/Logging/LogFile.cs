namespace Ombrel.Platform.Logging;

/// <summary>A log file that takes one line at a time and flushes it, so a crash keeps what came before.</summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;

    public LogFile(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(string line) => _writer.WriteLine(line);

    public void Dispose() => _writer.Dispose();
}
