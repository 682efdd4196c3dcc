/*
 * Checks the slider panel from both ends: which blend shapes it lists for the selected part, and
 * what a slider drag writes back to the mesh. The first test works through simulated mouse input
 * and also watches the neighbouring part, a held prop, the bone and the camera for unwanted
 * changes. The second sets the static selection and calls the panel's setup directly. Both read
 * the panel through Rows, which looks the rows up afresh on each call.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Posing;

/// <summary>The blend-shape sliders, driven by clicks and drags on the real stage.</summary>
[Collection("System")]
public sealed class BlendShapeSliderTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    private static Transform Container => SceneObject.Find(BlendShapeUImanager.ContainerName)!.transform;

    private static List<(string label, Slider slider)> Rows() =>
        Enumerable.Range(0, Container.childCount)
            .Select(i => Container.GetChild(i))
            .Select(r => (r.GetComponentInChildren<Text>()!.text, r.GetComponentInChildren<Slider>()!))
            .ToList();

    /// <summary>
    /// Skips the base bone's part, which has the same bodyPart value, and takes the renderer under
    /// the shell piece.
    /// </summary>
    private SkinnedMeshRenderer OwnPiece(BodyPart part) =>
        stage.Mannequin.GetComponentsInChildren<DuvirerPart>().First(p => !p.isBaseArmature && p.bodyPart == part).GetComponentInChildren<SkinnedMeshRenderer>()!;

    [Fact]
    public void A_selected_part_lists_its_own_pieces_shapes_and_a_dragged_slider_writes_weight_times_100()
    {
        var thigh = OwnPiece(BodyPart.upperLegL);
        // Set before the selection, so the slider has to pick up an existing weight: 37 must show
        // as 0.37.
        thigh.SetBlendShapeWeight(0, 37f);
        var shin = OwnPiece(BodyPart.shinL);
        // A prop held below the bone, with a shape of its own, is last in the walk and must be passed over.
        var propMesh = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, triangles = new[] { 0, 1, 2 } };
        // One delta for each of the three vertices. If the prop were listed, "Bend" would appear
        // among the labels.
        propMesh.AddBlendShape(new BlendShape("Bend", new Vector3[3]));
        var prop = new SceneObject("heldProp") { tag = "Prop" };
        prop.transform.SetParent(stage.Bone(BodyPart.upperLegL), false);
        var propRenderer = prop.AddComponent<SkinnedMeshRenderer>(r => r.sharedMesh = propMesh);
        stage.Step();

        stage.Select(BodyPart.upperLegL);
        var rows = Rows();
        Assert.Equal(new[] { "Fuller", "Thinner" }, rows.Select(r => r.label));
        Assert.Equal(0.37f, rows[0].slider.value, 4);

        var track = rows[0].slider.GetComponent<RectTransform>()!.screenRect;
        var main = stage.Main;
        var bone = stage.Bone(BodyPart.upperLegL).localRotation;
        var view = stage.Camera.transform.position;
        bool blockedDuringDrag = false;
        // The press lands where the slider already stands, at 0.37 of the track, so the change
        // comes from the moves that follow.
        stage.Input.MoveMouse(new Vector2(track.xMin + 0.37f * track.width, track.center.Y));
        stage.Step();
        stage.Input.Press(0);
        stage.Step();
        for (int i = 1; i <= 4; i++)
        {
            // Four equal moves take the pointer through 0.4025, 0.435 and 0.4675 to 0.5 of the
            // track, hence a final weight near 50.
            stage.Input.MoveMouse(new Vector2(track.xMin + (0.37f + 0.13f * i / 4f) * track.width, track.center.Y));
            stage.Step();
            // Sampled during the drag, because canInteract is true again once the button is up.
            blockedDuringDrag |= !main.canInteract;
        }
        stage.Input.Release(0);
        stage.Step();

        Assert.True(blockedDuringDrag, "the stage takes no input while a slider is dragged");
        Assert.True(main.canInteract);
        Assert.Equal(rows[0].slider.value * 100f, thigh.GetBlendShapeWeight(0), 3);
        Assert.InRange(thigh.GetBlendShapeWeight(0), 45f, 55f);
        Assert.Equal(0f, shin.GetBlendShapeWeight(0));
        Assert.Equal(0f, propRenderer.GetBlendShapeWeight(0));
        // An unchanged bone and camera show that the drag neither posed the figure nor moved the
        // view.
        Assert.Equal(bone, stage.Bone(BodyPart.upperLegL).localRotation);
        Assert.Equal(view, stage.Camera.transform.position);

        // Another part without shapes empties the panel; the weight stays.
        // The pointer travels off the slider before it clicks, as a hand on a mouse does.
        stage.Input.MoveMouse(stage.SpotOn(BodyPart.head));
        stage.Step();
        stage.Select(BodyPart.head);
        Assert.Empty(Rows());
        stage.Click(stage.EmptySpot);
        Assert.Empty(Rows());
        Assert.InRange(thigh.GetBlendShapeWeight(0), 45f, 55f);
    }

    [Fact]
    public void A_part_whose_only_renderers_are_props_shows_no_sliders()
    {
        var propMesh = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, triangles = new[] { 0, 1, 2 } };
        propMesh.AddBlendShape(new BlendShape("Bend", new Vector3[3]));
        var bone = new SceneObject("bare");
        var part = bone.AddComponent<DuvirerPart>(p => p.isBaseArmature = true);
        var prop = new SceneObject("onlyProp") { tag = "Prop" };
        prop.transform.SetParent(bone.transform, false);
        prop.AddComponent<SkinnedMeshRenderer>(r => r.sharedMesh = propMesh);
        // This bone belongs to no mannequin on the stage, so it is made the selection by hand.
        MainLogic.selectedDuvirerPart = part;
        BlendShapeUImanager.Find()!.SetupForBlendShapeUI();
        Assert.Empty(Rows());
    }
}
