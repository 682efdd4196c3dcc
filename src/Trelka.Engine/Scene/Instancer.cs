using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Trelka.Engine;

/// <summary>
/// Copies an object hierarchy (a template or a live object). Component fields are copied one by
/// one; a field that refers to an object or component inside the copied hierarchy is pointed at
/// its copy, lists and arrays are copied rather than shared, and events start with no subscribers.
/// Every component of the copy gets its Awake and OnEnable only when the whole copy is complete.
/// </summary>
internal static class Instancer
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed)
            throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        var sourceObject = original switch
        {
            SceneObject o => o,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}.", nameof(original)),
        };
        var runtime = Runtime.Current;
        var stage = parent is not null ? parent.gameObject.stage : runtime.ActiveStage;
        if (stage is null)
            throw new InvalidOperationException("Copies go into a stage; the parent given is a template.");

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject copy;
        using (runtime.HoldLifecycle())
        {
            copy = CloneHierarchy(sourceObject.transform, stage, map);
            var t = copy.transform;
            var src = sourceObject.transform;
            if (parent is not null)
            {
                t.DetachFromParentRaw();
                parent.AttachChildRaw(t);
            }
            if (position is Vector3 p && rotation is Quaternion r)
            {
                t.position = p;
                t.rotation = r;
            }
            else if (worldSpace && parent is not null)
            {
                t.position = src.position;
                t.rotation = src.rotation;
            }
            foreach (var (from, to) in map)
                if (from is Component fc && to is Component tc && fc is not Transform)
                    CopyFields(fc, tc, map);
            foreach (var (from, to) in map)
                if (from is Component fc && to is Component tc && fc is not Transform)
                    tc.CallOnCloned(fc);
            SetActivationFlags(copy.transform, parent is null || parent.gameObject.activeInHierarchy);
            foreach (var (from, to) in map)
                if (to is Component tc && tc is not Transform)
                    runtime.OnComponentAdded(tc);
        }
        if (original is SceneObject)
            return (T)(EngineObject)copy;
        return (T)map[original];
    }

    private static SceneObject CloneHierarchy(Transform src, Stage stage, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new SceneObject(src.gameObject.name, stage)
        {
            tag = src.gameObject.tag,
            layer = src.gameObject.layer,
        };
        if (!src.gameObject.activeSelf)
            go.SetActiveSilently(false);
        map[src.gameObject] = go;
        map[src] = go.transform;
        go.transform.SetLocalRaw(src.localPosition, src.localRotation, src.localScale);
        foreach (var c in src.gameObject.components)
        {
            if (c is Transform || c.destroyed)
                continue;
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            go.Attach(clone);
            clone.SetEnabledSilently(c.enabled);
            map[c] = clone;
        }
        foreach (var child in src.children)
        {
            if (child.destroyed)
                continue;
            var childCopy = CloneHierarchy(child, stage, map);
            stage.roots.Remove(childCopy.transform);
            go.transform.AttachChildRaw(childCopy.transform);
        }
        return go;
    }

    private static void SetActivationFlags(Transform t, bool parentActive)
    {
        t.gameObject.activeInHierarchyFlag = parentActive && t.gameObject.activeSelf;
        foreach (var c in t.children)
            SetActivationFlags(c, t.gameObject.activeInHierarchyFlag);
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached))
                return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly || !f.FieldType.IsValueType)
                        list.Add(f);
            var array = list.ToArray();
            fieldCache[type] = array;
            return array;
        }
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var value = f.GetValue(from);
            if (f.IsInitOnly)
            {
                CopyIntoReadonly(f.GetValue(to), value, map);
                continue;
            }
            f.SetValue(to, CopyValue(f.FieldType, value, map));
        }
    }

    /// <summary>A readonly collection field was made by the copy's constructor: fill it instead.</summary>
    private static void CopyIntoReadonly(object? target, object? source, Dictionary<EngineObject, EngineObject> map)
    {
        if (target is IList targetList && source is IList sourceList && !targetList.IsFixedSize)
        {
            targetList.Clear();
            foreach (var item in sourceList)
                targetList.Add(Remap(item, map));
        }
    }

    private static object? CopyValue(Type declared, object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Delegate:
                return null;
            case EngineObject eo:
                return Remap(eo, map);
            case Array array:
                var copyArray = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copyArray.Length; i++)
                        copyArray.SetValue(Remap(array.GetValue(i), map), i);
                return copyArray;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var copyList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    copyList.Add(Remap(item, map));
                return copyList;
            default:
                return value;
        }
    }

    private static object? Remap(object? item, Dictionary<EngineObject, EngineObject> map) =>
        item is EngineObject eo && map.TryGetValue(eo, out var mapped) ? mapped : item;
}
