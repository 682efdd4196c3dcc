/*
 * Runs joint pins, the lock button and the pole display through whole frames of a headless host
 * and checks the icons, colours and pin states they leave. A test builds its scene, usually with
 * RigFixture.Build, and steps once before it changes anything. It then sets a pin or the selection
 * and steps again, because the results are read only after a frame has run. The selection travels
 * through MainLogic's static fields, so the class belongs to the "System" collection, whose test
 * classes xUnit does not run in parallel with one another.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Tools;

namespace Trelka.Tests.Tools;

[Collection("System")]
public sealed class PinControlsTests
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so this initialiser gives each test its
    /// own host before its body builds any scene objects.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Stands the camera at z = 5 looking toward -z, facing the figure that RigFixture builds
    /// around the world's y axis, and registers it in MainLogic.cam.
    /// </summary>
    private static Camera MakeCamera()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.transform.SetPositionAndRotation(new Vector3(0, 1, 5), Quat.LookRotation(new Vector3(0, 0, -1)));
        MainLogic.cam = cam;
        return cam;
    }

    private static Transform PinsGroup()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var group = new SceneObject("PinsGroup");
        group.AddComponent<RectTransform>();
        group.transform.SetParent(canvas.transform, false);
        return group.transform;
    }

    private static SceneObject IconTemplate()
    {
        var icon = SceneObject.CreateTemplate("pinIcon");
        icon.AddComponent<RectTransform>();
        icon.AddComponent<Image>();
        return icon;
    }

    private static ButtonJointLock LockButton()
    {
        var o = new SceneObject("ButtonJointLock");
        o.AddComponent<RectTransform>();
        o.AddComponent<Image>();
        // The sprites carry texture names so that a test can tell which one the button shows by
        // comparing a string.
        return o.AddComponent<ButtonJointLock>(b =>
        {
            b.spritelocked = Sprite.Create(new Texture2D(4, 4) { name = "locked" }, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
            b.spriteUnlocked = Sprite.Create(new Texture2D(4, 4) { name = "unlocked" }, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        });
    }

    /// <summary>
    /// Takes two frames: one with the key down and one with it up. The release lets a second call
    /// in the same test count as a new press.
    /// </summary>
    private void PressL()
    {
        host.Input.KeyDown(Key.L);
        host.Step();
        host.Input.KeyUp(Key.L);
        host.Step();
    }

    /// <summary>
    /// Sets the three selection fields together so they agree. A bone is lockable only if it has a
    /// pin; RigFixture's neck, for example, has none.
    /// </summary>
    private static void Select(Transform bone)
    {
        MainLogic.selectedJoint = bone.gameObject;
        MainLogic.selectedDuvirerPart = bone.GetComponent<DuvirerPart>();
        MainLogic.isLockable = bone.GetComponent<LockJointOrientation>() is not null;
    }

    [Fact]
    public void A_set_pin_shows_its_icon_over_its_piece_and_a_clear_one_hides_it()
    {
        var cam = MakeCamera();
        var group = PinsGroup();
        var f = RigFixture.Build(pinIcon: IconTemplate());
        host.Step();
        var pin = RigFixture.Pin(f.Chest);
        // One icon for each of the nine bones that RigFixture pins: hip, chest, head, three in the
        // arm and three in the leg.
        Assert.Equal(9, group.childCount);
        Assert.Equal(LockJointOrientation.HiddenIconPosition, pin.rectTransform!.position);

        pin.LockThisJoint();
        host.Step();
        // The icon is expected over the centre of the shell piece's collider, not over the bone's
        // origin. Depth is dropped, as only screen X and Y matter.
        var centre = cam.WorldToScreenPoint(f.Chest.GetComponent<DuvirerPart>()!.respectiveTwinBodyPart!.GetComponent<Collider>()!.bounds.center);
        Assert.True(Vector2.Distance(new Vector2(centre.X, centre.Y), pin.rectTransform.position) < 1e-2f);

        pin.UnlockThisJoint();
        host.Step();
        Assert.Equal(LockJointOrientation.HiddenIconPosition, pin.rectTransform.position);
    }

    [Fact]
    public void Destroyed_icons_are_made_again_and_the_pins_hold_from_the_frame_after()
    {
        MakeCamera();
        var group = PinsGroup();
        var f = RigFixture.Build(pinIcon: IconTemplate());
        host.Step();
        var pin = RigFixture.Pin(f.Chest);
        pin.LockThisJoint();
        host.Step();
        // The children are copied to an array first, so destroying icons cannot disturb the
        // enumeration.
        foreach (var icon in group.Children.ToArray())
            EngineObject.Destroy(icon.gameObject);
        host.Step();
        Assert.True(pin.rectTransform == null, "the pin's icon is gone");

        // The pin is never locked again. In the frame that remakes the icons the chest follows the
        // hip to 30 degrees; one frame later, with the hip at 60, it returns to the identity it
        // was pinned at, not to the 30 it drifted to.
        f.Hip.Rotate(Vector3.UnitY, 30, Space.World);
        host.Step();
        Assert.Equal(9, group.childCount);
        Assert.True(Quat.Approximately(Quat.Euler(0, 30, 0), f.Chest.rotation, 1e-2f), "the frame that makes the icon holds nothing");
        f.Hip.Rotate(Vector3.UnitY, 30, Space.World);
        host.Step();
        Assert.True(Quat.Approximately(Quaternion.Identity, f.Chest.rotation, 1e-2f), "held again at its pinned orientation");
        Assert.NotEqual(LockJointOrientation.HiddenIconPosition, pin.rectTransform!.position);
    }

    [Fact]
    public void Pinning_a_hand_clears_its_forearm_and_upper_arm_and_pinning_the_forearm_clears_the_hand()
    {
        var f = RigFixture.Build();
        var button = LockButton();
        host.Step();
        // These pins are set directly, so only the later key press can clear them. The tuples
        // below read upper arm, forearm, hand.
        RigFixture.Pin(f.ForeArmR).LockThisJoint();
        RigFixture.Pin(f.UpperArmR).LockThisJoint();
        Select(f.HandR);
        host.Step();
        PressL();
        Assert.Equal((false, false, true), (RigFixture.Pin(f.UpperArmR).locked, RigFixture.Pin(f.ForeArmR).locked, RigFixture.Pin(f.HandR).locked));
        Assert.Equal("locked", button.GetComponent<Image>()!.sprite!.name);

        Select(f.ForeArmR);
        host.Step();
        PressL();
        Assert.Equal((false, true, false), (RigFixture.Pin(f.UpperArmR).locked, RigFixture.Pin(f.ForeArmR).locked, RigFixture.Pin(f.HandR).locked));
        Assert.Equal(1f, button.GetComponent<Image>()!.color.a);
    }

    [Fact]
    public void The_button_acts_on_the_bone_of_a_selected_IK_target()
    {
        var f = RigFixture.Build();
        LockButton();
        host.Step();
        RigFixture.Pin(f.HandR).LockThisJoint();
        // Selects the hand's target instead of the hand. The press must toggle the hand's own pin
        // off and move the selection to the bone.
        MainLogic.selectedJoint = f.HandTarget.gameObject;
        MainLogic.isLockable = true;
        host.Step();
        PressL();
        Assert.False(RigFixture.Pin(f.HandR).locked);
        Assert.Equal(f.HandR.gameObject, MainLogic.selectedJoint);
    }

    [Fact]
    public void The_button_is_dimmed_and_does_nothing_without_a_lockable_selection()
    {
        var f = RigFixture.Build();
        var button = LockButton();
        Select(f.Chest);
        host.Step();
        // Select(f.Chest) also set selectedDuvirerPart, which stays on the chest here, so the
        // press must be ignored although a part is still recorded.
        MainLogic.selectedJoint = null;
        MainLogic.isLockable = false;
        host.Step();
        Assert.Equal(ButtonJointLock.DimmedAlpha, button.GetComponent<Image>()!.color.a);
        PressL();
        Assert.False(RigFixture.Pin(f.Chest).locked);
    }

    [Fact]
    public void A_dragged_pole_shows_a_line_to_its_part_and_a_sphere_until_the_drag_ends()
    {
        var line = SceneObject.CreateTemplate("poleLine");
        line.AddComponent<LineRenderer>(l => l.positionCount = 2);
        var ball = SceneObject.CreateTemplate("poleSphere");
        var display = new SceneObject("PoleDisplay").AddComponent<PoleVectorVisualizer>(p => (p.lineRenderer, p.sphere) = (line, ball));
        var f = RigFixture.Build();
        host.Step();
        Select(f.ForeArmR);
        MainLogic.motionState = MainLogic.MotionsStates.Translating;
        host.Step();

        var drawn = display.instLR!.GetComponent<LineRenderer>()!;
        Assert.Equal(f.ElbowTarget.position, drawn.GetPosition(0));
        Assert.Equal(f.ForeArmR.position, drawn.GetPosition(1));
        Assert.Equal(f.ElbowTarget.position, display.instSphere!.transform.position);

        // Keeps a reference to the line so that its destruction can be checked after the drag
        // ends.
        var shown = display.instLR;
        MainLogic.motionState = MainLogic.MotionsStates.None;
        host.Step();
        Assert.True(shown.IsDestroyed);
        Assert.Null(display.instSphere);
    }
}
