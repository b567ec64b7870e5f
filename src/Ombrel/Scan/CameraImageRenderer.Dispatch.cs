using Ombrel.App;
using Ombrel.Offline;
using Ombrel.Platform.Engine;

namespace Ombrel.Scan;

/// <summary>The scan dispatcher: routes the last decoded text by its first character, once per frame.</summary>
public sealed partial class CameraImageRenderer
{
    /// <summary>One-shot guard: while set, nothing is routed.</summary>
    public bool SingleQRCodeRan;

    /// <summary>The results collector's guard.</summary>
    public bool SingleExportScan;

    /// <summary>When each web address was last in view, so that one sighting opens the browser once.</summary>
    private readonly Dictionary<string, double> _webSeen = new(StringComparer.Ordinal);

    private void Dispatch()
    {
        var t = LanceurDeScene;
        var prefs = Engine.Prefs;
        var newSighting = NoteWebSightings(t);
        if (!SingleQRCodeRan && t.Length > 0)
        {
            // Exact, case-sensitive tests, in this order: the chest test comes before the web address test.
            if (t[0] == 'Q')
            {
                prefs.SetString(PrefKeys.CoffreContenu, t);
                SingleQRCodeRan = true;
                LanceurDeScene = "";
                prefs.SetString(PrefKeys.SceneType, "Coffre");
                OpenThroughLoader("Tresor");
                return;
            }

            if (CodeKinds.IsWebAddress(t))
            {
                LanceurDeScene = "";
                if (newSighting)
                {
                    Engine.Device.OpenUrl(t);
                    SingleQRCodeRan = true;
                    StartRoutine(AttentePourLancerUneSeuleAction());
                }

                return;
            }

            if (t[0] == 'C')
            {
                if (t.Length < 3)
                {
                    return;
                }

                prefs.SetString(PrefKeys.CourseText, t[3..]);
                prefs.SetString(PrefKeys.CourseType, "Course");
                OpenThroughLoader("Course");
                SingleQRCodeRan = true;
            }
            else if (t[0] == 'R')
            {
                if (!SingleExportScan)
                {
                    collector.Accept(t);
                }

                LanceurDeScene = "";
                return;
            }
            else if (t[0] is 'D' or 'd' or 'E')
            {
                SingleQRCodeRan = true;
                OpenThroughLoader("RedirectDYS");
            }
            else if (t.StartsWith(OfflineBox.CodePrefix, StringComparison.Ordinal))
            {
                JoinBox(t[OfflineBox.CodePrefix.Length..]);
                return;
            }
        }

        prefs.SetString(PrefKeys.QRCodeText, LanceurDeScene);
    }

    /// <summary>
    /// Notes the web addresses in view (decoded now, or still followed by the tracker); true when
    /// <paramref name="decoded"/> is one that was out of view for longer than the grace time: a new sighting.
    /// </summary>
    private bool NoteWebSightings(string decoded)
    {
        var now = Engine.Time.SinceStart;
        var fresh = false;
        if (decoded.Length > 0 && CodeKinds.IsWebAddress(decoded))
        {
            fresh = !_webSeen.TryGetValue(decoded, out var last) || now - last > sightingGrace;
            _webSeen[decoded] = now;
        }

        foreach (var code in tracker?.Codes ?? [])
        {
            if (_webSeen.ContainsKey(code.Text))
            {
                _webSeen[code.Text] = now;
            }
        }

        return fresh;
    }

    /// <summary>
    /// A content box's own code: offline mode on, with the box's address as if typed in the settings. The code is
    /// not published, so it never reaches the augmentation screen.
    /// </summary>
    private void JoinBox(string address)
    {
        LanceurDeScene = "";
        var prefs = Engine.Prefs;
        if (OfflineBox.IsOn(prefs) && prefs.GetString(PrefKeys.TarnelIP) == address)
        {
            return;
        }

        prefs.SetString(PrefKeys.TarnelIP, address);
        prefs.SetString(PrefKeys.TarnelStatus, OfflineBox.On);
        Engine.Log.Write("Demande Tarnel actif: " + address);
    }

    private void OpenThroughLoader(string scene)
    {
        Engine.Prefs.SetString(PrefKeys.Loader, scene);
        Engine.LoadScene("DemoLoader");
    }

    /// <summary>Releases the one-shot guard 3 s after a web address was opened.</summary>
    private IEnumerable<Wait> AttentePourLancerUneSeuleAction()
    {
        yield return Wait.Seconds(3f);
        SingleQRCodeRan = false;
    }
}
