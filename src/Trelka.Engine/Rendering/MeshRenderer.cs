namespace Trelka.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Mesh? GetMeshToDraw() => GetComponent<MeshFilter>()?.sharedMesh;

    /// <summary>The mesh's own bounds (as last recalculated) carried into the world.</summary>
    public override Bounds bounds
    {
        get
        {
            var mesh = GetMeshToDraw();
            var local = mesh?.bounds ?? default;
            return local.Transformed(transform.localToWorldMatrix);
        }
    }
}
