#version 330
// mesh.vs.glsl for instanced draws: the world matrix and the tint come per instance, the view-projection
// once per frame. Locations 8..12 are past every attribute raylib binds by name.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
layout(location = 8) in mat4 instanceWorld;
layout(location = 12) in vec4 instanceTint;

uniform mat4 u_viewProj;
uniform vec4 _BaseMap_ST;

out vec3 fragWorld;
#ifndef FLAT_FACES
out vec3 fragNormal;
#endif
out vec2 fragUv;
out vec2 fragRawUv;
out vec4 fragColor;

void main()
{
    vec4 world = instanceWorld * vec4(vertexPosition, 1.0);
    fragWorld = world.xyz;
#ifndef FLAT_FACES
    // The cofactor matrix is the inverse transpose times the determinant: right under non-uniform scale, and
    // three cross products instead of a per-vertex inverse. The fragment stage normalizes; the determinant's
    // sign keeps mirrored instances facing out.
    mat3 m = mat3(instanceWorld);
    mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    fragNormal = cofactor * vertexNormal * sign(dot(m[0], cofactor[0]));
#endif
    fragRawUv = vertexTexCoord;
    fragUv = vertexTexCoord * _BaseMap_ST.xy + _BaseMap_ST.zw;
    fragColor = vertexColor * instanceTint;
    gl_Position = u_viewProj * world;
}
