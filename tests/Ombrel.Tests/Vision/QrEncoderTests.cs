/*
 * Checks the QR encoder from both ends: the text must survive grey conversion and a reading by
 * ZXing, and the dark and light pixels must fall where the module grid puts them, in the raw
 * texture and in the PNG alike.
 */
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Vision;
using OpenCvSharp;

namespace Ombrel.Tests.Vision;

public sealed class QrEncoderTests
{
    [Theory]
    [InlineData("R|1;0;2;|B;C;paris;|700|Lynx|12;7;30;|C2")]
    [InlineData("Équipe été")]             // fits ISO-8859-1
    [InlineData("Prix : 5 €, l’équipe")]  // needs UTF-8
    [InlineData("Bravo 🎉")]
    public void Round_trips_through_the_decoder(string text)
    {
        var picture = new QrEncoder().Encode(text);
        var tex = picture.Texture;
        var grey = new byte[tex.Width * tex.Height];
        Luminance.FromBuffer(tex.Rgba, tex.Width, tex.Height, 4, grey);

        Assert.Equal(text, new ZxingQrReader().Decode(grey, tex.Width, tex.Height)?.Text);
    }

    [Fact]
    public void Draws_twenty_pixels_a_module_with_a_four_module_border_and_a_matching_png()
    {
        var picture = new QrEncoder().Encode("Lynx");
        var tex = picture.Texture;

        // 21 modules plus a border of 4 on either side make 29, and 29 × 20 gives 580 pixels.
        Assert.Equal((21 + 8) * 20, tex.Width); // version 1 at level L
        Assert.Equal(tex.Width, tex.Height);
        Assert.All(Enumerable.Range(0, 80), i => Assert.Equal(255, tex.Rgba![i * 4])); // the border's top rows
        // The border is 4 × 20 = 80 pixels, so (80, 80) is the first dark pixel; × 4 steps over
        // RGBA bytes.
        Assert.Equal(0, tex.Rgba![((80 * tex.Width) + 80) * 4]);                     // the top-left finder

        using var png = Cv2.ImDecode(picture.Png, ImreadModes.Grayscale);
        Assert.Equal(tex.Width, png.Width);
        Assert.Equal(0, png.At<byte>(80, 80));
        Assert.Equal(255, png.At<byte>(10, 10));
    }
}
