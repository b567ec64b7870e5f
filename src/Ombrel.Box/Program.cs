/*
 * Turns command-line options into BoxOptions, starts a BoxServer, prints where it can be reached
 * and waits until it is shut down. Options are read first, and the environment is consulted for
 * the database only if no option gave one. The exit code tells a calling script the result: 0 for
 * a normal stop or the help text, 1 for a failure caught while the box starts or runs, 2 for a bad
 * option.
 */
using System.Globalization;
using Ombrel.Box.Races;

namespace Ombrel.Box;

/// <summary>Runs the box alone, as a school's offline content box.</summary>
public static class Program
{
    /// <summary>
    /// The defaults here are plain text and must be changed along with their sources: the starting
    /// values of content and urls in Main, and the RaceLimits properties (64 * 1024 is the 65536
    /// shown).
    /// </summary>
    private const string Usage =
        "Usage: Ombrel.Box [--content DIR] [--urls URLS] [--database CONNECTION] [limits]\n" +
        "  --content DIR          content folder (default: content)\n" +
        "  --urls URLS            addresses to listen on, ';'-separated (default: http://127.0.0.1:8080;\n" +
        "                         use http://0.0.0.0:8080 to serve the school network)\n" +
        "  --database CONNECTION  PostgreSQL connection string for the race uploads, shared by several boxes\n" +
        "                         (or in the environment variable OMBREL_BOX_DATABASE, which keeps a password out of\n" +
        "                         the process list)\n" +
        "                         (default: a SQLite file beside the content folder, DIR.races.db)\n" +
        "  --max-upload-bytes N   longest race upload accepted (default: 65536; longer: 413)\n" +
        "  --max-teams N          teams per course (default: 200; a new team past it: 409)\n" +
        "  --max-courses N        courses kept, the oldest dropped first (default: 1000)\n";

    /// <summary>What a teacher types in the app, or scans from the home page, to reach this box.</summary>
    private static void AnnounceNetwork(BoxServer box)
    {
        // Needs a started box, as the addresses and port are read from it and not from the
        // options.
        var addresses = box.NetworkAddresses;
        Console.WriteLine(addresses.Count == 0
            ? "No school network address found on this computer."
            : "School network addresses (type one in the app's scan settings, or scan its code on " + box.Address + "): " + string.Join(", ", addresses));
        if (box.LoopbackOnly)
        {
            Console.WriteLine("Listening on this computer only: start with --urls http://0.0.0.0:" + box.Address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + " to serve the school network.");
        }
    }

    /// <summary>Where the connection string may come from instead of <c>--database</c>.</summary>
    public const string DatabaseVariable = "OMBREL_BOX_DATABASE";

    /// <summary>
    /// Options are handled from left to right, so a repeated one overrides the earlier value. The
    /// guards on each case check that a value follows; when it is missing, the case does not match
    /// and the option falls to the default branch. A text value is taken as it stands, even if it
    /// looks like another option.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        var content = "content";
        var urls = "http://127.0.0.1:8080";
        string? database = null;
        var limits = new RaceLimits();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                case "--urls" when i + 1 < args.Length:
                    urls = args[++i];
                    break;
                case "--database" when i + 1 < args.Length:
                    database = args[++i];
                    break;
                // The guard only looks at the next argument, and the body steps over it once the
                // number is accepted. "--max-teams 0" therefore fails the guard, is reported under
                // the option's own name and ends with exit code 2.
                case "--max-upload-bytes" when i + 1 < args.Length && Positive(args[i + 1]) is { } bytes:
                    limits = limits with { MaxUploadBytes = bytes };
                    i++;
                    break;
                case "--max-teams" when i + 1 < args.Length && Positive(args[i + 1]) is { } teams:
                    limits = limits with { MaxTeamsPerCourse = teams };
                    i++;
                    break;
                case "--max-courses" when i + 1 < args.Length && Positive(args[i + 1]) is { } courses:
                    limits = limits with { MaxCoursesPerDay = courses };
                    i++;
                    break;
                // Ends the run at once, so options before it have no effect and those after it are
                // not checked.
                case "--help" or "-h":
                    Console.Write(Usage);
                    return 0;
                default:
                    await Console.Error.WriteAsync("Unknown or incomplete option: " + args[i] + "\n" + Usage);
                    return 2;
            }
        }

        // A connection string with a password is better kept out of the command line, which other users of the
        // machine can read in the process list.
        database ??= Environment.GetEnvironmentVariable(DatabaseVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : null;
        // An option wins over the environment variable, and an empty variable counts as unset.
        // With neither, database is still null here and is passed on as null.
        try
        {
            // The box is disposed when this block is left, both after a normal shutdown and when
            // an exception is on its way to the catch below. Exception types outside the filter
            // are not turned into a message and end the process.
            await using var box = await BoxServer.StartAsync(new BoxOptions { ContentFolder = content, Urls = urls, Log = Console.WriteLine, Database = database, RaceLimits = limits });
            AnnounceNetwork(box);
            Console.WriteLine("Press Ctrl+C to stop.");
            await box.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception ex) when (ex is DirectoryNotFoundException or IOException or System.Data.Common.DbException or ArgumentException)
        {
            // A wrong connection string or an unreachable database server is told in one line, as a missing folder is.
            await Console.Error.WriteLineAsync("Ombrel Box could not start: " + ex.Message);
            return 1;
        }
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, whatever the machine's culture: "200" gives 200, while
    /// "+5", "-5", " 5", "1,000", "0" and "3000000000" (past int.MaxValue) give null, which makes
    /// the option's guard in Main fail.
    /// </summary>
    private static int? Positive(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : null;
}
