#version 330

// Tones the picture like an old photograph: every pixel keeps its brightness and takes the hue of
// the tint colour (_r, _g, _b), mixed in by _EffectAmount (0 none, 1 full). A grey tint gives
// black and white, a brown one sepia. Colours arrive premultiplied.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _EffectAmount = 1.0;
uniform float _r = 0.44;
uniform float _g = 0.31;
uniform float _b = 0.18;
out vec4 finalColor;

const vec3 LUMA = vec3(0.299, 0.587, 0.114);

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 straight = c.a > 0.0 ? c.rgb / c.a : vec3(0.0);
    float lum = dot(straight, LUMA);

    vec3 tint = clamp(vec3(_r, _g, _b), 0.0, 1.0);
    float tintLum = max(dot(tint, LUMA), 0.02);
    vec3 toned = lum * tint / tintLum;
    // A saturated tint overshoots in the highlights; let those run towards white instead of clipping.
    float over = max(max(toned.r, toned.g), toned.b);
    if (over > 1.0) toned = mix(toned / over, vec3(1.0), clamp((over - 1.0) / over, 0.0, 1.0));

    vec3 result = mix(straight, clamp(toned, 0.0, 1.0), clamp(_EffectAmount, 0.0, 1.0));
    finalColor = vec4(result * c.a, c.a);
}
