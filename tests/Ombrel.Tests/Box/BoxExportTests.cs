using System.Net;
using System.Text;

namespace Ombrel.Tests.Box;

[Collection(BoxCollection.Name)]
public sealed class BoxExportTests(BoxFixture box)
{
    private const string Lynx = "R|1;0;1;1;1;|B;C;la Seine;C;la photosynthèse;|3700|Les Lynx|12;7;30;9;41;|Sciences C2";
    private const string Hiboux = "R|1;1;2;0;2;|B;A;la mer;A;photo;|1700|Les Hiboux|8;15;22;6;19;|Sciences C2";
    private const string Hostile = "R|0;1|<img src=x onerror=alert(1)>;B|-200|<script>alert('x')</script> & Cie|3;4;|\"C3\"";

    [Theory]
    [InlineData("/creator/pdf/examples/export.php")]
    [InlineData("/pdf/examples/export.php")]
    public async Task Export_page_has_one_section_per_team_with_its_wrong_questions(string path)
    {
        // Lynx scanned twice: one section, its last scan.
        var collected = "!-!-" + Lynx + "!-!-" + Hiboux + "!-!-" + Lynx;
        using var response = await box.Client.GetAsync(box.Url(path + "?data=" + ExportEncode(collected)));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        var html = await response.Content.ReadAsStringAsync();

        Assert.Equal(2, Count(html, "<section class=\"team\">"));
        Assert.Contains("<h2>Les Lynx</h2>", html);
        Assert.Contains("<h2>Les Hiboux</h2>", html);
        Assert.Contains("3700 points", html);
        Assert.Contains("scanné 2 fois", html);
        Assert.Contains("la photosynthèse", html);
        var lynx = html[html.IndexOf("<h2>Les Lynx</h2>", StringComparison.Ordinal)..];
        Assert.Contains("Questions à revoir <span class=\"en\">Questions not right</span> : <strong>2</strong>", lynx);
        var hiboux = html[html.IndexOf("<h2>Les Hiboux</h2>", StringComparison.Ordinal)..];
        Assert.Contains("<strong>4</strong>", hiboux);
    }

    [Fact]
    public async Task Everything_collected_is_html_encoded()
    {
        using var response = await box.Client.GetAsync(box.Url("/pdf/examples/export.php?data=" + ExportEncode("!-!-" + Hostile + "!-!-<b>garbage</b>")));
        var html = await response.Content.ReadAsStringAsync();

        Assert.DoesNotContain("<script>", html);
        Assert.DoesNotContain("<img", html);
        Assert.DoesNotContain("<b>garbage", html);
        Assert.Contains("&lt;script&gt;alert(&#x27;x&#x27;)&lt;/script&gt; &amp; Cie", html);
        Assert.Contains("&lt;img src=x onerror=alert(1)&gt;", html);
        Assert.Contains("&quot;C3&quot;", html);
        Assert.Contains("&lt;b&gt;garbage&lt;/b&gt;", html);
        Assert.Contains("default-src 'none'", response.Headers.GetValues("Content-Security-Policy").Single());
    }

    [Theory]
    [InlineData("")]
    [InlineData("?data=")]
    public async Task Empty_export_says_no_results(string query)
    {
        var html = await box.Client.GetStringAsync(box.Url("/pdf/examples/export.php" + query));
        Assert.Contains("Aucun résultat reçu.", html);
        Assert.Equal(0, Count(html, "<section class=\"team\">"));
    }

    /// <summary>The teacher's device encoding: UTF-8, space as "+", the listed punctuation and non-printables as %xx.</summary>
    private static string ExportEncode(string text)
    {
        const string escaped = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
        var result = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b == ' ')
            {
                result.Append('+');
            }
            else if (b < 32 || b > 126 || escaped.Contains((char)b, StringComparison.Ordinal))
            {
                result.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                result.Append((char)b);
            }
        }

        return result.ToString();
    }

    private static int Count(string text, string part) =>
        (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;
}
