using System.Numerics;
using System.Runtime.CompilerServices;
using Squishbox.Engine.Jobs;

namespace Game.Core;

/// <summary>
/// One step of the spring simulation for one vertex. Every invocation reads the previous step's
/// positions and writes only its own velocity and position, so vertices run in any order on any
/// thread and give the same result.
/// </summary>
public struct ElasticBodyJob : IJobParallelFor
{
    private const float DIRECTION_EPSILON = 1e-5f;

    public NativeBuffer<byte> lockedVertices;
    public NativeBuffer<ElasticVertexConnection> connections;
    public NativeBuffer<Vector3> originalVertices;
    public NativeBuffer<Vector3> displacedVerticesCache;
    public NativeBuffer<Vector3> displacedVertices;
    public NativeBuffer<Vector3> verticesVelocities;
    public int connectionsChunkSize;
    public float springForce;
    public float dampingRate;
    public float elasticity;
    public float deltaTime;

    // Inlined into the runner's loop, the fields read below become loop invariants in registers.
    // The body checked every connection index when it was created, so the loop reads unchecked.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Execute(int index)
    {
        var cache = displacedVerticesCache;
        var table = connections;
        var k = connectionsChunkSize;
        var velocity = Vector3.Zero;
        if (lockedVertices.UncheckedAt(index) != 1)
        {
            var position = cache.UncheckedAt(index);
            var pull = elasticity * (originalVertices.UncheckedAt(index) - position);
            var count = 1;
            var first = index * k;
            for (var s = first; s < first + k; s++)
            {
                ref readonly var c = ref table.UncheckedAt(s);
                if (c.isSetted != 1)
                    continue;
                var neighbour = cache.UncheckedAt(c.index);
                var d = neighbour - position;
                var length = d.Length();
                var stretch = length - c.distance;
                var direction = length <= DIRECTION_EPSILON ? Vector3.Zero : d / length;
                pull += c.multiplier * 0.5f * (neighbour - c.offset - position + direction * stretch);
                count++;
            }

            velocity = verticesVelocities.UncheckedAt(index);
            velocity += pull / count * (springForce * deltaTime);
            velocity *= dampingRate;
        }

        verticesVelocities.UncheckedAt(index) = velocity;
        displacedVertices.UncheckedAt(index) += velocity * deltaTime;
    }
}
