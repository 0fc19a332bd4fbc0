namespace Squishbox.Engine.Haptics;

/// <summary>Haptics that remember what they played; tests read <see cref="Played"/>.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticType> _played = [];

    public bool IsEnabled { get; set; } = true;

    /// <summary>Every pattern played while enabled, oldest first.</summary>
    public IReadOnlyList<HapticType> Played => _played;

    public void Play(HapticType type)
    {
        if (IsEnabled && type != HapticType.None)
            _played.Add(type);
    }

    public void Clear() => _played.Clear();
}
