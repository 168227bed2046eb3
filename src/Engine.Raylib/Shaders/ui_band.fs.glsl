#version 330
// The highlight band over a screen image: between EDGE_1 and EDGE_2 along the image's u axis turned by
// TEXTURE_ROTATION about its centre and slid by TEXTURE_OFFSET, in MAIN_COLOR, shown only where the
// image's own texture is opaque, so a star's band keeps to the star.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
#include "band.glsl"

out vec4 finalColor;

void main()
{
    float u = bandTurn(fragTexCoord - 0.5).x - TEXTURE_OFFSET;
    // About a pixel and a half of soft edge at any size, so a thin band neither flickers nor blurs.
    float band = bandAt(u, max(fwidth(u) * 0.75, 1e-4));
    float mask = texture(texture0, fragTexCoord).a;
    finalColor = vec4(MAIN_COLOR.rgb, MAIN_COLOR.a * band * mask * fragColor.a);
}
