#version 330
// Screen widgets drawn from a distance field: the texture coordinate is the pixel's place in the shape's own frame,
// the normal (k, 1, 0), normalised by rlgl, which image k of the batch the vertex belongs to.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 fragShape;
out vec4 fragColor;
flat out int fragImage;

void main()
{
    fragShape = vertexTexCoord;
    fragColor = vertexColor;
    fragImage = vertexNormal.y > 0.0 ? int(vertexNormal.x / vertexNormal.y + 0.5) : 0;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
