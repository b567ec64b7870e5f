/*
 * Runs the augmentation screen against the box fixture's server and checks when sounds start and
 * stop, what the share button opens and what an incomplete descriptor leaves behind. A test
 * registers a descriptor under a code where it needs its own, puts that code in front of the
 * screen, and runs frames until the load state or a log line shows the screen has reacted. The
 * screen and the tests talk through the preference store, which holds the code, the load state and
 * the texts to speak.
 */
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Media;
using Ombrel.Platform.Prefs;
using Ombrel.Tests.Augmentation;
using Ombrel.Tests.Box;
using Ombrel.Tests.Support;
using Ombrel.Ui;

namespace Ombrel.Tests.Media;

/// <summary>The augmentation screen's sounds and hand-offs as a pupil meets them, against a real box.</summary>
[Collection(BoxCollection.Name)]
public sealed class AugmentSoundTests(BoxFixture box)
{
    private string Https => "https://" + box.BaseAddress["http://".Length..];

    [Theory]
    [InlineData("OMB-image-son", 2)]
    [InlineData("OMB-texte-son", 2)]
    [InlineData("OMB-image-qcm-son", 3)]
    public void Load_state_becomes_3_once_the_sound_plays_except_for_the_image_with_question_and_sound(string code, int stateAtPlay)
    {
        box.AddCode("OMB-texte-son", "<texte>Écoute le merle.</texte><son>{box}/media/sounds/merle.mp3</son>");
        // Filled in by the scene's builder below, so it stays null until the scene has been built.
        TriggerAtPlay? audio = null;
        var settings = new AppSettings { AuthoringServer = box.BaseAddress, MainSite = box.BaseAddress };
        var app = new TestApp("Scan", settings: settings, extraScenes: registry =>
            registry.Add("Scan", scene =>
            {
                scene.CreateObject(AugmentationLayer.TargetName);
                audio = new TriggerAtPlay(scene.Engine.Prefs);
                AugmentationLayer.AddTo(scene, new AugmentContext { Settings = settings, Skin = Skins.Light("skin2"), Audio = audio });
            }));
        app.Host.RunFrame();
        // The code is stored before the trigger, so it is already there when a frame sees the
        // request.
        app.Prefs.SetString(PrefKeys.QRCodeText, code);
        app.Prefs.SetInt(PrefKeys.QRTrigger, LoadState.Requested);
        // Waits for both conditions because the sound may start while the state is still 2; the
        // final state alone would not show that the clip was started once.
        Assert.True(app.Host.RunUntil(() => audio!.States.Count == 1 && app.Prefs.GetInt(PrefKeys.QRTrigger) == LoadState.FlatReady, TimeSpan.FromSeconds(15)), string.Join("\n", app.LogLines));
        Assert.Equal([stateAtPlay], audio!.States);
    }

    [Fact]
    public void Share_button_opens_the_sound_address_with_http_where_the_descriptor_wrote_https()
    {
        box.AddCode("OMB-son-tls", "<ImageEtSon><img>" + Https + "/media/images/merle.jpg</img><son>" + Https + "/media/sounds/merle.mp3</son>");
        var s = new ScanSession(box);
        s.Scan("OMB-son-tls", () => s.Trigger == LoadState.FlatReady);
        // The clip is named after the address it came from, so this shows that the download itself
        // already used http, before the button is touched.
        Assert.Equal(box.BaseAddress + "/media/sounds/merle.mp3", s.Audio.Played.Single().Name);
        s.App.Host.RunFrame();
        s.App.Host.Tap(s.App.Host.Button("share")!.Rect);
        s.App.Host.RunFrame();
        Assert.Equal([box.BaseAddress + "/media/sounds/merle.mp3"], s.App.Device.Opened);
    }

    [Fact]
    public void New_code_stops_the_sound_at_once_and_the_share_button_goes()
    {
        var s = new ScanSession(box);
        s.Scan("OMB-image-son", () => s.Trigger == LoadState.FlatReady);
        Assert.True(s.Audio.IsPlaying);
        s.App.Host.RunFrame();
        Assert.NotNull(s.App.Host.Button("share"));

        s.Show("OMB-image-qcm");
        s.App.Host.RunFrame();
        // One frame after the new code is shown the old sound must be silent, without waiting for
        // the new content to load.
        Assert.False(s.Audio.IsPlaying);
        Assert.Equal("Stop", s.Audio.Calls[^1]);
        // Only once the new code has fully loaded does a missing share button show that this
        // content has no sound to share.
        s.Run(() => s.Trigger == LoadState.FlatReady);
        s.App.Host.RunFrame();
        Assert.Null(s.App.Host.Button("share"));
    }

    [Theory]
    [InlineData("<spe>Bonjour</spe><spd>1</spd>", "descriptor: missing <lan>")]
    [InlineData("<dic>La cour</dic><spd>1</spd><cod>D1</cod>", "descriptor: missing <lan>")]
    [InlineData("<dic>La cour</dic><lan>fr-FR</lan><spd>1</spd>", "descriptor: missing <cod>")]
    public void Read_aloud_or_dictation_without_a_required_tag_writes_what_it_read_and_stays(string descriptor, string why)
    {
        // The string hash differs between processes but holds within one, so registering and
        // showing use the same code while each descriptor gets a name of its own in the shared
        // box.
        var code = "OMB-dys-" + Math.Abs(descriptor.GetHashCode(StringComparison.Ordinal));
        box.AddCode(code, descriptor);
        var s = new ScanSession(box);
        // A marker value, so that a language left untouched can be told from one written as empty.
        s.App.Prefs.SetString(PrefKeys.Langueaparler, "before");
        s.Show(code);
        s.RunUntilLogged(why);
        // Gives a wrongly started hand-off a few frames to change the scene before the scene name
        // is checked.
        s.App.Host.RunFrames(5);
        Assert.Equal("HelloARQRCode", s.App.SceneName);
        Assert.DoesNotContain("RT VOICE DEMANDE", s.Lines);
        Assert.NotEqual("", s.App.Prefs.GetString(PrefKeys.Textaparler));
        // Tags found before the failure are still stored: without <lan> the marker survives, while
        // without <cod> the language is already fr-FR and only the dictation code is empty.
        if (why.EndsWith("<lan>", StringComparison.Ordinal))
        {
            Assert.Equal("before", s.App.Prefs.GetString(PrefKeys.Langueaparler));
        }
        else
        {
            Assert.Equal("fr-FR", s.App.Prefs.GetString(PrefKeys.Langueaparler));
            Assert.Equal("", s.App.Prefs.GetString(PrefKeys.CodeDictee));
        }
    }

    /// <summary>An audio source that notes the load state at each start of a clip.</summary>
    private sealed class TriggerAtPlay(IPreferenceStore prefs) : IAudioSource
    {
        public List<int> States { get; } = [];

        public AudioClip? Clip { get; set; }

        public bool IsPlaying { get; private set; }

        public void Play()
        {
            // Read inside the call, because the state may move on to 3 before the test looks at
            // it.
            States.Add(prefs.GetInt(PrefKeys.QRTrigger));
            IsPlaying = true;
        }

        public void Pause() => IsPlaying = false;

        public void Stop() => IsPlaying = false;

        /// <summary>
        /// One-shots are ignored, so States counts only starts of the main clip.
        /// </summary>
        public void PlayOneShot(AudioClip clip)
        {
        }
    }
}
