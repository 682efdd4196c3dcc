using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A strip through a list of points, its width and colour blended from the start to the end. With
/// <see cref="useWorldSpace"/> the points are world positions; otherwise they are in the object's own
/// space and move with it.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] points = Array.Empty<Vector3>();
    private int count;

    public float startWidth = 0.1f;

    public float endWidth = 0.1f;

    public Color startColor = Color.White;

    public Color endColor = Color.White;

    public bool useWorldSpace = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    public Material? material;

    /// <summary>Growing keeps the points there are and adds points at the origin.</summary>
    public int positionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length)
                Array.Resize(ref points, Math.Max(value, points.Length * 2));
            if (value > count)
                Array.Clear(points, count, value - count);
            count = value;
        }
    }

    /// <summary>The points in use, without a copy.</summary>
    public ReadOnlySpan<Vector3> positions => points.AsSpan(0, count);

    public Vector3 GetPosition(int index) => points[CheckIndex(index)];

    public void SetPosition(int index, Vector3 position) => points[CheckIndex(index)] = position;

    /// <summary>Sets the point count to the array's length and takes its points.</summary>
    public void SetPositions(Vector3[] newPositions)
    {
        ArgumentNullException.ThrowIfNull(newPositions);
        positionCount = newPositions.Length;
        newPositions.CopyTo(points, 0);
    }

    /// <summary>Copies as many points as fit into the array; returns how many were copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = Math.Min(into.Length, count);
        Array.Copy(points, into, n);
        return n;
    }

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} of a line with {count} points.");
        return index;
    }

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
