using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Stages;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Export;

/// <summary>
/// The posing stage with its default mannequin, file dialogs that keep what they are handed, and
/// the export driven as the user drives it: the dialog opened, the name typed, the export button
/// clicked with the mouse.
/// </summary>
public sealed class ExportRun : IDisposable
{
    public readonly StageRun Stage = new();
    public readonly ScriptedFilePicker Files = new();

    public ExportRun()
    {
        DeviceServices.Files = Files;
    }

    public ObjExporterScript Exporter => EngineObject.FindFirstObjectByType<ObjExporterScript>()!;

    public SceneObject Dialog => Exporter.exportFileDialog!;

    public Trelka.Shell.PopUpTip Tip => EngineObject.FindFirstObjectByType<Trelka.Shell.PopUpTip>(true)!;

    public static RectTransform Control(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!;

    public static Vector2 CentreOf(RectTransform rect)
    {
        var r = rect.screenRect;
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }

    /// <summary>Opens the dialog as the menu button does and types the name into its field.</summary>
    public void OpenDialogAndType(string name)
    {
        Exporter._ButtonShowDialog();
        Stage.Step();
        Stage.Input.Type(name);
        Stage.Step();
    }

    /// <summary>Clicks the dialog's export button with the mouse; the release frame is the export's first frame.</summary>
    public void ClickExport() => Stage.Click(CentreOf(Control(ObjExportDialog.ExportButtonName)));

    /// <summary>The whole export of the user's name: dialog, typing, click, and the frames until the stage is back.</summary>
    public byte[] Export(string name = "figure")
    {
        int before = Files.Exports.Count;
        OpenDialogAndType(name);
        ClickExport();
        Assert.True(Stage.Host.StepUntil(() => !Exporter.isExporting, 10), "the export ends");
        Assert.Equal(before + 1, Files.Exports.Count);
        return Files.Exports[^1].Bytes;
    }

    /// <summary>
    /// Orbits the view with a left drag on empty space, then steps one frame more: the release frame
    /// puts every IK target back onto its bone, and in the frames after it sticky feet hold a foot the
    /// orbit has tipped under the ground at its contact point. A snapshot of the stage is of such a
    /// frame, as is the stage an export leaves.
    /// </summary>
    public void TurnTheView(Vector2 by)
    {
        Stage.Drag(Stage.EmptySpot, Stage.EmptySpot + by);
        Stage.Step();
    }

    public static string CacheFile(string fileName) => Path.Combine(Application.temporaryCachePath, fileName);

    /// <summary>A second built-in mannequin, placed beside the first.</summary>
    public DuvirerBaseArmature AddMannequin(float x)
    {
        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        var proportions = ContentLibrary.Archetypes.First();
        var root = archive.LoadMannequinFromFile(NativeMannequins.RestRecord(proportions, 0), applyPose: false, groundTheMannequin: true)!;
        root.transform.localPosition += new Vector3(x, 0f, 0f);
        Stage.Step();
        return root.GetComponentInChildren<DuvirerBaseArmature>()!;
    }

    /// <summary>Turns some joints, scales the figure and one piece and sets blend shapes, as a user's edit would leave them.</summary>
    public static void Pose(DuvirerBaseArmature mannequin, float amount)
    {
        var parts = mannequin.GetComponentsInChildren<DuvirerPart>();
        foreach (var part in parts.Where(p => p.isBaseArmature))
        {
            if (part.bodyPart is DuvirerPart.BodyPart.foreArmL or DuvirerPart.BodyPart.upperLegR or DuvirerPart.BodyPart.head)
                part.transform.localRotation *= Quat.Euler(25f * amount, -15f * amount, 10f * amount);
        }
        FigureRoot(mannequin).localScale = new Vector3(1.15f, 1.15f, 1.15f);
        var shell = parts.First(p => !p.isBaseArmature && p.bodyPart == DuvirerPart.BodyPart.upperArmR);
        shell.transform.localScale = new Vector3(1.2f, 0.9f, 1.1f);
        foreach (var renderer in FigureRoot(mannequin).GetComponentsInChildren<SkinnedMeshRenderer>())
            for (int s = 0; s < renderer.sharedMesh!.blendShapeCount; s++)
                renderer.SetBlendShapeWeight(s, 35f * amount * (s + 1));
    }

    /// <summary>The figure's own root, the child of "ModelContainer" that holds it.</summary>
    public static Transform FigureRoot(DuvirerBaseArmature mannequin)
    {
        var t = mannequin.transform;
        while (t.parent is not null && t.parent.name != "ModelContainer")
            t = t.parent;
        return t;
    }

    /// <summary>Where every vertex is drawn now, renderer by renderer in the order the stage lists them.</summary>
    public static List<(string Name, Vector3[] Positions)> DrawnPositions() =>
        EngineObject.FindObjectsByType<SkinnedMeshRenderer>()
            .Where(r => r.enabled && r.GetComponent<ExcludeFromMeshExport>() is null)
            .Select(r =>
            {
                var toWorld = r.localToWorldMatrix;
                return (r.name, r.GetMeshToDraw()!.vertices.Select(v => Vector3.Transform(v, toWorld)).ToArray());
            })
            .ToList();

    /// <summary>Every transform of the 3D stage (the interface left out) with its place and local pose, exactly.</summary>
    public static List<(Transform T, Transform? Parent, int Sibling, Vector3 Position, Quaternion Rotation, Vector3 Scale)> Snapshot() =>
        Runtime.Current.WalkTransforms(includeInactive: true)
            .Where(t => t.GetComponent<RectTransform>() is null && t.GetComponentInParent<Canvas>(true) is null)
            .Select(t => (t, t.parent, t.GetSiblingIndex(), t.localPosition, t.localRotation, t.localScale))
            .ToList();

    /// <summary>
    /// The stage after an export is the stage before it: the same objects under the same parents in
    /// the same order, the same scales, and the posable root and every mannequin piece exactly where
    /// they were. The other joints and handles may differ by rounding only: the posing steps of the
    /// export's frames (the handles follow their bones on the button's release) compute their
    /// places while the stage stands at the origin.
    /// </summary>
    public static void AssertSameStage(List<(Transform T, Transform? Parent, int Sibling, Vector3 Position, Quaternion Rotation, Vector3 Scale)> before)
    {
        var after = Snapshot();
        Assert.Equal(before.Select(b => (b.T, b.Parent, b.Sibling, b.Scale)), after.Select(a => (a.T, a.Parent, a.Sibling, a.Scale)));
        for (int i = 0; i < before.Count; i++)
        {
            var (b, a) = (before[i], after[i]);
            if (b.T.name == "ModelContainer" || b.T.GetComponent<SkinnedMeshRenderer>() is not null)
            {
                Assert.Equal(b, a);
                continue;
            }
            Assert.True(Vector3.Distance(b.Position, a.Position) < 1e-5f, $"{b.T.name} moved from {b.Position} to {a.Position}");
            Assert.True(Quat.Angle(b.Rotation, a.Rotation) < 1e-3f, $"{b.T.name} turned from {b.Rotation} to {a.Rotation}");
        }
    }

    public void Dispose() => Stage.Dispose();
}
