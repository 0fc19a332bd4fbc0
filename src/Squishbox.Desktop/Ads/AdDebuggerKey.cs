using Raylib_cs;
using Squishbox.Engine.Raylib;
using Squishbox.Engine.Runtime;
using Squishbox.Platform.Desktop.Ads;

namespace Squishbox.Desktop.Ads;

/// <summary>F9 in the window opens or closes the ad network's debugger, as the developer menu's button does.</summary>
public sealed class AdDebuggerKey(RaylibKeyPresses keys, DesktopMaxSdk sdk) : IUpdatable
{
    public const KeyboardKey KEY = KeyboardKey.F9;

    public void Update()
    {
        if (!keys.WasPressed(KEY))
            return;
        if (sdk.IsDebuggerVisible)
            sdk.HideMediationDebugger();
        else
            sdk.ShowMediationDebugger();
    }
}
