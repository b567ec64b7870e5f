/*
 * Checks the command line at two levels: some tests call CommandLine.Parse in process and compare
 * the returned options and error, others start the built Ombrel.dll through RunApp and judge its
 * exit code and output. A refused command line shows up as null options with a one-line error from
 * the parser, and as exit code 2 from the process. Tests that need files work in a temporary
 * directory of their own and delete it as their last step, so a failed assertion leaves it on disk
 * for inspection.
 */
using System.Diagnostics;
using Ombrel.App;

namespace Ombrel.Tests.App;

public class CommandLineTests
{
    [Fact]
    public void Defaults_and_full_options_parse()
    {
        var (defaults, error, _) = CommandLine.Parse([], SceneCatalog.Names);
        Assert.Null(error);
        Assert.Equal(("Menu", 540, 960, false), (defaults!.Scene, defaults.Width, defaults.Height, defaults.Headless));

        // The Loader setting pins how a value is split: the first "=" ends the key and the first
        // ":" after it ends the type, so "text:a=b:c" keeps "a=b:c" whole.
        var (o, _, _) = CommandLine.Parse(
            ["--scene", "QCM", "--size", "1280x720", "--headless", "--frames", "5", "--set", "QRTrigger=int:3", "--set", "Loader=text:a=b:c",
             "--set", "Progress=float:0.5", "--no-browser", "--authoring-server", "http://127.0.0.1:5000", "--language", "English"],
            SceneCatalog.Names);
        Assert.Equal(("QCM", 1280, 720, true, 5L, true, "English"), (o!.Scene, o.Width, o.Height, o.Headless, o.Frames!.Value, o.NoBrowser, o.Language));
        Assert.Equal(
            [new PreferenceSetting("QRTrigger", "int", "3"), new PreferenceSetting("Loader", "text", "a=b:c"), new PreferenceSetting("Progress", "float", "0.5")],
            o.Preferences);
    }

    /// <summary>
    /// The expected messages are prefixes, so the parser may add detail after them. "10x10" has the
    /// right form and is still refused, which shows that the size has a lower bound as well as a
    /// pattern; NaN is refused although .NET can parse it as a float.
    /// </summary>
    [Theory]
    [InlineData("--scene", "Nowhere", "unknown scene 'Nowhere'; scenes: Menu, HelloARQRCode")]
    [InlineData("--size", "100", "--size takes WxH")]
    [InlineData("--size", "10x10", "--size takes WxH")]
    [InlineData("--frames", "0", "--frames takes a positive number")]
    [InlineData("--set", "QRTrigger=int:three", "--set takes")]
    [InlineData("--set", "Progress=float:NaN", "--set takes")]
    [InlineData("--set", "Key=bool:1", "--set takes")]
    [InlineData("--authoring-server", "file:///etc/passwd", "--authoring-server takes an http or https address")]
    public void Bad_values_are_refused_with_one_line(string option, string value, string message)
    {
        var (options, error, _) = CommandLine.Parse([option, value], SceneCatalog.Names);
        Assert.Null(options);
        Assert.StartsWith(message, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error!);
    }

    [Theory]
    [InlineData(new[] { "--scene", "Nowhere", "--headless" }, "unknown scene")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, "--screenshot needs the window")]
    [InlineData(new[] { "--headless", "--frame-stats", "f.txt" }, "--frame-stats measures the window")]
    [InlineData(new[] { "--headless", "--camera", "phone" }, "Unknown camera \"phone\": use auto, webcam")]
    public void The_app_exits_2_on_a_bad_command_line(string[] args, string message)
    {
        // The message is searched for anywhere in stderr because the process puts its own text
        // before the parser's.
        var (code, _, stderr) = RunApp(args, display: null);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("30 tap 270\n", "--input: input line 1: expected 2 numbers")]
    [InlineData("# menu\nthirty tap 1 2\n", "--input: input line 2: expected 'FRAME ACTION ARGS', got 'thirty tap 1 2'")]
    [InlineData("5 fly 1 2\n", "--input: input line 1: unknown action 'fly'")]
    [InlineData("5 tap NaN 2\n", "--input: input line 1: 'NaN' is not a number")]
    public void A_bad_input_line_gets_one_line_and_exit_2(string script, string message)
    {
        var dir = Directory.CreateTempSubdirectory("ombrel-input-").FullName;
        var input = Path.Combine(dir, "input.txt");
        File.WriteAllText(input, script);
        // Parse reads the script itself, so a bad line is refused before a frame runs. The process
        // must then print the same message after "ombrel: ".
        var (options, error, _) = CommandLine.Parse(["--input", input], SceneCatalog.Names);
        Assert.Null(options);
        Assert.StartsWith(message, error, StringComparison.Ordinal);

        var (code, _, stderr) = RunApp(["--headless", "--frames", "1", "--input", input], display: null);
        Assert.Equal(2, code);
        Assert.StartsWith("ombrel: " + message, stderr.Trim(), StringComparison.Ordinal);
        Assert.DoesNotContain('\n', stderr.Trim());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_in_one_line()
    {
        // An empty display, unlike null, makes RunApp blank both display variables, so the result
        // is the same on a machine that has a screen.
        var (code, _, stderr) = RunApp(["--frames", "1"], display: "");
        Assert.Equal(2, code);
        Assert.Equal("ombrel: no display to open a window on; run with --headless, or under xvfb-run", stderr.Trim());
    }

    [Fact]
    public void Headless_frames_run_and_exit_0_with_the_preferences_set()
    {
        var dir = Directory.CreateTempSubdirectory("ombrel-cli-").FullName;
        var prefs = Path.Combine(dir, "p.json");
        var (code, stdout, _) = RunApp(["--headless", "--frames", "3", "--prefs", prefs, "--log", Path.Combine(dir, "l.log"), "--set", "TarnelIP=text:10.0.0.2"], display: null);
        Assert.Equal(0, code);
        // The file is read after the process has ended, so the setting must have been saved by
        // then.
        Assert.Contains("\"TarnelIP\"", File.ReadAllText(prefs), StringComparison.Ordinal);
        Assert.Contains("10.0.0.2", File.ReadAllText(prefs), StringComparison.Ordinal);
        _ = stdout;
        Directory.Delete(dir, true);
    }

    [Fact]
    public void With_no_authoring_server_the_app_serves_its_demo_content_and_the_guide_opens_from_it()
    {
        var dir = Directory.CreateTempSubdirectory("ombrel-embedded-").FullName;
        var input = Path.Combine(dir, "input.txt");
        // The documentation button, once the home page has faded in.
        File.WriteAllText(input, "30 tap 270 790\n");
        // The tap comes at frame 30 of 35, which leaves a few frames for the link to open. With a
        // null server RunApp passes no address, and the app starts its own box; its port varies,
        // so the test takes it from stdout.
        var (code, stdout, _) = RunApp(["--headless", "--frames", "35", "--no-browser", "--prefs", Path.Combine(dir, "p.json"), "--log", Path.Combine(dir, "l.log"), "--input", input], display: null, authoringServer: null);
        Assert.Equal(0, code);
        var address = System.Text.RegularExpressions.Regex.Match(stdout, "embedded content box at (http://127\\.0\\.0\\.1:[0-9]+)");
        Assert.True(address.Success, stdout);
        Assert.Contains("open URL: " + address.Groups[1].Value + "/downloads/Ombrel.pdf", stdout, StringComparison.Ordinal);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Runs the app to its end and returns its exit code and both outputs. A null display leaves
    /// the inherited variables alone. There is no time limit, so the arguments must make the app
    /// stop by itself, through --frames or a refusal.
    /// </summary>
    internal static (int Code, string Stdout, string Stderr) RunApp(string[] args, string? display, string? authoringServer = "http://127.0.0.1:9")
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ombrel.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
            info.Environment["WAYLAND_DISPLAY"] = "";
        }

        info.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "ombrel-test-data");
        if (authoringServer is not null)
        {
            // The double underscore is the .NET configuration form for a section separator in a
            // variable name.
            info.Environment["OMBREL_Ombrel__AuthoringServer"] = authoringServer;
        }
        using var p = Process.Start(info)!;
        // Stdout is drained in the background while stderr is read here; reading them one after
        // the other could block the child on a full pipe, and this method with it.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr);
    }
}
