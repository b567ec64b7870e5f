/*
 * Generates large OBJ models with a Python script for the import tests and remembers the folder
 * made for each argument list. Make looks in the cache and, on a miss, finds the script through
 * RepositoryRoot, runs it and stores its folder. Callers with the same arguments share one folder,
 * so they should only read from it.
 */
using System.Diagnostics;

namespace Ombrel.Tests.ObjImport;

/// <summary>Runs scripts/make-large-model.py into a fresh temporary folder, once per set of arguments.</summary>
internal static class ModelScript
{
    private static readonly Dictionary<string, string> Made = [];
    private static readonly Lock Gate = new();

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding the solution file; Parent is
    /// null above the drive's root, which ends the search.
    /// </summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ombrel.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("not inside the repository");
    }

    public static string Make(params string[] args)
    {
        var key = string.Join(' ', args);
        // Held while the script runs, so parallel tests asking for the same model wait for one run
        // instead of starting two.
        lock (Gate)
        {
            if (Made.TryGetValue(key, out var done))
            {
                return done;
            }

            var folder = Directory.CreateTempSubdirectory("ombrel-obj-").FullName;
            var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(Path.Combine(RepositoryRoot(), "scripts", "make-large-model.py"));
            start.ArgumentList.Add("--out");
            start.ArgumentList.Add(folder);
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the model script hung");
            Assert.True(process.ExitCode == 0, errors);
            // Stored only after both checks have passed, so a failed run is tried again by the
            // next caller.
            Made[key] = folder;
            return folder;
        }
    }
}
