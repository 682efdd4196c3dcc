using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using static Trelka.Posing.MainLogic;

namespace Trelka.Tests.Posing;

[Collection("System")]
public sealed class TapSelectionTests : IDisposable
{
    private readonly PosingStage stage = new();

    public void Dispose() => stage.Dispose();

    private Vector2 HandSpot => stage.ScreenOf(stage.Piece(DuvirerPart.BodyPart.handR));

    private Vector2 EmptySpot => new(60f, 60f);

    [Fact]
    public void Tap_on_a_piece_selects_its_base_bone_outlined_at_the_end_of_the_frame()
    {
        var chestPiece = stage.Piece(DuvirerPart.BodyPart.chest);
        stage.Click(stage.ScreenOf(stage.Bone("jnt_abs").position + new Vector3(0.1f, 0.22f, 0f)));

        var chest = stage.Bone("jnt_chest");
        Assert.True(selectedJoint == chest.gameObject);
        Assert.Equal(DuvirerPart.BodyPart.chest, selectedDuvirerPart!.bodyPart);
        Assert.True(selectedDuvirerPart.isBaseArmature);
        Assert.True(activeCol == chestPiece);
        Assert.True(lastSelectedJoint == chest.gameObject);
        Assert.Equal(chest.position, TouchGestures.initialPartPos);
        Assert.Equal(SelectionStates.RotationOnly, selectionState);

        var outline = Assert.Single(EngineObject.FindObjectsByType<Outline>());
        Assert.Equal("geo.shell.chest", outline.gameObject.name);
        Assert.Equal(2f, outline.OutlineWidth);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), outline.OutlineColor);
    }

    [Fact]
    public void Repeated_taps_at_one_spot_cycle_from_front_to_back_then_clear_and_start_again()
    {
        var seen = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            stage.Click(HandSpot);
            seen.Add(selectedJoint ? selectedJoint!.name : null);
        }
        Assert.Equal(new[] { "jnt_base_hand.r", "jnt_chest", null, "jnt_base_hand.r" }, seen);
        Assert.Single(EngineObject.FindObjectsByType<Outline>());
    }

    [Fact]
    public void Taps_on_a_lone_collider_alternate_between_selecting_and_clearing()
    {
        var hipSpot = stage.ScreenOf(stage.Bone("jnt_hip").position + new Vector3(0.15f, -0.05f, 0f));
        var seen = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            stage.Click(hipSpot);
            seen.Add(selectedJoint);
        }
        Assert.Equal(new[] { true, false, true, false }, seen);
        Assert.Empty(EngineObject.FindObjectsByType<Outline>());
    }

    [Fact]
    public void Tap_on_empty_space_clears_the_selection_but_keeps_the_orbit_pivot()
    {
        stage.Click(HandSpot);
        var hand = selectedJoint;
        stage.Click(EmptySpot);

        Assert.False(selectedJoint);
        Assert.False(selectedDuvirerPart);
        Assert.False(activeCol);
        Assert.Equal(SelectionStates.None, selectionState);
        Assert.False(isDraggable);
        Assert.True(lastSelectedJoint == hand);
        Assert.Empty(EngineObject.FindObjectsByType<Outline>());
    }

    [Fact]
    public void The_hip_may_be_dragged_and_the_flag_outlives_later_selections()
    {
        stage.Click(stage.ScreenOf(stage.Bone("jnt_hip").position + new Vector3(0.15f, -0.05f, 0f)));
        Assert.Equal(SelectionStates.RotationAndTranslation, selectionState);
        Assert.True(isDraggable);

        stage.Click(HandSpot);
        Assert.Equal(SelectionStates.RotationOnly, selectionState);
        Assert.True(isDraggable);
    }

    [Fact]
    public void A_light_is_moved_only_and_never_becomes_the_orbit_pivot()
    {
        stage.Click(HandSpot);
        var light = new SceneObject("Point Light");
        light.AddComponent<Light>();
        light.AddComponent<SphereCollider>(s => s.radius = 0.1f);
        light.transform.position = new Vector3(1f, 1.6f, 1f);
        stage.Step();

        stage.Click(stage.ScreenOf(light.transform.position));
        Assert.True(selectedJoint == light);
        Assert.Equal(SelectionStates.TranslationOnly, selectionState);
        Assert.Equal("jnt_base_hand.r", lastSelectedJoint!.name);
    }

    [Theory]
    [InlineData(SelectionStates.PropSpawn)]
    [InlineData(SelectionStates.Reparent)]
    public void A_tool_state_owns_the_tap(SelectionStates state)
    {
        selectionState = state;
        stage.Click(HandSpot);
        Assert.False(selectedJoint);
        Assert.Equal(state, selectionState);
    }

    [Fact]
    public void Modal_states_keep_the_input_when_the_selection_changes()
    {
        stage.Click(HandSpot);
        selectionState = SelectionStates.Scale;
        stage.Click(stage.ScreenOf(stage.Bone("jnt_hip").position + new Vector3(0.15f, -0.05f, 0f)));
        Assert.Equal("jnt_hip", selectedJoint!.name);
        Assert.Equal(SelectionStates.Scale, selectionState);
    }
}
