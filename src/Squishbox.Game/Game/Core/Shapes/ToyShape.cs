namespace Game.Core.Shapes;

/// <summary>The soft-toy shapes the game can generate; every toy has one of its own.</summary>
public enum ToyShape
{
    Ball,
    Mochi,
    Donut,
    Marshmallow,
    Gumdrop,
    Heart,
    Lemon,
    Star,
    Bunny,
    Frog,
    Kitty,
    Piggy,
    Caterpillar,
    Bear,
    Starfish,
    Whale,
    Cloud,
    PuffyHeart,
    PuffyStar,
    Ring,
    Drop,
    RoundedCube,
}
