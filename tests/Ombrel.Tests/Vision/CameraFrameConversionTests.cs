/*
 * Checks the two routes a camera frame takes: to the code decoder as a byte buffer, and to the
 * screen as a texture. The decoder gets the grey plane of a YUYV frame and the unchanged bytes of
 * the other layouts, in a scratch buffer where one is needed and fits. The background hands the
 * frame's bytes to one reused texture and names their layout, except for a YUYV frame of odd
 * width, which it turns to grey.
 */
using Ombrel.Platform.Resources;
using Ombrel.Platform.Vision;

namespace Ombrel.Tests.Vision;

public sealed class CameraFrameConversionTests
{
    [Fact]
    public void Yuyv_goes_to_the_decoder_as_its_grey_plane()
    {
        // Two pixels: Y0 = 16 (black), Y1 = 235 (white), neutral chroma.
        var frame = new CameraFrame([16, 128, 235, 128], 2, 1, CameraPixelFormat.Yuyv, 1);

        // YUYV stores Y0 U Y1 V, so the grey plane is every other byte from the first: 16 and 235.
        Assert.Equal([16, 235], CameraFrameConversion.ToDecoderBuffer(frame));
    }

    [Theory]
    [InlineData(CameraPixelFormat.Grey8, 4, TextureLayout.Grey8)]
    [InlineData(CameraPixelFormat.Rgb24, 4, TextureLayout.Rgb8)]
    [InlineData(CameraPixelFormat.Rgba32, 4, TextureLayout.Rgba8)]
    [InlineData(CameraPixelFormat.Yuyv, 4, TextureLayout.Yuyv)]
    public void The_background_shows_the_frame_s_own_bytes_in_its_own_layout(CameraPixelFormat format, int width, TextureLayout layout)
    {
        // The length follows the layout: a 4 by 2 frame has 8 bytes in Grey8 and 24 in Rgb24.
        var pixels = Enumerable.Range(0, width * 2 * CameraFrame.BytesPerPixelOf(format)).Select(i => (byte)i).ToArray();
        var background = new CameraBackground();

        background.Show(new CameraFrame(pixels, width, 2, format, 1));

        // The very same array is expected, not an equal one: the background must not copy or
        // convert the pixels.
        Assert.Same(pixels, background.Texture!.Pixels);
        Assert.Equal((layout, width, 2), (background.Texture.Layout, background.Texture.Width, background.Texture.Height));
    }

    [Fact]
    public void An_odd_width_yuyv_frame_is_shown_as_its_grey_plane()
    {
        var background = new CameraBackground();

        // YUYV shares its chroma between two pixels, so with a width of 3 the last pixel has no
        // partner and its group is incomplete. Its luma, 90, is still usable.
        background.Show(new CameraFrame([16, 128, 235, 128, 90, 128], 3, 1, CameraPixelFormat.Yuyv, 1));

        Assert.Equal(TextureLayout.Grey8, background.Texture!.Layout);
        Assert.Equal([16, 235, 90], background.Texture.Pixels);
    }

    [Fact]
    public void The_background_reuses_one_texture_and_bumps_its_version()
    {
        var background = new CameraBackground();
        background.Show(new CameraFrame([10, 20, 30, 40, 50, 60], 2, 1, CameraPixelFormat.Rgb24, 1));
        var texture = background.Texture;
        // The version is read before the second Show, because the same texture object is changed
        // in place and its old number would be lost.
        var version = texture!.Version;

        background.Show(new CameraFrame([1, 2], 2, 1, CameraPixelFormat.Grey8, 2));

        Assert.Same(texture, background.Texture);
        // With the object unchanged, the higher version is what tells a holder of the texture that
        // its pixels are new.
        Assert.True(texture.Version > version);
        Assert.Equal(TextureLayout.Grey8, texture.Layout);
        Assert.Null(texture.Rgba);
    }

    [Fact]
    public void The_decoder_reads_a_frame_s_own_buffer_and_lays_out_the_others_in_the_scratch_buffer_it_is_given()
    {
        byte[] pixels = [1, 2, 3, 4, 5, 6, 7, 8];
        // The RGBA frame fills its array exactly, 2 x 4 = 8 bytes, so that array is returned and
        // the scratch buffer is passed over although it has the right size.
        Assert.Same(pixels, CameraFrameConversion.ToDecoderBuffer(new CameraFrame(pixels, 2, 1, CameraPixelFormat.Rgba32, 1), new byte[8]));

        // A buffer longer than the frame is cut to it: the decoder tells the layout from the length.
        var scratch = new byte[6];
        // Two RGB pixels need 6 bytes but the array holds 8, so the first 6 are copied into the
        // scratch buffer, whose length matches.
        var cut = CameraFrameConversion.ToDecoderBuffer(new CameraFrame(pixels, 2, 1, CameraPixelFormat.Rgb24, 2), scratch);
        Assert.Same(scratch, cut);
        Assert.Equal([1, 2, 3, 4, 5, 6], cut);

        var yuyv = new CameraFrame([16, 128, 235, 128], 2, 1, CameraPixelFormat.Yuyv, 3);
        var grey = new byte[2];
        Assert.Same(grey, CameraFrameConversion.ToDecoderBuffer(yuyv, grey));
        Assert.Equal([16, 235], grey);
        Assert.Equal([16, 235], CameraFrameConversion.ToDecoderBuffer(yuyv, scratch)); // of another size: a new one
        // The scratch buffer still holds the earlier pixels, so a buffer of the wrong size is left
        // untouched rather than partly overwritten.
        Assert.Equal([1, 2, 3, 4, 5, 6], scratch);
    }
}
