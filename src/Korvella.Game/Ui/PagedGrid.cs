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
    public int columns = 3;
    public int rows = 6;

    /// <summary>The distance between the centres of neighbouring cells.</summary>
    public Vector2 pitch = new(320, 80);

    public Button? previous;
    public Button? next;
    public Text? pageText;

    private int _laidOut = -1;

    public int Page { get; private set; }

    public int PageCount => Math.Max(1, (Node.Children.Count + PerPage - 1) / PerPage);

    private int PerPage => Math.Max(1, columns * rows);

    protected override void Awake()
    {
        previous?.AddListener(() => ShowPage(Page - 1));
        next?.AddListener(() => ShowPage(Page + 1));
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
        var first = Node.Size / 2 - pitch * new Vector2(columns - 1, rows - 1) / 2;
        for (var i = 0; i < Node.Children.Count; i++)
        {
            var child = Node.Children[i];
            var onPage = i / PerPage == Page;
            child.SetActive(onPage);
            if (!onPage)
                continue;
            var cell = i % PerPage;
            child.Anchor = Vector2.Zero;
            child.Position = first + pitch * new Vector2(cell % columns, cell / columns);
        }

        if (previous != null)
        {
            previous.Interactable = Page > 0;
            previous.Node.Alpha = previous.Interactable ? 1f : 0.4f;
            previous.Node.SetActive(PageCount > 1);
        }

        if (next != null)
        {
            next.Interactable = Page < PageCount - 1;
            next.Node.Alpha = next.Interactable ? 1f : 0.4f;
            next.Node.SetActive(PageCount > 1);
        }

        if (pageText != null)
        {
            pageText.Node.SetActive(PageCount > 1);
            pageText.Content = (Page + 1).ToString(CultureInfo.InvariantCulture) + " / "
                + PageCount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
