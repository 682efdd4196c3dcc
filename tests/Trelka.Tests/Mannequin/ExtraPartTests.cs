/*
 * Checks an ExtraPart hung inside the shell head piece of the posing stage's mannequin. One test
 * sends rotations through a JSON record and back by way of the mannequin archive; the other drives
 * selection with the mouse and follows the part's collider and icon as the head is selected, the
 * icon clicked and the selection dropped. Both build their parts with Jaw and share one StageRun
 * per test, which Dispose closes.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Tests.Posing;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Mannequin;

/// <summary>An extra part inside the head piece: saved and restored by its rotation, shown as a clickable icon while the head is selected.</summary>
[Collection("System")]
public sealed class ExtraPartTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    private static SceneObject IconTemplate()
    {
        // Jaw makes a new template for each part, so no two parts in a test share an icon object.
        var icon = SceneObject.CreateTemplate("extraIcon");
        icon.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(30f, 30f));
        icon.AddComponent<Image>();
        icon.AddComponent<Button>();
        return icon;
    }

    /// <summary>A jaw joint with its tap target inside a live head piece.</summary>
    private static ExtraPart Jaw(DuvirerBaseArmature armature, string name = "jaw")
    {
        // The flag keeps the search to the shell piece, passing over any base-armature part with
        // the same body part. First throws if the mannequin has no head piece.
        var head = armature.GetComponentsInChildren<DuvirerPart>().First(p => !p.isBaseArmature && p.bodyPart == BodyPart.head);
        var jaw = new SceneObject(name);
        jaw.transform.SetParent(head.transform, false);
        jaw.transform.localPosition = new Vector3(0f, 0.05f, 0.06f);
        jaw.AddComponent<SphereCollider>(c => c.radius = 0.03f);
        return jaw.AddComponent<ExtraPart>(e => e.extraControllerIcon = IconTemplate());
    }

    [Fact]
    public void Extra_parts_are_written_in_hierarchy_order_and_restored_by_index()
    {
        var a = stage.Mannequin;
        // Only this fixture's parts: the built-in head's own jaw goes first.
        foreach (var builtIn in a.GetComponentsInChildren<ExtraPart>())
            EngineObject.DestroyImmediate(builtIn.gameObject);
        // The order of these two calls matters: both parts become children of the head, jaw before
        // tongue, and the record is expected to list them in that order.
        var jaw = Jaw(a);
        var tongue = Jaw(a, "tongue");
        stage.Step();
        jaw.transform.localEulerAngles = new Vector3(20f, 0f, 0f);
        tongue.transform.localEulerAngles = new Vector3(0f, 30f, 5f);
        var record = StoredManneuqin.FromJson(Duvirer_MannequinsArchive.GetMannequinDescription(a, "withJaw", 0).ToJson(false));
        // Only X is compared here: 20 for the jaw, and 0 for the tongue, whose turn is in Y and Z.
        // The rounding absorbs the small error of going through a quaternion.
        Assert.Equal(new[] { ("jaw", 20f), ("tongue", 0f) }, record.extraPartsDatas.Select(e => (e.name, MathF.Round(e.localEuler.X, 3))));
        Assert.Equal(jaw.transform.parent!.name, record.extraPartsDatas[0].parentName);

        // Back on the same mannequin after the parts were moved, and a surplus entry changes nothing.
        jaw.transform.localEulerAngles = Vector3.Zero;
        tongue.transform.localEulerAngles = Vector3.Zero;
        // This third entry has index 2 while the mannequin has only parts 0 and 1, so it matches
        // nothing; the child count below shows that no part is made for it.
        record.extraPartsDatas.Add(new ExtraPartData("extra", "nowhere", new Vector3(1f, 2f, 3f)));
        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        var childrenBefore = jaw.transform.parent.childCount;
        archive.ApplyRecordPose(a, record);
        Assert.True(Quat.Angle(Quat.Euler(20f, 0f, 0f), jaw.transform.localRotation) < 0.01f);
        Assert.True(Quat.Angle(Quat.Euler(0f, 30f, 5f), tongue.transform.localRotation) < 0.01f);
        Assert.Equal(childrenBefore, jaw.transform.parent.childCount);

        // Without extra parts the list is empty.
        EngineObject.DestroyImmediate(jaw.gameObject);
        EngineObject.DestroyImmediate(tongue.gameObject);
        Assert.Empty(Duvirer_MannequinsArchive.GetMannequinDescription(a, "plain", 0).extraPartsDatas);
    }

    [Fact]
    public void Selecting_the_head_shows_the_icon_behind_the_interface_and_its_click_selects_the_jaw_keeping_the_head()
    {
        var jaw = Jaw(stage.Mannequin);
        stage.Step();
        // The tap target is off until the head is selected, so it cannot catch clicks meant for
        // something else.
        Assert.False(jaw.col!.enabled);
        stage.Select(BodyPart.chest);
        Assert.Null(jaw.instacedExtraControllerIcon);

        stage.Select(BodyPart.head);
        stage.Step();
        Assert.True(jaw.col.enabled);
        var icon = jaw.instacedExtraControllerIcon!;
        // Sibling index 0 is drawn first, which puts the other interface elements under the same
        // parent in front of the icon.
        Assert.Equal(0, icon.transform.GetSiblingIndex());
        var at = icon.GetComponent<RectTransform>()!.screenRect.center;
        Assert.True(Vector2.Distance(stage.ScreenOf(jaw.col.bounds.center), at) < 1f);

        stage.Input.MoveMouse(at);
        stage.Step();
        stage.Click(at);
        Assert.Same(jaw.gameObject, MainLogic.selectedJoint);
        Assert.Equal(BodyPart.head, MainLogic.selectedDuvirerPart!.bodyPart);
        Assert.NotNull(jaw.instacedExtraControllerIcon);

        // Half the size: the tap target doubles so it keeps its size on screen.
        stage.Mannequin.transform.localScale = new Vector3(0.5f);
        stage.Step();
        // The radius is set in local units, so at scale 0.5 the 0.03 from Jaw has to become 0.03 /
        // 0.5 = 0.06.
        Assert.Equal(0.06f, jaw.col.radius, 5);

        // The pointer gets there a frame ahead of the click, as it did for the icon above.
        stage.Input.MoveMouse(stage.EmptySpot);
        stage.Step();
        stage.Click(stage.EmptySpot);
        stage.Step();
        Assert.False(jaw.col.enabled);
        Assert.Null(jaw.instacedExtraControllerIcon);
    }
}
