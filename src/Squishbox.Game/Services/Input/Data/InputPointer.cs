using System.Numerics;

namespace Services.Input.Data;

/// <summary>One pointer event: finger id (0 for the mouse), screen position and per-frame movement in pixels (z is 0).</summary>
public readonly record struct InputPointer
{
    public InputPointer(Vector3 position, Vector3 delta, int id)
    {
        Position = position;
        Delta = delta;
        Id = id;
    }

    public int Id { get; }

    public Vector3 Position { get; }

    public Vector3 Delta { get; }
}
