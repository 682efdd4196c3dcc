namespace Trelka.Engine;

/// <summary>Lighting of the whole stage; back to the defaults when the runtime resets.</summary>
public static class RenderSettings
{
    private static readonly Color DefaultAmbient = new(0.3f, 0.3f, 0.32f);

    static RenderSettings()
    {
        Runtime.AddResetHook(Reset);
    }

    public static Color ambientLight { get; set; } = DefaultAmbient;

    /// <summary>Drawn behind cameras that clear to the skybox; null leaves their background colour.</summary>
    public static Material? skybox { get; set; }

    /// <summary>Screen-space ambient occlusion, where the quality level allows it.</summary>
    public static bool ambientOcclusion { get; set; }

    private static void Reset()
    {
        ambientLight = DefaultAmbient;
        skybox = null;
        ambientOcclusion = false;
    }
}
