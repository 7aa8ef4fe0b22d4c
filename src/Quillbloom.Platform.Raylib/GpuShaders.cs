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
internal sealed class GpuShaders : IDisposable
{
    private readonly string _folder;
    private readonly Log _log;
    private readonly Dictionary<string, Shader?> _shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint, string), int> _locations = new();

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
            var s = Load(File.Exists(vs) ? File.ReadAllText(vs) : null, File.ReadAllText(fs));
            if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
                _log.Warning($"Shader '{name}' did not compile; drawing without it.");
            else
                shader = s;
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
            return Raylib_cs.Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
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
        foreach (var (name, v) in material.Floats) SetFloat(shader, name, v);
        foreach (var (name, c) in material.Colors)
        {
            var loc = Location(shader, name);
            if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(shader, loc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        }
        foreach (var (name, v) in material.Vectors)
        {
            var loc = Location(shader, name);
            if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);
        }
        foreach (var (name, t) in material.Textures)
        {
            var loc = Location(shader, name);
            if (loc >= 0 && t != null) Raylib_cs.Raylib.SetShaderValueTexture(shader, loc, textures.Get(t));
        }
    }

    /// <summary>Sets the soft-mask uniforms of the soft-mask shader (which must be active).</summary>
    public void SetMask(Shader shader, uint maskTexture, Vector2 origin, Vector2 axisU, Vector2 axisV, Vector4 uvRect, float targetHeight)
    {
        SetVec2(shader, "qb_MaskOrigin", origin);
        SetVec2(shader, "qb_MaskAxisU", axisU);
        SetVec2(shader, "qb_MaskAxisV", axisV);
        var loc = Location(shader, "qb_MaskUvRect");
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(shader, loc, uvRect, ShaderUniformDataType.Vec4);
        SetFloat(shader, "qb_TargetHeight", targetHeight);
        loc = Location(shader, "qb_Mask");
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValueTexture(shader, loc, new Texture2D { Id = maskTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    private void SetVec2(Shader shader, string name, Vector2 v)
    {
        var loc = Location(shader, name);
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec2);
    }

    private void SetFloat(Shader shader, string name, float v)
    {
        var loc = Location(shader, name);
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
    }

    private int Location(Shader shader, string name)
    {
        if (_locations.TryGetValue((shader.Id, name), out var loc)) return loc;
        loc = Raylib_cs.Raylib.GetShaderLocation(shader, name);
        _locations[(shader.Id, name)] = loc;
        return loc;
    }

    public void Dispose()
    {
        foreach (var s in _shaders.Values)
        {
            if (s is { } shader) Raylib_cs.Raylib.UnloadShader(shader);
        }
        _shaders.Clear();
    }
}
