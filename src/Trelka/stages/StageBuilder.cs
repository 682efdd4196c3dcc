using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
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
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.sharedMaterial = FloorMaterial();
            r.castShadows = false;
        });
        // The studio sweep is the stage's backdrop, not part of the scene the user builds.
        ground.AddComponent<ExcludeFromMeshExport>();
        new SceneObject("GroundPlane");

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 0.86f, 3.05f);
        camera.transform.rotation = Quat.LookRotation(-Vector3.UnitZ);
        camera.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 40f;
            c.backgroundColor = Backdrop;
            c.nearClipPlane = 0.05f;
            c.farClipPlane = 200f;
        });

        var key = new SceneObject("Key Light");
        key.transform.rotation = Quat.Euler(50f, 128f, 0f);
        // A directional light ignores its place; switched to a point light it starts here, in view,
        // above and in front of the figure on the side the directional light came from.
        key.transform.position = new Vector3(-0.9f, 1.4f, 1.0f);
        key.AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.color = new Color(1f, 0.95f, 0.86f);
            l.intensity = 1.5f;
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

        RenderSettings.ambientLight = new Color(0.3f, 0.31f, 0.34f);

        new SceneObject("Canvas");
        new SceneObject("PinsGroup");

        PosingStageContent.AddTo(scene, scene == MainLogic.AppScene.PoseingScene ? StageIndex.Workshop : StageIndex.Posing);

        var archive = new SceneObject("MannequinsArchive");
        archive.AddComponent<Duvirer_MannequinsArchive>(a => a.baseArmatureGO = Content.ContentLibrary.BaseArmature);
    }

    private static Mesh? floorMesh;
    private static Material? floorMaterial;

    /// <summary>
    /// A studio sweep: the floor runs back from in front of the camera and curves up into a wall
    /// behind the figure, so there is no horizon line and shadows fall on a soft backdrop.
    /// </summary>
    private static Mesh FloorMesh()
    {
        if (floorMesh is not null)
            return floorMesh;
        const float halfWidth = 30f, front = 20f, curveStart = -6f, radius = 4f, top = 24f;
        var profile = new List<Vector2> { new(front, 0f) };
        for (float z = front - 2f; z > curveStart; z -= 2f)
            profile.Add(new Vector2(z, 0f));
        const int arcSteps = 16;
        for (int k = 0; k <= arcSteps; k++)
        {
            float a = k * MathF.PI * 0.5f / arcSteps;
            profile.Add(new Vector2(curveStart - radius * MathF.Sin(a), radius - radius * MathF.Cos(a)));
        }
        for (float y = radius + 2f; y <= top; y += 4f)
            profile.Add(new Vector2(curveStart - radius, y));

        const int columns = 12;
        var vertices = new List<Vector3>();
        foreach (var p in profile)
            for (int j = 0; j <= columns; j++)
                vertices.Add(new Vector3(-halfWidth + 2f * halfWidth * j / columns, p.Y, p.X));
        var triangles = new List<int>();
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            for (int j = 0; j < columns; j++)
            {
                int a = i * (columns + 1) + j, b = a + 1, c = a + columns + 1, d = c + 1;
                triangles.AddRange(new[] { a, d, c, a, b, d });
            }
        }
        var m = new Mesh("studio sweep") { vertices = vertices.ToArray(), uv = new Vector2[vertices.Count] };
        m.SetTriangles(triangles.ToArray(), 0);
        m.RecalculateNormals();
        m.RecalculateBounds();
        return floorMesh = m;
    }

    private static Material FloorMaterial()
    {
        if (floorMaterial is not null)
            return floorMaterial;
        var m = new Material { name = "Studio floor" };
        m.SetColor(Material.BaseColor, new Color(0.7f, 0.71f, 0.74f));
        m.SetFloat(Material.Metallic, 0f);
        return floorMaterial = m;
    }
}
