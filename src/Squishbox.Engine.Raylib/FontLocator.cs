/*
 * Runs fc-match as a child process and returns the path it prints, provided that file exists.
 * Failure to start, a time-out, an error exit code or an unusable answer gives null, so callers
 * need a fallback font. The call blocks for up to the time-out, so it suits a worker thread.
 */
using System.Diagnostics;
using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Raylib;

/// <summary>Finds a font file through fontconfig; null where fontconfig is missing or finds nothing.</summary>
public static class FontLocator
{
    private const int TIMEOUT_MS = 3000;

    public static string? Find(string pattern, ILog log) => Find(pattern, log, "fc-match", TIMEOUT_MS);

    /// <summary>
    /// Takes the command and time-out as parameters, so the failure paths can be run with another
    /// program or a shorter wait.
    /// </summary>
    internal static string? Find(string pattern, ILog log, string command, int timeoutMs)
    {
        var startInfo = new ProcessStartInfo(command)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        // Arguments added one by one need no quoting, so a pattern with spaces reaches fc-match
        // whole.
        startInfo.ArgumentList.Add("-f");
        startInfo.ArgumentList.Add("%{file}");
        startInfo.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(startInfo);
            if (process is null)
                return null;
            // Both pipes are read while the time-out runs: a blocking read would outwait a hung fc-match.
            var output = process.StandardOutput.ReadToEndAsync();
            // The error text is discarded; reading it keeps the child from blocking on a full
            // pipe.
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeoutMs))
            {
                log.Info($"fontconfig did not answer within {timeoutMs} ms; using the built-in font");
                process.Kill(entireProcessTree: true);
                return null;
            }

            var path = output.GetAwaiter().GetResult().Trim();
            // Empty output fails File.Exists, so it ends as null too.
            return process.ExitCode == 0 && File.Exists(path) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Info($"fontconfig is not available ({ex.Message})");
            return null;
        }
    }
}
