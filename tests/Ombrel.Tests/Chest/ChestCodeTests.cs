/*
 * Pins how ChestCode.Decode splits a code into answer and feedback, which error it gives when it
 * cannot, and which feedbacks IsWebAddress takes for a page. ChestCodes builds the inputs: Make
 * escapes both parts, while Raw encodes a text as it stands and so can carry malformed ones.
 * Decode returns a pair: a chest with the error None, or null with the reason.
 */
using Ombrel.Chest;

namespace Ombrel.Tests.Chest;

public class ChestCodeTests
{
    /// <summary>
    /// Only the first bar separates, so "a|b|c||d" gives "a" and "b|c||d". A plus sign becomes a
    /// space while %2B becomes a plus, and either part may be empty.
    /// </summary>
    public static TheoryData<string, string, string> Readable() => new()
    {
        { ChestCodes.Raw("volcan|Bravo"), "volcan", "Bravo" },
        { ChestCodes.Raw("Marie+Curie|Le+radium+%21"), "Marie Curie", "Le radium !" },
        { ChestCodes.Raw("%C3%A9l%C3%A9phant|%C2%AB+bien+%C2%BB"), "éléphant", "« bien »" },
        { ChestCodes.Raw("a|b|c||d"), "a", "b|c||d" },
        { ChestCodes.Raw("|tout est accepté"), "", "tout est accepté" },
        { ChestCodes.Raw("réponse|déjà décodé"), "réponse", "déjà décodé" },
        { ChestCodes.Raw("x|"), "x", "" },
        { ChestCodes.Raw("%F0%9F%A6%8A|%2B1"), "🦊", "+1" },
        { ChestCodes.Make("l’eau", "https://example.org/a?b=1&c=2"), "l’eau", "https://example.org/a?b=1&c=2" },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Decodes_answer_and_feedback(string code, string answer, string feedback)
    {
        var (decoded, error) = ChestCode.Decode(code);

        Assert.Equal(ChestCodeError.None, error);
        Assert.Equal(new ChestCode(answer, feedback), decoded);
    }

    /// <summary>
    /// The bytes FF FE 7C 41 are sound Base64 and even hold a bar (7C), but they are not UTF-8,
    /// which is reported as NotBase64 too. %E9 is a Latin-1 é; followed by "t" it is no valid
    /// UTF-8, hence BadEscapes.
    /// </summary>
    public static TheoryData<string, ChestCodeError> Unreadable() => new()
    {
        { "", ChestCodeError.Empty },
        { "Q", ChestCodeError.Empty },
        { "Q01", ChestCodeError.Empty },
        { "Q01not base64!", ChestCodeError.NotBase64 },
        { "Q01" + Convert.ToBase64String([0xFF, 0xFE, 0x7C, 0x41]), ChestCodeError.NotBase64 },
        { ChestCodes.Raw("pas de barre"), ChestCodeError.NoSeparator },
        { ChestCodes.Raw("%zz|ok"), ChestCodeError.BadEscapes },
        { ChestCodes.Raw("ok|100%"), ChestCodeError.BadEscapes },
        { ChestCodes.Raw("ok|%E9t%E9"), ChestCodeError.BadEscapes },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Tells_why_a_code_cannot_be_played(string code, ChestCodeError expected)
    {
        var (decoded, error) = ChestCode.Decode(code);

        Assert.Null(decoded);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Ten_kilobytes_of_feedback_decode_whole()
    {
        // The phrase has 16 characters, so 640 of them make 10,240; the last space must survive as
        // well.
        var feedback = string.Concat(Enumerable.Repeat("Bravo, à vous ! ", 640));
        var (decoded, _) = ChestCode.Decode(ChestCodes.Make("x", feedback));

        Assert.Equal(feedback, decoded?.Feedback);
    }

    /// <summary>
    /// Spaces around an address are accepted, but the address must be the whole text, and its
    /// scheme in lower case.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/tresor", true)]
    [InlineData("  http://192.168.1.20/page  ", true)]
    [InlineData("javascript:alert('http')", false)]
    [InlineData("file:///home/http/secret", false)]
    [InlineData("Bravo ! Voir http://example.org", false)]
    [InlineData("HTTPS://EXAMPLE.ORG", false)]
    [InlineData("Bravo !", false)]
    public void Only_an_http_or_https_address_is_a_web_page(string feedback, bool web) =>
        Assert.Equal(web, ChestCode.IsWebAddress(feedback));
}
