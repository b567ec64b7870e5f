using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Input;
using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Controls;

/// <summary>
/// An on-screen joystick: a press inside its circle takes hold of the knob, dragging moves it, releasing lets it
/// spring back. <see cref="Value"/> is x to the right and y up, of length at most 1, with a small dead zone.
/// </summary>
public sealed class Joystick(JoystickCorner corner) : Behaviour
{
    private static readonly Lazy<Texture2D> BasePicture = new(() => JoystickPictures.Disc("joystick base", 128, 0.22f, 0.55f));
    private static readonly Lazy<Texture2D> KnobPicture = new(() => JoystickPictures.Disc("joystick knob", 64, 0.85f, 0.95f));
    private Vector2 _value;

    public JoystickCorner Corner { get; } = corner;

    /// <summary>Radius as a fraction of the screen's smaller side.</summary>
    public float RadiusFraction { get; set; } = 0.12f;

    /// <summary>Height of the centre above the bottom edge, as a fraction of the screen height.</summary>
    public float CentreFromBottom { get; set; } = 0.3f;

    /// <summary>Share of the radius near the centre that reads as no push.</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>The push, zero when released or when the joystick is hidden.</summary>
    public Vector2 Value => IsLive && IsCaptured ? _value : Vector2.Zero;

    /// <summary>A press that began inside the circle is holding the knob.</summary>
    public bool IsCaptured { get; private set; }

    /// <summary>The circle on a screen of that size, in pixels from the top-left.</summary>
    public (Vector2 Centre, float Radius) Layout(int width, int height)
    {
        var radius = Math.Min(width, height) * RadiusFraction;
        var margin = radius * 0.5f;
        var x = Corner == JoystickCorner.BottomLeft ? margin + radius : width - margin - radius;
        return (new Vector2(x, height * (1f - CentreFromBottom)), radius);
    }

    /// <summary>The push for a pointer at that point: y up, clamped to the circle, the dead zone taken out.</summary>
    public static Vector2 ValueAt(Vector2 centre, float radius, Vector2 pointer, float deadZone)
    {
        if (radius <= 0f)
        {
            return Vector2.Zero;
        }

        var offset = (pointer - centre) / radius;
        offset.Y = -offset.Y;
        var length = offset.Length();
        if (!float.IsFinite(length) || length <= deadZone)
        {
            return Vector2.Zero;
        }

        var scaled = Math.Min(1f, (length - deadZone) / (1f - deadZone));
        return offset / length * scaled;
    }

    public override void Update()
    {
        var input = Engine.Input;
        var (centre, radius) = Layout(Engine.ScreenWidth, Engine.ScreenHeight);
        foreach (var e in input.Events)
        {
            switch (e)
            {
                // A little slack around the circle: thumbs land near it, not in it.
                case PointerDown { Button: PointerButton.Left } down when Vector2.Distance(new Vector2(down.X, down.Y), centre) <= radius * 1.25f:
                    IsCaptured = true;
                    break;
                case PointerUp { Button: PointerButton.Left }:
                    IsCaptured = false;
                    break;
            }
        }

        _value = IsCaptured ? ValueAt(centre, radius, input.Pointer, DeadZone) : Vector2.Zero;
    }

    public override void OnGui(ImmediateGui gui)
    {
        var (centre, radius) = Layout(gui.ScreenWidth, gui.ScreenHeight);
        gui.Color = Color4.White.WithAlpha(IsCaptured ? 0.9f : 0.6f);
        gui.DrawTexture(new GuiRect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f), BasePicture.Value);
        var knob = centre + (new Vector2(_value.X, -_value.Y) * radius * 0.6f);
        var k = radius * 0.45f;
        gui.DrawTexture(new GuiRect(knob.X - k, knob.Y - k, k * 2f, k * 2f), KnobPicture.Value);
        gui.Color = Color4.White;
    }
}
