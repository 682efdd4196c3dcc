using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// The two lights the lit shader takes, chosen from the enabled lights: the key is the strongest
/// directional light (one that casts shadows wins a tie), the fill is the strongest other light.
/// Colours are decoded to linear light and carry the intensity.
/// </summary>
internal struct SceneLights
{
    public bool HasKey;
    public Vector3 KeyTowards;
    public Vector3 KeyColor;
    public Quaternion KeyRotation;
    public LightShadows KeyShadows;
    public float KeyShadowStrength;

    public bool FillIsPoint;
    public Vector3 FillVector;
    public Vector3 FillColor;
    public float FillRange;

    public Vector3 Ambient;

    /// <summary>Ambient light arriving from above.</summary>
    public Vector3 Sky;

    /// <summary>Ambient light arriving from below: some of the ambient, plus the floor's bounce of the directional lights.</summary>
    public Vector3 Ground;

    /// <summary>How much of the light falling on the floor comes back up to what stands on it.</summary>
    private const float FloorBounce = 0.18f;

    public static SceneLights Gather()
    {
        var lights = RenderRegistry.lights;
        Light? key = null;
        foreach (var l in lights)
        {
            if (l.type != LightType.Directional || l.intensity <= 0f)
                continue;
            if (key is null || Score(l) > Score(key))
                key = l;
        }
        Light? fill = null;
        foreach (var l in lights)
        {
            if (ReferenceEquals(l, key) || l.intensity <= 0f)
                continue;
            if (fill is null || l.intensity > fill.intensity)
                fill = l;
        }
        var result = new SceneLights { Ambient = Linear(RenderSettings.ambientLight), FillRange = 1f };
        if (key is not null)
        {
            result.HasKey = true;
            result.KeyRotation = key.transform.rotation;
            result.KeyTowards = -key.transform.forward;
            result.KeyColor = Linear(key.color) * key.intensity;
            result.KeyShadows = key.shadows;
            result.KeyShadowStrength = Math.Clamp(key.shadowStrength, 0f, 1f);
        }
        if (fill is not null)
        {
            result.FillIsPoint = fill.type != LightType.Directional;
            result.FillVector = result.FillIsPoint ? fill.transform.position : -fill.transform.forward;
            result.FillColor = Linear(fill.color) * fill.intensity;
            result.FillRange = MathF.Max(fill.range, 1e-3f);
        }
        result.Sky = result.Ambient * 1.1f;
        result.Ground = result.Ambient * 0.65f;
        if (result.HasKey)
            result.Ground += result.KeyColor * (MathF.Max(result.KeyTowards.Y, 0f) * FloorBounce);
        if (fill is not null && !result.FillIsPoint)
            result.Ground += result.FillColor * (MathF.Max(result.FillVector.Y, 0f) * FloorBounce);
        return result;
    }

    private static float Score(Light l) => l.intensity + (l.shadows != LightShadows.None ? 1e-3f : 0f);

    /// <summary>The colour in linear light, by the shader's own gamma of 2.</summary>
    public static Vector3 Linear(Color c) => new(c.r * MathF.Abs(c.r), c.g * MathF.Abs(c.g), c.b * MathF.Abs(c.b));
}
