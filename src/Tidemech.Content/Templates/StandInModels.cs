/*
 * Supplies templates for cars, two environments and numbered town layouts, each a callback that
 * fills a root object with primitives and prop models. Positions and variations are worked out
 * from loop indexes and not drawn at random, so a template places its scenery the same way each
 * time it is built. Single shapes go through Part and then Static, while props made of several
 * shapes are built under a node and marked with ModelKit.MarkStatic. Scenery offsets are chosen
 * around the road, which runs along z through the origin, so widening it means moving what stands
 * beside it.
 */
using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>
/// Simple primitive-built models for the menu and free-roam screens: the player mechs on show in
/// the vehicle selection, the free-roam vehicles, the two environments and the free-roam level
/// layouts. Each is recognisable by shape and colour; richer models can replace them one by one.
/// </summary>
public static class StandInModels
{
    private static readonly Rgba Steel = new(0.55f, 0.58f, 0.62f);
    private static readonly Rgba Dark = new(0.16f, 0.17f, 0.2f);
    private static readonly Rgba Glass = new(0.55f, 0.8f, 0.95f, 0.8f);

    /// <summary>
    /// Car wraps its index round this list, so colours can be added or removed freely as long as
    /// one remains.
    /// </summary>
    private static readonly Rgba[] CarColours =
    {
        new(0.9f, 0.2f, 0.2f),
        new(0.95f, 0.8f, 0.15f),
        new(0.2f, 0.6f, 0.95f),
        new(0.3f, 0.8f, 0.35f),
        new(0.7f, 0.35f, 0.85f),
    };

    /// <summary>A car template for the free-roam scenes; <paramref name="index"/> picks colour and shape.</summary>
    public static Template Car(int index, Vector3 position)
    {
        return new Template("Vehicle " + (index + 1), position, Quaternion.Identity, root =>
        {
            // Index 5 takes the first colour again but still reaches BuildCar as 5, so the shape
            // can differ. A negative index gives a negative remainder and throws here, when the
            // template is built, not when Car is called.
            VehicleModels.BuildCar(root, CarColours[index % CarColours.Length], index);
            root.AddBehaviour<WheelRoll>();
        });
    }

    public static Template SunsetEnvironment() => new("Sunset Environment", root =>
    {
        Rgba ground = new(0.78f, 0.56f, 0.34f);
        // The small downward part of this direction, -0.28, makes the light slant in lower than in
        // the snow scene.
        Lighting(root, new Vector3(0.35f, -0.28f, -0.9f), new Rgba(1f, 0.7f, 0.45f), new Rgba(0.42f, 0.34f, 0.42f));
        Static(Part(root, "Ground", MeshShape.Plane, Vector3.Zero, new Vector3(160, 1, 160), ground));
        Road(root, new Rgba(0.24f, 0.22f, 0.22f), new Rgba(0.74f, 0.62f, 0.48f));
        for (int i = 0; i < 8; i++)
        {
            // Even indexes go left and odd ones right, with the remainder by 3 varying the
            // distance. For i = 2, x is -26 - 12 = -38 and z is -50 + 28 = -22. The negative y
            // sinks the gems so that they read as mounds.
            var at = new Vector3(i % 2 == 0 ? -26 - i % 3 * 6 : 24 + i % 3 * 5, -0.6f, -50 + i * 14);
            Static(ModelKit.Gem(root, "Dune " + (i + 1), at, new Vector3(18, 4 + i % 3, 12), ModelKit.Vary(ground, i, 0.08f), new Vector3(0, i * 40, 0)));
        }

        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // The offset i * 7 % 5 scatters the palms between 9 and 13 from the centre line, clear
            // of the pavement edge at 5. The yaw makes each trunk lean a different way, since
            // BuildPalm tilts about the local x axis only.
            SceneObject palm = ModelKit.Node(root, "Palm " + (i + 1), new Vector3(side * (9 + (i * 7 % 5)), 0, -40 + i * 9), new Vector3(0, i * 67, 0));
            BuildPalm(palm, i);
            ModelKit.MarkStatic(palm);
        }

        for (int i = 0; i < 6; i++)
        {
            SceneObject rock = ModelKit.Node(root, "Rock " + (i + 1), new Vector3(i % 2 == 0 ? -18 : 19, 0, -30 + i * 12));
            PropModels.BuildRock(rock, i + 3);
            ModelKit.MarkStatic(rock);
        }
    });

    public static Template SnowEnvironment() => new("Snow Environment", root =>
    {
        Rgba snow = new(0.93f, 0.95f, 0.98f);
        Rgba pine = new(0.12f, 0.32f, 0.22f);
        Lighting(root, Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.4f)), new Rgba(0.95f, 0.95f, 1f), new Rgba(0.5f, 0.55f, 0.62f));
        Static(Part(root, "Ground", MeshShape.Plane, Vector3.Zero, new Vector3(160, 1, 160), snow));
        Road(root, new Rgba(0.45f, 0.47f, 0.52f), new Rgba(0.8f, 0.82f, 0.86f));
        for (int i = 0; i < 6; i++)
        {
            var at = new Vector3(i % 2 == 0 ? -30 : 32, -1f, -45 + i * 18);
            Static(ModelKit.Gem(root, "Hill " + (i + 1), at, new Vector3(22, 10, 18), ModelKit.Vary(snow, i, 0.03f), new Vector3(0, i * 50, 0)));
        }

        for (int i = 0; i < 12; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * (8 + (i * 5 % 6)), 0, -44 + i * 8);
            // Tree scale cycles through 0.9, 1.05 and 1.2. Heights and cone widths below are
            // multiplied by it so the pieces keep overlapping; the trunk's thickness stays fixed.
            float s = 0.9f + i % 3 * 0.15f;
            Static(Part(root, "Trunk " + (i + 1), MeshShape.Cylinder, at + new Vector3(0, 0.6f * s, 0), new Vector3(0.4f, 1.2f * s, 0.4f), Palette.Bark));
            Static(Part(root, "Pine " + (i + 1), MeshShape.Cone, at + new Vector3(0, 2.4f * s, 0), new Vector3(2.6f * s, 3.4f * s, 2.6f * s), ModelKit.Vary(pine, i)));
            Static(Part(root, "Pine Top " + (i + 1), MeshShape.Cone, at + new Vector3(0, 4.1f * s, 0), new Vector3(1.8f * s, 2.4f * s, 1.8f * s), pine));
            // The snow cap's tip is at 4.9s + 0.5s = 5.4s, just above the green top's 5.3s, so it
            // covers the point of the tree.
            Static(Part(root, "Pine Snow " + (i + 1), MeshShape.Cone, at + new Vector3(0, 4.9f * s, 0), new Vector3(0.9f * s, 1.0f * s, 0.9f * s), snow));
        }

        for (int i = 0; i < 8; i++)
        {
            // At 6.5 the fences stand between the pavement edge at 5 and the nearest trees at 8.
            SceneObject fence = ModelKit.Node(root, "Fence " + (i + 1), new Vector3(i % 2 == 0 ? -6.5f : 6.5f, 0, -36 + i * 10), new Vector3(0, 90, 0));
            PropModels.BuildFence(fence, 6f, new Rgba(0.42f, 0.3f, 0.22f));
            ModelKit.MarkStatic(fence);
        }
    });

    /// <summary>Free-roam layout <paramref name="number"/> (1 based): a town block whose size and skyline differ per number.</summary>
    public static Template Layout(int number) => new("Layout " + number, root =>
    {
        Static(Part(root, "Ground", MeshShape.Plane, Vector3.Zero, new Vector3(120, 1, 120), new Rgba(0.36f, 0.45f, 0.32f)));
        Road(root, Dark, Palette.Concrete, 10f, 120f);
        // A higher number puts more buildings into the same 80 units of road: layout 1 has 5 at
        // steps of 16, layout 4 has 8 at steps of 10.
        int buildings = 4 + number;
        for (int i = 0; i < buildings; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            int variant = i * 3 + number;
            // Setback is 12, 15, 18 or 21 for a positive number. In layout 1 the first building
            // has (0 + 1) % 4 * 3 = 3, so it stands at x = -15.
            var at = new Vector3(side * (12 + (i * 3 + number) % 4 * 3), 0, -40 + i * (80f / buildings));
            // The yaw turns the model's +z side towards the road from either side; the lamps below
            // use the same rule.
            SceneObject building = ModelKit.Node(root, "Building " + (i + 1), at, new Vector3(0, side > 0 ? -90 : 90, 0));
            PropModels.BuildBuilding(building, new Vector2(7, 7), variant);
            ModelKit.MarkStatic(building);
        }

        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            SceneObject lamp = ModelKit.Node(root, "Lamp " + (i + 1), new Vector3(side * 6.2f, 0, -45 + i * 18), new Vector3(0, side > 0 ? -90 : 90, 0));
            PropModels.BuildLamp(lamp);
            ModelKit.MarkStatic(lamp);
        }
    });

    /// <summary>A road along z with pavements either side and a dashed centre line.</summary>
    private static void Road(SceneObject root, Rgba asphalt, Rgba pavement, float width = 8f, float length = 160f)
    {
        // The pavement is one slab under the whole road, and its extra 2 units of width show as a
        // strip of 1 on each side. The tops step up from 0.03 to 0.04 for asphalt and 0.047 for
        // markings; level surfaces would flicker against each other.
        Static(Part(root, "Pavement", MeshShape.Box, new Vector3(0, 0.015f, 0), new Vector3(width + 2f, 0.03f, length), pavement));
        Static(Part(root, "Road", MeshShape.Box, new Vector3(0, 0.02f, 0), new Vector3(width, 0.04f, length), asphalt));
        // Dashes are 2 long with gaps of 3. Starting and stopping 2 short of the ends keeps them
        // on the road: for length 160 the centres run from -78 to 77.
        for (float z = -length / 2f + 2f; z < length / 2f - 2f; z += 5f)
        {
            Static(Part(root, "Marking", MeshShape.Box, new Vector3(0, 0.042f, z), new Vector3(0.18f, 0.01f, 2f), Palette.Lane));
        }
    }

    /// <summary>A palm: a leaning trunk of three segments and a crown of fronds.</summary>
    private static void BuildPalm(SceneObject root, int variant)
    {
        // Gives a lean of 6, 10 or 14 degrees for variants of zero and above.
        float lean = 6f + variant % 3 * 4f;
        SceneObject trunk = ModelKit.Node(root, "Trunk", Vector3.Zero, new Vector3(lean, 0, 0));
        for (int k = 0; k < 3; k++)
        {
            // Segments are 1.8 tall but spaced 1.7 apart, so each overlaps the next by 0.1 and no
            // gap shows. The last ends at 4.3 + 0.9 = 5.2, the crown's height; changing the count
            // or spacing means moving the crown.
            ModelKit.Cylinder(trunk, "Segment", new Vector3(0, 0.9f + k * 1.7f, 0), new Vector3(0.42f - k * 0.06f, 1.8f, 0.42f - k * 0.06f), ModelKit.Shade(Palette.Bark, 1f + k * 0.1f));
        }

        // A child of the trunk and not of the root, so the crown tilts with it and stays on its
        // tip.
        SceneObject crown = ModelKit.Node(trunk, "Crown", new Vector3(0, 5.2f, 0));
        Rgba frond = ModelKit.Vary(new Rgba(0.3f, 0.55f, 0.22f), variant, 0.12f);
        for (int f = 0; f < 6; f++)
        {
            SceneObject arm = ModelKit.Node(crown, "Frond", Vector3.Zero, new Vector3(0, f * 60, 0));
            // Centred half its length out, so the leaf begins near the crown's middle. The 18
            // degree pitch lowers its outer end.
            ModelKit.Wedge(arm, "Leaf", new Vector3(0, -0.3f, 1.3f), new Vector3(0.9f, 0.5f, 2.6f), frond, new Vector3(18, 0, 0));
        }

        ModelKit.Gem(crown, "Nuts", new Vector3(0, -0.2f, 0), new Vector3(0.7f), Palette.Bark);
    }

    private static void Lighting(SceneObject root, Vector3 sun, Rgba sunColour, Rgba ambient)
    {
        SceneLighting light = root.AddBehaviour<SceneLighting>();
        // Callers may pass a direction of any length except zero, which cannot be normalised.
        light.SunDirection = Vector3.Normalize(sun);
        light.SunColor = sunColour;
        light.Ambient = ambient;
    }

    /// <summary>
    /// Works on the object's own renderer and throws if it has none, so an empty node must go to
    /// ModelKit.MarkStatic instead. Returning the object lets calls be nested.
    /// </summary>
    private static SceneObject Static(SceneObject obj)
    {
        obj.GetBehaviour<MeshRenderer>()!.IsStatic = true;
        return obj;
    }

    /// <summary>
    /// Adds to ModelKit.Part a transparency flag taken from the colour, so an alpha of 0.8 is drawn
    /// as transparent and 1 as solid. Shapes made directly through ModelKit do not pass through
    /// this step.
    /// </summary>
    public static SceneObject Part(SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 size, Rgba color)
    {
        SceneObject obj = ModelKit.Part(parent, name, shape, position, size, color);
        obj.GetBehaviour<MeshRenderer>()!.Transparent = color.A < 1f;
        return obj;
    }
}
