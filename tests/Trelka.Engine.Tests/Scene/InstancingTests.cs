/*
 * Checks how a template figure is copied by Instantiate. MakeTemplate builds a small hierarchy
 * whose Linker refers to transforms inside and outside it, and the tests compare those references
 * in the copy with the template's own. References into the hierarchy must point to the copy's
 * counterparts, those leading out stay as they are, and the copy is a live object that gets its
 * lifecycle calls.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.Scene;

[Collection("Engine")]
public sealed class InstancingTests
{
    private readonly HeadlessHost host = new();

    private sealed class Linker : Component
    {
        public Transform? inside;
        public Transform? outside;
        public List<Transform> joints = new();
        public float[] weights = { 1, 2 };
        public event Action? Changed;
        /// <summary>
        /// Stays at -1 until Awake runs, so it tells both whether Awake was called and how many
        /// joints were in place by then.
        /// </summary>
        public int awakeSawJoints = -1;

        public bool HasListeners => Changed is not null;

        public void Listen(Action a) => Changed += a;

        protected override void Awake() => awakeSawJoints = joints.Count;
    }

    private static (SceneObject Template, Linker Link, Transform Bone, SceneObject Outside) MakeTemplate()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("figure");
        var bone = SceneObject.CreateTemplate("bone").transform;
        bone.SetParent(template.transform, false);
        // Set after parenting, so this is the offset from the figure's root.
        bone.localPosition = new Vector3(0, 1, 0);
        var tip = SceneObject.CreateTemplate("tip").transform;
        tip.SetParent(bone, false);
        var link = template.AddComponent<Linker>(l =>
        {
            l.inside = bone;
            l.outside = outside.transform;
            l.joints.Add(bone);
            l.joints.Add(tip);
        });
        return (template, link, bone, outside);
    }

    [Fact]
    public void Template_components_get_no_lifecycle_and_copies_remap_references_inside_the_copy()
    {
        var (template, link, bone, outside) = MakeTemplate();
        // Gives the template a listener, so that finding none on the copy proves subscriptions are
        // not carried over.
        link.Listen(() => { });
        Assert.Equal(-1, link.awakeSawJoints);

        var parent = new SceneObject("container").transform;
        var copy = EngineObject.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity, parent);
        var copyLink = copy.GetComponent<Linker>()!;

        Assert.Same(parent, copy.transform.parent);
        Assert.Equal("figure", copy.name);
        var copyBone = copy.transform.Find("bone")!;
        Assert.NotSame(bone, copyBone);
        Assert.Same(copyBone, copyLink.inside);
        Assert.Same(outside.transform, copyLink.outside);
        Assert.Equal(new[] { copyBone, copyBone.Find("tip")! }, copyLink.joints);
        // The list and the array must be new objects, or a change made through the copy would
        // reach the template.
        Assert.NotSame(link.joints, copyLink.joints);
        Assert.NotSame(link.weights, copyLink.weights);
        Assert.Equal(new float[] { 1, 2 }, copyLink.weights);
        Assert.False(copyLink.HasListeners);
        // Seeing 2 joints means the copied fields were filled before Awake ran on the copy.
        Assert.Equal(2, copyLink.awakeSawJoints);
        // The instance position (3, 0, 0) plus the bone's offset (0, 1, 0), under a container left
        // at its default place.
        Assert.Equal(new Vector3(3, 1, 0), copyBone.position);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy()
    {
        var (_, link, _, _) = MakeTemplate();
        var copyLink = EngineObject.Instantiate(link);
        Assert.NotSame(link, copyLink);
        // Copying a component copies the whole object that carries it, which is why the figure's
        // name turns up here.
        Assert.Equal("figure", copyLink.gameObject.name);
        Assert.False(copyLink.gameObject.IsTemplate);
    }

    [Fact]
    public void An_inactive_child_stays_inactive_in_the_copy()
    {
        var template = SceneObject.CreateTemplate("t");
        var child = SceneObject.CreateTemplate("hidden");
        child.transform.SetParent(template.transform);
        child.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        var hidden = copy.transform.Find("hidden")!.gameObject;
        // The child is off by its own flag, not through its parent: the root of the copy is
        // active.
        Assert.False(hidden.activeSelf);
        Assert.False(hidden.activeInHierarchy);
        Assert.True(copy.activeInHierarchy);
    }
}
