namespace Quillmoor.Navigation.Utils;

/// <summary>One piece of screen content kept in step with a value, refreshed once per frame.</summary>
public interface IDataBinder
{
    void UpdateBindingData();
}
