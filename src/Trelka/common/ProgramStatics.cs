using System.Runtime.CompilerServices;
using Trelka.Engine;

namespace Trelka;

/// <summary>
/// The one reset of the program's own statics (the interaction state, the scene manager's hand-over,
/// the undo history, the message texts, ...), run by every <see cref="Runtime.Reset"/> so a new run
/// starts as the program does. A class that keeps state in statics adds its reset here.
/// </summary>
internal static class ProgramStatics
{
    // Registered when the assembly loads, before any of its statics can be set: a reset must never find them unregistered.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Runtime.AddResetHook(Reset);

    private static void Reset()
    {
        Posing.MainLogic.ResetStatics();
        Posing.TouchGestures.ResetStatics();
        Posing.RightMouseTwist.ResetStatics();
        Posing.FOV_logic.ResetStatics();
        Posing.MirrorPose.ResetStatics();
        Scenes.SingletonBehaviour<Scenes.PosingSceneManager>.ResetInstance();
        Scenes.PosingSceneManager.ResetStatics();
        Scenes.UndoRedo.ResetStatics();
        Scenes.Duvirer_UI_GalleriesHandler.ResetStatics();
        Scenes.SingletonBehaviour<Settings.ProgressAndAchievement>.ResetInstance();
        Settings.ProgressAndAchievement.ResetStatics();
        Settings.UserPreferences.ResetStatics();
        Settings.AutoSaveReadAhead.ResetStatics();
        Shell.HelperText.ResetStatics();
        Shell.ButtonTooltip.ResetStatics();
        Shell.CrispIcon.ResetStatics();
        Shell.DebugText.ResetStatics();
        Shell.SplashScreen.ResetStatics();
        Shell.TutorialButtonLogic.ResetStatics();
        Workshop.DuvirerCustomization.ResetStatics();
        Surroundings.ColorPicker.ResetStatics();
    }
}
