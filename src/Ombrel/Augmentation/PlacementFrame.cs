using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Augmentation;

/// <summary>
/// How a placement authored for a printed page lands in the tracked code's frame.
///
/// The tracker's frame (and "ImageTarget", which sits at its origin): origin at the code's centre, the page in the
/// x–z plane, y out of the page towards the viewer, x to the right of the printed code, z towards its bottom edge;
/// one unit is the code's side.
///
/// Authors place content on the page as seen from above, in code sides: "&lt;PosX&gt;" to the right of the code,
/// "&lt;PosY&gt;" up out of the page, "&lt;PosZ&gt;" towards the top of the page; rotations in degrees about those axes
/// (z first, then x, then y), and the rotation (0, 180, 0) — the group's default — shows the content upright,
/// lying on the page the way the code is printed. That frame is the tracker's with z reversed, a mirror, which no
/// rotation gives: so positions take z negated, Euler angles about x and y change sign, and the display plane's
/// picture is mapped turned half a turn in its own plane (see <see cref="DisplayPlaneMesh"/>).
/// Checked by hand: (0, 180, 0) gives an upright picture read from above; (90, 180, 0) stands it up on the page,
/// facing a reader at the bottom edge, with its top pointing out of the page.
/// </summary>
public static class PlacementFrame
{
    public static Vector3 Position(float posX, float posY, float posZ) => new(posX, posY, -posZ);

    /// <summary>Euler angles (degrees, z then x then y) in the tracker's frame for authored ones.</summary>
    public static Vector3 EulerAngles(float posU, float posV, float posW) => new(-posU, -posV, posW);

    public static Quaternion Rotation(float posU, float posV, float posW) => Transform.FromEuler(EulerAngles(posU, posV, posW));

    /// <summary>
    /// The display plane: a unit box whose top face (+y) carries the picture with its top towards +z and its right
    /// towards −x, so that after the authors' default half turn about y it reads upright from above.
    /// </summary>
    public static Mesh DisplayPlaneMesh()
    {
        var box = Primitives.Box();
        var uvs = box.Uvs.Select(uv => new Vector2(1f - uv.X, 1f - uv.Y)).ToArray();
        return new Mesh(box.Positions, box.Normals, uvs, box.Indices);
    }
}
