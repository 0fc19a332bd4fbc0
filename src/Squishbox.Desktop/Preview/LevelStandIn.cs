/*
 * Defines a "Level" scene holding a single picture in place of a playable toy. Scene's builder
 * makes a canvas with a "Toy" child that carries the image, and adds this component to the root.
 * Construct supplies the toy and the log, and must run before Start, which reads both to load the
 * toy's preview image into that child.
 */
using System.Numerics;
using Configs.Squishes;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Components.AddressableImage;

namespace Squishbox.Desktop.Preview;

/// <summary>Stands in for the level scene in the preview: the toy's picture on a canvas behind the screens.</summary>
internal sealed class LevelStandIn : Component
{
    private SquishConfig _squish;
    private ILog _log = null!;

    public static SceneDefinition Scene { get; } = new("Level", scene =>
    {
        var root = scene.CreateObject("LevelStandIn");
        root.AddComponent<Canvas>().SortOrder = -1;
        root.AddComponent<RectTransform>();
        var picture = RectTransform.CreateChild(root, "Toy");
        picture.Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(760f));
        // With raycasts off, the picture doesn't catch pointer hits.
        picture.SceneObject.AddComponent<Image>().RaycastTarget = false;
        picture.SceneObject.AddComponent<AddressableImage>();
        root.AddComponent<LevelStandIn>();
    });

    public void Construct(SquishConfig squish, ILog log)
    {
        _squish = squish;
        _log = log;
    }

    protected override void Start() =>
        SceneObject.GetComponentInChildren<AddressableImage>()!.SetSpriteReference(_squish.PreviewImageReference).Forget(_log);
}
