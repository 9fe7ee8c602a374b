#version 330
// The line-art layer. Shrunk, it shows the half-size premultiplied copy (texture0) through its mip chain. Enlarged,
// it draws each stroke from the full-size distance field (_FieldTex: grey = signed distance, 0.5 on the edge and
// RANGE texels at 0 and 1; alpha = the stroke's opacity) with a smooth step one screen pixel wide, so that
// strokes stay crisp at every zoom and never show their texels.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _FieldTex;
uniform vec4 colDiffuse;
out vec4 finalColor;

const float RANGE = 2.0;

void main()
{
    vec4 low = texture(texture0, fragTexCoord);
    vec3 ink = low.a > 0.0 ? low.rgb / low.a : vec3(0.0);
    // Full-size texels per screen pixel: below about one the picture is enlarged.
    vec2 texel = fragTexCoord * vec2(textureSize(_FieldTex, 0));
    float ratio = max(length(dFdx(texel)), length(dFdy(texel)));
    vec4 field = texture(_FieldTex, fragTexCoord);
    float d = (field.r - 0.5) * 2.0 * RANGE;
    float w = max(length(vec2(dFdx(d), dFdy(d))), 1e-4);
    float cover = clamp(0.5 + d / w, 0.0, 1.0) * field.a;
    float alpha = mix(cover, low.a, smoothstep(1.1, 1.7, ratio));
    finalColor = vec4(ink, alpha) * colDiffuse * fragColor;
}
