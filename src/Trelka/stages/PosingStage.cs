using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Stages;

/// <summary>The posing stage: where mannequins are posed.</summary>
public static class PosingStage
{
    public static void Build(Stage stage)
    {
        StageBuilder.BuildCommon(MainLogic.AppScene.PoseingScene);
        new SceneObject("StageStart").AddComponent<DefaultMannequinStart>();
    }
}
