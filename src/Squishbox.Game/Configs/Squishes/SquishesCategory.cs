using Squishbox.Engine.Assets;

namespace Configs.Squishes;

/// <summary>
/// A category of toys as authored: display name, alias (the key of its stored medal count and of
/// remote overrides), icon and its toys in display order. The catalogue works on copies, so the
/// loaded asset itself stays as authored.
/// </summary>
public sealed class SquishesCategory
{
    private readonly string _name;
    private readonly string _alias;
    private readonly SpriteReference _iconReference;
    private IReadOnlyList<SquishConfig> _squishesConfigs;

    public SquishesCategory(string name, string alias, SpriteReference iconReference, IReadOnlyList<SquishConfig> squishesConfigs)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(alias);
        ArgumentNullException.ThrowIfNull(iconReference);
        ArgumentNullException.ThrowIfNull(squishesConfigs);
        _name = name;
        _alias = alias;
        _iconReference = iconReference;
        _squishesConfigs = squishesConfigs;
    }

    public string Name => _name;

    public string Alias => _alias;

    public SpriteReference IconReference => _iconReference;

    public IReadOnlyList<SquishConfig> SquishesConfigs
    {
        get => _squishesConfigs;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _squishesConfigs = value;
        }
    }
}
