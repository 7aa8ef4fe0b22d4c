#version 330

// Covers the image with the repeating picture _MainTex2, rows staggered by half a tile, shifted
// by (_OffsetX, _OffsetY) tiles. _Alpha is the pattern's transparency (0 opaque, 1 invisible);
// _Tiling sets how many tiles span the image's width. The pattern shows only where the image
// does. Colours arrive premultiplied and leave premultiplied; v = 0 is the bottom row.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _MainTex2;
uniform vec4 colDiffuse;
uniform float _OffsetX;
uniform float _OffsetY;
uniform float _Alpha;
uniform float _Tiling = 6.0;
out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    float du = length(vec2(dFdx(uv.x), dFdy(uv.x)));
    float dv = length(vec2(dFdx(uv.y), dFdy(uv.y)));
    float aspect = du > 0.0 ? dv / du : 1.0;

    vec2 p = vec2(uv.x, uv.y / max(aspect, 0.0001)) * _Tiling + vec2(_OffsetX, _OffsetY);
    // The half-tile stagger jumps between rows; sampling with the unstaggered steps keeps the
    // same detail level across the jump.
    vec2 dx = dFdx(p);
    vec2 dy = dFdy(p);
    p.x += 0.5 * mod(floor(p.y), 2.0);
    vec4 pattern = textureGrad(_MainTex2, p, dx, dy) * clamp(1.0 - _Alpha, 0.0, 1.0);

    vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
    finalColor = pattern * base.a + base * (1.0 - pattern.a);
}
