using System.Numerics;
using Game.Core.Baking;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Meshes;

namespace Game.Core.Display;

/// <summary>
/// Smooths a soft body's displacement from rest (displaced − rest) over the mesh, for drawing
/// only, which eases the creases and flipped triangles a strong pin tears into the springs. The
/// drawn field d stays near the simulated field r while differing little from its neighbours:
/// (I + s/k·L)·d = r, L the mesh's graph Laplacian, k its mean degree, s the strength, solved by
/// conjugate gradients from the previous step's answer; so the pull's broad shape stays and the
/// body does not drift towards the pin. A vertex that moves exactly as one of its neighbours does
/// is held by a finger (a pin moves its whole group by one offset) and keeps its simulated place,
/// so the drawn tip stays under the finger. Coincident seam vertices count as neighbours, so
/// seams stay closed. The products are parallel jobs; nothing is allocated after construction.
/// Not for several threads at once.
/// </summary>
public sealed class DisplacementSmoother
{
    private const int BATCH_SIZE = 128;

    private readonly Vector3[] _rest;
    private readonly int[] _start;
    private readonly int[] _neighbours;
    private readonly Vector3[] _simulated;
    private readonly Vector3[] _smoothed;
    private readonly Vector3[] _residual;
    private readonly Vector3[] _direction;
    private readonly Vector3[] _product;
    private readonly float _meanDegree;
    private readonly float _tolerance;
    private readonly byte[] _held;
    private readonly float _sameMove;

    /// <param name="rest">The rest positions, one per vertex.</param>
    /// <param name="neighbours">Each vertex's neighbours, as <see cref="SpringBaker.Neighbours"/> lists them.</param>
    /// <param name="passes">The most solver passes per call; 0 draws the simulated surface as it is.</param>
    /// <param name="strength">How strongly the neighbours' mean pulls against the simulated displacement: about the square of the smoothing's reach in edges.</param>
    public DisplacementSmoother(ReadOnlySpan<Vector3> rest, IReadOnlyList<IReadOnlyList<int>> neighbours, int passes, float strength)
    {
        ArgumentNullException.ThrowIfNull(neighbours);
        if (neighbours.Count != rest.Length)
            throw new ArgumentException($"Expected neighbours for {rest.Length} vertices, got {neighbours.Count}", nameof(neighbours));
        ArgumentOutOfRangeException.ThrowIfNegative(passes);
        if (!(strength >= 0f && float.IsFinite(strength)))
            throw new ArgumentOutOfRangeException(nameof(strength), strength, "The strength is a finite number, 0 or more");
        _rest = rest.ToArray();
        _start = new int[rest.Length + 1];
        for (var i = 0; i < rest.Length; i++)
            _start[i + 1] = _start[i] + neighbours[i].Count;
        _neighbours = new int[_start[^1]];
        for (var i = 0; i < rest.Length; i++)
        {
            for (var k = 0; k < neighbours[i].Count; k++)
            {
                var j = neighbours[i][k];
                if ((uint)j >= (uint)rest.Length)
                    throw new ArgumentException($"Vertex {i} names neighbour {j} of {rest.Length}", nameof(neighbours));
                _neighbours[_start[i] + k] = j;
            }
        }

        _simulated = new Vector3[rest.Length];
        _smoothed = new Vector3[rest.Length];
        _residual = new Vector3[rest.Length];
        _direction = new Vector3[rest.Length];
        _product = new Vector3[rest.Length];
        _meanDegree = rest.Length == 0 ? 1f : Math.Max(1f, _neighbours.Length / (float)rest.Length);
        _held = new byte[rest.Length];
        // Far above float rounding of a pinned offset, far below any spring's stretch between neighbours.
        _sameMove = 1e-6f * SpringBaker.Size(rest);
        // Stop once the residual is far below what a pixel shows.
        _tolerance = rest.Length * MathF.Pow(1e-4f * SpringBaker.Size(rest), 2);
        Passes = passes;
        Strength = strength;
    }

    public int Passes { get; }

    public float Strength { get; }

    public int VertexCount => _rest.Length;

    /// <summary>A smoother for <paramref name="rest"/>'s vertices, neighbours as the spring baker finds them.</summary>
    public static DisplacementSmoother For(Mesh rest, DisplaySmoothing smoothing)
    {
        ArgumentNullException.ThrowIfNull(rest);
        var weld = new SpringBakeSettings().WeldTolerance * SpringBaker.Size(rest.Positions);
        return new DisplacementSmoother(rest.Positions, SpringBaker.Neighbours(rest, weld), smoothing.Passes, smoothing.Strength);
    }

    /// <summary>Writes the smoothed surface of <paramref name="displaced"/> into <paramref name="drawn"/>; both hold one position per vertex.</summary>
    public void Smooth(ReadOnlySpan<Vector3> displaced, Span<Vector3> drawn, JobScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        if (displaced.Length != _rest.Length || drawn.Length != _rest.Length)
            throw new ArgumentException($"Expected {_rest.Length} positions");
        if (Passes == 0)
        {
            displaced.CopyTo(drawn);
            return;
        }

        for (var i = 0; i < _rest.Length; i++)
            _simulated[i] = displaced[i] - _rest[i];
        FindHeld();
        Solve(scheduler);
        for (var i = 0; i < _rest.Length; i++)
            drawn[i] = _rest[i] + _smoothed[i];
    }

    // Conjugate gradients on (I + s/k·L)·d = r over the free vertices, held ones fixed at r, from
    // the previous step's answer: the field moves little between steps, so few passes suffice.
    private void Solve(JobScheduler scheduler)
    {
        var n = _rest.Length;
        var x = _smoothed;
        for (var i = 0; i < n; i++)
        {
            if (_held[i] == 1)
                x[i] = _simulated[i];
        }

        // Residual b − A·x, where b folds the held neighbours into the free rows.
        Apply(x, _product, scheduler, includeHeld: true);
        var rr = 0f;
        for (var i = 0; i < n; i++)
        {
            var r = _held[i] == 1 ? Vector3.Zero : _simulated[i] - _product[i];
            _residual[i] = r;
            _direction[i] = r;
            rr += r.LengthSquared();
        }

        for (var pass = 0; pass < Passes && rr > _tolerance; pass++)
        {
            Apply(_direction, _product, scheduler, includeHeld: false);
            var pAp = 0f;
            for (var i = 0; i < n; i++)
                pAp += Vector3.Dot(_direction[i], _product[i]);
            if (pAp <= 0f)
                break;
            var alpha = rr / pAp;
            var next = 0f;
            for (var i = 0; i < n; i++)
            {
                x[i] += alpha * _direction[i];
                _residual[i] -= alpha * _product[i];
                next += _residual[i].LengthSquared();
            }

            var beta = next / rr;
            rr = next;
            for (var i = 0; i < n; i++)
                _direction[i] = _residual[i] + beta * _direction[i];
        }
    }

    // result = P_f·(v + s/k·L·v), L the graph Laplacian, k the mean degree; with includeHeld
    // false, held entries of v count as zero.
    private void Apply(Vector3[] v, Vector3[] result, JobScheduler scheduler, bool includeHeld) =>
        scheduler.Schedule(new ProductJob(_start, _neighbours, _held, v, result, Strength / _meanDegree, includeHeld), _rest.Length, BATCH_SIZE).Complete();

    private void FindHeld()
    {
        var same = _sameMove * _sameMove;
        for (var i = 0; i < _rest.Length; i++)
        {
            var own = _simulated[i];
            byte held = 0;
            if (own.LengthSquared() > 1e4f * same)
            {
                for (var k = _start[i]; k < _start[i + 1] && held == 0; k++)
                {
                    if (Vector3.DistanceSquared(own, _simulated[_neighbours[k]]) <= same)
                        held = 1;
                }
            }

            _held[i] = held;
        }
    }

    // One row of P_f·(v + c·L·v); held rows give zero.
    private readonly struct ProductJob(int[] start, int[] neighbours, byte[] held, Vector3[] v, Vector3[] result, float c, bool includeHeld) : IJobParallelFor
    {
        public void Execute(int index)
        {
            if (held[index] == 1)
            {
                result[index] = Vector3.Zero;
                return;
            }

            var first = start[index];
            var end = start[index + 1];
            var sum = Vector3.Zero;
            for (var k = first; k < end; k++)
            {
                var j = neighbours[k];
                if (includeHeld || held[j] == 0)
                    sum += v[j];
            }

            result[index] = v[index] + c * ((end - first) * v[index] - sum);
        }
    }
}
