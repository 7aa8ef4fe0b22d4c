using System.Numerics;
using Quillbloom.Platform.Colour;

namespace Quillbloom.Platform.Rendering;

/// <summary>How a picture is combined with what lies below it.</summary>
public enum BlendKind
{
    /// <summary>Ordinary transparency.</summary>
    Normal,

    /// <summary>The picture's light is added to what lies below (glows, shines).</summary>
    Additive,
}

/// <summary>
/// A shader found by name with named parameters: floats, colours, vectors and textures. The
/// window compiles the shader from Assets/Shaders/&lt;name&gt;.fs (and .vs when present).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public Material(string shaderName) => ShaderName = shaderName;

    /// <summary>A copy with the same shader and parameter values.</summary>
    public Material(Material other)
    {
        ShaderName = other.ShaderName;
        Name = other.Name;
        Blend = other.Blend;
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._colors) _colors[k] = v;
        foreach (var (k, v) in other._vectors) _vectors[k] = v;
        foreach (var (k, v) in other._textures) _textures[k] = v;
    }

    /// <summary>The shader's name (a file name under Assets/Shaders without extension).</summary>
    public string ShaderName { get; }

    public string Name { get; set; } = "";

    /// <summary>How images drawn through this material combine with what lies below.</summary>
    public BlendKind Blend { get; set; }

    /// <summary>Changes with every parameter change.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; Version++; }
    public void SetTexture(string name, Texture? value) { _textures[name] = value; Version++; }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public Color GetColor(string name) => _colors.GetValueOrDefault(name, Color.White);
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>True when a parameter of any kind has been set under <paramref name="name"/>.</summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    // The concrete tables, so that the frame's walk and the window enumerate them without allocating.
    internal Dictionary<string, float> FloatTable => _floats;
    internal Dictionary<string, Color> ColorTable => _colors;
    internal Dictionary<string, Vector4> VectorTable => _vectors;
    internal Dictionary<string, Texture?> TextureTable => _textures;
}
