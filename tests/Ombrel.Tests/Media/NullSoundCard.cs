using System.Runtime.InteropServices;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Logging;

namespace Ombrel.Tests.Media;

/// <summary>
/// The process's audio device, opened once on the null ALSA output of tests/alsa-null.conf, so sounds play (faster
/// than real time) on a machine without a sound card. The variable must reach the native environment before the
/// device opens; .NET's own setter only changes its managed copy.
/// </summary>
public sealed class NullSoundCard : IDisposable
{
    public NullSoundCard()
    {
        var config = Path.Combine(Path.GetDirectoryName(Box.BoxFixture.RepositoryContent)!, "tests", "alsa-null.conf");
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is null && File.Exists(config))
        {
            _ = setenv("ALSA_CONFIG_PATH", config, 1);
        }

        Log.AddSink(l =>
        {
            lock (Lines)
            {
                Lines.Add(l);
            }
        });
        Device = new AudioDevice(Log);
    }

    public DebugLog Log { get; } = new();

    public List<string> Lines { get; } = [];

    public AudioDevice Device { get; }

    public void Dispose() => Device.Dispose();

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int setenv([MarshalAs(UnmanagedType.LPStr)] string name, [MarshalAs(UnmanagedType.LPStr)] string value, int overwrite);
}

/// <summary>Tests that open the process's one audio device share it.</summary>
[CollectionDefinition(Name)]
public sealed class SoundCardCollection : ICollectionFixture<NullSoundCard>
{
    public const string Name = "Sound card";
}
