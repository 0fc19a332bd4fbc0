namespace Squishbox.Desktop.Play;

/// <summary>
/// "--level ALIAS" opens that toy's level on its own; "--level-tutorial ALIAS" opens it with the
/// tutorial. Both take "=ALIAS" too. The other settings (window, headless, frames, screenshot, demo) still apply.
/// </summary>
public sealed record LevelOptions(string Alias, bool Tutorial)
{
    public const string LEVEL_SWITCH = "--level";
    public const string TUTORIAL_SWITCH = "--level-tutorial";

    public static bool TryParse(string[] args, out LevelOptions options)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = null!;
        for (var i = 0; i < args.Length; i++)
        {
            foreach (var (name, tutorial) in (ReadOnlySpan<(string, bool)>)[(TUTORIAL_SWITCH, true), (LEVEL_SWITCH, false)])
            {
                string? alias = null;
                if (args[i] == name && i + 1 < args.Length)
                    alias = args[i + 1];
                else if (args[i].StartsWith(name + "=", StringComparison.Ordinal))
                    alias = args[i][(name.Length + 1)..];
                if (!string.IsNullOrWhiteSpace(alias))
                {
                    options = new LevelOptions(alias, tutorial);
                    return true;
                }
            }
        }

        return false;
    }
}
