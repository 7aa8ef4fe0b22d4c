using System.Numerics;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;
using Raylib_cs;
using Material = Quillbloom.Platform.Rendering.Material;

namespace Quillbloom.Platform.Raylib;

/// <summary>
/// GLSL shaders loaded by name from Assets/Shaders ("name.fs", and "name.vs" when present;
/// otherwise raylib's default vertex shader), and the uniforms of a material set on them. A
/// missing or broken shader logs one warning and its images draw plainly.
/// </summary>
internal sealed partial class GpuShaders : IDisposable
{
    private readonly string _folder;
    private readonly Log _log;
    private readonly Dictionary<string, Shader?> _shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint, string), int> _locations = new();
    private readonly Dictionary<uint, Dictionary<string, (int Size, Vector4 Value)>> _defaults = new();
    private readonly Dictionary<uint, HashSet<string>> _setByLastMaterial = new();

    // Generated at build time: a compiled one emits and compiles its own code when first used,
    // code that then stays in the process's memory for a handful of matches at start.
    [System.Text.RegularExpressions.GeneratedRegex(@"uniform\s+(float|vec2|vec3|vec4)\s+(\w+)\s*(?:=\s*([^;]+))?;")]
    private static partial System.Text.RegularExpressions.Regex UniformDeclaration();

    public GpuShaders(string folder, Log log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>The compiled shader of <paramref name="name"/>, or none when it is missing or does not compile.</summary>
    public Shader? Get(string name)
    {
        if (_shaders.TryGetValue(name, out var cached)) return cached;
        Shader? shader = null;
        var fs = Path.Combine(_folder, name + ".fs");
        var vs = Path.Combine(_folder, name + ".vs");
        if (!File.Exists(fs))
        {
            _log.Warning($"Shader '{name}' not found in {_folder}; drawing without it.");
        }
        else
        {
            var source = File.ReadAllText(fs);
            var s = Load(File.Exists(vs) ? File.ReadAllText(vs) : null, source);
            if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
                _log.Warning($"Shader '{name}' did not compile; drawing without it.");
            else
            {
                shader = s;
                _defaults[s.Id] = Defaults(source);
            }
        }
        _shaders[name] = shader;
        return shader;
    }

    private static unsafe Shader Load(string? vertex, string fragment)
    {
        var fsBytes = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        var vsBytes = vertex == null ? null : System.Text.Encoding.UTF8.GetBytes(vertex + "\0");
        fixed (byte* f = fsBytes)
        fixed (byte* v = vsBytes)
        {
            return Rl.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        }
    }

    /// <summary>The uniform every shader may read for the seconds since start; it is set on every draw.</summary>
    public const string EngineTimeUniform = "qb_Time";

    /// <summary>True when the shader reads the engine time, so what it draws changes by itself.</summary>
    public bool IsAnimated(string name) => Get(name) is { } s && Location(s, EngineTimeUniform) >= 0;

    /// <summary>Sets every parameter of <paramref name="material"/> on <paramref name="shader"/> (the shader must be active).</summary>
    public void Apply(Shader shader, Material material, GpuTextures textures, float time)
    {
        SetFloat(shader, EngineTimeUniform, time);
        ResetWhatTheLastMaterialSet(shader, material);
        foreach (var (name, v) in material.FloatTable) SetFloat(shader, name, v);
        foreach (var (name, c) in material.ColorTable)
        {
            var loc = Location(shader, name);
            if (loc >= 0) Rl.SetShaderValue(shader, loc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        }
        foreach (var (name, v) in material.VectorTable)
        {
            var loc = Location(shader, name);
            if (loc >= 0) Rl.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);
        }
        foreach (var (name, t) in material.TextureTable)
        {
            var loc = Location(shader, name);
            if (loc >= 0 && t != null) Rl.SetShaderValueTexture(shader, loc, textures.Get(t));
        }
    }

    /// <summary>Sets the soft-mask uniforms of the soft-mask shader (which must be active).</summary>
    public void SetMask(Shader shader, uint maskTexture, Vector2 origin, Vector2 axisU, Vector2 axisV, Vector4 uvRect, float targetHeight)
    {
        SetVec2(shader, "qb_MaskOrigin", origin);
        SetVec2(shader, "qb_MaskAxisU", axisU);
        SetVec2(shader, "qb_MaskAxisV", axisV);
        var loc = Location(shader, "qb_MaskUvRect");
        if (loc >= 0) Rl.SetShaderValue(shader, loc, uvRect, ShaderUniformDataType.Vec4);
        SetFloat(shader, "qb_TargetHeight", targetHeight);
        loc = Location(shader, "qb_Mask");
        if (loc >= 0) Rl.SetShaderValueTexture(shader, loc, new Texture2D { Id = maskTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    private void SetVec2(Shader shader, string name, Vector2 v)
    {
        var loc = Location(shader, name);
        if (loc >= 0) Rl.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// A uniform keeps its value in the shader program after a draw, so a parameter that the last
    /// material set and this one does not goes back to the value the shader declares.
    /// </summary>
    private void ResetWhatTheLastMaterialSet(Shader shader, Material material)
    {
        if (!_setByLastMaterial.TryGetValue(shader.Id, out var previous))
        {
            previous = new HashSet<string>(StringComparer.Ordinal);
            _setByLastMaterial[shader.Id] = previous;
        }
        if (_defaults.TryGetValue(shader.Id, out var defaults))
        {
            foreach (var name in previous)
            {
                if (material.FloatTable.ContainsKey(name) || material.ColorTable.ContainsKey(name) || material.VectorTable.ContainsKey(name)) continue;
                if (!defaults.TryGetValue(name, out var d)) continue;
                var loc = Location(shader, name);
                if (loc < 0) continue;
                switch (d.Size)
                {
                    case 1: Rl.SetShaderValue(shader, loc, d.Value.X, ShaderUniformDataType.Float); break;
                    case 2: Rl.SetShaderValue(shader, loc, new Vector2(d.Value.X, d.Value.Y), ShaderUniformDataType.Vec2); break;
                    case 3: Rl.SetShaderValue(shader, loc, new Vector3(d.Value.X, d.Value.Y, d.Value.Z), ShaderUniformDataType.Vec3); break;
                    default: Rl.SetShaderValue(shader, loc, d.Value, ShaderUniformDataType.Vec4); break;
                }
            }
        }
        // The set is kept and refilled, so that applying a material allocates nothing.
        previous.Clear();
        foreach (var name in material.FloatTable.Keys) previous.Add(name);
        foreach (var name in material.ColorTable.Keys) previous.Add(name);
        foreach (var name in material.VectorTable.Keys) previous.Add(name);
    }

    /// <summary>The values a shader's source declares for its float and vector uniforms (0 when it declares none).</summary>
    internal static Dictionary<string, (int Size, Vector4 Value)> Defaults(string source)
    {
        var result = new Dictionary<string, (int, Vector4)>(StringComparer.Ordinal);
        foreach (System.Text.RegularExpressions.Match m in UniformDeclaration().Matches(source))
        {
            var size = m.Groups[1].Value == "float" ? 1 : m.Groups[1].Value[3] - '0';
            var value = Vector4.Zero;
            if (m.Groups[3].Success)
            {
                var text = m.Groups[3].Value.Trim();
                var open = text.IndexOf('(');
                var args = (open >= 0 ? text[(open + 1)..text.LastIndexOf(')')] : text)
                    .Split(',').Select(a => float.TryParse(a.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 0f).ToArray();
                Span<float> v = [0f, 0f, 0f, 0f];
                for (var i = 0; i < size; i++) v[i] = args.Length == 1 ? args[0] : i < args.Length ? args[i] : 0f;
                value = new Vector4(v[0], v[1], v[2], v[3]);
            }
            result[m.Groups[2].Value] = (size, value);
        }
        return result;
    }

    private void SetFloat(Shader shader, string name, float v)
    {
        var loc = Location(shader, name);
        if (loc >= 0) Rl.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
    }

    private int Location(Shader shader, string name)
    {
        if (_locations.TryGetValue((shader.Id, name), out var loc)) return loc;
        loc = Rl.GetShaderLocation(shader, name);
        _locations[(shader.Id, name)] = loc;
        return loc;
    }

    public void Dispose()
    {
        foreach (var s in _shaders.Values)
        {
            if (s is { } shader) Rl.UnloadShader(shader);
        }
        _shaders.Clear();
    }
}
