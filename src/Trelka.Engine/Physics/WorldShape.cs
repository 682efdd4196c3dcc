using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A collider's world shape in the two forms the contact tests know: a rounded segment (a sphere is
/// one with equal ends, a capsule one with distinct ends) or a box given by its centre and three
/// half-edge vectors (exact for a box collider; a mesh collider stands in as the box of its mesh).
/// </summary>
internal readonly struct WorldShape
{
    public enum Form
    {
        None,
        Rounded,
        Box,
    }

    private WorldShape(Form kind, Vector3 a, Vector3 b, float radius, Vector3 axisX, Vector3 axisY, Vector3 axisZ)
    {
        Kind = kind;
        A = a;
        B = b;
        Radius = radius;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
    }

    public Form Kind { get; }

    /// <summary>Rounded: the segment's ends. Box: both are the centre.</summary>
    public Vector3 A { get; }

    public Vector3 B { get; }

    public float Radius { get; }

    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 AxisZ { get; }

    public Vector3 Center => (A + B) * 0.5f;

    public static WorldShape None => default;

    public static WorldShape Rounded(Vector3 a, Vector3 b, float radius) => new(Form.Rounded, a, b, radius, default, default, default);

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ) => new(Form.Box, center, center, 0f, axisX, axisY, axisZ);
}
