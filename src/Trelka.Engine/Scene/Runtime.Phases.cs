namespace Trelka.Engine;

/// <summary>The phase lists: which components have a step in each phase, in the order table's groups.</summary>
public sealed partial class Runtime
{
    private readonly PhaseGroups[] phaseGroups = { new(), new(), new(), new() };

    /// <summary>
    /// The components with a step in one phase, in groups by their number in the order table
    /// (groups in ascending order), each group in creation order. A new component goes to the end
    /// of its group, which keeps both orders, so adding a mannequin to a full stage costs its own
    /// components and not a new sort of every live one. Destroyed ones are dropped when the phase
    /// next begins; a change of the table regroups everything.
    /// </summary>
    private sealed class PhaseGroups
    {
        public readonly List<(int Key, Group Items)> groups = new();
        public int orderVersion = int.MinValue;
        public bool removed;
        public (Component[] Items, int Count)[] snapshot = Array.Empty<(Component[], int)>();

        public void Add(int key, Component c)
        {
            int lo = 0, hi = groups.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (groups[mid].Key < key)
                    lo = mid + 1;
                else
                    hi = mid;
            }
            if (lo == groups.Count || groups[lo].Key != key)
                groups.Insert(lo, (key, new Group()));
            groups[lo].Items.Append(c);
        }

        public void DropDestroyed()
        {
            foreach (var (_, g) in groups)
                g.DropDestroyed();
            removed = false;
        }

        public int TakeSnapshot()
        {
            if (snapshot.Length < groups.Count)
                snapshot = new (Component[], int)[groups.Count * 2];
            for (int i = 0; i < groups.Count; i++)
                snapshot[i] = (groups[i].Items.items, groups[i].Items.count);
            return groups.Count;
        }
    }

    private sealed class Group
    {
        public Component[] items = new Component[8];
        public int count;

        public void Append(Component c)
        {
            if (count == items.Length)
            {
                // A new array rather than a resize in place: a running phase may be reading the old one.
                var grown = new Component[items.Length * 2];
                Array.Copy(items, grown, count);
                items = grown;
            }
            items[count++] = c;
        }

        public void DropDestroyed()
        {
            int n = 0;
            for (int i = 0; i < count; i++)
                if (!items[i].destroyed)
                    items[n++] = items[i];
            Array.Clear(items, n, count - n);
            count = n;
        }
    }

    private PhaseGroups PhaseGroupsOf(FramePhase phase)
    {
        var groups = phaseGroups[(int)phase];
        if (groups.orderVersion != Order.Version)
        {
            groups.groups.Clear();
            foreach (var c in live)
                if (HasStep(c, phase))
                    groups.Add(Order.Of(phase, c.GetType()), c);
            groups.orderVersion = Order.Version;
            groups.removed = false;
        }
        else if (groups.removed)
        {
            groups.DropDestroyed();
        }
        return groups;
    }

    private void NoteAdded(Component c)
    {
        for (var phase = FramePhase.Update; phase <= FramePhase.EndOfFrame; phase++)
        {
            var groups = phaseGroups[(int)phase];
            // Groups made for an older table are made again from the live list anyway.
            if (HasStep(c, phase) && groups.orderVersion == Order.Version)
                groups.Add(Order.Of(phase, c.GetType()), c);
        }
    }

    /// <summary>Whether the component asked for a step in the phase, by the interface it implements.</summary>
    private static bool HasStep(Component c, FramePhase phase) => phase switch
    {
        FramePhase.Update => c is IUpdate,
        FramePhase.LateUpdate => c is ILateUpdate,
        _ => c is IEndOfFrame,
    };
}
