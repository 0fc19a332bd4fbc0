namespace Quillmoor.Navigation;

/// <summary>Shows screens of one base type; every call changes the navigator at once, transitions run later.</summary>
public interface INavigator<TBaseScreen>
    where TBaseScreen : class
{
    /// <summary>The active screen, or null when there is none.</summary>
    TBaseScreen? Current { get; }

    TScreen NavigateTo<TScreen>()
        where TScreen : TBaseScreen;

    void Back();
}
