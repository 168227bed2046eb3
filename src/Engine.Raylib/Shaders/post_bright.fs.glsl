#version 330
// Bloom's first step at quarter size: four bilinear taps cover the 4x4 source pixels under each target pixel;
// what lies above the threshold (a soft knee, so highlights do not pop in) is kept.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 u_texel;      // 1 / source size in pixels
uniform float u_threshold;

out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    vec3 c = texture(texture0, uv + vec2(-1.0, -1.0) * u_texel).rgb
           + texture(texture0, uv + vec2(1.0, -1.0) * u_texel).rgb
           + texture(texture0, uv + vec2(-1.0, 1.0) * u_texel).rgb
           + texture(texture0, uv + vec2(1.0, 1.0) * u_texel).rgb;
    c *= 0.25;
    float bright = max(c.r, max(c.g, c.b));
    float knee = 0.1;
    float soft = clamp(bright - u_threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-4);
    float keep = max(soft, bright - u_threshold) / max(bright, 1e-4);
    finalColor = vec4(c * keep, 1.0);
}
