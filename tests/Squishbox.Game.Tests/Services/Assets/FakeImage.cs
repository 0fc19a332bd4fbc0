/*
 * Appends a line to `Changes` for each assignment to `Sprite` or `Color`, even of an equal value,
 * so tests can compare whole sequences.
 */
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;

namespace Squishbox.Game.Tests.Services.Assets;

/// <summary>A picture component that keeps every change made to it, to see flicker.</summary>
internal sealed class FakeImage : Component, ISpriteImage
{
    private Sprite? _sprite;
    /// <summary>
    /// Set on the field, so the initial white leaves no entry in `Changes`.
    /// </summary>
    private Color _color = Color.White;

    public List<string> Changes { get; } = [];

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            Changes.Add($"sprite {value?.Name ?? "none"}");
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Changes.Add($"alpha {value.A}");
        }
    }
}
