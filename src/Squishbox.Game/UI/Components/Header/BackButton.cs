/*
 * Keeps a button's visibility in step with the root navigator by checking the current screen on
 * every Update. Show and Hide set the state and the button's interactability at once, while FadeTo
 * brings the image's alpha after them. Clicks arrive through the handler that Awake registers, and
 * HandleClick chooses between the listeners and going back. Awake must run before Show or Hide,
 * since it finds the button and image they use.
 */
using Quillmoor.Navigation;
using Squishbox.Engine.DI;
using Squishbox.Engine.Events;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI.Controls;
using UI.Navigators.Root.Screens.Main;

namespace UI.Components.Header;

/// <summary>
/// The header's back control: hidden on the main screen, shown on every other root screen.
/// A click goes back on the root navigator, unless a screen added listeners: then only they run.
/// </summary>
public sealed class BackButton : Component
{
    private const float FADE_DURATION = 0.3f;

    private readonly ListenerList<Action> _onClick = new();
    private Button _button = null!;
    private Image _image = null!;
    private StackNavigator _navigator = null!;
    private TweenRunner _tweens = null!;
    private bool _isHidden;

    public bool IsHidden => _isHidden;

    public void Constructor([Id(NavigatorsIds.RootScreens)] StackNavigator navigator, TweenRunner tweens)
    {
        _navigator = navigator;
        _tweens = tweens;
    }

    public void AddOnClickListener(Action listener)
    {
        _onClick.Add(listener);
    }

    public void RemoveOnClickListener(Action listener) => _onClick.Remove(listener);

    public void Show(bool force)
    {
        _isHidden = false;
        _button.Interactable = true;
        FadeTo(1f, force);
    }

    public void Hide(bool force)
    {
        _isHidden = true;
        // Clicks are refused from the start of the fade, not from its end.
        _button.Interactable = false;
        FadeTo(0f, force);
    }

    protected override void Awake()
    {
        _button = SceneObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no {nameof(Button)} for its {nameof(BackButton)}");
        _image = SceneObject.GetComponent<Image>()
            ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no {nameof(Image)} for its {nameof(BackButton)}");
        _button.AddOnClickListener(HandleClick);
    }

    protected override void Update()
    {
        // Show and Hide are called only when the state differs, so a running fade is not restarted
        // every frame. This check also overrules outside calls: a Hide on another screen lasts
        // only until the next Update.
        if (_navigator.Current is MainScreen)
        {
            if (!_isHidden)
                Hide(false);
        }
        else if (_isHidden)
        {
            Show(false);
        }
    }

    protected override void OnDestroy() => _tweens.KillAll(_image);

    private void FadeTo(float alpha, bool force)
    {
        // An older fade would keep writing alpha over the new value, even a forced one.
        _tweens.KillAll(_image);
        if (force)
            _image.Color = _image.Color.WithAlpha(alpha);
        else
            _tweens.To(() => _image.Color.A, a => _image.Color = _image.Color.WithAlpha(a), alpha, FADE_DURATION).SetTarget(_image);
    }

    private void HandleClick()
    {
        if (_onClick.Count == 0)
        {
            _navigator.Back();
            return;
        }

        foreach (var listener in _onClick.Items)
            listener();
    }
}
