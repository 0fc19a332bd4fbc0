using System.Diagnostics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Squishbox.Benchmarks;

/// <summary>
/// Process start to first picture, side by side: a bare Raylib-cs window against the whole game
/// offline and windowed, from process start to the frame that shows its main screen, on a first
/// launch (a fresh data folder) and a second launch (a folder that one launch has made). The game
/// is the shipped build, published to its default folder; SQUISHBOX_STARTUP_BASELINE may name
/// another published Squishbox.Desktop.dll (an earlier build) to measure in the same run. Needs a
/// display: run it under xvfb-run. Each case's process prints the peak memory of the largest
/// launch it made ("Peak memory of …" in the log): every launch ends at its first picture.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public partial class StartupBenchmark
{
    private const string SHIPPED = "shipped";
    private const string BASELINE = "baseline";
    private string _game = "";
    private string _bare = "";
    private string _data = "";

    [ParamsSource(nameof(Builds))]
    public string Build { get; set; } = SHIPPED;

    public static IEnumerable<string> Builds() =>
        Environment.GetEnvironmentVariable("SQUISHBOX_STARTUP_BASELINE") is { Length: > 0 } ? [SHIPPED, BASELINE] : [SHIPPED];

    [GlobalSetup]
    public void Setup()
    {
        var root = FindRepositoryRoot();
        _game = Build == BASELINE
            ? Environment.GetEnvironmentVariable("SQUISHBOX_STARTUP_BASELINE")!
            : Path.Combine(root, "src/Squishbox.Desktop/bin/Release/net10.0/linux-x64/publish/Squishbox.Desktop.dll");
        _bare = Path.Combine(root, "bench/Squishbox.BareWindow/bin/Release/net10.0/Squishbox.BareWindow.dll");
        foreach (var program in new[] { _game, _bare })
        {
            if (!File.Exists(program))
                throw new FileNotFoundException($"Publish or build it in Release first (see the README): {program}");
        }
    }

    // An iteration setup of its own keeps the window in the same job as the game's cases, so
    // BenchmarkDotNet computes their ratios against it.
    [IterationSetup(Target = nameof(BareRaylibWindow))]
    public void NoFolder()
    {
    }

    [IterationSetup(Target = nameof(GameFirstLaunch))]
    public void FreshFolder() => _data = NewFolder();

    // The second launch finds the store, the logs and the provider files of a first one.
    [IterationSetup(Target = nameof(GameSecondLaunch))]
    public void LaunchedFolder()
    {
        _data = NewFolder();
        LaunchGame();
    }

    [IterationCleanup(Targets = [nameof(GameFirstLaunch), nameof(GameSecondLaunch)])]
    public void RemoveFolder() => Directory.Delete(_data, recursive: true);

    // BenchmarkDotNet runs each case in a process of its own, which launches only that case's
    // program: the largest resident set of the children it waited for is that program's peak.
    [GlobalCleanup]
    public void ReportPeakMemory()
    {
        if (OperatingSystem.IsLinux() && GetRusage(RUSAGE_CHILDREN, out var usage) == 0)
            Console.WriteLine($"// Peak memory of {Path.GetFileNameWithoutExtension(_game)} ({Build}) or the bare window, this case's program: {usage.MaxResidentKilobytes / 1024.0:0.0} MB");
    }

    [Benchmark(Baseline = true)]
    public int BareRaylibWindow() => Launch(_bare);

    [Benchmark]
    public int GameFirstLaunch() => LaunchGame();

    [Benchmark]
    public int GameSecondLaunch() => LaunchGame();

    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "squishbox-startup-" + Guid.NewGuid().ToString("N"));

    private int LaunchGame() => Launch(_game, "--exit-on-main-screen", "--data-dir", _data, "--LogLevel=Warning");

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

    private const int RUSAGE_CHILDREN = -1;

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, out ResourceUsage usage);

    private static string FindRepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Squishbox.slnx")))
                return folder.FullName;
        }

        throw new DirectoryNotFoundException("Squishbox.slnx not found above the benchmark");
    }

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs, the peak resident set first.
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct ResourceUsage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;
        public long MaxResidentKilobytes;
        public fixed long Rest[13];
    }
}
