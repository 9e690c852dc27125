/*
 * Lays out the opening screen: the ads set-up runs first, then come the backdrop, a dimming panel,
 * the title and a subtitle. The SplashHandler behaviour is added last and gets no references, so
 * the timing and the scene change do not depend on the objects built here.
 */
using System.Numerics;
using Tidemech.Game.Menus;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;
using Tidemech.Content.Templates;
using Tidemech.Content.Ui;

namespace Tidemech.Content.Scenes;

/// <summary>Build index 0: the timed splash with the game's title; it hands over to build index 1 after 2 s.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        AdsSetup.Build(scene);
        MenuBackdrop.Build(scene);
        SceneObject canvas = UiKit.Canvas(scene, "Splash Canvas", 0);
        UiKit.Panel(canvas, "Shade", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, UiKit.Dim, 0f);
        UiKit.Label(canvas, "Title", "TIDEMECH", UiAnchor.Center, new Vector2(0, -110), new Vector2(1000, 150), 140, UiKit.Accent);
        UiKit.Label(canvas, "Subtitle", "Steel on land. Fins in the sea.", UiAnchor.Center, new Vector2(0, -10), new Vector2(1000, 50), 36, UiKit.MutedText);
        scene.CreateObject("SplashHandler").AddBehaviour<SplashHandler>();
    }
}
