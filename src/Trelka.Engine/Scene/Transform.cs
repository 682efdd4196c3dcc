using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its ordered children.
/// Left-handed: right, up and forward are local +x, +y and +z in world space. Turns in own space
/// multiply the rotation on the right; turns about a world axis multiply on the left.
/// World values are cached and recomputed lazily after any change above them.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    private Transform? parentTransform;
    internal readonly List<Transform> children = new();

    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    /// <summary>
    /// Raised to a new number whenever the world pose of this transform changes. It is settled when
    /// read: a change marks this transform and those below it, and the next read compares the local
    /// values and the parent's version with those the current number was given for. So a step that
    /// writes the same pose every frame, or moves a joint and puts it back within the frame, leaves
    /// the version (and everything keyed on it: skinning, colliders, shadows) alone.
    /// </summary>
    public long version
    {
        get
        {
            if (versionStale)
                SettleVersion();
            return versionValue;
        }
    }

    /// <summary>Set whenever the world pose changes; cleared by whoever consumes it.</summary>
    public bool hasChanged { get; set; }

    private long versionValue = Interlocked.Increment(ref versionCounter);
    private bool versionStale;
    private Vector3 versionedPosition;
    private Quaternion versionedRotation = Quaternion.Identity;
    private Vector3 versionedScale = Vector3.One;
    private Transform? versionedParent;
    private long versionedParentVersion;

    private static long versionCounter;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null)
                t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            if (localPositionValue == value)
                return;
            localPositionValue = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            var q = UnitOrNormalized(value);
            if (localRotationValue == q)
                return;
            localRotationValue = q;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (localScaleValue == value)
                return;
            localScaleValue = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRotationValue);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>The world scale as the product of the scales above, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value);
    }

    /// <summary>Row-vector matrix: a point p in local space is p * localToWorldMatrix in world space.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Mat4.Inverse(localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        position = worldPosition;
        rotation = worldRotationValue;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var q = UnitOrNormalized(rotation);
        if (localPositionValue == position && localRotationValue == q)
            return;
        localPositionValue = position;
        localRotationValue = q;
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>Turns a direction by the world rotation, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Turns and scales a vector, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.World ? translation : TransformDirection(translation);
    }

    /// <summary>Turns by Euler degrees (z, then x, then y): on the right in own space, on the left in world space.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self) => ApplyTurn(Quat.Euler(eulers), relativeTo);

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => ApplyTurn(Quat.Euler(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
            localRotation = localRotationValue * Quat.AngleAxis(angle, axis);
        else
            rotation = Quat.AngleAxis(angle, axis) * rotation;
    }

    private void ApplyTurn(Quaternion turn, Space relativeTo)
    {
        if (relativeTo == Space.Self)
            localRotation = localRotationValue * turn;
        else
            rotation = turn * rotation;
    }

    /// <summary>Turns about a world axis through a world point: the position moves about the point too.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var turn = Quat.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, turn);
        rotation = turn * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var f = worldPosition - position;
        if (f.LengthSquared() < 1e-12f)
            return;
        rotation = Quat.LookRotation(f, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>A direct child with this exact name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (c.gameObject.name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform? ancestor)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, ancestor))
                return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        var list = SiblingList();
        return list is null ? 0 : list.IndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        var list = SiblingList();
        if (list is null)
            return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private List<Transform>? SiblingList() => parentTransform is not null ? parentTransform.children : gameObject.stage?.roots;

    /// <summary>
    /// Moves under a new parent (null: a root of the stage), appended as the last child. With
    /// <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform))
            return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {name} under its own descendant {newParent.name}.");
        if (newParent is not null && (newParent.gameObject.stage is null) != (gameObject.stage is null))
            throw new InvalidOperationException($"Cannot parent {name} under {newParent.name}: a template and a stage object do not mix; instantiate the template instead.");

        var worldPos = position;
        var worldRot = rotation;
        var worldScl = lossyScale;

        if (parentTransform is not null)
            parentTransform.children.Remove(this);
        else
            gameObject.stage?.roots.Remove(this);

        parentTransform = newParent;
        if (newParent is not null && !ReferenceEquals(newParent.gameObject.stage, gameObject.stage))
            Runtime.SetStageRecursive(this, newParent.gameObject.stage);
        if (newParent is not null)
            newParent.children.Add(this);
        else
            gameObject.stage?.roots.Add(this);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPositionValue = worldPos;
                localRotationValue = worldRot;
                localScaleValue = worldScl;
            }
            else
            {
                localPositionValue = newParent.InverseTransformPoint(worldPos);
                localRotationValue = Quat.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                localScaleValue = new Vector3(SafeDiv(worldScl.X, ps.X), SafeDiv(worldScl.Y, ps.Y), SafeDiv(worldScl.Z, ps.Z));
            }
        }
        MarkDirty();
        Runtime.Current.RefreshActivation(this);
    }

    /// <summary>
    /// A rotation that is already unit is kept bit for bit, so a stored rotation set back reads back
    /// exactly; a drifting one is normalised.
    /// </summary>
    private static Quaternion UnitOrNormalized(Quaternion q)
    {
        float d = q.LengthSquared() - 1f;
        return d is > -1e-6f and < 1e-6f ? q : Quat.Normalize(q);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Parents without the checks and activation work, for copies being assembled outside the frame.</summary>
    internal void AttachChildRaw(Transform child)
    {
        child.parentTransform = this;
        children.Add(child);
        child.MarkDirty();
    }

    internal void DetachFromParentRaw()
    {
        if (parentTransform is not null)
            parentTransform.children.Remove(this);
        else
            gameObject.stage?.roots.Remove(this);
        parentTransform = null;
    }

    internal void SetLocalRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPositionValue = position;
        localRotationValue = rotation;
        localScaleValue = scale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // A dirty, stale transform has only dirty, stale transforms below it: both are settled top down.
        if (worldDirty && versionStale)
            return;
        worldDirty = true;
        versionStale = true;
        hasChanged = true;
        foreach (var c in children)
            c.MarkDirty();
    }

    private void SettleVersion()
    {
        long parentVersion = parentTransform?.version ?? 0;
        versionStale = false;
        if (ReferenceEquals(parentTransform, versionedParent) && parentVersion == versionedParentVersion
            && Same(localPositionValue, versionedPosition) && Same(localScaleValue, versionedScale)
            && Same(localRotationValue, versionedRotation))
            return;
        versionValue = Interlocked.Increment(ref versionCounter);
        versionedParent = parentTransform;
        versionedParentVersion = parentVersion;
        versionedPosition = localPositionValue;
        versionedRotation = localRotationValue;
        versionedScale = localScaleValue;
    }

    private static bool Same(Vector3 a, Vector3 b) => a.Equals(b);

    private static bool Same(Quaternion a, Quaternion b) => a.Equals(b);

    private void Refresh()
    {
        if (!worldDirty)
            return;
        var local = Mat4.TRS(localPositionValue, localRotationValue, localScaleValue);
        if (parentTransform is null)
        {
            localToWorld = local;
            worldRotation = localRotationValue;
            worldScale = localScaleValue;
        }
        else
        {
            parentTransform.Refresh();
            localToWorld = local * parentTransform.localToWorld;
            worldRotation = Quat.Normalize(parentTransform.worldRotation * localRotationValue);
            worldScale = parentTransform.worldScale * localScaleValue;
        }
        worldDirty = false;
    }

    /// <summary>The first component of the type on this object or its nearest ancestor that has one.</summary>
    public new T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = this; t is not null; t = t.parentTransform)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy)
                continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>The first component of the type on this object or below it, in depth-first walk order.</summary>
    public new T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !gameObject.activeInHierarchy)
            return null;
        var own = gameObject.GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>All components of the type on this object and below it, parents before children, children in order.</summary>
    public new List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !gameObject.activeInHierarchy)
            return;
        foreach (var c in gameObject.components)
            if (c is T t && !c.destroyed)
                list.Add(t);
        foreach (var child in children)
            child.CollectInChildren(list, includeInactive);
    }
}
