#version 330

// Draws an image only where the soft mask (an ancestor's picture) is opaque: the image's alpha
// is multiplied by the mask's alpha at the same spot of the target. Colours are premultiplied.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform sampler2D qb_Mask;
uniform vec2 qb_MaskOrigin;    // target pixel (y down) of the mask's lower-left corner
uniform vec2 qb_MaskAxisU;     // turns an offset from the origin into the mask's s (0..1)
uniform vec2 qb_MaskAxisV;     // ... and t (0..1)
uniform vec4 qb_MaskUvRect;    // the mask sprite's part of its texture: u, v, width, height
uniform float qb_TargetHeight;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec2 p = vec2(gl_FragCoord.x, qb_TargetHeight - gl_FragCoord.y) - qb_MaskOrigin;
    vec2 st = vec2(dot(qb_MaskAxisU, p), dot(qb_MaskAxisV, p));
    float inside = step(0.0, st.x) * step(st.x, 1.0) * step(0.0, st.y) * step(st.y, 1.0);
    float a = texture(qb_Mask, qb_MaskUvRect.xy + st * qb_MaskUvRect.zw).a * inside;
    finalColor = c * a;
}
