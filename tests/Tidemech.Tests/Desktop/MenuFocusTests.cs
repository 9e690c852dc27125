/*
 * Checks keyboard focus on menus by building a small scene, driving one MenuFocus through Move,
 * Next, Press and Validate, and comparing its Current button with the expected one. The focus
 * lives in the MenuFocus object, so each test creates its own and the order of calls within a test
 * matters. With nothing focused, the first call only picks a button; later calls move from it or
 * press it. Buttons that are hidden or lie under a blocking panel must not hold or receive the
 * focus.
 */
using System.Numerics;
using Tidemech.Desktop.Input;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Desktop;

public class MenuFocusTests
{
    // A 2×2 grid of buttons, and a dialog (drawn later, blocking) that can cover the left column.
    private static (Host Host, Dictionary<string, Button> Buttons, SceneObject Dialog) Menu()
    {
        var buttons = new Dictionary<string, Button>();
        // Filled in by the scene callback, which has to run before WithScene returns for the tuple
        // below to hold a real object.
        SceneObject dialog = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddBehaviour<Canvas>();
            foreach (var (name, x, y) in new[] { ("TL", 400f, 200f), ("TR", 800f, 200f), ("BL", 400f, 500f), ("BR", 800f, 500f) })
            {
                SceneObject o = scene.CreateObject(name, canvas);
                Button b = o.AddBehaviour<Button>();
                b.Anchor = UiAnchor.TopLeft;
                b.Offset = new Vector2(x, y);
                b.Size = new Vector2(200, 80);
                b.Bind(() => { }, name);
                buttons[name] = b;
            }

            dialog = scene.CreateObject("Dialog", canvas);
            Panel p = dialog.AddBehaviour<Panel>();
            p.Anchor = UiAnchor.TopLeft;
            // At 700 wide the panel covers the left buttons, which span x 400 to 600, and stops
            // short of the right ones, which begin at 800.
            p.Size = new Vector2(700, 720);
            p.BlocksPointer = true;
            dialog.SetActive(false);
        });
        return (host, buttons, dialog);
    }

    [Fact]
    public void TheFirstMoveFocusesTheTopLeftButtonThenMovesToTheNearestInDirection()
    {
        var (host, b, _) = Menu();
        var focus = new MenuFocus();
        // The direction is ignored while nothing is focused: a move to the right gives TL here,
        // and only the second one reaches TR.
        Assert.Same(b["TL"], focus.Move(host, new Vector2(1, 0)));
        Assert.Same(b["TR"], focus.Move(host, new Vector2(1, 0)));
        Assert.Same(b["BR"], focus.Move(host, new Vector2(0, 1)));
        Assert.Same(b["BL"], focus.Move(host, new Vector2(-1, 0)));

        // Nothing further left: the focus stays.
        Assert.Same(b["BL"], focus.Move(host, new Vector2(-1, 0)));
    }

    [Fact]
    public void TabWalksInReadingOrderAndWraps()
    {
        var (host, b, _) = Menu();
        var focus = new MenuFocus();
        // Five steps over four buttons, so the last one shows the wrap back to TL.
        string[] order = Enumerable.Range(0, 5).Select(_ => focus.Next(host)!.BindingName).ToArray();
        Assert.Equal(new[] { "TL", "TR", "BL", "BR", "TL" }, order);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_focus_takes_the_largest_button_whatever_its_place(bool byTab)
    {
        var (host, b, _) = Menu();
        // 300x100 beats the 200x80 of the others, so size outweighs reading order for the first
        // focus.
        b["BR"].Size = new Vector2(300, 100);
        var focus = new MenuFocus();
        Assert.Same(b["BR"], byTab ? focus.Next(host) : focus.Move(host, new Vector2(0, 1)));
        // Only the first focus looks at size; from BR, the last in reading order, Tab wraps to TL.
        Assert.Same(b["TL"], focus.Next(host));
    }

    [Fact]
    public void On_the_main_menu_the_first_enter_focuses_play()
    {
        var (host, _) = SceneProbe.Open(Tidemech.Game.State.SceneNames.MainMenu);
        var focus = new MenuFocus();
        Assert.False(focus.Press(host));
        Assert.Equal("Play", focus.Current!.Object.Name);
    }

    [Fact]
    public void PressingGoesThroughTheClickPathAndFirstOnlyFocuses()
    {
        var (host, b, _) = Menu();
        var focus = new MenuFocus();
        // False means nothing was clicked: this press only placed the focus, and the next one
        // raises PressCount.
        Assert.False(focus.Press(host));
        Assert.Same(b["TL"], focus.Current);
        Assert.True(focus.Press(host));
        Assert.Equal(1, b["TL"].PressCount);
    }

    [Fact]
    public void ButtonsUnderADialogCannotBeFocusedAndAHiddenFocusIsDropped()
    {
        var (host, b, dialog) = Menu();
        var focus = new MenuFocus();
        focus.Move(host, new Vector2(0, 1));
        Assert.Same(b["TL"], focus.Current);

        dialog.SetActive(true);
        // The focused TL is now covered, so the move starts afresh and lands on TR, the first
        // button still reachable, and not on BL below.
        Assert.Same(b["TR"], focus.Move(host, new Vector2(0, 1)));
        // BL is the button diagonally down and left of TR, but it is covered, so the move settles
        // for BR.
        Assert.Same(b["BR"], focus.Move(host, new Vector2(-1, 1)));

        b["BR"].Object.SetActive(false);
        // Hiding a button does not go through MenuFocus, so Validate is the call that notices and
        // drops it. The press after it then finds no focus and clicks nothing.
        focus.Validate(host);
        Assert.Null(focus.Current);
        Assert.False(focus.Press(host));
        Assert.Equal(0, b["TL"].PressCount);
    }

    [Fact]
    public void A_focus_a_dialog_comes_over_is_dropped_so_its_ring_does_not_show_through()
    {
        var (host, b, dialog) = Menu();
        var focus = new MenuFocus();
        focus.Move(host, new Vector2(0, 1));
        Assert.Same(b["TL"], focus.Current);
        dialog.SetActive(true);
        focus.Validate(host);
        Assert.Null(focus.Current);
    }
}
