namespace Squishbox.Engine.Input;

/// <summary>
/// The platform's real touches once it has reported any, the fallback (mouse fingers) until
/// then. The switch happens once: a machine that has a touch screen keeps using it, and the two
/// sources never mix finger ids in one frame.
/// </summary>
public sealed class PreferredTouchSource : ITouchSource
{
    private readonly ITouchSource _platform;
    private readonly ITouchSource _fallback;
    private bool _platformReported;

    public PreferredTouchSource(ITouchSource platform, ITouchSource fallback)
    {
        _platform = platform;
        _fallback = fallback;
    }

    private ITouchSource Current
    {
        get
        {
            if (!_platformReported && _platform.TouchCount > 0)
                _platformReported = true;
            return _platformReported ? _platform : _fallback;
        }
    }

    public int TouchCount => Current.TouchCount;

    public Touch GetTouch(int index) => Current.GetTouch(index);
}
