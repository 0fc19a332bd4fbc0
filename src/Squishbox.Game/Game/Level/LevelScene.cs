using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Scenes.Level;

namespace Game.Level;

/// <summary>
/// The "Level" scene's layout: the camera, the container the toy is made under, and a
/// screen-space overlay with the tutorial's hand (hidden until the tutorial shows it).
/// </summary>
public static class LevelScene
{
    public const string SCENE_NAME = "Level";
    public const string CONTAINER_NAME = "SquishContainer";
    public const string TUTORIAL_NAME = "LevelTutorial";

    private static readonly Vector2 HAND_SIZE = new(260f, 260f);

    /// <summary>
    /// The fixed camera the toy is seen and touched through. Toys stand about a unit in front of
    /// the origin (<see cref="Game.Content.ToyPlacement"/>), so it looks at that spot from as far as it would the origin.
    /// </summary>
    public static CameraView Camera { get; } = new(new Vector3(0f, 0.35f, 7.5f), new Vector3(0f, -0.15f, 1.1f), Vector3.UnitY, 40f);

    /// <param name="hand">The hand picture; its fingertip is at the middle of its top edge.</param>
    public static SceneDefinition Definition(Sprite? hand) => new(SCENE_NAME, builder => Build(builder, hand));

    /// <summary>Builds the level's objects and adds its installer.</summary>
    public static void Build(SceneBuilder builder, Sprite? hand)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var camera = builder.CreateObject("Camera");
        camera.Transform.LocalPosition = Camera.Position;
        camera.Transform.LocalRotation = LookRotation(Camera.Target - Camera.Position, Camera.Up);
        camera.AddComponent<Camera>().FieldOfView = Camera.FieldOfViewDegrees;

        var container = builder.CreateObject(CONTAINER_NAME);

        var tutorial = AddTutorialOverlay(builder, hand);
        builder.AddInstaller(new LevelInstaller(container.Transform, tutorial));
    }

    /// <summary>A screen-space canvas over the level with the hidden tutorial overlay and its hand.</summary>
    public static LevelTutorial AddTutorialOverlay(SceneBuilder builder, Sprite? hand)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var overlay = builder.CreateObject("TutorialCanvas");
        overlay.AddComponent<Canvas>().SortOrder = 10;
        overlay.AddComponent<RectTransform>();
        var tutorialRect = RectTransform.CreateChild(overlay, TUTORIAL_NAME);
        tutorialRect.Stretch();
        var handRect = RectTransform.CreateChild(tutorialRect.SceneObject, "Hand");
        handRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, HAND_SIZE);
        // The fingertip is the middle of the picture's top edge: that point presses the toy.
        handRect.Pivot = new Vector2(0.5f, 1f);
        var handImage = handRect.SceneObject.AddComponent<Image>();
        handImage.Sprite = hand;
        handImage.PreserveAspect = true;
        handImage.RaycastTarget = false;
        // The caption sits under the hand and fades with it; the tutorial keeps it inside the screen as the hand sweeps.
        var captionRect = RectTransform.CreateChild(tutorialRect.SceneObject, "Caption");
        // Its top touches the bottom of the hand's box, which the picture leaves a little empty.
        var captionSize = new Vector2(900f, 100f);
        captionRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -HAND_SIZE.Y - captionSize.Y / 2f), captionSize);
        var caption = captionRect.SceneObject.AddComponent<TextLabel>();
        caption.Text = LevelTutorial.CAPTION_TEXT;
        caption.FontSize = 64f;
        caption.Color = UI.Look.Palette.Ink.WithAlpha(0f);
        var tutorial = tutorialRect.SceneObject.AddComponent<LevelTutorial>();
        tutorial.Hand = handImage;
        tutorial.Caption = caption;
        tutorialRect.SceneObject.SetActive(false);
        return tutorial;
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with y towards <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
