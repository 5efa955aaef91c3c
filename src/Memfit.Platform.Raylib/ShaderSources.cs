namespace Memfit.Platform.Raylib;

/// <summary>
/// GLSL 330 sources of the back end's own shaders; attribute and uniform names follow raylib's defaults.
/// The game's shaders bring their fragment source on the engine <c>Shader</c> and share <see cref="Vertex"/>.
/// </summary>
public static class ShaderSources
{
    /// <summary>raylib's vertex layout, plus the drawn point itself so masks can test it.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Plain textured drawing clipped by a mask: a textured quad in screen space (centre, half size,
    /// rotation axis). Inside mode keeps the pixels where the mask's alpha is at least a half,
    /// outside mode keeps the rest.
    /// </summary>
    public const string Masked = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTexture;
        uniform vec4 maskUv;
        uniform vec2 maskCenter;
        uniform vec2 maskHalfSize;
        uniform vec2 maskAxis;
        uniform float maskInside;
        out vec4 finalColor;
        void main()
        {
            vec2 d = fragPosition - maskCenter;
            vec2 local = vec2(dot(d, maskAxis), dot(d, vec2(-maskAxis.y, maskAxis.x))) / maskHalfSize;
            float coverage = 0.0;
            if (abs(local.x) <= 1.0 && abs(local.y) <= 1.0)
            {
                coverage = texture(maskTexture, mix(maskUv.xy, maskUv.zw, local * 0.5 + 0.5)).a;
            }
            bool inside = coverage >= 0.5;
            if (inside != (maskInside > 0.5)) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;
}
