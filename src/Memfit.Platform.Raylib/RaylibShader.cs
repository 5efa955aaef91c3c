using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Memfit.Platform.Raylib;

// The engine has types of the same names; inside this layer these names mean raylib's.
using Shader = Raylib_cs.Shader;

/// <summary>A compiled shader program with its uniform locations looked up once by name.</summary>
public sealed class RaylibShader : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    private RaylibShader(string name, Shader shader)
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; }

    internal Shader Shader { get; private set; }

    /// <summary>Compiles a program; a null vertex source takes raylib's default.</summary>
    public static RaylibShader Compile(string name, string? vertexSource, string fragmentSource)
    {
        var shader = RL.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {name} shader did not compile; see the GL log above.");
        }

        return new RaylibShader(name, shader);
    }

    /// <summary>The uniform's location, or -1 when the program has no such uniform.</summary>
    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out var location))
        {
            location = RL.GetShaderLocation(Shader, uniform);
            _locations[uniform] = location;
        }

        return location;
    }

    public bool HasUniform(string uniform) => Location(uniform) >= 0;

    internal unsafe void SetFloat(int location, float value)
    {
        if (location >= 0)
        {
            RL.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
        }
    }

    internal unsafe void SetVec2(int location, float x, float y)
    {
        if (location >= 0)
        {
            var v = stackalloc float[2] { x, y };
            RL.SetShaderValue(Shader, location, v, ShaderUniformDataType.Vec2);
        }
    }

    internal unsafe void SetVec4(int location, float x, float y, float z, float w)
    {
        if (location >= 0)
        {
            var v = stackalloc float[4] { x, y, z, w };
            RL.SetShaderValue(Shader, location, v, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>
    /// Binds a texture to a sampler for the draws that follow. raylib forgets extra samplers at
    /// every batch flush, so this is called again before each draw that needs them.
    /// </summary>
    internal void SetTexture(int location, Texture2D texture)
    {
        if (location >= 0)
        {
            RL.SetShaderValueTexture(Shader, location, texture);
        }
    }

    public void Dispose()
    {
        if (Shader.Id != 0 && RL.IsWindowReady())
        {
            RL.UnloadShader(Shader);
        }

        Shader = default;
    }
}
