/*
 * Runs the service as a child process and reads its memory and CPU use from /proc, so it needs
 * Linux. The constructor finds the built dll, starts it and blocks until the service prints its
 * address, so BaseUrl is set once construction succeeds. Dispose kills the process and waits for
 * its end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Squishbox.Services.Load;

/// <summary>The service's own build output started as a child process, optionally pinned to some cores.</summary>
internal sealed partial class ServiceProcess : IDisposable
{
    /// <summary>
    /// Given to the service as a setting and sent by LoadRun as its bearer token, so both sides
    /// agree.
    /// </summary>
    public const string TOKEN = "load-collector-token";

    private readonly Process _process;

    public ServiceProcess(string[] settings, int cores)
    {
        var dll = ServiceDll();
        // Four cores give the list "0-3"; zero means no pinning. taskset replaces itself with
        // dotnet, so the process id is the service's own and the /proc readings are not those of a
        // wrapper.
        var start = cores > 0
            ? new ProcessStartInfo("taskset") { ArgumentList = { "-c", $"0-{cores - 1}", "dotnet", dll } }
            : new ProcessStartInfo("dotnet") { ArgumentList = { dll } };
        foreach (var setting in settings.Concat(["--Port=0", "--Tokens:load=" + TOKEN, "--Logging:LogLevel:Default=Warning"]))
            start.ArgumentList.Add(setting);
        (start.RedirectStandardOutput, start.RedirectStandardError, start.UseShellExecute) = (true, true, false);
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("service: " + e.Data); };
        // Reads errors in the background; otherwise a full error pipe could block the service
        // while the loop below waits on standard output.
        _process.BeginErrorReadLine();
        while (true)
        {
            var line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The service ended before it listened");
            var match = UrlPattern().Match(line);
            if (match.Success)
            {
                BaseUrl = match.Value;
                break;
            }
        }

        // Keeps draining the output, since a full pipe would block the service's next write.
        _ = _process.StandardOutput.ReadToEndAsync();
    }

    public string BaseUrl { get; } = "";

    /// <summary>The service's resident memory in MB, from /proc.</summary>
    public double ResidentMegabytes()
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }

        return 0;
    }

    /// <summary>The user and system CPU time the service has used so far, in seconds, from /proc.</summary>
    public double CpuSeconds()
    {
        // Fields after the command's closing parenthesis: utime and stime are the 12th and 13th, in 1/100 s.
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        // The command name may itself hold spaces or parentheses, so counting starts after the
        // last ")" and its space. Ticks of 150 and 50 give 2.0 s.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        // Kill does not wait. Callers delete the data folder next, so the process must be gone by
        // then.
        _process.WaitForExit();
        _process.Dispose();
    }

    private static string ServiceDll()
    {
        // The base directory ends in configuration/framework, so its parent's name, such as
        // Release, picks the service build of the same configuration.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var dll = Path.Combine(folder.FullName, "src", "Squishbox.Services", "bin", configuration, "net10.0", "Squishbox.Services.dll");
            if (File.Exists(dll))
                return dll;
        }

        throw new FileNotFoundException("Squishbox.Services.dll was not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:\d+")]
    private static partial Regex UrlPattern();
}
