using Trelka.Engine;
using Trelka.Export;
using Trelka.Posing;

namespace Trelka.Stages;

/// <summary>The workshop: where custom mannequins are built from archetype pieces.</summary>
public static class WorkshopStage
{
    public static void Build(Stage stage)
    {
        StageBuilder.BuildCommon(MainLogic.AppScene.WorkshopScene);
        new SceneObject("StageStart").AddComponent<DefaultMannequinStart>();
        new SceneObject(nameof(Settings.ProgressAndAchievement)).AddComponent<Settings.ProgressAndAchievement>();
        ScalingControls.Build();
        // The custom-mannequin store renders its previews through the stage's picture exporter.
        new SceneObject("SaveImage").AddComponent<SaveImage>(s => s.cam = Camera.main);
        WorkshopInterface.Build();
    }
}
