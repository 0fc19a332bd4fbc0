using System.Numerics;
using Squishbox.Engine.Events;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI.Events;
using Squishbox.Engine.UI.Layout;

namespace Squishbox.Engine.UI.Controls;

/// <summary>
/// Pages side by side: each child of its object (own active flag on, in sibling order) is one
/// page as large as the view, page i at i view widths to the right. A horizontal swipe drags the
/// pages (clamped to the first and last page); on release they snap to the nearest page over
/// <see cref="SnapDuration"/> seconds of game time. <see cref="CurrentPage"/> is the page shown or
/// being snapped to; page-changed listeners run, in the order added, when it changes. The drag
/// starts past the event system's threshold, so taps on tiles inside a page still click them.
/// Put a <see cref="RectMask"/> on the same object to hide the neighbouring pages.
/// </summary>
public sealed class PagedView : LayoutGroup, IDragHandler
{
    private readonly ListenerList<Action<int>> _onPageChanged = new();
    private TweenRunner? _tweens;
    private ValueTween<float>? _snap;
    private float _dragStartPosition;

    public bool Interactable { get; set; } = true;

    bool IDragHandler.UsesDragThreshold => true;

    /// <summary>Seconds a snap takes; 0 jumps.</summary>
    public float SnapDuration { get; set; } = 0.25f;

    /// <summary>The scroll position in pages: 0 shows the first page, 1.5 half of the second and half of the third.</summary>
    public float Position { get; private set; }

    public int CurrentPage { get; private set; }

    public int PageCount
    {
        get
        {
            var count = 0;
            var children = SceneObject.Children;
            for (var c = 0; c < children.Count; c++)
            {
                var child = children[c];
                if (Arranged(child) is not null)
                    count++;
            }

            return count;
        }
    }

    public bool IsDragging { get; private set; }

    /// <summary>True while a snap animation runs.</summary>
    public bool IsSnapping => _snap is { IsPlaying: true };

    public void Construct(TweenRunner tweens)
    {
        ArgumentNullException.ThrowIfNull(tweens);
        _tweens = tweens;
    }

    public void AddOnPageChangedListener(Action<int> listener) => _onPageChanged.Add(listener);

    public void RemoveOnPageChangedListener(Action<int> listener) => _onPageChanged.Remove(listener);

    /// <summary>Shows page <paramref name="page"/> (clamped to the pages there are), snapping to it or at once.</summary>
    public void SetPage(int page, bool animate = true)
    {
        StopSnap();
        page = Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
        if (animate && _tweens is not null && SnapDuration > 0f && Position != page)
            _snap = _tweens.To(() => Position, value => Position = value, page, SnapDuration);
        else
            Position = page;
        ChangePage(page);
    }

    internal override void Arrange(UiRect rect)
    {
        var width = rect.Width;
        var index = 0;
        var children = SceneObject.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (Arranged(child) is not { } page)
                continue;
            var x = (index++ - Position) * width;
            page.AnchorMin = Vector2.Zero;
            page.AnchorMax = Vector2.One;
            page.OffsetMin = new Vector2(x, 0f);
            page.OffsetMax = new Vector2(x, 0f);
        }
    }

    void IDragHandler.OnBeginDrag(in UiPointerEvent pointer)
    {
        StopSnap();
        IsDragging = true;
        _dragStartPosition = Position;
    }

    void IDragHandler.OnDrag(in UiPointerEvent pointer)
    {
        var width = SceneObject.GetComponent<RectTransform>()?.PixelRect.Width ?? 0f;
        if (width <= 0f)
            return;
        // From where the finger went down, so the threshold's travel is not lost.
        var moved = (pointer.Position.X - pointer.PressPosition.X) / width;
        Position = Math.Clamp(_dragStartPosition - moved, 0f, Math.Max(0, PageCount - 1));
    }

    void IDragHandler.OnEndDrag(in UiPointerEvent pointer)
    {
        IsDragging = false;
        SetPage((int)MathF.Round(Position, MidpointRounding.AwayFromZero));
    }

    protected override void OnDisable()
    {
        // A view hidden mid-swipe or mid-snap comes back resting on a page.
        IsDragging = false;
        if (IsSnapping)
        {
            StopSnap();
            Position = CurrentPage;
        }
    }

    private void StopSnap()
    {
        _snap?.Kill();
        _snap = null;
    }

    private void ChangePage(int page)
    {
        if (page == CurrentPage)
            return;
        CurrentPage = page;
        foreach (var listener in _onPageChanged.Items)
            listener(page);
    }
}
