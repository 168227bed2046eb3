#version 330
in vec2 fragNdc;

uniform mat4 u_invViewProj;
uniform vec3 u_cameraPos;
uniform vec4 _TopColor;
uniform vec4 _HorizonColor;
uniform vec4 _BottomColor;
uniform float _Exponent;
uniform vec4 _GroundColor;    // alpha 0: no endless ground
uniform float _GroundHeight;

uniform vec3 u_lightDir;
uniform vec3 u_lightColor;
uniform vec3 u_ambient;
uniform vec3 u_fogColor;
uniform float u_fogDensity;

out vec4 finalColor;

void main()
{
    vec4 far = u_invViewProj * vec4(fragNdc, 1.0, 1.0);
    vec3 dir = normalize(far.xyz / far.w - u_cameraPos);
    float e = max(_Exponent, 0.01);
    vec3 color = dir.y >= 0.0
        ? mix(_HorizonColor.rgb, _TopColor.rgb, pow(dir.y, e))
        : mix(_HorizonColor.rgb, _BottomColor.rgb, pow(-dir.y, e));
    float above = u_cameraPos.y - _GroundHeight;
    if (_GroundColor.a > 0.0 && dir.y < 0.0 && above > 0.0)
    {
        // The ground plane where the view ray meets it, lit and fogged as lit.fs.glsl shades a flat ground.
        float dist = above / -dir.y;
        float wrap = max((u_lightDir.y + 0.3) / 1.3, 0.0);
        vec3 ground = _GroundColor.rgb * (u_ambient + u_lightColor * wrap);
        float fd = u_fogDensity * dist;
        ground = mix(u_fogColor, ground, exp(-fd * fd));
        color = mix(color, ground, _GroundColor.a);
    }
    finalColor = vec4(color, 1.0);
}
