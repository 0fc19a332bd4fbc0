using System.Diagnostics;

namespace Squishbox.Testing.Disks;

/// <summary>
/// A real, tiny file system (a tmpfs of a few hundred kilobytes mounted on a temp folder) that a
/// test can fill up, free again or remount read-only, so full disks and read-only folders are
/// the kernel's own answers rather than a wrapper's. Needs root, as the test machines run.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private const string FILLER = ".filler";

    private readonly bool _ownsFolder;

    /// <param name="kilobytes">Its size.</param>
    /// <param name="at">The folder to mount it on (made when missing, left behind on dispose); a new temp folder when null.</param>
    public SmallDisk(int kilobytes = 512, string? at = null)
    {
        _ownsFolder = at is null;
        Path = at ?? Directory.CreateTempSubdirectory("small-disk-").FullName;
        Directory.CreateDirectory(Path);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
    }

    public string Path { get; }

    /// <summary>Writes a filler file until the disk has no space left.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, FILLER), FileMode.Append, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // No space left: exactly what was wanted.
        }
    }

    /// <summary>Deletes the filler, giving back the space <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(System.IO.Path.Combine(Path, FILLER));

    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        if (_ownsFolder)
            Directory.Delete(Path);
    }

    private static void Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{command} {string.Join(' ', arguments)} failed (this test needs root): {error}");
    }
}
