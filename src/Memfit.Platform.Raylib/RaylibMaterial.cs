namespace Memfit.Platform.Raylib;

/// <summary>
/// A shader with named float and texture properties, as the scenes set them (the dissolve's
/// "_Percentage", "_Smoothness" and "_Texture2D"). Values are kept here and sent when drawing.
/// </summary>
public sealed class RaylibMaterial
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RaylibTexture?> _textures = new(StringComparer.Ordinal);

    public RaylibMaterial(RaylibShader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    public RaylibShader Shader { get; }

    /// <summary>Bumped on every change so the renderer knows when uniforms must be sent again.</summary>
    internal int Version { get; private set; }

    public bool HasProperty(string name) => Shader.HasUniform(name);

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old.Equals(value))
        {
            return;
        }

        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetTexture(string name, RaylibTexture? texture)
    {
        if (_textures.TryGetValue(name, out var old) && ReferenceEquals(old, texture))
        {
            return;
        }

        _textures[name] = texture;
        Version++;
    }

    public RaylibTexture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>Sends the float values; the shader must be the active one.</summary>
    internal void ApplyFloats()
    {
        foreach (var (name, value) in _floats)
        {
            Shader.SetFloat(Shader.Location(name), value);
        }
    }

    /// <summary>Registers the texture values for the next draw; the shader must be the active one.</summary>
    internal void ApplyTextures()
    {
        foreach (var (name, texture) in _textures)
        {
            if (texture is { IsDisposed: false })
            {
                Shader.SetTexture(Shader.Location(name), texture.Texture);
            }
        }
    }
}
