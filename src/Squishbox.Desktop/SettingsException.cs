namespace Squishbox.Desktop;

/// <summary>
/// A setting, argument or input file the game cannot start with. Its message is one line for
/// the player: which setting, the value given, and what is allowed. The process ends with the
/// usage exit code before anything in the data folder is touched.
/// </summary>
public sealed class SettingsException : Exception
{
    public SettingsException()
    {
    }

    public SettingsException(string message) : base(message)
    {
    }

    public SettingsException(string message, Exception inner) : base(message, inner)
    {
    }
}
