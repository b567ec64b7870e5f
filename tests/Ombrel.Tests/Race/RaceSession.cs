using System.Text;
using Ombrel.App;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Prefs;
using Ombrel.Race;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Race;

/// <summary>The race scene in the headless host, opened on a course code as the scan dispatcher hands it over, played through its real buttons.</summary>
internal sealed class RaceSession
{
    public const string Nowhere = "http://127.0.0.1:9";

    public RaceSession(string courseText, string language = "French", string mainSite = Nowhere, float frameSeconds = 1f / 60f,
        int width = 540, int height = 960, IPreferenceStore? prefs = null, AppSettings? settings = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Prefs.SetString(PrefKeys.CourseType, "Course");
        Prefs.SetString(PrefKeys.CourseText, courseText);
        App = new TestApp("Course", language, prefs: Prefs, settings: settings ?? new AppSettings { AuthoringServer = mainSite, MainSite = mainSite }, width: width, height: height);
        App.Host.FrameSeconds = frameSeconds;
        French = language == "French";
        App.Host.RunFrame();
    }

    /// <summary>A race reached some other way (a code shown to the scan screen), once its scene runs.</summary>
    public RaceSession(TestApp app, string language)
    {
        App = app;
        Prefs = app.Prefs;
        French = language == "French";
        App.RunUntil(() => App.SceneName == "Course", "the race scene");
        App.Host.RunFrame();
    }

    public TestApp App { get; }

    public IPreferenceStore Prefs { get; }

    public bool French { get; }

    public Course Course => App.Engine.CurrentScene!.BehavioursOf<Course>().Single();

    public string Validate => French ? "CourseValider" : "CourseValiderE";

    public string Next => French ? "CourseSuivant" : "CourseSuivantE";

    public string Skip => French ? "CoursePasser" : "CoursePasserE";

    public string Yes => French ? "CourseOui" : "CourseOuiE";

    public string No => French ? "CourseNon" : "CourseNonE";

    public string Cancel => French ? "CourseAnnuler" : "CourseAnnulerE";

    /// <summary>The nine fields of a course code, Base64 of UTF-8 as printed.</summary>
    public static string Code(string answers, string team = "Lynx", string reference = "course-t", string? feedback = null,
        string online = "off", string showFeedback = "on", string showScore = "on", string competence = "C2", string noJudgement = "off") =>
        Base64(string.Join('|', reference, team, answers, feedback ?? string.Join(';', answers.Split(';').Select((_, i) => "Correction " + (i + 1))),
            online, showFeedback, showScore, competence, noJudgement));

    public static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>Taps the button that shows this picture, then draws one more frame so the next state is on screen.</summary>
    public void Press(string picture)
    {
        var button = App.Host.Button(picture);
        Assert.True(button is not null, picture + " is not on screen; buttons: " + string.Join(", ", App.Host.Buttons.Select(b => b.Name)));
        App.Host.Tap(button.Rect);
        App.Host.RunFrame();
        App.Host.RunFrame();
    }

    public void Letter(string letter)
    {
        Press("Texture" + letter);
        Press(Validate);
    }

    /// <summary>Taps the answer field and types into it.</summary>
    public void Type(string text)
    {
        App.Host.Tap(Field.Rect);
        App.Host.RunFrame();
        App.Host.Type(text);
        App.Host.RunFrame();
    }

    public void Answer(string text)
    {
        Type(text);
        Press(Validate);
    }

    public TextFieldCommand Field => App.Host.DrawList.OfType<TextFieldCommand>().Single();

    /// <summary>Runs frames until the next frame brings the question's clock to exactly this many seconds.</summary>
    public void RunUntilNextFrameReads(double seconds)
    {
        var step = App.Host.FrameSeconds;
        while (Course.TempsEcoule + step < seconds - 1e-4)
        {
            App.Host.RunFrame();
        }

        Assert.Equal(seconds - step, Course.TempsEcoule, 4);
    }

    /// <summary>Plays to the finished screen and waits for its code to be drawn.</summary>
    public void WaitForCode() => App.RunUntil(() => Course.QRCode is not null || Course.CodeTooLong, "the results code");

    public IEnumerable<string> Texts => App.Host.Labels.Select(l => l.Text);
}
