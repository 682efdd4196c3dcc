using System.Numerics;
using Trelka.Demo;
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>Which meshes count as closed, so their shadows are drawn from their back faces alone.</summary>
[Collection("Engine")]
public sealed class ClosedMeshTests(WindowFixture window)
{
    public enum Change
    {
        None,
        FaceRemoved,
        TriangleTurned,
        SeamOpened,
    }

    [SkippableTheory]
    [InlineData("box", Change.None, true)]
    [InlineData("sphere", Change.None, true)]
    [InlineData("plane", Change.None, false)]
    [InlineData("box", Change.FaceRemoved, false)]
    [InlineData("box", Change.TriangleTurned, false)]
    [InlineData("sphere", Change.TriangleTurned, false)]
    [InlineData("sphere", Change.SeamOpened, false)]
    public void Only_a_surface_whose_every_edge_is_crossed_both_ways_is_closed(string shape, Change change, bool closed)
    {
        var mesh = shape switch
        {
            "box" => Shapes.Box(Vector3.One),
            "sphere" => Shapes.Sphere(),
            _ => Shapes.Plane(1f),
        };
        var triangles = mesh.triangles;
        var vertices = mesh.vertices;
        switch (change)
        {
            case Change.FaceRemoved:
                triangles = triangles[6..];
                break;
            case Change.TriangleTurned:
                // One a quarter in: a triangle at a pole or the equator may have collapsed to a line.
                int t = triangles.Length / 12 * 3;
                (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
                break;
            case Change.SeamOpened:
                // The copy of a seam vertex moved a millimetre off its twin.
                int twin = Enumerable.Range(1, vertices.Length - 1).First(i => Enumerable.Range(0, i).Any(j => vertices[j] == vertices[i] && vertices[i].Y is > -0.4f and < 0.4f));
                vertices[twin] += new Vector3(0f, 0.001f, 0f);
                break;
        }
        mesh.triangles = triangles;
        mesh.vertices = vertices;
        bool found = window.Run(host => host.Renderer.Meshes.Get(mesh, 0).IsClosed);
        Assert.Equal(closed, found);
    }
}
