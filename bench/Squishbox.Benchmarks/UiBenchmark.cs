/*
 * Times three separate pieces of UI work on one static screen: building the draw list, a hit test
 * and a tap. Setup creates a headless host and container, lets Build fill a canvas with header,
 * list and paged tiles, and steps the host once before any measurement. The benchmarks then call
 * the UI and event systems directly, without stepping the host, so layout and tween updates driven
 * by a step are not in the figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Drawing;
using Squishbox.Engine.UI.Events;
using Squishbox.Engine.UI.Layout;

namespace Squishbox.Benchmarks;

/// <summary>
/// The UI's per-frame work on a collection-like screen (a header, a list of 10 entries and a paged
/// view of 3 pages × 9 tiles, about 170 objects): building the draw list, one hit test, and a tap.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiBenchmark
{
    /// <summary>
    /// HitTest and Tap both aim here. When sizes in Build change, this point must still fall on a
    /// tile, or both would measure something else.
    /// </summary>
    private static readonly Vector2 TILE = new(200, 1500);

    private readonly UiDrawList _list = new();
    private UiSystem _ui = null!;
    private UiEventSystem _input = null!;

    [GlobalSetup]
    public void Setup()
    {
        var log = new MemoryLog();
        var headless = new HeadlessHost(log);
        var tweens = new TweenRunner(headless.Host.Time, headless.Host.Dispatcher, log);
        // The same runner is bound in Platform, so the controls use the one that the host updates.
        headless.Host.Updatables.Add(tweens);
        var app = new DiContainer(headless.Host, log, new MemoryPreferenceStore(), new ScenesInstaller(), new UiInstaller(), new Platform(tweens));
        // The phases are declared before the first step, so that the host knows them when it runs.
        headless.Host.Declare(app.Resolve<SceneManager>().Phases);
        _ui = app.Resolve<UiSystem>();
        _input = app.Resolve<UiEventSystem>();
        var canvas = app.CreateObjectWith<Canvas>("Canvas");
        // The canvas gets its rectangle before Build hangs child rectangles under it.
        canvas.SceneObject.AddComponent<RectTransform>();
        Build(app, canvas.SceneObject);
        // A step of zero seconds runs a frame over the finished tree without moving time on.
        headless.Step(0);
        // The list is built and a tap sent once in advance, so first-use costs such as growing the
        // list stay out of the results.
        _ui.BuildDrawList(_list);
        Tap();
    }

    [Benchmark(Baseline = true)]
    public int BuildDrawList()
    {
        _ui.BuildDrawList(_list);
        return _list.Count;
    }

    [Benchmark]
    public Graphic? HitTest() => _ui.HitTest(TILE);

    /// <summary>
    /// Press and release share one pointer id and position with no step between them, so the pair
    /// forms a tap in place and leaves no pointer held for the next call.
    /// </summary>
    [Benchmark]
    public void Tap()
    {
        _input.PointerDown(0, TILE);
        _input.PointerUp(0, TILE);
    }

    /// <summary>
    /// The header, list and pages are siblings under the canvas. Each tile adds four objects
    /// (itself, picture, medal and counter), so the 27 tiles make 108 and dominate the screen's
    /// cost.
    /// </summary>
    private static void Build(DiContainer app, SceneObject root)
    {
        var header = Rect(root, "Header");
        header.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 160));
        header.SceneObject.AddComponent<Image>();
        var back = Rect(header.SceneObject, "Back");
        back.SceneObject.AddComponent<Image>();
        back.SceneObject.AddComponent<Button>();
        Label(header.SceneObject, "Title");

        var list = Rect(root, "List");
        list.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080, 600));
        list.SceneObject.AddComponent<VerticalLayout>().Spacing = 10;
        for (var i = 0; i < 10; i++)
        {
            var entry = Rect(list.SceneObject, $"Entry{i}");
            entry.SceneObject.AddComponent<Image>().CornerRadius = 16;
            entry.SceneObject.AddComponent<Button>();
            Label(entry.SceneObject, "Name");
        }

        var pages = Rect(root, "Pages");
        pages.Stretch();
        // Pulls the top edge down by the header's height of 160. It follows Stretch, which sets
        // the rectangle that this offset adjusts.
        pages.OffsetMax = new Vector2(0, -160);
        pages.SceneObject.AddComponent<RectMask>();
        // Added through the container, unlike the other components here, which are added directly
        // to their objects.
        app.AddComponent<PagedView>(pages.SceneObject);
        for (var p = 0; p < 3; p++)
        {
            var page = Rect(pages.SceneObject, $"Page{p}");
            var grid = page.SceneObject.AddComponent<GridLayout>();
            // Three columns of 300 take 900 of the 1080 units of width, and nine tiles fill three
            // rows.
            grid.Columns = 3;
            grid.CellSize = new Vector2(300, 300);
            for (var t = 0; t < 9; t++)
            {
                var tile = Rect(page.SceneObject, $"Tile{t}");
                tile.SceneObject.AddComponent<Image>();
                // The empty listener gives a tap something to call while adding no work of its
                // own; being static, it captures nothing.
                tile.SceneObject.AddComponent<Button>().AddOnClickListener(static () => { });
                Rect(tile.SceneObject, "Picture").SceneObject.AddComponent<Image>().PreserveAspect = true;
                var medal = Rect(tile.SceneObject, "Medal").SceneObject.AddComponent<Image>();
                medal.FillMethod = FillMethod.Radial;
                Label(tile.SceneObject, "Counter");
            }
        }
    }

    private static RectTransform Rect(SceneObject parent, string name) => RectTransform.CreateChild(parent, name);

    private static void Label(SceneObject parent, string name) =>
        Rect(parent, name).SceneObject.AddComponent<TextLabel>().Text = "3/9";

    /// <summary>
    /// Supplies the two bindings made outside the engine's installers: a fixed screen and the
    /// runner that the host already updates.
    /// </summary>
    private sealed class Platform(TweenRunner tweens) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance<IScreen>(new Screen());
            binder.BindInstance(tweens);
        }
    }

    private sealed class Screen : IScreen
    {
        public int Width => 1080;

        public int Height => 1920;

        public float Dpi => 0f;

        /// <summary>
        /// Equal to the full screen, so no margin is taken from the layout.
        /// </summary>
        public ScreenRect SafeArea => new(0, 0, Width, Height);

        public ScreenOrientation Orientation => ScreenOrientation.Portrait;
    }
}
