using Squishbox.Engine.Raylib;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Platform.Desktop.Haptics;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// What the window adds to the game's frame: its keys (back, full screen, the ad debugger), the
/// mouse's hover when the mouse drives the fingers, and how the scene's meshes, the UI, the
/// toasts and the haptic cues are drawn. A headless run has none.
/// </summary>
public sealed record GameWindow(RaylibWindow Window, RaylibMouseSource? Mouse, I2DCanvasDrawer Canvas, CueHaptics Haptics,
    Func<SceneManager, Cameras, IRenderer> SceneRenderer);
