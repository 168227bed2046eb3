#version 330
// Screen widgets drawn from a distance field: the texture coordinate is the pixel's place in the shape's own frame.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 fragShape;
out vec4 fragColor;

void main()
{
    fragShape = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
