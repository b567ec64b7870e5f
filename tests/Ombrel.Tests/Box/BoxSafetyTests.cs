using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ombrel.Tests.Box;

[Collection(BoxCollection.Name)]
public sealed class BoxSafetyTests : IClassFixture<BoxSafetyTests.Links>
{
    private const string Secret = "TOP-SECRET-OUTSIDE-THE-BOX";
    private readonly BoxFixture box;

    public BoxSafetyTests(BoxFixture box, Links links)
    {
        this.box = box;
        links.Create(box);
    }

    /// <summary>A secret file beside the content folder, and links that point out of it and inside it.</summary>
    public sealed class Links : IDisposable
    {
        private bool created;

        public void Create(BoxFixture box)
        {
            if (created)
            {
                return;
            }

            created = true;
            File.WriteAllText(Path.Combine(box.OutsideFolder, "secret.txt"), Secret);
            File.WriteAllText(Path.Combine(box.Scratch, "secret.txt"), Secret);
            var media = Path.Combine(box.ContentFolder, "media");
            File.CreateSymbolicLink(Path.Combine(media, "file-out.txt"), Path.Combine(box.OutsideFolder, "secret.txt"));
            Directory.CreateSymbolicLink(Path.Combine(media, "dir-out"), box.OutsideFolder);
            Directory.CreateSymbolicLink(Path.Combine(media, "dir-up"), "../..");
            File.CreateSymbolicLink(Path.Combine(box.ContentFolder, "codes", "OMB-link.txt"), Path.Combine(box.OutsideFolder, "secret.txt"));
            File.CreateSymbolicLink(Path.Combine(media, "inside.mp3"), Path.Combine(media, "sounds", "test.mp3"));
            Directory.CreateSymbolicLink(Path.Combine(media, "dir-in"), "sounds");
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(media, "pipe.mp3")))
            {
                mkfifo.WaitForExit();
            }

            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(Path.Combine(media, "socket.mp3")));
            File.CreateSymbolicLink(Path.Combine(media, "link-to-pipe.mp3"), "pipe.mp3");
        }

        private Socket? socket;

        public void Dispose() => socket?.Dispose();
    }

    [Theory]
    [InlineData("/media/pipe.mp3")]
    [InlineData("/media/socket.mp3")]
    [InlineData("/media/link-to-pipe.mp3")]
    public async Task A_fifo_or_a_socket_in_the_folder_is_no_file_and_gets_404_at_once(string path)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        using var response = await box.Client.GetAsync(box.Url(path), timeout.Token);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [InlineData("get")]
    [InlineData("Get")]
    [InlineData("head")]
    public async Task Methods_are_case_sensitive(string method)
    {
        var (status, _) = await RawHttp.GetAsync(box.Address, "/media/sounds/test.mp3", method);
        Assert.Equal(405, status);
    }

    [Theory]
    [InlineData("items=0-10", HttpStatusCode.OK)]
    [InlineData("pages=1-2", HttpStatusCode.OK)]
    [InlineData("bytes=0-10", HttpStatusCode.PartialContent)]
    [InlineData("Bytes=0-10", HttpStatusCode.PartialContent)]
    public async Task Only_byte_ranges_are_honoured(string range, HttpStatusCode expected)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, box.Url("/media/sounds/test.mp3"));
        request.Headers.TryAddWithoutValidation("Range", range);
        using var response = await box.Client.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        var length = new FileInfo(Path.Combine(box.ContentFolder, "media", "sounds", "test.mp3")).Length;
        Assert.Equal(expected == HttpStatusCode.OK ? length : 11, (await response.Content.ReadAsByteArrayAsync()).Length);
    }

    [Theory]
    [InlineData("/media/../outside/secret.txt")]
    [InlineData("/media/../../secret.txt")]
    [InlineData("/media/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/media/%2e%2e%2f%2e%2e%2fsecret.txt")]
    [InlineData("/media/..%2f..%2fsecret.txt")]
    [InlineData("/media/..%5c..%5csecret.txt")]
    [InlineData("/media//etc/passwd")]
    [InlineData("/media/%2fetc%2fpasswd")]
    [InlineData("/media/C:%5cWindows%5cwin.ini")]
    [InlineData("/media/file-out.txt")]
    [InlineData("/media/dir-out/secret.txt")]
    [InlineData("/media/dir-up/secret.txt")]
    [InlineData("/media/dir-up/outside/secret.txt")]
    [InlineData("/augmentation/OMB-link")]
    [InlineData("/augmentation/..%2f..%2fsecret")]
    [InlineData("/creator/data/..%2f/..%2f..%2fsecret")]
    [InlineData("/sheet/../../secret.txt")]
    [InlineData("/media/sounds/test.mp3%00.txt")]
    public async Task Path_that_leaves_the_content_folder_gets_404_and_reads_nothing(string target)
    {
        var (status, body) = await RawHttp.GetAsync(box.Address, target);
        Assert.True(status is 404 or 400, target + " answered " + status);
        Assert.DoesNotContain(Secret, body);
        Assert.DoesNotContain("root:", body);
    }

    [Theory]
    [InlineData("/media/inside.mp3")]
    [InlineData("/media/dir-in/test.mp3")]
    public async Task Link_that_stays_inside_the_folder_is_served(string path)
    {
        using var response = await box.Client.GetAsync(box.Url(path));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("PATCH")]
    [InlineData("OPTIONS")]
    public async Task Other_methods_than_get_and_head_get_405(string method)
    {
        foreach (var path in new[] { "/augmentation/OMB-livre", "/jeudonneslive/jeu.php", "/media/sounds/test.mp3", "/" })
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), box.Url(path));
            using var response = await box.Client.SendAsync(request);
            Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
            Assert.Equal("GET, HEAD", response.Content.Headers.Allow.Count > 0 ? string.Join(", ", response.Content.Headers.Allow) : "");
        }
    }

    [Fact]
    public async Task Oversized_query_gets_414()
    {
        using var response = await box.Client.GetAsync(box.Url("/augmentation/OMB-livre?x=" + new string('a', 70_000)));
        Assert.Equal(HttpStatusCode.RequestUriTooLong, response.StatusCode);
    }

    [Fact]
    public async Task Request_with_a_body_gets_413()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, box.Url("/augmentation/OMB-livre"))
        {
            Content = new StringContent("payload", Encoding.UTF8),
        };
        using var response = await box.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }
}
