using System.Runtime.InteropServices;

namespace Squishbox.Engine.UI.Drawing;

/// <summary>
/// A frame's draw commands in drawing order (back to front). Keep one and refill it every frame
/// with <see cref="UiSystem.BuildDrawList"/>: the storage is reused, so a steady frame allocates
/// nothing.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = [];

    public int Count => _commands.Count;

    /// <summary>The commands; valid until the list is next rebuilt.</summary>
    public ReadOnlySpan<UiDrawCommand> Commands => CollectionsMarshal.AsSpan(_commands);

    public UiDrawCommand this[int index] => _commands[index];

    internal void Clear() => _commands.Clear();

    internal void Add(in UiDrawCommand command) => _commands.Add(command);
}
