namespace Trelka.Engine;

/// <summary>
/// The order of component types within each phase of the frame. Lower numbers run first; a type
/// with no entry takes its nearest listed base type's number, or 0. Components of equal order run
/// in creation order.
/// </summary>
public sealed class PhaseOrder
{
    private readonly Dictionary<Type, int> general = new();
    private readonly Dictionary<(FramePhase, Type), int> perPhase = new();
    private readonly Dictionary<(FramePhase, Type), int> cache = new();

    internal int Version { get; private set; }

    /// <summary>Sets the order of a type in every phase.</summary>
    public void Set(Type type, int order)
    {
        general[type] = order;
        Changed();
    }

    /// <summary>Sets the order of a type in one phase, over its general order.</summary>
    public void Set(FramePhase phase, Type type, int order)
    {
        perPhase[(phase, type)] = order;
        Changed();
    }

    /// <summary>Gives the types, in this order, the numbers 1, 2, 3... in one phase.</summary>
    public void Sequence(FramePhase phase, params Type[] types)
    {
        for (int i = 0; i < types.Length; i++)
            perPhase[(phase, types[i])] = i + 1;
        Changed();
    }

    public void Clear()
    {
        general.Clear();
        perPhase.Clear();
        Changed();
    }

    public int Of(FramePhase phase, Type type)
    {
        if (cache.TryGetValue((phase, type), out var cached))
            return cached;
        int result = 0;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (perPhase.TryGetValue((phase, t), out var p))
            {
                result = p;
                break;
            }
            if (general.TryGetValue(t, out var g))
            {
                result = g;
                break;
            }
        }
        cache[(phase, type)] = result;
        return result;
    }

    private void Changed()
    {
        cache.Clear();
        Version++;
    }
}
