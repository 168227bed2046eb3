#version 330
// The inverted hull: the model pushed out along its (position-averaged) normals.
in vec3 vertexPosition;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform float u_width;

void main()
{
    gl_Position = mvp * vec4(vertexPosition + normalize(vertexNormal) * u_width, 1.0);
}
