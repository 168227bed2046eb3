#version 330
in vec2 fragNdc;

uniform mat4 u_invViewProj;
uniform vec3 u_cameraPos;
uniform vec4 _TopColor;
uniform vec4 _HorizonColor;
uniform vec4 _BottomColor;
uniform float _Exponent;

out vec4 finalColor;

void main()
{
    vec4 far = u_invViewProj * vec4(fragNdc, 1.0, 1.0);
    vec3 dir = normalize(far.xyz / far.w - u_cameraPos);
    float e = max(_Exponent, 0.01);
    vec3 color = dir.y >= 0.0
        ? mix(_HorizonColor.rgb, _TopColor.rgb, pow(dir.y, e))
        : mix(_HorizonColor.rgb, _BottomColor.rgb, pow(-dir.y, e));
    finalColor = vec4(color, 1.0);
}
