#version 330
// A band across the object between EDGE_1 and EDGE_2 along the (rotated) texture's u axis;
// TEXTURE_OFFSET slides band and texture together along that axis (a glint that runs over a shell).
in vec2 fragRawUv;
in vec3 fragLocal;

uniform sampler2D _BaseMap;
#include "band.glsl"
// On: the band runs across the object itself, corner to corner along its own (1, 1, 1) diagonal over BAND_SIZE
// units, whatever its texture coordinates (a model built face by face has a 0..1 square on every face).
uniform float BAND_OBJECT;
uniform float BAND_SIZE;

out vec4 finalColor;

void main()
{
    vec2 c = fragRawUv - 0.5;
    if (BAND_OBJECT > 0.5)
        c = vec2(dot(fragLocal, vec3(0.57735)), dot(fragLocal, vec3(0.70711, -0.70711, 0.0))) / max(BAND_SIZE, 0.001);
    vec2 uv = bandTurn(c);
    float u = uv.x - TEXTURE_OFFSET;
    float band = bandAt(u, 0.01);
    vec4 tex = texture(_BaseMap, vec2(u, uv.y));
    finalColor = vec4(MAIN_COLOR.rgb * tex.rgb, MAIN_COLOR.a * tex.a * band);
}
