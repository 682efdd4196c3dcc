namespace Trelka.Engine;

/// <summary>One named level of drawing quality, as plain data the backend reads.</summary>
public sealed class QualityLevel
{
    public string name = "";

    public bool shadows;

    public bool softShadows;

    /// <summary>Samples per pixel: 0 or 1 for none, else 2, 4 or 8.</summary>
    public int antiAliasing;

    /// <summary>The side of the shadow map in pixels.</summary>
    public int shadowResolution = 1024;

    /// <summary>Whether <see cref="RenderSettings.ambientOcclusion"/> may take effect at this level.</summary>
    public bool ambientOcclusion;

    public override string ToString() => name;
}
