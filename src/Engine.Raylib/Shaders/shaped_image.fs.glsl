#version 330
// The shaped image's signed distance field, in pixels; the same arithmetic as Engine.Ui.ShapedImageSdf.
// Up to IMAGES images share one draw; each has STRIDE vec4s in u_data (packed by ShapedImageShader.Pack):
//   0-5  corner i: point (xy), its rounding's centre (zw), counter-clockwise, y up
//   6    radii 0-3          7  radii 4-5, kind (0 polygon, 1 star, 2 circle), corner count
//   8    star: tip radius, inner radius, tips, rounding
//   9    circle radius, stroke, outline width, edge fade (at least one pixel)
//   10   fill, gradient on, gradient direction (zw)
//   11   half size (xy)     12 outline colour     13 gradient start     14 gradient end
in vec2 fragShape;
in vec4 fragColor;
flat in int fragImage;

#define IMAGES 16
#define STRIDE 15
uniform vec4 u_data[IMAGES * STRIDE];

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

float radiusOf(int base, int i) { return i < 4 ? u_data[base + 6][i] : u_data[base + 7][i - 4]; }

// Each corner's rounding (its circle's centre and radius) comes worked out from the CPU: no trigonometry per pixel.
float roundedPolygon(vec2 p, int base, int n)
{
    float nearest = 1e20;
    bool inside = true;
    vec2 incoming = outward(u_data[base + n - 1].xy, u_data[base].xy);
    for (int i = 0; i < 6; i++)
    {
        if (i >= n) break;
        int j = i + 1 < n ? i + 1 : 0;
        vec4 ci = u_data[base + i];
        vec4 cj = u_data[base + j];
        float ri = radiusOf(base, i);
        vec2 outgoing = outward(ci.xy, cj.xy);
        vec2 leave = ci.zw + outgoing * ri;
        vec2 enter = cj.zw + outgoing * radiusOf(base, j);
        if (dot(p - ci.xy, outgoing) > 0.0) inside = false;
        nearest = min(nearest, segment(p, leave, enter));
        if (ri > 0.0)
        {
            vec2 d = p - ci.zw;
            if (cross2(incoming, d) >= 0.0 && cross2(d, outgoing) >= 0.0)
            {
                float arc = length(d) - ri;
                nearest = min(nearest, abs(arc));
                if (arc > 0.0) inside = false;
            }
        }
        incoming = outgoing;
    }
    return inside ? -nearest : nearest;
}

float star(vec2 p, vec4 s)
{
    float sides = max(s.z, 3.0);
    float rounding = clamp(s.w, 0.0, min(s.x, s.y) * 0.99);
    float r0 = s.x - rounding;
    float r1 = max(s.y - rounding, 0.0);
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
    int base = clamp(fragImage, 0, IMAGES - 1) * STRIDE;
    vec2 p = fragShape;
    vec4 kindCount = u_data[base + 7];
    vec4 look = u_data[base + 9];
    vec4 fill = u_data[base + 10];
    int kind = int(kindCount.z + 0.5);
    float d = kind == 2 ? length(p) - look.x : (kind == 1 ? star(p, u_data[base + 8]) : roundedPolygon(p, base, int(kindCount.w + 0.5)));
    if (look.y > 0.0) d = max(d, -d - look.y);
    float alpha = clamp(0.5 - d / look.w, 0.0, 1.0);
    if (fill.x < 1.0)
    {
        float a = atan(p.x, p.y);
        if (a < 0.0) a += 2.0 * PI;
        if (fill.x <= 0.0 || a > fill.x * 2.0 * PI) alpha = 0.0;
    }
    if (alpha <= 0.0) discard;
    vec4 color = fragColor;
    if (fill.y > 0.5)
    {
        vec2 halfSize = u_data[base + 11].xy;
        float reach = max(abs(halfSize.x * fill.z) + abs(halfSize.y * fill.w), 1e-4);
        color *= mix(u_data[base + 13], u_data[base + 14], clamp(0.5 + 0.5 * dot(p, fill.zw) / reach, 0.0, 1.0));
    }
    if (look.z > 0.0) color = mix(color, u_data[base + 12], clamp(0.5 + d + look.z, 0.0, 1.0));
    finalColor = vec4(color.rgb, color.a * alpha);
}
