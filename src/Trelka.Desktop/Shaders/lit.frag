#version 330 core
// Lighting happens in linear light: colours and the base map are stored as the user sees them
// (sRGB) and are decoded here; the result is encoded again on the way out. A gamma of 2 (square
// in, square root out) stands in for the sRGB curve: the difference does not show, and it costs a
// multiply instead of two transcendentals per channel on a software rasteriser.
//
// Features are chosen by defines (HAS_BASE_MAP, HAS_BUMP, POINT_FILL, KEY_SHADOW, SOFT_SHADOW, VERTEX_SHADOW, CLAY, METAL) rather than by
// uniforms: a software rasteriser runs both sides of a branch, even one every pixel takes alike.
in vec3 vWorld;
in vec3 vNormal;
in vec2 vUv;
#ifdef HAS_BUMP
in vec4 vTangent;
#endif

uniform sampler2D uBaseMap;
uniform sampler2D uBumpMap;
uniform vec4 uBaseColor;   // rgb already linear
#ifdef METAL
uniform float uMetallic;
#else
// Not metal: the metal terms fold away when the program is built.
const float uMetallic = 0.0;
#endif

uniform vec3 uCameraPos;
uniform vec3 uAmbient;
uniform vec3 uSky;          // ambient from above
uniform vec3 uGround;       // ambient from below: the floor's bounce of the lights
uniform vec3 uKeyDir;       // towards the key light
uniform vec3 uKeyColor;     // colour times intensity, linear
uniform vec4 uFill;         // w = 0: direction towards the light; w = 1: the light's position
uniform vec3 uFillColor;
uniform float uFillRange;

out vec4 fragColor;

vec3 toLinear(vec3 c) { return c * c; }
vec3 toSrgb(vec3 c) { return sqrt(max(c, vec3(0.0))); }

#if defined(VERTEX_SHADOW)
// Triangles smaller than a pixel: the shadow was looked up once per vertex.
// With multisampling a pixel's centre may lie well outside a triangle smaller than the pixel, and
// the value there is extrapolated past what any of its vertices has: held to the range.
in float vKeyLit;
float keyShadow(vec3 n, float ndl) { return clamp(vKeyLit, 0.0, 1.0); }
#elif defined(KEY_SHADOW)
#pragma include "shadow.glsl"
float keyShadow(vec3 n, float ndl) { return keyShadowAt(vWorld, n, ndl); }
#else
float keyShadow(vec3 n, float ndl) { return 1.0; }
#endif

// The studio the surfaces reflect: a floor darker than the sky, a large soft box overhead and two
// tall strip lights to the sides, lit by the key light. Metal shows it as a real reflection.
vec3 studio(vec3 r)
{
    vec3 c = uAmbient * mix(0.35, 1.6, smoothstep(-0.25, 0.7, r.y));
#ifdef METAL
    float box = smoothstep(0.72, 0.86, r.y);
    float side = abs(r.x) / max(length(r.xz), 1e-4);
    float strips = smoothstep(0.93, 0.985, side) * smoothstep(-0.15, 0.1, r.y) * (1.0 - smoothstep(0.55, 0.75, r.y));
#endif
#ifdef METAL
    return c + uKeyColor * (box * 1.3 + strips * 0.8) * uMetallic;
#else
    return c;
#endif
}

#ifdef CLAY
// Clay: light soaks past the terminator and comes out warmer, and the surface has a fine grain.
const float clayWrap = 0.45;
const vec3 clayScatter = vec3(1.0, 0.5, 0.38);

vec3 hash3(vec3 p)
{
    p = fract(p * vec3(0.1031, 0.1030, 0.0973));
    p += dot(p, p.yxz + 33.33);
    return fract((p.xxy + p.yxx) * p.zyx);
}

vec3 grain(vec3 p)
{
    vec3 i = floor(p);
    vec3 f = p - i;
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash3(i), hash3(i + vec3(1, 0, 0)), f.x), mix(hash3(i + vec3(0, 1, 0)), hash3(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash3(i + vec3(0, 0, 1)), hash3(i + vec3(1, 0, 1)), f.x), mix(hash3(i + vec3(0, 1, 1)), hash3(i + vec3(1, 1, 1)), f.x), f.y), f.z);
}

vec3 clayDiffuse(vec3 albedo, float ndl)
{
    float lit = max(ndl, 0.0);
    float wrapped = max((ndl + clayWrap) / (1.0 + clayWrap), 0.0);
    return albedo * (lit + clayScatter * (wrapped - lit) * 0.7);
}
#endif

// The highlight's falloff: x to the shininess. Without metal the exponent is fixed, and a few
// multiplies stand in for the logarithm and exponential a general power costs per pixel.
float specPower(float x, float shininess)
{
#if defined(CLAY)
    float x2 = x * x;
    float x4 = x2 * x2;
    return x4 * x4 * x2;            // 10
#elif defined(METAL)
    return pow(x, shininess);
#else
    float x2 = x * x;
    float x4 = x2 * x2;
    float x8 = x4 * x4;
    return x8 * x8 * x8;            // 24
#endif
}

void main()
{
#ifdef HAS_BASE_MAP
    vec4 tex = texture(uBaseMap, vUv);
    vec3 albedo = toLinear(tex.rgb) * uBaseColor.rgb;
    float alpha = tex.a * uBaseColor.a;
#else
    // No map: the colour alone, without a lookup of a white texel per pixel.
    vec3 albedo = uBaseColor.rgb;
    float alpha = uBaseColor.a;
#endif

    vec3 n = normalize(vNormal);
    if (!gl_FrontFacing)
        n = -n;
#ifdef HAS_BUMP
    {
        vec3 t = vTangent.xyz - n * dot(n, vTangent.xyz);
        if (dot(t, t) > 1e-10)
        {
            t = normalize(t);
            vec3 b = cross(n, t) * vTangent.w;
            vec3 m = texture(uBumpMap, vUv).xyz * 2.0 - 1.0;
            n = normalize(t * m.x + b * m.y + n * m.z);
        }
    }
#endif
#ifdef CLAY
    {
        vec3 fine = grain(vWorld * 230.0);
        float coarse = grain(vWorld * 24.0).x;
        albedo *= 0.66 * (0.94 + 0.12 * fine.x) * (0.95 + 0.1 * coarse);
        n = normalize(n + (fine - 0.5) * 0.22);
    }
#endif
    vec3 v = normalize(uCameraPos - vWorld);

    float metallic = clamp(uMetallic, 0.0, 1.0);
    vec3 diffuseColor = albedo * (1.0 - 0.85 * metallic);
    vec3 specColor = mix(vec3(0.035), albedo, metallic);
    float shininess = mix(24.0, 160.0, metallic);
#ifdef CLAY
    specColor = vec3(0.02);
    shininess = 10.0;
#endif
    float specNorm = (shininess + 8.0) / 25.13;

    // Ambient from a sky above and from the lit floor below, so undersides (a jaw, a palm) keep
    // their shape. Reflections see the procedural studio, which is what makes metal read as metal
    // without an environment map.
    vec3 color = diffuseColor * mix(uGround, uSky, n.y * 0.5 + 0.5);
    vec3 r = reflect(-v, n);
    float f1 = 1.0 - max(dot(n, v), 0.0);
    float fresnel = f1 * f1 * f1 * f1 * f1;
    color += studio(r) * mix(specColor, vec3(1.0), fresnel * (1.0 - 0.6 * metallic)) * mix(0.35, 1.0, metallic);

    float ndlKey = dot(n, uKeyDir);
#ifdef CLAY
    // One shadow lookup for both terms (both sides of a branch run, so two calls cost two): where
    // the highlight shows, the light's angle is the one the diffuse term passes.
    float keyLit = keyShadow(n, max(ndlKey, 0.0));
    if (ndlKey > -clayWrap)
        color += uKeyColor * keyLit * clayDiffuse(diffuseColor, ndlKey);
    if (ndlKey > 0.0)
    {
        vec3 h = normalize(uKeyDir + v);
        float spec = specPower(max(dot(n, h), 0.0), shininess) * specNorm;
        color += uKeyColor * ndlKey * keyLit * specColor * spec;
    }
#else
    if (ndlKey > 0.0)
    {
        vec3 h = normalize(uKeyDir + v);
        float spec = specPower(max(dot(n, h), 0.0), shininess) * specNorm;
        color += uKeyColor * ndlKey * keyShadow(n, ndlKey) * (diffuseColor + specColor * spec);
    }
#endif

    vec3 l = uFill.xyz;
    float atten = 1.0;
#ifdef POINT_FILL
    {
        vec3 d = uFill.xyz - vWorld;
        float dist = length(d);
        l = d / max(dist, 1e-4);
        float f = clamp(1.0 - (dist * dist) / (uFillRange * uFillRange), 0.0, 1.0);
        atten = f * f;
    }
#endif
    float ndlFill = dot(n, l);
#ifdef CLAY
    if (ndlFill > -clayWrap && atten > 0.0)
        color += uFillColor * atten * clayDiffuse(diffuseColor, ndlFill);
#else
    if (ndlFill > 0.0 && atten > 0.0)
    {
        vec3 h = normalize(l + v);
        float spec = specPower(max(dot(n, h), 0.0), shininess) * specNorm;
        color += uFillColor * atten * ndlFill * (diffuseColor + specColor * spec);
    }
#endif

    // Half a step of noise per pixel before the colour is stored in 8 bits: smooth gradients (the
    // studio backdrop across a large window) show no bands.
    float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) - 0.5;
    fragColor = vec4(toSrgb(color) + dither / 255.0, alpha);
}
