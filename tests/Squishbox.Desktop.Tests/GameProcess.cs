using System.Diagnostics;

namespace Squishbox.Desktop.Tests;

/// <summary>The game's executable run as its own process, as a player or a script would start it.</summary>
internal static class GameProcess
{
    private static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs the built executable with <paramref name="args"/> and waits for it to end.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var process = Start(args, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(LIMIT))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within {LIMIT.TotalSeconds} s");
        }

        return new Result(process.ExitCode, output.Result, error.Result);
    }

    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(Executable)!,
        };
        start.ArgumentList.Add(Executable);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith(SettingsLoader.ENVIRONMENT_PREFIX, StringComparison.Ordinal)).ToArray())
            start.Environment.Remove(name);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        return Process.Start(start)!;
    }

    // The executable builds beside the tests: src/Squishbox.Desktop/bin/<configuration>/<framework>/.
    private static string Executable
    {
        get
        {
            var output = new DirectoryInfo(AppContext.BaseDirectory);
            var root = output.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(root, "src", "Squishbox.Desktop", "bin", output.Parent.Name, output.Name, "Squishbox.Desktop.dll");
        }
    }
}
