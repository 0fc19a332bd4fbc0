/*
 * Wires a UI stack for tests that need no window. The constructor builds the host, tween runner
 * and container in dependency order, resolves the UI services, creates the canvas and steps the
 * host once. Tests then add rectangles, images and buttons under Root, feed pointers through
 * Input, Tap or Swipe, and read the outcome from components or from Draw. Pointer positions are in
 * screen pixels, while rectangles are in layout units, so the two agree only at the reference
 * size.
 */
using System.Numerics;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Drawing;
using Squishbox.Engine.UI.Events;
using Squishbox.Engine.UI.Layout;
using Squishbox.Testing.Screen;

namespace Squishbox.Engine.Tests.UI;

/// <summary>
/// A headless app with the scene system, the UI installer, a tween runner and a test screen,
/// and one canvas (1080 × 1920 reference) in the persistent scene.
/// </summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Screen = new TestScreen(width, height);
        // Log is set by its property initializer, which runs before this body, so it can already
        // be passed on here.
        Headless = new HeadlessHost(Log);
        Tweens = new TweenRunner(Headless.Host.Time, Headless.Host.Dispatcher, Log);
        // The runner is registered with the host so that stepping the host also advances the
        // tweens.
        Headless.Host.Updatables.Add(Tweens);
        App = new DiContainer(Headless.Host, Log, new MemoryPreferenceStore(), new ScenesInstaller(), new UiInstaller(), new PlatformInstaller(Screen, Tweens));
        // The phases come from the resolved scene manager, so they can be declared only once the
        // container exists; this happens before the first step below.
        Headless.Host.Declare(App.Resolve<SceneManager>().Phases);
        Ui = App.Resolve<UiSystem>();
        Input = App.Resolve<UiEventSystem>();
        Canvas = CreateCanvas("Canvas");
        // The canvas is created first so that this step already includes it, and tests start from
        // a stepped state.
        Headless.Step(0);
    }

    public MemoryLog Log { get; } = new();

    public TestScreen Screen { get; }

    public HeadlessHost Headless { get; }

    public TweenRunner Tweens { get; }

    public DiContainer App { get; }

    public UiSystem Ui { get; }

    public UiEventSystem Input { get; }

    public Canvas Canvas { get; }

    public SceneObject Root => Canvas.SceneObject;

    /// <summary>
    /// The canvas object is created through the container, then given the RectTransform that child
    /// rectangles are laid out against.
    /// </summary>
    public Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var canvas = App.CreateObjectWith<Canvas>(name);
        canvas.SortOrder = sortOrder;
        canvas.SceneObject.AddComponent<RectTransform>();
        return canvas;
    }

    /// <summary>A child rectangle anchored and pivoted at its bottom left, at <paramref name="x"/>, <paramref name="y"/> (layout units).</summary>
    public static RectTransform Rect(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return rect;
    }

    /// <summary>A plain-colour image on a new rectangle.</summary>
    public static Image Panel(SceneObject parent, string name, float x, float y, float width, float height, Color? color = null)
    {
        var image = Rect(parent, name, x, y, width, height).SceneObject.AddComponent<Image>();
        // Color.White is no compile-time constant, so the parameter defaults to null and is
        // replaced here.
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>
    /// The button shares its object with a white image, which gives it a visible area of the same
    /// rectangle.
    /// </summary>
    public static Button ButtonAt(SceneObject parent, string name, float x, float y, float width = 100, float height = 100)
    {
        var image = Panel(parent, name, x, y, width, height);
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Adds the component through the container instead of directly on the object, for components
    /// that need injected services.
    /// </summary>
    public T Injected<T>(SceneObject target)
        where T : Component, new() => App.AddComponent<T>(target);

    /// <summary>
    /// Builds a new list from the current state on each call and does not step the host first.
    /// </summary>
    public UiDrawList Draw()
    {
        var list = new UiDrawList();
        Ui.BuildDrawList(list);
        return list;
    }

    /// <summary>
    /// The result is that of the press alone; the release is sent whatever the press returned.
    /// </summary>
    public bool Tap(Vector2 position, int pointer = 0)
    {
        var down = Input.PointerDown(pointer, position);
        Input.PointerUp(pointer, position);
        return down;
    }

    /// <summary>Down at <paramref name="from"/>, <paramref name="steps"/> moves to <paramref name="to"/>, up there.</summary>
    public void Swipe(Vector2 from, Vector2 to, int steps = 5, int pointer = 0)
    {
        Input.PointerDown(pointer, from);
        // The cast avoids integer division. With 5 steps the moves land at 0.2, 0.4, 0.6, 0.8 and
        // 1 of the way, so the last is exactly at the end; with 0 steps there are no moves, only
        // press and release.
        for (var i = 1; i <= steps; i++)
            Input.PointerMove(pointer, Vector2.Lerp(from, to, i / (float)steps));
        Input.PointerUp(pointer, to);
    }

    /// <summary>
    /// Hands the container the screen and tween runner that the fixture has already made, so
    /// injected code shares the instances that tests hold.
    /// </summary>
    private sealed class PlatformInstaller(IScreen screen, TweenRunner tweens) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance(screen);
            binder.BindInstance(tweens);
        }
    }
}
