using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Desktop;

/// <summary>
/// The pictures of docs/screenshots: each one a short script of mouse and key input played on the
/// real posing stage in the real window, ending in the picture. One method per picture; add a
/// line to <see cref="All"/> and one to docs/screenshots/regenerate.sh for a new one.
/// </summary>
internal sealed partial class Shots
{
    /// <summary>Every picture by name (its file name without ".png").</summary>
    public static readonly IReadOnlyDictionary<string, Action<Shots>> All = new Dictionary<string, Action<Shots>>
    {
        ["posing-start"] = s => s.Frames(30),
        ["upper-arm-selected"] = s => s.UpperArmSelected(),
        ["hand-drag"] = s => s.HandDrag(),
        ["pinned-chest-hip-turn"] = s => s.PinnedChestAfterHipTurn(),
        ["grid-on"] = s => s.GridOn(),
        ["lights-1-key-from-left"] = s => s.KeyLightTurned(Px(-260f, 0f)),
        ["lights-2-key-from-behind"] = s => s.KeyLightTurned(Px(40f, 220f)),
        ["lights-3-point-light"] = s => s.PointLightMoved(),
        ["props-panel-open"] = s => s.PropsPanelOpen(),
        ["props-chair-staff"] = s => s.SittingWithStaff(),
        ["magnet-foot-block"] = s => s.FootOnMagneticBlock(),
        ["recoloured"] = s => s.Recoloured(),
        ["pose-panel-crouching"] = s => s.PoseFromPanel(),
        ["finger-posing-index-curled"] = s => s.FingerPosingIndexCurled(),
        ["pose-before-mirror"] = s => s.ArmRaisedAndHipTurned(),
        ["ao-off"] = s => s.Occlusion(false),
        ["ao-on"] = s => s.Occlusion(true),
        ["extra-part-jaw"] = s => s.JawOpened(),
        ["extra-part-toes"] = s => s.ToesCurled(),
        ["mannequin-toolbar"] = s => s.MannequinToolbar(),
        ["scaled-prop"] = s => s.ScaledProp(),
        ["pose-mirrored"] = s => { s.ArmRaisedAndHipTurned(); s.Click(Centre("Button_mirrorPose")); s.Frames(5); },
        ["body-pose-panel-open"] = s => s.BodyPosePanelOpen(),
        ["hand-pose-panel-left"] = s => s.HandPosePanelLeft(),
        ["left-handed-frame"] = s => s.LeftHandedFrame(),
        ["touches-shown"] = s => s.TouchesShown(),
        ["workshop-welcome"] = s => s.WorkshopWelcome(),
        ["tutorial-page-2"] = s => s.TutorialSecondPage(),
        ["pose-slots-filled"] = s => s.PoseSlotsFilled(),
        ["pose-slot-dialog"] = s => s.PoseSlotDialog(),
    };

    private readonly DesktopHost host;
    private readonly ScriptedInput input = new();

    private Shots(DesktopHost host) => this.host = host;

    /// <summary>Plays the named picture's script on the posing stage and saves its last frame; false for an unknown name.</summary>
    public static bool Take(DesktopHost host, string name, string path)
    {
        if (!All.TryGetValue(name, out var script))
            return false;
        var shots = new Shots(host);
        TrelkaStages.Register();
        StageManager.Load(StageIndex.Posing);
        host.StepFrame();
        // From here on the stage hears the script, not the window's mouse.
        Runtime.Current.Input.Source = shots.input;
        shots.Frames(10);
        script(shots);
        shots.Frames(3);
        void Save()
        {
            host.SaveScreen(path);
            Console.WriteLine($"saved {Path.GetFullPath(path)}");
        }
        host.FrameDrawn += Save;
        // A settled stage draws nothing new: the saved frame is drawn on request.
        host.RequestRedraw();
        host.StepFrame();
        host.FrameDrawn -= Save;
        return true;
    }

    /// <summary>The crouching pose with ambient occlusion switched as given: the pair shows the contact shadows where limbs meet and at the feet.</summary>
    private void Occlusion(bool on)
    {
        PoseFromPanel();
        // A click on empty floor: nothing selected, no outline over the creases.
        Click(Px(1000f, 600f));
        RenderSettings.ambientOcclusion = on;
        Frames(10);
    }

    private void UpperArmSelected() => Click(Spot(BodyPart.upperArmL));

    /// <summary>The grid panel open, the grid shown and in edit mode, made a little finer with the wheel.</summary>
    private void GridOn()
    {
        Click(Control("Button_grid"));
        Frames(40);
        Click(Control("Button_editGrid"));
        input.MoveMouse(Px(900f, 400f));
        Frames(2);
        input.Scroll(4f);
        Frames(3);
    }

    private static Vector2 Control(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;

    /// <summary>The right hand dragged up and out by the middle button through its IK target, still held.</summary>
    private void HandDrag()
    {
        var hand = Spot(BodyPart.handR);
        Click(hand);
        // Selecting the hand brings its pose panel up: let it finish, so every run takes the same picture.
        Settle();
        Drag(hand, hand + Px(-140f, 260f), release: false, 2);
    }

    /// <summary>The chest pinned with the L key, then the hip turned by a left drag: the chest keeps facing ahead.</summary>
    private void PinnedChestAfterHipTurn()
    {
        Click(Spot(BodyPart.chest));
        Key(Engine.Key.L);
        var hip = Spot(BodyPart.hip);
        Click(hip);
        Drag(hip + Px(60f, 0f), hip + Px(260f, -40f), release: true, 0);
        // Away from the body, so no outline covers the picture.
        Click(Px(80f, 80f));
    }

    /// <summary>The light panel opened and the directional key light turned by a left drag on the stage.</summary>
    private void KeyLightTurned(Vector2 by)
    {
        OpenLightPanel();
        Drag(Px(900f, 300f), Px(900f, 300f) + by, release: true, 0);
    }

    /// <summary>The key light switched to a point light and moved to the figure's right by a middle drag.</summary>
    private void PointLightMoved()
    {
        OpenLightPanel();
        Click(Centre(LightsInterface.TypeButtonName));
        var key = SceneObject.Find("Key Light")!.transform.position;
        var at = MainLogic.cam!.WorldToScreenPoint(key);
        var bulb = new Vector2(at.X, at.Y);
        Drag(bulb, bulb + Px(-200f, -120f), release: true, 2);
    }

    private void OpenLightPanel()
    {
        Click(Centre("Button_light"));
        var panel = EngineObject.FindObjectsByType<Shell.SlideUIelement>(true).First(p => p.gui?.gameObject.name == "Panel_light");
        for (int i = 0; i < 1000 && panel.isInterpolating; i++)
            Frames(1);
    }

    /// <summary>The hip selected, the body-pose panel opened, its crouching picture clicked and the panel closed: the mannequin has blended into the pose.</summary>
    private void PoseFromPanel()
    {
        Click(Spot(BodyPart.hip));
        Click(Centre("Button_bodyPoses"));
        Frames(40);
        int crouching = Array.FindIndex(Content.PoseAuthoring.BodyPoses, p => p.name == "crouching");
        Click(Centre("Body" + crouching));
        Frames(30);
        // The panel slides away so the pose shows whole.
        Click(Centre("Button_bodyPoses"));
        Frames(40);
    }

    /// <summary>The right hand selected, finger posing opened from the hand-pose panel, the index's two outer joints selected on the diagram and curled by a left drag.</summary>
    private void FingerPosingIndexCurled()
    {
        // Closer, so the finger shows: a narrow view from the field-of-view slider, set before the
        // hand's selection slides its panel in.
        NarrowView(0.04f);
        Click(Spot(BodyPart.handR));
        // The hand's selection slides the hand-pose panel in.
        Frames(40);
        Click(Centre(FingerPosingPanel.StartButtonName));
        Click(Centre("Button_handPoses"));
        Frames(40);
        Click(Centre("Joint_index1"));
        Click(Centre("Joint_index2"));
        Drag(Px(300f, 500f), Px(300f, 360f), release: true, 0);
        Frames(5);
    }

    /// <summary>An uneven pose: the left upper arm raised and the left shin bent back.</summary>
    private void ArmRaisedAndHipTurned()
    {
        var arm = Spot(BodyPart.upperArmL);
        Click(arm);
        Drag(arm + Px(0f, -40f), arm + Px(160f, 220f), release: true, 0);
        var shin = Spot(BodyPart.shinL);
        Click(shin);
        Drag(shin + Px(0f, -30f), shin + Px(0f, 120f), release: true, 0);
    }

    private static Vector2 Centre(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            host.StepFrame();
    }

    /// <summary>A point given for a 1280x720 window, scaled to the window's size.</summary>
    private static Vector2 Px(float x, float y) => new(x * Screen.width / 1280f, y * Screen.height / 720f);

    /// <summary>The screen point of a body part's shell piece.</summary>
    private static Vector2 Spot(BodyPart part)
    {
        var piece = EngineObject.FindObjectsByType<DuvirerPart>()
            .Where(p => !p.isBaseArmature && p.bodyPart == part)
            .Select(p => p.GetComponent<Collider>())
            .First(c => c is not null)!;
        var at = MainLogic.cam!.WorldToScreenPoint(piece.bounds.center);
        return new Vector2(at.X, at.Y);
    }

    private void Click(Vector2 at)
    {
        input.MoveMouse(at);
        Frames(2);
        input.Press(0);
        Frames(1);
        input.Release(0);
        Frames(3);
    }

    private void Key(Key key)
    {
        input.KeyDown(key);
        Frames(1);
        input.KeyUp(key);
        Frames(2);
    }

    private void Drag(Vector2 from, Vector2 to, bool release, int button)
    {
        input.MoveMouse(from);
        Frames(2);
        input.Press(button);
        Frames(1);
        const int moves = 12;
        for (int i = 1; i <= moves; i++)
        {
            input.MoveMouse(Vector2.Lerp(from, to, i / (float)moves));
            Frames(1);
        }
        if (!release)
            return;
        input.Release(button);
        Frames(3);
    }
}
