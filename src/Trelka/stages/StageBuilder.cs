using System.Numerics;
using Trelka.Engine;
using Trelka.Content;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Posing;

namespace Trelka.Stages;

/// <summary>What both stages hold: the posable root, the ground, the camera, two lights, the interface root and the mannequin archive.</summary>
internal static class StageBuilder
{
    /// <summary>The parts of the common stage that the stage's own building goes on with.</summary>
    public sealed record Parts(Canvas Canvas, SceneObject PinsGroup, MainLogic Main, Camera Camera);

    /// <summary>Backdrop colour of the studio; the scene manager takes it as the default ambient colour.</summary>
    public static readonly Color Backdrop = new(0.74f, 0.77f, 0.81f, 1f);

    public static Parts BuildCommon(MainLogic.AppScene scene)
    {
        new SceneObject("ModelContainer");

        var ground = new SceneObject("ground");
        ground.AddComponent<MeshFilter>(f => f.sharedMesh = StudioSweep.Mesh);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.sharedMaterial = StudioSweep.Material;
            r.castShadows = false;
        });
        // The studio sweep is the stage's backdrop, not part of the scene the user builds.
        ground.AddComponent<ExcludeFromMeshExport>();
        new SceneObject("GroundPlane");

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 0.86f, 3.05f);
        camera.transform.rotation = Quat.LookRotation(-Vector3.UnitZ);
        var view = camera.AddComponent<Camera>(c =>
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

        var canvasRoot = new SceneObject("Canvas");
        var pins = new SceneObject("PinsGroup");

        var (main, canvas) = PosingStageContent.AddTo(scene, scene == MainLogic.AppScene.PoseingScene ? StageIndex.Workshop : StageIndex.Posing, canvasRoot);

        var archive = new SceneObject("MannequinsArchive");
        archive.AddComponent<Duvirer_MannequinsArchive>(a => a.baseArmatureGO = Content.ContentLibrary.BaseArmature);
        return new Parts(canvas, pins, main, view);
    }
}
