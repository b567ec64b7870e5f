/*
 * Checks how a gallery descriptor turns into what hangs on the walls: picture proportions,
 * question texts, title, door colour, and the cards shown when a picture fails. Most tests open
 * the scene with GalleryRun.Open against the shared box and read the resulting Museum frames and
 * door; one reaches it by scanning the sample code instead. A test that looks at the scene before
 * its pictures arrive, or that names none, passes waitForPictures: false.
 */
using System.Numerics;
using Ombrel.App;
using Ombrel.Gallery;
using Ombrel.Platform.Engine;
using Ombrel.Tests.Box;
using Ombrel.Tests.Resources;
using Raylib_cs;

namespace Ombrel.Tests.Gallery;

[Collection(BoxCollection.Name)]
public sealed class MuseumTests(BoxFixture box)
{
    [Theory]
    [InlineData("Image1", 800, 600, 4.586421f, 3.439816f)]
    [InlineData("Image4", 800, 600, 3.371927f, 2.528945f)]
    [InlineData("Image6", 420, 560, 2.579862f, 3.439816f)]
    public void A_frame_keeps_its_height_and_takes_the_pictures_proportions(string frame, int width, int height, float x, float y)
    {
        // The frame's name fixes the height and the picture's ratio gives the width. For Image1,
        // 800 / 600 = 1.3333 and 3.439816 x 1.3333 = 4.586421; for Image6, 420 / 560 = 0.75 gives
        // 2.579862 at that same height. Image4 has a lower height of its own, 2.528945.
        var scale = Museum.FrameScale(frame, (float)width / height);

        Assert.Equal(new Vector3(x, y, 0.1f), scale, new Vector3Tolerance(1e-5f));
    }

    [Fact]
    public void The_sample_gallery_shows_its_pictures_questions_title_and_colour()
    {
        var (app, scene) = GalleryRun.Open(box, GalleryRun.Sample);

        // tableau1.jpg is 560 x 420: the proportions of 800 x 600.
        Assert.Equal(new Vector3(4.586421f, 3.439816f, 0.1f), scene.Frame(1).Transform.LocalScale, new Vector3Tolerance(1e-5f));
        Assert.Equal("tableau1.jpg", Path.GetFileName(scene.Frame(1).Owner.Renderer!.Material.MainTexture!.Name));
        Assert.Equal("Combien d'arbres vois-tu ?\n- A : Aucun\n- B : Un\n- C : Deux\n- D : Trois", scene.Frame(3).QMesh.Text);
        // Slot 6 has its first answer tag, empty: the question alone.
        Assert.Equal("Quels fruits reconnais-tu ?", scene.Frame(6).QMesh.Text);
        // Slot 4 has no question, so its text is empty and, in the list below, its Cartel4 is the
        // one hidden card.
        Assert.Equal("", scene.Frame(4).QMesh.Text);
        // Cards beside the frames show only where there is a question.
        Assert.Equal([true, true, true, false, true, true], scene.Frames.OrderBy(f => f.Slot).Select(f => app.Engine.CurrentScene!.Find("Cartel" + f.Slot)!.Visible));
        Assert.Equal("Le petit musée d'Ombrel", scene.Frame(1).QTMesh.Text);
        Assert.Equal("Six cadres, cinq salles sonores", scene.Frame(1).QTMesh2.Text);
        Assert.Equal(new Color4(0.08f, 0.4f, 0.75f, 0f), scene.Door.Doorcolor);
        Assert.Contains(app.LogLines, l => l == "Ratio : 1.3333334");
        Assert.Contains(app.LogLines, l => l == "Image3");
    }

    [Fact]
    public void Scanning_the_sample_code_opens_the_gallery_through_the_loading_scene_and_back_returns_to_the_scan()
    {
        var s = new Augmentation.ScanSession(box);
        s.Scan("OMB-musee", () => s.App.SceneName == "Demo");
        var frames = s.App.Engine.CurrentScene!.BehavioursOf<Museum>().ToList();
        // Loaded is true for the unavailable card as well, so the texture's name must also contain
        // "tableau" before a picture counts as arrived. Slot 4 is left out of the wait.
        s.Run(() => frames.Where(f => f.Slot != 4).All(f => f.Loaded && f.Owner.Renderer!.Material.MainTexture!.Name.Contains("tableau", StringComparison.Ordinal)));

        s.App.Host.Tap(s.App.Host.Button("backinblack")!.Rect);
        s.Run(() => s.App.SceneName == "HelloARQRCode");
        Assert.Empty(s.App.Engine.Faults);
    }

    [Fact]
    public void An_empty_slot_shows_the_blank_picture_of_the_main_site_after_a_delay()
    {
        var (app, scene) = GalleryRun.Open(box, "<VR2><li2>RIEN</li2>", waitForPictures: false);
        // Together with the two frames run by Open this makes 62 frames, about 1.03 s at 60 a
        // second, which is still short of the 1.5 s delay checked below.
        app.Host.RunFrames(60);
        Assert.False(scene.Frame(2).Loaded);

        app.RunUntil(() => scene.Frame(2).Loaded, "the blank picture");
        Assert.True(app.Engine.Time.SinceStart >= 1.5);
        Assert.Contains(box.Log, l => l.Contains("/ombrel/creator/blanc.jpg 200", StringComparison.Ordinal));
        Assert.Contains("blanc.jpg", scene.Frame(2).Owner.Renderer!.Material.MainTexture!.Name, StringComparison.Ordinal);
        // Slots the descriptor does not name keep the scene's look: no picture asked, no question.
        Assert.False(scene.Frame(1).Loaded);
        Assert.Equal("empty canvas", scene.Frame(1).Owner.Renderer!.Material.MainTexture!.Name);
    }

    /// <summary>
    /// Each answer keeps the letter of its own tag: rep23 without rep22 is shown as C, not moved up
    /// to B. An empty rep31 still gets its "- A : " line. In the last row only slot 5 has a
    /// question, so slot 1 stays empty.
    /// </summary>
    [Theory]
    [InlineData("<question1>Q ?</question1><rep11>a</rep11><rep12>b</rep12>", 1, "Q ?\n- A : a\n- B : b")]
    [InlineData("<question2>Q ?</question2><rep21>a</rep21><rep23>c</rep23>", 2, "Q ?\n- A : a\n- C : c")]
    [InlineData("<question3>Q ?</question3><rep31></rep31>", 3, "Q ?\n- A : ")]
    [InlineData("<question4>Q ?</question4>", 4, "Q ?")]
    [InlineData("<question6>Q ?</question6><rep61>a</rep61><rep62>b</rep62><rep63>c</rep63><rep64>d</rep64>", 6, "Q ?\n- A : a\n- B : b\n- C : c\n- D : d")]
    [InlineData("<question5>Q ?</question5><rep51>a</rep51>", 1, "")]
    public void A_slot_shows_its_question_with_the_answers_it_has(string tags, int slot, string expected)
    {
        // Naming all six slots makes Open wait until the six frames have loaded, so the text is
        // read after the frames have done their work. With no li tag the wait would end at once.
        var (_, scene) = GalleryRun.Open(box, "<VR2>" + string.Concat(Enumerable.Range(1, 6).Select(n => $"<li{n}>RIEN</li{n}>")) + tags);

        Assert.Equal(expected, scene.Frame(slot).QMesh.Text);
    }

    /// <summary>
    /// A channel that is missing or unreadable falls back to its default, 1 for red and 0 for green
    /// and blue, without touching the others: "abc" leaves red at 1 while "0,25" is still read as
    /// 0.25. A comma works as the decimal mark, spaces around the number are ignored, and 1e9 ends
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData("", 1f, 0f, 0f)]
    [InlineData("<red>0</red><gre>0.5</gre>", 0f, 0.5f, 0f)]
    [InlineData("<red>abc</red><gre>0,25</gre><blu>1</blu>", 1f, 0.25f, 1f)]
    [InlineData("<red>1e9</red><gre></gre><blu> 0.5 </blu>", 1f, 0f, 0.5f)]
    public void The_door_takes_the_descriptors_colour_channel_by_channel(string tags, float r, float g, float b)
    {
        var (_, scene) = GalleryRun.Open(box, "<VR2>" + tags, waitForPictures: false);

        // Doorcolor carries alpha 0 while the material gets the same colour with alpha 1, so the
        // two cannot be compared with each other directly.
        Assert.Equal(new Color4(r, g, b, 0f), scene.Door.Doorcolor);
        Assert.Equal(new Color4(r, g, b, 1f), scene.Door.Owner.Renderer!.Material.Color);
    }

    [Fact]
    public void Pictures_that_cannot_be_fetched_show_the_unavailable_card_and_odd_shapes_fit_their_wall()
    {
        // Three different failures must end in the same card: slot 1 gets a 404, slot 2 gets bytes
        // that do not decode, and slot 6 has no usable address.
        box.AddFile("media/tests/garbage.jpg", "not a picture at all"u8.ToArray());
        PngFiles.Write(box.AddFile("media/tests/tall.png", []), 1, 4000, Color.Blue);
        PngFiles.Write(box.AddFile("media/tests/wide.png", []), 4000, 1, Color.Red);
        var media = box.BaseAddress + "/media/tests/";
        var descriptor = $"<VR2><li1>{box.BaseAddress}/media/nowhere.jpg</li1><li2>{media}garbage.jpg</li2><li3>{media}tall.png</li3>"
            + $"<li5>{media}wide.png</li5><li6>not an address</li6>";

        foreach (var (language, card) in new[] { ("French", Museum.Unavailable), ("English", Museum.UnavailableEnglish) })
        {
            var (app, scene) = GalleryRun.Open(box, descriptor, language);

            foreach (var slot in new[] { 1, 2, 6 })
            {
                Assert.Equal(card, scene.Frame(slot).Owner.Renderer!.Material.MainTexture!.Name);
                // The card hangs at the size of a 4:3 picture, the same scale as tableau1.jpg in
                // slot 1.
                Assert.Equal(new Vector3(4.586421f, 3.439816f, 0.1f), scene.Frame(slot).Transform.LocalScale, new Vector3Tolerance(1e-5f));
            }

            // The tall picture keeps the full height, so its width is 3.439816 / 4000, about
            // 0.00086, hence the limit of 0.001.
            Assert.Equal(3.439816f, scene.Frame(3).Transform.LocalScale.Y, 5);
            Assert.True(scene.Frame(3).Transform.LocalScale.X < 0.001f);
            // At full height the 4000:1 picture would be over 13,000 units wide. The width stops
            // at MaxFrameWidth and the height follows from it, which keeps the proportions.
            Assert.Equal(new Vector3(GalleryScene.MaxFrameWidth, GalleryScene.MaxFrameWidth / 4000f, 0.1f), scene.Frame(5).Transform.LocalScale, new Vector3Tolerance(1e-5f));
            Assert.Contains(app.LogLines, l => l.StartsWith("could not fetch " + box.BaseAddress + "/media/nowhere.jpg: 404", StringComparison.Ordinal));

            // The back button leaves through the loading scene to the scan scene.
            app.Host.Tap(app.Host.Button("backinblack")!.Rect);
            app.Host.RunFrame();
            Assert.Equal("DemoLoader", app.SceneName);
            Assert.Equal("HelloARQRCode", app.Prefs.GetString(PrefKeys.Loader));
        }
    }

    [Fact]
    public void A_descriptor_without_slots_leaves_a_walkable_room_with_its_back_button()
    {
        var (app, scene) = GalleryRun.Open(box, "<VR2><tit>Vide</tit><so6>http://example.invalid/x.mp3</so6>", waitForPictures: false);
        // Two seconds of frames, beyond the 1.5 s after which an empty slot fetches its blank
        // picture, so a late load would show up here.
        app.Host.RunFrames(120);

        Assert.All(scene.Frames, f => Assert.False(f.Loaded));
        Assert.Equal("Vide", scene.Frame(4).QTMesh.Text);
        Assert.True(app.Engine.CurrentScene!.Find("Enseigne")!.Visible);
        Assert.DoesNotContain(app.Engine.CurrentScene!.AllObjects(), o => o.Name.StartsWith("Cartel", StringComparison.Ordinal) && o.Visible);
        Assert.NotNull(app.Host.Button("backinblack"));
        Assert.Empty(app.Engine.Faults);
    }

    /// <summary>
    /// Compares scales by distance, since the expected numbers are rounded decimals and the
    /// computed floats rarely match them bit for bit.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance count as equal though their bits differ, so they must
        /// share a hash; a constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
