using Trelka.Engine;
using Trelka.Scenes;

namespace Trelka.Posing;

/// <summary>
/// The posing interaction's objects in a stage: the central interaction component with the gesture
/// reader and the mouse twist, the scene manager and the stage switch. Both stages hold the same
/// set; <see cref="MainLogic.appScene"/> tells them apart.
/// </summary>
public static class PosingStageContent
{
    /// <summary>
    /// A mouse click moves by a pixel or two between press and release, and lasts longer than a
    /// finger's tap, more so from the idle frame rate, whose long first frame counts in full.
    /// </summary>
    public const float DesktopTapDistance = 4f;

    public const float DesktopTapSeconds = 0.25f;

    /// <summary>The per-frame order: the gesture reader first, so its tap handlers run before every other step.</summary>
    public static readonly Type[] UpdateOrder = { typeof(TouchGestures), typeof(MainLogic) };

    /// <summary>Adds the objects to the stage being built; build them after the stage's camera.</summary>
    public static MainLogic AddTo(MainLogic.AppScene scene, int nextScene)
    {
        var manager = new SceneObject("PosingSceneManager");
        manager.AddComponent<PosingSceneManager>();

        var interaction = new SceneObject("MainLogic");
        interaction.AddComponent<TouchGestures>(g =>
        {
            g.tapDistanceTollerance = DesktopTapDistance;
            g.tapSpeed = DesktopTapSeconds;
        });
        interaction.AddComponent<RightMouseTwist>();
        var main = interaction.AddComponent<MainLogic>(m => m.appScene = scene);

        var stageSwitch = new SceneObject("SwitchScene");
        stageSwitch.AddComponent<SwitchScene>(s => s.nextScene = nextScene);
        return main;
    }
}
