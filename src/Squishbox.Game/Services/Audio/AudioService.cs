/*
 * Creates audio sources from configured templates and drives the music and effects volumes of one
 * mixer. GetSource clones a template under the shared container object and hands it to the caller,
 * who gives it back through ReleaseSource. The level setters touch only the mixer, so they work
 * with no source alive.
 */
using Configs.Audio;
using Squishbox.Engine.Audio;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;

namespace Services.Audio;

public sealed class AudioService : IAudioService
{
    public const string kMusicVolMixerParam = "musicVol";
    public const string kSFXVolMixerParam = "sfxVol";
    public const float LOWER_SOUND_LEVEL = -80f;
    public const float HIGHER_SOUND_LEVEL = 0f;

    private readonly DiContainer _diContainer;
    private readonly AudioMixer _masterMixer;
    private readonly IReadOnlyList<AudioSourceItem> _audioSources;
    private readonly Transform _sourcesContainer;

    public AudioService(DiContainer diContainer, AudioConfig config, Transform sourcesContainer)
    {
        ArgumentNullException.ThrowIfNull(config);
        _diContainer = diContainer;
        _masterMixer = config.MasterMixer;
        _audioSources = config.AudioSources;
        _sourcesContainer = sourcesContainer;
    }

    public IAudioSource? GetSource(AudioSourceType sourceType)
    {
        // The first entry of a kind wins and later duplicates are ignored; a missing entry and an
        // entry without a template both give null.
        var item = _audioSources.FirstOrDefault(i => i.Type == sourceType);
        if (item?.AudioSource is null)
            return null;
        var created = _diContainer.InstantiateTemplate(item.AudioSource, _sourcesContainer.SceneObject);
        return created.GetComponent<IAudioSource>();
    }

    public void ReleaseSource(IAudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // GetSource makes a whole scene object per source, so a component source takes its object
        // with it; other implementations are only disposed.
        if (source is Component component)
            component.SceneObject.Destroy();
        else
            source.Dispose();
    }

    public void SetMusicLevel(float level) => _masterMixer.SetFloat(kMusicVolMixerParam, ToDecibels(level));

    public void SetSFXLevel(float level) => _masterMixer.SetFloat(kSFXVolMixerParam, ToDecibels(level));

    /// <summary>
    /// NaN is replaced first because Math.Clamp would let it through. Level 0.5 gives -40 dB; NaN,
    /// 0 and negatives give -80 dB.
    /// </summary>
    private static float ToDecibels(float level) =>
        float.Lerp(LOWER_SOUND_LEVEL, HIGHER_SOUND_LEVEL, Math.Clamp(float.IsNaN(level) ? 0f : level, 0f, 1f));
}
