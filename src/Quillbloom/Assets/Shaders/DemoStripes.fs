#version 330

// Diagonal stripes over an image: every other band is darkened. "stripes" sets how many bands.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float stripes;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float band = step(0.5, fract((fragTexCoord.x + fragTexCoord.y) * stripes * 0.5));
    finalColor = vec4(c.rgb * mix(0.35, 1.0, band), c.a);
}
