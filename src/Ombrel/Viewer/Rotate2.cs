namespace Ombrel.Viewer;

/// <summary>The read-aloud spinner at 600, 400 or 200 degrees a second.</summary>
public sealed class Rotate2() : ReadAloudSpinner(600f, 400f, 200f);
