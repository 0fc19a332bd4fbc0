using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Squishbox.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// Every mouse button press and release the window system reports, counted per frame. Raylib
/// keeps only each button's state, so a click that goes down and up between two polls (a
/// touchpad's tap) leaves no trace there; this listens to the window's button events themselves,
/// ahead of raylib's own handler, which still runs for every event. Where that listener cannot be
/// put in place (a raylib build without its symbol table), it falls back to raylib's states.
/// </summary>
public sealed unsafe class RaylibMouseButtons
{
    private const int BUTTONS = 8;
    private const int PRESS = 1;
    private const int RELEASE = 0;
    private const string SET_CALLBACK = "glfwSetMouseButtonCallback";

    // The window system calls back into a static function; one window per process.
    private static readonly int[] PENDING_PRESSES = new int[BUTTONS];
    private static readonly int[] PENDING_RELEASES = new int[BUTTONS];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibHandler;

    private readonly int[] _presses = new int[BUTTONS];
    private readonly int[] _releases = new int[BUTTONS];

    private RaylibMouseButtons(bool listening) => IsListening = listening;

    /// <summary>True when presses come from the window's events, false when from raylib's states.</summary>
    public bool IsListening { get; }

    /// <summary>Listens to the open window's button events; call once, right after the window opened.</summary>
    internal static RaylibMouseButtons Listen(ILog log)
    {
        var setCallback = NativeSymbols.Find(SET_CALLBACK);
        if (setCallback == 0)
        {
            log.Warning("Mouse button events cannot be listened to in this raylib build; a click within one frame may be missed");
            return new RaylibMouseButtons(false);
        }

        var set = (delegate* unmanaged[Cdecl]<void*, nint, nint>)setCallback;
        var previous = set(RL.GetWindowHandle(), (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        _raylibHandler = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        return new RaylibMouseButtons(true);
    }

    /// <summary>Whether <paramref name="button"/> (raylib's numbering) went down since the previous frame.</summary>
    public bool WasPressed(int button) =>
        IsListening ? _presses[button] > 0 : RL.IsMouseButtonPressed((Raylib_cs.MouseButton)button);

    /// <summary>Whether <paramref name="button"/> (raylib's numbering) went up since the previous frame.</summary>
    public bool WasReleased(int button) =>
        IsListening ? _releases[button] > 0 : RL.IsMouseButtonReleased((Raylib_cs.MouseButton)button);

    /// <summary>Takes the events reported since the last call as this frame's; the window calls it first in each frame.</summary>
    internal void Take()
    {
        if (!IsListening)
            return;
        for (var i = 0; i < BUTTONS; i++)
        {
            _presses[i] = PENDING_PRESSES[i];
            _releases[i] = PENDING_RELEASES[i];
            PENDING_PRESSES[i] = 0;
            PENDING_RELEASES[i] = 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if ((uint)button < BUTTONS)
        {
            if (action == PRESS)
                PENDING_PRESSES[button]++;
            else if (action == RELEASE)
                PENDING_RELEASES[button]++;
        }

        if (_raylibHandler != null)
            _raylibHandler(window, button, action, mods);
    }
}
