/*
 * Checks the descriptors the running box serves for a code, at both of its paths, against the text
 * files in the content folder. Other tests follow the addresses inside a descriptor, compare its
 * tags with a list of known names, and try codes that must be refused. All share one box through
 * BoxFixture, so a code added by one test stays there for the later ones.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Ombrel.Tests.Box;

[Collection(BoxCollection.Name)]
public sealed partial class BoxDescriptorTests(BoxFixture box)
{
    [Theory]
    [MemberData(nameof(SampleCodes.Augmentations), MemberType = typeof(SampleCodes))]
    public async Task Sample_descriptor_is_served_at_both_paths_with_the_box_address(string code)
    {
        // The expected text comes from the repository's file, with "{box}" replaced in the same
        // way the box must do it, so the comparison covers the whole body.
        var expected = File.ReadAllText(Path.Combine(BoxFixture.RepositoryContent, "codes", code + ".txt"))
            .Replace("{box}", box.BaseAddress, StringComparison.Ordinal);

        // The folder in the second path is the first four characters of the code: "OMB-livre" is
        // asked for as "/creator/data/OMB-/OMB-livre".
        foreach (var path in new[] { "/augmentation/" + code, "/creator/data/" + code[..4] + "/" + code })
        {
            using var response = await box.Client.GetAsync(box.Url(path));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.StartsWith("text/plain", response.Content.Headers.ContentType?.ToString());
            Assert.Equal(expected, await response.Content.ReadAsStringAsync());
        }
    }

    [Theory]
    [MemberData(nameof(SampleCodes.Augmentations), MemberType = typeof(SampleCodes))]
    public async Task Every_address_in_a_sample_descriptor_is_served_by_the_box(string code)
    {
        var descriptor = await box.Client.GetStringAsync(box.Url("/augmentation/" + code));
        var addresses = AddressPattern().Matches(descriptor).Select(m => m.Value).ToList();
        foreach (var address in addresses)
        {
            // The prefix check comes first, so a descriptor pointing at another host fails before
            // any request is sent there.
            Assert.StartsWith(box.BaseAddress + "/media/", address);
            using var response = await box.Client.GetAsync(address);
            Assert.True(response.StatusCode == HttpStatusCode.OK, address + " answered " + response.StatusCode);
        }
    }

    [Theory]
    [MemberData(nameof(SampleCodes.Augmentations), MemberType = typeof(SampleCodes))]
    public void Sample_descriptor_uses_only_known_tags(string code)
    {
        var text = File.ReadAllText(Path.Combine(BoxFixture.RepositoryContent, "codes", code + ".txt"));
        // The text page's value is rich text with tags of its own.
        text = TextPageValue().Replace(text, "<texte></texte>");
        // Opening and closing tags give the same name, so a misspelt pair is listed twice in the
        // failure message.
        var unknown = TagPattern().Matches(text).Select(m => m.Groups["name"].Value).Where(name => !KnownTag().IsMatch(name)).ToList();
        Assert.Empty(unknown);
    }

    [Theory]
    [InlineData("OMB-models-3d", "<3Dseul>\n<3DD>{box}/media/models/maison/maison.obj</3DD>\n", "/media/models/maison/maison.mtl")]
    [InlineData("OMB-globe-mtl", "<3Dseul><mtl>\n<3DD>{box}/media/models/globe/globe.obj</3DD>\n", "/media/models/globe/globe.obj.mtl")]
    public async Task Model_library_and_textures_lie_beside_the_obj(string code, string descriptor, string libraryPath)
    {
        box.AddCode(code, descriptor);
        // The address is read back from the served descriptor rather than built here, so it
        // already holds the box's address in place of "{box}".
        var obj = Regex.Match(await box.Client.GetStringAsync(box.Url("/augmentation/" + code)), "<3DD>(.*)</3DD>").Groups[1].Value;
        Assert.StartsWith(box.BaseAddress, obj);
        Assert.NotEmpty(await box.Client.GetStringAsync(obj));

        var library = await box.Client.GetStringAsync(box.Url(libraryPath));
        // Keeps everything up to and including the last slash: an address ending in
        // "/maison/maison.obj" leaves one ending in "/maison/", against which the texture names
        // are resolved.
        var folder = obj[..(obj.LastIndexOf('/') + 1)];
        foreach (Match texture in Regex.Matches(library, @"^map_Kd (.+)$", RegexOptions.Multiline))
        {
            // In .NET "." also matches a carriage return, so with Windows line ends the captured
            // name would carry one; Trim removes it before the address is built.
            using var response = await box.Client.GetAsync(folder + texture.Groups[1].Value.Trim());
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        }
    }

    [Theory]
    [InlineData("/augmentation/NOPE-unknown")]
    [InlineData("/creator/data/NOPE/NOPE-unknown")]
    [InlineData("/creator/data/OMBX/OMB-livre")] // folder is not the first four characters
    [InlineData("/augmentation/OMB%20livre")]
    [InlineData("/augmentation/OMB-livre.txt")]
    [InlineData("/augmentation/.hidden")]
    public async Task Unknown_or_malformed_code_gets_a_plain_404_without_tags(string path)
    {
        using var response = await box.Client.GetAsync(box.Url(path));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        var body = await response.Content.ReadAsStringAsync();
        Assert.StartsWith("Unknown code", body);
        Assert.DoesNotContain("<", body);
    }

    [Fact]
    public async Task Added_code_is_served_at_once_and_short_codes_use_themselves_as_folder()
    {
        // The code has three characters, fewer than the four of a folder name, so the whole of
        // "ab1" serves as folder. The box is already running when the file is written, which shows
        // that no restart is needed.
        box.AddCode("ab1", "<ImageSeule><img>{box}/media/images/volcan.jpg</img>");
        Assert.Equal("<ImageSeule><img>" + box.BaseAddress + "/media/images/volcan.jpg</img>",
            await box.Client.GetStringAsync(box.Url("/creator/data/ab1/ab1")));
        Assert.Equal(HttpStatusCode.OK, (await box.Client.GetAsync(box.Url("/augmentation/ab1"))).StatusCode);
    }

    [Fact]
    public async Task Box_address_follows_the_host_the_client_used()
    {
        box.AddCode("OMB-host", "<img>{box}/media/x.png</img>");
        using var request = new HttpRequestMessage(HttpMethod.Get, box.Url("/augmentation/OMB-host"));
        // Only the header changes; the connection still goes to the box's loopback address. The
        // descriptor must therefore take its host from the request, as a device reaching the box
        // by its network address would need.
        request.Headers.Host = "192.168.1.10:" + box.Address.Port;
        using var response = await box.Client.SendAsync(request);
        Assert.Equal("<img>http://192.168.1.10:" + box.Address.Port + "/media/x.png</img>", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Each_request_is_logged_with_method_path_status_and_time()
    {
        await box.Client.GetAsync(box.Url("/augmentation/OMB-livre"));
        // The anchors make the pattern cover the whole line, so extra text after the time would
        // fail; the duration itself may be any whole number.
        Assert.Contains(box.Log, line => Regex.IsMatch(line, @"^GET /augmentation/OMB-livre 200 \d+ ms$"));
    }

    /// <summary>
    /// An address ends at the next "&lt;" or white space, which leaves the closing tag out of the
    /// match.
    /// </summary>
    [GeneratedRegex(@"http://[^<\s]+")]
    private static partial Regex AddressPattern();

    /// <summary>
    /// Singleline lets the value span several lines, and the lazy ".*?" stops at the first closing
    /// tag, so text between two such values is still checked.
    /// </summary>
    [GeneratedRegex(@"<texte>.*?</texte>", RegexOptions.Singleline)]
    private static partial Regex TextPageValue();

    /// <summary>
    /// Matches bare tags, opening or closing, made of letters and digits alone; a tag with
    /// attributes or a space is not picked up.
    /// </summary>
    [GeneratedRegex(@"</?(?<name>[A-Za-z0-9]+)>")]
    private static partial Regex TagPattern();

    /// <summary>
    /// The match is case-sensitive and covers the whole name. For the answers, "rep3" and "rep62"
    /// are accepted, while "rep7" and "rep65" are not.
    /// </summary>
    [GeneratedRegex(@"^(PosX|PosY|PosZ|PosC|PosU|PosV|PosW|Tra|rat|ImageSeule|ImageEtQCM|ImageEtSon|ImageEtQCMEtSon|LivreSeul|texte|Videoseule|3Dseul|VR1|VR2|spe|dic|img|son|vid|3DD|mtl|3RX|3RY|3RZ|3PX|3PY|3PZ|sca|LEF|question[1-6]?|rep[1-4]|rep[1-6][1-4]|bonnerep[1-6]?|li[1-6]|so[1-5]|lan|spd|cod|tit|stit|red|gre|blu)$")]
    private static partial Regex KnownTag();
}
