/*
 * Takes the app from its arguments to an exit code. RunAsync refuses impossible requests first,
 * then loads the settings and opens the log, and RunWithLogAsync opens the stores and devices and
 * drives the engine, either headless or in a window. The steps depend on their order: the embedded
 * box writes its address into the shared settings, which the scenes read later. Resources are
 * released in reverse order of opening, so the players close before the box and the preference
 * store. The exit code is 0 for a clean run or help, 1 when the engine recorded faults and 2 when
 * the run was refused.
 */
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Desktop.Pictures;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Device;
using Ombrel.Platform.Headless;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Prefs;
using Ombrel.Resources;

namespace Ombrel.App;

/// <summary>Reads the command line, opens what the run needs (window, stores, devices) and runs it, in order.</summary>
public static class Launcher
{
    public static async Task<int> RunAsync(string[] args)
    {
        var (options, error, help) = CommandLine.Parse(args, SceneCatalog.Names);
        // Tested before the null check below, since a help request also comes with null options
        // and would otherwise be reported as an error.
        if (help)
        {
            Console.WriteLine(CommandLine.HelpText(SceneCatalog.Names));
            return 0;
        }

        if (options is null)
        {
            await Console.Error.WriteLineAsync("ombrel: " + error);
            return 2;
        }

        // A headless run skips the display test, so it can start on a machine without one.
        if (!options.Headless && !WindowHost.DisplayAvailable())
        {
            await Console.Error.WriteLineAsync("ombrel: no display to open a window on; run with --headless, or under xvfb-run");
            return 2;
        }

        // Refused here because the headless path never passes the screenshot name on; the run
        // would end without a picture and without a word.
        if (options.Headless && options.Screenshot is not null)
        {
            await Console.Error.WriteLineAsync("ombrel: --screenshot needs the window; run without --headless (under xvfb-run on a machine without a display)");
            return 2;
        }

        if (options.Headless && options.FrameStatsFile is not null)
        {
            await Console.Error.WriteLineAsync("ombrel: --frame-stats measures the window; run without --headless (under xvfb-run on a machine without a display)");
            return 2;
        }

        // Shipped files are found beside the app, whatever the working directory; the log and
        // preferences default to the user's data folder.
        var baseFolder = AppContext.BaseDirectory;
        var dataFolder = UserDataFolder.Get("Ombrel");
        var settings = SettingsLoader.Load(options, baseFolder);

        var log = new DebugLog();
        using var logWriter = new LogWriter(options.LogFile ?? Path.Combine(dataFolder, "ombrel.log"), Console.Out);
        // The sink is attached before the crash handler is installed and the run starts, so their
        // lines reach the file.
        log.AddSink(logWriter.Enqueue);
        CrashLog.Install(log, logWriter);
        try
        {
            // The await is needed inside the try: returning the bare task would skip the catch and
            // close the log writer while the run still used it.
            return await RunWithLogAsync(options, settings, baseFolder, dataFolder, log);
        }
        catch (Exception ex)
        {
            // Written while the log is open: once the exception has left this method, its writer is closed.
            CrashLog.Write(log, ex);
            throw;
        }
    }

    private static async Task<int> RunWithLogAsync(LaunchOptions options, AppSettings settings, string baseFolder, string dataFolder, DebugLog log)
    {
        using var prefs = new FilePreferenceStore(options.PrefsPath ?? Path.Combine(dataFolder, "preferences.json"), log);
        // Written before an engine exists, so the first scene already sees them.
        foreach (var p in options.Preferences)
        {
            ApplyPreference(prefs, p);
        }

        // May fill in the server addresses and the sample sound in settings, so it has to come
        // before the scenes are composed. The result is null when no box was started, which "await
        // using" accepts.
        await using var box = await EmbeddedBox.StartIfNeededAsync(settings, Path.Combine(baseFolder, "content"), log);
        // The downloader keeps its own deadlines, over the whole transfer and not the headers alone.
        using var http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        // An empty language becomes null, so that no override is passed to the device.
        var device = new DesktopDevice(log, string.IsNullOrEmpty(settings.Language) ? null : settings.Language, !options.NoBrowser);
        var assets = Path.Combine(baseFolder, "assets");
        // Portrait follows the requested size: 540x960 is portrait, while a square size is not.
        var scan = ScanKits.Create(settings, Path.Combine(baseFolder, "content", "sheet", "sheet.png"), log, inline: options.Headless, portrait: options.Height > options.Width);
        if (scan is null)
        {
            // Create returns null exactly when Check finds fault with the camera setting, so
            // asking Check again yields the message.
            await Console.Error.WriteLineAsync("ombrel: " + CameraSourceFactory.Check(settings.Camera));
            return 2;
        }

        using var audio = new AudioDevice(log);
        await using var videos = new VlcVideoPlayerFactory(log);
        // Ctrl+C ends the run in order, like closing the window, instead of killing it under its players.
        var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        var script = options.Script;

        if (options.Headless)
        {
            // No fonts or pictures are passed, so Composition supplies its fixed-width measurer
            // and a plain picture library.
            var engine = Composition.App(Composition.Services(log, device, http, prefs, audio: audio, videos: videos, limits: settings.DownloadLimits), settings, scan);
            engine.Start(options.Scene);
            var host = new HeadlessHost(engine, options.Width, options.Height) { Script = script };
            await host.RunPacedAsync(options.Frames, stop.Token);
            // Logged only when a count was asked for and Ctrl+C did not cut the run short;
            // otherwise the number could be untrue.
            if (options.Frames is { } ran && !stop.IsCancellationRequested)
            {
                log.Write($"headless run: {ran} frames");
            }

            return engine.Faults.Count == 0 ? 0 : 1;
        }

        // Opened before the engine is composed because its fonts serve as the engine's text
        // measurer.
        using var window = new WindowHost(options.Width, options.Height, "Ombrel", Path.Combine(assets, "fonts"), fitScreen: !options.SizeGiven);
        var painter = new RaylibPicturePainter(Path.Combine(assets, "fonts"));
        // "appicon" has to stay in the picture manifest: the "!" only silences the compiler and
        // checks nothing.
        WindowHost.SetIcon(painter.Paint(PictureManifest.Find("appicon")!));
        var pictures = new PictureLibrary(log, Path.Combine(assets, "pictures"), new RaylibImageDecoder(), painter.Paint);
        // Not awaited, so the first scene need not wait for the whole set of pictures to be
        // prepared.
        _ = pictures.WarmUpAsync(PictureManifest.Names);
        var windowEngine = Composition.App(Composition.Services(log, device, http, prefs, window.Fonts, pictures, audio, videos, settings.DownloadLimits), settings, scan);
        windowEngine.Start(options.Scene);
        window.Run(windowEngine, options.Frames, options.Screenshot, script, stop.Token);
        // Runs after the window loop has returned, when the frame times are complete.
        if (options.FrameStatsFile is { } statsFile)
        {
            window.Stats.WriteTo(statsFile);
        }

        return windowEngine.Faults.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Expects a setting that CommandLine.ParsePreference has accepted; an unchecked number could
    /// throw here. For example, "Lock=int:1" ends as SetInt("Lock", 1). The invariant culture keeps
    /// "0.5" readable on systems that write a decimal comma.
    /// </summary>
    internal static void ApplyPreference(IPreferenceStore prefs, PreferenceSetting p)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        switch (p.Type)
        {
            case "int":
                prefs.SetInt(p.Key, int.Parse(p.Value, culture));
                break;
            case "float":
                prefs.SetFloat(p.Key, float.Parse(p.Value, culture));
                break;
            // Takes "text", the one remaining type that the command line lets through.
            default:
                prefs.SetString(p.Key, p.Value);
                break;
        }
    }
}
