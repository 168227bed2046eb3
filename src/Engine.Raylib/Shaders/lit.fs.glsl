#version 330
in vec3 fragWorld;
#ifndef FLAT_FACES
in vec3 fragNormal;
#endif
in vec2 fragUv;
in vec4 fragColor;

uniform sampler2D _BaseMap;
uniform vec4 _BaseColor;
uniform vec4 _EmissionColor;
uniform vec4 _RimColor;
uniform float _RimPower;
uniform float DR_RIM_ON;

uniform vec3 u_lightDir;     // toward the light
uniform vec3 u_lightColor;
uniform vec3 u_ambient;
uniform vec3 u_fogColor;
uniform float u_fogDensity;  // 0 when the scene has no fog
uniform vec3 u_cameraPos;

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(_BaseMap, fragUv) * _BaseColor * fragColor;
    vec3 toEye = u_cameraPos - fragWorld;
#ifdef FLAT_FACES
    // The triangle's own plane, turned toward the eye (back faces are culled): flat without split vertices.
    vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
    if (dot(n, toEye) < 0.0) n = -n;
#else
    vec3 n = normalize(fragNormal);
#endif
    // Wrapped diffuse: the shadow side keeps some shape instead of going flat.
    float wrap = max((dot(n, u_lightDir) + 0.3) / 1.3, 0.0);
    vec3 color = albedo.rgb * (u_ambient + u_lightColor * wrap);
    float dist = length(toEye);
    if (DR_RIM_ON > 0.5)
    {
        float rim = pow(1.0 - max(dot(n, toEye / max(dist, 1e-4)), 0.0), _RimPower);
        color += _RimColor.rgb * _RimColor.a * rim;
    }
    color += _EmissionColor.rgb;
    float fd = u_fogDensity * dist;
    color = mix(u_fogColor, color, exp(-fd * fd));
    finalColor = vec4(color, albedo.a);
}
