#version 330
// Draws _Tex2 over the drawn image (the background), the background standing on _DefaultBg.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _Tex2;
uniform vec4 _DefaultBg;
uniform int _LerpBg;
uniform vec4 colDiffuse;
out vec4 finalColor;

void main()
{
    vec4 bg = texture(texture0, fragTexCoord);
    vec4 fg = texture(_Tex2, fragTexCoord);
    vec4 base = _LerpBg == 1 ? vec4(mix(_DefaultBg.rgb, bg.rgb, bg.a), 1.0) : vec4(mix(_DefaultBg.rgb, bg.rgb, bg.a), max(bg.a, _DefaultBg.a));
    vec3 rgb = mix(base.rgb, fg.rgb, fg.a);
    finalColor = vec4(rgb, max(base.a, fg.a)) * colDiffuse * fragColor;
}
