/*
 * Checks how the text behind a scanned code is read and where it is fetched from. The parser cases
 * build a Descriptor straight from a string and ask it for tag values, presence and numbers, so
 * they need no server. The address cases call DescriptorAddress.For, which picks between the local
 * box and the online data folder. One of them also starts a real box on a free port and requests
 * the computed address from it.
 */
using Ombrel.Augmentation;

namespace Ombrel.Tests.Augmentation;

public class DescriptorTests
{
    /// <summary>
    /// A value ends at its closing form, but a repeated opening form ends it too: the second row is
    /// cut to "first". With neither, it runs to the end of the text. Other tags stay inside the
    /// value as text, and white space is kept.
    /// </summary>
    [Theory]
    [InlineData("<img>a</img><img>b</img>", "<img>", "a")]
    [InlineData("<img>first<img>second</img>", "<img>", "first")]
    [InlineData("<img>runs on <Tra>50</Tra> to the end", "<img>", "runs on <Tra>50</Tra> to the end")]
    [InlineData("<rep11>eleven</rep11><rep1>one</rep1>", "<rep1>", "one")]
    [InlineData("<question1>one</question1><question>plain</question>", "<question>", "plain")]
    [InlineData("<texte></texte>", "<texte>", "")]
    [InlineData("<texte>  kept as is \n</texte>", "<texte>", "  kept as is \n")]
    [InlineData("<PosX>1</PosX></PosX>", "<PosX>", "1")]
    public void First_opening_form_wins_and_the_value_ends_at_the_closing_form(string text, string tag, string value) =>
        Assert.Equal(value, new Descriptor(text).Value(tag));

    /// <summary>
    /// The closing angle bracket is part of the searched text, so rep1 is not found in rep11. A
    /// closing form alone does not count either, because its slash breaks the match.
    /// </summary>
    [Theory]
    [InlineData("<rep11>x</rep11>", "<rep1>", false)]
    [InlineData("<question2>x</question2>", "<question>", false)]
    [InlineData("noise <ImageSeule> noise", "<ImageSeule>", true)]
    [InlineData("<imageseule>", "<ImageSeule>", false)]
    [InlineData("</ImageSeule>", "<ImageSeule>", false)]
    public void Presence_is_an_exact_case_sensitive_substring(string text, string tag, bool present) =>
        Assert.Equal(present, new Descriptor(text).Has(tag));

    [Fact]
    public void Every_https_becomes_http_before_any_tag_is_read()
    {
        // The replacement also covers text outside tags, and it is case-sensitive: the upper-case
        // HTTPS address stays as written.
        var d = new Descriptor("<img>https://a.test/x.png</img> HTTPS://b https://c");
        Assert.Equal("<img>http://a.test/x.png</img> HTTPS://b http://c", d.Text);
        Assert.Equal("http://a.test/x.png", d.Value("<img>"));
    }

    [Fact]
    public void Reading_an_absent_tag_or_one_without_its_required_closing_form_fails()
    {
        // The vid tag is not closed here. ValueAndAfter insists on the closing form and names it
        // in the exception, while the closed 3DD tag gives its value together with the text behind
        // it.
        var d = new Descriptor("<vid>http://v.test/a.mp4 <3DD>m.obj</3DD>tail");
        Assert.Equal("descriptor: missing <img>", Assert.Throws<DescriptorException>(() => d.Value("<img>")).Message);
        Assert.Contains("</vid>", Assert.Throws<DescriptorException>(() => d.ValueAndAfter("<vid>")).Message);
        Assert.Equal(("m.obj", "tail"), d.ValueAndAfter("<3DD>"));
    }

    [Theory]
    [InlineData("1.1", 1.1f)]
    [InlineData("-0.5", -0.5f)]
    [InlineData("+2", 2f)]
    [InlineData(" 180 ", 180f)]
    [InlineData("90", 90f)]
    [InlineData("1,5", 1.5f)]
    [InlineData(".5", 0.5f)]
    public void Numbers_take_a_decimal_point_and_a_lone_decimal_comma(string text, float expected)
    {
        Assert.True(Descriptor.TryNumber(text, out var n));
        Assert.Equal(expected, n, 5);
    }

    /// <summary>
    /// A comma beside a point is refused, so 1,234.5 is not taken as a thousands form. The 1 with
    /// its long run of zeros exceeds the largest float, about 3.4e38, and must be refused rather
    /// than come out as infinity.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1.2.3")]
    [InlineData("1,234.5")]
    [InlineData("1e3")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1" + "0000000000000000000000000000000000000000")]
    [InlineData("0x10")]
    public void Text_that_is_not_a_plain_finite_number_does_not_parse(string text) =>
        Assert.False(Descriptor.TryNumber(text, out _));

    [Fact]
    public void Scaled_and_integer_readers_fail_on_bad_values_and_defaults_apply_only_when_absent()
    {
        // Integer refuses 3.5 instead of rounding it. NumberOr falls back to 180 only for PosU,
        // which is absent; PosV is present, so its 90 wins.
        var d = new Descriptor("<Tra>x</Tra><li6>3</li6><li5>3.5</li5><PosV>90</PosV>");
        Assert.Throws<DescriptorException>(() => d.Number("<Tra>"));
        Assert.Equal(3, d.Integer("<li6>"));
        Assert.Throws<DescriptorException>(() => d.Integer("<li5>"));
        Assert.Equal(90f, d.NumberOr("<PosV>", 180f));
        Assert.Equal(180f, d.NumberOr("<PosU>", 180f));
    }

    /// <summary>
    /// Status ok selects the box; the other rows go online, into a folder named by the first four
    /// characters taken before escaping, so ab/cd?x=1 goes under ab%2Fc. Codes of one or two dots
    /// are escaped twice, to %252E, because URI handling would otherwise collapse them as path
    /// segments.
    /// </summary>
    [Theory]
    [InlineData("OMB-image-place", "", "", "https://creator.test", "https://creator.test/creator/data/OMB-/OMB-image-place")]
    [InlineData("ABCDEFG", "", "", "https://creator.test/", "https://creator.test/creator/data/ABCD/ABCDEFG")]
    [InlineData("ABCD", "off", "10.0.0.2", "https://creator.test", "https://creator.test/creator/data/ABCD/ABCD")]
    [InlineData("ABC", "ok", "192.168.1.10:8080", "https://creator.test", "http://192.168.1.10:8080/augmentation/ABC")]
    [InlineData("OMB-livre", "ok", "192.168.1.10:8080", "https://creator.test", "http://192.168.1.10:8080/augmentation/OMB-livre")]
    [InlineData("../../etc/passwd", "ok", "box", "", "http://box/augmentation/..%2F..%2Fetc%2Fpasswd")]
    [InlineData(".", "ok", "box", "", "http://box/augmentation/%252E")]
    [InlineData("..", "ok", "box", "", "http://box/augmentation/%252E%252E")]
    [InlineData("...", "ok", "box", "", "http://box/augmentation/...")]
    [InlineData("ab/cd?x=1", "", "", "https://c.test", "https://c.test/creator/data/ab%2Fc/ab%2Fcd%3Fx%3D1")]
    [InlineData("éàçü-1", "", "", "https://c.test", "https://c.test/creator/data/%C3%A9%C3%A0%C3%A7%C3%BC/%C3%A9%C3%A0%C3%A7%C3%BC-1")]
    public void Address_is_the_box_offline_or_the_data_folder_online_with_the_code_escaped(string code, string status, string ip, string server, string expected) =>
        Assert.Equal(expected, DescriptorAddress.For(code, status, ip, server));

    /// <summary>
    /// Three emoji are six UTF-16 units yet still count as too short, so the length is not measured
    /// by string.Length.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ABC")]
    [InlineData("😀😀😀")]
    public void Online_a_code_shorter_than_four_characters_has_no_address(string code) =>
        Assert.Null(DescriptorAddress.For(code, "", "", "https://creator.test"));

    [Theory]
    [InlineData(".")]
    [InlineData("..")]
    public async Task A_dot_code_asks_the_box_for_that_code_not_for_its_root(string code)
    {
        await using var box = await Ombrel.Box.BoxServer.StartAsync(new Ombrel.Box.BoxOptions { ContentFolder = Ombrel.Tests.Box.BoxFixture.RepositoryContent, Urls = "http://127.0.0.1:0" });
        using var http = new HttpClient();
        var address = DescriptorAddress.For(code, "ok", box.Address.Authority, "")!;
        using var response = await http.GetAsync(address);
        // The path is read after HttpClient has normalised the URI: two dots collapsed as a
        // segment would have lost the augmentation prefix. The Unknown code body shows that the
        // lookup itself answered.
        Assert.StartsWith("/augmentation/", response.RequestMessage!.RequestUri!.AbsolutePath, StringComparison.Ordinal);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, response.StatusCode);
        Assert.StartsWith("Unknown code", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_body_over_1_MB_is_refused_and_reads_as_no_tags()
    {
        var tags = "<texte>Bonjour</texte><PosX>1</PosX>";
        // The padding brings the total to exactly MaxLength, which is still accepted.
        var under = new Descriptor(tags + new string(' ', Descriptor.MaxLength - tags.Length));
        Assert.True(under.Has("<texte>"));
        Assert.False(under.Refused);

        // Here the 36 characters of tags push the text past the limit. The whole text is dropped
        // rather than cut, so even the tags at its start are gone.
        var over = new Descriptor(tags + new string(' ', Descriptor.MaxLength));
        Assert.True(over.Refused);
        Assert.False(over.Has("<texte>"));
        Assert.Equal("", over.Text);
    }
}
