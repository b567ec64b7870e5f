using System.Globalization;
using System.Text;
using Ombrel.Platform.Desktop.Vision;

namespace Ombrel.Bench.Soak;

/// <summary>
/// Codes the soak has not seen, drawn from a number: descriptors of the kinds that stay over the page (image,
/// image with a question, with a sound, text page, book, model on the code, video), placed, sized and mixed
/// otherwise than the samples, a few naming media that are not there or left without their tags, written into a
/// copy of the content for the embedded box; and their codes as pictures, for a folder camera.
/// </summary>
internal static class HeldOutCodes
{
    private static readonly string[] Images = ["images/cycle-eau.jpg", "images/merle.jpg", "images/planetes.jpg", "images/volcan.jpg", "book/page2.jpg", "images/absente.jpg"];
    private static readonly string[] Sounds = ["sounds/cycle-eau.mp3", "sounds/salle2.mp3", "sounds/page3.mp3", "sounds/absent.mp3"];
    private static readonly string[] Texts =
    [
        "<b>Le cycle de l'eau</b>\nL'eau s'évapore, forme des <color=#1565c0>nuages</color>, puis retombe en pluie.",
        "<i>Das Wasser</i> verdunstet und fällt als Regen zurück. <size=150%>Ende</size>",
        "Quelle planète est la plus proche du Soleil ? Mercure, à <b>58 millions</b> de km.",
    ];

    /// <summary>Writes the descriptors under <paramref name="content"/>/codes and the code pictures into <paramref name="pictures"/>; returns the codes.</summary>
    public static IReadOnlyList<string> Write(int seed, int count, string content, string pictures)
    {
        var random = new Random(seed);
        Directory.CreateDirectory(pictures);
        var encoder = new QrEncoder();
        var codes = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var code = string.Create(CultureInfo.InvariantCulture, $"GEN-{seed}-{i:00}");
            File.WriteAllText(Path.Combine(content, "codes", code + ".txt"), Descriptor(random, i), new UTF8Encoding(false));
            File.WriteAllBytes(Path.Combine(pictures, code + ".png"), encoder.Encode(code).Png);
            codes.Add(code);
        }

        return codes;
    }

    private static string Descriptor(Random random, int index)
    {
        var d = new StringBuilder();
        string Pick(string[] from) => from[random.Next(from.Length)];
        string Number(double min, double max) => (min + (random.NextDouble() * (max - min))).ToString("0.##", CultureInfo.InvariantCulture);
        void Tag(string name, string value) => d.Append('<').Append(name).Append('>').Append(value).Append("</").Append(name).Append(">\n");

        var kind = index % 8;
        d.Append(kind switch
        {
            0 => "<ImageSeule>\n",
            1 => "<ImageEtQCM>\n",
            2 => "<ImageEtSon>\n",
            3 => "<ImageEtQCMEtSon>\n",
            4 => "<LivreSeul>\n",
            5 => "<3Dseul>\n",
            6 => "<Videoseule>\n",
            _ => "",
        });
        Tag("PosX", Number(-2, 2));
        Tag("PosY", Number(-0.5, 0.5));
        Tag("PosZ", Number(-1, 1));
        Tag("PosC", Number(0.3, 2.5));
        Tag("PosU", Number(-30, 30));
        Tag("PosV", Number(150, 210));
        Tag("PosW", Number(-20, 20));
        Tag("Tra", random.Next(20, 101).ToString(CultureInfo.InvariantCulture));
        switch (kind)
        {
            case 0 or 1 or 2 or 3:
                Tag("img", "{box}/media/" + Pick(Images));
                break;
            case 4:
                var pages = random.Next(2, 4);
                for (var p = 1; p <= pages; p++)
                {
                    Tag("li" + p, "{box}/media/book/page" + p + ".jpg");
                }

                Tag("li6", pages.ToString(CultureInfo.InvariantCulture));
                break;
            case 5:
                Tag("3DD", "{box}/media/models/caisse/caisse.obj");
                Tag("sca", random.Next(20, 150).ToString(CultureInfo.InvariantCulture));
                Tag("3RY", random.Next(0, 9000).ToString(CultureInfo.InvariantCulture));
                break;
            case 6:
                Tag("vid", "{box}/media/videos/ombrel-demo.mp4");
                break;
            default:
                Tag("texte", Pick(Texts));
                break;
        }

        if (kind is 1 or 3 || (kind == 6 && random.Next(2) == 0))
        {
            Tag("question", "Que montre l'image n° " + index + " ?");
            for (var r = 1; r <= 4; r++)
            {
                Tag("rep" + r, "Réponse " + r);
            }

            Tag("bonnerep", random.Next(1, 5).ToString(CultureInfo.InvariantCulture));
        }

        if (kind is 2 or 3)
        {
            Tag("son", "{box}/media/" + Pick(Sounds));
        }

        // One in six loses its closing tags from a random point on: the screen must say so and go on.
        var text = d.ToString();
        return random.Next(6) == 0 ? text[..random.Next(text.Length / 2, text.Length)].Replace("</", "<", StringComparison.Ordinal) : text;
    }
}
