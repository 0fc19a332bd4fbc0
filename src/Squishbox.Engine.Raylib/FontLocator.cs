using System.Diagnostics;
using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Raylib;

/// <summary>Finds a font file through fontconfig; null where fontconfig is missing or finds nothing.</summary>
public static class FontLocator
{
    private const int TIMEOUT_MS = 3000;

    public static string? Find(string pattern, ILog log)
    {
        var startInfo = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        startInfo.ArgumentList.Add("-f");
        startInfo.ArgumentList.Add("%{file}");
        startInfo.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(startInfo);
            if (process is null)
                return null;
            var path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(TIMEOUT_MS) || process.ExitCode != 0 || !File.Exists(path))
                return null;
            return path;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Info($"fontconfig is not available ({ex.Message})");
            return null;
        }
    }
}
