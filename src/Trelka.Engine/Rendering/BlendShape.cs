using System.Numerics;

namespace Trelka.Engine;

/// <summary>A named shape: per-vertex offsets of position and normal at full weight (100).</summary>
public sealed class BlendShape
{
    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        this.name = name;
        this.deltaVertices = deltaVertices;
        this.deltaNormals = deltaNormals ?? new Vector3[deltaVertices.Length];
    }

    public string name { get; }

    public Vector3[] deltaVertices { get; }

    public Vector3[] deltaNormals { get; }
}
