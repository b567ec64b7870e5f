using Ombrel.Platform.Vision;

namespace Ombrel.Tests.Vision;

public sealed class CameraFrameConversionTests
{
    [Fact]
    public void Yuyv_goes_to_the_decoder_as_its_grey_plane_and_to_the_screen_as_colour()
    {
        // Two pixels: Y0 = 16 (black), Y1 = 235 (white), neutral chroma.
        var frame = new CameraFrame([16, 128, 235, 128], 2, 1, CameraPixelFormat.Yuyv, 1);

        Assert.Equal([16, 235], CameraFrameConversion.ToDecoderBuffer(frame));

        var background = new CameraBackground();
        background.Show(frame);
        Assert.Equal([0, 0, 0, 255, 255, 255, 255, 255], background.Texture!.Rgba);
    }

    [Fact]
    public void The_background_reuses_one_texture_and_bumps_its_version()
    {
        var background = new CameraBackground();
        background.Show(new CameraFrame([10, 20, 30, 40, 50, 60], 2, 1, CameraPixelFormat.Rgb24, 1));
        var texture = background.Texture;
        var version = texture!.Version;

        background.Show(new CameraFrame([1, 2], 2, 1, CameraPixelFormat.Grey8, 2));

        Assert.Same(texture, background.Texture);
        Assert.True(texture.Version > version);
        Assert.Equal([1, 1, 1, 255, 2, 2, 2, 255], texture.Rgba);
    }

    [Fact]
    public void The_decoder_copy_is_a_fresh_array_of_the_frame_s_own_bytes()
    {
        byte[] pixels = [1, 2, 3, 4, 5, 6, 7, 8];
        var frame = new CameraFrame(pixels, 2, 1, CameraPixelFormat.Rgba32, 1);

        var copy = CameraFrameConversion.ToDecoderBuffer(frame);

        Assert.Equal(pixels, copy);
        Assert.NotSame(pixels, copy);
    }
}
