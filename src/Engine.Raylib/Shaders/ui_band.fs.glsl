#version 330
// The highlight band over a screen image: between EDGE_1 and EDGE_2 along the image's u axis turned by
// TEXTURE_ROTATION (degrees) about its centre and slid by TEXTURE_OFFSET, in MAIN_COLOR, shown only where the
// image's own texture is opaque, so a star's band keeps to the star.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 MAIN_COLOR;
uniform float EDGE_1;
uniform float EDGE_2;
uniform float TEXTURE_OFFSET;
uniform float TEXTURE_ROTATION;

out vec4 finalColor;

void main()
{
    float a = radians(TEXTURE_ROTATION);
    vec2 c = fragTexCoord - 0.5;
    float u = c.x * cos(a) - c.y * sin(a) + 0.5 - TEXTURE_OFFSET;
    // About a pixel and a half of soft edge at any size, so a thin band neither flickers nor blurs.
    float soft = max(fwidth(u) * 0.75, 1e-4);
    float band = smoothstep(EDGE_1 - soft, EDGE_1 + soft, u) * (1.0 - smoothstep(EDGE_2 - soft, EDGE_2 + soft, u));
    float mask = texture(texture0, fragTexCoord).a;
    finalColor = vec4(MAIN_COLOR.rgb, MAIN_COLOR.a * band * mask * fragColor.a);
}
