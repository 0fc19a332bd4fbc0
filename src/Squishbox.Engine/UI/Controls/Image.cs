using Squishbox.Engine.Rendering;

namespace Squishbox.Engine.UI.Controls;

/// <summary>
/// A picture or a plain colour filling its rectangle. With a <see cref="Sprite"/> the backend draws
/// that texture tinted by <see cref="Graphic.Color"/>; without one the rectangle is filled with the
/// colour. Corners can be rounded and the image can be filled radially (a spinner, a timer).
/// </summary>
public sealed class Image : Graphic, ISpriteImage
{
    private float _fillAmount = 1f;

    /// <summary>The loaded picture to draw (see the asset layer's image loader); null for a plain colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in layout units; 0 for sharp corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Fit the sprite inside the rectangle keeping its proportions, centred.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>How much of a radial fill is drawn, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public RadialOrigin FillOrigin { get; set; } = RadialOrigin.Top;

    public bool FillClockwise { get; set; } = true;
}
