using System.Globalization;
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>
/// Lays its node's children out in a grid, a page at a time, in child order; the previous and next
/// buttons turn the pages and the page text says where the player is. Children added later are laid
/// out on the next frame.
/// </summary>
public sealed class PagedGrid : Component
{
    public int Columns { get; init; } = 3;
    public int Rows { get; init; } = 6;

    /// <summary>The distance between the centres of neighbouring cells.</summary>
    public Vector2 Pitch { get; init; } = new(320, 80);

    public Button? Previous { get; init; }
    public Button? Next { get; init; }
    public Text? PageText { get; init; }

    private int _laidOut = -1;

    public int Page { get; private set; }

    public int PageCount => Math.Max(1, (Node.Children.Count + PerPage - 1) / PerPage);

    private int PerPage => Math.Max(1, Columns * Rows);

    protected override void Awake()
    {
        Previous?.AddListener(() => ShowPage(Page - 1));
        Next?.AddListener(() => ShowPage(Page + 1));
    }

    protected override void Update(float deltaTime)
    {
        if (_laidOut != Node.Children.Count)
            ShowPage(Page);
    }

    public void ShowPage(int page)
    {
        _laidOut = Node.Children.Count;
        Page = Math.Clamp(page, 0, PageCount - 1);
        // The grid is centred in the node, whatever the number of columns and rows.
        var first = Node.Size / 2 - Pitch * new Vector2(Columns - 1, Rows - 1) / 2;
        for (var i = 0; i < Node.Children.Count; i++)
        {
            var child = Node.Children[i];
            var onPage = i / PerPage == Page;
            child.SetActive(onPage);
            if (!onPage)
                continue;
            var cell = i % PerPage;
            child.Anchor = Vector2.Zero;
            child.Position = first + Pitch * new Vector2(cell % Columns, cell / Columns);
        }

        if (Previous != null)
        {
            Previous.Interactable = Page > 0;
            Previous.Node.Alpha = Previous.Interactable ? 1f : 0.4f;
            Previous.Node.SetActive(PageCount > 1);
        }

        if (Next != null)
        {
            Next.Interactable = Page < PageCount - 1;
            Next.Node.Alpha = Next.Interactable ? 1f : 0.4f;
            Next.Node.SetActive(PageCount > 1);
        }

        if (PageText != null)
        {
            PageText.Node.SetActive(PageCount > 1);
            PageText.Content = (Page + 1).ToString(CultureInfo.InvariantCulture) + " / "
                + PageCount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
