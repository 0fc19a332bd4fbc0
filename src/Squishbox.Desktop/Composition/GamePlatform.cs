using Squishbox.Desktop.Data;
using Squishbox.Desktop.Scripting;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;
using UI.Look;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// What a run mode (window or headless) hands the game: its host, screen, touches, sound,
/// haptics, how picture files are loaded and how a picture painted by code becomes a texture;
/// the window's keys and drawers when there is one, the moments a pointer script is timed from
/// when there is one, the player's store when its notices are to be shown as toasts, and the
/// launch's timeline when the main screen's arrival is to close it, and the content started
/// ahead when the run mode started it before opening its window (otherwise the composition starts it).
/// Everything else the composition makes the same way in both modes.
/// </summary>
public sealed record GamePlatform(GameHost Host, IScreen Screen, ITouchSource Touches, IAudioDevice Audio, IHaptics Haptics,
    ITextureLoader Textures, Func<IconPicture, ICanvasTexture> MakeTexture, GameWindow? Window = null, ScriptMoments? Moments = null,
    PlayerStore? Store = null, StartupTimeline? Timeline = null, ContentAhead? Ahead = null);
