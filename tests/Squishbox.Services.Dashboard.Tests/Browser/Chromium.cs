/*
 * Supplies the browser tests with a browser as an xUnit fixture. Initialisation first makes sure
 * that the executable exists, running the install script if it does not, then starts Playwright
 * and launches that executable; disposal closes the browser before Playwright. The repository root
 * is found here too, both for the script and for other helpers that need a path in the repository.
 */
using System.Diagnostics;
using Microsoft.Playwright;

namespace Squishbox.Services.Dashboard.Tests.Browser;

/// <summary>
/// One headless Debian chromium for the test run, driven by Playwright. The project's own script
/// installs the browser when it is missing; Playwright never downloads one.
/// </summary>
public sealed class Chromium : IAsyncLifetime
{
    private const string EXECUTABLE = "/usr/bin/chromium";
    private IPlaywright? _playwright;

    public IBrowser Browser { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        await EnsureInstalledAsync();
        _playwright = await Playwright.CreateAsync();
        Browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = EXECUTABLE,
            Headless = true,
            // The sandbox needs user namespaces that root may not have; an unprivileged user keeps it.
            Args = Environment.IsPrivilegedProcess ? ["--no-sandbox"] : [],
        });
    }

    public async Task DisposeAsync()
    {
        // Browser is declared non-null but is still null when installing or launching failed, so
        // disposal has to check it.
        if (Browser is not null)
            await Browser.DisposeAsync();
        _playwright?.Dispose();
    }

    private static async Task EnsureInstalledAsync()
    {
        if (File.Exists(EXECUTABLE))
            return;
        var script = Path.Combine(RepositoryRoot(), ".ci", "ensure-chromium");
        using var process = Process.Start(new ProcessStartInfo("bash", [script]) { RedirectStandardOutput = true, RedirectStandardError = true })
            ?? throw new InvalidOperationException("bash could not be started");
        // Standard output is read while standard error is awaited. Reading them one after the
        // other could hang, because the script would block once the unread pipe was full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0 || !File.Exists(EXECUTABLE))
            throw new InvalidOperationException($"{script} could not install chromium (exit {process.ExitCode}): {await output}{errors}");
    }

    internal static string RepositoryRoot()
    {
        // Tests run from a build output folder, so the search climbs from there until a folder
        // holds the solution file.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Squishbox.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The repository root (Squishbox.slnx) is not above " + AppContext.BaseDirectory);
    }
}
