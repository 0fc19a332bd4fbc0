namespace UI;

/// <summary>The ids the two root navigators are bound under.</summary>
public static class NavigatorsIds
{
    public const string RootScreens = "RootScreensNavigator";
    public const string RootModals = "RootModalsNavigator";
}
