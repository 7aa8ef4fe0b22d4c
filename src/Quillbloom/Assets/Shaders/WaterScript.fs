#version 330

// A sunlit water surface laid over the picture below it, like the floor of a pool: travelling
// waves shade the water, and the light they focus draws a bright network where wandering
// cells meet, bent along with the waves.
//   _Speed       how fast the water moves (qb_Time is scaled by it)
//   _Distortion  how much the waves bend and meander
//   EValue       where on the waves the highlights begin (lower: more highlight)
//   Light        how bright the highlights are
//   _Alpha       how transparent the water is (0 opaque, 1 invisible)
// The image colour is the water's colour; white gives clear blue water. Colours arrive
// premultiplied and leave premultiplied; v = 0 is the bottom row.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float qb_Time;
uniform float _Alpha = 0.43;
uniform float _Distortion = 0.2;
uniform float _Speed = 0.46;
uniform float EValue = 0.393;
uniform float Light = 0.97;
out vec4 finalColor;

// Ripple cells across the picture width.
const float SCALE = 4.5;
const vec3 DEEP = vec3(0.05, 0.33, 0.60);
const vec3 SHALLOW = vec3(0.33, 0.72, 0.92);

vec2 bend(vec2 p, float t)
{
    return p + _Distortion * vec2(sin(p.y * 1.7 + t * 1.3) + 0.5 * sin(p.y * 3.1 - t * 0.7),
                                  cos(p.x * 1.9 - t * 1.1) + 0.5 * cos(p.x * 2.7 + t * 0.9));
}

// Wave height, about -1..1.
float waves(vec2 p, float t)
{
    float h = sin(dot(p, vec2(0.80, 0.60)) * 2.1 + t * 2.0);
    h += 0.70 * sin(dot(p, vec2(-0.55, 0.83)) * 2.9 + t * 2.5);
    h += 0.45 * sin(dot(p, vec2(0.96, -0.28)) * 4.3 - t * 3.1);
    h += 0.30 * sin(dot(p, vec2(-0.24, -0.97)) * 6.2 + t * 3.6);
    return h / 2.45;
}

vec2 hash2(vec2 c)
{
    vec2 q = vec2(dot(c, vec2(127.1, 311.7)), dot(c, vec2(269.5, 183.3)));
    return fract(sin(q) * 43758.5453);
}

// Light focused by the waves: bright where two wandering cells meet, 1 on a seam and 0 inside.
float seams(vec2 p, float t)
{
    vec2 cell = floor(p);
    vec2 f = fract(p);
    float d1 = 8.0;
    float d2 = 8.0;
    for (int y = -1; y <= 1; y++)
    {
        for (int x = -1; x <= 1; x++)
        {
            vec2 o = vec2(float(x), float(y));
            vec2 h = hash2(cell + o);
            vec2 centre = o + 0.5 + 0.38 * sin(t + 6.2832 * h);
            float d = length(centre - f);
            if (d < d1) { d2 = d1; d1 = d; }
            else if (d < d2) { d2 = d; }
        }
    }
    return 1.0 - smoothstep(0.0, 0.24, d2 - d1);
}

void main()
{
    vec2 uv = fragTexCoord;
    // Square waves whatever the image's shape: the ratio of the texture-coordinate steps per pixel.
    float du = length(vec2(dFdx(uv.x), dFdy(uv.x)));
    float dv = length(vec2(dFdx(uv.y), dFdy(uv.y)));
    float aspect = du > 0.0 ? dv / du : 1.0;
    vec2 p = vec2(uv.x, uv.y / max(aspect, 0.0001)) * SCALE;

    float t = qb_Time * _Speed;
    vec2 q = bend(p, t);
    float h = waves(q, t);
    float net = max(seams(q + vec2(h * 0.25), t * 1.4), 0.6 * seams(q * 1.9 + vec2(3.7, 1.3), t * 1.9));
    float highlight = clamp(smoothstep(EValue, 1.0, net) * Light * 0.85, 0.0, 1.0);

    vec4 tint = fragColor * colDiffuse;
    vec3 tintRgb = tint.a > 0.0 ? tint.rgb / tint.a : vec3(0.0);
    vec4 tex = texture(texture0, uv + vec2(h, -h) * 0.004 * _Distortion);
    vec3 texRgb = tex.a > 0.0 ? tex.rgb / tex.a : vec3(0.0);

    // White and greys keep the water's own blue; a coloured tint becomes the water's colour,
    // the more so the more saturated it is.
    float top = max(max(tintRgb.r, tintRgb.g), tintRgb.b);
    float saturation = top > 0.0 ? (top - min(min(tintRgb.r, tintRgb.g), tintRgb.b)) / top : 0.0;
    float depth = h * 0.5 + 0.5;
    vec3 natural = mix(DEEP, SHALLOW, depth) * dot(tintRgb, vec3(0.299, 0.587, 0.114));
    vec3 dyed = tintRgb * mix(0.55, 1.0, depth);
    vec3 body = mix(natural, dyed, clamp(saturation * 1.5, 0.0, 1.0)) * texRgb;
    float opacity = clamp(1.0 - _Alpha, 0.0, 1.0);
    // The water is a little clearer in the troughs, so the picture below shows through it.
    float bodyA = opacity * (0.7 + 0.3 * (h * 0.5 + 0.5)) * tex.a;
    // Highlights are white light on top of the water and a little stronger than its body.
    float hlA = highlight * min(1.0, opacity * 1.6) * tex.a;
    vec3 rgb = body * bodyA * (1.0 - hlA) + mix(vec3(1.0), tintRgb, 0.25) * hlA;
    float a = bodyA + hlA * (1.0 - bodyA);
    finalColor = vec4(rgb, a) * tint.a;
}
