using System.Numerics;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// The controls help as a dialog, the same on the main menu and over a paused game: a dim layer
/// whose click closes it, a box with the title, the controls table (the rebindable keys as bound
/// each time it opens, the mouse, the gamepad) and a close button the back key presses. The box
/// leaves <c>extraTop</c> reference pixels under the title for a screen's own choices.
/// </summary>
public static class ControlsDialog
{
    private const float Width = 980f;
    private const float TableGap = 90f;
    private const float RowHeight = 30f;
    private const float CloseArea = 100f;

    public static (SceneObject Root, SceneObject Box) Build(SceneObject canvas, string name, float extraTop = 0f)
    {
        float tableTop = TableGap + extraTop;
        var size = new Vector2(Width, tableTop + 34 + ControlsHelp.RowCount * RowHeight + CloseArea);

        // Built by hand rather than with UiKit.Dialog: a click on the dim layer outside the box closes it,
        // so the layer's own close button must sit under the box.
        SceneObject root = UiKit.Panel(canvas, name, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, UiKit.Dim, 0f);
        root.GetBehaviour<Panel>()!.BlocksPointer = true;
        UiKit.Button(root, "Controls Outside", "", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, () => root.SetActive(false), Rgba.Clear);
        SceneObject box = UiKit.Panel(root, name + " Box", UiAnchor.Center, Vector2.Zero, size, UiKit.DialogBack);
        Panel boxPanel = box.GetBehaviour<Panel>()!;
        boxPanel.Border = UiKit.Accent;
        boxPanel.BlocksPointer = true;
        UiKit.Label(box, "Title", "CONTROLS", UiAnchor.Top, new Vector2(0, 14), new Vector2(size.X - 40, 56), 40, UiKit.Accent);
        Table(box, tableTop);
        UiKit.Button(box, "Controls Close", "CLOSE", UiAnchor.Bottom, new Vector2(0, -22), new Vector2(220, 60), () => root.SetActive(false), UiKit.Accent, 26).Shortcut = KeyNames.Back;
        root.SetActive(false);
        return (root, box);
    }

    private static void Table(SceneObject box, float y)
    {
        UiKit.Label(box, "Column Action", "ACTION", UiAnchor.TopLeft, new Vector2(40, y), new Vector2(300, 30), 22, UiKit.Accent, TextAlign.Left);
        UiKit.Label(box, "Column Keyboard", "KEYBOARD AND MOUSE", UiAnchor.TopLeft, new Vector2(350, y), new Vector2(340, 30), 22, UiKit.Accent, TextAlign.Left);
        UiKit.Label(box, "Column Gamepad", "GAMEPAD", UiAnchor.TopLeft, new Vector2(700, y), new Vector2(260, 30), 22, UiKit.Accent, TextAlign.Left);
        var rows = ControlsHelp.Rows(box.Scene.Host.GetService<IKeyLabels>());
        var keyboard = new Label[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            float ry = y + 34 + i * RowHeight;
            UiKit.Label(box, "Action " + (i + 1), row.Action, UiAnchor.TopLeft, new Vector2(40, ry), new Vector2(300, 28), 20, UiKit.Text, TextAlign.Left);
            keyboard[i] = UiKit.Label(box, "Keyboard " + (i + 1), row.Keyboard, UiAnchor.TopLeft, new Vector2(350, ry), new Vector2(340, 28), 20, UiKit.Text, TextAlign.Left);
            UiKit.Label(box, "Gamepad " + (i + 1), row.Gamepad, UiAnchor.TopLeft, new Vector2(700, ry), new Vector2(260, 28), 20, UiKit.Text, TextAlign.Left);
        }

        box.AddBehaviour<ControlsHelpKeys>().Keyboard = keyboard;
    }
}
