using System.Numerics;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// The controls help as a dialog, the same on the main menu and over a paused game: a dim layer
/// whose click closes it, a box with the title, the controls table (every action with its bindings
/// for keyboard and mouse and for the gamepad, as bound each time it opens) and a close button the
/// back key presses. The box leaves <c>sideWidth</c> reference pixels right of the table for a
/// screen's own part, centred <see cref="SideOffset"/> right of the box's centre. The box shrinks
/// with its table to fit the screen at a large UI scale.
/// </summary>
public static class ControlsDialog
{
    private const float TableWidth = 900f;
    private const float TableTop = 82f;
    private const float RowHeight = 29f;
    private const float CloseArea = 96f;

    public static (SceneObject Root, SceneObject Box) Build(SceneObject canvas, string name, float sideWidth = 0f)
    {
        var size = new Vector2(TableWidth + sideWidth, TableTop + 34 + ControlsHelp.RowCount * RowHeight + CloseArea);

        // Built by hand rather than with UiKit.Dialog: a click on the dim layer outside the box closes it,
        // so the layer's own close button must sit under the box.
        SceneObject root = UiKit.Panel(canvas, name, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, UiKit.Dim, 0f);
        root.GetBehaviour<Panel>()!.BlocksPointer = true;
        UiKit.Button(root, "Controls Outside", "", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, () => root.SetActive(false), Rgba.Clear);
        SceneObject box = UiKit.Panel(root, name + " Box", UiAnchor.Center, Vector2.Zero, size, UiKit.DialogBack);
        Panel boxPanel = box.GetBehaviour<Panel>()!;
        boxPanel.Border = UiKit.Accent;
        boxPanel.BlocksPointer = true;
        boxPanel.ShrinkToFit = true;
        UiKit.Label(box, "Title", "CONTROLS", UiAnchor.Top, new Vector2(-sideWidth / 2f, 14), new Vector2(TableWidth - 40, 56), 40, UiKit.Accent);
        Table(box, TableTop);
        UiKit.Button(box, "Controls Close", "CLOSE", UiAnchor.Bottom, new Vector2(-sideWidth / 2f, -22), new Vector2(220, 60), () => root.SetActive(false), UiKit.Accent, 26).Shortcut = KeyNames.Back;
        root.SetActive(false);
        return (root, box);
    }

    /// <summary>How far right of the box's centre a screen's own part right of the table centres, whatever its width.</summary>
    public const float SideOffset = TableWidth / 2f;

    private static void Table(SceneObject box, float y)
    {
        UiKit.Label(box, "Column Action", "ACTION", UiAnchor.TopLeft, new Vector2(36, y), new Vector2(330, 30), 22, UiKit.Accent, TextAlign.Left);
        UiKit.Label(box, "Column Keyboard", "KEYBOARD AND MOUSE", UiAnchor.TopLeft, new Vector2(376, y), new Vector2(310, 30), 22, UiKit.Accent, TextAlign.Left);
        UiKit.Label(box, "Column Gamepad", "GAMEPAD", UiAnchor.TopLeft, new Vector2(696, y), new Vector2(190, 30), 22, UiKit.Accent, TextAlign.Left);
        Host host = box.Scene.Host;
        var rows = ControlsHelp.Rows(host.GetService<IKeyLabels>(), host.GetService<IControlOptions>());
        var actions = new Label[rows.Length];
        var keyboard = new Label[rows.Length];
        var gamepad = new Label[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            float ry = y + 34 + i * RowHeight;
            actions[i] = UiKit.Label(box, "Action " + (i + 1), row.Action, UiAnchor.TopLeft, new Vector2(36, ry), new Vector2(330, 28), 20, UiKit.Text, TextAlign.Left);
            keyboard[i] = UiKit.Label(box, "Keyboard " + (i + 1), row.Keyboard, UiAnchor.TopLeft, new Vector2(376, ry), new Vector2(310, 28), 20, UiKit.Text, TextAlign.Left);
            gamepad[i] = UiKit.Label(box, "Gamepad " + (i + 1), row.Gamepad, UiAnchor.TopLeft, new Vector2(696, ry), new Vector2(190, 28), 20, UiKit.Text, TextAlign.Left);
        }

        ControlsHelpKeys refresh = box.AddBehaviour<ControlsHelpKeys>();
        refresh.Actions = actions;
        refresh.Keyboard = keyboard;
        refresh.Gamepad = gamepad;
    }
}
