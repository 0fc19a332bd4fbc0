/*
 * Turns the touches reported by LevelInput into sound. Initialize subscribes and fetches the slap
 * source and one stretch source; each drag then adds to its finger's travelled path, and crossing
 * the threshold takes a stretch source from the pool until that finger lifts. Two maps keyed by
 * pointer id hold the state: the paths of the fingers now down, and the source each sounding
 * finger holds. An empty path map means the last finger has lifted, which triggers the slap.
 */
using Configs.Audio;
using Services.Audio;
using Services.Input.Data;
using Squishbox.Engine.Audio;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;

namespace Game.Level.Managers;

/// <summary>
/// A stretch sound per finger once it has dragged 20 pixels (once per touch, from a pool that
/// grows to the most fingers stretching at once), and a slap when the last finger lifts.
/// </summary>
public sealed class LevelAudioManager : IInitializable, IDisposable
{
    private const float MIN_PITCH = 0.5f;
    private const float MAX_PITCH = 1.5f;

    private readonly LevelInput _levelInput;
    private readonly Dictionary<int, float> _pointersDeltasMap = [];
    private readonly Dictionary<int, IAudioSource> _pointersStretchAudioSourcesMap = [];
    /// <summary>
    /// Holds taken sources as well as free ones; being taken is marked on the source's object, not
    /// by leaving the list.
    /// </summary>
    private readonly List<IAudioSource> _stretchAudioSourcesPool = [];
    private readonly float _soundTriggerDist = 20f;
    private readonly IAudioService _audioService;
    private IAudioSource? _slapAudioSource;

    public LevelAudioManager(LevelInput levelInput, IAudioService audioService)
    {
        _levelInput = levelInput;
        _audioService = audioService;
    }

    /// <summary>Stretch sources made so far, free or in use.</summary>
    public int StretchPoolSize => _stretchAudioSourcesPool.Count;

    public void Initialize()
    {
        _levelInput.AddOnSquishingStartListener(HandleSquishingStart);
        _levelInput.AddOnSquishingListener(HandleSquishing);
        _levelInput.AddOnSquishingEndListener(HandleSquishingEnd);
        _slapAudioSource = _audioService.GetSource(AudioSourceType.Slap)
            ?? throw new InvalidOperationException("No slap source is configured");
        // One source is made up front and parked inactive, since the pool search treats an active
        // one as taken.
        var stretch = MakeStretchSource();
        SetActive(stretch, false);
        _stretchAudioSourcesPool.Add(stretch);
    }

    public void Dispose()
    {
        _levelInput.RemoveOnSquishingStartListener(HandleSquishingStart);
        _levelInput.RemoveOnSquishingListener(HandleSquishing);
        _levelInput.RemoveOnSquishingEndListener(HandleSquishingEnd);
        if (_slapAudioSource is not null)
            _audioService.ReleaseSource(_slapAudioSource);
        _slapAudioSource = null;
        // Covers sources still held by a finger too, because a taken source stays in this list;
        // the finger map then only needs clearing.
        foreach (var source in _stretchAudioSourcesPool)
            _audioService.ReleaseSource(source);
        _stretchAudioSourcesPool.Clear();
        _pointersStretchAudioSourcesMap.Clear();
    }

    private void HandleSquishingStart(InputPointer pointer) => _pointersDeltasMap[pointer.Id] = 0f;

    private void HandleSquishing(InputPointer pointer)
    {
        // Sums path length, not distance from the start: 12 pixels out and 9 back make 21 and pass
        // the threshold of 20.
        var travelled = _pointersDeltasMap.GetValueOrDefault(pointer.Id) + pointer.Delta.Length();
        _pointersDeltasMap[pointer.Id] = travelled;
        // The source stays in the map until the finger lifts, so dragging further does not start
        // the sound again.
        if (travelled < _soundTriggerDist || _pointersStretchAudioSourcesMap.ContainsKey(pointer.Id))
            return;
        // A slap still sounding from the previous release gives way to the new stretch.
        _slapAudioSource?.Stop();
        var source = GetStretchAudioSourceInstance();
        _pointersStretchAudioSourcesMap[pointer.Id] = source;
        source.Pitch = RandomPitch();
        source.Play();
    }

    private void HandleSquishingEnd(InputPointer pointer)
    {
        if (_pointersStretchAudioSourcesMap.Remove(pointer.Id, out var source))
        {
            source.Stop();
            ReleaseStretchAudioSourceInstance(source);
        }

        _pointersDeltasMap.Remove(pointer.Id);
        // Checked after the removal, so only the release that leaves no finger down slaps; a tap
        // without any drag slaps too.
        if (_pointersDeltasMap.Count == 0 && _slapAudioSource is not null)
        {
            _slapAudioSource.Pitch = RandomPitch();
            _slapAudioSource.Play();
        }
    }

    private IAudioSource GetStretchAudioSourceInstance()
    {
        var source = _stretchAudioSourcesPool.Find(static s => !IsActive(s));
        if (source is null)
        {
            source = MakeStretchSource();
            _stretchAudioSourcesPool.Add(source);
        }

        SetActive(source, true);
        return source;
    }

    private static void ReleaseStretchAudioSourceInstance(IAudioSource source) => SetActive(source, false);

    private IAudioSource MakeStretchSource() =>
        _audioService.GetSource(AudioSourceType.ElasticStretch) ?? throw new InvalidOperationException("No stretch source is configured");

    /// <summary>
    /// Scales a draw from 0 to 1 onto the pitch range: 0.25 gives a pitch of 0.75.
    /// </summary>
    private float RandomPitch() => MIN_PITCH + (MAX_PITCH - MIN_PITCH) * Random.Shared.NextSingle();

    // The audio service's sources sit on objects of their own; whether that object is active marks a pooled source as taken.
    private static bool IsActive(IAudioSource source) => ((Component)source).SceneObject.ActiveSelf;

    private static void SetActive(IAudioSource source, bool active) => ((Component)source).SceneObject.SetActive(active);
}
