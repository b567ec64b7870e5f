namespace Ombrel.Platform.Desktop.Window;

/// <summary>
/// Draws a YUYV camera picture uploaded as it came: each RGBA texel holds two pixels (Y0, U, Y1, V). The luminance
/// is interpolated between the four nearest pixels, the chroma taken from the nearest pair, then BT.601
/// limited range to RGB.
/// </summary>
internal static class YuyvShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 pictureSize;
        out vec4 finalColor;

        vec4 pairAt(ivec2 p)
        {
            return texelFetch(texture0, ivec2(p.x / 2, p.y), 0);
        }

        float lumaAt(ivec2 p)
        {
            p = clamp(p, ivec2(0), ivec2(pictureSize) - 1);
            vec4 pair = pairAt(p);
            return (p.x % 2 == 0) ? pair.r : pair.b;
        }

        void main()
        {
            vec2 at = fragTexCoord * pictureSize - 0.5;
            ivec2 p = ivec2(floor(at));
            vec2 f = at - floor(at);
            float y = mix(mix(lumaAt(p), lumaAt(p + ivec2(1, 0)), f.x),
                          mix(lumaAt(p + ivec2(0, 1)), lumaAt(p + ivec2(1, 1)), f.x), f.y);
            vec4 pair = pairAt(clamp(ivec2(at + 0.5), ivec2(0), ivec2(pictureSize) - 1));
            float c = 1.164 * (y - 16.0 / 255.0);
            float u = pair.g - 0.5;
            float v = pair.a - 0.5;
            vec3 rgb = vec3(c + 1.596 * v, c - 0.391 * u - 0.813 * v, c + 2.018 * u);
            finalColor = vec4(clamp(rgb, 0.0, 1.0), 1.0) * colDiffuse * fragColor;
        }
        """;
}
