using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Desktop.Pictures;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Device;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Headless;
using Ombrel.Platform.Input;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;
using Ombrel.Platform.Prefs;
using Ombrel.Platform.Resources;
using Ombrel.Platform.Text;
using Ombrel.Resources;
using Ombrel.Scan;
using Ombrel.Ui;

namespace Ombrel.App;

/// <summary>The composition root: reads the command line, builds the services for a window or a headless run.</summary>
public static class Launcher
{
    public static async Task<int> RunAsync(string[] args)
    {
        var (options, error, help) = CommandLine.Parse(args, SceneCatalog.Names);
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

        if (!options.Headless && !WindowHost.DisplayAvailable())
        {
            await Console.Error.WriteLineAsync("ombrel: no display to open a window on; run with --headless, or under xvfb-run");
            return 2;
        }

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

        var baseFolder = AppContext.BaseDirectory;
        var dataFolder = UserDataFolder.Get("Ombrel");
        var settings = SettingsLoader.Load(options, baseFolder);

        var log = new DebugLog();
        log.AddSink(Console.WriteLine);
        using var logFile = new LogFile(options.LogFile ?? Path.Combine(dataFolder, "ombrel.log"));
        log.AddSink(logFile.Write);

        using var prefs = new FilePreferenceStore(options.PrefsPath ?? Path.Combine(dataFolder, "preferences.json"), log);
        foreach (var p in options.Preferences)
        {
            ApplyPreference(prefs, p);
        }

        await using var box = await EmbeddedBox.StartIfNeededAsync(settings, Path.Combine(baseFolder, "content"), log);
        // The downloader keeps its own deadlines, over the whole transfer and not the headers alone.
        using var http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        var device = new DesktopDevice(log, string.IsNullOrEmpty(settings.Language) ? null : settings.Language, !options.NoBrowser);
        var assets = Path.Combine(baseFolder, "assets");
        var scan = ScanKits.Create(settings, Path.Combine(baseFolder, "content", "sheet", "sheet.png"), log, inline: options.Headless, portrait: options.Height > options.Width);
        if (scan is null)
        {
            await Console.Error.WriteLineAsync("ombrel: " + CameraSourceFactory.Check(settings.Camera));
            return 2;
        }

        using var audio = new AudioDevice(log);
        using var videos = new VlcVideoPlayerFactory(log);
        var media = new Dictionary<Type, object> { [typeof(IAudioOutput)] = audio, [typeof(IVideoPlayerFactory)] = videos };
        var script = options.InputFile is { } file ? InputScript.Parse(await File.ReadAllLinesAsync(file)) : null;

        if (options.Headless)
        {
            var engine = CreateEngine(settings, prefs, device, log, new FixedWidthMeasurer(), http, new PictureLibrary(log), scan, media);
            engine.Start(options.Scene);
            var host = new HeadlessHost(engine, options.Width, options.Height) { Script = script };
            await RunPacedAsync(host, options.Frames);
            return engine.Faults.Count == 0 ? 0 : 1;
        }

        using var window = new WindowHost(options.Width, options.Height, "Ombrel", Path.Combine(assets, "fonts"));
        var pictures = new PictureLibrary(log, Path.Combine(assets, "pictures"), new RaylibImageDecoder(), new RaylibPicturePainter(Path.Combine(assets, "fonts")).Paint);
        _ = pictures.WarmUpAsync(PictureManifest.Names);
        var windowEngine = CreateEngine(settings, prefs, device, log, window.Fonts, http, pictures, scan, media);
        windowEngine.Start(options.Scene);
        window.Run(windowEngine, options.Frames, options.Screenshot, script);
        if (options.FrameStatsFile is { } statsFile)
        {
            window.Stats.WriteTo(statsFile);
        }

        return windowEngine.Faults.Count == 0 ? 0 : 1;
    }

    private static GameEngine CreateEngine(AppSettings settings, IPreferenceStore prefs, IDevice device, DebugLog log, ITextMeasurer measurer, HttpClient http, IPictureLibrary pictures, ScanKit scan, IReadOnlyDictionary<Type, object> media)
    {
        var services = new PlatformServices
        {
            Prefs = prefs,
            Device = device,
            Log = log,
            Pictures = pictures,
            TextMeasurer = measurer,
            ImageDecoder = new RaylibImageDecoder(),
            AudioDecoder = new RaylibAudioDecoder(),
            Http = http,
            DownloadLimits = settings.DownloadLimits,
            Extras = media,
        };
        return new GameEngine(services, SceneCatalog.Create(settings, scan), Skins.Light("default"));
    }

    /// <summary>Headless frames at a window's pace, so downloads and timers keep their real proportions.</summary>
    private static async Task RunPacedAsync(HeadlessHost host, long? frames)
    {
        var frameTime = TimeSpan.FromSeconds(host.FrameSeconds);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (long i = 0; frames is null || i < frames; i++)
        {
            host.RunFrame();
            var due = frameTime * (i + 1);
            if (due > clock.Elapsed)
            {
                await Task.Delay(due - clock.Elapsed);
            }
        }
    }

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
            default:
                prefs.SetString(p.Key, p.Value);
                break;
        }
    }
}
