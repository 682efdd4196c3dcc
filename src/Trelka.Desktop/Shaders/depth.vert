#version 330 core
// One matrix, model times view-projection, made on the CPU: a vertex costs one product, not two.
in vec3 aPosition;

uniform mat4 uModelViewProj;

void main()
{
    gl_Position = uModelViewProj * vec4(aPosition, 1.0);
}
