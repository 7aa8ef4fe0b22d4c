#version 330

// Falling water: two layers of the streak picture _MainTex2 slide down at different speeds,
// lit by Lightcolor, with a white sheen on the brightest streaks and mist at the foot.
//   _Speed       fall speed in picture heights per second; negative falls downwards
//   TValue       the far layer falls (1 - TValue) times as fast as the near one
//   EValue       streak contrast: 0 as drawn, negative stronger, positive softer
//   Light        white sheen: -1 none, 0 full, above 0 stronger
//   _Distortion  sideways wobble of the streaks
//   _Alpha       how opaque the waterfall is (0 invisible, 1 full)
// The image colour multiplies the result. Colours arrive premultiplied and leave
// premultiplied; v = 0 is the bottom row.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _MainTex2;
uniform vec4 colDiffuse;
uniform float qb_Time;
uniform float _Alpha = 1.0;
uniform float _Distortion = 0.0;
uniform float _Speed = -0.2;
uniform float EValue = -0.46;
uniform float TValue = -0.38;
uniform float Light = -0.62;
uniform vec4 Lightcolor = vec4(0.2, 0.5, 1.0, 1.0);
out vec4 finalColor;

const vec3 LUMA = vec3(0.299, 0.587, 0.114);

float lum(vec4 c)
{
    return c.a > 0.0 ? dot(c.rgb / c.a, LUMA) : 0.0;
}

void main()
{
    vec2 uv = fragTexCoord;
    float du = length(vec2(dFdx(uv.x), dFdy(uv.x)));
    float dv = length(vec2(dFdx(uv.y), dFdy(uv.y)));
    float aspect = du > 0.0 ? dv / du : 1.0;
    // One streak picture spans the width; heights in the same units.
    vec2 p = vec2(uv.x, uv.y / max(aspect, 0.0001));
    float t = qb_Time;

    p.x += _Distortion * 0.03 * sin(p.y * 21.0 + t * 5.0) * sin(p.x * 7.0 + t * 1.3);
    float nearFall = -_Speed * t;
    float farFall = -_Speed * (1.0 - TValue) * t;
    float nearL = lum(texture(_MainTex2, vec2(p.x * 1.3, p.y * 0.55 + nearFall)));
    float farL = lum(texture(_MainTex2, vec2(p.x * 2.1 + 0.37, p.y * 0.9 + farFall)));
    float l = mix(nearL, farL, 0.4);
    l = clamp((l - 0.6) * (1.0 - EValue) + 0.6, 0.0, 1.0);

    vec3 light = clamp(Lightcolor.rgb, 0.0, 1.0);
    vec3 body = light * (0.25 + 0.9 * l) + vec3(0.06, 0.08, 0.1);
    float sheen = pow(l, 4.0) * clamp(1.0 + Light, 0.0, 2.0);
    // Mist rises where the water lands, drifting with the fall.
    float mistNoise = lum(texture(_MainTex2, vec2(p.x * 0.7 + 0.5, p.y * 0.3 + nearFall * 0.3))) ;
    float mist = (1.0 - smoothstep(0.0, 0.2, uv.y)) * (0.55 + 0.45 * mistNoise);

    vec3 rgb = mix(body + vec3(sheen), vec3(0.95, 0.97, 1.0), mist);
    float a = clamp(_Alpha, 0.0, 1.0) * clamp(mix(0.12, 0.95, l * l) + mist * 0.6, 0.0, 1.0);

    vec4 tex = texture(texture0, uv) * colDiffuse * fragColor;
    finalColor = vec4(min(rgb, vec3(1.0)) * a, a) * tex;
}
