#version 330
// A band across the object between EDGE_1 and EDGE_2 along the (rotated) texture's u axis;
// TEXTURE_OFFSET slides band and texture together along that axis (a glint that runs over a shell).
in vec2 fragRawUv;
in vec3 fragLocal;

uniform sampler2D _BaseMap;
uniform vec4 MAIN_COLOR;
uniform float EDGE_1;
uniform float EDGE_2;
uniform float TEXTURE_OFFSET;
uniform float TEXTURE_ROTATION;   // degrees
// On: the band runs across the object itself, corner to corner along its own (1, 1, 1) diagonal over BAND_SIZE
// units, whatever its texture coordinates (a model built face by face has a 0..1 square on every face).
uniform float BAND_OBJECT;
uniform float BAND_SIZE;

out vec4 finalColor;

void main()
{
    float a = radians(TEXTURE_ROTATION);
    vec2 c = fragRawUv - 0.5;
    if (BAND_OBJECT > 0.5)
        c = vec2(dot(fragLocal, vec3(0.57735)), dot(fragLocal, vec3(0.70711, -0.70711, 0.0))) / max(BAND_SIZE, 0.001);
    vec2 uv = vec2(c.x * cos(a) - c.y * sin(a), c.x * sin(a) + c.y * cos(a)) + 0.5;
    float soft = 0.01;
    float u = uv.x - TEXTURE_OFFSET;
    float band = smoothstep(EDGE_1 - soft, EDGE_1 + soft, u) * (1.0 - smoothstep(EDGE_2 - soft, EDGE_2 + soft, u));
    vec4 tex = texture(_BaseMap, vec2(u, uv.y));
    finalColor = vec4(MAIN_COLOR.rgb * tex.rgb, MAIN_COLOR.a * tex.a * band);
}
