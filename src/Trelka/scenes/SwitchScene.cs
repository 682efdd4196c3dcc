using Trelka.Engine;

namespace Trelka.Scenes;

/// <summary>The stage-switch control: loads the stage <see cref="nextScene"/> in place of the current one.</summary>
public class SwitchScene : Component
{
    public int nextScene;

    public void Button_GoToNextScene()
    {
        // Leaving the posing stage stores its snapshot here and sets loadLastSavedScene, once scene records exist.
        StageManager.Load(nextScene);
    }
}
