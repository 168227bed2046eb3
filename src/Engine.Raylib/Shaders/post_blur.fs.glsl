#version 330
// One direction of a 9-tap Gaussian at quarter size; the step between taps widens with the scatter.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 u_step;   // texel size times direction times spread

out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270;
    c += texture(texture0, fragTexCoord + u_step * 1.3846154).rgb * 0.3162162;
    c += texture(texture0, fragTexCoord - u_step * 1.3846154).rgb * 0.3162162;
    c += texture(texture0, fragTexCoord + u_step * 3.2307692).rgb * 0.0702703;
    c += texture(texture0, fragTexCoord - u_step * 3.2307692).rgb * 0.0702703;
    finalColor = vec4(c, 1.0);
}
