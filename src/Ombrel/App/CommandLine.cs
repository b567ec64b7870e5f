/*
 * Turns the raw arguments into a checked LaunchOptions, or into one error line or a help request,
 * before a window or log is opened. Parse lets System.CommandLine split the arguments, then checks
 * the values one kind at a time and returns at the first that fails. The small helpers each judge
 * one value format and report failure by their result instead of throwing. The scene names come
 * from the caller, so this class does not depend on the catalogue. The camera and language values
 * pass through unchecked here.
 */
using System.CommandLine;
using System.Globalization;
using Ombrel.Platform.Input;

namespace Ombrel.App;

/// <summary>Parses and checks the command line; a bad value gives a one-line error.</summary>
public static class CommandLine
{
    /// <summary>
    /// Exactly one part of the result carries the outcome: Options on success, Error on a bad
    /// value, Help with both others null. A caller has to test Help before it takes null Options
    /// for an error.
    /// </summary>
    public static (LaunchOptions? Options, string? Error, bool Help) Parse(string[] args, IEnumerable<string> sceneNames)
    {
        var scene = new Option<string>("--scene") { Description = "First scene (default Menu)", DefaultValueFactory = _ => "Menu" };
        var language = new Option<string?>("--language") { Description = "Language name, e.g. French or English" };
        var camera = new Option<string?>("--camera") { Description = "auto, webcam, webcam:N, file:PATH, desk or none" };
        var size = new Option<string?>("--size") { Description = "Window size WxH (default 540x960)" };
        var prefs = new Option<string?>("--prefs") { Description = "Preference file" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window" };
        var frames = new Option<long?>("--frames") { Description = "Run N frames, then exit" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG" };
        var frameStats = new Option<string?>("--frame-stats") { Description = "Write the window's frame times to a file at exit" };
        var input = new Option<string?>("--input") { Description = "Scripted input file" };
        var set = new Option<string[]>("--set") { Description = "KEY=int:5, KEY=text:abc or KEY=float:0.5", AllowMultipleArgumentsPerToken = false };
        var log = new Option<string?>("--log") { Description = "Log file" };
        var noBrowser = new Option<bool>("--no-browser") { Description = "Log addresses instead of opening them" };
        var authoring = new Option<string?>("--authoring-server") { Description = "Authoring server address" };
        var mainSite = new Option<string?>("--main-site") { Description = "Main site address" };

        // An option has to be listed here to be recognised; one that is only declared above would
        // be reported as an unknown argument. HelpText is written by hand and needs the same
        // change.
        var root = new RootCommand("Ombrel, the augmented-reality viewer for printed codes")
        {
            scene, language, camera, size, prefs, headless, frames, screenshot, frameStats, input, set, log, noBrowser, authoring, mainSite,
        };
        // Only parses: the library's own help action is not invoked, so nothing is printed here
        // and the caller decides what to show.
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // Only the first error is passed on, to keep the answer to one line.
            return (null, result.Errors[0].Message, false);
        }

        // Looks at the raw arguments, after the error check, so "--help" together with an unknown
        // option gives the error and not the help.
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            return (null, null, true);
        }

        // Copied to a list because the names may be walked twice, once for the check and once for
        // the message.
        var names = sceneNames.ToList();
        var sceneName = result.GetValue(scene) ?? "Menu";
        // Case counts: "menu" is refused although "Menu" exists.
        if (!names.Contains(sceneName, StringComparer.Ordinal))
        {
            return (null, $"unknown scene '{sceneName}'; scenes: {string.Join(", ", names)}", false);
        }

        // The default size survives only when --size is absent: the && then skips TryParseSize,
        // which would overwrite both values.
        var (w, h) = (540, 960);
        if (result.GetValue(size) is { } s && !TryParseSize(s, out w, out h))
        {
            return (null, $"--size takes WxH with each side from 64 to 8192, got '{s}'", false);
        }

        var frameCount = result.GetValue(frames);
        // A missing --frames is null, which does not match "< 1", so it passes as "no limit
        // given"; 0 and negative numbers are refused.
        if (frameCount is < 1)
        {
            return (null, "--frames takes a positive number", false);
        }

        // Keeps command-line order and repeated keys; the launcher applies them in this order.
        var settings = new List<PreferenceSetting>();
        foreach (var item in result.GetValue(set) ?? [])
        {
            if (ParsePreference(item) is not { } p)
            {
                return (null, $"--set takes KEY=int:N, KEY=text:T or KEY=float:F, got '{item}'", false);
            }

            settings.Add(p);
        }

        foreach (var (option, name) in new[] { (authoring, "--authoring-server"), (mainSite, "--main-site") })
        {
            // An option that was not given is null and skips the check, leaving the value from the
            // other settings sources to stand.
            if (result.GetValue(option) is { } url && !IsHttpAddress(url))
            {
                return (null, $"{name} takes an http or https address, got '{url}'", false);
            }
        }

        var inputFile = result.GetValue(input);
        // File.Exists is also false for a folder, so a folder gets this message too.
        if (inputFile is not null && !File.Exists(inputFile))
        {
            return (null, $"--input: no file '{inputFile}'", false);
        }

        InputScript? script = null;
        try
        {
            // The script is read and parsed now, so a bad one ends the run before anything opens.
            // ReadLines reads while Parse enumerates, so read errors surface inside this try as
            // well.
            script = inputFile is null ? null : InputScript.Parse(File.ReadLines(inputFile));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            return (null, "--input: " + OneLine(e.Message), false);
        }

        // SizeGiven is kept apart from Width and Height because an explicit 540x960 has the same
        // numbers as the default, yet must stop the window from being fitted to the screen.
        return (new LaunchOptions
        {
            Scene = sceneName,
            Language = result.GetValue(language),
            Camera = result.GetValue(camera),
            SizeGiven = result.GetValue(size) is not null,
            Width = w,
            Height = h,
            PrefsPath = result.GetValue(prefs),
            Headless = result.GetValue(headless),
            Frames = frameCount,
            Screenshot = result.GetValue(screenshot),
            FrameStatsFile = result.GetValue(frameStats),
            InputFile = inputFile,
            Script = script,
            Preferences = settings,
            LogFile = result.GetValue(log),
            NoBrowser = result.GetValue(noBrowser),
            AuthoringServer = result.GetValue(authoring),
            MainSite = result.GetValue(mainSite),
        }, null, false);
    }

    public static string HelpText(IEnumerable<string> sceneNames) =>
        "usage: Ombrel [--scene NAME] [--language NAME] [--camera CAMERA] [--size WxH] [--prefs PATH] [--headless]\n" +
        "              [--frames N] [--screenshot FILE] [--frame-stats FILE] [--input FILE] [--set KEY=TYPE:VALUE]... [--log FILE]\n" +
        "              [--no-browser] [--authoring-server URL] [--main-site URL]\n" +
        "scenes: " + string.Join(", ", sceneNames);

    /// <summary>
    /// "800x600" gives 800 and 600. "800x600x2" splits into three parts and fails, and
    /// NumberStyles.None refuses signs and spaces, so "-800x600" fails too. On failure the out
    /// values may be half filled ("12x600" leaves 12 and 600), so use them only when the result is
    /// true.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }

    /// <summary>
    /// Splits at the first '=' and then at the first ':' after it, so the value may contain both:
    /// "K=text:a=b:c" gives key "K", type "text" and value "a=b:c". Returns null for a malformed
    /// item.
    /// </summary>
    internal static PreferenceSetting? ParsePreference(string text)
    {
        var eq = text.IndexOf('=', StringComparison.Ordinal);
        // Covers a missing '=' (-1) and an empty key (0) in one test.
        if (eq <= 0)
        {
            return null;
        }

        var key = text[..eq];
        var typed = text[(eq + 1)..];
        var colon = typed.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return null;
        }

        var type = typed[..colon];
        var value = typed[(colon + 1)..];
        // The type names are case-sensitive. A number must fit its type: "int:3000000000"
        // overflows and fails, and "float:1e99" parses to infinity, which IsFinite turns away
        // along with NaN. Text may be empty.
        var ok = type switch
        {
            "text" => true,
            "int" => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
            "float" => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f),
            _ => false,
        };
        // The value stays text; Launcher.ApplyPreference parses it again by type and relies on
        // this check.
        return ok ? new PreferenceSetting(key, type, value) : null;
    }

    // A script's line may hold anything; the error stays on one line.
    private static string OneLine(string text) => string.Concat(text.Select(c => char.IsControl(c) ? ' ' : c));

    /// <summary>
    /// The scheme test matters because "localhost:5000" is a valid absolute address whose scheme is
    /// "localhost"; without it, such a value would pass.
    /// </summary>
    private static bool IsHttpAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}
