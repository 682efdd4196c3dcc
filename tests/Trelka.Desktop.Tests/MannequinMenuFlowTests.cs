/*
 * Drives the mannequin menus end to end: every step finds its target on screen, sends a pointer
 * event through XDoTool and lets the host run before the next state is read. The steps depend on
 * each other, since delete needs the open radial menu and undo needs the deletion. The lambda
 * gathers four results and the assertions run after the window work is over.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>
/// In a real 1280x720 window with real pointer events: the toolbar's mannequin button unfolds, its
/// customize button opens the radial menu over the head, the menu's delete removes the mannequin and
/// the undo button brings it back.
/// </summary>
[Collection("Engine")]
public sealed class MannequinMenuFlowTests(WindowFixture window)
{
    private static Vector2 Centre(string name) => FlowRun.Centre(SceneObject.Find(name)!);

    /// <summary>
    /// Moves the pointer and steps one frame before pressing, so the interface has seen it at the
    /// new place, then runs 0.2 s so the click takes effect before the caller looks.
    /// </summary>
    private static void ClickOn(DesktopHost host, Vector2 at)
    {
        XDoTool.Move(host, at);
        host.StepFrame();
        XDoTool.Click(host, at);
        FlowRun.For(host, 0.2);
    }

    [SkippableFact]
    public void Toolbar_customize_and_the_radial_delete_work_by_real_clicks_and_undo_brings_the_mannequin_back()
    {
        Skip.IfNot(XDoTool.Available, "needs xdotool to send real pointer events to the window");
        var (unfolded, menuOpen, afterDelete, afterUndo) = FlowRun.InFreshHome(window, "trelka-menus", host =>
        {
            TrelkaStages.Register();
            StageManager.Load(StageIndex.Posing);
            FlowRun.For(host, 1.2);
            var armature = EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!;
            // Base armature parts are passed over even when marked as chest. First throws if no
            // chest remains.
            var chest = armature.GetComponentsInChildren<DuvirerPart>().First(p => !p.isBaseArmature && p.bodyPart == DuvirerPart.BodyPart.chest)
                .GetComponentInChildren<Collider>()!;
            var p = Camera.main!.WorldToScreenPoint(chest.bounds.center);
            ClickOn(host, new Vector2(p.X, p.Y));

            ClickOn(host, Centre(MannequinMenus.ToolbarButtonName));
            bool shown = EngineObject.FindFirstObjectByType<UI_MannequinButton>()!.active && SceneObject.Find(MannequinMenus.ToolbarCustomizeName) is not null;
            ClickOn(host, Centre(MannequinMenus.ToolbarCustomizeName));
            // Waits out the fly-out plus 0.2 s, because the next line reads the delete button's
            // position once and a button still moving would be missed.
            FlowRun.For(host, MannequinMenus.FlyOutSeconds + 0.2);
            bool open = EngineObject.FindFirstObjectByType<Button_OpenCustomizationRadialPanel>()!.IsOpen;
            ClickOn(host, Centre(MannequinMenus.DeleteButtonName));
            FlowRun.For(host, 0.3);
            int left = EngineObject.FindObjectsByType<DuvirerBaseArmature>().Count;
            ClickOn(host, Centre("Button_undo"));
            FlowRun.For(host, 0.3);
            return (shown, open, left, EngineObject.FindObjectsByType<DuvirerBaseArmature>().Count);
        });
        Assert.True(unfolded, "the toolbar did not unfold");
        Assert.True(menuOpen, "customize did not open the radial menu");
        Assert.Equal(0, afterDelete);
        Assert.Equal(1, afterUndo);
    }
}
