namespace Ombrel.Box;

/// <summary>Runs the box alone, as a school's offline content box.</summary>
public static class Program
{
    private const string Usage =
        "Usage: Ombrel.Box [--content DIR] [--urls URLS]\n" +
        "  --content DIR  content folder (default: content)\n" +
        "  --urls URLS    addresses to listen on, ';'-separated (default: http://127.0.0.1:8080;\n" +
        "                 use http://0.0.0.0:8080 to serve the school network)\n";

    /// <summary>What a teacher types in the app, or scans from the home page, to reach this box.</summary>
    private static void AnnounceNetwork(BoxServer box)
    {
        var addresses = box.NetworkAddresses;
        Console.WriteLine(addresses.Count == 0
            ? "No school network address found on this computer."
            : "School network addresses (type one in the app's scan settings, or scan its code on " + box.Address + "): " + string.Join(", ", addresses));
        if (box.LoopbackOnly)
        {
            Console.WriteLine("Listening on this computer only: start with --urls http://0.0.0.0:" + box.Address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + " to serve the school network.");
        }
    }

    public static async Task<int> Main(string[] args)
    {
        var content = "content";
        var urls = "http://127.0.0.1:8080";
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
                case "--help" or "-h":
                    Console.Write(Usage);
                    return 0;
                default:
                    await Console.Error.WriteAsync("Unknown or incomplete option: " + args[i] + "\n" + Usage);
                    return 2;
            }
        }

        try
        {
            await using var box = await BoxServer.StartAsync(new BoxOptions { ContentFolder = content, Urls = urls, Log = Console.WriteLine });
            AnnounceNetwork(box);
            Console.WriteLine("Press Ctrl+C to stop.");
            await box.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception ex) when (ex is DirectoryNotFoundException or IOException)
        {
            await Console.Error.WriteLineAsync("Ombrel Box could not start: " + ex.Message);
            return 1;
        }
    }
}
