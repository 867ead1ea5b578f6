/*
 * Stamps each contact or trigger callback with the component's own step count, stores it, and then
 * hands it to an optional hook.
 */
using Vellora.Host.Physics;

namespace Vellora.Host.Tests.Physics;

/// <summary>Records the contact reports its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(int step, string other, int points, Vector3 normal)> Contacts = new();
    public readonly List<(int step, string other)> Triggers = new();
    public int StepNo;
    public Action<ContactLog, Collision>? OnContact;
    public Action<ContactLog, Collider>? OnTrigger;

    public override void OnPhysicsStep() => StepNo++;

    public override void OnCollisionContact(Collision contact)
    {
        // A report without points gets a zero normal instead of indexing an empty list. It is
        // stored before the hook runs, so a hook that throws still leaves it counted.
        Contacts.Add((StepNo, contact.SceneObject.Name, contact.Contacts.Count, contact.Contacts.Count > 0 ? contact.Contacts[0].Normal : default));
        OnContact?.Invoke(this, contact);
    }

    public override void OnTriggerOverlap(Collider other)
    {
        Triggers.Add((StepNo, other.SceneObject.Name));
        OnTrigger?.Invoke(this, other);
    }
}
