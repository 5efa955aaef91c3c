namespace Memfit.Shell;

/// <summary>
/// The dissolve of the screen transitions. The captured frame (main texture) stays where the
/// overlay pattern's value is above "_Percentage" + "_Smoothness", is gone where it is below
/// "_Percentage", and fades in between. At -0.1 - smoothness the frame covers everything; at
/// 1.1 none of it is left.
/// </summary>
public static class ScreenTransitionShader
{
    public const string Name = "ScreenTransitionShader";

    /// <summary>Softness of the dissolve's edge, stored on the material.</summary>
    public const float DefaultSmoothness = 0.1f;

    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D _Texture2D;
        uniform float _Smoothness;
        uniform float _Percentage;
        out vec4 finalColor;
        void main()
        {
            vec4 frame = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float when = texture(_Texture2D, fragTexCoord).r;
            float keep = smoothstep(_Percentage, _Percentage + max(_Smoothness, 0.0001), when);
            finalColor = vec4(frame.rgb, frame.a * keep);
        }
        """;

    public static Shader Shader { get; } = new(Name, FragmentSource);

    /// <summary>A material for the transition image, clear until the first transition.</summary>
    public static Material CreateMaterial()
    {
        var m = new Material(Shader);
        m.SetFloat("_Smoothness", DefaultSmoothness);
        m.SetFloat("_Percentage", 1.1f);
        return m;
    }
}
