namespace UI.Navigators.Root.Modals.Settings.Components;

/// <summary>The ads row: a click only flips its own picture; nothing is stored.</summary>
public sealed class SettingAds : BaseSettings;
