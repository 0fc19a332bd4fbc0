/*
 * Shows one squishes category as a clickable entry and reports clicks together with that category.
 * SetCategory fills in the name and icon, Awake wires both buttons to one handler, and the handler
 * passes the stored category to the registered listeners. SetTemplateParts has to run before
 * either of them, because both use the parts it stores.
 */
using Configs.Squishes;
using Squishbox.Engine.Async;
using Squishbox.Engine.Events;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using UI.Components.AddressableImage;

namespace UI.Navigators.Root.Screens.Main.Components;

/// <summary>One category's entry on the main screen; either of its two controls chooses the category.</summary>
public sealed class MainScreenListItem : Component
{
    private readonly ListenerList<Action<SquishesCategory>> _onClick = new();
    private AddressableImage _categoryImage = null!;
    private TextLabel _categoryName = null!;
    private Button _innerButton = null!;
    private Button _button = null!;
    private ILog _log = null!;
    private SquishesCategory? _category;

    public SquishesCategory? Category => _category;

    public void Construct(ILog log) => _log = log;

    /// <summary>The template's parts, set by the code that builds the entry.</summary>
    internal void SetTemplateParts(AddressableImage categoryImage, TextLabel categoryName, Button innerButton, Button button)
    {
        _categoryImage = categoryImage;
        _categoryName = categoryName;
        _innerButton = innerButton;
        _button = button;
    }

    public void SetCategory(SquishesCategory category)
    {
        ArgumentNullException.ThrowIfNull(category);
        _category = category;
        _categoryName.Text = category.Name;
        // The entry does not wait for the icon, so the name is in place whatever the image does;
        // _log goes to Forget because nobody awaits this call.
        _categoryImage.SetSpriteReference(category.IconReference).Forget(_log);
    }

    public void AddOnClickListener(Action<SquishesCategory> listener)
    {
        _onClick.Add(listener);
    }

    public void RemoveClickListener(Action<SquishesCategory> listener) => _onClick.Remove(listener);

    protected override void Awake()
    {
        _button.AddOnClickListener(HandleClick);
        _innerButton.AddOnClickListener(HandleClick);
    }

    private void HandleClick()
    {
        // A click that comes before SetCategory is dropped, so listeners never receive null.
        if (_category is null)
            return;
        foreach (var listener in _onClick.Items)
            listener(_category);
    }
}
