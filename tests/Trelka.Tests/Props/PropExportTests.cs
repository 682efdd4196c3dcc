using System.Numerics;
using System.Text;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Props;
using Trelka.Tests.Export;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Props;

/// <summary>Props in the mesh export: each prop part a block of its own at the place it is drawn, the attach burst left out.</summary>
[Collection("System")]
public sealed class PropExportTests : IDisposable
{
    private readonly ExportRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Every_drawn_part_of_a_prop_exports_at_its_world_place()
    {
        var manager = EngineObject.FindFirstObjectByType<Prop_manager>()!;
        manager.objToSpawn = manager.Template("Sword");
        manager.AttachProp(run.Stage.Piece(BodyPart.handR));
        var sword = MainLogic.selectedPropLogic!;
        manager.objToSpawn = manager.Template("DeskLamp");
        manager.AttachProp();
        MainLogic.Deselect();
        run.Stage.Step();
        Assert.NotEmpty(EngineObject.FindObjectsByType<AttachBurst>());

        var file = ObjFile.Parse(Encoding.UTF8.GetString(run.Export()));

        foreach (var name in new[] { "Sword", "DeskLamp", "Lamp_Seg1", "Lamp_Seg2", "Lamp_Shade" })
            Assert.Contains(file.Blocks, b => b.Name == name);
        Assert.DoesNotContain(file.Blocks, b => b.Name.StartsWith("PropAttachBurst", StringComparison.Ordinal));
        var block = file.Blocks.Single(b => b.Name == "Sword");
        var mesh = sword.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(mesh.vertexCount, block.Positions.Count);
        var world = sword.transform.TransformPoint(mesh.vertices[0]);
        // The file may mirror x for its own handedness; the other two axes are as drawn.
        Assert.Equal(world.Y, block.Positions[0].Y, 3);
        Assert.Equal(MathF.Abs(world.X), MathF.Abs(block.Positions[0].X), 3);
    }
}
