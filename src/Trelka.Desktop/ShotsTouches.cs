namespace Trelka.Desktop;

// The touch display's, the workshop's welcome and the guide's pictures.
internal sealed partial class Shots
{
    /// <summary>
    /// "Show touches" switched on in the settings panel, two quick clicks on the stage (their rings
    /// still fading, the older one smaller and paler) and the button held down at a third spot.
    /// </summary>
    private void TouchesShown()
    {
        Click(Centre("Button_quality"));
        Frames(40);
        Click(Centre("Toggle_showTouches"));
        Click(Centre("Button_quality"));
        Frames(40);
        // Quick clicks right before the picture: a ring lasts two thirds of a second.
        foreach (var at in new[] { Px(1040f, 250f), Px(960f, 400f) })
        {
            input.MoveMouse(at);
            Frames(1);
            input.Press(0);
            Frames(1);
            input.Release(0);
            Frames(1);
        }
        input.MoveMouse(Px(820f, 190f));
        Frames(1);
        input.Press(0);
        Frames(1);
    }

    /// <summary>The workshop entered with the stage switch, its welcome card up as on a first visit.</summary>
    private void WorkshopWelcome()
    {
        Shell.Welcome.showAtStart = true;
        Click(Centre(Posing.PosingStageContent.SwitchButtonName));
        Frames(20);
    }

    /// <summary>The guide opened with its "?" button and turned to its second page by a sideways drag.</summary>
    private void TutorialSecondPage()
    {
        Click(Centre(Stages.Tutorial.ButtonName));
        Drag(Px(900f, 360f), Px(500f, 360f), release: true, 0);
        Frames(40);
    }
}
