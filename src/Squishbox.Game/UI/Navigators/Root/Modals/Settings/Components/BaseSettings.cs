/*
 * Base of the settings switches, holding the on/off state and the picture that shows it. The
 * builder calls SetPictures, Awake finds the image and button on the same object, and a subclass
 * may load its state in Start through SetInitialState. A click runs SwitchState, which subclasses
 * extend to store the result.
 */
using Services.Settings;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using UI.Look;

namespace UI.Navigators.Root.Modals.Settings.Components;

/// <summary>One switch of the settings dialog: its own image shows the on or off picture, a click flips it.</summary>
public abstract class BaseSettings : Component
{
    protected ISettingsService settingsService = null!;
    private Button _btn = null!;
    private IconImage _stateImageHolder = null!;
    private SpriteReference? _stateImage;
    private SpriteReference _activeImage = null!;
    private SpriteReference _notActiveImage = null!;

    public bool IsActive { get; protected set; }

    public SpriteReference? StateImage => _stateImage;

    public void Construct(ISettingsService settingsService) => this.settingsService = settingsService;

    /// <summary>The authored pictures for on and off, and the state shown before anything sets one.</summary>
    internal void SetPictures(SpriteReference activeImage, SpriteReference notActiveImage, bool initiallyActive = false)
    {
        _activeImage = activeImage;
        _notActiveImage = notActiveImage;
        // Sets the state without drawing it, so the picture already on the image has to match
        // until something calls SetStateImage.
        IsActive = initiallyActive;
    }

    public void SetInitialState(bool isActive)
    {
        IsActive = isActive;
        SetStateImage(isActive);
    }

    /// <summary>
    /// Changes the picture alone and leaves IsActive as it was. It needs the image holder found in
    /// Awake.
    /// </summary>
    public void SetStateImage(bool isActive)
    {
        _stateImage = isActive ? _activeImage : _notActiveImage;
        _stateImageHolder.Show(_stateImage);
    }

    /// <summary>
    /// An override calls this first and then reads IsActive, which by then holds the new state.
    /// </summary>
    public virtual void SwitchState()
    {
        IsActive = !IsActive;
        SetStateImage(IsActive);
    }

    protected override void Awake()
    {
        _stateImageHolder = SceneObject.GetComponent<IconImage>()
            ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no {nameof(IconImage)} for its settings row");
        _btn = SceneObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no {nameof(Button)} for its settings row");
        _btn.AddOnClickListener(SwitchState);
    }
}
