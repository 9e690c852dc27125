using System.Numerics;
using Tidemech.Content.Templates;
using Tidemech.Content.Ui;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Worlds;

/// <summary>
/// Free roam's one goal: drive to the "Drug shop" that is the destination. The destination is
/// marked as an objective (the HUD's mark and pointer) with a glowing pad on the road in front of
/// the shop, and its distance shows in the corner; driving onto the pad shows "Delivered" for a
/// moment and makes the next of the world's shops the destination, round and round. It waits for
/// the world to be placed (its shops come with it) and keeps nothing once the scene ends.
/// </summary>
public sealed class DeliveryRun : Behaviour
{
    /// <summary>Within this many metres of the pad's centre (across the ground) a delivery arrives.</summary>
    public const float ArrivalRadius = 9f;

    /// <summary>How long "Delivered" shows, in seconds of game time.</summary>
    public const float NoticeSeconds = 2.5f;

    private IReadOnlyList<ShopSite> _shops = Array.Empty<ShopSite>();
    private SceneObject? _destination;
    private SceneObject? _player;
    private float _noticeLeft;
    private int _shownMetres = -1;

    /// <summary>The plate in the corner with the shop's name and the distance to it; hidden until there is a destination.</summary>
    public SceneObject Plate { get; set; } = null!;

    public Label Distance { get; set; } = null!;

    public SceneObject Notice { get; set; } = null!;

    /// <summary>Which of the world's shops is the destination now.</summary>
    public int Current { get; private set; } = -1;

    /// <summary>Deliveries made since the scene started (kept nowhere else).</summary>
    public int Delivered { get; private set; }

    /// <summary>The pad in front of the destination shop, marked as the objective; null until the world is placed.</summary>
    public SceneObject? Destination => _destination;

    /// <summary>Adds the run to <paramref name="canvas"/> with its plate and notice.</summary>
    public static DeliveryRun AddTo(SceneObject canvas)
    {
        DeliveryRun run = canvas.AddBehaviour<DeliveryRun>();
        run.Plate = UiKit.Panel(canvas, "Destination Plate", UiAnchor.TopRight, new Vector2(-20, 30), new Vector2(230, 84), UiKit.DialogBack.WithAlpha(0.75f), 0.2f);
        UiKit.Label(run.Plate, "Shop", "Drug shop", UiAnchor.Top, new Vector2(0, 8), new Vector2(210, 28), 24, UiKit.Accent);
        run.Distance = UiKit.Label(run.Plate, "Distance", "", UiAnchor.Bottom, new Vector2(0, -8), new Vector2(210, 40), 34, UiKit.Text);
        run.Plate.SetActive(false);
        run.Notice = UiKit.Panel(canvas, "Delivered Notice", UiAnchor.Center, new Vector2(0, -120), new Vector2(420, 96), UiKit.DialogBack, 0.2f);
        run.Notice.GetBehaviour<Panel>()!.Border = UiKit.Positive;
        UiKit.Label(run.Notice, "Text", "Delivered", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 52, UiKit.Positive);
        run.Notice.SetActive(false);
        return run;
    }

    protected override void OnUpdate()
    {
        if (_destination == null && !FindShops())
        {
            return;
        }

        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Time.DeltaTime;
            if (_noticeLeft <= 0f)
            {
                Notice.SetActive(false);
            }
        }

        if (_player == null || _player.IsDestroyed)
        {
            _player = Scene.FindWithTag(Tags.Player);
            if (_player == null)
            {
                return;
            }
        }

        Vector3 to = _destination!.Position - _player.Position;
        float metres = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        if (metres <= ArrivalRadius)
        {
            Arrive();
            to = _destination.Position - _player.Position;
            metres = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        }

        int whole = (int)MathF.Round(metres);
        if (whole != _shownMetres)
        {
            _shownMetres = whole;
            Distance.Text = ObjectiveLayer.MetresText(metres);
        }
    }

    private bool FindShops()
    {
        GeneratedWorld? world = Scene.FindObjectOfType<GeneratedWorld>();
        if (world == null || world.Layout.Shops.Count == 0)
        {
            return false;
        }

        _shops = world.Layout.Shops;
        _destination = Scene.CreateObject("Destination");
        ModelKit.Glow(_destination, "Pad", MeshShape.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(2f * ArrivalRadius * 0.8f, 0.04f, 2f * ArrivalRadius * 0.8f), new Rgba(0.3f, 1f, 0.5f, 0.35f))
            .GetBehaviour<MeshRenderer>()!.Transparent = true;
        ModelKit.Glow(_destination, "Beam", MeshShape.Cylinder, new Vector3(0, 6f, 0), new Vector3(1.4f, 12f, 1.4f), new Rgba(0.4f, 1f, 0.55f, 0.3f))
            .GetBehaviour<MeshRenderer>()!.Transparent = true;
        ObjectiveMarker.Mark(_destination, ObjectiveKind.Destination).Height = 6f;
        Plate.SetActive(true);
        GoTo(0);
        return true;
    }

    private void Arrive()
    {
        Delivered++;
        Notice.SetActive(true);
        _noticeLeft = NoticeSeconds;
        GoTo((Current + 1) % _shops.Count);
    }

    private void GoTo(int shop)
    {
        Current = shop;
        Vector2 at = _shops[shop].Arrival;
        _destination!.Position = new Vector3(at.X, 0f, at.Y);
    }
}
