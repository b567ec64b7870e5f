using System.Globalization;
using System.Numerics;

namespace Ombrel.Platform.ObjImport;

/// <summary>Material library text to its ordered material descriptions. Tolerant: unknown or broken lines are passed over.</summary>
public static class MtlParser
{
    /// <summary>Texture options of "map_Kd" and how many values each takes (the -o, -s and -t ones take one to three numbers).</summary>
    private static readonly Dictionary<string, int> TextureOptionArity = new(StringComparer.Ordinal)
    {
        ["-blendu"] = 1,
        ["-blendv"] = 1,
        ["-boost"] = 1,
        ["-mm"] = 2,
        ["-o"] = 3,
        ["-s"] = 3,
        ["-t"] = 3,
        ["-texres"] = 1,
        ["-clamp"] = 1,
        ["-bm"] = 1,
        ["-imfchan"] = 1,
        ["-type"] = 1,
        ["-cc"] = 1,
    };

    /// <summary>Texture offsets beyond this many repeats, and scales outside these bounds, are refused.</summary>
    public const float MaxTextureOffset = 1000f;

    public const float MinTextureScale = 1e-3f;

    public const float MaxTextureScale = 1000f;

    private static readonly char[] Blanks = [' ', '\t'];

    public static IReadOnlyList<MaterialDescription> Parse(string? text)
    {
        var materials = new List<MaterialDescription>();
        if (string.IsNullOrEmpty(text))
        {
            return materials;
        }

        MaterialDescription? current = null;
        var hasD = false;
        foreach (var rawLine in JoinContinuations(text))
        {
            var line = rawLine.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var split = line.IndexOfAny([' ', '\t']);
            var keyword = split < 0 ? line : line[..split];
            var rest = split < 0 ? "" : line[(split + 1)..].Trim();
            if (keyword == "newmtl")
            {
                if (current is not null)
                {
                    materials.Add(current);
                }

                current = new MaterialDescription(rest);
                hasD = false;
                continue;
            }

            if (current is null)
            {
                continue;
            }

            switch (keyword)
            {
                case "Kd" when ReadColor(rest) is { } kd:
                    current = current with { DiffuseColor = kd };
                    break;
                case "d" when ReadLastNumber(rest) is { } d:
                    current = current with { Opacity = Math.Clamp(d, 0f, 1f) };
                    hasD = true;
                    break;
                case "Tr" when !hasD && ReadLastNumber(rest) is { } tr:
                    current = current with { Opacity = Math.Clamp(1f - tr, 0f, 1f) };
                    break;
                case "map_Kd":
                    current = WithTexture(current, rest);
                    break;
                default:
                    break;
            }
        }

        if (current is not null)
        {
            materials.Add(current);
        }

        return materials;
    }

    /// <summary>Lines with their "\\" continuations joined, in time linear in the text however many follow one another.</summary>
    private static IEnumerable<string> JoinContinuations(string text)
    {
        var pending = new System.Text.StringBuilder();
        foreach (var line in text.Split('\n'))
        {
            var trimmed = line.AsSpan().TrimEnd('\r');
            if (trimmed.EndsWith("\\", StringComparison.Ordinal))
            {
                pending.Append(trimmed[..^1]).Append(' ');
                continue;
            }

            if (pending.Length == 0)
            {
                yield return trimmed.ToString();
                continue;
            }

            yield return pending.Append(trimmed).ToString();
            pending.Clear();
        }

        if (pending.Length > 0)
        {
            yield return pending.ToString();
        }
    }

    /// <summary>Skips the options in front of the file name; the name is the rest of the line, spaces included.</summary>
    private static MaterialDescription WithTexture(MaterialDescription m, string rest)
    {
        var offset = Vector2.Zero;
        var scale = Vector2.One;
        var tokens = Tokens(rest);
        var i = 0;
        while (i < tokens.Count - 1 && TextureOptionArity.TryGetValue(Token(rest, tokens[i]), out var arity))
        {
            var option = Token(rest, tokens[i++]);
            var values = new List<float>();
            for (var n = 0; n < arity && i < tokens.Count - 1; n++)
            {
                var isNumber = TryNumber(Token(rest, tokens[i]), out var v);
                // -o, -s and -t take one to three numbers: stop at the first word.
                if (arity == 3 && !isNumber)
                {
                    break;
                }

                if (isNumber)
                {
                    values.Add(v);
                }

                i++;
            }

            // Values out of bounds are authoring slips, not transforms to honour: the option is left out.
            if (option == "-o" && values.Count > 0 && values.All(v => Math.Abs(v) <= MaxTextureOffset))
            {
                offset = new Vector2(values[0], values.Count > 1 ? values[1] : 0f);
            }
            else if (option == "-s" && values.Count > 0 && values.All(v => Math.Abs(v) is >= MinTextureScale and <= MaxTextureScale))
            {
                scale = new Vector2(values[0], values.Count > 1 ? values[1] : 1f);
            }
        }

        // The name as written: what follows the options in the original text, so inner spaces survive.
        var name = i < tokens.Count ? rest[tokens[i].Start..].Trim(Blanks) : "";
        return m with
        {
            DiffuseTexture = name.Length > 0 ? name : null,
            TextureOffset = offset,
            TextureScale = scale,
        };
    }

    /// <summary>Where the words of <paramref name="text"/> lie, split at spaces and tabs only (as the format does).</summary>
    private static List<(int Start, int Length)> Tokens(string text)
    {
        var tokens = new List<(int, int)>();
        for (var i = 0; i < text.Length;)
        {
            if (Array.IndexOf(Blanks, text[i]) >= 0)
            {
                i++;
                continue;
            }

            var start = i;
            while (i < text.Length && Array.IndexOf(Blanks, text[i]) < 0)
            {
                i++;
            }

            tokens.Add((start, i - start));
        }

        return tokens;
    }

    private static string Token(string text, (int Start, int Length) token) => text.Substring(token.Start, token.Length);

    private static Vector3? ReadColor(string rest)
    {
        var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        // "Kd spectral file.rfl" and "Kd xyz …" are rare and not colours we can show as they stand.
        if (parts.Length == 0 || !TryNumber(parts[0], out var r))
        {
            return null;
        }

        var g = parts.Length > 1 && TryNumber(parts[1], out var gv) ? gv : r;
        var b = parts.Length > 2 && TryNumber(parts[2], out var bv) ? bv : g;
        return Vector3.Clamp(new Vector3(r, g, b), Vector3.Zero, Vector3.One);
    }

    /// <summary>The last number of the line, which skips "d -halo 0.5"'s option.</summary>
    private static float? ReadLastNumber(string rest)
    {
        var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 0 && TryNumber(parts[^1], out var v) ? v : null;
    }

    /// <summary>A number as the format writes one: no blanks of any kind around it (a vertical tab is not a separator).</summary>
    private static bool TryNumber(string token, out float value) =>
        float.TryParse(token, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value);
}
