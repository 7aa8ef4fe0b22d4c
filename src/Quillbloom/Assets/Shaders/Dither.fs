#version 330

// Two-colour ordered dither: every pixel becomes the dark or the light colour by comparing its
// brightness with a 4 x 4 Bayer threshold, then lies over the picture at "_Opacity".
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _Dark = vec4(0.1, 0.1, 0.25, 1.0);
uniform vec4 _Light = vec4(0.95, 0.92, 0.8, 1.0);
uniform float _Opacity = 1.0;
out vec4 finalColor;

float bayer4(vec2 p)
{
    ivec2 q = ivec2(mod(p, 4.0));
    int m[16] = int[16](0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5);
    return (float(m[q.y * 4 + q.x]) + 0.5) / 16.0;
}

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float lum = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    // Two screen pixels to a dither cell, so the pattern stays visible on high-DPI windows.
    vec3 dithered = lum > bayer4(floor(gl_FragCoord.xy / 2.0)) ? _Light.rgb : _Dark.rgb;
    finalColor = vec4(mix(c.rgb, dithered * c.a, clamp(_Opacity, 0.0, 1.0)), c.a);
}
