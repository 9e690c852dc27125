/*
 * Opens a driving scene, reads the delivery run and the generated world's shop list, and moves the
 * vehicle by hand to the marked shop. One frame later the notice, the counters and the marker must
 * all have moved on, and the notice must go after its time. The second test opens free roam with
 * skin 0, where the run exists but has no destination.
 */
using System.Numerics;
using Tidemech.Content.Ui;
using Tidemech.Content.Worlds;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Worlds;

/// <summary>Free roam's deliveries: a marked shop to drive to, its distance, and a new one once it is reached.</summary>
[Collection("Statics")]
public class DeliveryRunTests : IDisposable
{
    public DeliveryRunTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Theory]
    [InlineData(SceneNames.FreeRoam, 1)]
    [InlineData(SceneNames.FreeRoam, 2)]
    [InlineData(SceneNames.GamePlay, 0)]
    public void ReachingTheMarkedShopSaysDeliveredAndMarksTheNextOne(string scene, int skin)
    {
        var (host, log) = SceneProbe.Open(scene, p => p.SetInt(PreferenceKeys.Levelskin, skin));
        host.Step(2);
        DeliveryRun run = host.Scene.FindObjectOfType<DeliveryRun>()!;
        IReadOnlyList<ShopSite> shops = host.Scene.FindObjectOfType<GeneratedWorld>()!.Layout.Shops;
        SceneObject destination = run.Destination!;
        Assert.Equal(ObjectiveKind.Destination, destination.GetBehaviour<ObjectiveMarker>()!.Kind);
        Assert.Equal(0, run.Current);
        SceneObject vehicle = host.Scene.FindWithTag(Tags.Player)!;
        // Shop positions are Vector2, with Y standing for the world's Z, so height plays no part
        // in the distance shown.
        float away = Vector2.Distance(shops[0].Arrival, new Vector2(vehicle.Position.X, vehicle.Position.Z));
        Assert.Equal(ObjectiveLayer.MetresText(away), run.Distance.Text);
        Assert.True(host.Find("Destination Plate").ActiveInHierarchy);
        Assert.Contains(host.Scene.FindObjectOfType<ObjectiveLayer>()!.Objectives, m => m.Object == destination);

        // Drive up to the pad: the notice shows and the next shop is the destination.
        vehicle.Position = destination.Position + new Vector3(DeliveryRun.ArrivalRadius - 1f, 0, 0);
        host.Step();
        Assert.True(host.Find("Delivered Notice").ActiveSelf);
        Assert.Equal("Delivered", host.Find("Delivered Notice").Children[0].GetBehaviour<Label>()!.Text);
        Assert.Equal((1, 1), (run.Current, run.Delivered));
        // The same destination object is moved to the second shop, so references to it stay good.
        Assert.Equal(new Vector3(shops[1].Arrival.X, 0, shops[1].Arrival.Y), destination.Position);

        host.StepSeconds(DeliveryRun.NoticeSeconds + 0.1f);
        Assert.False(host.Find("Delivered Notice").ActiveSelf);
        // The car still stands at the first shop, and waiting there must not count a second
        // delivery.
        Assert.Equal(1, run.Delivered);
        Assert.DoesNotContain(log.Lines, l => l.Level >= Tidemech.Platform.Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void WithoutAWorldThereIsNoDestination()
    {
        var (host, _) = SceneProbe.Open(SceneNames.FreeRoam, p => p.SetInt(PreferenceKeys.Levelskin, 0));
        host.StepSeconds(1);
        Assert.Null(host.Scene.FindObjectOfType<DeliveryRun>()!.Destination);
        Assert.False(host.Find("Destination Plate").ActiveSelf);
    }
}
