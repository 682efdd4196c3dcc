/*
 * Checks that Runtime.Reset returns static state across the program to its starting values. A
 * table pairs an action that changes one static with a test for its starting value, and the theory
 * runs once per row. To cover another static, add a row; Each picks it up by the table's length.
 */
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Settings;
using Trelka.Shell;
using Trelka.Workshop;

namespace Trelka.Tests.Common;

/// <summary>A new run starts the program's own statics as the program starts them, whichever class was touched first.</summary>
[Collection("System")]
public sealed class ProgramStaticsTests
{
    /// <summary>
    /// Start values are not simply the type defaults: the undo place starts at -1, and two of the
    /// flags start as true. The name is used only in failure messages.
    /// </summary>
    private static readonly (string Name, Action Dirty, Func<bool> AtStart)[] Statics =
    [
        ("the interaction's lock flag", () => MainLogic.isLockable = true, () => !MainLogic.isLockable),
        ("the mouse twist", () => RightMouseTwist.eval = 12f, () => RightMouseTwist.eval == 0f),
        ("the scene manager's hand-over", () => PosingSceneManager.loadLastSavedScene = true, () => !PosingSceneManager.loadLastSavedScene),
        ("the first start", () => PosingSceneManager.appJustStarted = false, () => PosingSceneManager.appJustStarted),
        ("the undo history", () => UndoRedo.historyPlace = 4, () => UndoRedo.historyPlace == -1),
        ("the helper text", () => HelperText.overwritten = true, () => !HelperText.overwritten),
        ("the workshop's target", () => DuvirerCustomization.mannequinTargetName = "Eve", () => DuvirerCustomization.mannequinTargetName == ""),
        ("the diagnostic text", () => DebugText.textToShow = "fps", () => DebugText.textToShow == ""),
        ("the splash", () => SplashScreen.splashScreenIsOver = false, () => SplashScreen.splashScreenIsOver),
        ("the guide button", () => TutorialButtonLogic.isVisible = true, () => !TutorialButtonLogic.isVisible),
        ("the first opening", () => ProgressAndAchievement.firstTimeOpen = true, () => !ProgressAndAchievement.firstTimeOpen),
    ];

    public static TheoryData<int> Each()
    {
        // Rows are passed by index because a test runner can list and serialize integers, which it
        // cannot do with the delegates in the table.
        var data = new TheoryData<int>();
        for (int i = 0; i < Statics.Length; i++)
            data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Each))]
    public void A_reset_puts_each_static_back(int index)
    {
        var (name, dirty, atStart) = Statics[index];
        // The first reset removes whatever earlier tests left behind, so the change below starts
        // from a known value.
        Runtime.Reset();
        dirty();
        // Without this check, a row whose action sets the starting value again would pass while
        // proving nothing.
        Assert.False(atStart(), name + " did not change");
        Runtime.Reset();
        Assert.True(atStart(), name + " outlived the run");
    }
}
