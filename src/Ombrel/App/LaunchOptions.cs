using Ombrel.Platform.Input;

namespace Ombrel.App;

/// <summary>What the command line asked for, checked.</summary>
public sealed record LaunchOptions
{
    public string Scene { get; init; } = "Menu";

    public string? Language { get; init; }

    public string? Camera { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The size came from the command line: the window keeps it rather than fitting the screen.</summary>
    public bool SizeGiven { get; init; }

    public string? PrefsPath { get; init; }

    public bool Headless { get; init; }

    public long? Frames { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Where the window writes its frame times at exit.</summary>
    public string? FrameStatsFile { get; init; }

    public string? InputFile { get; init; }

    /// <summary>The scripted input of <see cref="InputFile"/>, read and checked.</summary>
    public InputScript? Script { get; init; }

    public IReadOnlyList<PreferenceSetting> Preferences { get; init; } = [];

    public string? LogFile { get; init; }

    public bool NoBrowser { get; init; }

    public string? AuthoringServer { get; init; }

    public string? MainSite { get; init; }
}

/// <summary>A preference written before the first frame: --set KEY=int:5, text:abc or float:0.5.</summary>
public sealed record PreferenceSetting(string Key, string Type, string Value);
