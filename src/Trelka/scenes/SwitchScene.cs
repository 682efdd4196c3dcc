using Trelka.Engine;

namespace Trelka.Scenes;

/// <summary>The stage-switch control: loads the stage <see cref="nextScene"/> in place of the current one.</summary>
public class SwitchScene : Component
{
    public int nextScene;

    public void Button_GoToNextScene()
    {
        if (Posing.MainLogic.CurrentScene == Posing.MainLogic.AppScene.PoseingScene)
        {
            PosingSceneManager.StoreCurrentSceneDescription();
            PosingSceneManager.loadLastSavedScene = true;
        }
        StageManager.Load(nextScene);
    }
}
