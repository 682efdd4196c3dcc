using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Trelka.Engine;

namespace Trelka.Export;

/// <summary>
/// Exports the stage as one OBJ text: every visible mesh not marked <see cref="ExcludeFromMeshExport"/>,
/// skinned ones in their posed, blend-shaped form, in world space with "ModelContainer" put back to
/// the origin (so how the user has orbited the view does not matter). The text goes to the cache
/// folder under the name typed in the dialog and is handed to the file export, where the user
/// chooses where it goes.
///
/// An export spans three frames. Frame A (the press): the stage moves to the origin, every skinned
/// renderer gets a baker and is detached, and late in the frame the bakers capture the pose. Frame
/// B: the renderers are returned first, then the text is built (detaching them once more), written
/// and exported, and the stage moves back. Frame C: the renderers are returned again. Whatever
/// fails on the way, the stage and every renderer end where they were, and while an export runs a
/// second request is refused.
/// </summary>
public sealed class ObjExporterScript : Component
{
    public const string PropTag = "Prop";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public SceneObject? exportFileDialog;
    public string fileAsString = "";
    public int vertexCount;
    public Sprite? exportSprite;
    public SceneObject? dialogPanel;
    public Transform? modelContainerT;
    public Vector3 modelContainerOriginalLocalEuler;
    public Vector3 modelContainerOriginalLocalPosition;

    /// <summary>The dialog's text input with the file name; when not set, the first one in <see cref="exportFileDialog"/>.</summary>
    public InputField? fileNameInput;

    /// <summary>A line in the dialog that says why a typed name is refused, beside the tip; may be empty.</summary>
    public Text? nameRefusal;

    // The rotation itself is put back, not its Euler angles, whose round trip would leave the stage a little turned.
    private Quaternion modelContainerOriginalLocalRotation;
    private bool containerMoved;
    private bool exporting;
    private Sequence? returns;
    private readonly List<DetachedRenderer> detached = new();
    private readonly HashSet<string> objectNames = new();

    /// <summary>A detached renderer's former place, until its return.</summary>
    private sealed record DetachedRenderer(Transform renderer, Transform? parent, int siblingIndex, Vector3 localPosition, Quaternion localRotation, Vector3 localScale);

    /// <summary>From the press until the renderers detached for the text are back.</summary>
    public bool isExporting => exporting;

    protected override void Start()
    {
        modelContainerT = SceneObject.Find("ModelContainer")?.transform;
    }

    protected override void OnDisable()
    {
        // The export's sequences stop with this component; what they would have put back is put back now.
        if (exporting)
            EndExport();
    }

    /// <summary>The export menu button: hides the menu panel it sits in and opens the dialog, ready for typing.</summary>
    public void _ButtonShowDialog()
    {
        HideSelectedPanel();
        ShowDialog();
    }

    /// <summary>Opens the dialog with its name field taking the keyboard.</summary>
    public void ShowDialog()
    {
        if (exportFileDialog == null)
            return;
        exportFileDialog.SetActive(true);
        ShowRefusal("");
        FileNameInput()?.ActivateInputField();
    }

    /// <summary>The refusal line in the dialog: shown with a text, hidden with none.</summary>
    public void ShowRefusal(string text)
    {
        if (nameRefusal == null)
            return;
        nameRefusal.text = text;
        nameRefusal.gameObject.SetActive(text.Length > 0);
    }

    /// <summary>The dialog's export button (and Enter in its text input).</summary>
    public void ExportAsObj()
    {
        if (exporting)
        {
            Log.Warning("An OBJ export is already running: the new request is refused.");
            return;
        }
        if (!isActiveAndEnabled)
        {
            Log.Warning("The OBJ exporter is switched off: nothing is exported.");
            return;
        }
        if (DeviceServices.Files.IsBusy)
        {
            Log.Info("The file dialog is still open: the OBJ export does not start.");
            return;
        }
        string fileName = FileNameInput()?.text ?? "";
        if (!IsAcceptedName(fileName))
        {
            // The dialog stays open, so the name can be corrected, and says there why it was refused.
            Log.Warning($"The OBJ file name \"{fileName}\" is refused.");
            ObjExportMessages.ShowTip(ObjExportMessages.RefusedName);
            ShowRefusal(ObjExportMessages.RefusedName);
            return;
        }
        Log.Info("attaching all skinned meshes to bake the correct vertex position for skinned meshes");
        HideSelectedPanel();
        // Enter in the name field ends its editing before it submits, so nothing is selected then: the dialog closes all the same.
        if (exportFileDialog != null)
            exportFileDialog.SetActive(false);
        exporting = true;
        StartSequence(WaitToHaveSkinnedMeshesBakedBeforeCreatingTheString(fileName));
    }

    /// <summary>Opens the page where the user grants the storage permission, where the device has one.</summary>
    public void _OpenSettignsForPermission() => DeviceServices.Settings.OpenPermissionSettings();

    private IEnumerator WaitToHaveSkinnedMeshesBakedBeforeCreatingTheString(string fileName)
    {
        if (!DetachForBake())
            yield break;
        // The bakers capture the pose late in this frame; the returns scheduled above run before the next step.
        yield return null;
        BuildAndExport(fileName);
        yield return null;
        EndExport();
    }

    /// <summary>Frame A: the stage to the origin, a baker on every active skinned renderer, each one detached.</summary>
    private bool DetachForBake()
    {
        try
        {
            MoveContainerToOrigin();
            foreach (var renderer in ActiveSkinnedRenderers())
            {
                if (renderer.GetComponent<SkinnedMesh>() is null)
                    renderer.gameObject.AddComponent<SkinnedMesh>();
                Detach(renderer);
            }
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            EndExport();
            return false;
        }
    }

    /// <summary>Frame B, after the returns of frame A: the text, the file and its export; the stage back in place.</summary>
    private void BuildAndExport(string fileName)
    {
        try
        {
            Log.Info("now we are writing the string");
            // The blocks go to the file as they are: the whole text is never joined into one string.
            var texts = BlockTexts();
            Export(fileName, writer =>
            {
                foreach (var text in texts)
                    foreach (var chunk in text.GetChunks())
                        writer.Write(chunk.Span);
            });
        }
        catch (Exception e)
        {
            Fail(e);
        }
        finally
        {
            RestoreContainer();
        }
    }

    private static void Fail(Exception e)
    {
        Log.Error("The OBJ export failed: " + e);
        ObjExportMessages.ShowTip(ObjExportMessages.ExportFailed);
    }

    /// <summary>Puts back whatever is still moved: the stage, and every renderer not yet returned.</summary>
    private void EndExport()
    {
        try
        {
            ReturnFrom(0);
        }
        finally
        {
            RestoreContainer();
            StopSequence(returns);
            returns = null;
            exporting = false;
        }
    }

    /// <summary>
    /// Builds <see cref="fileAsString"/>: every skinned mesh first, then every static one (see
    /// <see cref="BlockTexts"/>), joined in that order.
    /// </summary>
    public void WholeFileToString()
    {
        var texts = BlockTexts();
        fileAsString = string.Create(texts.Sum(t => t.Length), texts, static (into, parts) =>
        {
            foreach (var part in parts)
            {
                foreach (var chunk in part.GetChunks())
                {
                    chunk.Span.CopyTo(into);
                    into = into[chunk.Length..];
                }
            }
        });
    }

    /// <summary>
    /// The text of every block in file order: every skinned mesh first, then every static one. What
    /// each block needs is gathered in order on the main thread; the blocks' text is then written on
    /// worker threads while the main thread waits.
    /// </summary>
    private StringBuilder[] BlockTexts()
    {
        fileAsString = "";
        vertexCount = 0;
        objectNames.Clear();
        var blocks = new List<MeshBlock>();
        foreach (var renderer in ActiveSkinnedRenderers())
        {
            Log.Info("writing " + renderer);
            if (renderer.GetComponent<ExcludeFromMeshExport>() is not null)
                continue;
            if (SkinnedBlock(renderer) is { } block)
                blocks.Add(block);
        }
        foreach (var filter in VisibleMeshFilters())
        {
            if (filter.GetComponent<ExcludeFromMeshExport>() is not null)
                continue;
            if (StaticBlock(filter) is { } block)
                blocks.Add(block);
        }
        var texts = new StringBuilder[blocks.Count];
        Parallel.For(0, blocks.Count, i => texts[i] = blocks[i].Write());
        return texts;
    }

    /// <summary>
    /// Detaches the renderer (its return is scheduled for the next frame) and writes its block from
    /// its baker's results: "o", "v" and "vn" lines with no empty line between them, "vt", faces.
    /// </summary>
    public string SkinnedMeshToString(SkinnedMeshRenderer mf) => SkinnedBlock(mf)?.Write().ToString() ?? "";

    /// <summary>The block of one static mesh, moved to world space by its object's transform.</summary>
    public string MeshToString(MeshFilter mf) => StaticBlock(mf)?.Write().ToString() ?? "";

    private MeshBlock? SkinnedBlock(SkinnedMeshRenderer mf)
    {
        Detach(mf);
        var mesh = mf.sharedMesh;
        if (mesh is null)
            return null;
        var baker = mf.GetComponent<SkinnedMesh>() ?? mf.gameObject.AddComponent<SkinnedMesh>();
        // A renderer that became active after the bake of frame A is baked now, where it stands.
        if (!baker.HasBakedResults)
            baker.Bake();
        int n = mesh.vertexCount;
        if (baker.bakedVertices.Count != n)
            return null;
        return NextBlock(new MeshBlock
        {
            name = ObjectName(mf.name),
            mesh = mesh,
            renderer = mf,
            skinned = true,
            vertexTotal = n,
            bakedPositions = baker.bakedVertices,
            bakedNormals = baker.bakedNormals.Count == n ? baker.bakedNormals : null,
        });
    }

    private MeshBlock? StaticBlock(MeshFilter mf)
    {
        // The shared mesh: asking the filter for its own mesh would give it a copy as a side effect.
        var mesh = mf.sharedMesh;
        if (mesh is null)
            return null;
        return NextBlock(new MeshBlock
        {
            name = ObjectName(mf.name),
            mesh = mesh,
            renderer = mf.GetComponent<MeshRenderer>(),
            skinned = false,
            vertexTotal = mesh.vertexCount,
            positions = mesh.vertices,
            normals = mesh.normals.Length == mesh.vertexCount ? mesh.normals : null,
            toWorld = mf.transform.localToWorldMatrix,
            turn = mf.transform.rotation,
        });
    }

    /// <summary>Numbers the block's vertices after those written before it.</summary>
    private MeshBlock NextBlock(MeshBlock block)
    {
        block.offset = vertexCount;
        vertexCount += block.vertexTotal;
        return block;
    }

    /// <summary>
    /// What one mesh's block is written from, gathered on the main thread: writing it reads nothing
    /// of the stage. A skinned block reads its baker's lists in place, so it must be written before
    /// the next bake (within the same step).
    /// </summary>
    private sealed class MeshBlock
    {
        public required string name;
        public required Mesh mesh;
        public Renderer? renderer;
        public bool skinned;
        public int offset;
        public int vertexTotal;

        /// <summary>Skinned: the baker's world positions and normals (null: none per vertex).</summary>
        public List<Vector3>? bakedPositions;
        public List<Vector3>? bakedNormals;

        /// <summary>Static: the mesh's own positions and normals (null: none per vertex), moved by <see cref="toWorld"/> when written.</summary>
        public Vector3[] positions = Array.Empty<Vector3>();
        public Vector3[]? normals;
        public Matrix4x4 toWorld = Matrix4x4.Identity;
        public Quaternion turn = Quaternion.Identity;

        // Sized up front from the counts (a line per vertex and channel, one per triangle): grown chunk by
        // chunk, a large block takes thousands of small chunks, and the collections they set off stop
        // every worker writing beside it.
        public StringBuilder Write()
        {
            int n = vertexTotal;
            ReadOnlySpan<Vector3> world;
            ReadOnlySpan<Vector3> worldNormals;
            if (skinned)
            {
                world = CollectionsMarshal.AsSpan(bakedPositions);
                worldNormals = bakedNormals is null ? ObjText.NormalsFromTriangles(mesh, world) : CollectionsMarshal.AsSpan(bakedNormals);
            }
            else
            {
                var moved = new Vector3[n];
                for (int i = 0; i < n; i++)
                    moved[i] = Vector3.Transform(positions[i], toWorld);
                world = moved;
                if (normals is null)
                {
                    worldNormals = ObjText.NormalsFromTriangles(mesh, world);
                }
                else
                {
                    var turned = new Vector3[n];
                    for (int i = 0; i < n; i++)
                        turned[i] = ObjText.UnitOrZero(Vector3.Transform(normals[i], turn));
                    worldNormals = turned;
                }
            }

            int triangles = 0;
            for (int s = 0; s < mesh.subMeshCount; s++)
                triangles += mesh.GetTriangles(s).Length / 3;
            var text = new StringBuilder(n * 100 + triangles * 64 + 256);
            ObjText.ObjectLine(text, name);
            ObjText.Vectors(text, "v", world);
            if (!skinned)
                text.Append('\n');
            ObjText.Vectors(text, "vn", worldNormals);
            text.Append('\n');
            ObjText.TextureCoordinates(text, mesh.uv, n);
            ObjText.Faces(text, mesh, renderer, offset, n);
            return text;
        }
    }

    /// <summary>
    /// The object's name, or for a name already written in this file (every mannequin's pieces are
    /// named alike) the name with "_2", "_3"... after it: readers join objects of one name into one.
    /// </summary>
    private string ObjectName(string name)
    {
        name = ObjText.CleanName(name);
        var unique = name;
        for (int n = 2; !objectNames.Add(unique); n++)
            unique = name + "_" + n;
        return unique;
    }

    /// <summary>
    /// Writes the text to the cache folder as "&lt;filename&gt;.obj" (an empty name gives ".obj") and
    /// hands the file to the file export. A name made of dots only or holding a path separator is
    /// refused: nothing is written or exported.
    /// </summary>
    public static void NativePickerExportString(string filename, string fileAsString) => Export(filename, writer => writer.Write(fileAsString));

    /// <summary>As <see cref="NativePickerExportString"/>, the text coming from <paramref name="write"/>.</summary>
    private static void Export(string filename, Action<StreamWriter> write)
    {
        Log.Info("Export Attempt triggered");
        var files = DeviceServices.Files;
        if (files.IsBusy)
            return;
        if (!IsAcceptedName(filename))
        {
            Log.Warning($"The OBJ file name \"{filename}\" is refused: nothing is written.");
            ObjExportMessages.ShowTip(ObjExportMessages.RefusedName);
            return;
        }
        string path = Path.Combine(Application.temporaryCachePath, filename + ".obj");
        try
        {
            // Encoded as it is written, so a large file needs no second copy in memory. A working
            // copy: the export writes the user's file from it with a flushed write of its own.
            AtomicFile.Write(path, stream =>
            {
                using var writer = new StreamWriter(stream, Utf8NoBom, 1 << 16, leaveOpen: true);
                write(writer);
            }, flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {path}: {e.Message}");
            ObjExportMessages.ShowTip(ObjExportMessages.WriteFailed);
            return;
        }
        var permission = files.ExportFile(path, success => Log.Info("File exported: " + success));
        Log.Info("Permission result: " + permission);
        if (permission == Permission.Denied)
            ObjExportMessages.ShowTip(ObjExportMessages.PermissionDenied);
    }

    /// <summary>A plain file name, or the empty name (which gives the file ".obj").</summary>
    public static bool IsAcceptedName(string name) => name.Length == 0 || PlainFileName.Is(name);

    /// <summary>
    /// Takes the renderer out of its parent, keeping its world pose; one that is not a prop then
    /// stands at the origin with no turn or scale of its own. Its return comes a frame later.
    /// </summary>
    private void Detach(SkinnedMeshRenderer renderer)
    {
        var t = renderer.transform;
        var earlier = detached.FindIndex(d => ReferenceEquals(d.renderer, t));
        if (earlier >= 0)
            ReturnFrom(earlier);
        detached.Add(new DetachedRenderer(t, t.parent, t.GetSiblingIndex(), t.localPosition, t.localRotation, t.localScale));
        if (returns is not { IsRunning: true })
            returns = StartSequence(ReparentSkinnedMeshedRenderToOriginalParent());
        t.SetParent(null, true);
        // A prop's own skinned renderer keeps its world pose while detached.
        if (!renderer.CompareTag(PropTag))
        {
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
            t.localScale = Vector3.One;
        }
    }

    /// <summary>Returns, one frame later, every renderer detached until then.</summary>
    private IEnumerator ReparentSkinnedMeshedRenderToOriginalParent()
    {
        yield return null;
        returns = null;
        ReturnFrom(0);
    }

    /// <summary>
    /// Puts detached renderers back, from the last detached down to entry <paramref name="first"/>:
    /// the reverse order gives each its former place among its siblings.
    /// </summary>
    private void ReturnFrom(int first)
    {
        for (int i = detached.Count - 1; i >= first; i--)
        {
            var place = detached[i];
            detached.RemoveAt(i);
            Return(place);
        }
    }

    /// <summary>
    /// Puts a detached renderer back under its former parent, in its former place among the
    /// children, with its former local pose. One whose parent was destroyed meanwhile goes with it.
    /// </summary>
    private static void Return(DetachedRenderer place)
    {
        var t = place.renderer;
        if (t == null)
            return;
        if (place.parent is not null && place.parent == null)
        {
            Destroy(t.gameObject);
            return;
        }
        t.SetParent(place.parent, false);
        t.localPosition = place.localPosition;
        t.localRotation = place.localRotation;
        t.localScale = place.localScale;
        t.SetSiblingIndex(place.siblingIndex);
    }

    private void MoveContainerToOrigin()
    {
        // An export asked for before this component's first frame finds the posable root itself.
        if (modelContainerT == null)
            modelContainerT = SceneObject.Find("ModelContainer")?.transform;
        if (modelContainerT == null)
            return;
        var c = modelContainerT!;
        modelContainerOriginalLocalEuler = c.localEulerAngles;
        modelContainerOriginalLocalPosition = c.localPosition;
        modelContainerOriginalLocalRotation = c.localRotation;
        containerMoved = true;
        c.localPosition = Vector3.Zero;
        c.localRotation = Quaternion.Identity;
    }

    private void RestoreContainer()
    {
        if (!containerMoved)
            return;
        containerMoved = false;
        if (modelContainerT == null)
            return;
        modelContainerT.localPosition = modelContainerOriginalLocalPosition;
        modelContainerT.localRotation = modelContainerOriginalLocalRotation;
    }

    /// <summary>Hides the panel that holds the pressed control (the parent of its parent), never the whole interface.</summary>
    private static void HideSelectedPanel()
    {
        var selected = EventSystem.currentSelectedGameObject;
        if (selected == null)
            return;
        var panel = selected.transform.parent?.parent;
        if (panel == null || panel.GetComponent<Canvas>() is not null)
            return;
        panel.gameObject.SetActive(false);
    }

    private InputField? FileNameInput()
    {
        if (fileNameInput != null)
            return fileNameInput;
        return exportFileDialog == null ? null : exportFileDialog.GetComponentInChildren<InputField>(true);
    }

    private static List<SkinnedMeshRenderer> ActiveSkinnedRenderers() =>
        FindObjectsByType<SkinnedMeshRenderer>().FindAll(r => r.enabled);

    /// <summary>Mesh filters on active objects whose renderer draws them: a filter without an enabled renderer shows nothing.</summary>
    private static List<MeshFilter> VisibleMeshFilters() =>
        FindObjectsByType<MeshFilter>().FindAll(f => f.GetComponent<MeshRenderer>() is { enabled: true });
}
