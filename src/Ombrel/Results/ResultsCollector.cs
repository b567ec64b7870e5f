using System.Globalization;
using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Media;
using Ombrel.Scan;

namespace Ombrel.Results;

/// <summary>
/// The teacher's results collector on the scan screen: appends each results code to one collected text, plays a
/// sound, tells how many teams are saved and which questions the last team got wrong, and opens the PDF export of
/// the whole collection in the browser. The collection is kept in the preference store, so leaving the scan
/// screen does not lose it.
/// </summary>
public sealed partial class ResultsCollector(AppSettings settings, GuiSkin skin, GuiSkin skin2, IAudioSource audioSource) : Behaviour, IResultsCollector
{
    /// <summary>Before each collected code.</summary>
    public const string Marker = "!-!-";

    public const float GuardSeconds = 3f;

    private CameraImageRenderer? _renderer;

    /// <summary>"" or Marker + first code + Marker + second code …</summary>
    public string ExportCourse = "";

    public int ExportCourseCount;
    public bool ShowScanOk;

    /// <summary>The code read is already in the collection: "Déjà sauvegardée" shows instead of the saved message.</summary>
    public bool ShowDejaSauvegardee;

    /// <summary>The collection holds as much as one export can carry: "export, then delete" is shown.</summary>
    public bool ShowCollectionFull;

    public string CurrentQuestion = "";

    /// <summary>Numbers of the questions the last team got wrong, each followed by " - ".</summary>
    public string MauvaisesReponses = "";

    public bool HideFeedbackBool;
    public bool ConfirmationEffacer;
    public string mylocale = "";

    public AudioClip Scanned { get; } = ScanChime.Create();

    public IAudioSource AudioSource => audioSource;

    private bool French => mylocale == "French";

    public void Start(CameraImageRenderer renderer)
    {
        _renderer = renderer;
        mylocale = Engine.Device.LanguageName;
        LoadPictures();
        Restore();
    }

    public void Accept(string code)
    {
        if (IsCollected(code))
        {
            // A code left in view is read again and again: counted once, said once while in view, and never holding
            // up the next team's code behind a guard.
            if (!ShowDejaSauvegardee)
            {
                Engine.Log.Write("results code already saved");
                ShowDejaSauvegardee = true;
                Invoke(nameof(HideDejaSauvegardee), GuardSeconds);
            }

            return;
        }

        if (ExportAddress.EncodedLength(ExportCourse) + ExportAddress.EncodedLength(Marker + code) > ExportAddress.MaxDataLength)
        {
            // Kept out rather than collected into an export that no browser would be handed.
            if (!ShowCollectionFull)
            {
                Engine.Log.Write("results collection full");
                ShowCollectionFull = true;
                Invoke(nameof(HideCollectionFull), GuardSeconds);
            }

            return;
        }

        HideFeedbackBool = false;
        MauvaisesReponses = WrongQuestions(code, line => Engine.Log.Write(line));
        CurrentQuestion = ResultsOf(code);
        Engine.Log.Write(CurrentQuestion);

        ExportCourse = ExportCourse + Marker + code;
        ExportCourseCount += 1;
        Engine.Prefs.SetString(PrefKeys.ExportCourse, ExportCourse);
        Engine.Prefs.SetInt(PrefKeys.ExportCourseCount, ExportCourseCount);

        ShowScanOk = true;
        SetGuard();
        audioSource.PlayOneShot(Scanned);
    }

    /// <summary>Ends the guard cycle: the next results code in view is read.</summary>
    public void ExportScan()
    {
        if (_renderer is { } renderer)
        {
            renderer.SingleExportScan = false;
        }

        ShowScanOk = false;
    }

    public void HideDejaSauvegardee() => ShowDejaSauvegardee = false;

    public void HideCollectionFull() => ShowCollectionFull = false;

    /// <summary>The results part of a code: without its first two characters ("R|"), every ";" removed.</summary>
    public static string ResultsOf(string code) => code.Length > 2 ? code[2..].Replace(";", "", StringComparison.Ordinal) : "";

    /// <summary>
    /// The 1-based numbers of the "0" results before the first "|", each followed by " - ". The last character of
    /// the results part is never looked at.
    /// </summary>
    public static string WrongQuestions(string code, Action<string>? log = null)
    {
        var results = ResultsOf(code);
        var wrong = "";
        for (var i = 0; i < results.Length - 1; i++)
        {
            if (results[i] == '0')
            {
                wrong += (i + 1).ToString(CultureInfo.InvariantCulture) + " - ";
                log?.Invoke(wrong);
            }

            if (results[i] == '|')
            {
                break;
            }
        }

        return wrong;
    }

    /// <summary>The exact code is one of the collected ones.</summary>
    public bool IsCollected(string code) =>
        (ExportCourse + Marker).Contains(Marker + code + Marker, StringComparison.Ordinal);

    private void SetGuard()
    {
        if (_renderer is { } renderer)
        {
            renderer.SingleExportScan = true;
        }

        Invoke(nameof(ExportScan), GuardSeconds);
    }

    private void Restore()
    {
        ExportCourse = Engine.Prefs.GetString(PrefKeys.ExportCourse);
        var count = Engine.Prefs.GetInt(PrefKeys.ExportCourseCount);
        ExportCourseCount = ExportCourse.Length == 0 ? 0 : count > 0 ? count : Occurrences(ExportCourse, Marker);

        // The last team's feedback belongs to the visit that read it.
        HideFeedbackBool = ExportCourseCount > 0;
    }

    private void Delete()
    {
        ExportCourseCount = 0;
        ConfirmationEffacer = false;
        ExportCourse = "";
        Engine.Prefs.SetString(PrefKeys.ExportCourse, "");
        Engine.Prefs.SetInt(PrefKeys.ExportCourseCount, 0);
        Engine.Log.Write("results collection deleted");
    }

    private void Export()
    {
        var address = ExportAddress.For(Engine.Prefs, settings, ExportCourse);
        Engine.Log.Write("results export: " + ExportCourseCount.ToString(CultureInfo.InvariantCulture) + " code(s), " +
            address.Length.ToString(CultureInfo.InvariantCulture) + " characters");
        Engine.Device.OpenUrl(address);
    }

    private static int Occurrences(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }
}
