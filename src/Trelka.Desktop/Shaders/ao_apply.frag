#version 330 core
// The half-size occlusion, blurred over 4x4 taps of the bilinear filter (8x8 full-size pixels),
// out as a colour the blend multiplies into the picture.
uniform sampler2D uOcclusion;

out vec4 fragColor;

void main()
{
    vec2 texel = 1.0 / vec2(textureSize(uOcclusion, 0));
    vec2 uv = gl_FragCoord.xy * 0.5 * texel;
    float sum = 0.0;
    for (int y = -1; y <= 2; y++)
        for (int x = -1; x <= 2; x++)
            sum += texture(uOcclusion, uv + (vec2(x, y) - 0.5) * texel).r;
    float ao = sum / 16.0;
    fragColor = vec4(ao, ao, ao, 1.0);
}
