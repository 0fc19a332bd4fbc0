using Quillmoor.Navigation.Screens;

namespace Quillmoor.Navigation;

/// <summary>One entry of a <see cref="ScreensStack"/>.</summary>
public sealed record ScreensStackItem(StackScreen Screen);
