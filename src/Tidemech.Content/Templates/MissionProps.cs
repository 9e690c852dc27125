using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>Water volumes, goal triggers, pickups and the falling shells.</summary>
public static class MissionProps
{
    /// <summary>Depth of the water volume's collider below the surface.</summary>
    public const float WaterDepth = 0.6f;

    /// <summary>Width of the sand beyond the water along each shore.</summary>
    public const float Beach = 1.2f;

    private static readonly Rgba DeepBed = new(0.32f, 0.42f, 0.4f);

    /// <summary>
    /// A water volume over a rectangle: a transparent surface, a sandy bed with a beach, a solid box on the water
    /// layer (the robot wades through it and its contacts switch the water overlay) and the muted
    /// looping water sound. Along the seams <paramref name="shore"/> names, where more of the same lake
    /// goes on, the deep bed runs to the edge and no beach is laid.
    /// </summary>
    public static void BuildWater(SceneObject parent, Vector3 center, Vector2 size, SceneObject waterPanel, AudioClip waterLoop, WaterContacts contacts, WaterShore? shore = null)
    {
        SceneObject water = ModelKit.Node(parent, "Water", center);
        water.Layer = Layers.Water;
        WaterShore sides = shore ?? WaterShore.Alone(size);
        ModelKit.Box(water, "Bed", new Vector3(0, -0.008f, 0), new Vector3(size.X, 0.04f, size.Y), Palette.Sand);
        // A beach along the shore, so the sand seen under the surface's edge runs on out of the water.
        foreach ((Vector2 at, Vector2 extent) in sides.Beach(Beach))
        {
            ModelKit.Box(water, "Beach", new Vector3(at.X, -0.008f, at.Y), new Vector3(extent.X, 0.04f, extent.Y), Palette.Sand);
        }

        // Darker sand away from the shore, so the water reads deeper in the middle.
        foreach ((Vector2 at, Vector2 extent) in sides.Deep(Vector2.Min(new Vector2(2.5f), size * 0.3f)))
        {
            ModelKit.Box(water, "Deep", new Vector3(at.X, -0.002f, at.Y), new Vector3(extent.X, 0.04f, extent.Y), DeepBed);
        }
        SceneObject surface = ModelKit.Box(water, "Surface", new Vector3(0, 0.25f, 0), new Vector3(size.X, 0.06f, size.Y), Palette.Water);
        MeshRenderer wave = surface.GetBehaviour<MeshRenderer>()!;
        wave.Transparent = true;
        wave.Surface = MeshSurface.Water;
        BoxCollider box = water.AddBehaviour<BoxCollider>();
        box.Size = new Vector3(size.X, WaterDepth + 0.3f, size.Y);
        box.Center = new Vector3(0, 0.3f - (WaterDepth + 0.3f) / 2f + 0.2f, 0);
        AudioSource sound = water.AddBehaviour<AudioSource>();
        sound.Clip = waterLoop;
        sound.Loop = true;
        sound.Mute = true;
        sound.PlayOnCreate = true;
        water.AddBehaviour<Water>().waterPanel = waterPanel;
        water.AddBehaviour<AnyWaterOverlay>().Contacts = contacts;
    }

    /// <summary>A goal pad with a light beam; entering it completes the level.</summary>
    public static SceneObject BuildDestination(SceneObject parent, Vector3 at)
    {
        SceneObject goal = ModelKit.Node(parent, "Destination", at);
        goal.Tag = Tags.Destination;
        goal.Layer = Layers.IgnoreRaycast;
        ModelKit.Cylinder(goal, "Pad", new Vector3(0, 0.05f, 0), new Vector3(3.2f, 0.1f, 3.2f), new Rgba(0.2f, 0.85f, 0.4f));
        SceneObject beam = ModelKit.Glow(goal, "Beam", MeshShape.Cylinder, new Vector3(0, 4f, 0), new Vector3(1.2f, 8f, 1.2f), new Rgba(0.4f, 1f, 0.55f, 0.35f));
        beam.GetBehaviour<MeshRenderer>()!.Transparent = true;
        BoxCollider trigger = goal.AddBehaviour<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3f, 3f, 3f);
        trigger.Center = new Vector3(0, 1.5f, 0);
        return goal;
    }

    public static void BuildPickup(SceneObject parent, Vector3 at)
    {
        SceneObject pickup = ModelKit.Node(parent, "Pickup", at);
        PropModels.BuildPickup(pickup);
        pickup.FindInTree("Coin")!.AddBehaviour<PickupBob>();
        pickup.AddBehaviour<NosRotate>();
    }

    /// <summary>Shells built while the mission loads, per dropper: one falls every 3.5 s and lasts 6 s, its blast a little longer.</summary>
    public const int PrewarmedShellsPerDropper = 3;

    /// <summary>An artillery shell that falls and shows its blast where it first collides; its instances are reused.</summary>
    public static Template Shell() => new("Shell", root =>
    {
        root.Layer = Layers.IgnoreRaycast;
        ModelKit.Part(root, "Casing", MeshShape.Capsule, Vector3.Zero, new Vector3(0.3f, 0.8f, 0.3f), Palette.DarkSteel);
        ModelKit.Glow(root, "Fuse", MeshShape.Sphere, new Vector3(0, -0.4f, 0), new Vector3(0.2f), Palette.Fire);
        SceneObject blast = Effects.Blast(root, "Blast", 1.4f, 1.6f);
        blast.SetActive(false);
        root.AddBehaviour<SphereCollider>().Radius = 0.3f;
        Rigidbody body = root.AddBehaviour<Rigidbody>();
        body.Mass = 5f;
        root.AddBehaviour<fireball>().Blast = blast;
    })
    { ReusesInstances = true };
}
