using System.Globalization;

namespace Squishbox.Game.Tests;

/// <summary>Sets the current culture for the test's flow and restores it on dispose.</summary>
internal sealed class CultureScope : IDisposable
{
    /// <summary>A culture with a point as decimal separator and a comma between groups.</summary>
    public const string POINT = "en-US";

    /// <summary>A culture with a comma as decimal separator and a point between groups.</summary>
    public const string COMMA = "de-DE";

    private readonly CultureInfo _previous;

    public CultureScope(string name)
    {
        _previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(name);
    }

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
