/*
 * Scans each slot of a baked table once, skipping empty ones, to count the springs and those
 * joining vertices at exactly the same position, then averages over the mesh's vertices.
 */
using System.Runtime.CompilerServices;
using Squishbox.Engine.Meshes;

namespace Game.Core.Baking;

/// <summary>What a baked table holds, for the baker's report.</summary>
public readonly record struct BakeStatistics(int Springs, int SeamSprings, double MeanSprings, long TableBytes)
{
    public static BakeStatistics Of(Mesh mesh, ElasticBodyBakedConnections table)
    {
        var positions = mesh.Positions;
        var springs = 0;
        var seam = 0;
        for (var s = 0; s < table.data.Length; s++)
        {
            var c = table.data[s];
            if (c.isSetted != 1)
                continue;
            springs++;
            // Slot s belongs to vertex s / chunkSize: with chunks of 4, slot 9 is vertex 2's.
            if (c.distance == 0f && positions[c.index] == positions[s / table.chunkSize])
                seam++;
        }

        var mean = mesh.VertexCount == 0 ? 0 : springs / (double)mesh.VertexCount;
        return new BakeStatistics(springs, seam, mean, (long)table.data.Length * Unsafe.SizeOf<ElasticVertexConnection>());
    }
}
