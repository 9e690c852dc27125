using Tidemech.Content.Ui;
using Tidemech.Platform.Rendering;
using static Tidemech.Tests.Content.Ui.ColourVision;

namespace Tidemech.Tests.Content.Ui;

/// <summary>
/// The cues that tell states apart, seen through a simulation of each colour blindness: the
/// crosshair's enemy and civilian states must differ in hue (a thin ring over a changing world
/// cannot be told by lightness alone), each must stand off the neutral crosshair, objective kinds
/// must differ as a whole, and every cue must stand out from the HUD's plates.
/// </summary>
public class CueColoursTests
{
    private const double MinHue = 20;
    private const double MinChroma = 20;
    private const double MinObjectiveDifference = 20;
    private const double MinContrast = 3;

    private static readonly Rgba Plate = UiKit.DialogBack;

    public static TheoryData<CuePalette, Deficiency> PalettesAndTheirViewers => new()
    {
        { CuePalette.Default, Deficiency.None },
        { CuePalette.Protanopia, Deficiency.Protanopia },
        { CuePalette.Deuteranopia, Deficiency.Deuteranopia },
        { CuePalette.Tritanopia, Deficiency.Tritanopia },
    };

    [Theory]
    [MemberData(nameof(PalettesAndTheirViewers))]
    public void EachPalettesCuesStayApartForItsViewer(CuePalette palette, Deficiency viewer)
    {
        CueColours c = CueColours.For(palette);
        Assert.True(HueDifference(c.Enemy, c.Civilian, viewer) >= MinHue, $"enemy and civilian crosshair: ΔH {HueDifference(c.Enemy, c.Civilian, viewer):0.0}");
        Assert.True(ChromaticDistance(c.Enemy, c.Neutral, viewer) >= MinChroma, "enemy against the neutral crosshair");
        Assert.True(ChromaticDistance(c.Civilian, c.Neutral, viewer) >= MinChroma, "civilian against the neutral crosshair");
        foreach ((ObjectiveKind a, ObjectiveKind b) in new[] { (ObjectiveKind.Soldier, ObjectiveKind.TargetVehicle), (ObjectiveKind.Soldier, ObjectiveKind.Destination), (ObjectiveKind.TargetVehicle, ObjectiveKind.Destination) })
        {
            Assert.True(Difference(c.Objective(a), c.Objective(b), viewer) >= MinObjectiveDifference, $"{a} and {b} marks");
        }

        foreach ((string name, Rgba cue) in new[] { ("enemy", c.Enemy), ("civilian", c.Civilian), ("low armour", c.LowArmour), ("soldier", c.Soldier), ("vehicle", c.TargetVehicle), ("destination", c.Destination) })
        {
            Assert.True(Contrast(cue, Plate, viewer) >= MinContrast, $"{name} on the HUD's plate: {Contrast(cue, Plate, viewer):0.0}");
        }
    }

    [Theory]
    [InlineData(Deficiency.Protanopia)]
    [InlineData(Deficiency.Deuteranopia)]
    public void TheGamesOwnRedAgainstAmberCrosshairIsOneHueForRedGreenBlindness(Deficiency viewer)
    {
        // Why the palettes exist: through this deficiency both turn yellow and differ in lightness only.
        CueColours own = CueColours.Default;
        Assert.True(HueDifference(own.Enemy, own.Civilian, Deficiency.None) >= MinHue);
        Assert.True(HueDifference(own.Enemy, own.Civilian, viewer) < MinHue / 4);
    }

    [Fact]
    public void ObjectiveKindsAreToldApartByShapeWhateverTheColours()
    {
        var shapes = new[] { ObjectiveKind.Soldier, ObjectiveKind.TargetVehicle, ObjectiveKind.Destination }.Select(kind =>
        {
            var shape = new Tidemech.Platform.UI.Polygon();
            ObjectiveStyle.Apply(shape, kind, 30f, 1f, CueColours.Default);
            return (shape.Sides, shape.Rotation);
        }).ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
    }
}
