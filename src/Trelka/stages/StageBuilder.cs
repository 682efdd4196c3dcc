using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;

namespace Trelka.Stages;

/// <summary>What both stages hold: the posable root, the ground, the camera, two lights, the interface root and the mannequin archive.</summary>
internal static class StageBuilder
{
    /// <summary>Backdrop colour of the studio; the scene manager takes it as the default ambient colour.</summary>
    public static readonly Color Backdrop = new(0.74f, 0.77f, 0.81f, 1f);

    public static void BuildCommon(MainLogic.AppScene scene)
    {
        new SceneObject("ModelContainer");

        var ground = new SceneObject("ground");
        ground.AddComponent<MeshFilter>(f => f.sharedMesh = FloorMesh());
        ground.AddComponent<MeshRenderer>(r => r.sharedMaterial = FloorMaterial());
        new SceneObject("GroundPlane");

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 0.95f, 3.6f);
        camera.transform.rotation = Quat.LookRotation(-Vector3.UnitZ);
        camera.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 40f;
            c.backgroundColor = Backdrop;
            c.nearClipPlane = 0.05f;
            c.farClipPlane = 200f;
        });

        var key = new SceneObject("Key Light");
        key.transform.rotation = Quat.Euler(40f, 150f, 0f);
        key.AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.color = new Color(1f, 0.95f, 0.86f);
            l.intensity = 1.15f;
            l.shadows = LightShadows.Soft;
        });

        var fill = new SceneObject("Second Light");
        fill.transform.rotation = Quat.Euler(20f, 230f, 0f);
        fill.AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.color = new Color(0.78f, 0.85f, 1f);
            l.intensity = 0.35f;
        });

        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.48f);

        new SceneObject("Canvas");
        new SceneObject("PinsGroup");

        var logic = new SceneObject("MainLogic");
        logic.AddComponent<MainLogic>(m => m.appScene = scene);

        var archive = new SceneObject("MannequinsArchive");
        archive.AddComponent<Duvirer_MannequinsArchive>(a => a.baseArmatureGO = Content.ContentLibrary.BaseArmature);
    }

    private static Mesh? floorMesh;
    private static Material? floorMaterial;

    private static Mesh FloorMesh()
    {
        if (floorMesh is not null)
            return floorMesh;
        const float s = 12f;
        var m = new Mesh("floor")
        {
            vertices = new[] { new Vector3(-s, 0, -s), new Vector3(-s, 0, s), new Vector3(s, 0, s), new Vector3(s, 0, -s) },
            uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        };
        m.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        m.RecalculateNormals();
        m.RecalculateBounds();
        return floorMesh = m;
    }

    private static Material FloorMaterial()
    {
        if (floorMaterial is not null)
            return floorMaterial;
        var m = new Material { name = "Studio floor" };
        m.SetColor(Material.BaseColor, new Color(0.82f, 0.83f, 0.85f));
        m.SetFloat(Material.Metallic, 0f);
        return floorMaterial = m;
    }
}
