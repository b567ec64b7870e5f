/*
 * Holds the GLSL source of the lit shader as two strings that SceneDrawer compiles into one
 * program. The vertex stage passes on texture coordinates and a normal turned into world space,
 * and the fragment stage scales the texel's colour by the sun and ambient values set once per
 * frame.
 */
namespace Ombrel.Platform.Desktop.Window;

/// <summary>One sun and an ambient term: enough to show a model's shape; raylib's default shader is unlit.</summary>
internal static class LitShader
{
    /// <summary>
    /// The normal is extended with a w of 0, so a translation in matNormal cannot shift it.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With ambient 0.3, a face square to the sun gets 0.3 + 0.7 × 1 = 1, an edge-on one 0.3, and
    /// one facing straight away 0.3 + 0.7 × 0.25 = 0.475. Alpha is left unlit.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform float ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            float diffuse = max(dot(normalize(fragNormal), -normalize(sunDirection)), 0.0);
            // Light the back a little too, so faces seen from inside are not black.
            float back = max(dot(normalize(fragNormal), normalize(sunDirection)), 0.0) * 0.25;
            float light = clamp(ambient + (1.0 - ambient) * (diffuse + back), 0.0, 1.0);
            finalColor = vec4(texel.rgb * light, texel.a);
        }
        """;
}
