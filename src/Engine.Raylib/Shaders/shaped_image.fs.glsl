#version 330
// The shaped image's signed distance field, in pixels; the same arithmetic as Engine.Ui.ShapedImageSdf.
in vec2 fragShape;
in vec4 fragColor;

uniform int u_kind;          // 0 rounded convex polygon, 1 star, 2 circle
uniform int u_count;
uniform vec2 u_points[6];    // counter-clockwise, y up
uniform vec2 u_centres[6];  // each corner's rounding: its circle's centre and radius
uniform float u_radii[6];
uniform vec4 u_star;         // tip radius, inner radius, tips, rounding
uniform float u_circle;
uniform float u_stroke;
uniform float u_outline;
uniform vec4 u_outlineColor;
uniform float u_aa;          // width of the edge's fade, at least one pixel
uniform float u_fill;
uniform int u_gradient;
uniform vec4 u_gradStart;
uniform vec4 u_gradEnd;
uniform vec2 u_gradDir;
uniform vec2 u_halfSize;

out vec4 finalColor;

const float PI = 3.14159265;

vec2 outward(vec2 a, vec2 b)
{
    vec2 e = b - a;
    float l = length(e);
    return l > 0.0 ? vec2(e.y, -e.x) / l : vec2(0.0);
}

float cross2(vec2 a, vec2 b) { return a.x * b.y - a.y * b.x; }

float segment(vec2 p, vec2 a, vec2 b)
{
    vec2 ab = b - a;
    float l2 = dot(ab, ab);
    float t = l2 > 0.0 ? clamp(dot(p - a, ab) / l2, 0.0, 1.0) : 0.0;
    return distance(p, a + ab * t);
}

// Each corner's rounding (its circle's centre and radius) comes worked out from the CPU: no trigonometry per pixel.
float roundedPolygon(vec2 p)
{
    int n = u_count;
    float nearest = 1e20;
    bool inside = true;
    vec2 incoming = outward(u_points[n - 1], u_points[0]);
    for (int i = 0; i < 6; i++)
    {
        if (i >= n) break;
        int j = (i + 1) % n;
        vec2 outgoing = outward(u_points[i], u_points[j]);
        vec2 leave = u_centres[i] + outgoing * u_radii[i];
        vec2 enter = u_centres[j] + outgoing * u_radii[j];
        if (dot(p - u_points[i], outgoing) > 0.0) inside = false;
        nearest = min(nearest, segment(p, leave, enter));
        if (u_radii[i] > 0.0)
        {
            vec2 d = p - u_centres[i];
            if (cross2(incoming, d) >= 0.0 && cross2(d, outgoing) >= 0.0)
            {
                float arc = length(d) - u_radii[i];
                nearest = min(nearest, abs(arc));
                if (arc > 0.0) inside = false;
            }
        }
        incoming = outgoing;
    }
    return inside ? -nearest : nearest;
}

float star(vec2 p)
{
    float sides = max(u_star.z, 3.0);
    float rounding = clamp(u_star.w, 0.0, min(u_star.x, u_star.y) * 0.99);
    float r0 = u_star.x - rounding;
    float r1 = max(u_star.y - rounding, 0.0);
    float h = PI / sides;
    float phi = mod(atan(p.x, p.y) + h, 2.0 * h) - h;
    float len = length(p);
    vec2 q = vec2(len * sin(abs(phi)), len * cos(phi));
    vec2 tip = vec2(0.0, r0);
    vec2 corner = vec2(r1 * sin(h), r1 * cos(h));
    float dist = segment(q, tip, corner);
    vec2 e = corner - tip;
    vec2 w = q - tip;
    float side = e.x * w.y - e.y * w.x;
    return (side < 0.0 ? -dist : dist) - rounding;
}

void main()
{
    vec2 p = fragShape;
    float d = u_kind == 2 ? length(p) - u_circle : (u_kind == 1 ? star(p) : roundedPolygon(p));
    if (u_stroke > 0.0) d = max(d, -d - u_stroke);
    float alpha = clamp(0.5 - d / u_aa, 0.0, 1.0);
    if (u_fill < 1.0)
    {
        float a = atan(p.x, p.y);
        if (a < 0.0) a += 2.0 * PI;
        if (u_fill <= 0.0 || a > u_fill * 2.0 * PI) alpha = 0.0;
    }
    if (alpha <= 0.0) discard;
    vec4 color = fragColor;
    if (u_gradient != 0)
    {
        float reach = max(abs(u_halfSize.x * u_gradDir.x) + abs(u_halfSize.y * u_gradDir.y), 1e-4);
        color *= mix(u_gradStart, u_gradEnd, clamp(0.5 + 0.5 * dot(p, u_gradDir) / reach, 0.0, 1.0));
    }
    if (u_outline > 0.0) color = mix(color, u_outlineColor, clamp(0.5 + d + u_outline, 0.0, 1.0));
    finalColor = vec4(color.rgb, color.a * alpha);
}
