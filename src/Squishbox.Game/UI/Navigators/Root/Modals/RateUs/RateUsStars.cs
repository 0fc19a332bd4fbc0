using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Events;

namespace UI.Navigators.Root.Modals.RateUs;

/// <summary>
/// The dialog's five stars: the mouse over a star lights it and those before it, leaving them
/// shows the chosen count again (all five until one is chosen), and a click chooses that count
/// and rates as the rate button does.
/// </summary>
public sealed class RateUsStars : Component
{
    public const int COUNT = 5;
    public static readonly Color UNLIT = new(1f, 1f, 1f, 0.3f);

    private Image[] _stars = [];
    private RateUsRate _rate = null!;
    private int _chosen = COUNT;

    /// <summary>How many stars are lit now.</summary>
    public int Lit { get; private set; } = COUNT;

    /// <summary>The template's parts, set by the code that builds the dialog.</summary>
    internal void SetTemplateParts(Image[] stars, RateUsRate rate)
    {
        _stars = stars;
        _rate = rate;
        for (var i = 0; i < stars.Length; i++)
        {
            var index = i;
            stars[i].SceneObject.AddComponent<Star>().Owner = (this, index);
            stars[i].SceneObject.GetComponent<Button>()!.AddOnClickListener(() => Choose(index + 1));
        }
    }

    protected override void OnEnable()
    {
        _chosen = COUNT;
        Light(COUNT);
    }

    private void Choose(int count)
    {
        _chosen = count;
        Light(count);
        _rate.Rate();
    }

    private void Light(int count)
    {
        Lit = count;
        for (var i = 0; i < _stars.Length; i++)
            _stars[i].Color = i < count ? Color.White : UNLIT;
    }

    private sealed class Star : Component, IPointerHoverHandler
    {
        public (RateUsStars Stars, int Index) Owner { get; set; }

        public void OnPointerEnter() => Owner.Stars.Light(Owner.Index + 1);

        public void OnPointerExit() => Owner.Stars.Light(Owner.Stars._chosen);
    }
}
