using System.Numerics;
using Game.Content;
using Game.Core;
using Game.Level;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Rendering;

namespace Squishbox.SqueezeMeter;

/// <summary>
/// One toy from its real template, placed as the template places it, seen through the level's
/// camera on a portrait screen, with fingers that pin exactly as level input does: the first
/// vertex of the touched triangle and its spring neighbours, offset to where the finger's ray
/// meets the drag plane dot(f, x) = 2.
/// </summary>
internal sealed class ToyRig : IDisposable
{
    public const int WIDTH = 540;
    public const int HEIGHT = 960;
    public const float FIXED_STEP = 0.02f;
    private const float DRAG_PLANE_DISTANCE = 2f;

    private readonly MeshCollider _collider;
    private readonly JobScheduler _scheduler = new(0);
    private readonly Matrix4x4 _worldToLocal;
    private readonly Vector3 _forward;
    private readonly Dictionary<int, (HashSet<int> Group, Vector3 Hit)> _fingers = [];

    public ToyRig(ToyTemplates templates, ToyDefinition toy)
    {
        var root = templates.Create(toy).Create();
        var template = root.GetComponent<ElasticBody>()!;
        Rest = root.GetComponent<MeshFilter>()!.SharedMesh!;
        var mesh = Rest.Clone();
        var localToWorld = root.Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(localToWorld, out _worldToLocal);
        _forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, localToWorld));
        _collider = new MeshCollider { Mesh = mesh, LocalToWorld = localToWorld };
        Body = new ElasticBody
        {
            bakedConnections = template.bakedConnections,
            SpringForce = template.SpringForce,
            DampingRate = template.DampingRate,
            Elasticity = template.Elasticity,
        };
        Body.Initialize(mesh, _collider, _scheduler, FIXED_STEP);
        var (front, halfWidth, radius, centre) = Bounds(Rest.Positions);
        Radius = radius;
        Centre = centre;
        // Gestures start where a finger most likely lands: on the frontmost point, and spread
        // over the toy's half width, so a ring is touched on its rim and a capsule across it.
        var worldFront = Vector3.Transform(front, localToWorld);
        var screenFront = LevelScene.Camera.WorldToScreenPoint(worldFront, WIDTH, HEIGHT);
        var screenSide = LevelScene.Camera.WorldToScreenPoint(worldFront + Vector3.UnitX * halfWidth, WIDTH, HEIGHT);
        ScreenCentre = new Vector2(screenFront.X, screenFront.Y);
        ScreenRadius = MathF.Abs(screenSide.X - screenFront.X);
        Triangles = Rest.Triangles.ToArray();
        var withNormals = Rest.Clone();
        withNormals.RecalculateNormals();
        RestNormals = withNormals.Normals.ToArray();
    }

    public ElasticBody Body { get; }

    public Mesh Rest { get; }

    public Vector3[] RestNormals { get; }

    public int[] Triangles { get; }

    /// <summary>The rest mesh's bounding radius about its box centre, in local units.</summary>
    public float Radius { get; }

    /// <summary>The rest mesh's box centre, in local units.</summary>
    public Vector3 Centre { get; }

    public Vector2 ScreenCentre { get; }

    public float ScreenRadius { get; }

    public int HeldFingers => _fingers.Count;

    public void Apply(FingerEvent e)
    {
        var screen = ScreenCentre + e.At * ScreenRadius;
        var (origin, direction) = LevelScene.Camera.ScreenPointToRay(screen, WIDTH, HEIGHT);
        var ray = new Ray(origin, direction);
        switch (e.Phase)
        {
            case FingerPhase.Down:
                if (!_collider.Raycast(ray, float.PositiveInfinity, out var hit))
                    return;
                var group = PinnedGroup(Body.Mesh.Triangles[hit.TriangleIndex * 3]);
                _fingers[e.Finger] = (group, hit.Point);
                Body.PinVertices(group, Displace(ray, hit.Point));
                break;
            case FingerPhase.Move:
                if (_fingers.TryGetValue(e.Finger, out var held))
                    Body.PinVertices(held.Group, Displace(ray, held.Hit));
                break;
            case FingerPhase.Up:
                if (_fingers.Remove(e.Finger, out var lifted))
                    Body.UnpinVertices(lifted.Group);
                break;
        }
    }

    /// <summary>The offset and vertices of a held finger's pin, for the horn figure.</summary>
    public (HashSet<int> Group, Vector3 Offset)? Held(int finger, FingerEvent last)
    {
        if (!_fingers.TryGetValue(finger, out var held))
            return null;
        var (origin, direction) = LevelScene.Camera.ScreenPointToRay(ScreenCentre + last.At * ScreenRadius, WIDTH, HEIGHT);
        return (held.Group, Displace(new Ray(origin, direction), held.Hit));
    }

    public void Step() => Body.ComputeDeformation();

    public void Dispose()
    {
        Body.Dispose();
        _scheduler.Dispose();
    }

    private HashSet<int> PinnedGroup(int start)
    {
        var group = new HashSet<int> { start };
        foreach (var slot in Body.bakedConnections!.SlotsOf(start))
        {
            if (slot.isSetted == 1)
                group.Add(slot.index);
        }

        return group;
    }

    private Vector3 Displace(Ray ray, Vector3 hit)
    {
        var along = Vector3.Dot(_forward, ray.Direction);
        var t = MathF.Abs(along) < 1e-6f ? 0f : (DRAG_PLANE_DISTANCE - Vector3.Dot(_forward, ray.Origin)) / along;
        return Vector3.Transform(ray.GetPoint(t), _worldToLocal) - Vector3.Transform(hit, _worldToLocal);
    }

    private static (Vector3 Front, float HalfWidth, float Radius, Vector3 Centre) Bounds(ReadOnlySpan<Vector3> positions)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var front = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            if (p.Z > front.Z + 1e-4f)
                front = p;
        }

        var centre = (min + max) * 0.5f;
        var radius = 0f;
        foreach (var p in positions)
            radius = MathF.Max(radius, Vector3.Distance(p, centre));
        return (front, 0.5f * (max.X - min.X), radius, centre);
    }
}
