#version 330 core
// Matrices arrive as the engine's row-vector matrices untransposed, so M * v here is v * M there.
in vec3 aPosition;
in vec3 aNormal;
in vec2 aUv;
in vec4 aTangent;

uniform mat4 uModel;
uniform mat4 uNormalMatrix;
uniform mat4 uViewProj;

out vec3 vWorld;
out vec3 vNormal;
out vec2 vUv;
#ifdef HAS_BUMP
out vec4 vTangent;
#endif

void main()
{
    vec4 world = uModel * vec4(aPosition, 1.0);
    vWorld = world.xyz;
    vNormal = mat3(uNormalMatrix) * aNormal;
#ifdef HAS_BUMP
    vTangent = vec4(mat3(uModel) * aTangent.xyz, aTangent.w);
#endif
    vUv = aUv;
    gl_Position = uViewProj * world;
}
