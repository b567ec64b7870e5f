using CsCheck;

namespace Ombrel.Fuzz;

/// <summary>
/// Inputs made from the seeds by a few edits each, drawn by CsCheck so that a finding shrinks to a short list of
/// edits: insert a token, delete a span, repeat a span many times (the edit that finds quadratic costs), splice in
/// another seed, flip a character.
/// </summary>
internal static class Mutation
{
    /// <summary>Pieces that parsers treat specially: separators, brackets, escapes, blanks of every kind, numbers at their edges.</summary>
    private static readonly string[] Tokens =
    [
        "<", ">", "</", "\\", "\n", "\r\n", "\r", "\t", "\v", "\f", "\0", " ", "|", ";", ":", "=", "%", "%2F", "%2e%2e", "..", "/", "?", "&", "#",
        "-", "+", ".", ",", "e", "E", "0", "-1", "1e39", "NaN", "-0", "99999999999", "2147483648", "\u00A0", "é", "😀", "\uD83D", "\uFFFD",
        "https://", "http://x/", "{box}", "<b>", "</b>", "<color=#ff0000>", "<size=200%>", "<br>", "map_Kd ", "-o ", "-s ", "newmtl ", "Kd ",
        "v 1 2 3\n", "vt 0.5 0.5\n", "f 1 2 3\n", "f -1 -2 -3\n", "f 1/1/1 2/2/2 3/3/3\n", "usemtl m\n", "g ", "o ", "s off\n", "\\\n",
        "<texte>", "</texte>", "<img>", "<PosX>", "<question>", "<rep1>", "<LivreSeul>", "<son>", "<model>", "tap ", "drag ", "type ", "key ", "wheel ",
    ];

    private static readonly Gen<Edit> EditGen =
        Gen.Select(Gen.Int[0, 5], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Int[0, Tokens.Length - 1], (kind, at, length, token) => new Edit(kind, at, length, token));

    public static Gen<string> From(IReadOnlyList<string> seeds) =>
        Gen.Select(Gen.Int[0, seeds.Count - 1], Gen.Int[0, seeds.Count - 1], EditGen.Array[0, 8], (seed, other, edits) => Apply(seeds[seed], seeds[other], edits));

    private static string Apply(string text, string other, Edit[] edits)
    {
        var b = new System.Text.StringBuilder(text);
        foreach (var e in edits)
        {
            var at = b.Length == 0 ? 0 : e.At % (b.Length + 1);
            switch (e.Kind)
            {
                case 0:
                    b.Insert(at, Tokens[e.Token]);
                    break;
                case 1 when b.Length > 0:
                    b.Remove(Math.Min(at, b.Length - 1), Math.Min(1 + (e.Length % 64), b.Length - Math.Min(at, b.Length - 1)));
                    break;
                case 2:
                    // A span (or a token) repeated up to 4,000 times, capped at 64 KB in all.
                    var span = b.Length > 0 && e.Length % 2 == 0 ? b.ToString(Math.Min(at, b.Length - 1), Math.Min(1 + (e.Length % 16), b.Length - Math.Min(at, b.Length - 1))) : Tokens[e.Token];
                    var times = Math.Min(1 + (e.Length % 4000), 65536 / Math.Max(1, span.Length));
                    b.Insert(at, string.Concat(Enumerable.Repeat(span, times)));
                    break;
                case 3:
                    b.Insert(at, other);
                    break;
                case 4 when b.Length > 0:
                    b[Math.Min(at, b.Length - 1)] = (char)(e.Length % 0x3000);
                    break;
                default:
                    b.Insert(at, Tokens[e.Token]);
                    break;
            }
        }

        return b.ToString();
    }

    private readonly record struct Edit(int Kind, int At, int Length, int Token);
}
