/*
 * Records trigger messages as text, so that a test can compare which object heard what, and in
 * which order.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.Physics;

/// <summary>Writes every trigger message its object gets into a shared journal: "receiver Phase other".</summary>
public sealed class ContactRecorder : Component
{
    /// <summary>
    /// Can be replaced by a list shared between recorders; points stays separate, so indexes match
    /// only with an unshared journal.
    /// </summary>
    public List<string> journal = new();
    public List<Vector3> points = new();
    public bool throwOnEnter;

    private void Note(string phase, TriggerContact contact)
    {
        var other = contact.Other == null ? "(gone)" : contact.Other.name;
        journal.Add($"{name} {phase} {other}");
        points.Add(contact.Point);
    }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        // Noted before the throw, so a failing handler still leaves its entry.
        Note("Enter", contact);
        if (throwOnEnter)
            throw new InvalidOperationException("handler failed");
    }

    protected override void OnTriggerStay(TriggerContact contact) => Note("Stay", contact);

    protected override void OnTriggerExit(TriggerContact contact) => Note("Exit", contact);
}
