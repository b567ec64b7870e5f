/*
 * Recomputes the layout from the picture's scale and position at Start and on every Update, so a
 * picture resized later pulls its moulding, card and question along. Positions are local to the
 * parent these objects share.
 */
using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Gallery;

/// <summary>
/// Keeps a frame's moulding around its picture and its card with the question beside it, whatever size the picture
/// takes.
/// </summary>
public sealed class FrameSurround(SceneObject picture, SceneObject moulding, SceneObject card, SceneObject text, float side) : Behaviour
{
    public const float Border = 0.16f;
    public const float Gap = 0.4f;
    public static readonly Vector2 CardSize = new(2.5f, 2.1f);

    public override void Start() => Fit();

    public override void Update() => Fit();

    private void Fit()
    {
        var size = picture.Transform.LocalScale;
        var centre = picture.Transform.LocalPosition;
        moulding.Transform.LocalPosition = centre with { Z = centre.Z - 0.05f };
        moulding.Transform.LocalScale = new Vector3(size.X + (2 * Border), size.Y + (2 * Border), 0.14f);
        // The side, 1 or -1, picks the direction along x. A picture 4 wide gives 2 + 0.16 + 0.4 +
        // 1.25 = 3.81 from its centre to the card's.
        var x = centre.X + (side * ((size.X / 2f) + Border + Gap + (CardSize.X / 2f)));
        card.Transform.LocalPosition = new Vector3(x, 1.7f, 0.03f);
        card.Transform.LocalScale = new Vector3(CardSize.X, CardSize.Y, 0.04f);
        text.Transform.LocalPosition = new Vector3(x, 1.7f, 0.06f);
    }
}
