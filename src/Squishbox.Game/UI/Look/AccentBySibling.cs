using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;

namespace UI.Look;

/// <summary>Tints the given images with the palette accent of the object's place in its list, so neighbouring entries differ.</summary>
public sealed class AccentBySibling : Component
{
    private Image[] _images = [];
    private float _alpha = 1f;

    internal void SetImages(float alpha, params Image[] images)
    {
        _alpha = alpha;
        _images = images;
    }

    protected override void Start()
    {
        var accent = Palette.Accent(SceneObject.GetSiblingIndex()).WithAlpha(_alpha);
        foreach (var image in _images)
            image.Color = accent;
    }
}
