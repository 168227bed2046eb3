#version 330
// Shared by the mesh shaders: world position, world normal and texture coordinates for the fragment stage.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _BaseMap_ST;
uniform vec4 u_tint;   // the renderer's tint

out vec3 fragWorld;
#ifndef FLAT_FACES
out vec3 fragNormal;
#endif
out vec2 fragUv;
out vec3 fragLocal;   // the vertex in the mesh's own space
out vec2 fragRawUv;
out vec4 fragColor;

void main()
{
    fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
#ifndef FLAT_FACES
    fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
#endif
    fragRawUv = vertexTexCoord;
    fragLocal = vertexPosition;
    fragUv = vertexTexCoord * _BaseMap_ST.xy + _BaseMap_ST.zw;
    fragColor = vertexColor * u_tint;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
