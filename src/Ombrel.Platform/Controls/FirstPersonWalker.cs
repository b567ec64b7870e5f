using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Input;
using Ombrel.Platform.Physics;

namespace Ombrel.Platform.Controls;

/// <summary>
/// A walker at eye height on flat ground: one joystick walks (forward, back, sideways), the other turns the view;
/// on a desktop the keys W A S D and the arrows do the same, and a drag anywhere else turns the view. The scene
/// camera looks out of the walker's object every frame, so objects under it stay in front of the eyes. Walls of the
/// scene (<see cref="StaticCollider"/>) stop it.
/// Yaw 0 looks along −z; a positive yaw turns to the left, a positive pitch looks up.
/// </summary>
public sealed class FirstPersonWalker(Joystick? move, Joystick? look) : Behaviour
{
    /// <summary>How long a tap on a walking key walks for, when the key is not held (scripted key presses).</summary>
    public const float KeyTapSeconds = 0.25f;

    private bool _dragging;

    public Joystick? Move { get; } = move;

    public Joystick? Look { get; } = look;

    /// <summary>Walking speed in scene units per second at full push.</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>Turning speed in degrees per second at full push.</summary>
    public float TurnSpeed { get; set; } = 90f;

    /// <summary>Degrees the view turns per pixel dragged.</summary>
    public float DragDegreesPerPixel { get; set; } = 0.25f;

    public float MaxPitch { get; set; } = 60f;

    /// <summary>The walker stays within this distance of the origin, on the ground that the scene has.</summary>
    public float WalkRadius { get; set; } = 60f;

    public float EyeHeight { get; set; } = 1.6f;

    /// <summary>How close the walker's centre comes to a wall.</summary>
    public float BodyRadius { get; set; } = 0.3f;

    public float Yaw { get; set; }

    public float Pitch { get; set; }

    public Vector3 Position { get; set; } = new(0f, 1.6f, 5f);

    /// <summary>The direction of the view for a yaw and pitch in degrees.</summary>
    public static Vector3 Forward(float yaw, float pitch) =>
        Vector3.Transform(-Vector3.UnitZ, Transform.FromEuler(new Vector3(pitch, yaw, 0f)));

    /// <summary>How far a push walks in one step: y forward, x to the right, along the ground whatever the pitch.</summary>
    public static Vector3 Displacement(Vector2 push, float yaw, float speed, float seconds)
    {
        if (push.LengthSquared() > 1f)
        {
            push = Vector2.Normalize(push);
        }

        var forward = Forward(yaw, 0f);
        var right = new Vector3(-forward.Z, 0f, forward.X);
        return ((forward * push.Y) + (right * push.X)) * speed * seconds;
    }

    /// <summary>Keeps a position on the walkable disc around the origin, at eye height.</summary>
    public static Vector3 Confine(Vector3 position, float radius, float eyeHeight)
    {
        var flat = new Vector2(position.X, position.Z);
        if (flat.Length() > radius)
        {
            flat = Vector2.Normalize(flat) * radius;
        }

        return new Vector3(flat.X, eyeHeight, flat.Y);
    }

    /// <summary>
    /// Stands back from a box so that all of it is in view on a screen of that aspect (width over height), seen a
    /// little from the side and from above, looking at its centre.
    /// </summary>
    public void Frame(Vector3 min, Vector3 max, float aspect, float yaw = 30f)
    {
        var centre = (min + max) / 2f;
        var radius = Math.Max(0.25f, (max - min).Length() / 2f);
        var halfFov = Scene.Camera.FieldOfView * MathF.PI / 360f;
        // A portrait screen sees less across than up and down: fit the narrower of the two.
        var halfAcross = MathF.Atan(MathF.Tan(halfFov) * Math.Max(0.1f, aspect));
        var distance = radius / MathF.Sin(Math.Min(halfFov, halfAcross)) * 1.05f;
        EyeHeight = Math.Max(0.3f, centre.Y + (radius * 0.5f));
        Yaw = yaw;
        var back = -Forward(yaw, 0f) * distance;
        Position = new Vector3(centre.X + back.X, EyeHeight, centre.Z + back.Z);
        Pitch = Math.Clamp(MathF.Atan2(centre.Y - EyeHeight, distance) * 180f / MathF.PI, -MaxPitch, MaxPitch);
        Speed = Math.Max(1f, radius * 1.2f);
        WalkRadius = Math.Max(WalkRadius, distance * 3f);
        Apply();
    }

    public override void Start() => Apply();

    public override void Update()
    {
        var input = Engine.Input;
        var dt = Engine.Time.DeltaTime;
        var turning = TrackDrag(input);

        var walk = (Move?.Value ?? Vector2.Zero) + KeyAxis(input, "D", "A", null, null);
        var walkTap = KeyTap(input, "D", "A", null, null);
        walk.Y += KeyAxis(input, "W", "S", "Up", "Down").X;
        walkTap.Y += KeyTap(input, "W", "S", "Up", "Down").X;
        var turn = (Look?.Value ?? Vector2.Zero) + new Vector2(KeyAxis(input, "Right", "Left", null, null).X, 0f);

        Yaw -= turn.X * TurnSpeed * dt;
        Pitch += turn.Y * TurnSpeed * 0.6f * dt;
        if (turning)
        {
            // Dragging pulls the scene along with the finger.
            Yaw += input.PointerDelta.X * DragDegreesPerPixel;
            Pitch += input.PointerDelta.Y * DragDegreesPerPixel;
        }

        Pitch = Math.Clamp(Pitch, -MaxPitch, MaxPitch);
        Yaw %= 360f;
        var step = Displacement(walk, Yaw, Speed, dt) + Displacement(walkTap, Yaw, Speed, KeyTapSeconds);
        Position = StaticCollider.PushOut(Scene, Confine(Position + step, WalkRadius, EyeHeight), BodyRadius);
        Apply();
    }

    /// <summary>
    /// Whether this frame's pointer movement turns the view: a drag that began outside the joysticks, from the frame
    /// after its press (the press's own frame holds the jump from wherever the pointer was before).
    /// </summary>
    private bool TrackDrag(InputState input)
    {
        var wasDragging = _dragging;
        foreach (var e in input.Events)
        {
            switch (e)
            {
                case PointerDown { Button: PointerButton.Left }:
                    _dragging = Move?.IsCaptured != true && Look?.IsCaptured != true;
                    wasDragging = false;
                    break;
                case PointerUp { Button: PointerButton.Left }:
                    _dragging = false;
                    break;
            }
        }

        return wasDragging;
    }

    /// <summary>Places the object and points the scene camera out of it.</summary>
    private void Apply()
    {
        Transform.LocalPosition = Position;
        Transform.LocalRotation = Transform.FromEuler(new Vector3(Pitch, Yaw, 0f));
        var camera = Scene.Camera;
        camera.ViewOverride = null;
        camera.Position = Position;
        camera.Target = Position + Forward(Yaw, Pitch);
        camera.Up = Vector3.UnitY;
    }

    private static Vector2 KeyAxis(InputState input, string plus, string minus, string? plus2, string? minus2)
    {
        var v = 0f;
        if (input.IsKeyHeld(plus) || (plus2 is not null && input.IsKeyHeld(plus2)))
        {
            v += 1f;
        }

        if (input.IsKeyHeld(minus) || (minus2 is not null && input.IsKeyHeld(minus2)))
        {
            v -= 1f;
        }

        return new Vector2(v, 0f);
    }

    /// <summary>A key pressed this frame but not held: a short step, so that a scripted press walks a little.</summary>
    private static Vector2 KeyTap(InputState input, string plus, string minus, string? plus2, string? minus2)
    {
        static bool Tapped(InputState i, string? key) => key is not null && i.WasKeyPressed(key) && !i.IsKeyHeld(key);
        var v = 0f;
        if (Tapped(input, plus) || Tapped(input, plus2))
        {
            v += 1f;
        }

        if (Tapped(input, minus) || Tapped(input, minus2))
        {
            v -= 1f;
        }

        return new Vector2(v, 0f);
    }
}
