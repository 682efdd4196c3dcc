namespace Trelka.Engine;

/// <summary>Lighting of the whole stage; each runtime starts from the defaults (<see cref="Runtime.Lighting"/>).</summary>
public static class RenderSettings
{
    private static Values Current => Runtime.Current.Lighting;

    public static Color ambientLight
    {
        get => Current.ambientLight;
        set => Current.ambientLight = value;
    }

    /// <summary>Drawn behind cameras that clear to the skybox; null leaves their background colour.</summary>
    public static Material? skybox
    {
        get => Current.skybox;
        set => Current.skybox = value;
    }

    /// <summary>Screen-space ambient occlusion, where the quality level allows it.</summary>
    public static bool ambientOcclusion
    {
        get => Current.ambientOcclusion;
        set => Current.ambientOcclusion = value;
    }

    /// <summary>One runtime's lighting.</summary>
    internal sealed class Values
    {
        public Color ambientLight = new(0.3f, 0.3f, 0.32f);
        public Material? skybox;
        public bool ambientOcclusion;
    }
}
