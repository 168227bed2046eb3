#version 330
// The whole post-processing stack in one pass over the drawn view: bloom added, then exposure, white balance,
// contrast, saturation, lift/gamma/gain, and the vignette last so it darkens the graded picture. Built with FXAA
// defined, it first smooths the view's edges, so the two effects cost one full-screen pass, not two.
in vec2 fragTexCoord;

uniform sampler2D texture0;    // the drawn view
uniform sampler2D u_bloom;     // blurred highlights at quarter size
uniform float u_bloomIntensity;
uniform vec3 u_scale;          // exposure times the white balance, per channel
uniform float u_contrast;
uniform float u_saturation;
uniform vec3 u_lift;
uniform vec3 u_invGamma;       // 1 / gamma
uniform float u_useGamma;      // 0 when gamma is 1 on every channel: the pow is skipped
uniform vec3 u_gain;
uniform vec4 u_vignetteColor;
uniform float u_vignetteIntensity;
uniform float u_vignetteSmoothness;
uniform float u_aspect;        // width / height
uniform vec2 u_texel;          // 1 / view size in pixels (FXAA)

out vec4 finalColor;

#ifdef FXAA
#include "fxaa.glsl"
#endif

void main()
{
    vec2 uv = fragTexCoord;
#ifdef FXAA
    vec3 c = fxaa(uv);
#else
    vec3 c = texture(texture0, uv).rgb;
#endif
    if (u_bloomIntensity > 0.0) c += texture(u_bloom, uv).rgb * u_bloomIntensity;
    c *= u_scale;
    c = (c - 0.5) * (1.0 + u_contrast) + 0.5;
    float l = dot(max(c, 0.0), vec3(0.2126, 0.7152, 0.0722));
    c = mix(vec3(l), c, 1.0 + u_saturation);
    c = max(c, 0.0);
    c = u_gain * (c + u_lift * (1.0 - c));
    if (u_useGamma > 0.5) c = pow(max(c, 0.0), u_invGamma);
    if (u_vignetteIntensity > 0.0)
    {
        vec2 d = (uv - 0.5) * vec2(min(u_aspect, 1.0), min(1.0 / u_aspect, 1.0)) * 2.0;
        float r = length(d) * 0.7071;
        float inner = 1.0 - u_vignetteIntensity;
        float v = smoothstep(inner, inner + max(u_vignetteSmoothness, 0.01), r) * u_vignetteColor.a;
        c = mix(c, u_vignetteColor.rgb, clamp(v * u_vignetteIntensity * 1.5, 0.0, 1.0));
    }
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
