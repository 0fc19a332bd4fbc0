/*
 * Defines the two scenes as static definitions, each pairing a name with a callback that fills the
 * scene through its builder. The splash callback installs the entry point, builds a canvas with a
 * title, a status line and a hidden error panel, then hands the parts that change to SplashView,
 * which switches between loading and failure at run time. The main callback adds nothing. The
 * private helpers create the canvas root and its child images and labels.
 */
using System.Numerics;
using Services.Bootstrap;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Look;

namespace Squishbox.Desktop.Scenes;

/// <summary>
/// The game's own scenes: "Splash", the first scene, which holds the entry point and covers the
/// window until the start-up sequence has finished; and "Main", the entry scene.
/// </summary>
public static class GameScenes
{
    public const string SPLASH_NAME = "Splash";
    /// <summary>
    /// Taken from the installer's constant so that the scene name registered here cannot drift from
    /// the one the entry point uses.
    /// </summary>
    public const string MAIN_NAME = AppEntryPointInstaller.ENTRY_SCENE_NAME;


    public static SceneDefinition Splash { get; } = new(SPLASH_NAME, static scene =>
    {
        scene.AddInstaller(new AppEntryPointInstaller());
        var root = Canvas(scene, "SplashCanvas", sortOrder: 10);
        Fill(root, "Backdrop", Palette.Background);
        Label(root, "Title", "Squishbox", 120f, Palette.Ink, new Vector2(0.5f, 0.58f), new Vector2(900f, 180f));
        var status = Label(root, "Status", "Loading...", 48f, Palette.Ink.WithAlpha(0.7f), new Vector2(0.5f, 0.48f), new Vector2(900f, 80f));
        var panel = RectTransform.CreateChild(root, "Error");
        panel.Stretch();
        // Nearly the same height as the status line; the two do not clash because SplashView
        // blanks the status when it shows the panel.
        var text = Label(panel.SceneObject, "Message", "", 44f, Palette.Ink, new Vector2(0.5f, 0.46f), new Vector2(960f, 200f));
        var retry = RectTransform.CreateChild(panel.SceneObject, "Retry");
        retry.Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(420f, 130f));
        var face = retry.SceneObject.AddComponent<Image>();
        face.Color = Palette.Pink;
        // Half the button's height of 130, which makes its ends full semicircles.
        face.CornerRadius = 65f;
        var button = retry.SceneObject.AddComponent<Button>();
        Label(retry.SceneObject, "Label", "Retry", 56f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(420f, 130f));
        // Starts hidden to match a bootstrap without a failure: SplashView acts only when the
        // panel's active state differs from that.
        panel.SceneObject.SetActive(false);
        // Sits on the canvas root, outside the panel it turns on and off. Its Awake uses
        // RetryButton, so the properties below must be set before Awake runs.
        var view = root.AddComponent<SplashView>();
        view.Status = status;
        view.ErrorPanel = panel.SceneObject;
        view.ErrorText = text;
        view.RetryButton = button;
    });

    // The screens live in the persistent root UI and the window's clear colour is the backdrop,
    // so nothing is drawn over the level's toy.
    public static SceneDefinition Main { get; } = new(MAIN_NAME, static _ => { });

    private static SceneObject Canvas(SceneBuilder scene, string name, int sortOrder)
    {
        var root = scene.CreateObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        root.AddComponent<RectTransform>();
        return root;
    }

    private static Image Fill(SceneObject parent, string name, Color color)
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.Stretch();
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        // Keeps the full-size image from catching pointer hits.
        image.RaycastTarget = false;
        return image;
    }

    private static TextLabel Label(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 box)
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.Place(anchor, Vector2.Zero, box);
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}
