using Squishbox.Engine.Raylib;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Platform.Desktop.Haptics;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// What the window adds to the game's frame: its key presses (back, the ad debugger) and how the
/// scene's meshes, the UI, the toasts and the haptic cues are drawn. A headless run has none.
/// </summary>
public sealed record GameWindow(RaylibKeyPresses Keys, I2DCanvasDrawer Canvas, CueHaptics Haptics,
    Func<SceneManager, Cameras, IRenderer> SceneRenderer);
