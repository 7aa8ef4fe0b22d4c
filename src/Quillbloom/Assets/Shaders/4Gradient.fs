#version 330

// Dyes a part with a gradient between four corner colours (1 top left, 2 top right, 3 bottom
// left, 4 bottom right). A corner's alpha is how strongly it replaces the part's own colour; the
// part's shading and line art stay, because the gradient colour multiplies the sprite's greys
// just as the image colour does. Colours arrive premultiplied; v = 0 is the bottom row.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _Color1 = vec4(0.0, 0.0, 0.0, 0.55);
uniform vec4 _Color2 = vec4(0.54, 0.0, 0.0, 0.55);
uniform vec4 _Color3 = vec4(1.0, 0.54, 0.68, 0.55);
uniform vec4 _Color4 = vec4(0.69, 0.91, 1.0, 0.55);
out vec4 finalColor;

void main()
{
    vec4 tex = texture(texture0, fragTexCoord) * colDiffuse;
    vec2 uv = clamp(fragTexCoord, 0.0, 1.0);
    vec4 top = mix(_Color1, _Color2, uv.x);
    vec4 bottom = mix(_Color3, _Color4, uv.x);
    vec4 dye = mix(bottom, top, uv.y);

    vec3 own = tex.rgb * fragColor.rgb;
    vec3 dyed = tex.rgb * dye.rgb * fragColor.a;
    finalColor = vec4(mix(own, dyed, clamp(dye.a, 0.0, 1.0)), tex.a * fragColor.a);
}
