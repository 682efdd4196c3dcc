/*
 * Drives the pose-slot strip through its whole life with pointer clicks: open it, add two poses,
 * apply the first and delete it. The forearm's rotation is the probe, since the two poses differ
 * in that one joint, 40 and 80 degrees. Each click is followed by a stretch of running time before
 * the next object is looked up, so the order of clicks and waits matters. Results are gathered in
 * the window's callback and asserted after it.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Scenes;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>
/// The pose-slot strip in a real 1280x720 window with real pointer events: store two poses with
/// the add button, apply the first from its dialog, delete it after the question.
/// </summary>
[Collection("Engine")]
public sealed class PoseSlotFlowTests(WindowFixture window)
{
    private static Vector2 Centre(SceneObject o) => FlowRun.Centre(o);

    private static SceneObject Named(string name) =>
        EngineObject.FindObjectsByType<RectTransform>(true).First(r => r.gameObject.name == name).gameObject;

    [SkippableFact]
    public void Two_poses_stored_by_the_add_button_apply_and_delete_from_the_slot_dialog()
    {
        Skip.IfNot(XDoTool.Available, "needs xdotool to send real pointer events to the window");
        var (stored, bentAfterApply, left, keptBend) = FlowRun.InFreshHome(window, "trelka-pose-slots", host =>
        {
            TrelkaStages.Register();
            StageManager.Load(StageIndex.Posing);
            FlowRun.For(host, 1.0);
            var foreArm = EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!.GetComponentsInChildren<DuvirerPart>()
                .First(p => p.isBaseArmature && p.bodyPart == DuvirerPart.BodyPart.foreArmL).transform;

            XDoTool.Click(host, Centre(Named(PoseSlotsInterface.ButtonName)));
            FlowRun.For(host, 1.3);
            foreach (float degrees in new[] { 40f, 80f })
            {
                // The bend is written straight to the joint and then stored by the click. After
                // the loop the arm stands at 80 degrees, so reading 40 later proves that the first
                // slot was applied.
                foreArm.localRotation = Quat.Euler(degrees, 0f, 0f);
                XDoTool.Click(host, Centre(Named(PoseSlotsInterface.AddButtonName)));
                FlowRun.For(host, 0.3);
            }
            var strip = EngineObject.FindFirstObjectByType<CustomPosesGalleryHandler>()!;
            int slots = strip.slotButtons.Count;

            XDoTool.Click(host, Centre(strip.slotButtons[0].gameObject));
            FlowRun.For(host, 0.3);
            XDoTool.Click(host, Centre(Named("Button_applyPose")));
            FlowRun.For(host, 0.3);
            // The angle from the identity rotation gives the bend as one number, whatever its
            // axis.
            float bent = Quat.Angle(Quaternion.Identity, foreArm.localRotation);

            XDoTool.Click(host, Centre(strip.slotButtons[0].gameObject));
            FlowRun.For(host, 0.3);
            XDoTool.Click(host, Centre(Named("Button_deletePose")));
            FlowRun.For(host, 0.3);
            var question = EngineObject.FindObjectsByType<ConfirmationDialog>().First(d => d.gameObject.name == "ConfirmationDialog");
            XDoTool.Click(host, Centre(question.okButton!.gameObject));
            FlowRun.For(host, 0.3);
            // With the first slot gone, index 0 holds the second pose, so its saved forearm
            // rotation must still measure 80 degrees.
            var kept = strip.slotButtons[0].saveFile.poseDatas[0].jointDetails.First(j => j.jointName == foreArm.name).quaternion;
            return (slots, bent, strip.slotButtons.Select(b => b.saveFile.fileNumber).ToArray(),
                Quat.Angle(Quaternion.Identity, new Quaternion(kept[0], kept[1], kept[2], kept[3])));
        });

        Assert.Equal(2, stored);
        Assert.Equal(40f, bentAfterApply, 1);
        // The survivor keeps file number 1 although it now sits at index 0: deleting a slot does
        // not renumber the others.
        Assert.Equal(new[] { 1 }, left);
        Assert.Equal(80f, keptBend, 1);
    }
}
