namespace Squishbox.Engine.UI.Controls;

/// <summary>How much of an <see cref="Image"/> is drawn.</summary>
public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>A sector around the centre, <see cref="Image.FillAmount"/> of a full turn.</summary>
    Radial,
}
