using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Stages;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Desktop;

// The mannequin toolbar's and the scaled prop's pictures.
internal sealed partial class Shots
{
    /// <summary>The chest selected and the toolbar's mannequin button unfolded: every sub-button available.</summary>
    private void MannequinToolbar()
    {
        Click(Spot(BodyPart.chest));
        Seconds(0.3f);
        Click(Centre(MannequinMenus.ToolbarButtonName));
        input.MoveMouse(Centre(MannequinMenus.ToolbarSwitchName));
        Seconds(0.8f);
    }

    /// <summary>A chair beside the figure made half as big again with the slider, then stretched up with the right button and the wheel, which is still held.</summary>
    private void ScaledProp()
    {
        PickIntoWorld("Chair", Px(860f, 640f));
        var chair = PropStageFind("Chair");
        chair.transform.position += new Vector3(-0.7f, 0f, 0.3f);
        Frames(3);
        Click(Centre(ScalingControls.ButtonName));
        var slider = EngineObject.FindFirstObjectByType<ScalingSystem>()!.scaleSlider!.GetComponent<RectTransform>()!.screenRect;
        Drag(slider.center, new Vector2(slider.xMax, slider.center.Y), release: true, 0);
        var p = MainLogic.cam!.WorldToScreenPoint(chair.transform.position);
        input.MoveMouse(new Vector2(p.X, p.Y) + Px(0f, 200f));
        Frames(2);
        input.Press(1);
        Frames(1);
        for (int i = 0; i < 4; i++)
        {
            input.Scroll(1f);
            Frames(1);
        }
        Frames(3);
    }
}
