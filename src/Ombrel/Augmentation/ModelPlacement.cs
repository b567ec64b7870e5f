using System.Numerics;

namespace Ombrel.Augmentation;

/// <summary>
/// A model's turn and offset from "&lt;3RX&gt;" … "&lt;3PZ&gt;", in hundredths as authors write them; none when "&lt;3RX&gt;" is
/// absent. The augmentation screen and the 3D viewer read them alike.
/// </summary>
public static class ModelPlacement
{
    public static (Vector3 Rotation, Vector3 Translation) Read(Descriptor d) =>
        d.Has("<3RX>")
            ? (new Vector3(d.Number("<3RX>"), d.Number("<3RY>"), d.Number("<3RZ>")) / 100f,
               new Vector3(d.Number("<3PX>"), d.Number("<3PY>"), d.Number("<3PZ>")) / 100f)
            : (Vector3.Zero, Vector3.Zero);
}
