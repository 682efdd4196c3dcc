using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Stages;

/// <summary>The posing stage: where mannequins are posed.</summary>
public static class PosingStage
{
    public static void Build(Stage stage)
    {
        // The scene manager builds the default mannequin when the stage starts (or replays the last visit).
        StageBuilder.BuildCommon(MainLogic.AppScene.PoseingScene);
    }
}
