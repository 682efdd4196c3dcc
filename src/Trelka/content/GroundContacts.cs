using System.Numerics;
using Trelka.Engine;

namespace Trelka.Content;

/// <summary>
/// Points that grounding stands a figure on: grounding finds the lowest shell joint, so a piece
/// that can meet the floor carries, named "shell.&lt;stem&gt;NN" (side last), the spots of its
/// surface that reach furthest down when the piece is turned one of a few ways. With neighbouring
/// turns close enough, the surface between two spots reaches little below the lower of them.
/// Spots are found on the piece's world-space right-side geometry before it is finished.
/// </summary>
internal sealed class GroundContacts(ShellBuilder piece, MeshBuilder worldMesh, string stem)
{
    /// <summary>Spots closer than this are kept once.</summary>
    private const float Merge = 0.008f;

    private readonly List<Vector3> taken = new();

    /// <summary>Straight down tipped forward by pitch (toward +z) and outward by roll (toward +x), in degrees.</summary>
    public static Vector3 Tilted(float pitchDegrees, float rollDegrees)
    {
        float p = pitchDegrees * MathF.PI / 180f, r = rollDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(p) * MathF.Sin(r), -MathF.Cos(p) * MathF.Cos(r), MathF.Sin(p));
    }

    /// <summary>A direction turned about an axis by the given degrees.</summary>
    public static Vector3 Turned(Vector3 direction, Vector3 axis, float degrees) =>
        Vector3.Transform(direction, Quat.AngleAxis(degrees, axis));

    /// <summary>The spot reaching furthest along <paramref name="direction"/> among the points <paramref name="take"/> keeps, below parent.</summary>
    public void Add(Vector3 direction, Func<BoneWeight, bool> take, Transform parent)
    {
        var at = worldMesh.Support(Vector3.Normalize(direction), take);
        if (taken.Any(q => Vector3.DistanceSquared(q, at) < Merge * Merge))
            return;
        piece.PointAt(piece.Sided("shell." + stem + taken.Count.ToString("00", System.Globalization.CultureInfo.InvariantCulture)), at, parent);
        taken.Add(at);
    }

    /// <summary>The spots for each direction, all below parent.</summary>
    public void AddEach(IEnumerable<Vector3> directions, Func<BoneWeight, bool> take, Transform parent)
    {
        foreach (var d in directions)
            Add(d, take, parent);
    }

    public static bool Any(BoneWeight _) => true;

    /// <summary>Points weighted mostly to bone 0, the piece's own joint.</summary>
    public static bool OnOwnJoint(BoneWeight w) => w.boneIndex0 == 0 && w.weight0 >= 0.5f;

    /// <summary>Front, back and both sides: a figure lying on its back, front or side.</summary>
    public static readonly Vector3[] Around = { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX };

    /// <summary>Between those, for a figure half turned.</summary>
    public static readonly Vector3[] Between = { new(1f, 0f, 1f), new(-1f, 0f, 1f), new(1f, 0f, -1f), new(-1f, 0f, -1f) };
}
