using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>One sub-mesh of one renderer, ready to draw.</summary>
internal struct DrawItem
{
    public Renderer Renderer;
    public GpuMesh Mesh;
    public Matrix4x4 Model;
    public int SubMesh;
    public Material? Material;
    public float Distance;
    /// <summary>0 for the whole mesh, 1 and up for coarser levels.</summary>
    public int Level;
}
