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
            ["feet"] = (new Vector3(0.35f, 0.35f, 0.75f), new Vector3(0.03f, 0.05f, 0.05f), 30f),
            ["extremities"] = (new Vector3(0.95f, 0.75f, 1.15f), new Vector3(0.12f, 0.45f, 0.03f), 40f),
            ["neck"] = (new Vector3(0.75f, 1.50f, 0.55f), new Vector3(0f, 1.47f, 0f), 20f),
            ["shoulders"] = (new Vector3(0.45f, 1.55f, 0.80f), new Vector3(0f, 1.38f, 0f), 35f),
        };

    /// <summary>Puts the main camera at the named view.</summary>
    public static void Frame(string view)
    {
        var cam = Camera.main;
        if (cam is null)
            return;
        var (eye, target, fov) = Views[view];
        cam.transform.position = eye;
        cam.transform.LookAt(target);
        cam.fieldOfView = fov;
    }
}
