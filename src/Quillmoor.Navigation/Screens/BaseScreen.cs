using Quillmoor.Navigation.Utils;
using Squishbox.Engine.Scenes;

namespace Quillmoor.Navigation.Screens;

/// <summary>
/// The root component of a screen template. By default its transitions finish at once; its
/// data binders run after every frame's updates while the screen is active (and from its
/// creation until it is first made inactive).
/// </summary>
public abstract class BaseScreen : Component, IScreen
{
    private readonly List<IDataBinder> _dataBinders = [];
    private bool _isDataBindersEnabled = true;

    /// <summary>Whether a released instance is kept for reuse instead of destroyed (authored per template).</summary>
    public bool IsPoolable { get; set; }

    /// <summary>True while the binders run.</summary>
    public bool IsDataBindersEnabled => _isDataBindersEnabled;

    public virtual void OnAppear(Action? onComplete) => onComplete?.Invoke();

    public virtual void OnDisappear(Action? onComplete) => onComplete?.Invoke();

    public virtual void OnBecameActive() => _isDataBindersEnabled = true;

    public virtual void OnBecameInactive() => _isDataBindersEnabled = false;

    /// <summary>Keeps content in step with <paramref name="getter"/>: <paramref name="setter"/> runs now and whenever <paramref name="comparator"/> says the value changed.</summary>
    protected virtual void BindData<T>(Func<T> getter, Action<T> setter, Func<T, T, bool> comparator) =>
        _dataBinders.Add(new DataBinder<T>(getter, setter, comparator));

    protected override void LateUpdate()
    {
        if (!_isDataBindersEnabled)
            return;
        for (var i = 0; i < _dataBinders.Count; i++)
            _dataBinders[i].UpdateBindingData();
    }
}
