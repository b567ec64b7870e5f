using Ombrel.Platform.Gui;
using Ombrel.Scan;

namespace Ombrel.Results;

/// <summary>Takes results codes until the teacher's collection screen exists: it notes each one in the log.</summary>
public sealed class PendingResultsCollector : IResultsCollector
{
    private CameraImageRenderer? _renderer;

    public void Start(CameraImageRenderer renderer) => _renderer = renderer;

    public void Accept(string code) => _renderer?.Engine.Log.Write("results code received: " + code);

    public void OnGui(ImmediateGui gui)
    {
    }
}
