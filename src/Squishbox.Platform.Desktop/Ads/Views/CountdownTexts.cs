using System.Globalization;

namespace Squishbox.Platform.Desktop.Ads.Views;

/// <summary>
/// The text for each whole second of a countdown, made once per value, so that a view that
/// shows a running countdown allocates nothing per frame.
/// </summary>
internal sealed class CountdownTexts(string format)
{
    private readonly Dictionary<int, string> _texts = [];

    /// <summary>Whole seconds left, rounded up: 4.2 s left reads "5" until 4 s are left.</summary>
    public static int WholeSeconds(double secondsLeft) => Math.Max(0, (int)Math.Ceiling(secondsLeft - 1e-9));

    public string For(double secondsLeft)
    {
        var seconds = WholeSeconds(secondsLeft);
        if (!_texts.TryGetValue(seconds, out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, format, seconds);
            _texts.Add(seconds, text);
        }

        return text;
    }
}
