using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// The triangles of <see cref="sharedMesh"/> (every sub-mesh) in local space. Rays hit them from
/// either side, the normal turned to face the ray, so a tap reaches a piece from inside or out.
/// The triangle data is copied once per mesh version: a skinned mesh baked into the same mesh
/// object each frame, or a new mesh assigned, is picked up at the next query. Rays are taken into
/// local space rather than the triangles into the world, so a moved object costs no rebuild.
/// Trigger contacts see the box around the mesh, not its triangles.
/// </summary>
public sealed class MeshCollider : Collider
{
    // A flat mesh still gets a box of some thickness for contacts, so its separating axes exist.
    private const float FlatThickness = 1e-5f;

    private Mesh? meshValue;
    private Mesh? builtMesh;
    private long builtMeshVersion;
    // Per triangle: its first corner and the two edges leaving it, as the ray test wants them.
    private Vector3[] corners = Array.Empty<Vector3>();
    private int triangleCount;
    private Vector3 localMin;
    private Vector3 localMax;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool invertible;

    public Mesh? sharedMesh
    {
        get => meshValue;
        set
        {
            meshValue = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ContactShape
    {
        get
        {
            if (triangleCount == 0)
                return WorldShape.None;
            var mid = (localMin + localMax) * 0.5f;
            var ext = Vector3.Max((localMax - localMin) * 0.5f, new Vector3(FlatThickness));
            var m = localToWorld;
            return WorldShape.Box(
                Vector3.Transform(mid, m),
                new Vector3(m.M11, m.M12, m.M13) * ext.X,
                new Vector3(m.M21, m.M22, m.M23) * ext.Y,
                new Vector3(m.M31, m.M32, m.M33) * ext.Z);
        }
    }

    private protected override bool SourceChanged() =>
        !ReferenceEquals(meshValue, builtMesh) || (meshValue is not null && meshValue.version != builtMeshVersion);

    private protected override Bounds Rebuild(Transform t)
    {
        if (SourceChanged())
            CopyTriangles();
        localToWorld = t.localToWorldMatrix;
        invertible = Matrix4x4.Invert(localToWorld, out worldToLocal);
        if (triangleCount == 0)
            return new Bounds(localToWorld.Translation, Vector3.Zero);
        return Bounds.FromMinMax(localMin, localMax).Transformed(localToWorld);
    }

    private void CopyTriangles()
    {
        builtMesh = meshValue;
        builtMeshVersion = meshValue?.version ?? 0;
        triangleCount = 0;
        localMin = localMax = Vector3.Zero;
        if (meshValue is null)
            return;
        var vertices = meshValue.vertices;
        int total = 0;
        for (int s = 0; s < meshValue.subMeshCount; s++)
            total += meshValue.GetTriangles(s).Length / 3;
        if (corners.Length < total * 3)
            corners = new Vector3[total * 3];
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (int s = 0; s < meshValue.subMeshCount; s++)
        {
            var indices = meshValue.GetTriangles(s);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                // A mesh whose vertices were replaced by a shorter array keeps the triangles that still fit.
                if ((uint)indices[i] >= (uint)vertices.Length || (uint)indices[i + 1] >= (uint)vertices.Length || (uint)indices[i + 2] >= (uint)vertices.Length)
                    continue;
                var a = vertices[indices[i]];
                var b = vertices[indices[i + 1]];
                var c = vertices[indices[i + 2]];
                int k = triangleCount * 3;
                corners[k] = a;
                corners[k + 1] = b - a;
                corners[k + 2] = c - a;
                triangleCount++;
                lo = Vector3.Min(lo, Vector3.Min(a, Vector3.Min(b, c)));
                hi = Vector3.Max(hi, Vector3.Max(a, Vector3.Max(b, c)));
            }
        }
        if (triangleCount > 0)
        {
            localMin = lo;
            localMax = hi;
        }
    }

    /// <summary>
    /// The local direction is the world unit direction mapped by the inverse transform and left
    /// unnormalised, so each triangle's ray parameter is the world distance.
    /// </summary>
    private protected override bool CastShape(in RayQuery query, out RaycastHit hit)
    {
        hit = default;
        if (!invertible || triangleCount == 0)
            return false;
        var o = Vector3.Transform(query.Origin, worldToLocal);
        var d = Vector3.TransformNormal(query.Direction, worldToLocal);
        float best = query.MaxDistance;
        int bestTriangle = -1;
        var span = corners.AsSpan(0, triangleCount * 3);
        for (int k = 0; k < span.Length; k += 3)
        {
            var e1 = span[k + 1];
            var e2 = span[k + 2];
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (det == 0f)
                continue;
            float inv = 1f / det;
            var s = o - span[k];
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f)
                continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, q) * inv;
            if (v < 0f || u + v > 1f)
                continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t < 0f || t > best)
                continue;
            best = t;
            bestTriangle = k;
        }
        if (bestTriangle < 0)
            return false;
        var face = Vector3.Cross(span[bestTriangle + 1], span[bestTriangle + 2]);
        // A face normal maps to the world by the inverse transpose of the local-to-world matrix.
        var normal = Vec3.Normalize(new Vector3(
            worldToLocal.M11 * face.X + worldToLocal.M12 * face.Y + worldToLocal.M13 * face.Z,
            worldToLocal.M21 * face.X + worldToLocal.M22 * face.Y + worldToLocal.M23 * face.Z,
            worldToLocal.M31 * face.X + worldToLocal.M32 * face.Y + worldToLocal.M33 * face.Z));
        if (Vector3.Dot(normal, query.Direction) > 0f)
            normal = -normal;
        hit = new RaycastHit(this, query.PointAt(best), normal, best);
        return true;
    }

    private protected override Vector3 ClosestPointOnShape(Vector3 position)
    {
        if (triangleCount == 0)
            return localToWorld.Translation;
        var nearest = position;
        float bestSq = float.PositiveInfinity;
        for (int k = 0; k < triangleCount * 3; k += 3)
        {
            var a = corners[k];
            var candidate = ShapeMath.ClosestOnTriangle(
                position,
                Vector3.Transform(a, localToWorld),
                Vector3.Transform(a + corners[k + 1], localToWorld),
                Vector3.Transform(a + corners[k + 2], localToWorld));
            float distSq = Vector3.DistanceSquared(position, candidate);
            if (distSq < bestSq)
            {
                bestSq = distSq;
                nearest = candidate;
            }
        }
        return nearest;
    }
}
