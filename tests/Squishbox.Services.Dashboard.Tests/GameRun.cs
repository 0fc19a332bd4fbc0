using System.Diagnostics;

namespace Squishbox.Services.Dashboard.Tests;

/// <summary>
/// The real game, started as a process against a service: its first launch on a fresh data
/// folder, played by the repository's first-launch pointer script, in a window under a virtual
/// display so that it runs on the real clock as a player's would (its network waits are real).
/// </summary>
public static class GameRun
{
    private const int GAME_SECONDS = 18;
    private static readonly TimeSpan LIMIT = TimeSpan.FromMinutes(2);

    public static async Task<string> FirstLaunchAsync(string serviceUrl, string dataFolder)
    {
        var root = Browser.Chromium.RepositoryRoot();
        await RunAsync("bash", [Path.Combine(root, ".ci", "ensure-display-deps")], root);
        return await RunAsync("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopDll(root),
            "--seconds", GAME_SECONDS.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--script", Path.Combine(root, ".ci", "first-launch.script"),
            "--data-dir", dataFolder, "--services", serviceUrl, "--Services:ApiToken=" + DashboardServer.COLLECTOR_TOKEN,
            "--LogLevel=Warning"], root);
    }

    /// <summary>The game's preference store as JSON, through its own "prefs" command.</summary>
    public static Task<string> PrefsAsync(string dataFolder)
    {
        var root = Browser.Chromium.RepositoryRoot();
        return RunAsync("dotnet", [DesktopDll(root), "prefs", "--data-dir", dataFolder], root);
    }

    // Built beside this project (a build-only reference), in the same configuration.
    private static string DesktopDll(string root)
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        var dll = Path.Combine(root, "src", "Squishbox.Desktop", "bin", configuration, "net10.0", "Squishbox.Desktop.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("The game is not built", dll);
    }

    private static async Task<string> RunAsync(string file, string[] arguments, string folder)
    {
        using var process = Process.Start(new ProcessStartInfo(file, arguments)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException(file + " could not be started");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(LIMIT);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} ran longer than {LIMIT}: {await errors}");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', arguments)} failed ({process.ExitCode}): {await output}{await errors}");
        return await output;
    }
}
