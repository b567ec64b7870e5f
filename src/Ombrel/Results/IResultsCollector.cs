using Ombrel.Scan;

namespace Ombrel.Results;

/// <summary>The teacher's collection of results codes on the scan screen; the dispatcher hands it every "R" code.</summary>
public interface IResultsCollector
{
    /// <summary>When the scan screen starts.</summary>
    void Start(CameraImageRenderer renderer);

    /// <summary>The accept step, for a results code while the collector's guard is clear.</summary>
    void Accept(string code);
}
