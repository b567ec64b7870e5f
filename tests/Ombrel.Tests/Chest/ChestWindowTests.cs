/*
 * Judges rendering by counting pixels of an expected colour inside regions of a capture. Each test
 * hands Run a scene and, if needed, scripted input; Run composes the engine over a hidden window,
 * plays it, and decodes the capture for GetPixel and Count. The regions are given in pixels of the
 * 540 by 960 window, so they must change with its size or with the layout. Sharing one collection
 * keeps the window tests from running in parallel.
 */
using Ombrel.App;
using Ombrel.Chest;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Desktop.Pictures;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Input;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Prefs;
using Ombrel.Platform.Resources;
using Ombrel.Resources;
using Ombrel.Tests.Desktop;
using Ombrel.Tests.Resources;
using Ombrel.Tests.Support;
using Ombrel.Ui;

namespace Ombrel.Tests.Chest;

/// <summary>
/// The chest and the retained controls drawn in a real window; the captures go to the test output's captures/ folder.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class ChestWindowTests
{
    /// <summary>
    /// Both the window and the picture painter load from here, so the fonts must be present beside
    /// the test assembly.
    /// </summary>
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    [WindowFact]
    public void The_open_chest_is_drawn_textured_under_its_feedback()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PrefKeys.SceneType, "Coffre");
        prefs.SetString(PrefKeys.CoffreContenu, ChestCodes.Make("volcan", "Bravo !"));
        var picture = Run(prefs, "chest-open.png", scenes => scenes.Add("Tresor", s => TresorScene.Build(s, TresorScene.ModelFolder)), "Tresor",
            "20 type volcan", "21 key Enter");

        // Status 2 is set when the camera arrives; checking it first keeps the pixel count from
        // judging a picture taken midway.
        Assert.Equal(2, prefs.GetInt(PrefKeys.CoffreStatut));

        // Wood in the middle of the screen, where the chest stands: reddish browns, darker than the sky and lawn.
        var wood = Count(picture, 135, 270, 270, 500, c => c.R > c.G + 25 && c.G > c.B + 10 && c.R is > 60 and < 210);
        // The region has 270 × 500 = 135,000 pixels, so less than 4 % of it has to be wood and the
        // chest's exact outline does not matter.
        Assert.True(wood > 5_000, "wood pixels: " + wood);
    }

    [WindowFact]
    public void The_switch_is_drawn_with_its_knob_on_the_side_of_its_value()
    {
        var toggle = new ToggleSwitch();
        toggle.SetWithoutNotify(true);
        var field = new EditField { Text = "192.168.1.20:8080" };
        var picture = Run(new MemoryPreferenceStore(), "retained-controls.png",
            scenes => scenes.Add("Stage", s => s.CreateObject("Panel").AddBehaviour(new Controls(toggle, field))), "Stage");

        // The track is teal when on; its knob is white at the track's right end.
        var track = Count(picture, 400, 110, 140, 40, c => c.G > 130 && c.B > 110 && c.R < 80);
        Assert.True(track > 300, "teal track pixels: " + track);
        // The toggle's rectangle ends at x = 520 and is centred on y = 130, so this point lies 5
        // px inside its right end.
        var knob = picture.GetPixel(515, 130);
        Assert.True(knob.R > 230 && knob.G > 230 && knob.B > 230, "knob " + knob);
        // The field covers 500 × 50 = 25,000 pixels; asking for 10,000 leaves room for its text
        // and edges.
        Assert.True(Count(picture, 20, 200, 500, 50, c => c.R > 240 && c.G > 240 && c.B > 240) > 10_000, "the field's white ground");
    }

    /// <summary>
    /// Plays the first scene for 150 frames with the scripted input and returns the capture.
    /// Checking the engine's faults before decoding makes a behaviour that threw fail as such, not
    /// as missing pixels.
    /// </summary>
    private static PictureTexture Run(IPreferenceStore prefs, string name, Action<SceneRegistry> scenes, string first, params string[] input)
    {
        var log = new DebugLog();
        using var window = new WindowHost(540, 960, "Ombrel chest", Fonts, hidden: true);
        var services = Composition.Services(log, new TestDevice("French"), TestApp.Http, prefs, window.Fonts, new PictureLibrary(log, null, new RaylibImageDecoder(), new RaylibPicturePainter(Fonts).Paint));
        var registry = new SceneRegistry();
        scenes(registry);
        var engine = Composition.Engine(services, registry);
        engine.Start(first);
        var output = GoldenImage.CapturePath(Path.GetFileNameWithoutExtension(name));
        window.Run(engine, 150, output, InputScript.Parse(input));
        Assert.Empty(engine.Faults);
        return new PictureTexture(new PngFiles().Decode(File.ReadAllBytes(output), name)!);
    }

    /// <summary>
    /// Counts from x to x + w - 1 and from y to y + h - 1. Nothing is clipped, so the region must
    /// lie inside the picture.
    /// </summary>
    private static int Count(PictureTexture picture, int x, int y, int w, int h, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var j = y; j < y + h; j++)
        {
            for (var i = x; i < x + w; i++)
            {
                if (match(picture.GetPixel(i, j)))
                {
                    n++;
                }
            }
        }

        return n;
    }

    private sealed record PictureTexture(Texture2D Texture)
    {
        public (byte R, byte G, byte B) GetPixel(int x, int y)
        {
            // Rows follow each other with four bytes per pixel, the fourth being skipped. In a
            // picture 540 wide, (515, 130) starts at (130 × 540 + 515) × 4 = 282,860.
            var i = ((y * Texture.Width) + x) * 4;
            return (Texture.Rgba![i], Texture.Rgba![i + 1], Texture.Rgba![i + 2]);
        }
    }

    /// <summary>
    /// The toggle and the field keep their own state between frames, while OnGui draws them anew
    /// each time.
    /// </summary>
    private sealed class Controls(ToggleSwitch toggle, EditField field) : Behaviour
    {
        public override void OnGui(ImmediateGui gui)
        {
            gui.Fill(new GuiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight), Skins.Ink);
            // The clone keeps the size and alignment set below out of the skin's shared label
            // style.
            var style = gui.Skin.Label.Clone();
            style.FontSize = 22;
            style.Alignment = TextAnchor.MiddleLeft;
            gui.Toggle(new GuiRect(20, 100, 500, 60), toggle, "Mode hors ligne", style);
            gui.InputField(new GuiRect(20, 200, 500, 50), field);
        }
    }
}
