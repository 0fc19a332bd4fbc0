using Quillmoor.Navigation.Utils;
using Squishbox.Engine.Scenes;

namespace Utils.UI;

/// <summary>
/// A list item's data binding: its binders run after every frame's updates while its object is
/// enabled, so items inside an inactive screen stop refreshing with it.
/// </summary>
public abstract class DataBindingView : Component
{
    private readonly List<IDataBinder> _dataBinders = [];
    private bool _isDataBindersEnabled = true;

    protected void BindData<T>(Func<T> getter, Action<T> setter, Func<T, T, bool> comparator) =>
        _dataBinders.Add(new DataBinder<T>(getter, setter, comparator));

    protected override void OnEnable() => _isDataBindersEnabled = true;

    protected override void OnDisable() => _isDataBindersEnabled = false;

    protected override void LateUpdate()
    {
        if (!_isDataBindersEnabled)
            return;
        for (var i = 0; i < _dataBinders.Count; i++)
            _dataBinders[i].UpdateBindingData();
    }
}
