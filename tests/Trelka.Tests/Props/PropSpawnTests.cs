/*
 * Follows a prop from its catalogue button to the stage. Picking one starts spawn mode, and the
 * next click decides what happens: a body part takes the prop on its bone, empty space puts it
 * under the stage's container, another prop refuses it, and the interface leaves spawn mode
 * waiting. The outcome is read from the props on the stage and from MainLogic's static selection,
 * which is why the class belongs to the "System" collection. Other tests cover the panel's layout
 * and badges, and the tool buttons that follow the selection.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Props;
using Trelka.Shell;
using Trelka.Tests.Posing;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Tests.Props.PropStage;

namespace Trelka.Tests.Props;

/// <summary>Spawning props with the mouse: the panel, a catalogue button, then a click on the stage.</summary>
[Collection("System")]
public sealed class PropSpawnTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void The_panel_holds_one_picture_button_per_catalogue_prop_in_9_by_16_cells()
    {
        var manager = Manager;
        var strip = manager.propPanelContent!;
        Assert.Equal(manager.allProps.Length, strip.transform.childCount);
        // A cell is 140 high and 140 * 0.5625 = 78.75 wide, plus a gap of 20, so each prop adds
        // 98.75 to the strip.
        Assert.Equal((140f * 0.5625f + 20f) * manager.allProps.Length, strip.sizeDelta.X, 3);
        // The same sum with other numbers: 200 * 0.5625 + 20 = 132.5, times 12 props is 1590.
        Assert.Equal(1590f, Prop_manager.ContentWidth(200f, 12), 3);
        for (int i = 0; i < strip.transform.childCount; i++)
        {
            var button = strip.transform.GetChild(i);
            // propN is the prop's index in allProps, so the buttons have to stand in catalogue
            // order or a click would pick another prop.
            Assert.Equal(i, button.GetComponent<Prop_button>()!.propN);
            Assert.True(button.GetChild(0).GetComponent<Image>()!.sprite == manager.allProps[i].GetComponent<Prop_logic>()!.preview);
        }
    }

    [Theory]
    [InlineData("Sword", 0, null)]
    [InlineData("Hat", 1, "override")]
    [InlineData("Book", 1, "flex")]
    [InlineData("DeskLamp", 1, "meta")]
    [InlineData("Umbrella", 2, "flex")]
    public void Badges_follow_the_kind_of_prop(string prop, int shown, string? first)
    {
        var button = CatalogueButton(prop);
        // Passing true collects inactive badges as well; which of them are shown is then counted
        // by activeSelf.
        var badges = button.GetComponentsInChildren<Image>(true).Where(i => i.gameObject.name == Prop_manager.BadgeName).ToList();
        Assert.Equal(shown, badges.Count(b => b.gameObject.activeSelf));
        // A prop without badges has no sprite to compare.
        if (first is null)
            return;
        // Any word other than "override" and "flex" means the meta badge here, so a new kind of
        // badge needs an arm of its own.
        var expected = first switch { "override" => Badges.Override, "flex" => Badges.Flex, _ => Badges.Meta };
        Assert.True(badges[0].sprite == expected);
        // With two badges the order is fixed: flex comes first and meta second.
        if (shown == 2)
            Assert.True(badges[1].sprite == Badges.Meta);
    }

    [Theory]
    [InlineData("Hat", BodyPart.head)]
    [InlineData("Sword", BodyPart.handR)]
    [InlineData("Cup", BodyPart.handL)]
    [InlineData("Staff", BodyPart.foreArmR)]
    [InlineData("Book", BodyPart.chest)]
    [InlineData("Ball", BodyPart.footR)]
    [InlineData("Sword", BodyPart.upperLegL)]
    public void A_click_on_a_body_part_attaches_the_prop_to_its_bone_selected_and_turnable(string prop, BodyPart part)
    {
        var spot = stage.SpotOn(part);
        Pick(stage, prop);
        ClickAt(stage, spot);

        var placed = Assert.Single(StageProps());
        var bone = stage.Bone(part);
        var template = Manager.Template(prop)!.transform;
        Assert.Equal(prop, placed.gameObject.name);
        Assert.True(placed.transform.parent == bone);
        Assert.True(placed._parent == bone);
        Assert.Equal(template.localPosition, placed.transform.localPosition);
        // The bone's name decides, not the kind of limb: any bone ending in ".l" gets the extra
        // turn, a leg as much as a hand. LeftTurn stands on the left of the product, so it is
        // applied after the template's own rotation, about the bone's axes.
        var expected = bone.name.EndsWith(".l", StringComparison.Ordinal) ? Prop_manager.LeftTurn * template.localRotation : template.localRotation;
        // A dot product of 1 means equal rotations; 0.9999 allows about 1.6 degrees. The sign
        // counts, so the negated quaternion would fail although it describes the same rotation.
        Assert.True(Quaternion.Dot(expected, placed.transform.localRotation) > 0.9999f);
        Assert.True(MainLogic.selectedPropLogic == placed);
        Assert.True(MainLogic.activeCol == placed.propMainCollider);
        Assert.Equal(MainLogic.SelectionStates.RotationOnly, MainLogic.selectionState);
        Assert.Equal(0, placed._idPosableManequin);
        // The burst goes with attaching to a body; a prop placed in the world has none.
        Assert.NotEmpty(EngineObject.FindObjectsByType<AttachBurst>());
    }

    [Fact]
    public void A_part_selected_before_picking_a_prop_takes_the_prop_when_clicked_again()
    {
        // Nothing lies behind the head: a repeated click there would select nothing.
        var spot = stage.SpotOn(BodyPart.head);
        Assert.Single(Physics.RaycastAll(stage.Camera.ScreenPointToRay(spot)));
        ClickAt(stage, spot);
        // The head is selected already, so the second click hits the current selection and still
        // has to count as the spawn click.
        Assert.True(MainLogic.selectedJoint == stage.Bone(BodyPart.head).gameObject);
        Pick(stage, "Hat");
        ClickAt(stage, spot);
        var hat = Assert.Single(StageProps());
        Assert.True(hat.transform.parent == stage.Bone(BodyPart.head));
    }

    [Fact]
    public void The_left_hand_gets_the_prop_turned_half_a_turn_about_the_hand_up_axis()
    {
        Pick(stage, "Sword");
        ClickAt(stage, stage.SpotOn(BodyPart.handR));
        var right = StageProps().Single();
        MainLogic.Deselect();
        Pick(stage, "Sword");
        ClickAt(stage, stage.SpotOn(BodyPart.handL));
        // Both props are named "Sword", so the left one is told apart by not being the first.
        var left = StageProps().Single(p => p != right);

        Assert.EndsWith(".l", left.transform.parent!.name);
        Assert.Equal(right.transform.localPosition, left.transform.localPosition);
        // Taking out the right prop's rotation leaves only the difference between the two,
        // expressed in the prop's own axes.
        var turn = Quaternion.Inverse(right.transform.localRotation) * left.transform.localRotation;
        // Half a turn about local up: up stays, forward reverses.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, turn), Vector3.UnitY) < 1e-4f);
        // A turn that kept up but was less than half would pass the check before; forward pointing
        // the opposite way settles the angle.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, left.transform.localRotation), -Vector3.Transform(Vector3.UnitZ, right.transform.localRotation)) < 1e-4f);
    }

    [Theory]
    [InlineData("Chair", true)]
    [InlineData("Sword", false)]
    public void A_click_on_empty_space_places_the_prop_in_the_world(string prop, bool ownPose)
    {
        Pick(stage, prop);
        ClickAt(stage, stage.EmptySpot);

        var placed = Assert.Single(StageProps());
        var root = stage.Container;
        var template = Manager.Template(prop)!.transform;
        Assert.True(placed.transform.parent == root);
        Assert.True(placed._parent == root);
        // The chair keeps the position stored in its template, while the sword, whose template
        // position is meant for a hand, goes to the container's origin.
        Assert.Equal(ownPose ? template.localPosition : Vector3.Zero, placed.transform.localPosition);
        Assert.True(MainLogic.selectedPropLogic == placed);
        Assert.Equal(MainLogic.SelectionStates.RotationOnly, MainLogic.selectionState);
        Assert.Empty(EngineObject.FindObjectsByType<AttachBurst>());
        // The new prop is outlined through each of its drawn parts.
        stage.Step();
        var outlined = EngineObject.FindObjectsByType<Outline>().Select(o => o.gameObject).ToList();
        // The lists are compared item by item, so a part without an outline and an outline on
        // something else both fail.
        Assert.Equal(placed.GetComponentsInChildren<MeshRenderer>().Select(r => r.gameObject), outlined);
    }

    [Fact]
    public void A_spawn_click_on_a_prop_is_refused_and_leaves_that_prop_selected()
    {
        Pick(stage, "Chair");
        ClickAt(stage, stage.EmptySpot);
        var chair = StageProps().Single();
        // The chair is selected from being placed. Clearing that first means its selection at the
        // end must come from the refused click.
        MainLogic.Deselect();
        stage.Step();
        var onChair = stage.ScreenOf(chair.propMainCollider!);

        Pick(stage, "Box");
        ClickAt(stage, onChair);

        Assert.Single(StageProps());
        Assert.Equal(Prop_manager.DeniedTitle + " / " + Prop_manager.DeniedBody, QuickMessage());
        Assert.True(MainLogic.selectedPropLogic == chair);
        // The refusal also ends spawn mode, so a further click does not try to place the box
        // again.
        Assert.NotEqual(MainLogic.SelectionStates.PropSpawn, MainLogic.selectionState);
    }

    [Fact]
    public void A_click_on_the_interface_in_spawn_mode_is_ignored_and_spawn_mode_goes_on()
    {
        Pick(stage, "Cup");
        ClickAt(stage, Centre("Button_camera"));
        stage.Host.StepSeconds(1.2f);
        Assert.Empty(StageProps());
        // The camera panel opened; spawn mode waits for a click on the stage.
        Assert.Equal(MainLogic.SelectionStates.PropSpawn, MainLogic.selectionState);
        // No second pick is needed: the cup chosen before the interface click is still waiting to
        // be placed.
        ClickAt(stage, stage.SpotOn(BodyPart.head));
        Assert.Single(StageProps());
    }

    [Fact]
    public void The_tool_buttons_follow_the_selected_prop_and_the_props_button_shows_them()
    {
        Pick(stage, "Staff");
        ClickAt(stage, stage.SpotOn(BodyPart.handR));
        stage.Step();
        var manager = Manager;
        // The magnetic button appears as soon as the staff is selected, while trash stays hidden
        // until the props button is clicked. The reset button stays off, since the staff has no
        // movable parts to reset.
        Assert.True(manager.magneticButton!.activeSelf);
        Assert.False(manager.trashButton!.activeSelf);
        Assert.False(manager.resetMetaPropButton!.gameObject.activeSelf);

        ClickAt(stage, Centre("PropButton"));
        Assert.True(manager.trashButton.activeSelf && manager.reparentButton!.activeSelf && manager.duplicateButton!.activeSelf && manager.customizeButton!.activeSelf);
        // The props button slides away once it has brought out the tools.
        Assert.True(SceneObject.Find("PropButton")!.GetComponent<SlideUIelement>()!.hidden);

        ClickAt(stage, stage.EmptySpot);
        stage.Step();
        // The click on empty space clears the selection, and with it both the tools opened by the
        // button and the magnetic one.
        Assert.True(MainLogic.activeCol is null, $"{MainLogic.activeCol?.gameObject.name} {MainLogic.selectionState} {TouchGestures.isOverUI}");
        Assert.False(manager.trashButton.activeSelf);
        Assert.False(manager.magneticButton.activeSelf);
    }
}
