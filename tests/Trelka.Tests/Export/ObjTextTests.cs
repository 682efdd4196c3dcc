/*
 * Checks the exporter's number writer alone, then the text of whole exports from small quad
 * stages. Each stage test creates the host, installs a scripted file picker and builds its objects
 * before calling Export, which adds the exporter component, steps the host until the work is over
 * and reads the file back. One test compares the complete text, while the other parses it with
 * ObjFile and looks at names, channels and face numbers.
 */
using System.Numerics;
using System.Text;
using Trelka.Engine;
using Trelka.Export;
using static Trelka.Tests.Export.Quads;

namespace Trelka.Tests.Export;

/// <summary>The exact text of the export, on a small stage of quads.</summary>
[Collection("System")]
public sealed class ObjTextTests
{
    /// <summary>
    /// The cases sit on both sides of the switch to an exponent: 0.0001 stays plain while 0.00001
    /// becomes 1E-05, and 3000000 stays plain while 30000000 becomes 3E+07. Negative zero, NaN and
    /// infinity must come out as "0", so the file holds only finite numbers.
    /// </summary>
    [Theory]
    [InlineData(-2.25f, "-2.25")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(3000000f, "3000000")]
    [InlineData(30000000f, "3E+07")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(123456789f, "1.234568E+08")]
    [InlineData(-0.000123456f, "-0.000123456")]
    [InlineData(1.5f, "1.5")]
    [InlineData(-0f, "0")]
    [InlineData(float.NaN, "0")]
    [InlineData(float.PositiveInfinity, "0")]
    public void Numbers_have_at_most_seven_significant_digits_in_the_invariant_general_form(float value, string written)
    {
        var text = new StringBuilder();
        ObjText.Number(text, value);
        Assert.Equal(written, text.ToString());
    }

    /// <summary>Runs the whole export with no dialog (the empty name) and returns the file's text.</summary>
    private static string Export(HeadlessHost host)
    {
        var exporter = new SceneObject("ObjExporter").AddComponent<ObjExporterScript>();
        host.Step();
        exporter.ExportAsObj();
        host.Step(3);
        // The export runs across steps, so its end is asserted before the file is read.
        Assert.False(exporter.isExporting);
        return File.ReadAllText(Path.Combine(Application.temporaryCachePath, ".obj"), Encoding.UTF8);
    }

    [Fact]
    public void A_skinned_and_a_static_quad_give_the_exact_text_in_world_space_with_the_stage_at_the_origin()
    {
        var host = new HeadlessHost();
        DeviceServices.Files = new ScriptedFilePicker();
        var container = new SceneObject("ModelContainer").transform;
        // The container is moved and turned, yet the expected positions are those of a container
        // at the origin: the bone at height 2 puts the first skinned corner at "0 2 0", and the
        // static quad starts at "2 0 0".
        container.localPosition = new Vector3(3f, 0f, -1f);
        container.localRotation = Quat.Euler(0f, 90f, 0f);
        var bone = new SceneObject("bone").transform;
        bone.SetParent(container, false);
        bone.localPosition = new Vector3(0f, 2f, 0f);
        SkinnedQuad("Skinned", container, bone, Named("A"), Named("B"));
        StaticQuad("Quad", container, new Vector3(2f, 0f, 0f), Named("M"));
        // Helper and Floor carry the exclusion component, so neither has a block in the expected
        // text; Helper is still named in the log.
        SkinnedQuad("Helper", container, bone, Named("H")).gameObject.AddComponent<ExcludeFromMeshExport>();
        StaticQuad("Floor", null, Vector3.Zero, Named("F")).AddComponent<ExcludeFromMeshExport>();

        var text = Export(host);

        const string normals = "vn 0 0 -1\nvn 0 0 -1\nvn 0 0 -1\nvn 0 0 -1\n";
        const string uvs = "vt 0 0\nvt 1 0\nvt 1 1\nvt 0 1\n";
        // Face numbers run on across objects. Skinned uses vertices 1 to 4, so Quad starts at 5
        // and its triangle 0, 2, 1 becomes 5, 7, 6.
        Assert.Equal(
            "o Skinned\nv 0 2 0\nv 1 2 0\nv 1 3 0\nv 0 3 0\n" + normals + "\n" + uvs +
            "\nusemtl A\nusemap A\nf 1/1/1 3/3/3 2/2/2\n" +
            "\nusemtl B\nusemap B\nf 1/1/1 4/4/4 3/3/3\n" +
            "o Quad\nv 2 0 0\nv 3 0 0\nv 3 1 0\nv 2 1 0\n\n" + normals + "\n" + uvs +
            "\nusemtl M\nusemap M\nf 5/5/5 7/7/7 6/6/6\nf 5/5/5 8/8/8 7/7/7\n",
            text);
        Assert.True(Log.Contains("writing Helper (SkinnedMeshRenderer)"));
        // The exporter has to put the container back exactly where it stood.
        Assert.Equal(new Vector3(3f, 0f, -1f), container.localPosition);
        Assert.Equal(Quat.Euler(0f, 90f, 0f), container.localRotation);
    }

    [Fact]
    public void A_mesh_with_missing_channels_still_gives_one_normal_and_texture_coordinate_per_vertex()
    {
        var host = new HeadlessHost();
        DeviceServices.Files = new ScriptedFilePicker();
        // A line feed written as it is would break the "o" line in two and the parser would reject
        // "line"; the name must come out as "Bare line".
        var bare = new SceneObject("Bare\nline");
        var mesh = new Mesh("bare")
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(5, 5, 5) },
        };
        mesh.SetTriangles(new[] { 0, 1, 2, 1, 3, 2 }, 0);
        // Cut short after its triangles were set: the second triangle now names a vertex that is gone.
        mesh.vertices = mesh.vertices[..3];
        bare.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        bare.AddComponent<MeshRenderer>(r => r.sharedMaterials = new Material?[] { null });
        StaticQuad("After", null, Vector3.Zero, Named(""));
        var hidden = StaticQuad("Hidden", null, Vector3.Zero, Named("X"));
        hidden.GetComponent<MeshRenderer>()!.enabled = false;

        var text = Export(host);
        var file = ObjFile.Parse(text);

        Assert.Equal(new[] { "Bare line", "After" }, file.Blocks.Select(b => b.Name));
        var first = file.Blocks[0];
        Assert.Equal(3, first.Normals.Count);
        Assert.Equal(3, first.TextureCoordinates.Count);
        // The mesh has no normals of its own. The expected one is the cross product of the first
        // triangle's edges, (0, 1, 0) and (1, 0, 0), which is (0, 0, -1).
        Assert.All(first.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        // Only the first triangle is left, since the second names the vertex that was cut off.
        Assert.Equal(new[] { new[] { 1, 2, 3 } }, first.SubMeshes.Single().Faces);
        Assert.Equal(ObjText.NoMaterialName, first.SubMeshes.Single().Material);
        Assert.Equal(ObjText.NoMaterialName, file.Blocks[1].SubMeshes.Single().Material);
        // Bare wrote three vertices, so this block starts at 4 and the triangle 0, 2, 1 becomes 4,
        // 6, 5.
        Assert.Equal(new[] { 4, 6, 5 }, file.Blocks[1].SubMeshes.Single().Faces[0]);
    }
}
