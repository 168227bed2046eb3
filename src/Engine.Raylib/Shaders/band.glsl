// The highlight band's values and shape, shared by its mesh and screen-image forms.
uniform vec4 MAIN_COLOR;
uniform float EDGE_1;
uniform float EDGE_2;
uniform float TEXTURE_OFFSET;
uniform float TEXTURE_ROTATION;   // degrees

// A point given from the centre, turned by TEXTURE_ROTATION and put back around (0.5, 0.5).
vec2 bandTurn(vec2 c)
{
    float a = radians(TEXTURE_ROTATION);
    return vec2(c.x * cos(a) - c.y * sin(a), c.x * sin(a) + c.y * cos(a)) + 0.5;
}

// 1 between the edges and 0 outside, each edge soft over `soft` either side.
float bandAt(float u, float soft)
{
    return smoothstep(EDGE_1 - soft, EDGE_1 + soft, u) * (1.0 - smoothstep(EDGE_2 - soft, EDGE_2 + soft, u));
}
