#version 330
// Vector shapes drawn as one quad each: a rounded box (circle when the radius is half the size),
// optionally a ring, optionally cut to an arc, with an anti-aliased edge or a soft shadow falloff.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec2 rectMin;     // window pixels, origin bottom-left
uniform vec2 rectSize;
uniform float radius;
uniform float blur;       // 0: crisp edge; > 0: width of a soft edge
uniform float thickness;  // > 0: a ring of this width
uniform vec2 arc;         // start and sweep in radians, clockwise from the top; a sweep of 2 pi is whole
out vec4 finalColor;

float roundedBox(vec2 p, vec2 halfSize, float r)
{
    vec2 q = abs(p) - halfSize + vec2(r);
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

void main()
{
    vec2 p = gl_FragCoord.xy - rectMin - rectSize * 0.5;
    float d = roundedBox(p, rectSize * 0.5, min(radius, min(rectSize.x, rectSize.y) * 0.5));
    if (thickness > 0.0) d = abs(d + thickness * 0.5) - thickness * 0.5;
    float cover = blur > 0.0 ? 1.0 - smoothstep(-blur, blur, d) : clamp(0.5 - d, 0.0, 1.0);
    if (arc.y < 6.2831)
    {
        float a = mod(atan(p.x, p.y) - arc.x, 6.2831853);
        if (a > arc.y) cover = 0.0;
    }
    finalColor = vec4(fragColor.rgb, fragColor.a * cover);
}
