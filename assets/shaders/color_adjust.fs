#version 330
// Colour adjustment of a drawn texture: a tint mixed in by an amount, optional grey conversion
// (keyword GRAYSCALE), optional alpha mask from a second texture (useMask = 1).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D maskTex;
uniform vec4 colDiffuse;
uniform vec4 tint;
uniform float amount;
uniform int useMask;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#ifdef GRAYSCALE
    float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    c.rgb = vec3(g);
#endif
    c.rgb = mix(c.rgb, tint.rgb, amount);
    if (useMask == 1) c.a *= texture(maskTex, fragTexCoord).a;
    finalColor = c;
}
