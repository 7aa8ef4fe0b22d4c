#version 330

// A picture whose light is added to what lies below: its material blends additively, so the
// shader hands over the tinted, premultiplied colour as it is.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
}
