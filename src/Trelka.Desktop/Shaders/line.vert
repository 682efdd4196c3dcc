#version 330 core
in vec3 aPosition;
in vec4 aColor;

uniform mat4 uViewProj;

out vec4 vColor;

void main()
{
    vColor = aColor;
    gl_Position = uViewProj * vec4(aPosition, 1.0);
}
