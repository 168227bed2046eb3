// FXAA as a function over texture0 (texel size u_texel), for the passes that filter the view: the FXAA pass itself
// and the post-processing composite, which smooths and grades in one pass when both are on.
const float SpanMax = 8.0;
const float ReduceMul = 1.0 / 8.0;
const float ReduceMin = 1.0 / 128.0;
const float EdgeMin = 1.0 / 24.0;
const float EdgeRel = 1.0 / 8.0;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

vec3 fxaa(vec2 uv)
{
    vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * u_texel).rgb;
    vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * u_texel).rgb;
    vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * u_texel).rgb;
    vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * u_texel).rgb;
    vec3 m = texture(texture0, uv).rgb;
    float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se), lm = luma(m);
    float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
    float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
    // Flat areas (most of the ground and sky) keep their pixel and skip the four blend samples.
    if (lmax - lmin < max(EdgeMin, lmax * EdgeRel)) return m;

    vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
    float reduce = max((lnw + lne + lsw + lse) * 0.25 * ReduceMul, ReduceMin);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-SpanMax), vec2(SpanMax)) * u_texel;

    vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lb = luma(b);
    return (lb < lmin || lb > lmax) ? a : b;
}
