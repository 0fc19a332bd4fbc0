/*
 * Keeps a row of dots in step with a PagedView by polling it in LateUpdate. A changed page count
 * rebuilds the row, and a changed current page recolours it. SetPages has to run before the first
 * LateUpdate.
 */
using System.Numerics;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;

namespace UI.Look;

/// <summary>A row of dots under a paged view, one per page, the current one in the accent colour; hidden for a single page.</summary>
public sealed class PageDots : Component
{
    private const float DOT = 26f;
    private const float GAP = 22f;

    private readonly List<Image> _dots = [];
    private PagedView _pages = null!;
    private int _current = -1;

    internal void SetPages(PagedView pages) => _pages = pages;

    protected override void LateUpdate()
    {
        var count = _pages.PageCount;
        if (count != _dots.Count)
            Rebuild(count);
        if (_current == _pages.CurrentPage)
            return;
        _current = _pages.CurrentPage;
        for (var i = 0; i < _dots.Count; i++)
            _dots[i].Color = i == _current ? Palette.Pink : Palette.Off;
    }

    private void Rebuild(int count)
    {
        foreach (var dot in _dots)
            dot.SceneObject.Destroy();
        _dots.Clear();
        if (count > 1)
        {
            // Centres the row on the middle anchor: three pages give a start of -48, so the dots
            // sit at -48, 0 and 48.
            var start = -(count - 1) * (DOT + GAP) / 2f;
            for (var i = 0; i < count; i++)
            {
                var dot = UiKit.Circle(SceneObject, "Dot", UiKit.Middle, new Vector2(start + i * (DOT + GAP), 0f), DOT, Palette.Off);
                dot.RaycastTarget = false;
                _dots.Add(dot);
            }
        }

        // New dots are all in the off colour, so forgetting the page makes LateUpdate colour them
        // in the same pass.
        _current = -1;
    }
}
