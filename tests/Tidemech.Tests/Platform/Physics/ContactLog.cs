/*
 * Turns the four contact hooks of a scene object into text lines, so a test can compare the order
 * of events with one expected list.
 */
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Tests.Platform.Physics;

/// <summary>Writes every contact hook it receives as "owner:kind:other" into a shared list.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// PhysicsScene.Log swaps in the caller's list, so several objects can log into one.
    /// </summary>
    public List<string> Into = new();
    public List<Contact> Contacts = new();

    protected override void OnCollisionBegin(Contact contact)
    {
        // Only collision begins keep their Contact; ends and triggers leave just the text line.
        Contacts.Add(contact);
        Into.Add($"{Object.Name}:collision-begin:{contact.Other.Name}");
    }

    protected override void OnCollisionEnd(Contact contact) => Into.Add($"{Object.Name}:collision-end:{contact.Other.Name}");

    protected override void OnTriggerBegin(Collider other) => Into.Add($"{Object.Name}:trigger-begin:{other.Object.Name}");

    protected override void OnTriggerEnd(Collider other) => Into.Add($"{Object.Name}:trigger-end:{other.Object.Name}");
}
