#version 330
in vec2 fragUv;
in vec4 fragColor;

uniform sampler2D _BaseMap;
uniform vec4 _BaseColor;

out vec4 finalColor;

void main()
{
    finalColor = texture(_BaseMap, fragUv) * _BaseColor * fragColor;
}
