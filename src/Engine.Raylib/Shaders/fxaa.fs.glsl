#version 330
// Fast approximate anti-aliasing over the drawn 3D view: find the local edge direction from the luma of the
// four diagonal neighbours, then blend a few samples along it. Where the wider blend leaves the neighbourhood's
// luma range (a texture detail rather than an edge) the narrower one is kept.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 u_texel;   // 1 / size in pixels

out vec4 finalColor;

#include "fxaa.glsl"

void main()
{
    finalColor = vec4(fxaa(fragTexCoord), 1.0);
}
