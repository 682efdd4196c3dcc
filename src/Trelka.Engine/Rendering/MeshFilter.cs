namespace Trelka.Engine;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. <see cref="mesh"/> is this
/// filter's own copy of the shared mesh, made on first use (and kept as the shared mesh from then
/// on); an instantiated copy of the filter gets its own copy of that owned mesh.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;
    private Mesh? owned;

    public Mesh? sharedMesh
    {
        get => shared;
        set => shared = value;
    }

    public Mesh mesh
    {
        get
        {
            if (shared is not null && ReferenceEquals(shared, owned))
                return shared;
            var copy = shared is null ? new Mesh() : shared.Copy(shared.name + " (Instance)");
            shared = copy;
            owned = copy;
            return copy;
        }
        set => shared = value;
    }

    protected override void OnCloned(Component original)
    {
        var source = (MeshFilter)original;
        if (source.shared is not null && ReferenceEquals(source.shared, source.owned))
        {
            shared = source.shared.Copy();
            owned = shared;
        }
        else
        {
            owned = null;
        }
    }
}
