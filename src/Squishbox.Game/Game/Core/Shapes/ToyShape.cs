namespace Game.Core.Shapes;

/// <summary>The soft-toy shapes the game can generate.</summary>
public enum ToyShape
{
    Ball,
    RoundedCube,
    Capsule,
    Donut,
    Star,
    Heart,
    Drop,
    EaredBlob,
}
