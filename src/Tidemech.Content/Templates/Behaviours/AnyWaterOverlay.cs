using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// Sits after <see cref="Water"/> on each water volume, so the overlay and the robot's splash stay
/// on while the robot is in any water of the level. A lake is built from touching volumes, and
/// crossing from one into the next begins the new contact before the old one ends; the volume
/// left behind then switches both off, and this switches them on again while the robot still
/// touches another volume. Each volume's water sound still follows its own contact.
/// </summary>
public sealed class AnyWaterOverlay : Behaviour
{
    public WaterContacts Contacts = null!;
    private Water _water = null!;

    protected override void OnStart() => _water = GetBehaviour<Water>()!;

    protected override void OnCollisionBegin(Contact contact)
    {
        if (contact.Other.Tag == Tags.Player)
        {
            Contacts.Count++;
        }
    }

    protected override void OnCollisionEnd(Contact contact)
    {
        if (contact.Other.Tag != Tags.Player)
        {
            return;
        }

        Contacts.Count = Math.Max(0, Contacts.Count - 1);
        if (Contacts.Count > 0)
        {
            _water.waterPanel.SetActive(true);
            _water.partic.SetActive(true);
        }
    }
}
