namespace Squishbox.Desktop.Data;

/// <summary>
/// One game per data folder: a lock file held open, unshared, for the life of the process. The
/// operating system lets it go when the process ends, however it ends, so a killed game never
/// leaves a stale lock behind.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FILE_NAME = "squishbox.lock";

    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/> (creating the folder). Null with
    /// <paramref name="heldElsewhere"/> true when another process holds it; null with a
    /// <paramref name="problem"/> when the folder cannot be written at all.
    /// </summary>
    public static InstanceLock? TryAcquire(string dataFolder, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        var path = Path.Combine(dataFolder, FILE_NAME);
        try
        {
            Directory.CreateDirectory(dataFolder);
            return new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = $"the data folder {dataFolder} cannot be written ({ex.Message})";
        }
        catch (IOException ex) when (File.Exists(path) && IsSharingViolation(ex))
        {
            heldElsewhere = true;
        }
        catch (IOException ex)
        {
            problem = $"the data folder {dataFolder} cannot be written ({ex.Message})";
        }

        return null;
    }

    public void Dispose() => _file.Dispose();

    // A lock held by another process: a sharing or lock violation on Windows (0x80070020, 0x80070021);
    // on Unix the runtime's flock fails with EWOULDBLOCK, whose number it passes on (11 on Linux, 35 on macOS).
    private static bool IsSharingViolation(IOException ex) =>
        ex.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        || (OperatingSystem.IsLinux() && ex.HResult == 11)
        || (OperatingSystem.IsMacOS() && ex.HResult == 35);
}
