using System.Numerics;
using Tidemech.Game.Menus;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// The main menu's bottom row: RATE US, WEBSITE and FEEDBACK show only when the menu has their
/// address, and the buttons that show stand centred side by side, so a build without addresses
/// offers no button that opens nothing.
/// </summary>
public sealed class OutgoingLinks : Behaviour
{
    private MenuAddresses? _shown;

    public MainMenus? Menu { get; set; }

    /// <summary>The row's buttons in order, each with the address it needs (null: always shown).</summary>
    public (Button Button, Func<MenuAddresses, string>? Address)[] Row { get; set; } = Array.Empty<(Button, Func<MenuAddresses, string>?)>();

    public float Width { get; set; } = 160f;

    public float Gap { get; set; } = 12f;

    public float Y { get; set; } = -76f;

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        if (!ReferenceEquals(Menu?.Addresses, _shown))
        {
            Apply();
        }
    }

    /// <summary>Shows the buttons whose address the menu has and lays the row out; also when the screen is built, so the first frame is right.</summary>
    internal void Apply()
    {
        MenuAddresses addresses = Menu?.Addresses ?? MenuAddresses.Default;
        _shown = Menu?.Addresses;
        int shown = Row.Count(r => r.Address == null || r.Address(addresses).Length > 0);
        int place = 0;
        foreach (var (button, address) in Row)
        {
            bool show = address == null || address(addresses).Length > 0;
            button.Object.SetActive(show);
            if (show)
            {
                button.Offset = new Vector2((place - (shown - 1) / 2f) * (Width + Gap), Y);
                place++;
            }
        }
    }
}
