/*
 * Checks the gizmo and the screen marker that accompany a selection on the real stage. The tests
 * select a piece, set the selection state or use the mouse, step a frame and then read the result
 * from the scene. Looks condenses the gizmo's pieces into one string in the order of
 * GizmoLogic.parts: three rings, then the translation marker. Each test gets its own stage, since
 * xUnit creates the class anew for each one.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;

namespace Trelka.Tests.Posing;

[Collection("System")]
public sealed class SelectionGizmoTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    private static GizmoLogic Gizmo => EngineObject.FindFirstObjectByType<GizmoLogic>()!;

    /// <summary>Each piece's look: D disabled, I idle, A active, - switched off.</summary>
    private static string Looks()
    {
        var g = Gizmo;
        // A switched-off piece is recognised before its material is looked at, so it reads as -
        // whatever material it has. A material that is none of the three gives ?, which matches no
        // expected string.
        return string.Concat(g.parts.Select(p => !p.enabled ? '-' : p.sharedMaterial == g.disable ? 'D' : p.sharedMaterial == g.active ? 'A' : p.sharedMaterial == g.inactive ? 'I' : '?'));
    }

    /// <summary>
    /// With nothing to mark, the marker is parked at (10000, 0) and stays active, so the tests read
    /// its position and not its visibility.
    /// </summary>
    private static Vector2 MarkerAt => SceneObject.Find(SelectionGizmo.MarkerName)!.GetComponent<RectTransform>()!.position;

    [Theory]
    [InlineData(MainLogic.SelectionStates.FullLock, "DDDD")]
    [InlineData(MainLogic.SelectionStates.RotationOnly, "III-")]
    [InlineData(MainLogic.SelectionStates.RotationAndTranslation, "IIII")]
    [InlineData(MainLogic.SelectionStates.TranslationOnly, "DDDI")]
    public void The_pieces_look_tells_what_the_selection_accepts(MainLogic.SelectionStates state, string looks)
    {
        stage.Select(DuvirerPart.BodyPart.upperArmL);
        // Set after the selection, which chooses a state of its own that would otherwise replace
        // this one.
        MainLogic.selectionState = state;
        stage.Step();
        Assert.Equal(looks, Looks());

        // The None state (between selections, while the navigation button is held) keeps the last look.
        MainLogic.selectionState = MainLogic.SelectionStates.None;
        stage.Step();
        Assert.Equal(looks, Looks());

        // A held middle button lights the translation marker where translation is allowed.
        MainLogic.selectionState = state;
        stage.Input.Press(2);
        stage.Step();
        // Only the fourth letter may change: IIII becomes IIIA and DDDI becomes DDDA, while DDDD
        // and III- stay as they are.
        string held = state is MainLogic.SelectionStates.RotationAndTranslation or MainLogic.SelectionStates.TranslationOnly
            ? looks[..3] + "A" : looks;
        Assert.Equal(held, Looks());
        stage.Input.Release(2);
        stage.Step();
    }

    [Fact]
    public void The_rings_turn_with_a_drag_and_come_back_upright_on_release()
    {
        var arm = stage.Select(DuvirerPart.BodyPart.upperArmL);
        var from = stage.SpotOn(DuvirerPart.BodyPart.upperArmL);
        stage.Input.MoveMouse(from);
        stage.Step();
        stage.Input.Press(0);
        stage.Step();
        // Four moves add up to 100 pixels sideways and 48 upwards, so both the up ring and the
        // right ring have something to follow.
        for (int i = 1; i <= 4; i++)
        {
            stage.Input.MoveMouse(from + new Vector2(25f * i, 12f * i));
            stage.Step();
        }
        var g = Gizmo;
        Assert.Equal("AAAI", Looks());
        // A sideways drag turns the ring about the up axis, the upward part the one about the right axis.
        Assert.True(Quaternion.Dot(g.parts[1].transform.rotation, Quaternion.Identity) is < 0.9999f and > -0.9999f, "the up ring did not turn");
        Assert.True(Quaternion.Dot(g.parts[0].transform.rotation, Quaternion.Identity) is < 0.9999f and > -0.9999f, "the right ring did not turn");
        // A drag on the screen has no part that turns the third ring, so it must stay exactly
        // upright although it is lit.
        Assert.Equal(Quaternion.Identity, g.parts[2].transform.rotation);

        stage.Input.Release(0);
        stage.Step();
        Assert.Equal("IIII", Looks());
        Assert.All(g.parts, p => Assert.Equal(Quaternion.Identity, p.transform.rotation));
        // Releasing the button after a drag must not count as a click that changes the selection.
        Assert.Same(arm.gameObject, MainLogic.selectedJoint);
    }

    [Fact]
    public void The_gizmo_and_the_marker_sit_on_the_picked_piece_and_leave_with_the_selection()
    {
        // Before a selection the gizmo object exists but its Pieces child is inactive, so it is
        // found through its parent's transform.
        Assert.False(SceneObject.Find(SelectionGizmo.GizmoName)!.transform.Find("Pieces")!.gameObject.activeSelf);
        Assert.Equal(new Vector2(10000f, 0f), MarkerAt);

        stage.Select(DuvirerPart.BodyPart.upperArmL);
        stage.Step();
        var piece = stage.Piece(DuvirerPart.BodyPart.upperArmL);
        Assert.Same(piece, MainLogic.activeCol);
        // The piece's centre, not the bone (which sits at the shoulder).
        Assert.True(Vector2.Distance(stage.ScreenOf(piece), MarkerAt) < 1f, $"marker at {MarkerAt}, piece at {stage.ScreenOf(piece)}");
        var gizmo = SceneObject.Find(SelectionGizmo.GizmoName)!.transform;
        Assert.True(Vector3.Distance(piece.bounds.center, gizmo.position) < 1e-4f);
        Assert.True(gizmo.Find("Pieces")!.gameObject.activeSelf);
        // Its camera draws it over the stage; the stage's camera leaves it out.
        Assert.False(stage.Camera.IsLayerVisible(SelectionGizmo.Layer));
        // The gizmo's pieces are meshes in the scene like the figure's, so each one carries the
        // component that keeps it out of an export.
        Assert.All(Gizmo.parts, p => Assert.NotNull(p.GetComponent<ExcludeFromMeshExport>()));

        // A modal state owns the input: the marker parks.
        MainLogic.selectionState = MainLogic.SelectionStates.Scale;
        stage.Step();
        Assert.Equal(new Vector2(10000f, 0f), MarkerAt);

        // The click comes while the Scale state is still set, so this also shows that an empty
        // spot clears the selection from there.
        stage.Click(stage.EmptySpot);
        stage.Step();
        Assert.Null(MainLogic.selectedJoint);
        Assert.Equal(new Vector2(10000f, 0f), MarkerAt);
        Assert.False(gizmo.Find("Pieces")!.gameObject.activeSelf);
    }
}
