using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Squishbox.Benchmarks;

/// <summary>
/// Process start to first picture, side by side: a bare Raylib-cs window against the whole game
/// offline, from process start to the frame that shows its main screen (a fresh data folder, so
/// each launch is a first launch). Needs a display: run it under xvfb-run. Both programs must be
/// built in Release first (dotnet build -c Release of Squishbox.Desktop and Squishbox.BareWindow).
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class StartupBenchmark
{
    private string _root = "";
    private string _game = "";
    private string _bare = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = FindRepositoryRoot();
        _game = Path.Combine(_root, "src/Squishbox.Desktop/bin/Release/net10.0/Squishbox.Desktop.dll");
        _bare = Path.Combine(_root, "bench/Squishbox.BareWindow/bin/Release/net10.0/Squishbox.BareWindow.dll");
        foreach (var program in new[] { _game, _bare })
        {
            if (!File.Exists(program))
                throw new FileNotFoundException($"Build it in Release first: {program}");
        }
    }

    [Benchmark(Baseline = true)]
    public int BareRaylibWindow() => Launch(_bare);

    [Benchmark]
    public int GameToMainScreen()
    {
        var data = Path.Combine(Path.GetTempPath(), "squishbox-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Launch(_game, "--exit-on-main-screen", "--data-dir", data, "--LogLevel=Warning");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int Launch(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} exited with {process.ExitCode}");
        return process.ExitCode;
    }

    private static string FindRepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Squishbox.slnx")))
                return folder.FullName;
        }

        throw new DirectoryNotFoundException("Squishbox.slnx not found above the benchmark");
    }
}
