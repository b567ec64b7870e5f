/*
 * Drives the app in offline mode against the box that BoxFixture runs, and checks both ends: the
 * address the app builds and what the box answers or stores. OfflineApp writes the mode and the
 * address into the preferences, Request builds the address for one kind of request from them, and
 * Fetch runs the app until the download is done. Other tests enter offline mode by scanning the
 * box's code instead, from a file that plays the camera. The tests share the fixture's box, its
 * scratch folder and its stored uploads.
 */
using System.Text;
using System.Text.RegularExpressions;
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Box.Http;
using Ombrel.Offline;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Net;
using Ombrel.Race;
using Ombrel.Results;
using Ombrel.Tests.Augmentation;
using Ombrel.Tests.Box;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Offline;

/// <summary>Every kind of request that offline mode sends to the box, against a real box on another port.</summary>
[Collection(BoxCollection.Name)]
public sealed partial class OfflineRequestsTests(BoxFixture box)
{
    /// <summary>
    /// These names must match the arms of Request. A name it has no arm for falls to its last arm
    /// and is tested as an export.
    /// </summary>
    public static TheoryData<string> Kinds() => ["descriptor", "race check", "race upload", "export"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_request_kind_reaches_the_box_at_its_path(string kind)
    {
        var app = OfflineApp(box.Address.Authority);
        var (address, expected) = Request(app, kind);
        Assert.StartsWith("http://" + box.Address.Authority + "/", address, StringComparison.Ordinal);

        var download = Fetch(app, address);

        Assert.Equal("", download.Error);
        Assert.Contains(expected, download.Text, StringComparison.Ordinal);
        // The upload is judged by what the box stored: race, team and scores must come back out of
        // the encoded query, with "1;0;" being the second field of the payload.
        if (kind == "race upload")
        {
            Assert.Equal("1;0;", box.Server.RaceUploads.Latest("offline-race", "Les Lynx")?.Scores);
        }
    }

    /// <summary>
    /// Several entries hold the box's own authority with a scheme, a path or a trailing space
    /// added, so naming a reachable host is not enough to pass as an address.
    /// </summary>
    public static TheoryData<string> BadAddresses() =>
    [
        "",
        "http://{box}",
        "{box}/autre-chemin",
        "{box} ",
        "127.0.0 .1",
        "::1",
        new string('b', 500),
    ];

    [Theory]
    [MemberData(nameof(BadAddresses))]
    public void A_request_to_an_address_that_forms_no_valid_URL_fails_as_one_to_a_dead_server(string typed)
    {
        // The theory data is static and can't see the fixture, whose address is known when the
        // test runs, so the {box} mark is filled in here.
        typed = typed.Replace("{box}", box.Address.Authority, StringComparison.Ordinal);
        var app = OfflineApp(typed);
        // Confirms the premise first: the app's own check must object to the address before its
        // requests are expected to fail.
        Assert.NotEqual(BoxAddressProblem.None, OfflineBox.Check(typed));

        foreach (var kind in Kinds())
        {
            var download = Fetch(app, Request(app, kind).Address);
            Assert.NotEqual("", download.Error);
        }

        // The failure has to come back through Download.Error; an exception while building or
        // sending the request would show up as an engine fault.
        Assert.Empty(app.Engine.Faults);
    }

    [Fact]
    public void Scanning_the_boxs_own_code_switches_a_device_to_offline_mode_on_that_box()
    {
        var picture = Path.Combine(box.Scratch, "box-code.png");
        File.WriteAllBytes(picture, BoxCode.Png(box.Address.Authority));
        var app = new TestApp("HelloARQRCode", camera: () => CameraSourceFactory.Create("file:" + picture, inline: true));

        app.RunUntil(() => OfflineBox.IsOn(app.Prefs), "offline mode on");
        Assert.Equal(box.Address.Authority, app.Prefs.GetString(PrefKeys.TarnelIP));
        app.Host.RunFrames(10);
        // The box's code is a setting for the device, so its text must not stay behind as the last
        // scanned code.
        Assert.DoesNotContain(OfflineBox.CodePrefix, app.Prefs.GetString(PrefKeys.QRCodeText), StringComparison.Ordinal);
        Assert.NotNull(app.Host.Pictures.FirstOrDefault(p => p.Name == "offlinefond"));
    }

    [Fact]
    public void After_the_boxs_code_the_next_code_loads_from_the_box_and_not_from_the_server()
    {
        // The session gets a server address other than the box's, so the logged address below
        // tells which of the two was asked.
        var s = new ScanSession(box, server: "http://127.0.0.1:9");
        s.Publish(BoxCode.Text(box.Address.Authority));
        // Frames must run between the two codes, so that the switch to offline mode is in force
        // when the next code is scanned.
        s.App.Host.RunFrames(2);

        s.Scan("OMB-texte", () => s.Trigger == LoadState.FlatReady);
        Assert.Contains("adresse : http://" + box.Address.Authority + "/augmentation/OMB-texte", s.Lines);
    }

    [Fact]
    public async Task The_home_page_shows_each_network_address_with_a_code_that_switches_a_device_to_it()
    {
        var html = await box.Client.GetStringAsync(box.Url("/"));
        var addresses = box.Server.NetworkAddresses;
        // A loopback address would lead a scanning device back to itself and not to the box.
        Assert.DoesNotContain(addresses, a => a.StartsWith("127.", StringComparison.Ordinal));
        Assert.Contains("--urls http://0.0.0.0:8080", html, StringComparison.Ordinal);

        // Matches come in page order, and the first image is later compared with addresses[0], so
        // the page must show its codes in the order of NetworkAddresses.
        var images = DataPng().Matches(html).Select(m => Convert.FromBase64String(m.Groups[1].Value)).ToList();
        Assert.Equal(addresses.Count, images.Count);
        foreach (var address in addresses)
        {
            Assert.Contains("alt=\"" + OfflineBox.CodePrefix + address + "\"", html, StringComparison.Ordinal);
            Assert.Contains(">" + address + "</figcaption>", html, StringComparison.Ordinal);
        }

        // A machine without a network has no code to scan, and images[0] would throw; the page's
        // message is the last thing to check there.
        if (addresses.Count == 0)
        {
            Assert.Contains("No network address found", html, StringComparison.Ordinal);
            return;
        }

        // The first code, scanned from the page by the app's own camera and decoder.
        var picture = Path.Combine(box.Scratch, "home-code.png");
        await File.WriteAllBytesAsync(picture, images[0]);
        var app = new TestApp("HelloARQRCode", camera: () => CameraSourceFactory.Create("file:" + picture, inline: true));
        app.RunUntil(() => OfflineBox.IsOn(app.Prefs), "offline mode on");
        Assert.Equal(addresses[0], app.Prefs.GetString(PrefKeys.TarnelIP));
    }

    [Fact]
    public void The_box_and_the_app_agree_on_the_codes_prefix() => Assert.Equal(OfflineBox.CodePrefix, BoxCode.Prefix);

    /// <summary>
    /// The typed text goes into the preferences unchecked, which lets the malformed addresses reach
    /// the code that builds requests.
    /// </summary>
    private static TestApp OfflineApp(string typed)
    {
        var app = TestApp.Stage();
        app.Prefs.SetString(PrefKeys.TarnelStatus, OfflineBox.On);
        app.Prefs.SetString(PrefKeys.TarnelIP, typed);
        return app;
    }

    /// <summary>The address each kind of request is sent to in offline mode, and a piece of the box's answer.</summary>
    private static (string Address, string Expected) Request(TestApp app, string kind)
    {
        var prefs = app.Prefs;
        // Each arm pairs an address with a fragment of the answer: "<" for markup, "%PDF" for the
        // signature that opens a PDF. The descriptor alone is also given a server address, which
        // must lose to the box's.
        return kind switch
        {
            "descriptor" => (DescriptorAddress.For("OMB-texte", prefs.GetString(PrefKeys.TarnelStatus), prefs.GetString(PrefKeys.TarnelIP), "http://127.0.0.1:9")!, "<"),
            "race check" => (OfflineBox.Address(prefs, Course.BoxCheckPath), "<"),
            "race upload" => (OfflineBox.Address(prefs, Course.BoxUploadPath + "?qrcode=" + Uri.EscapeDataString(B64("offline-race|1;0;|B;C;|700|Les Lynx|7;9;|Sciences C2")) + "&id=offline-race&equipe=" + Uri.EscapeDataString(B64("Les Lynx"))), ""),
            _ => (ExportAddress.For(prefs, app.Settings, "!-!-R|1;0;|B;C;|700|Les Lynx|7;9;|Sciences C2"), "%PDF"),
        };
    }

    private static Download Fetch(TestApp app, string address)
    {
        // Get may return while the transfer is still running. Error and Text are meant to be read
        // after IsDone, so the app runs until then.
        var download = app.Engine.Http.Get(address);
        app.RunUntil(() => download.IsDone, "the request to " + address, 30);
        return download;
    }

    /// <summary>
    /// UTF-8 keeps accents intact. Base64 can contain "+", "/" and "=", so callers still escape the
    /// result before putting it in a query, where a bare "+" may be read as a space.
    /// </summary>
    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    [GeneratedRegex("src=\"data:image/png;base64,([A-Za-z0-9+/=]+)\"")]
    private static partial Regex DataPng();
}
