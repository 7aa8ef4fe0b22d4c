#version 330

// A broken-signal look over the whole frame.
//   _ScanLineJitter (displacement, threshold): scan lines whose random value passes the
//       threshold tear sideways by up to the displacement (in picture widths).
//   _VerticalJump (amount, phase): the picture rolls upwards; amount blends the rolled picture in.
//   _HorizontalShake: the whole frame jumps sideways by up to this much, changing every frame.
//   _ColorDrift (amount, phase): red and blue slide apart from green along a slow wave.
// v = 0 is the bottom row. Colours arrive premultiplied and leave premultiplied.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _ScanLineJitter = vec4(0.002, 1.0, 0.0, 0.0);
uniform vec4 _VerticalJump;
uniform float _HorizontalShake;
uniform vec4 _ColorDrift;
uniform float qb_Time;
out vec4 finalColor;

// Scan lines across the picture height; the jitter tears whole lines.
const float LINES = 480.0;
// Random values change this often per second, like a video signal.
const float TICKS = 24.0;

float hash(vec2 p)
{
    p = fract(p * vec2(443.897, 441.423));
    p += dot(p, p.yx + 19.19);
    return fract((p.x + p.y) * p.x);
}

void main()
{
    vec2 uv = fragTexCoord;
    float tick = floor(qb_Time * TICKS);

    float line = floor(uv.y * LINES);
    // Lines tear in bands, so one random value holds for a few neighbouring lines.
    float band = floor(line / (1.0 + floor(hash(vec2(tick, 7.0)) * 6.0)));
    float r = hash(vec2(band, tick)) * 2.0 - 1.0;
    float jitter = step(_ScanLineJitter.y, abs(r)) * r * _ScanLineJitter.x;

    float v = mix(uv.y, fract(uv.y + _VerticalJump.y), clamp(_VerticalJump.x, 0.0, 1.0));

    float shake = (hash(vec2(tick, 3.0)) - 0.5) * _HorizontalShake;

    float drift = sin(v * 6.2832 + _ColorDrift.y) * _ColorDrift.x;

    float u = uv.x + jitter + shake;
    vec4 g = texture(texture0, vec2(fract(u), v));
    vec4 rr = texture(texture0, vec2(fract(u + drift), v));
    vec4 bb = texture(texture0, vec2(fract(u - drift), v));
    vec4 c = vec4(rr.r, g.g, bb.b, max(g.a, max(rr.a, bb.a)));
    finalColor = c * colDiffuse * fragColor;
}
