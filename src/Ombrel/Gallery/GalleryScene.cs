/*
 * Assembles the whole gallery in one call to Build and returns the objects a caller needs to drive
 * it. The room comes first, then the sign, whose two text renderers are handed to all the frames,
 * then the door, the zones, the joysticks and the player. Slots is the single source for frame
 * positions: HangFrame hangs pictures from it and ZoneCentre derives the floor zones from it, so
 * moving a slot moves both. North is −z, and the entrance hall lies beyond the south wall at +z.
 */
using System.Globalization;
using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Controls;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Media;
using Ombrel.Platform.Physics;
using Ombrel.Ui;

namespace Ombrel.Gallery;

/// <summary>
/// The scene "Demo": a gallery of 28 by 30 units with an entrance hall, six frames on three walls with a card
/// beside each, the title and subtitle over the entrance, a door in the descriptor's colour, five sound zones
/// marked on the floor in front of frames 1 to 5, and the walker with its two joysticks. The walls stop the walker.
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// HalfWidth and HalfDepth measure to the inner faces of the walls; the wall thickness is added
    /// outside them.
    /// </summary>
    public const float HalfWidth = 14f;
    public const float HalfDepth = 15f;
    public const float Height = 6f;
    public const float DoorHalfWidth = 3f;
    public const float DoorHeight = 3.4f;
    public const float HallDepth = 12f;
    public const float HallHalfWidth = 5f;
    public const float FrameCentreHeight = 2.75f;

    /// <summary>Widest a picture may grow: its card still fits beside it on its wall.</summary>
    public const float MaxFrameWidth = 8f;

    /// <summary>
    /// Works out to z = 26.5, one unit in front of the hall's end wall, whose inner face is at 15 +
    /// 0.5 + 12 = 27.5.
    /// </summary>
    public static readonly Vector3 Entrance = new(0f, 1.6f, HalfDepth + HallDepth - 0.5f);

    /// <summary>Where each slot hangs: the point of the wall under its centre, the way it faces, which side its card takes.</summary>
    public static readonly IReadOnlyList<(string Name, Vector3 Wall, float Yaw, float CardSide)> Slots =
    [
        ("Image1", new(-HalfWidth, 0f, 7f), 90f, 1f),
        ("Image2", new(-HalfWidth, 0f, -6f), 90f, 1f),
        ("Image3", new(-6.5f, 0f, -HalfDepth), 0f, -1f),
        ("Image4", new(6.5f, 0f, -HalfDepth), 0f, 1f),
        ("Image5", new(HalfWidth, 0f, -6f), -90f, 1f),
        ("Image6", new(HalfWidth, 0f, 7f), -90f, 1f),
    ];

    public sealed record Objects(IReadOnlyList<Museum> Frames, IReadOnlyList<TriggerEvent> Zones, MuseumColor Door, FirstPersonWalker Walker, Joystick Left, Joystick Right);

    public static Objects Build(Scene scene, AppSettings settings)
    {
        scene.Lit = true;
        // Indoors the ceiling panels light everything; the sun only shades the walls apart.
        scene.AmbientLight = 0.7f;
        scene.ClearColor = GalleryRoom.Ceiling;
        scene.Camera.FieldOfView = 60f;
        BuildRoom(scene);

        var title = TitleOverEntrance(scene);
        var skin = Skins.Light("skin");
        // ToList runs HangFrame once per slot here and now. Left as a lazy query, each enumeration
        // would create the frames again.
        var frames = Slots.Select(s => HangFrame(scene, s, skin, settings, title)).ToList();
        var door = scene.CreateObject("Porte");
        // Half the 0.12 thickness brings the door's back flush with the north wall's face at z =
        // -15. The door has no collider of its own; the wall behind it has one.
        door.Transform.LocalPosition = new Vector3(0f, 1.6f, -HalfDepth + 0.06f);
        door.Transform.LocalScale = new Vector3(2.4f, 3.2f, 0.12f);
        door.Renderer = new MeshRenderer(Primitives.Box(), new Material("door"));
        var colour = door.AddBehaviour(new MuseumColor());

        var zones = Enumerable.Range(1, 5).Select(n => PlaceZone(scene, n, skin, settings)).ToList();

        // Joysticks first: the walker reads them in the same frame.
        var left = scene.CreateObject("LeftJoystick").AddBehaviour(new Joystick(JoystickCorner.BottomLeft));
        var right = scene.CreateObject("RightJoystick").AddBehaviour(new Joystick(JoystickCorner.BottomRight));
        var player = scene.CreateObject("Joueur");
        var walker = player.AddBehaviour(new FirstPersonWalker(left, right) { Position = Entrance, Speed = 2.5f });
        player.AddBehaviour(new TriggerBody { Radius = walker.BodyRadius, Offset = new Vector3(0f, -0.8f, 0f) });
        return new Objects(frames, zones, colour, walker, left, right);
    }

    /// <summary>Where zone n lies: on the floor, four units out from the wall in front of frame n.</summary>
    public static Vector3 ZoneCentre(int n)
    {
        // Zones count from 1 and the list from 0, so n must lie between 1 and the number of slots
        // or the indexer throws.
        var (_, wall, yaw, _) = Slots[n - 1];
        // Turning +Z by the slot's yaw gives the direction the frame faces. Slot 3 has yaw 0, so
        // its zone lies at z = -15 + 4 = -11, with x still -6.5.
        var outward = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(new Vector3(0f, yaw, 0f)));
        return wall + (outward * 4f);
    }

    private static void BuildRoom(Scene scene)
    {
        var floor = scene.CreateObject("Sol");
        // 30 + 12 + 1 = 43, centred on z = 6, runs from -15.5 to 27.5: from the outer face of the
        // north wall to the inner face of the hall's end wall. One floor thus serves both room and
        // hall, and the ceiling uses the same size.
        var floorDepth = (2 * HalfDepth) + HallDepth + 1f;
        floor.Transform.LocalPosition = new Vector3(0f, 0f, HallDepth / 2f);
        floor.Renderer = new MeshRenderer(Primitives.Plane((2 * HalfWidth) + 1f, floorDepth, 0.5f), new Material("parquet") { MainTexture = GalleryRoom.Parquet(), Lit = true });

        var ceiling = scene.CreateObject("Plafond");
        ceiling.Transform.LocalPosition = new Vector3(0f, Height, HallDepth / 2f);
        // Turned over so that its visible side faces down into the room; the light panels below
        // are turned the same way.
        ceiling.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        ceiling.Renderer = new MeshRenderer(Primitives.Plane((2 * HalfWidth) + 1f, floorDepth, 0.1f), new Material("ceiling") { Color = GalleryRoom.Ceiling, Lit = true });

        var wall = new Material("wall") { MainTexture = GalleryRoom.WallTexture(), Lit = true };
        var half = Height / 2f;
        const float t = 0.5f;
        // Longer than the room by one wall thickness at each end, so the side walls close the
        // corners beside the north wall, which spans only the inner width.
        var sideLength = (2 * HalfDepth) + (2 * t);
        Wall(scene, "MurOuest", new(-HalfWidth - (t / 2), half, 0f), new(t, Height, sideLength), wall);
        Wall(scene, "MurEst", new(HalfWidth + (t / 2), half, 0f), new(t, Height, sideLength), wall);
        Wall(scene, "MurNord", new(0f, half, -HalfDepth - (t / 2)), new(2 * HalfWidth, Height, t), wall);
        // 14 + 0.5 - 3 = 11.5: each southern part runs from the edge of the doorway to the outer
        // corner, leaving an opening 6 wide.
        var southPart = HalfWidth + t - DoorHalfWidth;
        var southZ = HalfDepth + (t / 2);
        Wall(scene, "MurSudOuest", new(-DoorHalfWidth - (southPart / 2), half, southZ), new(southPart, Height, t), wall);
        Wall(scene, "MurSudEst", new(DoorHalfWidth + (southPart / 2), half, southZ), new(southPart, Height, t), wall);
        // Fills the opening above the doorway, from 3.4 up to 6, so it is 2.6 high and centred at
        // 4.7.
        Wall(scene, "Linteau", new(0f, (DoorHeight + Height) / 2f, southZ), new(2 * DoorHalfWidth, Height - DoorHeight, t), wall);

        // The hall begins at the outer face of the south wall, z = 15.5, which puts its centre at
        // 21.5.
        var hallZ = HalfDepth + t + (HallDepth / 2f);
        Wall(scene, "HallOuest", new(-HallHalfWidth - (t / 2), half, hallZ), new(t, Height, HallDepth), wall);
        Wall(scene, "HallEst", new(HallHalfWidth + (t / 2), half, hallZ), new(t, Height, HallDepth), wall);
        Wall(scene, "HallSud", new(0f, half, HalfDepth + t + HallDepth + (t / 2)), new((2 * HallHalfWidth) + (2 * t), Height, t), wall);

        var glow = new Material("ceiling light") { MainTexture = GalleryRoom.CeilingLight() };
        // Each entry holds a floor position, so its Y is the scene's z. Three by three in the room
        // plus one in the hall makes ten panels.
        var lights = new List<Vector2>();
        foreach (var x in new[] { -8f, 0f, 8f })
        {
            lights.AddRange(new[] { -9f, 0f, 9f }.Select(z => new Vector2(x, z)));
        }

        lights.Add(new Vector2(0f, HalfDepth + t + (HallDepth / 2f)));
        for (var i = 0; i < lights.Count; i++)
        {
            var panel = scene.CreateObject("Lumiere" + (i + 1).ToString(CultureInfo.InvariantCulture));
            // Hung 0.02 below the ceiling so the two surfaces do not coincide and flicker.
            panel.Transform.LocalPosition = new Vector3(lights[i].X, Height - 0.02f, lights[i].Y);
            panel.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
            panel.Transform.LocalScale = new Vector3(2.6f, 1f, 2.6f);
            panel.Renderer = new MeshRenderer(Primitives.Plane(), glow);
        }
    }

    /// <summary>
    /// Takes the centre and the full size. The size becomes the scale of a box mesh, and the
    /// collider is what makes the wall solid, so build any new wall through here.
    /// </summary>
    private static void Wall(Scene scene, string name, Vector3 centre, Vector3 size, Material material)
    {
        var wall = scene.CreateObject(name);
        wall.Transform.LocalPosition = centre;
        wall.Transform.LocalScale = size;
        wall.Renderer = new MeshRenderer(Primitives.Box(), material);
        wall.AddBehaviour(new StaticCollider());
    }

    /// <summary>A dark board on the hall side of the lintel with the title and the subtitle on it.</summary>
    private static (TextRenderer Title, TextRenderer Subtitle) TitleOverEntrance(Scene scene)
    {
        // The outer face of the south wall, 0.5 being the wall thickness set in BuildRoom; change
        // both together. The board's front ends at face + 0.06, and the texts stand 0.01 before
        // it.
        var face = HalfDepth + 0.5f;
        var board = scene.CreateObject("Enseigne");
        board.Transform.LocalPosition = new Vector3(0f, 4.55f, face + 0.03f);
        board.Transform.LocalScale = new Vector3(7.6f, 1.9f, 0.06f);
        board.Renderer = new MeshRenderer(Primitives.Box(), new Material("sign") { Color = GalleryRoom.Banner, Lit = true });

        var title = scene.CreateObject("Titre");
        title.Transform.LocalPosition = new Vector3(0f, 4.85f, face + 0.07f);
        title.Text = new TextRenderer { Color = Color4.White, LineHeight = 0.5f, WrapWidth = 7f, Font = "bold" };
        var subtitle = scene.CreateObject("SousTitre");
        subtitle.Transform.LocalPosition = new Vector3(0f, 4.12f, face + 0.07f);
        subtitle.Text = new TextRenderer { Color = Color4.FromRgb(0xF7C873), LineHeight = 0.3f, WrapWidth = 7f, Font = "regular" };
        board.AddBehaviour(new ShownWithText(title.Text, subtitle.Text));
        return (title.Text, subtitle.Text);
    }

    /// <summary>
    /// Everything hangs under an object placed and turned like the wall, so local +Z points into
    /// the room and the same offsets work for every slot.
    /// </summary>
    private static Museum HangFrame(Scene scene, (string Name, Vector3 Wall, float Yaw, float CardSide) slot, GuiSkin skin,
        AppSettings settings, (TextRenderer Title, TextRenderer Subtitle) titles)
    {
        // Takes only the last character, so slot names must end in a single digit to give distinct
        // numbers: "Image3" gives "3", but "Image10" would give "0".
        var number = slot.Name[^1..];
        var wall = scene.CreateObject("Mur" + slot.Name);
        wall.Transform.LocalPosition = slot.Wall;
        wall.Transform.LocalEulerAngles = new Vector3(0f, slot.Yaw, 0f);

        var picture = wall.AddChild(slot.Name);
        picture.Transform.LocalPosition = new Vector3(0f, FrameCentreHeight, 0.2f);
        picture.Transform.LocalScale = Museum.FrameScale(slot.Name, 4f / 3f);
        picture.Renderer = new MeshRenderer(Primitives.Box(), new Material(slot.Name) { MainTexture = GalleryRoom.EmptyCanvas() });

        var moulding = wall.AddChild("Cadre" + number);
        moulding.Renderer = new MeshRenderer(Primitives.Box(), new Material("moulding") { Color = GalleryRoom.Moulding, Lit = true });
        var card = wall.AddChild("Cartel" + number);
        card.Renderer = new MeshRenderer(Primitives.Box(), new Material("card") { MainTexture = GalleryRoom.CardTexture() });
        var text = wall.AddChild("Question" + number);
        text.Text = new TextRenderer { Color = GalleryRoom.CardInk, LineHeight = 0.19f, WrapWidth = FrameSurround.CardSize.X - 0.36f, Font = "regular" };
        // The moulding, card and question get no position above, because FrameSurround places them
        // from the picture. For a picture at MaxFrameWidth the card ends 7.06 from the centre,
        // which for slot 3 is x = -13.56, still inside the wall's end at -14.
        wall.AddBehaviour(new FrameSurround(picture, moulding, card, text, slot.CardSide));
        card.AddBehaviour(new ShownWithText(text.Text));

        return picture.AddBehaviour(new Museum(skin, settings)
        {
            QMesh = text.Text,
            QTMesh = titles.Title,
            QTMesh2 = titles.Subtitle,
            MaxWidth = MaxFrameWidth,
        });
    }

    private static TriggerEvent PlaceZone(Scene scene, int n, GuiSkin skin, AppSettings settings)
    {
        var zone = scene.CreateObject("TR" + n.ToString(CultureInfo.InvariantCulture));
        // Centred at 1.5 with a height of 3, the volume reaches from the floor up to 3.
        zone.Transform.LocalPosition = ZoneCentre(n) with { Y = 1.5f };
        zone.AddBehaviour(new TriggerVolume { Size = new Vector3(3f, 3f, 3f) });
        var mark = zone.AddChild("Marque");
        // Relative to the zone's centre, this leaves the mark at 1.5 - 1.49 = 0.01 above the
        // floor, enough to keep it from coinciding with the parquet. If the zone's height changes,
        // this offset must follow.
        mark.Transform.LocalPosition = new Vector3(0f, -1.49f, 0f);
        mark.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        mark.Renderer = new MeshRenderer(Primitives.Plane(), new Material("zone mark") { MainTexture = GalleryRoom.ZoneMark(), Color = Color4.White.WithAlpha(0.95f) });
        return zone.AddBehaviour(new TriggerEvent(skin, scene.CreateAudioSource(), settings));
    }
}
