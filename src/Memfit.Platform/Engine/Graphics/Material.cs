namespace Memfit.Platform.Engine.Graphics;

/// <summary>
/// A shader program for the back end: a name and, for the desktop renderer, the text of a GLSL 330
/// fragment shader. Its inputs are <c>fragTexCoord</c>, <c>fragColor</c>, the main texture
/// <c>texture0</c>, and one uniform per material property of the same name.
/// </summary>
public sealed class Shader(string name, string? fragmentSource)
{
    public string Name { get; } = name;

    public string? FragmentSource { get; } = fragmentSource;

    public object? BackendHandle { get; set; }

    public override string ToString() => $"Shader '{Name}'";
}

/// <summary>
/// A shader with named float and texture properties. Images and sprite renderers draw with a
/// material when they have one; the main texture is the sprite's unless <see cref="MainTexture"/> is set.
/// Setting an existing property does not allocate.
/// </summary>
public sealed class Material
{
    private readonly List<string> _floatNames = [];
    private readonly List<float> _floatValues = [];
    private readonly List<string> _textureNames = [];
    private readonly List<Texture?> _textureValues = [];

    public Material(Shader? shader) => Shader = shader;

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        MainTexture = source.MainTexture;
        _floatNames.AddRange(source._floatNames);
        _floatValues.AddRange(source._floatValues);
        _textureNames.AddRange(source._textureNames);
        _textureValues.AddRange(source._textureValues);
    }

    public Shader? Shader { get; set; }

    /// <summary>When set, drawn instead of the sprite's texture.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Raised on every property change (an image redraws with it).</summary>
    public int Version { get; private set; }

    public int FloatCount => _floatNames.Count;

    public int TextureCount => _textureNames.Count;

    public string GetFloatName(int index) => _floatNames[index];

    public float GetFloatAt(int index) => _floatValues[index];

    public string GetTextureName(int index) => _textureNames[index];

    public Texture? GetTextureAt(int index) => _textureValues[index];

    public bool HasProperty(string name) => _floatNames.Contains(name) || _textureNames.Contains(name);

    public void SetFloat(string name, float value)
    {
        var i = _floatNames.IndexOf(name);
        if (i < 0)
        {
            _floatNames.Add(name);
            _floatValues.Add(value);
        }
        else
        {
            _floatValues[i] = value;
        }

        Version++;
    }

    /// <summary>The property's value, or 0 when it was never set.</summary>
    public float GetFloat(string name)
    {
        var i = _floatNames.IndexOf(name);
        return i < 0 ? 0f : _floatValues[i];
    }

    public void SetTexture(string name, Texture? texture)
    {
        var i = _textureNames.IndexOf(name);
        if (i < 0)
        {
            _textureNames.Add(name);
            _textureValues.Add(texture);
        }
        else
        {
            _textureValues[i] = texture;
        }

        Version++;
    }

    public Texture? GetTexture(string name)
    {
        var i = _textureNames.IndexOf(name);
        return i < 0 ? null : _textureValues[i];
    }
}
