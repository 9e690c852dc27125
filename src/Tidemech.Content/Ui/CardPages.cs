using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// Cards in a grid that pages: as many columns and rows as the screen holds at the UI scale (at
/// most <see cref="Columns"/> × <see cref="Rows"/>), below the screen's title, the rest on further
/// pages that the arrow buttons beside the grid turn to. The grid is laid out again whenever the
/// scale changes, keeping the page with the first card that was showing.
/// </summary>
public sealed class CardPages : Behaviour
{
    private const float ArrowRoom = 90f;

    private float _laidOutAt = -1f;
    private int _first;

    /// <summary>The cards in order, each centre-anchored on the canvas.</summary>
    public IReadOnlyList<Button> Cards { get; set; } = Array.Empty<Button>();

    public Vector2 CardSize { get; set; }

    public Vector2 Gap { get; set; } = new(14, 14);

    public int Columns { get; set; } = 5;

    public int Rows { get; set; } = 3;

    /// <summary>Room above the grid for the title and the back button, at 100 %.</summary>
    public float TopRoom { get; set; } = 110f;

    /// <summary>Room below the grid, at 100 %.</summary>
    public float BottomRoom { get; set; } = 20f;

    public Button? Previous { get; set; }

    public Button? Next { get; set; }

    /// <summary>The page showing, from 0.</summary>
    public int Page => PerPage == 0 ? 0 : _first / PerPage;

    public int PageCount => PerPage == 0 ? 1 : (Cards.Count + PerPage - 1) / PerPage;

    /// <summary>How many cards a page holds at the scale last laid out.</summary>
    public int PerPage { get; private set; }

    /// <summary>Builds the two arrow buttons beside the grid on <paramref name="canvas"/>.</summary>
    public void AddArrows(SceneObject canvas)
    {
        Previous = UiKit.Button(canvas, "Previous Page", "<", UiAnchor.Left, new Vector2(16, 0), new Vector2(64, 120), () => Turn(-1), UiKit.Secondary, 40);
        Next = UiKit.Button(canvas, "Next Page", ">", UiAnchor.Right, new Vector2(-16, 0), new Vector2(64, 120), () => Turn(+1), UiKit.Secondary, 40);
        Lay();
    }

    /// <summary>Shows the next (+1) or previous (-1) page, if there is one.</summary>
    public void Turn(int direction)
    {
        int page = Math.Clamp(Page + direction, 0, PageCount - 1);
        _first = page * PerPage;
        Lay();
    }

    protected override void OnUpdate()
    {
        if (Host.Ui.Scale != _laidOutAt)
        {
            Lay();
        }
    }

    /// <summary>Places the cards of the page showing and hides the others.</summary>
    public void Lay()
    {
        float zoom = Host.Ui.Scale;
        _laidOutAt = zoom;
        // The screen in 100 % units, which the elements' layout multiplies by the scale.
        float width = UiSystem.ReferenceWidth / zoom;
        float height = UiSystem.ReferenceHeight / zoom;
        Vector2 step = CardSize + Gap;
        int rows = Math.Clamp((int)((height - TopRoom - BottomRoom + Gap.Y) / step.Y), 1, Rows);
        int columns = Math.Clamp((int)((width - 2 * Gap.X + Gap.X) / step.X), 1, Columns);
        if (columns * rows < Cards.Count)
        {
            columns = Math.Clamp((int)((width - 2 * ArrowRoom + Gap.X) / step.X), 1, Columns);
        }

        PerPage = columns * rows;
        _first = Math.Min(_first / PerPage * PerPage, (PageCount - 1) * PerPage);
        float centreY = (TopRoom + height - BottomRoom) / 2f - height / 2f;
        for (int i = 0; i < Cards.Count; i++)
        {
            int place = i - _first;
            bool shown = place >= 0 && place < PerPage;
            Cards[i].Object.SetActive(shown);
            if (shown)
            {
                int column = place % columns;
                int row = place / columns;
                int inRow = Math.Min(columns, Math.Min(PerPage, Cards.Count - _first) - row * columns);
                int rowsShown = (Math.Min(PerPage, Cards.Count - _first) + columns - 1) / columns;
                Cards[i].Offset = new Vector2((column - (inRow - 1) / 2f) * step.X, centreY + (row - (rowsShown - 1) / 2f) * step.Y);
            }
        }

        Previous?.Object.SetActive(PageCount > 1);
        Next?.Object.SetActive(PageCount > 1);
        if (Previous != null && Next != null)
        {
            Previous.Interactable = Page > 0;
            Next.Interactable = Page < PageCount - 1;
        }
    }
}
