#version 330
// Highlights the unfilled regions of the selected colour: pixels of the code image whose red and green codes
// fall in the colour's range, and whose fill-texture pixel is still empty, get the highlight colour
// (or, with _FilterOn, a diagonal stripe pattern of it).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _FillTex;
uniform vec4 colDiffuse;
uniform float _MinR;
uniform float _MaxR;
uniform float _MinG;
uniform float _MaxG;
uniform int _FilterOn;
uniform vec4 _MainColor;
out vec4 finalColor;

void main()
{
    vec4 code = texture(texture0, fragTexCoord);
    float inRange = step(_MinR, code.r) * step(code.r, _MaxR) * step(_MinG, code.g) * step(code.g, _MaxG) * step(0.5, code.a);
#ifdef BRINDLEWICK_TEST_MASK
    inRange *= step(texture(_FillTex, fragTexCoord).a, 0.2);
#endif
    float alpha = 0.55;
    if (_FilterOn == 1)
    {
        float stripe = mod(floor((gl_FragCoord.x + gl_FragCoord.y) / 6.0), 2.0);
        alpha = mix(0.18, 0.7, stripe);
    }
    finalColor = vec4(_MainColor.rgb, _MainColor.a * alpha * inRange) * colDiffuse * fragColor;
}
