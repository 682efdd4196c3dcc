namespace Trelka.Engine;

/// <summary>A light of the stage. Directional and spot lights shine along their object's +z.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;

    public Color color = Color.White;

    public float intensity = 1f;

    /// <summary>World units, for point and spot lights.</summary>
    public float range = 10f;

    /// <summary>Full cone angle in degrees, for spot lights.</summary>
    public float spotAngle = 30f;

    public LightShadows shadows = LightShadows.None;

    /// <summary>0 (no darkening) to 1 (full shadow).</summary>
    public float shadowStrength = 1f;

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
