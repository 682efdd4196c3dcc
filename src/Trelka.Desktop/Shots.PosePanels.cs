using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Stages;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Desktop;

internal sealed partial class Shots
{
    /// <summary>The hip selected, the body-pose panel opened, its row scrolled on by the wheel and the reaching-up picture clicked: the row stays out under the posed mannequin.</summary>
    private void BodyPosePanelOpen()
    {
        Click(Spot(BodyPart.hip));
        Click(Centre("Button_bodyPoses"));
        Settle();
        input.MoveMouse(Centre("Body3"));
        Frames(2);
        input.Scroll(-2f);
        Frames(3);
        int reaching = Array.FindIndex(Content.PoseAuthoring.BodyPoses, p => p.name == "reaching up");
        Click(Centre("Body" + reaching));
        Settle();
        // The pointer off the row, so no tooltip covers it.
        input.MoveMouse(Px(1000f, 300f));
        Frames(3);
    }

    /// <summary>The view narrowed to the figure, the left hand selected (the hand-pose panel slides in, its previews mirrored for the left hand) and its fist picture clicked.</summary>
    private void HandPosePanelLeft()
    {
        NarrowView(0.05f);
        Click(Spot(BodyPart.handL));
        Settle();
        int fist = Array.FindIndex(Content.PoseAuthoring.HandPoses, p => p.name == "fist");
        Click(Centre("Hand" + fist));
        Settle();
        input.MoveMouse(Px(1000f, 300f));
        Frames(3);
    }

    /// <summary>"Left hand" picked in the settings panel with two clicks: the frame mirrored, the settings panel out from the right.</summary>
    private void LeftHandedFrame()
    {
        Click(Centre("Button_quality"));
        Settle();
        Click(Centre("Dropdown_preferredHand"));
        Click(Centre("Item 1: Left hand"));
        Frames(3);
        Click(Spot(BodyPart.upperArmL));
        Settle();
        input.MoveMouse(Px(640f, 200f));
        Frames(3);
    }

    /// <summary>A click on the field-of-view slider at <paramref name="share"/> of its length: a narrower view, closer to the figure.</summary>
    private void NarrowView(float share)
    {
        var fov = SceneObject.Find(PosingStageContent.FovSliderName)!.GetComponent<RectTransform>()!.screenRect;
        Click(new Vector2(fov.x + fov.width * share, fov.center.Y));
        Frames(10);
    }

    /// <summary>Steps until no panel slides and no pose blends (the window's frames come in real time).</summary>
    private void Settle()
    {
        for (int i = 0; i < 2000 && (Posing.MainLogic.coroutineRunning
            || EngineObject.FindObjectsByType<Shell.SlideUIelement>(true).Any(p => p.isInterpolating)); i++)
            Frames(1);
        Frames(2);
    }
}
