using Configs.Squishes;
using Game.Core.Shapes;
using Squishbox.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// One toy as authored in code: its generated shape, colour, spring settings, opening rule and
/// face (none for a toy that should not have one).
/// <paramref name="Alias"/> keys its stored progress, so it never changes once shipped.
/// </summary>
public sealed record ToyDefinition(
    string Alias,
    string Name,
    ToyShape Shape,
    Color Color,
    float SpringForce,
    float DampingRate,
    float Elasticity,
    int SquishesToOpen,
    SquishAccessType AccessType = SquishAccessType.Free,
    ToyFace? Face = null);
