// The key light's shadow at a point, shared by the pixel and vertex stages; the including stage
// defines KEY_SHADOW (and SOFT_SHADOW for the soft edge) before this text.
uniform sampler2DShadow uShadowMap;
uniform sampler2D uCasterTiles;   // 1 where the map holds a caster near, 0 where it holds only far depth
uniform mat4 uLightViewProj;
uniform vec4 uShadow;       // x: on, y: map texel size (uv), z: filter tap spacing in texels, w: strength
uniform float uNormalOffset;

float keyShadowAt(vec3 world, vec3 n, float ndl)
{
    // Offsetting along the normal, more at grazing light, keeps lit faces free of self-shadow speckle.
    vec3 p = world + n * uNormalOffset * (1.5 - ndl);
    vec4 clip = uLightViewProj * vec4(p, 1.0);
    vec3 s = clip.xyz / clip.w * 0.5 + 0.5;
    if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0)
        return 1.0;
    // Nothing casts near here: every tap would find the far depth.
    if (texture(uCasterTiles, s.xy).r < 0.5)
        return 1.0;
    // A regular grid of hardware 2x2 comparisons no more than a texel apart: their ramps overlap,
    // so the edge is a smooth slope with neither steps nor noise.
    vec2 d = vec2(uShadow.y * uShadow.z);
#ifndef SOFT_SHADOW
    float lit = 0.25 * (texture(uShadowMap, vec3(s.xy + vec2(-0.5, -0.5) * d, s.z))
                      + texture(uShadowMap, vec3(s.xy + vec2(0.5, -0.5) * d, s.z))
                      + texture(uShadowMap, vec3(s.xy + vec2(-0.5, 0.5) * d, s.z))
                      + texture(uShadowMap, vec3(s.xy + vec2(0.5, 0.5) * d, s.z)));
#else
    // A 3x3-texel tent filter from four hardware 2x2 comparisons: each tap is placed and weighted
    // so that together they weigh the nine texels around the point as the tent does, and the
    // result slides smoothly as the point moves across texels (no steps, no noise).
    vec2 texels = s.xy / uShadow.y;
    vec2 base = floor(texels + 0.5);
    vec2 f = texels + 0.5 - base;
    vec2 w0 = 3.0 - 2.0 * f;
    vec2 w1 = 1.0 + 2.0 * f;
    vec2 o0 = (2.0 - f) / w0 - 1.0;
    vec2 o1 = f / w1 + 1.0;
    vec2 b = (base - 0.5) * uShadow.y;
    float lit = (w0.x * w0.y * texture(uShadowMap, vec3(b + vec2(o0.x, o0.y) * uShadow.y, s.z))
               + w1.x * w0.y * texture(uShadowMap, vec3(b + vec2(o1.x, o0.y) * uShadow.y, s.z))
               + w0.x * w1.y * texture(uShadowMap, vec3(b + vec2(o0.x, o1.y) * uShadow.y, s.z))
               + w1.x * w1.y * texture(uShadowMap, vec3(b + vec2(o1.x, o1.y) * uShadow.y, s.z))) / 16.0;
#endif
    return mix(1.0, lit, uShadow.w);
}
