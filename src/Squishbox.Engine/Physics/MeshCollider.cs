using System.Numerics;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;

namespace Squishbox.Engine.Physics;

/// <summary>
/// A collider shaped like a mesh's triangles. Assigning <see cref="Mesh"/> takes a snapshot of
/// its positions: the same mesh assigned again (its triangles never change) refits the hierarchy
/// in place without allocating, a different mesh rebuilds it. Later edits to the mesh are not
/// seen until it is assigned again, so hits always match the shape last handed over.
/// </summary>
public sealed class MeshCollider : Collider
{
    // Off-axis so the inside test's ray rarely runs exactly along an edge of a generated mesh.
    private static readonly Vector3 INSIDE_PROBE = Vector3.Normalize(new Vector3(0.5773f, 0.6123f, 0.5402f));

    private readonly TriangleBvh _bvh = new();
    private Mesh? _mesh;
    private int _vertexCount;
    private JobHandle? _refit;
    private Mesh? _pendingBuild;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (value is null)
            {
                _mesh = null;
                _bvh.Build([], []);
                return;
            }

            if (IsRefit(value))
                _bvh.Refit(value.Positions);
            else
                Build(value);
        }
    }

    /// <summary>
    /// Assigns <paramref name="mesh"/> as <see cref="Mesh"/> does, with a refit spread over the
    /// job system's workers (the same boxes); a different mesh is built on the calling thread.
    /// </summary>
    public void Assign(Mesh mesh, JobScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(scheduler);
        if (!IsRefit(mesh))
        {
            Build(mesh);
            return;
        }

        _bvh.ScheduleRefit(mesh.PositionArray, default, scheduler, default).Complete();
        _bvh.PublishRefit();
    }

    /// <summary>
    /// Schedules a refit to the shape of the deformation scheduled on <paramref name="mesh"/>
    /// (<see cref="Mesh.ScheduleDeformation"/>), read from the same buffer after the same job, beside
    /// the mesh's own work; leave the buffer unchanged until this is published too. Queries keep
    /// answering for the current shape until <see cref="PublishRefit"/>, which a different mesh
    /// than the current one waits for: it is built then, from the shape the mesh has published.
    /// </summary>
    public void ScheduleRefit(Mesh mesh, JobScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(scheduler);
        if (!mesh.IsDeformationScheduled)
            throw new InvalidOperationException("The mesh has no deformation scheduled");
        if (_refit is not null || _pendingBuild is not null)
            throw new InvalidOperationException("A refit is already scheduled");
        if (IsRefit(mesh))
            _refit = _bvh.ScheduleRefit(default, mesh.PendingSource, scheduler, mesh.PendingSourceWritten);
        else
            _pendingBuild = mesh;
    }

    /// <summary>Waits for the refit <see cref="ScheduleRefit"/> started and answers for its shape from then on; nothing happens when none is scheduled.</summary>
    public void PublishRefit()
    {
        if (_pendingBuild is { } mesh)
        {
            _pendingBuild = null;
            Build(mesh);
        }

        if (_refit is not { } refit)
            return;
        _refit = null;
        refit.Complete();
        _bvh.PublishRefit();
    }

    private bool IsRefit(Mesh mesh) => ReferenceEquals(mesh, _mesh) && mesh.VertexCount == _vertexCount;

    private void Build(Mesh mesh)
    {
        _bvh.Build(mesh.Positions, mesh.Triangles);
        _mesh = mesh;
        _vertexCount = mesh.VertexCount;
    }

    public override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var worldToLocal = WorldToLocal;
        // The direction is transformed but not renormalised, so the parameter t stays a world distance.
        var origin = Vector3.Transform(ray.Origin, worldToLocal);
        var direction = Vector3.TransformNormal(ray.Direction, worldToLocal);
        if (!_bvh.Raycast(origin, direction, maxDistance, out var t, out var triangle))
            return false;

        var mesh = _mesh!;
        var corners = mesh.Triangles.Slice(3 * triangle, 3);
        var positions = _bvh.Positions;
        var localNormal = Vector3.Cross(positions[corners[1]] - positions[corners[0]], positions[corners[2]] - positions[corners[0]]);
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(worldToLocal));
        hit = new RaycastHit
        {
            Collider = this,
            Point = ray.GetPoint(t),
            Distance = t,
            Normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.Zero,
            TriangleIndex = triangle,
        };
        return true;
    }

    /// <inheritdoc />
    /// <remarks>A point counts as inside when a ray from it crosses the surface an odd number of times, which needs a closed mesh.</remarks>
    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = Vector3.Transform(point, WorldToLocal);
        if (_bvh.TriangleCount == 0)
            return point;
        if ((_bvh.CountCrossings(local, INSIDE_PROBE) & 1) == 1)
            return point;
        return Vector3.Transform(_bvh.ClosestPoint(local, out _), LocalToWorld);
    }
}
