using Trelka.Engine;

namespace Trelka.Props;

/// <summary>
/// On a prop part whose skinned mesh changes shape with the flex animation: its mesh collider is
/// rebuilt from the mesh as it is shaped now, once a scrub is finished (the pointer released with
/// the flex point moved since the last rebuild), never while the slider is dragged.
/// </summary>
public sealed class blendShapedMeshCollider : Component, IUpdate
{
    public SkinnedMeshRenderer? render;
    public MeshCollider? col;
    public Prop_logic? prop_Logic;
    public float lastAnimPoint;

    protected override void Start()
    {
        render = GetComponent<SkinnedMeshRenderer>();
        col = GetComponent<MeshCollider>();
        prop_Logic = GetComponentInParent<Prop_logic>();
        lastAnimPoint = prop_Logic?.animPoint ?? 0f;
    }

    public void Update()
    {
        if (render is null || col is null || prop_Logic is null)
            return;
        bool released = Input.GetMouseButtonUp(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended);
        if (!released || prop_Logic.animPoint == lastAnimPoint)
            return;
        var baked = new Mesh(render.sharedMesh?.name + " collider");
        render.BakeMesh(baked);
        col.sharedMesh = baked;
        lastAnimPoint = prop_Logic.animPoint;
    }
}
