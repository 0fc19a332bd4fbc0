using System.Numerics;
using Game.Core;
using Squishbox.Engine.Jobs;

namespace Squishbox.Benchmarks.Game.Core;

/// <summary>
/// The step as it was before it was tuned, kept as a yardstick: it re-reads the job's fields and
/// the velocity through memory and is called once per index by the runner.
/// </summary>
public struct ElasticBodyJobBefore : IJobParallelFor
{
    private const float DIRECTION_EPSILON = 1e-5f;

    public ElasticBodyJob fields;

    public readonly void Execute(int index)
    {
        ref var velocity = ref fields.verticesVelocities.UncheckedAt(index);
        if (fields.lockedVertices.UncheckedAt(index) == 1)
        {
            velocity = Vector3.Zero;
        }
        else
        {
            var position = fields.displacedVerticesCache.UncheckedAt(index);
            var pull = fields.elasticity * (fields.originalVertices.UncheckedAt(index) - position);
            var count = 1;
            var k = fields.connectionsChunkSize;
            for (var s = index * k; s < index * k + k; s++)
            {
                ref readonly var c = ref fields.connections.UncheckedAt(s);
                if (c.isSetted != 1)
                    continue;
                var neighbour = fields.displacedVerticesCache.UncheckedAt(c.index);
                var d = neighbour - position;
                var length = d.Length();
                var stretch = length - c.distance;
                var direction = length <= DIRECTION_EPSILON ? Vector3.Zero : d / length;
                pull += c.multiplier * 0.5f * (neighbour - c.offset - position + direction * stretch);
                count++;
            }

            velocity += pull / count * (fields.springForce * fields.deltaTime);
            velocity *= fields.dampingRate;
        }

        fields.displacedVertices.UncheckedAt(index) += velocity * fields.deltaTime;
    }
}
