#version 330

// Bloom in one pass: the light above "_Threshold" around each pixel, gathered over a disc of
// "_Radius" thousandths of the picture's height, is screened back over it at "_Intensity", so
// it brightens the surroundings of the light without burning the light itself to white.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Radius = 4.0;
uniform float _Intensity = 0.15;
uniform float _Threshold = 0.75;
uniform vec4 _TexelSize = vec4(0.001, 0.001, 1000.0, 1000.0);
out vec4 finalColor;

vec3 bright(vec2 uv)
{
    vec3 c = texture(texture0, uv).rgb;
    float lum = max(c.r, max(c.g, c.b));
    return c * smoothstep(_Threshold, 1.0, lum);
}

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    // A disc of 32 taps on a golden-angle spiral, weighted towards the centre.
    float reach = _Radius * 0.001 * _TexelSize.w * 4.0;
    vec3 glow = vec3(0.0);
    float total = 0.0;
    for (int i = 0; i < 32; i++)
    {
        float r = sqrt((float(i) + 0.5) / 32.0);
        float a = float(i) * 2.39996;
        vec2 offset = vec2(cos(a), sin(a)) * r * reach * _TexelSize.xy;
        float w = 1.0 - r * 0.7;
        glow += bright(fragTexCoord + offset) * w;
        total += w;
    }
    glow /= total;
    vec3 screened = 1.0 - (1.0 - base.rgb) * (1.0 - clamp(glow * _Intensity * 2.5, 0.0, 1.0));
    finalColor = vec4(screened, base.a);
}
