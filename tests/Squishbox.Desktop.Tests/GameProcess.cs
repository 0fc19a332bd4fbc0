using System.Diagnostics;

namespace Squishbox.Desktop.Tests;

/// <summary>The game's executable run as its own process, as a player or a script would start it.</summary>
internal static class GameProcess
{
    private static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs the built executable with <paramref name="args"/> and waits for it to end.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null,
        string? executable = null)
    {
        using var process = Start(args, environment, executable);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(LIMIT))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            // What it said last shows where it stood: a slow start, or a wait that never ended.
            Assert.Fail($"The game did not end within {LIMIT.TotalSeconds} s; its output:\n{output.Result}\nits errors:\n{error.Result}");
        }

        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <param name="args">The command line.</param>
    /// <param name="environment">Variables to set (an empty value unsets one for the game).</param>
    /// <param name="executable">Another copy of the executable, for example beside a different settings file.</param>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null,
        string? executable = null)
    {
        executable ??= Executable;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(executable)!,
        };
        start.ArgumentList.Add(executable);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith(SettingsLoader.ENVIRONMENT_PREFIX, StringComparison.Ordinal)).ToArray())
            start.Environment.Remove(name);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        return Process.Start(start)!;
    }

    /// <summary>A copy of the built executable's folder in <paramref name="folder"/>; the path of its entry assembly.</summary>
    public static string CopyTo(string folder)
    {
        var source = Path.GetDirectoryName(Executable)!;
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return Path.Combine(folder, Path.GetFileName(Executable));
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
