/*
 * Checks the boxes, zoom and hit tests of UI elements at several values of Host.Ui.Scale. Fixture
 * supplies a host with an empty canvas, Add hangs elements on it, and the tests then read Box or
 * Zoom. The expected numbers rest on a screen of 1280 by 720. Changes to scale or element settings
 * are expected to show in the next read, without a frame being run in between.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Platform.UI;

/// <summary>Elements laid out at the UI scale: grown from their anchors, shrunk to fit where asked, screen points kept.</summary>
public class UiZoomTests
{
    /// <summary>
    /// The canvas is captured inside the scene callback, which must have run by the time WithScene
    /// returns.
    /// </summary>
    private static (Host Host, SceneObject Canvas) Fixture()
    {
        SceneObject? canvas = null;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            canvas = scene.CreateObject("Canvas");
            canvas.AddBehaviour<Canvas>();
        });
        return (host, canvas!);
    }

    private static T Add<T>(SceneObject parent, UiAnchor anchor, Vector2 offset, Vector2 size)
        where T : UiElement, new()
    {
        SceneObject obj = parent.Scene.CreateObject(typeof(T).Name, parent);
        T e = obj.AddBehaviour<T>();
        e.Anchor = anchor;
        e.Offset = offset;
        e.Size = size;
        return e;
    }

    [Theory]
    [InlineData(UiAnchor.TopLeft, 1f, 20f, 10f, 100f, 40f)]
    [InlineData(UiAnchor.TopLeft, 2f, 40f, 20f, 200f, 80f)]
    [InlineData(UiAnchor.BottomRight, 2f, 1280f - 40f - 200f, 720f - 20f - 80f, 200f, 80f)]
    [InlineData(UiAnchor.Center, 1.5f, 640f - 75f + 30f, 360f - 30f + 15f, 150f, 60f)]
    [InlineData(UiAnchor.Center, 0.75f, 640f - 37.5f + 15f, 360f - 15f + 7.5f, 75f, 30f)]
    public void AnElementGrowsOutOfItsAnchorByTheScale(UiAnchor anchor, float scale, float x, float y, float w, float h)
    {
        var (host, canvas) = Fixture();
        host.Ui.Scale = scale;
        // Offsets from the bottom right are negative to point into the screen. At scale 2, x is
        // 1280 - 2*20 - 2*100 = 1040 and y is 720 - 2*10 - 2*40 = 620.
        Vector2 offset = anchor == UiAnchor.BottomRight ? new Vector2(-20, -10) : new Vector2(20, 10);
        Label label = Add<Label>(canvas, anchor, offset, new Vector2(100, 40));

        Assert.Equal(new UiBox(x, y, w, h), label.Box);
        Assert.Equal(scale, label.Zoom);
    }

    [Fact]
    public void ChildrenFollowTheirParentsZoomAndStretchMarginsGrowWithIt()
    {
        var (host, canvas) = Fixture();
        host.Ui.Scale = 2f;
        Panel panel = Add<Panel>(canvas, UiAnchor.TopLeft, new Vector2(10, 10), new Vector2(200, 100));
        Label inside = Add<Label>(panel.Object, UiAnchor.Stretch, new Vector2(5, 5), Vector2.Zero);

        Assert.Equal(new UiBox(20, 20, 400, 200), panel.Box);
        // For Stretch the offset is a margin on both sides. At scale 2 it is 10, so the label
        // starts at 20 + 10 = 30 and measures 400 - 20 = 380 by 200 - 20 = 180.
        Assert.Equal(new UiBox(30, 30, 380, 180), inside.Box);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 720f / 500f)]
    public void ABoxThatWouldNotFitShrinksWithEverythingInItAndStaysOnTheScreen(float scale, float zoom)
    {
        var (host, canvas) = Fixture();
        host.Ui.Scale = scale;
        // At scale 2 the dialog would be 1600 by 1000. Height is the tighter limit, so the zoom
        // becomes 720/500 = 1.44 and the width 1152. At scale 1 it fits and keeps zoom 1.
        Panel dialog = Add<Panel>(canvas, UiAnchor.Center, new Vector2(0, 60), new Vector2(800, 500));
        dialog.ShrinkToFit = true;
        Label title = Add<Label>(dialog.Object, UiAnchor.Top, new Vector2(0, 10), new Vector2(400, 50));

        Assert.Equal(zoom, dialog.Zoom, 4);
        Assert.Equal(zoom, title.Zoom, 4);
        UiBox box = dialog.Box;
        // At zoom 1.44 the dialog fills the full height, so its offset of 60 has to give way to
        // keep it on screen. The extra 0.01 allows for float rounding.
        Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= 1280.01f && box.Y + box.Height <= 720.01f, $"{box}");
        Assert.Equal(500f * zoom, box.Height, 3);
        Assert.Equal(box.Y + 10f * zoom, title.Box.Y, 3);
    }

    [Fact]
    public void AScreenPointOffsetIsKeptAsGivenWhileTheSizeGrows()
    {
        var (host, canvas) = Fixture();
        host.Ui.Scale = 2f;
        Polygon mark = Add<Polygon>(canvas, UiAnchor.Center, new Vector2(300, -100), new Vector2(20, 20));
        mark.OffsetIsScreenPoint = true;

        // The offset stays unscaled, 640 + 300 = 940 and 360 - 100 = 260, while the width doubles
        // from 20 to 40.
        Assert.Equal(new Vector2(940, 260), mark.Box.Center);
        Assert.Equal(40f, mark.Box.Width);
    }

    /// <summary>
    /// Values are limited to 0.75 through 2. NaN needs its own case, since it passes through an
    /// ordinary clamp, and becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.75f)]
    [InlineData(3f, 2f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(1.25f, 1.25f)]
    public void TheScaleStaysWithinItsRange(float asked, float kept)
    {
        var (host, _) = Fixture();
        host.Ui.Scale = asked;
        Assert.Equal(kept, host.Ui.Scale);
    }

    [Fact]
    public void HitTestsFollowTheScaleAtOnce()
    {
        var (host, canvas) = Fixture();
        Button button = Add<Button>(canvas, UiAnchor.TopLeft, new Vector2(0, 0), new Vector2(100, 50));
        button.Bind(() => { });
        // The point lies outside the button's 100 by 50 box, but inside the 200 by 100 box it has
        // at scale 2.
        var point = new Vector2(150, 75);
        Assert.Null(host.Ui.HitTest(point));

        host.Ui.Scale = 2f;
        Assert.Same(button, host.Ui.HitTest(point));
    }
}
