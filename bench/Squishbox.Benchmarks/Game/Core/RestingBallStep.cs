using System.Numerics;
using System.Runtime.CompilerServices;
using Game.Core;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;

namespace Squishbox.Benchmarks.Game.Core;

/// <summary>The spring step's job over a mesh at rest, with the settings the step benchmarks share.</summary>
internal static class RestingBallStep
{
    /// <summary>Bytes one step reads and writes per vertex: its flag, its slots, rest and current position, and position and velocity both ways.</summary>
    public static int BytesPerVertex(int chunkSize) => 1 + chunkSize * Unsafe.SizeOf<ElasticVertexConnection>() + 12 + 12 + 2 * 12 + 2 * 12;

    public static ElasticBodyJob Job(Mesh shape, ElasticBodyBakedConnections table) => new()
    {
        lockedVertices = new NativeBuffer<byte>(shape.VertexCount),
        connections = new NativeBuffer<ElasticVertexConnection>(table.data),
        originalVertices = new NativeBuffer<Vector3>(shape.Positions),
        displacedVerticesCache = new NativeBuffer<Vector3>(shape.Positions),
        displacedVertices = new NativeBuffer<Vector3>(shape.Positions),
        verticesVelocities = new NativeBuffer<Vector3>(shape.VertexCount),
        connectionsChunkSize = table.chunkSize,
        springForce = 3000f,
        dampingRate = 0.9f,
        elasticity = 1f,
        deltaTime = 0.02f,
    };
}
