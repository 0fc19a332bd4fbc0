using System.Numerics;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Layout;
using UI.Look;

namespace UI.Components.Header;

/// <summary>The root header: a full-width bar over the screens holding the back button at the top left.</summary>
public static class HeaderTemplate
{
    public static ObjectTemplate Create() => new("Header", root =>
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Header>();
        var back = UiKit.IconButton(root, "BackButton", Icons.Back, UiKit.TopLeft, new Vector2(40f, -40f));
        back.SceneObject.AddComponent<BackButton>();
    });
}
