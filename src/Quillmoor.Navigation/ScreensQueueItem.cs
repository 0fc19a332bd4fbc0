using Quillmoor.Navigation.Screens;

namespace Quillmoor.Navigation;

/// <summary>One entry of a <see cref="ScreensQueue"/>.</summary>
public sealed record ScreensQueueItem(QueueScreen Screen);
