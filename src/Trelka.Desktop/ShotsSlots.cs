using Trelka.Engine;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Stages;

namespace Trelka.Desktop;

// The pose-slot strip's picture.
internal sealed partial class Shots
{
    /// <summary>Three built-in poses stored by the add button of the pose-slot strip, one after another; the strip stays open with their previews.</summary>
    private void PoseSlotsFilled()
    {
        Click(Centre(PoseSlotsInterface.ButtonName));
        Seconds(1.3f);
        var main = EngineObject.FindFirstObjectByType<MainLogic>()!;
        foreach (var name in new[] { "walking", "reaching up", "crouching" })
        {
            int n = Array.FindIndex(Content.PoseAuthoring.BodyPoses, p => p.name == name);
            if (n >= 0)
            {
                MainLogic.selectedDuvirerPart = EngineObject.FindFirstObjectByType<Mannequin.DuvirerBaseArmature>()!.duvirerBaseParts[0];
                ItemButton.AssumeBuiltInPose(main, ItemButton.ItemFor.body, n);
                MainLogic.Deselect();
                Seconds(0.8f);
            }
            Click(Centre(PoseSlotsInterface.AddButtonName));
            Frames(5);
        }
        // The pointer leaves the strip, so no tooltip covers it.
        input.MoveMouse(Px(1000f, 300f));
        // The strip reads its pictures off the main thread.
        var strip = EngineObject.FindFirstObjectByType<CustomPosesGalleryHandler>()!;
        var until = DateTime.UtcNow.AddSeconds(10);
        while (strip.PicturesPending > 0 && DateTime.UtcNow < until)
            host.StepFrame();
    }

    /// <summary>The strip filled as above and the second slot's dialog opened over its preview.</summary>
    private void PoseSlotDialog()
    {
        // Slots already stored in this data folder are used again; a fresh folder is filled first.
        var strip = EngineObject.FindFirstObjectByType<CustomPosesGalleryHandler>(true)!;
        if (strip.LoadAllPosesAsBinary().saveFiles.Length < 4)
            PoseSlotsFilled();
        else
        {
            Click(Centre(PoseSlotsInterface.ButtonName));
            Seconds(1.3f);
            var until = DateTime.UtcNow.AddSeconds(10);
            while (strip.PicturesPending > 0 && DateTime.UtcNow < until)
                host.StepFrame();
        }
        Click(strip.slotButtons[1].GetComponent<RectTransform>()!.screenRect.center);
        Frames(5);
    }
}
