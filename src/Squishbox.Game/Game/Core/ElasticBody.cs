using System.Numerics;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;

namespace Game.Core;

/// <summary>
/// The soft body of a toy: an anchor spring per vertex, baked springs to neighbours and pins from
/// the player's fingers, advanced once per fixed step by a parallel job. As a scene component on
/// the toy's object it initialises itself when it wakes, from the object's own mesh copy
/// (<see cref="MeshFilter.Mesh"/>) and its <see cref="MeshColliderComponent"/>; each fixed update
/// calls <see cref="ComputeDeformation"/>. Its arrays are released when the application quits,
/// after the job in flight; a body destroyed earlier (the player leaves the toy) completes its job
/// and releases them at once. The result of a step reaches the mesh and the collider at the
/// start of the next step.
/// </summary>
public sealed class ElasticBody : Component, IDisposable
{
    private const int BATCH_SIZE = 64;

    /// <summary>The spring table baked for this toy's mesh; set by the toy's template before creation.</summary>
    public ElasticBodyBakedConnections? bakedConnections;

    private float _springForce = 3000f;
    private float _dampingRate = 0.9f;
    private float _elasticity = 0.005f;
    private readonly List<ResistanceVolume> _resistanceVolumes = [];

    private Mesh? _mesh;
    private MeshCollider? _meshCollider;
    private NativeBuffer<ElasticVertexConnection> _verticesConnections;
    private NativeBuffer<byte> _lockedVertices;
    private NativeBuffer<Vector3> _originalVertices;
    private NativeBuffer<Vector3> _displacedVerticesCache;
    private NativeBuffer<Vector3> _displacedVertices;
    private NativeBuffer<Vector3> _verticesVelocities;
    private readonly Dictionary<int, Vector3> _lockedVerticesOffset = [];
    private readonly HashSet<int> _lockedVerticesToUnpin = [];
    private JobHandle _jobHandle;
    private JobHandle _cacheHandle;

    private JobScheduler? _scheduler;
    private float _fixedDeltaTime;
    private IGameTime? _time;
    private IAppLifecycle? _lifecycle;

    /// <summary>Overall stiffness: scales the summed pull.</summary>
    public float SpringForce
    {
        get => _springForce;
        set => _springForce = value;
    }

    /// <summary>Factor applied to every vertex velocity once per step.</summary>
    public float DampingRate
    {
        get => _dampingRate;
        set => _dampingRate = value;
    }

    /// <summary>Anchor weight while anything is pinned; 1 while nothing is.</summary>
    public float Elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    /// <summary>The body's own mesh instance, deformed in place.</summary>
    public Mesh Mesh => _mesh ?? throw new InvalidOperationException("The elastic body is not initialised");

    public IReadOnlyList<ResistanceVolume> ResistanceVolumes => _resistanceVolumes;

    /// <summary>The body's object transform, as its owner last gave it to the collider on the same object.</summary>
    public Matrix4x4 WorldToLocal => _meshCollider?.WorldToLocal ?? Matrix4x4.Identity;

    public bool IsInitialized => _mesh is not null;

    /// <summary>Adds a volume placed under the body; part of the toy's template.</summary>
    public void AddResistanceVolume(ResistanceVolume volume) => _resistanceVolumes.Add(volume);

    /// <summary>
    /// Creation: takes the object's own mesh instance (never a shared asset) and its collider,
    /// copies the spring table and the rest positions into native buffers and zeroes the
    /// velocities. The table must match the mesh and name only valid vertices.
    /// </summary>
    public void Initialize(Mesh meshInstance, MeshCollider meshCollider, JobScheduler scheduler, float fixedDeltaTime)
    {
        if (_mesh is not null)
            throw new InvalidOperationException("The elastic body is already initialised");
        var table = bakedConnections ?? throw new InvalidOperationException("The elastic body has no baked connections");
        var vertexCount = meshInstance.VertexCount;
        if (table.data.Length != vertexCount * table.chunkSize)
            throw new ArgumentException($"The spring table holds {table.data.Length} records, {vertexCount} vertices × {table.chunkSize} expected", nameof(meshInstance));
        foreach (var connection in table.data)
        {
            if (connection.isSetted == 1 && (uint)connection.index >= (uint)vertexCount)
                throw new ArgumentException($"The spring table names vertex {connection.index} of {vertexCount}", nameof(meshInstance));
        }

        _mesh = meshInstance;
        _meshCollider = meshCollider;
        _scheduler = scheduler;
        _fixedDeltaTime = fixedDeltaTime;
        _verticesConnections = new NativeBuffer<ElasticVertexConnection>(table.data);
        _lockedVertices = new NativeBuffer<byte>(vertexCount);
        _originalVertices = new NativeBuffer<Vector3>(meshInstance.Positions);
        _displacedVerticesCache = new NativeBuffer<Vector3>(meshInstance.Positions);
        _displacedVertices = new NativeBuffer<Vector3>(meshInstance.Positions);
        _verticesVelocities = new NativeBuffer<Vector3>(vertexCount);
        _jobHandle = default;
    }

    public void Construct(JobScheduler scheduler, IGameTime time, IAppLifecycle lifecycle)
    {
        _scheduler = scheduler;
        _time = time;
        _lifecycle = lifecycle;
    }

    /// <summary>Pins every index at <paramref name="offset"/> from its rest position from the next step on; a later offset replaces an earlier one.</summary>
    public void PinVertices(IEnumerable<int> indexes, Vector3 offset)
    {
        // The common callers hand sets and lists; their struct enumerators keep this allocation-free.
        switch (indexes)
        {
            case HashSet<int> set:
                foreach (var index in set)
                    CheckIndex(index);
                foreach (var index in set)
                    _lockedVerticesOffset[index] = offset;
                break;
            case List<int> list:
                PinVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), offset);
                break;
            case int[] array:
                PinVertices(array.AsSpan(), offset);
                break;
            default:
                PinVertices(indexes.ToArray().AsSpan(), offset);
                break;
        }
    }

    public void PinVertices(ReadOnlySpan<int> indexes, Vector3 offset)
    {
        foreach (var index in indexes)
            CheckIndex(index);
        foreach (var index in indexes)
            _lockedVerticesOffset[index] = offset;
    }

    /// <summary>Releases every index at the next step.</summary>
    public void UnpinVertices(IEnumerable<int> indexes)
    {
        switch (indexes)
        {
            case HashSet<int> set:
                foreach (var index in set)
                    CheckIndex(index);
                foreach (var index in set)
                    _lockedVerticesToUnpin.Add(index);
                break;
            case List<int> list:
                UnpinVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));
                break;
            case int[] array:
                UnpinVertices(array.AsSpan());
                break;
            default:
                UnpinVertices(indexes.ToArray().AsSpan());
                break;
        }
    }

    public void UnpinVertices(ReadOnlySpan<int> indexes)
    {
        foreach (var index in indexes)
            CheckIndex(index);
        foreach (var index in indexes)
            _lockedVerticesToUnpin.Add(index);
    }

    /// <summary>
    /// The fixed step: publishes the previous job's result to the mesh and the collider, applies
    /// pins and releases, and schedules the next job without waiting for it. The new shape's
    /// normals, tangents and collider boxes are worked out on the workers as soon as the job has
    /// run, beside the mesh and collider the frame keeps using, and are swapped in with it.
    /// </summary>
    public void ComputeDeformation()
    {
        var mesh = Mesh;
        if (!_jobHandle.IsEmpty)
        {
            // Completes the spring job it follows as well.
            _cacheHandle.Complete();
            mesh.PublishDeformation();
            _meshCollider!.PublishRefit();
        }

        ApplyPinnedVerticesData();
        var anchorWeight = _lockedVerticesOffset.Count > 0 ? _elasticity : 1f;
        var job = new ElasticBodyJob
        {
            lockedVertices = _lockedVertices,
            connections = _verticesConnections,
            originalVertices = _originalVertices,
            displacedVerticesCache = _displacedVerticesCache,
            displacedVertices = _displacedVertices,
            verticesVelocities = _verticesVelocities,
            connectionsChunkSize = bakedConnections!.chunkSize,
            springForce = _springForce,
            dampingRate = _dampingRate,
            elasticity = anchorWeight,
            deltaTime = _fixedDeltaTime,
        };
        var scheduler = _scheduler!;
        _jobHandle = scheduler.Schedule(job, _originalVertices.Length, BATCH_SIZE);
        // Spread over the job system's workers; the results are the sequential ones bit for bit.
        mesh.ScheduleDeformation(_displacedVertices, scheduler, _jobHandle);
        _meshCollider!.ScheduleRefit(mesh, scheduler);
        _cacheHandle = scheduler.Schedule(new CacheJob(_displacedVertices, _displacedVerticesCache), CacheJob.Chunks(_displacedVertices.Length), 1, _jobHandle);
    }

    /// <summary>
    /// Completes the jobs in flight (the mesh and the collider take their result) and frees the
    /// native buffers; the body cannot step afterwards.
    /// </summary>
    public void Dispose()
    {
        if (_mesh is null)
            return;
        // The jobs after the spring step read its buffers too.
        _cacheHandle.Complete();
        _mesh.PublishDeformation();
        _meshCollider!.PublishRefit();
        _jobHandle = default;
        _cacheHandle = default;
        _verticesConnections.Dispose();
        _lockedVertices.Dispose();
        _originalVertices.Dispose();
        _displacedVerticesCache.Dispose();
        _displacedVertices.Dispose();
        _verticesVelocities.Dispose();
        _verticesConnections = default;
        _lockedVertices = default;
        _originalVertices = default;
        _displacedVerticesCache = default;
        _displacedVertices = default;
        _verticesVelocities = default;
        _mesh = null;
        _meshCollider = null;
    }

    protected override void Awake()
    {
        if (IsInitialized)
            return;
        var (time, lifecycle) = _time is not null && _lifecycle is not null ? (_time, _lifecycle)
            : throw new InvalidOperationException("The elastic body was not created through a container");
        var mesh = SceneObject.GetComponent<MeshFilter>()?.Mesh
            ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no mesh for its elastic body");
        var collider = SceneObject.GetComponent<MeshColliderComponent>()
            ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no mesh collider for its elastic body");
        Initialize(mesh, collider.Collider, _scheduler!, time.FixedDeltaTime);
        lifecycle.Quitting += Dispose;
    }

    protected override void FixedUpdate()
    {
        // A body whose creation failed (logged when it woke) or that was released stays still.
        if (IsInitialized)
            ComputeDeformation();
    }

    protected override void OnDestroy()
    {
        if (_lifecycle is not null)
            _lifecycle.Quitting -= Dispose;
        Dispose();
    }

    private void ApplyPinnedVerticesData()
    {
        foreach (var index in _lockedVerticesToUnpin)
        {
            _lockedVertices[index] = 0;
            _lockedVerticesOffset.Remove(index);
        }

        _lockedVerticesToUnpin.Clear();
        foreach (var (index, offset) in _lockedVerticesOffset)
        {
            _lockedVertices[index] = 1;
            var pinned = _originalVertices[index] + offset;
            _displacedVerticesCache[index] = pinned;
            _displacedVertices[index] = pinned;
        }
    }

    private readonly struct CacheJob(NativeBuffer<Vector3> source, NativeBuffer<Vector3> target) : IJobParallelFor
    {
        private const int CHUNK = 8 * 1024;

        public static int Chunks(int length) => (length + CHUNK - 1) / CHUNK;

        public void Execute(int index)
        {
            var start = index * CHUNK;
            var length = Math.Min(CHUNK, source.Length - start);
            source.AsSpan().Slice(start, length).CopyTo(target.AsSpan().Slice(start, length));
        }
    }

    private void CheckIndex(int index)
    {
        var count = Mesh.VertexCount;
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The body has {count} vertices");
    }
}
