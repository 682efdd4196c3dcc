using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>
/// Builds one archetype piece template: the container "cont.jnt.shell.&lt;part&gt;" carrying the shell
/// part and the collider, its first child C (the piece's own shell joint) with the joints below it,
/// and the skinned geometry. The template is laid out with its container at the origin; every joint
/// takes its pose relative to its parent from the rest skeleton, so an instance hung on a base bone
/// at rest has every shell joint on the base bone of the same name.
/// </summary>
internal sealed class ShellBuilder
{
    private readonly RestSkeleton skeleton;
    private readonly Dictionary<Transform, BonePose> restPoses = new();
    private readonly List<Transform> bones = new();

    public ShellBuilder(RestSkeleton skeleton, string part, string side, DuvirerPart.BodyPart bodyPart,
        string? containerName = null, string? jointName = null)
    {
        this.skeleton = skeleton;
        this.side = side;
        Key = side.Length == 0 ? part : part + "." + side;
        frame = skeleton[Key];
        container = SceneObject.CreateTemplate(containerName ?? "cont.jnt.shell." + Key);
        restPoses[container.transform] = frame;
        containerPart = AddShellPart(container, bodyPart);
        C = Joint(jointName ?? "jnt.shell." + Key, Key, container.transform);
    }

    /// <summary>The rest skeleton the piece is laid out on.</summary>
    public RestSkeleton Skeleton => skeleton;

    /// <summary>The skeleton key of the piece ("upperArm.l", "hip").</summary>
    public string Key { get; }

    public string side { get; }

    /// <summary>The rest pose of the base bone the piece hangs on: the container's frame.</summary>
    public BonePose frame { get; }

    public SceneObject container { get; }

    public DuvirerPart containerPart { get; }

    public Transform C { get; }

    public string Sided(string name) => side.Length == 0 ? name : name + "." + side;

    /// <summary>A shell joint named <paramref name="name"/> at the skeleton joint <paramref name="key"/>, below parent.</summary>
    public Transform Joint(string name, string key, Transform parent)
    {
        var pose = skeleton[key];
        var t = SceneObject.CreateTemplate(name).transform;
        t.SetParent(parent, false);
        var local = restPoses[parent].Relative(pose);
        t.localPosition = local.position;
        t.localRotation = local.rotation;
        restPoses[t] = pose;
        return t;
    }

    /// <summary>A helper point at a right-side world position (mirrored on the left), below parent.</summary>
    public Transform PointAt(string name, Vector3 rightWorld, Transform parent)
    {
        var t = SceneObject.CreateTemplate(name).transform;
        t.SetParent(parent, false);
        var world = side == "l" ? Frames.Mirror(rightWorld) : rightWorld;
        var pose = new BonePose(world, restPoses[parent].rotation);
        t.localPosition = restPoses[parent].Relative(pose).position;
        restPoses[t] = pose;
        return t;
    }

    /// <summary>A right-side world point (mirrored on the left) in the rest frame of one of this piece's joints.</summary>
    public Vector3 LocalPoint(Transform joint, Vector3 rightWorld) =>
        restPoses[joint].ToLocal(side == "l" ? Frames.Mirror(rightWorld) : rightWorld);

    public DuvirerPart AddShellPart(SceneObject target, DuvirerPart.BodyPart bodyPart) =>
        target.AddComponent<DuvirerPart>(d =>
        {
            d.mannequinName = skeleton.proportions.name;
            d.isBaseArmature = false;
            d.toEditSymmetrically = true;
            d.scale = Vector3.One;
            d.bodyPart = bodyPart;
        });

    /// <summary>World-space right-side (or middle) geometry as a mesh in the container's frame, mirrored for the left.</summary>
    public Mesh Local(MeshBuilder geometry, string name)
    {
        if (side == "l")
            geometry.MirrorX();
        geometry.Transform(frame);
        return geometry.Build(name);
    }

    /// <summary>
    /// The container's collider: the carving's own surface at rest, so a click selects the piece
    /// exactly where it is drawn. The pieces that take it move as one block with their joint (or
    /// only twist about their own axis), so the rest surface stays where the drawn one is.
    /// </summary>
    public MeshCollider CollideAs(Mesh surface)
    {
        var collider = container.AddComponent<MeshCollider>();
        collider.sharedMesh = surface;
        return collider;
    }

    /// <summary>The bones the mesh is skinned to, in bone-index order.</summary>
    public void SkinTo(params Transform[] skinBones) => bones.AddRange(skinBones);

    /// <summary>
    /// Turns the world-space right-side (or middle) geometry into the piece's mesh: mirrored for the
    /// left, carried into the container's frame, and hung on "geo.&lt;part&gt;" with bind poses taken
    /// from the template as it stands.
    /// </summary>
    public Mesh Finish(MeshBuilder geometry, Material material)
    {
        var mesh = Local(geometry, "geo." + Key);

        var geo = SceneObject.CreateTemplate("geo." + Key);
        geo.transform.SetParent(container.transform, false);
        var bindposes = new Matrix4x4[bones.Count];
        for (int i = 0; i < bones.Count; i++)
            bindposes[i] = geo.transform.localToWorldMatrix * Mat4.Inverse(bones[i].localToWorldMatrix);
        mesh.bindposes = bindposes;

        var renderer = geo.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        renderer.bones = bones.ToArray();
        renderer.rootBone = C;
        renderer.sharedMaterial = material;

        containerPart.directChildJoints = ShellRules.DirectChildJoints(container.transform);
        return mesh;
    }
}
