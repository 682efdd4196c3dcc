using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Draws a mesh with one material per sub-mesh. <see cref="sharedMaterials"/> are the materials as
/// assigned, possibly used by many renderers. The first read of <see cref="material"/> or
/// <see cref="materials"/> replaces the shared material of that slot with a copy this renderer owns,
/// so changing it changes this renderer alone; from then on the shared slot reads that copy too. An
/// instantiated copy of a renderer gets its own copies of the original's owned materials, so neither
/// one's changes show on the other; slots the original never instanced stay shared.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] slots = { null };
    private Material?[] owned = { null };

    private protected Renderer()
    {
    }

    public bool castShadows = true;

    public bool receiveShadows = true;

    /// <summary>The layer of the object, which cameras test against their culling mask.</summary>
    public int layer => gameObject.layer;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The mesh to draw now, in this renderer's own space (skinned meshes: the current pose), or null.</summary>
    public abstract Mesh? GetMeshToDraw();

    /// <summary>Where the mesh from <see cref="GetMeshToDraw"/> sits in the world (row-vector).</summary>
    public Matrix4x4 localToWorldMatrix => transform.localToWorldMatrix;

    public Material? sharedMaterial
    {
        get => slots.Length > 0 ? slots[0] : null;
        set
        {
            if (slots.Length == 0)
            {
                slots = new Material?[1];
                owned = new Material?[1];
            }
            slots[0] = value;
        }
    }

    /// <summary>A copy of the slots; assigning takes a copy of the array given.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])slots.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var previous = slots;
            var previousOwned = owned;
            slots = (Material?[])value.Clone();
            owned = new Material?[slots.Length];
            for (int i = 0; i < slots.Length && i < previous.Length; i++)
                if (slots[i] is not null && ReferenceEquals(slots[i], previousOwned[i]))
                    owned[i] = slots[i];
        }
    }

    /// <summary>This renderer's own material for the first slot, copied from the shared one on first use.</summary>
    public Material material
    {
        get
        {
            if (slots.Length == 0)
                sharedMaterial = null;
            return Instance(0);
        }
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own materials, one per slot, copied from the shared ones on first use.</summary>
    public Material[] materials
    {
        get
        {
            var result = new Material[slots.Length];
            for (int i = 0; i < slots.Length; i++)
                result[i] = Instance(i);
            return result;
        }
        set => sharedMaterials = value;
    }

    /// <summary>The number of material slots, for walking them with <see cref="GetSharedMaterial"/>.</summary>
    public int materialCount => slots.Length;

    /// <summary>The material the slot is drawn with (the renderer's own copy once it has one), without copying the array.</summary>
    public Material? GetSharedMaterial(int index) => slots[index];

    private Material Instance(int index)
    {
        var current = slots[index];
        if (current is not null && ReferenceEquals(current, owned[index]))
            return current;
        var copy = current is null ? new Material() : new Material(current) { name = current.name + " (Instance)" };
        slots[index] = copy;
        owned[index] = copy;
        return copy;
    }

    protected override void OnCloned(Component original)
    {
        var source = (Renderer)original;
        slots = (Material?[])source.slots.Clone();
        owned = new Material?[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var s = source.slots[i];
            if (s is not null && ReferenceEquals(s, source.owned[i]))
            {
                var copy = new Material(s);
                slots[i] = copy;
                owned[i] = copy;
            }
        }
    }

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
