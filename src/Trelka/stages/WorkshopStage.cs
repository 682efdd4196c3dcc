using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Stages;

/// <summary>The workshop: where custom mannequins are built from archetype pieces.</summary>
public static class WorkshopStage
{
    public static void Build(Stage stage)
    {
        StageBuilder.BuildCommon(MainLogic.AppScene.WorkshopScene);
        new SceneObject("StageStart").AddComponent<DefaultMannequinStart>();
        WorkshopInterface.Build();
    }
}
