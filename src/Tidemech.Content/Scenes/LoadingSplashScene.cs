/*
 * Lays out the loading screen in one pass: shared backdrop, dimming panel, title, caption and a
 * bar that starts empty. Nothing here fills the bar or changes scene.
 */
using System.Numerics;
using Tidemech.Game.Menus;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;
using Tidemech.Content.Ui;

namespace Tidemech.Content.Scenes;

/// <summary>Build index 1: the loading-bar splash; the bar fills over 34 frames and the main menu follows.</summary>
public static class LoadingSplashScene
{
    public static void Build(Scene scene)
    {
        MenuBackdrop.Build(scene);
        SceneObject canvas = UiKit.Canvas(scene, "Loading Splash Canvas", 0);
        UiKit.Panel(canvas, "Shade", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, UiKit.Dim, 0f);
        UiKit.Label(canvas, "Title", "TIDEMECH", UiAnchor.Center, new Vector2(0, -90), new Vector2(1000, 130), 110, UiKit.Accent);
        UiKit.Label(canvas, "Loading Text", "LOADING", UiAnchor.Bottom, new Vector2(0, -170), new Vector2(600, 40), 30, UiKit.MutedText);
        FillImage bar = UiKit.Bar(canvas, "Loading Bar", UiAnchor.Bottom, new Vector2(0, -120), new Vector2(640, 28), UiKit.Accent, 0f);
        // Created last because the behaviour needs the finished bar; its bar field is the one link
        // between the layout and the code that runs afterwards.
        scene.CreateObject("Splash").AddBehaviour<splash>().bar = bar;
    }
}
