using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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
        var velocity = Vector3.Zero;
        if (lockedVertices.UncheckedAt(index) != 1)
        {
            var position = cache.UncheckedAt(index);
            var pull = elasticity * (originalVertices.UncheckedAt(index) - position);
            var count = 1;
            var s = index * connectionsChunkSize;
            var end = s + connectionsChunkSize;
            if (Avx.IsSupported)
            {
                // Two springs per instruction, one in each half of a 256-bit register: the square
                // roots and divisions, which bound this loop, are shared. Every lane does the
                // operations of the loop below in the same order and the pull sums the springs
                // in slot order, so the result is the same to the bit.
                var position2 = Vector256.Create(position.AsVector128(), position.AsVector128());
                for (; s + 1 < end; s += 2)
                {
                    ref readonly var c0 = ref table.UncheckedAt(s);
                    ref readonly var c1 = ref table.UncheckedAt(s + 1);
                    var set0 = c0.isSetted == 1;
                    var set1 = c1.isSetted == 1;
                    if (!set0 && !set1)
                        continue;
                    // An empty slot stands in the vertex itself; its half is dropped below.
                    var q0 = set0 ? cache.UncheckedAt(c0.index) : position;
                    var q1 = set1 ? cache.UncheckedAt(c1.index) : position;
                    var neighbours = Vector256.Create(q0.AsVector128(), q1.AsVector128());
                    var d = neighbours - position2;
                    // The dot product of x, y and z sums as Vector3.Length does: (xx + yy) + zz.
                    var length = Avx.Sqrt(Avx.DotProduct(d, d, 0x7F));
                    var stretch = length - Vector256.Create(Vector128.Create(c0.distance), Vector128.Create(c1.distance));
                    var close = Vector256.LessThanOrEqual(length, Vector256.Create(DIRECTION_EPSILON));
                    var direction = Avx.BlendVariable(d / length, Vector256<float>.Zero, close);
                    var offsets = Vector256.Create(c0.offset.AsVector128(), c1.offset.AsVector128());
                    var weights = Vector256.Create(Vector128.Create(c0.multiplier * 0.5f), Vector128.Create(c1.multiplier * 0.5f));
                    var terms = weights * (neighbours - offsets - position2 + direction * stretch);
                    if (set0)
                    {
                        pull += terms.GetLower().AsVector3();
                        count++;
                    }

                    if (set1)
                    {
                        pull += terms.GetUpper().AsVector3();
                        count++;
                    }
                }
            }

            for (; s < end; s++)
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
