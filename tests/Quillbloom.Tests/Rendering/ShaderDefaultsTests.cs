/*
 * Checks that the values declared for uniforms in GLSL source are read as their defaults, each
 * with its component count and a four-part vector.
 */
using System.Numerics;
using Quillbloom.Platform.Raylib;

namespace Quillbloom.Tests.Rendering;

public class ShaderDefaultsTests
{
    /// <summary>
    /// Unused components are zero. A single argument fills each component, so vec3(2.0) gives (2,
    /// 2, 2, 0), and a uniform with no value still gets an entry of zeros.
    /// </summary>
    [Theory]
    [InlineData("uniform float _r = 0.44;", "_r", 1, 0.44f, 0f, 0f, 0f)]
    [InlineData("uniform vec4 _Color1 = vec4(0.1, 0.2, 0.3, 0.55);", "_Color1", 4, 0.1f, 0.2f, 0.3f, 0.55f)]
    [InlineData("uniform vec3 k = vec3(2.0);", "k", 3, 2f, 2f, 2f, 0f)]
    [InlineData("uniform vec2 _Offset;", "_Offset", 2, 0f, 0f, 0f, 0f)]
    [InlineData("uniform   float   amount=1.5 ;", "amount", 1, 1.5f, 0f, 0f, 0f)]
    public void TheDeclaredValueOfAUniformIsItsDefault(string source, string name, int size, float x, float y, float z, float w)
    {
        // The sampler is in each source to show that it gets no entry.
        var defaults = GpuShaders.Defaults("#version 330\nuniform sampler2D texture0;\n" + source + "\nvoid main() {}\n");
        Assert.Equal((size, new Vector4(x, y, z, w)), defaults[name]);
        Assert.False(defaults.ContainsKey("texture0"));
    }
}
