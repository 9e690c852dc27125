using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>
/// Simple primitive-built models for the menu and free-roam screens: the player mechs on show in
/// the vehicle selection, the free-roam vehicles and the free drive's level layouts. Each is recognisable by shape and colour; richer models can replace them one by one.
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
