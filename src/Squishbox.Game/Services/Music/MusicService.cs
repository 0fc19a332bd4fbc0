using Configs.Audio;
using Services.Audio;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Tweens;

namespace Services.Music;

/// <summary>
/// One music loop for the whole run, started when the main screen first shows (not over the
/// splash) and played on into the levels: the levels' sounds sit on the effects group above it,
/// so one loop needs no crossfade. Without a configured music source it stays silent.
/// </summary>
public sealed class MusicService : IMusicService
{
    public const float FADE_IN_SECONDS = 1.5f;

    private readonly IAudioService _audioService;
    private readonly TweenRunner _tweens;
    private IAudioSource? _music;

    public MusicService(IAudioService audioService, TweenRunner tweens)
    {
        _audioService = audioService;
        _tweens = tweens;
    }

    /// <summary>The playing loop once <see cref="Play"/> ran; null before or without a music source.</summary>
    public IAudioSource? Source => _music;

    public void Play()
    {
        if (_music is not null)
            return;
        _music = _audioService.GetSource(AudioSourceType.Music);
        if (_music is null)
            return;
        var volume = _music.Volume;
        _music.Volume = 0f;
        _music.Loop = true;
        _music.Play();
        var music = _music;
        _tweens.To(() => music.Volume, v => music.Volume = v, volume, FADE_IN_SECONDS).SetTarget(this);
    }
}
