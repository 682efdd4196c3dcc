using Trelka.Engine;
using Trelka.Export;
using Trelka.Posing;

namespace Trelka.Stages;

/// <summary>The workshop: where custom mannequins are built from archetype pieces.</summary>
public static class WorkshopStage
{
    public static void Build(Stage stage)
    {
        var parts = StageBuilder.BuildCommon(MainLogic.AppScene.WorkshopScene);
        new SceneObject("StageStart").AddComponent<DefaultMannequinStart>();
        var status = new SceneObject(nameof(Settings.ProgressAndAchievement));
        status.AddComponent<Settings.ProgressAndAchievement>();
        status.AddComponent<Settings.VariableQuality>();
        // The scale button is the piece bar's, shown while a piece is edited.
        var scaling = ScalingControls.Build(parts.Canvas.transform, withButton: false);
        // The custom-mannequin store renders its previews through the stage's picture exporter.
        new SceneObject("SaveImage").AddComponent<SaveImage>(s => s.cam = Camera.main);
        WorkshopInterface.Build(parts.Canvas.transform, scaling);
    }
}
