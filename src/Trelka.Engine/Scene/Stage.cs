namespace Trelka.Engine;

/// <summary>
/// One loaded engine scene: its root objects in order. Stages are built by code registered
/// under an index (<see cref="StageManager"/>); objects kept across loads live in the persistent stage.
/// </summary>
public sealed class Stage
{
    internal readonly List<Transform> roots = new();

    public int buildIndex { get; }

    public string name { get; }

    internal Stage(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public IReadOnlyList<Transform> RootTransforms => roots;

    internal void AddRoot(Transform t) => roots.Add(t);

    public override string ToString() => $"{name} ({buildIndex})";
}
