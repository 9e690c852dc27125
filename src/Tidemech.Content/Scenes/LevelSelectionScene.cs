using System.Globalization;
using System.Numerics;
using Tidemech.Game.Menus;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;
using Tidemech.Content.Levels;
using Tidemech.Content.Sounds;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Content.Ui;

namespace Tidemech.Content.Scenes;

/// <summary>
/// "LevelSelection": fifteen level cards named "1".."15" in a 5×3 grid (each a button showing the
/// level's number, name and goal from its level file, and its record with a completed mark and
/// a "WATCH BEST RUN" button once it has one, see <see cref="LevelCard"/>), each with a lock overlay that says which level opens it (overlay i
/// covers level i + 1; level 1's, which the rule keeps up until a level is finished although
/// level 1 always starts, draws nothing and takes no press), the back button,
/// the level-locked panel that a locked level's overlay opens, the exit dialog shown while escape
/// is held, the loading panel and the screen music. The back key closes either dialog; the key it
/// took stays hidden from the screen until released, so the exit dialog does not come straight back.
/// </summary>
public static class LevelSelectionScene
{
    public const int LevelCount = 15;
    private const int Columns = 5;

    private static readonly Vector2 CardSize = new(226, 150);
    private static readonly Vector2 CardStep = new(240, 164);
    private static readonly Rgba CardFace = new(0.11f, 0.15f, 0.23f, 0.96f);
    private static readonly Rgba LockShade = new(0.03f, 0.04f, 0.07f, 0.62f);
    private static readonly Rgba LockMetal = new(0.8f, 0.82f, 0.86f);

    public static void Build(Scene scene)
    {
        MenuBackdrop.Build(scene);

        SceneObject screen = scene.CreateObject("LevelSelection");
        LevelSelection selection = screen.AddBehaviour<LevelSelection>();
        SceneMusic.AddTo(screen, SceneMusic.Menu);

        SceneObject loading = UiKit.LoadingPanel(scene);
        SceneObject canvas = UiKit.Canvas(scene, "LevelSelection Canvas", 0);
        UiKit.Title(canvas, "SELECT LEVEL");
        UiKit.Button(canvas, "Back", "BACK", UiAnchor.TopLeft, new Vector2(30, 30), new Vector2(150, 60), selection, nameof(LevelSelection.backBtn), UiKit.Secondary, 26);

        var buttons = new List<GetButtonName>();
        var overlays = new SceneObject[LevelCount];
        IReadOnlyList<LevelDefinition> levels = LevelLibrary.Shared.All();
        for (int i = 0; i < LevelCount; i++)
        {
            int column = i % Columns;
            int row = i / Columns;
            var offset = new Vector2((column - (Columns - 1) / 2f) * CardStep.X, (row - 1) * CardStep.Y + 44);
            GetButtonName levelButton = Card(canvas, levels[i], i + 1, offset);
            levelButton.Loading = loading;
            buttons.Add(levelButton);
            overlays[i] = i == 0 ? scene.CreateObject("Lock", levelButton.Object) : LockOverlay(levelButton.Object, i + 1);
        }

        selection.Unlock = overlays;

        // At a large UI scale fewer cards fit a screen; the rest are a page away.
        CardPages pages = canvas.AddBehaviour<CardPages>();
        pages.Cards = buttons.Select(b => b.Object.GetBehaviour<Button>()!).ToList();
        pages.CardSize = CardSize;
        pages.Gap = CardStep - CardSize;
        pages.Columns = Columns;
        pages.AddArrows(canvas);

        // Built after the overlays, so it is drawn over them and shields them while it shows.
        (SceneObject lockRoot, SceneObject lockBox) = UiKit.Dialog(canvas, "LevelLockOk", "LOCKED", new Vector2(560, 300));
        Label lockMessage = UiKit.Label(lockBox, "Message", "Finish the previous level first.", UiAnchor.Center, new Vector2(0, -10), new Vector2(500, 50), 28);
        UiKit.Button(lockBox, "Ok", "OK", UiAnchor.Bottom, new Vector2(0, -28), new Vector2(200, 64), selection, nameof(LevelSelection.LevelLockOk)).Shortcut = KeyNames.Back;
        lockRoot.SetActive(false);
        selection.levellockok = lockRoot;
        foreach (GetButtonName b in buttons)
        {
            b.levellock = lockRoot;
        }

        foreach (LockedLevelNotice notice in overlays.Select(o => o.GetBehaviour<LockedLevelNotice>()).OfType<LockedLevelNotice>())
        {
            notice.Panel = lockRoot;
            notice.Message = lockMessage;
        }

        (SceneObject exitRoot, SceneObject exitBox) = UiKit.Dialog(canvas, "Exit", "EXIT", new Vector2(600, 320));
        UiKit.Label(exitBox, "Question", "Quit Tidemech?", UiAnchor.Center, new Vector2(0, -20), new Vector2(520, 50), 34);
        UiKit.Button(exitBox, "Exit Yes", "YES", UiAnchor.Bottom, new Vector2(-130, -30), new Vector2(200, 70), selection, nameof(LevelSelection.exitYes), UiKit.Danger);
        UiKit.Button(exitBox, "Exit No", "NO", UiAnchor.Bottom, new Vector2(130, -30), new Vector2(200, 70), selection, nameof(LevelSelection.exitNo), UiKit.Positive).Shortcut = KeyNames.Back;
        exitRoot.SetActive(false);
        selection.exit = exitRoot;
    }

    // The card is the level's button (its object named by the level number, as the button's rule
    // reads it), its texts laid over it: the number, the name, the goal, and the record line.
    private static GetButtonName Card(SceneObject canvas, LevelDefinition level, int number, Vector2 offset)
    {
        string name = number.ToString(CultureInfo.InvariantCulture);
        SceneObject card = canvas.Scene.CreateObject(name, canvas);
        GetButtonName levelButton = card.AddBehaviour<GetButtonName>();
        Button button = card.AddBehaviour<Button>();
        button.Anchor = UiAnchor.Center;
        button.Offset = offset;
        button.Size = CardSize;
        button.Color = CardFace;
        button.Bind(levelButton, nameof(GetButtonName.GetName));
        UiKit.Label(card, "Number", name, UiAnchor.TopLeft, new Vector2(12, 4), new Vector2(80, 46), 40, UiKit.Accent, TextAlign.Left);
        UiKit.Label(card, "Name", level.Name ?? "Level " + name, UiAnchor.TopLeft, new Vector2(12, 48), new Vector2(202, 28), 20, UiKit.Text, TextAlign.Left);
        UiKit.Label(card, "Goal", ObjectiveText.Of(level), UiAnchor.TopLeft, new Vector2(12, 76), new Vector2(202, 40), 16, UiKit.MutedText, TextAlign.Left).Shadow = false;
        LevelCard info = card.AddBehaviour<LevelCard>();
        info.Level = number;
        info.RecordLine = UiKit.Label(card, "Record", "", UiAnchor.Bottom, new Vector2(0, -6), new Vector2(202, 28), 16, UiKit.Positive, TextAlign.Left);
        info.CompletedMark = UiKit.Label(card, "Completed", "\u2713", UiAnchor.TopLeft, new Vector2(58, 6), new Vector2(36, 40), 34, UiKit.Positive).Object;
        info.AssistMark = UiKit.Label(card, "Assist", "assist on", UiAnchor.TopRight, new Vector2(-10, 48), new Vector2(110, 22), 14, UiKit.Accent, TextAlign.Right).Object;
        info.WatchButton = UiKit.Button(card, "Watch", LevelCard.WatchCaption, UiAnchor.TopRight, new Vector2(-8, 8), new Vector2(124, 38), info, nameof(LevelCard.WatchBestRun), UiKit.Secondary, 13).Object;
        info.CompletedMark.SetActive(false);
        info.AssistMark.SetActive(false);
        info.WatchButton.SetActive(false);
        return levelButton;
    }

    // A dark shade over the card with a padlock drawn from two panels and the level that opens it;
    // its press opens the level-locked panel instead of reaching the level button under it.
    private static SceneObject LockOverlay(SceneObject button, int level)
    {
        SceneObject overlay = UiKit.Panel(button, "Lock", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, LockShade);
        LockedLevelNotice notice = overlay.AddBehaviour<LockedLevelNotice>();
        notice.Text = string.Format(CultureInfo.InvariantCulture, "Finish level {0} to open level {1}.", level - 1, level);
        Button press = overlay.AddBehaviour<Button>();
        press.Anchor = UiAnchor.Stretch;
        press.Color = Rgba.Clear;
        press.Bind(notice, nameof(LockedLevelNotice.Show));
        // The padlock sits in the corner so the level number stays readable under the shade.
        SceneObject shackle = UiKit.Panel(overlay, "Shackle", UiAnchor.TopRight, new Vector2(-17, 8), new Vector2(20, 22), Rgba.Clear, 0.5f);
        shackle.GetBehaviour<Panel>()!.Border = LockMetal;
        UiKit.Panel(overlay, "Body", UiAnchor.TopRight, new Vector2(-12, 22), new Vector2(30, 24), LockMetal, 0.2f);
        string opens = string.Format(CultureInfo.InvariantCulture, "Finish level {0} to open", level - 1);
        UiKit.Label(overlay, "Opens", opens, UiAnchor.Bottom, new Vector2(0, -6), new Vector2(202, 28), 16, LockMetal, TextAlign.Left);
        return overlay;
    }
}
