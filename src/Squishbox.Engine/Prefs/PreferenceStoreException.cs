namespace Squishbox.Engine.Prefs;

/// <summary>
/// The preference store cannot be opened or read for a reason other than corruption: a full
/// disk, an I/O error, a read-only or locked file, a missing permission. The file is left as
/// it was; <see cref="Cause"/> says what went wrong in words a player can act on.
/// </summary>
public sealed class PreferenceStoreException : Exception
{
    public PreferenceStoreException(string path, string cause, Exception? inner = null, bool isTransient = false)
        : base($"The preference store {path} cannot be used: {cause}", inner)
    {
        StorePath = path;
        Cause = cause;
        IsTransient = isTransient;
    }

    public PreferenceStoreException()
    {
        StorePath = "";
        Cause = "";
    }

    public PreferenceStoreException(string message) : base(message)
    {
        StorePath = "";
        Cause = message;
    }

    public PreferenceStoreException(string message, Exception inner) : base(message, inner)
    {
        StorePath = "";
        Cause = message;
    }

    /// <summary>The store file's full path.</summary>
    public string StorePath { get; }

    /// <summary>What went wrong, for example "the disk is full".</summary>
    public string Cause { get; }

    /// <summary>Whether the same open may work later in this run (a full disk or a lock can pass; a read-only file does not).</summary>
    public bool IsTransient { get; }
}
