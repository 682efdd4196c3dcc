using System.Numerics;
using Trelka.Engine;
using Trelka.Props;
using Trelka.Stages;
using Trelka.Surroundings;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Desktop;

// The colouring picture.
internal sealed partial class Shots
{
    /// <summary>A point of the open colour popup's control, as fractions of its rectangle.</summary>
    private static Vector2 InPopup(Component control, float x, float y)
    {
        var r = control.GetComponent<RectTransform>()!.screenRect;
        return new Vector2(r.xMin + x * r.width, r.yMin + y * r.height);
    }

    /// <summary>A chair coloured blue with its customise button, then the mannequin coloured warm red from its radial menu; the popup stays open.</summary>
    private void Recoloured()
    {
        var picker = EngineObject.FindFirstObjectByType<ColorPicker>()!;
        PickIntoWorld("Chair", Px(860f, 640f));
        // Beside the figure, so both colours show.
        var chair = PropStageFind("Chair");
        chair.transform.position += new Vector3(-0.7f, 0f, 0.3f);
        Frames(3);
        var manager = EngineObject.FindFirstObjectByType<Prop_manager>()!;
        if (!manager.customizeButton!.activeSelf)
        {
            Click(Centre("PropButton"));
            Seconds(1.3f);
        }
        Click(Centre(manager.customizeButton.name));
        var popup = picker.instance!;
        Drag(InPopup(popup.hueStrip!, 0.5f, 0.9f), InPopup(popup.hueStrip!, 0.5f, 0.6f), release: true, 0);
        Drag(InPopup(popup.square!, 0.5f, 0.5f), InPopup(popup.square!, 0.7f, 0.75f), release: true, 0);

        Click(Spot(BodyPart.chest));
        Seconds(0.3f);
        Click(Centre(MannequinMenus.OpenButtonName));
        Seconds(MannequinMenus.FlyOutSeconds + 0.2f);
        Click(Centre(MannequinMenus.ColourButtonName));
        popup = picker.instance!;
        Drag(InPopup(popup.hueStrip!, 0.5f, 0.5f), InPopup(popup.hueStrip!, 0.5f, 0.03f), release: true, 0);
        Drag(InPopup(popup.square!, 0.5f, 0.5f), InPopup(popup.square!, 0.55f, 0.85f), release: true, 0);
        Frames(5);
    }
}
