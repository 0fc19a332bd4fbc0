using Configs.Audio;
using Services.Audio;
using Services.Vibration;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Haptics;

namespace Squishbox.Game.Tests.Services.Settings;

/// <summary>
/// Recording fakes of the audio and vibration services that write into one shared call list,
/// so a test sees the order across both, and note what the store held at each call.
/// </summary>
internal sealed class RecordingOutputs : IAudioService, IVibrationService
{
    private readonly Func<string> _storeSnapshot;

    public RecordingOutputs(Func<string> storeSnapshot)
    {
        _storeSnapshot = storeSnapshot;
    }

    public List<string> Calls { get; } = [];

    /// <summary>For each call, the store's state just before it.</summary>
    public List<string> StoreAtCall { get; } = [];

    public bool IsAvailable { get; private set; }

    public void SetVibrationAvailability(bool isAvailable)
    {
        Record($"vibration {isAvailable}");
        IsAvailable = isAvailable;
    }

    public void SetMusicLevel(float level) => Record($"music {level}");

    public void SetSFXLevel(float level) => Record($"sfx {level}");

    public void Vibrate(HapticType hapticType) => Record($"vibrate {hapticType}");

    public IAudioSource? GetSource(AudioSourceType sourceType) => throw new NotSupportedException("settings never make sources");

    public void ReleaseSource(IAudioSource source) => throw new NotSupportedException("settings never make sources");

    private void Record(string call)
    {
        StoreAtCall.Add(_storeSnapshot());
        Calls.Add(call);
    }
}
