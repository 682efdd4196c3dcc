#version 330 core
// The ring around a silhouette: for a pixel outside the mask, the distance to the nearest masked
// pixel decides the coverage, so the outer edge is smooth at any width.
uniform sampler2D uMask;
uniform vec4 uColor;
uniform float uWidth;

out vec4 fragColor;

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    ivec2 size = textureSize(uMask, 0);
    if (texelFetch(uMask, p, 0).r > 0.5)
        discard;
    int r = int(ceil(uWidth)) + 1;
    float best = 1e9;
    for (int y = -r; y <= r; y++)
    {
        for (int x = -r; x <= r; x++)
        {
            ivec2 q = p + ivec2(x, y);
            if (q.x < 0 || q.y < 0 || q.x >= size.x || q.y >= size.y)
                continue;
            if (texelFetch(uMask, q, 0).r > 0.5)
                best = min(best, float(x * x + y * y));
        }
    }
    float coverage = clamp(uWidth + 0.5 - sqrt(best), 0.0, 1.0);
    if (coverage <= 0.0)
        discard;
    fragColor = vec4(uColor.rgb, uColor.a * coverage);
}
