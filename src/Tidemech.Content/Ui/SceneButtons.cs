using System.Numerics;
using Tidemech.Game.Menus;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>Buttons that load a scene by build index through a <see cref="SceneChange"/> on the button itself.</summary>
public static class SceneButtons
{
    public static Button ChangeScene(SceneObject parent, string name, string caption, UiAnchor anchor, Vector2 offset, Vector2 size, int buildIndex, Rgba? color = null, float fontSize = 26)
    {
        SceneChange? change = null;
        Button button = UiKit.Button(parent, name, caption, anchor, offset, size, () => change!.ChangeScene(buildIndex), color, fontSize);
        change = button.Object.AddBehaviour<SceneChange>();
        return button;
    }
}
