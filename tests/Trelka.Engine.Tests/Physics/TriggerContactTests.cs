/*
 * Checks which trigger messages the physics step sends, to which objects and in what order, using
 * real shapes in a headless engine. Most tests build named colliders whose recorders share one
 * journal, run a step through Frame, and compare the whole list of lines, so an extra, missing or
 * reordered message fails as well. They then move, disable, destroy or retype a collider and step
 * again, because contacts are only seen to change when the host steps. The allocation test uses
 * silent counters in place of the journal.
 */
using System.Numerics;
using Trelka.Engine.Tests.Math;

namespace Trelka.Engine.Tests.Physics;

/// <summary>
/// Scene lookup and the log are reached through static members, so these tests share state with
/// other engine tests. xUnit runs the classes of one collection one after another, which keeps them
/// from disturbing each other.
/// </summary>
[Collection("Engine")]
public sealed class TriggerContactTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so each one
    /// starts with its own host and an empty journal.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    /// <summary>
    /// The recorder goes on the collider's own object and writes to the shared journal, so the
    /// order of lines across objects can be compared, not just the lines of each object.
    /// </summary>
    private Collider Make(string kind, Vector3 position, string name, bool trigger = false)
    {
        var collider = Shapes.Make(kind, position, name);
        collider.isTrigger = trigger;
        collider.gameObject.AddComponent<ContactRecorder>(r => r.journal = journal);
        return collider;
    }

    private List<string> Frame()
    {
        // Recorders hold a reference to this very list, so it has to be emptied in place;
        // assigning a new list would leave them writing to the old one.
        journal.Clear();
        host.Step();
        // A copy, so that a result kept by a test does not change when a later call clears the
        // journal.
        return new List<string>(journal);
    }

    [Fact]
    public void Overlap_sends_enter_then_stay_each_frame_then_exit_to_both_objects()
    {
        Make(Shapes.Box, Vector3.Zero, "zone", trigger: true);
        // The box face is at x = 0.5 and the ball reaches back to 0.8 - 0.5 = 0.3, so they overlap
        // by 0.2.
        var ball = Make(Shapes.Sphere, new Vector3(0.8f, 0f, 0f), "ball");

        Assert.Equal(new[] { "zone Enter ball", "ball Enter zone" }, Frame());
        Assert.Equal(new[] { "zone Stay ball", "ball Stay zone" }, Frame());
        Assert.Equal(new[] { "zone Stay ball", "ball Stay zone" }, Frame());

        ball.transform.position = new Vector3(3f, 0f, 0f);
        Assert.Equal(new[] { "zone Exit ball", "ball Exit zone" }, Frame());
        Assert.Empty(Frame());

        // Touching again after an exit must start over with Enter, not Stay. The gap from the
        // ball's centre to the box top is 0.9 - 0.5 = 0.4, under the radius of 0.5.
        ball.transform.position = new Vector3(0f, 0.9f, 0f);
        Assert.Equal(new[] { "zone Enter ball", "ball Enter zone" }, Frame());
    }

    [Fact]
    public void Contact_point_is_the_others_closest_point_to_the_trigger_centre()
    {
        Make(Shapes.Sphere, Vector3.Zero, "zone", trigger: true);
        // The crate spans x from 0.3 to 1.3 and y from -0.4 to 0.6, so its point nearest the
        // origin is (0.3, 0, 0). The 0.1 offset in y tells that point apart from the centre of the
        // face.
        Make(Shapes.Box, new Vector3(0.8f, 0.1f, 0f), "crate");

        Frame();

        var zoneRecorder = SceneObject.Find("zone")!.GetComponent<ContactRecorder>()!;
        var crateRecorder = SceneObject.Find("crate")!.GetComponent<ContactRecorder>()!;
        // Single also fails if a recorder got no point or more than one from the one step. Both
        // sides must be given the same point.
        MathAssert.Close(new Vector3(0.3f, 0f, 0f), zoneRecorder.points.Single(), 1e-5f);
        MathAssert.Close(new Vector3(0.3f, 0f, 0f), crateRecorder.points.Single(), 1e-5f);
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts_on_the_next_step()
    {
        Make(Shapes.Sphere, Vector3.Zero, "zone", trigger: true);
        var ball = Make(Shapes.Sphere, new Vector3(0.5f, 0f, 0f), "ball");
        Frame();

        ball.enabled = false;

        Assert.Equal(new[] { "zone Exit ball", "ball Exit zone" }, Frame());
        Assert.Empty(Frame());
        // The overlap never moved, yet enabling must give a fresh Enter, which shows that the
        // ended contact was not kept.
        ball.enabled = true;
        Assert.Equal(new[] { "zone Enter ball", "ball Enter zone" }, Frame());
    }

    [Fact]
    public void Deactivating_an_object_ends_its_contacts_for_the_side_still_active()
    {
        var zone = Make(Shapes.Capsule, Vector3.Zero, "zone", trigger: true);
        // The capsule reaches up to y = 1 and the crate down to 0.7, so they start in contact.
        Make(Shapes.Box, new Vector3(0f, 1.2f, 0f), "crate");
        Frame();

        zone.gameObject.SetActive(false);

        // The inactive zone hears nothing, but it still exists, so the crate's line can carry its
        // name.
        Assert.Equal(new[] { "crate Exit zone" }, Frame());
    }

    [Fact]
    public void Destroying_an_object_ends_its_contacts_and_the_survivor_sees_the_other_gone()
    {
        Make(Shapes.Sphere, Vector3.Zero, "zone", trigger: true);
        var ball = Make(Shapes.Sphere, new Vector3(0.5f, 0f, 0f), "ball");
        Frame();

        EngineObject.Destroy(ball.gameObject);
        // Destroy is deferred: the ball still takes part in the contacts of the next step, and the
        // exit comes one step later.
        Assert.Equal(new[] { "zone Stay ball", "ball Stay zone" }, Frame());

        Assert.Equal(new[] { "zone Exit (gone)" }, Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void Destroying_only_the_trigger_collider_tells_the_rest_of_its_object()
    {
        var zone = Make(Shapes.Box, Vector3.Zero, "zone", trigger: true);
        Make(Shapes.Box, new Vector3(0.9f, 0f, 0f), "crate");
        Frame();

        // Only the collider goes, at once. Its object and recorder live on, so the zone still
        // hears the exit, while the crate finds the other collider gone.
        EngineObject.DestroyImmediate(zone);

        Assert.Equal(new[] { "zone Exit crate", "crate Exit (gone)" }, Frame());
    }

    [Fact]
    public void Turning_a_trigger_into_a_solid_ends_its_contacts()
    {
        var zone = Make(Shapes.Sphere, Vector3.Zero, "zone", trigger: true);
        Make(Shapes.Sphere, new Vector3(0.5f, 0f, 0f), "ball");
        Frame();

        // Two solids make no contact, so the pair must end although the spheres still overlap.
        zone.isTrigger = false;

        Assert.Equal(new[] { "zone Exit ball", "ball Exit zone" }, Frame());
    }

    [Fact]
    public void Two_triggers_make_one_contact_and_solids_or_colliders_of_one_object_make_none()
    {
        Make(Shapes.Sphere, Vector3.Zero, "left", trigger: true);
        Make(Shapes.Sphere, new Vector3(0.6f, 0f, 0f), "right", trigger: true);
        Make(Shapes.Box, new Vector3(0f, 10f, 0f), "solid a");
        Make(Shapes.Box, new Vector3(0.5f, 10f, 0f), "solid b");
        // The sphere and the box added below sit on one object and overlap fully. At y = 20 they
        // are clear of the other pairs, so a line naming "pair" could only come from the two of
        // them.
        var pair = Make(Shapes.Sphere, new Vector3(0f, 20f, 0f), "pair", trigger: true);
        pair.gameObject.AddComponent<BoxCollider>();

        Assert.Equal(new[] { "left Enter right", "right Enter left" }, Frame());
        Assert.Equal(new[] { "left Stay right", "right Stay left" }, Frame());
    }

    [Fact]
    public void Contact_between_a_trigger_and_a_child_of_another_object_reaches_the_child()
    {
        var body = new SceneObject("body");
        var hand = Make(Shapes.Sphere, new Vector3(0f, 0f, 2f), "hand");
        hand.transform.SetParent(body.transform);
        Make(Shapes.Box, Vector3.Zero, "zone", trigger: true);
        Frame();

        // Only the parent moves; the hand follows from z = 2 to 0.1, into the box.
        body.transform.position = new Vector3(0f, 0f, -1.9f);

        // The zone was created after the hand yet is told first, so the trigger's side leads
        // whatever the creation order.
        Assert.Equal(new[] { "zone Enter hand", "hand Enter zone" }, Frame());
    }

    /// <summary>
    /// Distances sit close to the limit on purpose. Spheres 0.72 apart on both axes are 0.72 *
    /// 1.414 = 1.02 apart, just over the radii's sum of 1, though their bounds overlap. The boxes
    /// turned by 45 degrees are 1.13 apart at 0.8 and 0.99 at 0.7, either side of their width of 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string, Vector3, Vector3, bool> ShapePairs => new()
    {
        // trigger kind, position, euler; other kind, position, euler; whether they touch.
        { Shapes.Sphere, Vector3.Zero, Vector3.Zero, Shapes.Sphere, new Vector3(0.99f, 0f, 0f), Vector3.Zero, true },
        { Shapes.Sphere, Vector3.Zero, Vector3.Zero, Shapes.Sphere, new Vector3(0.72f, 0.72f, 0f), Vector3.Zero, false },
        // Corner to ball: the bounds overlap, the shapes do not.
        { Shapes.Sphere, Vector3.Zero, Vector3.Zero, Shapes.Box, new Vector3(0.9f, 0.9f, 0f), Vector3.Zero, false },
        { Shapes.Sphere, Vector3.Zero, Vector3.Zero, Shapes.Box, new Vector3(0.6f, 0.6f, 0f), Vector3.Zero, true },
        { Shapes.Box, Vector3.Zero, new Vector3(0f, 0f, 45f), Shapes.Box, new Vector3(0.9f, 0.9f, 0f), Vector3.Zero, false },
        { Shapes.Box, Vector3.Zero, new Vector3(0f, 0f, 45f), Shapes.Box, new Vector3(0.55f, 0.55f, 0f), Vector3.Zero, true },
        { Shapes.Box, Vector3.Zero, new Vector3(0f, 45f, 0f), Shapes.Box, new Vector3(1.1f, 0f, 0f), new Vector3(0f, 45f, 0f), true },
        // Turned boxes side by side along their face normal: only a face axis separates them.
        { Shapes.Box, Vector3.Zero, new Vector3(0f, 0f, 45f), Shapes.Box, new Vector3(0.8f, 0.8f, 0f), new Vector3(0f, 0f, 45f), false },
        { Shapes.Box, Vector3.Zero, new Vector3(0f, 0f, 45f), Shapes.Box, new Vector3(0.7f, 0.7f, 0f), new Vector3(0f, 0f, 45f), true },
        { Shapes.Capsule, Vector3.Zero, Vector3.Zero, Shapes.Capsule, new Vector3(0.9f, 0f, 0f), Vector3.Zero, true },
        // Crossed capsules one above the other: lines apart, ends far from each other.
        { Shapes.Capsule, Vector3.Zero, Vector3.Zero, Shapes.Capsule, new Vector3(0f, 1f, 0.9f), new Vector3(0f, 0f, 90f), false },
        { Shapes.Capsule, Vector3.Zero, Vector3.Zero, Shapes.Capsule, new Vector3(0f, 0f, 0.9f), new Vector3(0f, 0f, 90f), true },
        { Shapes.Capsule, Vector3.Zero, Vector3.Zero, Shapes.Box, new Vector3(0.9f, 1.4f, 0f), Vector3.Zero, false },
        { Shapes.Capsule, Vector3.Zero, Vector3.Zero, Shapes.Box, new Vector3(0.9f, 0.3f, 0f), Vector3.Zero, true },
        // A turn about +z takes +y toward -x: at +45 the capsule leans away from the box, at -45 into it.
        { Shapes.Capsule, Vector3.Zero, new Vector3(0f, 0f, 45f), Shapes.Box, new Vector3(1.1f, 1.1f, 0f), Vector3.Zero, false },
        { Shapes.Capsule, Vector3.Zero, new Vector3(0f, 0f, -45f), Shapes.Box, new Vector3(1.1f, 1.1f, 0f), Vector3.Zero, true },
        { Shapes.Sphere, Vector3.Zero, Vector3.Zero, Shapes.MeshCube, new Vector3(0f, 0.95f, 0f), Vector3.Zero, true },
        { Shapes.Sphere, Vector3.Zero, Vector3.Zero, Shapes.MeshCube, new Vector3(0.9f, 0.9f, 0f), Vector3.Zero, false },
        { Shapes.MeshCube, Vector3.Zero, new Vector3(0f, 45f, 0f), Shapes.Box, new Vector3(0.9f, 0f, 0.9f), Vector3.Zero, false },
        { Shapes.MeshCube, Vector3.Zero, new Vector3(0f, 45f, 0f), Shapes.MeshCube, new Vector3(1.1f, 0f, 0f), Vector3.Zero, true },
    };

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void Contacts_follow_the_shapes_not_only_their_bounds(string triggerKind, Vector3 triggerAt, Vector3 triggerEuler, string otherKind, Vector3 otherAt, Vector3 otherEuler, bool touch)
    {
        var trigger = Make(triggerKind, triggerAt, "zone", trigger: true);
        trigger.transform.eulerAngles = triggerEuler;
        var other = Make(otherKind, otherAt, "other");
        other.transform.eulerAngles = otherEuler;

        var messages = Frame();

        Assert.Equal(touch ? new[] { "zone Enter other", "other Enter zone" } : Array.Empty<string>(), messages);
    }

    [Fact]
    public void Contacts_reach_every_enabled_component_and_skip_disabled_ones()
    {
        Make(Shapes.Sphere, Vector3.Zero, "zone", trigger: true);
        var ball = Make(Shapes.Sphere, new Vector3(0.5f, 0f, 0f), "ball");
        // With the recorder from Make, the ball now has two enabled recorders and one disabled,
        // hence its line is expected twice and not three times.
        ball.gameObject.AddComponent<ContactRecorder>(r => r.journal = journal);
        ball.gameObject.AddComponent<ContactRecorder>(r => r.journal = journal).enabled = false;

        Assert.Equal(new[] { "zone Enter ball", "ball Enter zone", "ball Enter zone" }, Frame());
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_contact()
    {
        // This host logs a handler's exception where the field's host would let it reach the test,
        // so this one must be stepped, and Frame, which steps the other, cannot be used.
        var logging = new HeadlessHost(rethrow: false);
        journal.Clear();
        var zone = Make(Shapes.Sphere, Vector3.Zero, "zone", trigger: true);
        zone.GetComponent<ContactRecorder>()!.throwOnEnter = true;
        Make(Shapes.Sphere, new Vector3(0.5f, 0f, 0f), "ball");

        logging.Step();

        Assert.Equal(new[] { "zone Enter ball", "ball Enter zone" }, journal);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("handler failed"));
    }

    [Fact]
    public void A_warm_contact_step_allocates_nothing()
    {
        var counters = new List<ContactCounter>();
        for (int i = 0; i < 5; i++)
        {
            // Each group of three gives two contacts, zone with limb and zone with piece; limb and
            // piece are both solid. Groups are 3 apart, too far to touch each other.
            var zone = Shapes.Make(Shapes.Sphere, new Vector3(i * 3f, 0f, 0f), $"zone{i}");
            zone.isTrigger = true;
            counters.Add(zone.gameObject.AddComponent<ContactCounter>());
            counters.Add(Shapes.Make(Shapes.Capsule, new Vector3(i * 3f + 0.5f, 0f, 0f), $"limb{i}").gameObject.AddComponent<ContactCounter>());
            counters.Add(Shapes.Make(Shapes.MeshCube, new Vector3(i * 3f, 0.6f, 0f), $"piece{i}").gameObject.AddComponent<ContactCounter>());
        }
        // The first step sends the enters and lets buffers grow, so that the measured pass sees
        // only settled contacts.
        host.Step(3);

        // The count covers the current thread only, and the difference is taken before the
        // asserts, which allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Runtime.Physics.StepContacts();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Five groups of two contacts make 10, each told to 2 sides. Of the four passes, three
        // steps and the direct call, the first sends Enter and the other 3 send Stay: 60 stays and
        // 20 enters.
        Assert.Equal(10 * 2 * 3, counters.Sum(c => c.stays));
        Assert.Equal(10 * 2, counters.Sum(c => c.enters));
    }

    /// <summary>
    /// Counts in plain integers, since building journal text in a handler would itself allocate and
    /// spoil the measurement.
    /// </summary>
    private sealed class ContactCounter : Component
    {
        public int enters;
        public int stays;

        protected override void OnTriggerEnter(TriggerContact contact) => enters++;

        protected override void OnTriggerStay(TriggerContact contact) => stays++;
    }
}
