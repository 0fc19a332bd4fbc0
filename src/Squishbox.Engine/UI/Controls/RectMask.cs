using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.UI.Controls;

/// <summary>
/// Clips its object's children to its rectangle: they are drawn only inside it and pointers
/// outside it do not reach them (a paged view's neighbouring pages, a scrolling list).
/// </summary>
public sealed class RectMask : Component;
