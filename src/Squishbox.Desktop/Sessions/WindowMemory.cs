using System.Globalization;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Raylib;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Sessions;

/// <summary>
/// The game window's size and position, kept in the preference store when the run ends and put
/// back at the next start, fitted onto a monitor that is there now (a monitor unplugged since,
/// or a desktop made smaller, must not leave the window out of sight). A run that ends in
/// fullscreen keeps the placement the window had before.
/// </summary>
public static class WindowMemory
{
    public const string kPlacement = "WINDOW/PLACEMENT";

    /// <summary>
    /// Restores the stored placement now and stores the window's placement when <paramref name="app"/>
    /// quits; the answer follows the placement while windowed and goes in the frame's update phase.
    /// </summary>
    public static IUpdatable Keep(RaylibWindow window, IAppLifecycle app, IPreferenceStore prefs, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(options);
        if (Read(prefs.GetString(kPlacement)) is { } saved
            && Fit(saved, window.Monitors(), options.MinimumWidth, options.MinimumHeight) is { } placement)
            window.Place(placement);
        var windowed = new WindowedPlacement(() => window.IsFullscreen, () => window.Placement);
        windowed.Update();
        app.Quitting += () =>
        {
            windowed.Update();
            if (windowed.Last is { } last)
                prefs.SetString(kPlacement, Write(last));
        };
        return windowed;
    }

    /// <summary>
    /// <paramref name="saved"/> moved and shrunk as little as needed to lie wholly on the monitor it
    /// overlaps most (the first monitor when it overlaps none), never below the minimum size; null
    /// without monitors.
    /// </summary>
    public static ScreenRect? Fit(ScreenRect saved, IReadOnlyList<ScreenRect> monitors, int minimumWidth, int minimumHeight)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
            return null;
        var monitor = monitors[0];
        var best = 0f;
        foreach (var candidate in monitors)
        {
            var overlap = Overlap(saved, candidate);
            if (overlap > best)
                (best, monitor) = (overlap, candidate);
        }

        var width = Math.Clamp(saved.Width, minimumWidth, Math.Max(minimumWidth, monitor.Width));
        var height = Math.Clamp(saved.Height, minimumHeight, Math.Max(minimumHeight, monitor.Height));
        var x = best > 0 ? Math.Clamp(saved.X, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - width)) : monitor.X + (monitor.Width - width) / 2;
        var y = best > 0 ? Math.Clamp(saved.Y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - height)) : monitor.Y + (monitor.Height - height) / 2;
        return new ScreenRect(x, y, width, height);
    }

    internal static string Write(ScreenRect placement) =>
        string.Create(CultureInfo.InvariantCulture, $"{placement.X:0} {placement.Y:0} {placement.Width:0} {placement.Height:0}");

    internal static ScreenRect? Read(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var values = new float[4];
        if (parts.Length != 4)
            return null;
        for (var i = 0; i < 4; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                return null;
        }

        return values[2] > 0 && values[3] > 0 ? new ScreenRect(values[0], values[1], values[2], values[3]) : null;
    }

    private static float Overlap(ScreenRect a, ScreenRect b)
    {
        var width = Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X);
        var height = Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y);
        return width > 0 && height > 0 ? width * height : 0f;
    }
}
