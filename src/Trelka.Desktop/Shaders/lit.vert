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
#ifdef VERTEX_SHADOW
// Triangles smaller than a pixel: the shadow once per vertex costs less than once per pixel group.
uniform vec3 uKeyDir;
out float vKeyLit;
#pragma include "shadow.glsl"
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
#ifdef VERTEX_SHADOW
    vec3 n = normalize(vNormal);
    float ndl = dot(n, uKeyDir);
#ifdef CLAY
    vKeyLit = keyShadowAt(vWorld, n, max(ndl, 0.0));
#else
    // A vertex turned from the light finds its own far side in the map; the key light adds nothing
    // there, but the dark value would bleed into the lit faces it shares triangles with.
    vKeyLit = ndl > 0.0 ? keyShadowAt(vWorld, n, ndl) : 1.0;
#endif
#endif
    gl_Position = uViewProj * world;
}
