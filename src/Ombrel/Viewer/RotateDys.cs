namespace Ombrel.Viewer;

/// <summary>The dictation spinner at 220, 100 or 50 degrees a second.</summary>
public sealed class RotateDys() : ReadAloudSpinner(220f, 100f, 50f);
