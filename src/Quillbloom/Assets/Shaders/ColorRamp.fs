#version 330

// Two-colour ramp: brightness picks a colour between "_First" (dark) and "_Second" (bright),
// laid over the picture at "_Opacity".
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _First = vec4(0.0, 0.0, 1.0, 1.0);
uniform vec4 _Second = vec4(1.0, 0.85, 0.9, 1.0);
uniform float _Opacity = 0.8;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float lum = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    vec3 ramp = mix(_First.rgb, _Second.rgb, smoothstep(0.0, 1.0, lum));
    finalColor = vec4(mix(c.rgb, ramp * c.a, clamp(_Opacity, 0.0, 1.0)), c.a);
}
