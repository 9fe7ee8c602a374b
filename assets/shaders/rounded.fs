#version 330
// Clips a textured quad to a rounded rectangle with a one-pixel soft edge.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 rectMin;
uniform vec2 rectSize;
uniform float radius;
out vec4 finalColor;

void main()
{
    vec2 p = gl_FragCoord.xy - rectMin - rectSize * 0.5;
    vec2 q = abs(p) - rectSize * 0.5 + vec2(radius);
    float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
    float cover = clamp(0.5 - d, 0.0, 1.0);
    vec4 texel = texture(texture0, fragTexCoord);
    finalColor = texel * colDiffuse * fragColor * vec4(1.0, 1.0, 1.0, cover);
}
