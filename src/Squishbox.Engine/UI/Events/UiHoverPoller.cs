using Squishbox.Engine.Input;
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.UI.Events;

/// <summary>Feeds the mouse's position to the UI's hover each frame, for a window with a mouse.</summary>
public sealed class UiHoverPoller(IMouseSource mouse, UiEventSystem ui) : IInputPoller
{
    public void PollInput() => ui.Hover(mouse.Position);
}
