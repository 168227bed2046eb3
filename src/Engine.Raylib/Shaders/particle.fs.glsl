#version 330
// Camera-facing particle quads: a soft round blob (u_soft 1) or a flat rectangle (0), tinted by the vertex
// colour and fogged like the lit meshes.
in vec3 fragWorld;
in vec2 fragRawUv;
in vec4 fragColor;

uniform float u_soft;
uniform vec3 u_fogColor;
uniform float u_fogDensity;
uniform vec3 u_cameraPos;

out vec4 finalColor;

void main()
{
    vec4 c = fragColor;
    if (u_soft > 0.5)
    {
        float r = length(fragRawUv - 0.5) * 2.0;
        // A firm rim: puffs read as round shapes, toy-like, rather than a haze.
        c.a *= 1.0 - smoothstep(0.62, 1.0, r);
    }
    if (c.a < 0.004) discard;
    float fd = u_fogDensity * distance(fragWorld, u_cameraPos);
    c.rgb = mix(u_fogColor, c.rgb, exp(-fd * fd));
    finalColor = c;
}
