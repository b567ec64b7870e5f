/*
 * Fetches files from the running box over HTTP and compares them with the same files in the
 * fixture's content folder. Besides whole files and their types, the tests cover byte ranges, HEAD
 * requests and the answer for a path that names no file. The expected bytes and lengths are read
 * from disk, so a sample file can be replaced without changing most of these tests.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Ombrel.Tests.Box;

[Collection(BoxCollection.Name)]
public sealed class BoxMediaTests(BoxFixture box)
{
    [Theory]
    [InlineData("/media/images/volcan.jpg", "image/jpeg")]
    [InlineData("/media/models/caisse/caisse.png", "image/png")]
    [InlineData("/media/sounds/merle.mp3", "audio/mpeg")]
    [InlineData("/media/sounds/test.mp3", "audio/mpeg")]
    [InlineData("/media/videos/ombrel-demo.mp4", "video/mp4")]
    [InlineData("/media/models/caisse/caisse.obj", "model/obj")]
    [InlineData("/media/models/globe/globe.obj.mtl", "model/mtl")]
    [InlineData("/ombrel/creator/blanc.jpg", "image/jpeg")]
    [InlineData("/downloads/Ombrel.pdf", "application/pdf")]
    [InlineData("/sheet/sheet.pdf", "application/pdf")]
    [InlineData("/sheet/sheet.png", "image/png")]
    public async Task File_is_served_whole_with_its_content_type(string path, string type)
    {
        using var response = await box.Client.GetAsync(box.Url(path));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        var served = await response.Content.ReadAsByteArrayAsync();
        // The creator path is an alias for a file in media/images; the other paths match the
        // folder layout. Their leading slash has to go, because Path.Combine would take a rooted
        // second part and drop the content folder.
        var relative = path switch
        {
            "/ombrel/creator/blanc.jpg" => "media/images/blanc.jpg",
            _ => path.TrimStart('/'),
        };
        Assert.Equal(File.ReadAllBytes(Path.Combine(box.ContentFolder, relative)), served);
    }

    [Fact]
    public async Task Guide_is_a_real_pdf()
    {
        var bytes = await box.Client.GetByteArrayAsync(box.Url("/downloads/Ombrel.pdf"));
        // A PDF starts with these five bytes. Together with the size check below, this rules out
        // an empty or placeholder file.
        Assert.Equal("%PDF-"u8.ToArray(), bytes[..5]);
        Assert.True(bytes.Length > 5_000);
    }

    [Fact]
    public async Task Video_answers_a_range_request_with_exactly_those_bytes()
    {
        var file = File.ReadAllBytes(Path.Combine(box.ContentFolder, "media", "videos", "ombrel-demo.mp4"));
        using var request = new HttpRequestMessage(HttpMethod.Get, box.Url("/media/videos/ombrel-demo.mp4"));
        // Both ends of an HTTP range are inclusive, so this asks for 1000 bytes.
        request.Headers.Range = new RangeHeaderValue(1000, 1999);
        using var response = await box.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal("bytes", response.Headers.AcceptRanges.Single());
        Assert.Equal(new ContentRangeHeaderValue(1000, 1999, file.Length), response.Content.Headers.ContentRange);
        // The end of a C# range is exclusive, hence 2000 for a last byte at 1999. The video must
        // hold at least 2000 bytes, or the slice throws.
        Assert.Equal(file[1000..2000], await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Range_past_the_end_is_refused()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, box.Url("/media/sounds/test.mp3"));
        // An open-ended range from byte 50,000,000 relies on the sound file being shorter than
        // that; if it were longer, the box would have bytes to send.
        request.Headers.Range = new RangeHeaderValue(50_000_000, null);
        using var response = await box.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
    }

    [Fact]
    public async Task Head_gives_the_headers_without_a_body()
    {
        using var response = await box.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, box.Url("/media/sounds/merle.mp3")));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The length header must give the size of the real file although no body follows.
        Assert.Equal(new FileInfo(Path.Combine(box.ContentFolder, "media", "sounds", "merle.mp3")).Length, response.Content.Headers.ContentLength);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("/media/images/none.jpg")]
    [InlineData("/media/images")]
    [InlineData("/media/")]
    [InlineData("/nothing/here")]
    public async Task Missing_file_or_folder_gets_404(string path)
    {
        using var response = await box.Client.GetAsync(box.Url(path));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal("Not found\n", await response.Content.ReadAsStringAsync());
    }
}
