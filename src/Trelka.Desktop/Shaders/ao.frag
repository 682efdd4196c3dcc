#version 330 core
// Occlusion of one half-size pixel from the depth around it: the surface's position and normal are
// rebuilt from depth, and each tap in a small world-sized disc around the pixel counts by how far
// above the surface's plane its point rises, fading with distance. Open floor finds only itself
// (taps on its own plane) and stays 1.
uniform sampler2D uDepth;
uniform mat4 uInvProj;
uniform float uProjScale;
uniform float uRadius;
uniform float uStrength;

out vec4 fragColor;

vec3 viewAt(ivec2 p, ivec2 size)
{
    float d = texelFetch(uDepth, clamp(p, ivec2(0), size - 1), 0).r;
    vec2 ndc = (vec2(p) + 0.5) / vec2(size) * 2.0 - 1.0;
    vec4 v = uInvProj * vec4(ndc, d * 2.0 - 1.0, 1.0);
    return v.xyz / v.w;
}

void main()
{
    ivec2 size = textureSize(uDepth, 0);
    ivec2 p = ivec2(gl_FragCoord.xy);
    float d = texelFetch(uDepth, p, 0).r;
    if (d >= 1.0)
    {
        fragColor = vec4(1.0);
        return;
    }
    vec3 c = viewAt(p, size);
    // The normal from the nearer neighbour on each axis, so a silhouette edge does not bend it.
    vec3 dx1 = viewAt(p + ivec2(1, 0), size) - c, dx0 = c - viewAt(p - ivec2(1, 0), size);
    vec3 dy1 = viewAt(p + ivec2(0, 1), size) - c, dy0 = c - viewAt(p - ivec2(0, 1), size);
    vec3 dx = abs(dx1.z) < abs(dx0.z) ? dx1 : dx0;
    vec3 dy = abs(dy1.z) < abs(dy0.z) ? dy1 : dy0;
    vec3 n = normalize(cross(dx, dy));
    if (dot(n, c) > 0.0)
        n = -n;

    float reach = uRadius * uProjScale / max(abs(c.z), 1e-3);
    if (reach < 1.0)
    {
        fragColor = vec4(1.0);
        return;
    }
    reach = min(reach, 64.0);
    // A spiral of taps, turned per pixel by a small pattern the blur then hides.
    const int taps = 10;
    float turn = float((p.x & 3) * 4 + (p.y & 3)) * 0.3927;
    float sum = 0.0;
    for (int i = 0; i < taps; i++)
    {
        float t = (float(i) + 0.5) / float(taps);
        float a = t * 15.708 + turn;
        vec2 o = vec2(cos(a), sin(a)) * (t * reach);
        vec3 q = viewAt(p + ivec2(o), size) - c;
        float qq = dot(q, q);
        float rise = dot(q, n) - 0.01 * abs(c.z);
        float fade = max(0.0, 1.0 - qq / (uRadius * uRadius * 4.0));
        sum += max(rise, 0.0) * inversesqrt(qq + 1e-6) * fade;
    }
    float ao = clamp(1.0 - uStrength * 3.0 * sum / float(taps), 0.0, 1.0);
    fragColor = vec4(ao, ao, ao, 1.0);
}
