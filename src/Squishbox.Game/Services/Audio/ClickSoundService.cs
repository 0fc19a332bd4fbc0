using Configs.Audio;
using Squishbox.Engine.Audio;
using Squishbox.Engine.DI;
using Squishbox.Engine.UI.Events;

namespace Services.Audio;

/// <summary>Every click of the UI (buttons, cards, tiles, toggles) ticks once on the effects group, so the sounds switch governs it.</summary>
public sealed class ClickSoundService : IInitializable, IDisposable
{
    private readonly UiEventSystem _events;
    private readonly IAudioService _audioService;
    private IAudioSource? _click;

    public ClickSoundService(UiEventSystem events, IAudioService audioService)
    {
        _events = events;
        _audioService = audioService;
    }

    /// <summary>How many clicks were played since the start.</summary>
    public int Played { get; private set; }

    public void Initialize()
    {
        _click = _audioService.GetSource(AudioSourceType.Click);
        _events.Clicked += OnClicked;
    }

    public void Dispose() => _events.Clicked -= OnClicked;

    private void OnClicked(IPointerPressHandler handler)
    {
        if (_click is null)
            return;
        _click.Play();
        Played++;
    }
}
