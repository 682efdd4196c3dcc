using System.Numerics;

namespace Trelka.Engine;

/// <summary>One source of a constraint: the transform followed and its share.</summary>
public struct ConstraintSource
{
    public Transform? sourceTransform;
    public float weight;
}

/// <summary>
/// Ties its object's world pose to its sources as if it were their child: each source contributes
/// its world position plus its translation offset turned by the source's rotation, and its
/// rotation times the rotation offset (Euler degrees); the source's scale plays no part. Sources
/// are shared by their weights; the constraint's own weight blends from the rest pose (a local
/// position and local Euler angles) to that pose. An active constraint with a source but no weight
/// to share holds the rest pose; one without a source, or an inactive one, leaves its object
/// alone. It acts each frame in its step and whenever <see cref="Evaluate"/> is called.
/// </summary>
public sealed class ParentConstraint : Component, IUpdate
{
    private readonly List<ConstraintSource> sources = new();
    private readonly List<Vector3> translationOffsets = new();
    private readonly List<Vector3> rotationOffsets = new();

    public bool constraintActive;
    public float weight = 1f;
    public Vector3 translationAtRest;
    public Vector3 rotationAtRest;

    public int sourceCount => sources.Count;

    public int AddSource(ConstraintSource source)
    {
        sources.Add(source);
        translationOffsets.Add(Vector3.Zero);
        rotationOffsets.Add(Vector3.Zero);
        return sources.Count - 1;
    }

    public ConstraintSource GetSource(int index) => sources[index];

    /// <summary>Sets source <paramref name="index"/>; the first source may be set on an empty constraint.</summary>
    public void SetSource(int index, ConstraintSource source)
    {
        if (index == sources.Count)
            AddSource(source);
        else
            sources[index] = source;
    }

    public Vector3 GetTranslationOffset(int index) => translationOffsets[index];

    public void SetTranslationOffset(int index, Vector3 offset) => translationOffsets[index] = offset;

    public Vector3 GetRotationOffset(int index) => rotationOffsets[index];

    public void SetRotationOffset(int index, Vector3 degrees) => rotationOffsets[index] = degrees;

    public void Update() => Evaluate();

    /// <summary>Puts the object where its sources say, now.</summary>
    public void Evaluate()
    {
        if (!constraintActive)
            return;
        float total = 0f;
        bool anySource = false;
        var position = Vector3.Zero;
        var rotation = default(Quaternion);
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.sourceTransform is null || !s.sourceTransform)
                continue;
            anySource = true;
            if (s.weight <= 0f || !float.IsFinite(s.weight))
                continue;
            var t = s.sourceTransform;
            var r = t.rotation;
            position += (t.position + Vector3.Transform(translationOffsets[i], r)) * s.weight;
            var q = r * Quat.Euler(rotationOffsets[i]);
            // Shares of rotations are added on one side of the sphere and normalised after.
            if (total > 0f && Quaternion.Dot(rotation, q) < 0f)
                q = -q;
            rotation += q * s.weight;
            total += s.weight;
        }
        // With nothing to follow the constraint has no say at all.
        if (!anySource)
            return;
        float share = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
        if (total <= 0f || share <= 0f)
        {
            transform.localPosition = translationAtRest;
            transform.localRotation = Quat.Euler(rotationAtRest);
            return;
        }
        position /= total;
        rotation = Quaternion.Normalize(rotation);
        if (share < 1f)
        {
            var parent = transform.parent;
            var restPosition = parent is null ? translationAtRest : parent.TransformPoint(translationAtRest);
            var restRotation = parent is null ? Quat.Euler(rotationAtRest) : parent.rotation * Quat.Euler(rotationAtRest);
            position = Vector3.Lerp(restPosition, position, share);
            rotation = Quat.Slerp(restRotation, rotation, share);
        }
        if (float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z))
            transform.SetPositionAndRotation(position, rotation);
    }
}
