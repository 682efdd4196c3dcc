using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// Camera placements that frame part of a mannequin standing at the origin, for looking at the
/// carving up close (and for the pictures in the docs). Positions are in metres around a figure
/// about 1.75 tall facing +z, its right side toward +x.
/// </summary>
internal static class CloseUps
{
    public static readonly IReadOnlyDictionary<string, (Vector3 eye, Vector3 target, float fieldOfView)> Views =
        new Dictionary<string, (Vector3, Vector3, float)>(StringComparer.Ordinal)
        {
            ["hands"] = (new Vector3(0.95f, 0.95f, 0.30f), new Vector3(0.27f, 0.79f, 0.02f), 22f),
            ["feet"] = (new Vector3(0.80f, 0.30f, 0.55f), new Vector3(0.04f, 0.05f, 0.05f), 22f),
            ["extremities"] = (new Vector3(0.85f, 0.56f, 0.85f), new Vector3(0.15f, 0.47f, 0.04f), 54f),
            ["palm"] = (new Vector3(0.05f, 0.85f, 0.75f), new Vector3(0.25f, 0.78f, 0.02f), 24f),
            ["neck"] = (new Vector3(0.75f, 1.50f, 0.55f), new Vector3(0f, 1.47f, 0f), 20f),
            ["shoulders"] = (new Vector3(0.45f, 1.55f, 0.80f), new Vector3(0f, 1.38f, 0f), 35f),
        };

    /// <summary>Puts the main camera at the named view, its field of view set through the view slider when there is one.</summary>
    public static void Frame(string view)
    {
        var cam = Camera.main;
        if (cam is null)
            return;
        var (eye, target, fov) = Views[view];
        cam.transform.position = eye;
        cam.transform.LookAt(target);
        cam.fieldOfView = fov;
        if (Trelka.Posing.FOV_logic.slider is { } slider)
            slider.value = Trelka.Posing.FOV_logic.SliderValueFor(fov);
    }
}
