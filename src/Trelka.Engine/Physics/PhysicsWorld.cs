using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// The live colliders of one runtime: those enabled on active objects, in the order they were
/// enabled. Ray casts test each collider's world bounds first and its exact shape second; once the
/// colliders' world shapes are built, a cast allocates nothing (beyond the array RaycastAll returns).
///
/// Trigger contacts are computed once per frame, in the frame's contact step: every trigger is
/// paired with every collider on another object (two triggers make one pair), bounds first, then
/// the shapes. A new overlap sends OnTriggerEnter, a lasting one OnTriggerStay each later frame,
/// and an ended one OnTriggerExit, also when either collider was disabled, deactivated or destroyed
/// since the last step (a destroyed collider then reads as empty). Each message goes to every
/// enabled component on both objects, the trigger's object first, with the other collider and one
/// contact point: the other's closest point to the trigger's centre (an exit repeats the last one).
/// Exits go first, then enters and stays in collider order.
/// </summary>
public sealed class PhysicsWorld
{
    private enum ContactPhase
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly Runtime runtime;
    private readonly List<Collider> colliders = new();
    private readonly HashSet<Collider> colliderSet = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PairKey, PairState> pairs = new();
    private readonly List<ContactEvent> events = new();
    private readonly List<ContactEvent> exits = new();
    private readonly List<PairKey> ended = new();
    private readonly List<Component> receivers = new();
    private readonly Action<Component> enterCall;
    private readonly Action<Component> stayCall;
    private readonly Action<Component> exitCall;
    private RaycastHit[] gathered = new RaycastHit[16];
    private TriggerContact delivering;
    private long step;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        enterCall = c => c.CallOnTriggerEnter(delivering);
        stayCall = c => c.CallOnTriggerStay(delivering);
        exitCall = c => c.CallOnTriggerExit(delivering);
    }

    /// <summary>Whether ray casts see trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public IReadOnlyList<Collider> Colliders => colliders;

    // The set answers "already listed?" without a walk of the list, so a collider joins a full stage in constant time.
    internal void Add(Collider collider)
    {
        if (colliderSet.Add(collider))
            colliders.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        if (!colliderSet.Remove(collider))
            return;
        // From the end, by reference: the newest go first (a mannequin just added turning its tap
        // targets off), and an object's own equality is not what identifies it here.
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(colliders[i], collider))
            {
                colliders.RemoveAt(i);
                return;
            }
        }
    }

    // ---------------------------------------------------------------- ray casts

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        if (!RayQuery.TryCreate(ray, maxDistance, out var query))
            return false;
        bool found = false;
        foreach (var c in colliders)
        {
            if (!Sees(c, layerMask) || !c.Cast(query, out var candidate))
                continue;
            hit = candidate;
            found = true;
            // Farther colliders can only lose now; their bounds tests prune against the nearer hit.
            query = query.Within(candidate.distance);
        }
        return found;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        int count = Gather(ray, maxDistance, layerMask);
        if (count == 0)
            return Array.Empty<RaycastHit>();
        return gathered.AsSpan(0, count).ToArray();
    }

    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !RayQuery.TryCreate(ray, maxDistance, out var query))
            return 0;
        int count = 0;
        foreach (var c in colliders)
        {
            if (!Sees(c, layerMask) || !c.Cast(query, out var candidate))
                continue;
            if (count < results.Length)
            {
                results[count++] = candidate;
                continue;
            }
            int farthest = 0;
            for (int i = 1; i < count; i++)
                if (results[i].distance > results[farthest].distance)
                    farthest = i;
            if (candidate.distance < results[farthest].distance)
                results[farthest] = candidate;
        }
        return count;
    }

    private int Gather(Ray ray, float maxDistance, int layerMask)
    {
        if (!RayQuery.TryCreate(ray, maxDistance, out var query))
            return 0;
        int count = 0;
        foreach (var c in colliders)
        {
            if (!Sees(c, layerMask) || !c.Cast(query, out var candidate))
                continue;
            if (count == gathered.Length)
                Array.Resize(ref gathered, count * 2);
            gathered[count++] = candidate;
        }
        return count;
    }

    private bool Sees(Collider c, int layerMask) =>
        (layerMask & (1 << c.gameObject.layer)) != 0 && (QueriesHitTriggers || !c.isTrigger);

    // ---------------------------------------------------------------- trigger contacts

    /// <summary>The frame's contact step: finds this frame's overlaps first, then sends the messages.</summary>
    public void StepContacts()
    {
        step++;
        FindOverlaps();
        foreach (var (key, state) in pairs)
        {
            if (state.Step == step)
                continue;
            exits.Add(new ContactEvent(state.Trigger, state.Other, state.Point, ContactPhase.Exit));
            ended.Add(key);
        }
        foreach (var key in ended)
            pairs.Remove(key);
        ended.Clear();
        try
        {
            foreach (var e in exits)
                Deliver(e);
            foreach (var e in events)
                Deliver(e);
        }
        finally
        {
            exits.Clear();
            events.Clear();
            receivers.Clear();
        }
    }

    private void FindOverlaps()
    {
        bool anyTrigger = false;
        foreach (var c in colliders)
            anyTrigger |= c.isTrigger;
        if (!anyTrigger)
            return;
        foreach (var c in colliders)
            c.Refresh();
        for (int i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.isTrigger)
                continue;
            var shape = trigger.ContactShape;
            var triggerCenter = (trigger.BoundsMin + trigger.BoundsMax) * 0.5f;
            for (int j = 0; j < colliders.Count; j++)
            {
                var other = colliders[j];
                if (j == i || (other.isTrigger && j < i) || ReferenceEquals(other.gameObject, trigger.gameObject))
                    continue;
                if (!BoundsTouch(trigger, other) || !ShapeMath.Overlap(shape, other.ContactShape))
                    continue;
                var key = PairKey.Of(trigger, other);
                var point = other.ClosestPoint(triggerCenter);
                var phase = pairs.ContainsKey(key) ? ContactPhase.Stay : ContactPhase.Enter;
                pairs[key] = new PairState(step, point, trigger, other);
                events.Add(new ContactEvent(trigger, other, point, phase));
            }
        }
    }

    private static bool BoundsTouch(Collider a, Collider b)
    {
        var aMin = a.BoundsMin;
        var aMax = a.BoundsMax;
        var bMin = b.BoundsMin;
        var bMax = b.BoundsMax;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    private void Deliver(in ContactEvent e)
    {
        SendTo(e.Trigger.gameObject, new TriggerContact(e.Other, e.Point), e.Phase);
        SendTo(e.Other.gameObject, new TriggerContact(e.Trigger, e.Point), e.Phase);
    }

    private void SendTo(SceneObject target, TriggerContact contact, ContactPhase phase)
    {
        if (target.destroyed)
            return;
        // A handler may add or remove components on its own object; the message goes to those present now.
        receivers.Clear();
        receivers.AddRange(target.components);
        var call = phase switch
        {
            ContactPhase.Enter => enterCall,
            ContactPhase.Stay => stayCall,
            _ => exitCall,
        };
        foreach (var c in receivers)
        {
            if (c is Transform || c.destroyed || !c.enableCalled)
                continue;
            delivering = contact;
            runtime.Invoke(c, call);
        }
    }

    private readonly record struct PairState(long Step, Vector3 Point, Collider Trigger, Collider Other);

    private readonly record struct ContactEvent(Collider Trigger, Collider Other, Vector3 Point, ContactPhase Phase);

    /// <summary>An unordered pair of colliders, kept in creation order so a pair of triggers has one key whatever the list order.</summary>
    private readonly struct PairKey : IEquatable<PairKey>
    {
        private PairKey(Collider first, Collider second)
        {
            First = first;
            Second = second;
        }

        public Collider First { get; }

        public Collider Second { get; }

        public static PairKey Of(Collider a, Collider b) => a.creationIndex <= b.creationIndex ? new(a, b) : new(b, a);

        // Identity, not the engine's equality: a destroyed collider must still find its pair to end it.
        public bool Equals(PairKey other) => ReferenceEquals(First, other.First) && ReferenceEquals(Second, other.Second);

        public override bool Equals(object? obj) => obj is PairKey other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(First.creationIndex, Second.creationIndex);
    }
}
