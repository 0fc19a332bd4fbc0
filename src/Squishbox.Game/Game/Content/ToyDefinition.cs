using Configs.Squishes;
using Game.Core.Shapes;
using Squishbox.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// One toy as authored in code: its generated shape, colour, spring settings, opening rule,
/// face (none for a toy that should not have one) and how far it stands behind the drag plane.
/// <paramref name="Alias"/> keys its stored progress, so it never changes once shipped.
/// <paramref name="StandOff"/> is how far, in the toy's units, the drag plane lies in front of its
/// touched face (see <see cref="ToyPlacement"/>).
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
    ToyFace? Face = null,
    float StandOff = 0f);
