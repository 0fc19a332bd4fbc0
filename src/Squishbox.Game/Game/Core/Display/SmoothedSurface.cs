using System.Numerics;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;

namespace Game.Core.Display;

/// <summary>
/// Draws a toy's soft body smoothed (see <see cref="DisplacementSmoother"/>): once the body has
/// published a new step, a copy of its mesh gets the smoothed positions, normals and tangents,
/// and the object's <see cref="MeshRenderer"/> draws that copy. The body's own mesh, which the
/// collider and the simulation use, is left as it is. Allocates nothing per frame once made.
/// </summary>
public sealed class SmoothedSurface : Component
{
    private JobScheduler? _scheduler;
    private ElasticBody? _body;
    private DisplacementSmoother? _smoother;
    private Mesh? _drawn;
    private Vector3[] _positions = [];
    private int _version = -1;

    /// <summary>How strongly the drawn surface is smoothed; read when the first step is drawn.</summary>
    public DisplaySmoothing Smoothing { get; set; } = DisplaySmoothing.Toys;

    /// <summary>The drawn copy, once the body has stepped; null before.</summary>
    public Mesh? DrawnMesh => _drawn;

    public void Construct(JobScheduler scheduler) => _scheduler = scheduler;

    protected override void LateUpdate()
    {
        _body ??= SceneObject.GetComponent<ElasticBody>();
        if (_body is not { IsInitialized: true } body || _scheduler is null)
            return;
        var mesh = body.Mesh;
        if (mesh.Version == _version)
            return;
        _version = mesh.Version;
        if (_drawn is null)
        {
            var rest = SceneObject.GetComponent<MeshFilter>()?.SharedMesh ?? mesh;
            _smoother = DisplacementSmoother.For(rest, Smoothing);
            _drawn = mesh.Clone();
            _positions = new Vector3[mesh.VertexCount];
            if (SceneObject.GetComponent<MeshRenderer>() is { } renderer)
                renderer.DrawnMesh = _drawn;
        }

        _smoother!.Smooth(mesh.Positions, _positions, _scheduler);
        _drawn.SetPositions(_positions);
        _drawn.RecalculateNormalsAndTangents(_scheduler);
    }

    protected override void OnDestroy()
    {
        if (_drawn is not null && SceneObject.GetComponent<MeshRenderer>() is { } renderer && renderer.DrawnMesh == _drawn)
            renderer.DrawnMesh = null;
    }
}
