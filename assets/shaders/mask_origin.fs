#version 330
// Shows the drawn image (the origin picture) only where the mask texture is opaque.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _MaskTex;
uniform vec4 colDiffuse;
out vec4 finalColor;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    float mask = texture(_MaskTex, fragTexCoord).a;
    finalColor = vec4(texel.rgb, texel.a * mask) * colDiffuse * fragColor;
}
