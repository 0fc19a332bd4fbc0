using Game.Core;
using Game.Core.Baking;
using Game.Core.Shapes;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;

namespace Game.Content;

/// <summary>
/// The toys' templates: mesh (with the face's picture coordinates), collider, renderer in the
/// toy's colour with its face, and the elastic body with its spring settings. Meshes and spring tables are made when a toy is first built and kept,
/// so start-up registers names only; <see cref="BakeAhead"/> makes them on a worker thread before
/// the toys are opened. Main thread only, like the templates it builds.
/// </summary>
public sealed class ToyTemplates
{
    /// <summary>
    /// Mesh detail of the toys: coarser than the shapes' default, so that the touched patch (a
    /// vertex and the two rings its springs reach) is about a fingertip wide and a pull raises a
    /// rounded bump, while a step stays within twice the cost of a one-ring table at full detail.
    /// </summary>
    public const int DETAIL = 24;

    /// <summary>
    /// Mesh detail of the toys whose sides a finger meets nearly edge-on (the whale's long flanks,
    /// the puffy star's arms, the piggy's cheeks, the moon ring's tube): on a finer mesh the
    /// pinned patch is smaller, so it carries less of its rest tilt along the drag plane and digs
    /// a shallower dent where it is pushed; finer still, a long pull thins into a horn.
    /// </summary>
    public const int DETAIL_STEEP_SIDES = 26;

    /// <summary>Mesh detail of the donut, whose tube is narrow enough that a pinned patch wraps over it.</summary>
    public const int DETAIL_NARROW_TUBE = 28;

    // Just short of the point where the second ring cancels the first ring's tension and the
    // table buckles (1).
    private const float BENDING = 0.9f;

    // Toys whose long pulls fold over most (the hearts, the lemon's and puffy star's points, the
    // whale's and cloud's long bodies) keep a little more of the first ring's pull: the skin
    // beside a long pull stays tauter and folds less; lower still, the pull's base crumples.
    private const float BENDING_LONG_PULLS = 0.8f;

    // A quarter of the stiffest stable pull per step: a stiffer skin pushes a wave of compressed
    // surface ahead of a dragging finger, which folds over; softer still, long pulls thin into horns.
    private const float STEP_STIFFNESS = 0.25f;

    private readonly int? _detail;
    private readonly Dictionary<(ToyShape, float), (Mesh Mesh, ElasticBodyBakedConnections Springs)> _made = [];
    private readonly Dictionary<string, SurfacePicture> _faces = [];

    /// <summary>Templates at each toy's own mesh detail, or at <paramref name="detail"/> for all.</summary>
    public ToyTemplates(int? detail = null) => _detail = detail;

    /// <summary>Registers every toy of <see cref="ToyLibrary"/> under its template key.</summary>
    public void Register(AssetCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var toy in ToyLibrary.AllToys)
            catalogue.AddTemplate(ToyLibrary.TemplateOf(toy.Alias).Key, Create(toy));
    }

    public ObjectTemplate Create(ToyDefinition toy)
    {
        ArgumentNullException.ThrowIfNull(toy);
        return new ObjectTemplate(toy.Alias, root =>
        {
            var (mesh, springs) = Get(toy.Shape, toy.SpringForce);
            root.Transform.LocalPosition = ToyPlacement.Position(mesh, toy.StandOff);
            root.AddComponent<MeshFilter>().SharedMesh = mesh;
            root.AddComponent<MeshColliderComponent>();
            var renderer = root.AddComponent<MeshRenderer>();
            renderer.BaseColor = toy.Color;
            renderer.Picture = FaceOf(toy);
            var body = root.AddComponent<ElasticBody>();
            body.bakedConnections = springs;
            body.SpringForce = toy.SpringForce;
            body.DampingRate = toy.DampingRate;
            body.Elasticity = toy.Elasticity;
        });
    }

    /// <summary>
    /// Makes every toy's mesh, springs and face, one after the other, on a thread of its own (not
    /// the thread pool's, which the job system and the network's continuations need), and hands
    /// each to the main thread through <paramref name="mainThread"/>, so that opening a toy later
    /// does not pay for its bake or its painting in a frame. A toy opened before its bake arrived
    /// makes what it needs itself as before, and the late result is dropped.
    /// </summary>
    public void BakeAhead(SynchronizationContext mainThread, ILog log)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(log);
        var detail = _detail;
        var toys = ToyLibrary.AllToys.Select(static t => (t.Shape, t.SpringForce)).Distinct().ToList();
        var faces = ToyLibrary.AllToys.Where(static t => t.Face is not null).Select(static t => (t.Alias, Face: t.Face!)).ToList();
        var thread = new Thread(() =>
        {
            foreach (var (shape, force) in toys)
            {
                MakeAhead(mainThread, log, $"The {shape} toy", () =>
                {
                    var mesh = MakeMesh(shape, DetailOf(shape, detail));
                    return (mesh, SpringBaker.Bake(mesh, BakeSettings(shape, force)));
                }, made => _made.TryAdd((shape, force), made));
            }
            foreach (var (alias, face) in faces)
            {
                MakeAhead(mainThread, log, $"The face of {alias}", () => FacePicture.ToSurface(alias, FacePicture.Paint(face)),
                    picture => _faces.TryAdd(alias, picture));
            }
        })
        {
            IsBackground = true,
            Name = "Toy bakes",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    /// <summary>Whether the mesh and springs of <paramref name="shape"/> at <paramref name="springForce"/> are made already.</summary>
    public bool IsMade(ToyShape shape, float springForce) => _made.ContainsKey((shape, springForce));

    /// <summary>Whether the face of <paramref name="toy"/> is painted already (a toy without one never is).</summary>
    public bool IsPainted(ToyDefinition toy)
    {
        ArgumentNullException.ThrowIfNull(toy);
        return _faces.ContainsKey(toy.Alias);
    }

    /// <summary>The toy's painted face, made once; none for a toy without one.</summary>
    public SurfacePicture? FaceOf(ToyDefinition toy)
    {
        ArgumentNullException.ThrowIfNull(toy);
        if (toy.Face is null)
            return null;
        if (!_faces.TryGetValue(toy.Alias, out var picture))
            _faces[toy.Alias] = picture = FacePicture.ToSurface(toy.Alias, FacePicture.Paint(toy.Face));
        return picture;
    }

    // Runs on the bake thread; only the main thread touches the caches.
    private static void MakeAhead<T>(SynchronizationContext mainThread, ILog log, string what, Func<T> make, Action<T> keep)
    {
        try
        {
            var made = make();
            mainThread.Post(_ => keep(made), null);
        }
        catch (Exception ex)
        {
            mainThread.Post(_ => log.Warning($"{what} could not be made ahead; it is made when opened: {ex.Message}"), null);
        }
    }

    /// <summary>
    /// How the toys' springs are baked, for the toy's force: both rings, the outer one pulling
    /// against the inner so that the surface resists bending more than stretch and a pull spreads
    /// wide instead of folding the skin over at the rim of the touched patch; softer than the step
    /// allows.
    /// </summary>
    public static SpringBakeSettings BakeSettings(ToyShape shape, float springForce) => new()
    {
        SpringForce = springForce,
        StepStiffness = STEP_STIFFNESS,
        SecondRing = true,
        Bending = shape is ToyShape.Heart or ToyShape.Lemon or ToyShape.Whale or ToyShape.Cloud or ToyShape.PuffyHeart or ToyShape.PuffyStar
            ? BENDING_LONG_PULLS : BENDING,
    };

    /// <summary>The shared mesh of a shape and its springs baked for <paramref name="springForce"/>.</summary>
    public (Mesh Mesh, ElasticBodyBakedConnections Springs) Get(ToyShape shape, float springForce)
    {
        if (_made.TryGetValue((shape, springForce), out var made))
            return made;
        var mesh = _made.FirstOrDefault(p => p.Key.Item1 == shape).Value.Mesh ?? MakeMesh(shape, DetailOf(shape, _detail));
        made = (mesh, SpringBaker.Bake(mesh, BakeSettings(shape, springForce)));
        _made[(shape, springForce)] = made;
        return made;
    }

    private static int DetailOf(ToyShape shape, int? detail) => detail ?? shape switch
    {
        ToyShape.Whale or ToyShape.PuffyStar or ToyShape.Piggy or ToyShape.Ring => DETAIL_STEEP_SIDES,
        ToyShape.Donut => DETAIL_NARROW_TUBE,
        _ => DETAIL,
    };

    // Face coordinates first, so that a toy shrunk to fit keeps its face in proportion.
    private static Mesh MakeMesh(ToyShape shape, int detail) => ToyPlacement.Fit(FacePicture.WithFaceCoordinates(ToyShapes.Create(shape, detail)));
}
