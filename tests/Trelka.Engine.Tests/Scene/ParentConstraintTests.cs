using System.Numerics;

namespace Trelka.Engine.Tests.Scene;

/// <summary>The parent constraint: where it puts its object, and when it leaves it alone.</summary>
[Collection("Engine")]
public sealed class ParentConstraintTests
{
    private readonly HeadlessHost host = new();

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    /// <summary>A turned, scaled source and a constrained object under a moved parent.</summary>
    private static (Transform Source, ParentConstraint Constraint) Pair()
    {
        var source = new SceneObject("source").transform;
        source.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quat.AngleAxis(90f, Vector3.UnitY));
        source.localScale = new Vector3(4f, 4f, 4f);
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(-2f, 0f, 0f);
        var follower = new SceneObject("follower");
        follower.transform.SetParent(parent, false);
        follower.transform.localPosition = new Vector3(0.5f, 0.5f, 0.5f);
        var constraint = follower.AddComponent<ParentConstraint>();
        constraint.SetSource(0, new ConstraintSource { sourceTransform = source, weight = 1f });
        constraint.SetTranslationOffset(0, new Vector3(0f, 0f, 1f));
        constraint.SetRotationOffset(0, new Vector3(0f, 0f, 30f));
        constraint.translationAtRest = new Vector3(0f, 1f, 0f);
        return (source, constraint);
    }

    [Fact]
    public void An_active_constraint_follows_its_source_with_the_offsets_turned_but_not_scaled()
    {
        var (source, constraint) = Pair();
        constraint.constraintActive = true;
        host.Step();
        var t = constraint.transform;
        // The offset (0, 0, 1) turned a quarter about Y is (1, 0, 0); the source's scale of 4 plays no part.
        Assert.True(Near(new Vector3(2f, 2f, 3f), t.position), $"{t.position}");
        Assert.True(Quaternion.Dot(source.rotation * Quat.Euler(0f, 0f, 30f), t.rotation) > 0.99999f);

        source.position += new Vector3(0f, 1f, 0f);
        host.Step();
        Assert.True(Near(new Vector3(2f, 3f, 3f), t.position));

        // Half its weight: half-way from the rest pose (under its parent) to the source's pose.
        constraint.weight = 0.5f;
        constraint.Evaluate();
        Assert.True(Near((new Vector3(-2f, 1f, 0f) + new Vector3(2f, 3f, 3f)) / 2f, t.position), $"{t.position}");
    }

    [Fact]
    public void Inactive_it_leaves_its_object_alone_and_with_nothing_to_follow_it_never_moves_it_off_the_stage()
    {
        var (source, constraint) = Pair();
        var t = constraint.transform;
        var start = t.position;
        host.Step();
        Assert.True(Near(start, t.position));

        // Active with its source taken away: nothing to follow, so the object stays where it is.
        constraint.constraintActive = true;
        constraint.SetSource(0, default);
        host.Step();
        Assert.True(Near(start, t.position));

        // A destroyed source counts as none; weight 0 holds the rest pose.
        constraint.SetSource(0, new ConstraintSource { sourceTransform = source, weight = 1f });
        EngineObject.DestroyImmediate(source.gameObject);
        host.Step();
        Assert.True(Near(start, t.position));
        constraint.SetSource(0, new ConstraintSource { sourceTransform = new SceneObject("other").transform, weight = 1f });
        constraint.weight = 0f;
        host.Step();
        Assert.Equal(new Vector3(0f, 1f, 0f), t.localPosition);
        constraint.weight = float.NaN;
        host.Step();
        Assert.True(float.IsFinite(t.position.X));
    }
}
