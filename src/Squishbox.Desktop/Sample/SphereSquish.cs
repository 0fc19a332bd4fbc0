using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Squishbox.Desktop.Sample;

/// <summary>
/// The sample's soft sphere: up to two fingers each pull the vertices near where they grabbed,
/// with a smooth falloff; let go, the pull springs back with a wobble. Not the game's elastic
/// body, only enough to show the renderer's dynamic meshes. Allocates nothing per frame.
/// </summary>
public sealed class SphereSquish
{
    public const int MAX_GRABS = 2;
    private const float REACH = 0.85f;
    private const float MAX_PULL = 1.1f;
    private const float HELD_STIFFNESS = 900f;
    private const float HELD_DAMPING = 60f;
    private const float FREE_STIFFNESS = 160f;
    private const float FREE_DAMPING = 7f;

    private readonly Vector3[] _rest;
    private readonly Vector3[] _current;
    private readonly Grab[] _grabs = new Grab[MAX_GRABS];

    public SphereSquish(Mesh mesh)
    {
        Mesh = mesh;
        _rest = mesh.Positions.ToArray();
        _current = new Vector3[_rest.Length];
        for (var i = 0; i < MAX_GRABS; i++)
            _grabs[i] = new Grab(_rest.Length);
    }

    public Mesh Mesh { get; }

    /// <summary>True while any grab is held or still springing back.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>Starts grab <paramref name="slot"/> at <paramref name="point"/> on the surface (object space).</summary>
    public void Begin(int slot, Vector3 point)
    {
        var grab = _grabs[slot];
        grab.Held = true;
        grab.Anchor = point;
        grab.Target = grab.Offset;
        for (var i = 0; i < _rest.Length; i++)
        {
            var d = Vector3.Distance(_rest[i], point) / REACH;
            var w = d >= 1f ? 0f : 1f - d * d * (3f - 2f * d);
            grab.Weights[i] = w;
        }
    }

    /// <summary>Where the held grab should pull its anchor to (object space).</summary>
    public void Pull(int slot, Vector3 anchorTarget)
    {
        var pull = anchorTarget - _grabs[slot].Anchor;
        var length = pull.Length();
        _grabs[slot].Target = length > MAX_PULL ? pull * (MAX_PULL / length) : pull;
    }

    public void End(int slot) => _grabs[slot].Held = false;

    public bool IsHeld(int slot) => _grabs[slot].Held;

    public void Step(float dt)
    {
        var moving = false;
        foreach (var grab in _grabs)
        {
            var (k, c) = grab.Held ? (HELD_STIFFNESS, HELD_DAMPING) : (FREE_STIFFNESS, FREE_DAMPING);
            var target = grab.Held ? grab.Target : Vector3.Zero;
            var acceleration = (target - grab.Offset) * k - grab.Velocity * c;
            grab.Velocity += acceleration * dt;
            grab.Offset += grab.Velocity * dt;
            var settled = !grab.Held && grab.Offset.LengthSquared() < 1e-8f && grab.Velocity.LengthSquared() < 1e-6f;
            if (settled)
            {
                grab.Offset = Vector3.Zero;
                grab.Velocity = Vector3.Zero;
            }

            grab.Active = !settled;
            moving |= grab.Active;
        }

        if (!moving && !IsMoving)
            return;
        IsMoving = moving;
        for (var i = 0; i < _rest.Length; i++)
        {
            var p = _rest[i];
            foreach (var grab in _grabs)
            {
                if (grab.Active)
                    p += grab.Offset * grab.Weights[i];
            }

            _current[i] = p;
        }

        Mesh.SetPositions(_current);
        Mesh.RecalculateNormals();
    }

    private sealed class Grab(int vertexCount)
    {
        public float[] Weights { get; } = new float[vertexCount];

        public bool Held { get; set; }

        public bool Active { get; set; }

        public Vector3 Anchor { get; set; }

        public Vector3 Target { get; set; }

        public Vector3 Offset { get; set; }

        public Vector3 Velocity { get; set; }
    }
}
