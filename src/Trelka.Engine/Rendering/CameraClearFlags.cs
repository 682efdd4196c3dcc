namespace Trelka.Engine;

/// <summary>What a camera clears its target to before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The background colour, alpha included (a transparent colour gives a transparent picture).</summary>
    SolidColor,

    /// <summary>The skybox material of <see cref="RenderSettings.skybox"/>, or the background colour without one.</summary>
    Skybox,

    /// <summary>Depth only: what an earlier camera drew stays.</summary>
    Depth,

    Nothing,
}
