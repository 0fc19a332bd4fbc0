/*
 * Times a mesh that is deformed in Update and drawn in Render, with the host calling both each
 * frame. Update first lets the warm-up pass, then takes baselines of the upload and allocation
 * counters, then collects one interval per frame until the sample array is full, when it reports
 * and quits. The samples run from one Update to the next, so they include drawing as well as
 * deforming.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Raylib;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;

namespace Squishbox.Desktop.Bench;

/// <summary>
/// The window's dynamic-mesh benchmark: a sphere of the requested size whose positions and
/// normals change every frame, drawn with the frame-rate cap off. After a warm-up it measures
/// the time between frames and prints the mean, the 95th percentile and the CPU share spent
/// deforming the mesh, then quits.
/// </summary>
public sealed class MeshBenchmark : IUpdatable, IRenderer
{
    private const int WARM_UP_FRAMES = 30;
    private static readonly Color COLOR = Color.FromHex("#ff8fb8");

    private readonly GameHost _host;
    private readonly RaylibMeshDrawer _meshes;
    private readonly ILog _log;
    private readonly int _frames;
    private readonly Mesh _mesh;
    /// <summary>
    /// Undeformed positions; each frame starts from these, so the displacement never accumulates.
    /// </summary>
    private readonly Vector3[] _rest;
    private readonly Vector3[] _current;
    private readonly double[] _frameTimes;
    private readonly CameraView _camera = new(new Vector3(0f, 0.3f, 6.4f), Vector3.Zero, Vector3.UnitY, 40f);
    private long _lastFrame;
    private long _uploadsAtStart;
    private long _allocatedAtStart;
    /// <summary>
    /// Stopwatch ticks summed from the first frame, warm-up included, unlike the other figures.
    /// </summary>
    private long _deformTicks;
    private int _measured;

    public MeshBenchmark(GameHost host, RaylibMeshDrawer meshes, ILog log, int vertexCount, int frames)
    {
        _host = host;
        _meshes = meshes;
        _log = log;
        // At least one sample, because Report averages and indexes the array and would throw on an
        // empty one.
        _frames = Math.Max(1, frames);
        _mesh = SphereMeshes.UvSphere(vertexCount);
        _rest = _mesh.Positions.ToArray();
        _current = new Vector3[_rest.Length];
        _frameTimes = new double[_frames];
        host.TargetFrameRate = 0;
    }

    public void Update()
    {
        var now = Stopwatch.GetTimestamp();
        var frame = _host.Time.FrameCount;
        // Baselines are taken at frame 31, and the first interval recorded is the one from frame
        // 31 to frame 32, so counters and samples span the same frames.
        if (frame == WARM_UP_FRAMES + 1)
        {
            _uploadsAtStart = _meshes.BufferUploads;
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        }

        if (frame > WARM_UP_FRAMES + 1 && _measured < _frames)
            _frameTimes[_measured++] = Stopwatch.GetElapsedTime(_lastFrame, now).TotalMilliseconds;
        _lastFrame = now;
        if (_measured == _frames)
        {
            Report();
            _host.Quit();
            return;
        }

        var t = (float)_host.Time.UnscaledTime;
        for (var i = 0; i < _rest.Length; i++)
        {
            var p = _rest[i];
            // The two waves move a vertex by at most 10% of its radius. They depend only on the
            // rest position, so duplicated seam vertices move together and the surface stays
            // closed.
            _current[i] = p * (1f + 0.06f * MathF.Sin(3f * t + 7f * p.Y) + 0.04f * MathF.Sin(2f * t + 5f * p.X));
        }

        _mesh.SetPositions(_current);
        _mesh.RecalculateNormals();
        _deformTicks += Stopwatch.GetTimestamp() - now;
    }

    public void Render()
    {
        // The cast makes this a float division, and the floor of 1 avoids dividing by zero when
        // the height is 0.
        _meshes.BeginScene(_camera, (float)Raylib_cs.Raylib.GetScreenWidth() / Math.Max(1, Raylib_cs.Raylib.GetScreenHeight()));
        _meshes.DrawMesh(_mesh, Matrix4x4.Identity, COLOR);
        _meshes.EndScene();
    }

    private void Report()
    {
        // Read before the sorting and formatting below, whose own allocations would otherwise be
        // counted.
        var allocated = (double)(GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart) / _frames;
        var sorted = _frameTimes.Order().ToArray();
        var mean = sorted.Average();
        // With 100 samples this is index 95; the index stays below the length even for a single
        // sample.
        var p95 = sorted[(int)(sorted.Length * 0.95)];
        var uploads = (double)(_meshes.BufferUploads - _uploadsAtStart) / _frames;
        // The current frame reports instead of deforming, hence the 1 taken off.
        var deform = Stopwatch.GetElapsedTime(0, _deformTicks).TotalMilliseconds / (_host.Time.FrameCount - 1);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"bench-mesh: {_mesh.VertexCount} vertices, {_frames} frames: mean frame {mean:0.00} ms ({1000 / mean:0} fps), p95 {p95:0.00} ms, deform+normals {deform:0.00} ms/frame, {uploads:0.00} buffer uploads/frame, {allocated:0} bytes allocated/frame");
        Console.WriteLine(line);
        _log.Info(line);
    }
}
