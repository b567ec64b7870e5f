/*
 * Lists the parsers to fuzz, each as a name, its seeds and an action that feeds it one mutated
 * input. All builds the list through Seeded and, given a held-out folder, passes each target
 * through HeldOut to swap its seeds. The actions share one contract: returning normally means the
 * input was handled, and an exception that escapes is a finding. Refusals therefore have to be
 * told apart from failures, either by ignoring a returned result or by wrapping the call in
 * Expect. They run on several threads at once and keep no state of their own between inputs.
 */
using System.Net.Sockets;
using System.Text;
using Ombrel.Augmentation;
using Ombrel.Box;
using Ombrel.Box.Export;
using Ombrel.Box.Races;
using Ombrel.Chest;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Input;
using Ombrel.Platform.ObjImport;
using Ombrel.Platform.Text;
using Ombrel.Race;

namespace Ombrel.Fuzz;

/// <summary>The parsers that read outside input, each seeded from the sample content and the test fixtures.</summary>
internal static class Targets
{
    /// <summary>
    /// ReadDescriptor tries only these tags, so one missing here is never read back from a mutated
    /// descriptor.
    /// </summary>
    private static readonly string[] DescriptorTags =
        ["<PosX>", "<PosY>", "<PosZ>", "<PosC>", "<PosU>", "<PosV>", "<PosW>", "<Tra>", "<img>", "<texte>", "<son>", "<question>", "<rep1>", "<rep2>", "<video>", "<model>", "<LivreSeul>", "<page1>"];

    /// <summary>
    /// The targets, seeded from the repository's samples and fixtures, or, with <paramref name="heldOut"/>, from that
    /// folder only: a subfolder a target (descriptor, obj, mtl, rich, course, chest, results, script, box), a file a
    /// seed. A target whose subfolder is missing keeps its usual seeds.
    /// </summary>
    public static IEnumerable<Target> All(string repository, BoxServer box, string? heldOut = null) =>
        heldOut is null ? Seeded(repository, box) : Seeded(repository, box).Select(t => HeldOut(t, heldOut));

    private static Target HeldOut(Target target, string folder)
    {
        // Matches the exact names given in Seeded. A target renamed there but not here would fall
        // to the last arm and take the box seeds.
        var key = target.Name switch
        {
            "descriptor reader" => "descriptor",
            "OBJ importer" => "obj",
            "MTL parser" => "mtl",
            "rich-text parser and layout" => "rich",
            "course code" => "course",
            "chest code" => "chest",
            "results payload" => "results",
            "scripted input" => "script",
            _ => "box",
        };
        var seeds = Files(Path.Combine(folder, key), "*");
        // Only the seeds change; the name and the action stay. An empty subfolder counts as a
        // missing one.
        return seeds.Count > 0 ? target with { Seeds = seeds } : target;
    }

    /// <summary>
    /// Names matter beyond the table: the fuzz loop gives a target whose name starts with "box" a
    /// hundredth of the inputs, and the first word of a name goes into the names of its finding
    /// files. Each seed list needs at least one entry, because Mutation.From draws an index from 0
    /// to the count less one.
    /// </summary>
    private static IEnumerable<Target> Seeded(string repository, BoxServer box)
    {
        var codes = Files(Path.Combine(repository, "content", "codes"), "*.txt");
        var fixtures = Path.Combine(repository, "tests", "Ombrel.Tests", "Fixtures", "Obj");
        // Models from the sample content are cut to their first 4,000 characters, which may end in
        // the middle of a line; fixtures stay whole.
        var objSeeds = Files(fixtures, "*.obj").Concat(Files(Path.Combine(repository, "content", "media"), "*.obj").Select(s => s.Length > 4000 ? s[..4000] : s)).ToList();
        var mtlSeeds = Files(fixtures, "*.mtl").Concat(Files(Path.Combine(repository, "content", "media"), "*.mtl")).ToList();
        // Only descriptors that hold the tag give a seed. The appended text keeps the list from
        // being empty and brings in bold, italic, color and size tags.
        var richSeeds = codes.Select(c => new Descriptor(c)).Where(d => d.Has("<texte>")).Select(d => d.Value("<texte>")).Append("<b>Les volcans</b> <i>À retenir :</i> <color=#e65100>magma</color> <size=150%>grand</size>\nfin").ToList();

        yield return new Target("descriptor reader", codes, ReadDescriptor);
        yield return new Target("OBJ importer", objSeeds, ImportObj);
        yield return new Target("MTL parser", mtlSeeds, text => MtlParser.Parse(text));
        yield return new Target("rich-text parser and layout", richSeeds, LayOut);
        yield return new Target("course code", ["c-1|Les Lynx|B;a;seine;|Oui;Non;Bien;Vide;|on|off|on|Sciences C2|off", "course-t|Lynx|A;B;C;D;E;paris;|1;2;3;4;5;6|off|on|on|C2|off"], ReadCourse);
        yield return new Target("chest code", ["coffre+rouge|Bravo+%21", "42|https://example.test/page", "r%C3%A9ponse|F%C3%A9licitations"], ReadChest);
        yield return new Target("results payload", ["R|1;0;2;|B;C;paris;|700|Lynx|12;7;30;|C2", "R|1;1;|A;B;|200|Les Lynx|5;6;|Sciences C2"], ReadResults);
        yield return new Target("scripted input", ["# menu\n30 tap 270 790\n40 type Été\n50 key Enter\n60 drag 0 0 100 50\n70 rdrag 1 2 3 4\n80 wheel -2\n"], ReadScript);
        // Each seed is a request target, a newline and an optional Range value, which Request
        // takes apart again.
        yield return new Target("box requests (path, query, range)",
            ["/augmentation/OMB-livre\n", "/creator/data/OMB-/OMB-livre\nbytes=0-10", "/media/sounds/test.mp3\nbytes=100-", "/media/images/volcan.jpg\nbytes=-500",
             "/sheet/sheet.pdf\n", "/downloads/Ombrel.pdf\nbytes=0-0,5-9", "/jeudonneslive/jeu.php?course=c-1&team=Lynx&data=R%7C1%3B%7CB%3B%7C100%7CLynx%7C5%3B%7CC2\n",
             "/pdf/examples/export.php?data=R%7C1%3B0%3B%7CB%3BC%3B%7C700%7CLynx%7C12%3B7%3B%7CC2\n", "/jeu/index.html\n", "/\n"],
            input => Request(box, input));
    }

    /// <summary>
    /// A missing folder gives an empty list, not an error. The ordinal sort keeps each file at the
    /// same index from run to run, whatever order the file system lists them in.
    /// </summary>
    private static List<string> Files(string folder, string pattern) =>
        Directory.Exists(folder) ? [.. Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllText)] : [];

    /// <summary>
    /// Each reading has its own Expect, so a refusal by Value does not keep Number or Integer from
    /// being tried. The constructor and Has stand outside it: a DescriptorException from them is a
    /// finding.
    /// </summary>
    private static void ReadDescriptor(string text)
    {
        var d = new Descriptor(text);
        foreach (var tag in DescriptorTags)
        {
            if (!d.Has(tag))
            {
                continue;
            }

            Expect<DescriptorException>(() => d.Value(tag));
            Expect<DescriptorException>(() => d.Number(tag));
            Expect<DescriptorException>(() => d.Integer(tag));
            Expect<DescriptorException>(() => d.ValueAndAfter(tag));
        }
    }

    private static void ImportObj(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var geometry = ObjParser.Parse(bytes);
        // The fixed library defines the material "m" that the "usemtl m" token names, so mutated
        // models can reach it.
        var model = ObjImporter.Load(bytes, MtlParser.Parse("newmtl m\nKd 1 0 0\nmap_Kd t.png\n"), new ObjImportOptions { Threads = 1 });
        // The parse read the file; the mesh making must not fail on what it read.
        if (geometry.Error is null && model.Error is { } error)
        {
            // Both steps report trouble in Error instead of throwing, so a disagreement has to be
            // made into an exception. Input that the parse itself refused passes.
            throw new InvalidOperationException("meshes failed after a clean parse: " + error);
        }
    }

    private static void LayOut(string text)
    {
        var spans = RichTextParser.Parse(text, 46);
        var layout = RichTextLayout.Fit(spans, 880f, 505f, 46, 12, Color4.Black, new FixedWidthMeasurer());
        // Lays the same spans out again at 237 instead of 880 and at a quarter of the fitted size,
        // but no less than 1: 40 becomes 10. LineTexts is called so that building the lines' text
        // is exercised too.
        _ = RichTextLayout.Create(spans, 237f, Math.Max(1, layout.FontSize / 4), Color4.Black, new FixedWidthMeasurer()).LineTexts();
    }

    private static void ReadCourse(string text)
    {
        CourseCode.TryRead(text, out _);
        // Wrapping the text in Base64 after the mutation keeps the wrapper valid, so the edits
        // land in the content and not in the encoding. A false result is an accepted refusal.
        CourseCode.TryRead(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), out _);
    }

    private static void ReadChest(string text)
    {
        ChestCode.Decode(text);
        // The same text again as Base64 behind the Q01 prefix; UrlDecode then gets it directly.
        ChestCode.Decode("Q01" + Convert.ToBase64String(Encoding.UTF8.GetBytes(text)));
        ChestCode.UrlDecode(text);
    }

    private static void ReadResults(string text)
    {
        ResultsPayload.TryRead(text);
        ResultsRecord.ParseCollection(text);
        ResultsRecord.Parse(text);
        // Course, team and time are fixed, so the outcome hangs on the text alone.
        RaceUpload.Parse("c-1", "Lynx", text, DateTimeOffset.UnixEpoch);
    }

    /// <summary>
    /// Splitting at the newline alone leaves the \r of a \r\n at the end of its line for the parser
    /// to deal with.
    /// </summary>
    private static void ReadScript(string text) => Expect<FormatException>(() => InputScript.Parse(text.Split('\n')));

    /// <summary>
    /// The first line is the request target as a client would send it (control characters dropped so that it stays
    /// a request line), the second the Range header. A 5xx answer, no answer or a dropped connection is a finding.
    /// </summary>
    private static void Request(BoxServer box, string input)
    {
        var newline = input.IndexOf('\n', StringComparison.Ordinal);
        var target = Clean(newline < 0 ? input : input[..newline]);
        // Takes everything after the first newline. Clean drops the later ones, so "bytes=0-\n5"
        // becomes "bytes=0-5"; an empty result sends no Range header.
        var range = newline < 0 ? "" : Clean(input[(newline + 1)..]);
        if (target.Length == 0 || target[0] != '/')
        {
            target = "/" + target;
        }

        using var tcp = new TcpClient();
        // Milliseconds, and under the 10-second hang limit of the fuzz loop, so a silent box shows
        // up as an exception here and does not end the whole run.
        tcp.ReceiveTimeout = tcp.SendTimeout = 5000;
        tcp.Connect(box.Address.Host, box.Address.Port);
        using var stream = tcp.GetStream();
        // Written by hand to a socket because an HTTP client could normalize or reject an odd
        // target before sending it.
        var request = "GET " + target + " HTTP/1.1\r\nHost: " + box.Address.Authority + (range.Length > 0 ? "\r\nRange: " + range : "") + "\r\nConnection: close\r\n\r\n";
        stream.Write(Encoding.UTF8.GetBytes(request));
        // Just long enough for "HTTP/1.1 200"; the first digit of the status is at index 9.
        var head = new byte[12];
        var read = 0;
        // TCP may deliver these bytes in pieces, so reading goes on until all 12 are in or the box
        // closes the connection and Read returns 0.
        while (read < head.Length && stream.Read(head, read, head.Length - read) is > 0 and var n)
        {
            read += n;
        }

        var status = Encoding.ASCII.GetString(head, 0, read);
        // The length is tested first, since a shorter answer may have no index 9. A 4xx passes:
        // refusing a bad request is a proper answer.
        if (read < 12 || status[9] == '5')
        {
            throw new InvalidOperationException("box answered '" + status + "' to " + request.Replace("\r\n", " | ", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Keeps ! to ~ and everything above U+00A0, so spaces, line breaks and other control
    /// characters go: "a b\r\n" becomes "ab". Nothing left in the text can end its header line
    /// early.
    /// </summary>
    private static string Clean(string text) => new([.. text.Where(c => c is > ' ' and < '\u007F' || c > '\u00A0')]);

    /// <summary>
    /// Swallows T and types derived from it; any other exception goes on to the fuzz loop as a
    /// finding.
    /// </summary>
    private static void Expect<T>(Action action)
        where T : Exception
    {
        try
        {
            action();
        }
        catch (T)
        {
            // The reader's documented refusal.
        }
    }
}
