using Game.Core;
using Game.Core.Baking;
using Game.Core.Shapes;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Rendering;

namespace Squishbox.Desktop.Sample;

/// <summary>The generated toys the sample offers, each with its colour; meshes and spring tables are made on first use and kept.</summary>
public sealed class SampleToys
{
    private static readonly Color[] PALETTE =
    [
        Color.FromHex("#ff8fb8"), Color.FromHex("#8fd3ff"), Color.FromHex("#ffd36e"), Color.FromHex("#a8e6a1"),
        Color.FromHex("#c9a7ff"), Color.FromHex("#ff6f7d"), Color.FromHex("#7fe0d0"), Color.FromHex("#ffb37a"),
    ];

    private readonly int _detail;
    private readonly (Mesh Mesh, ElasticBodyBakedConnections Springs)?[] _made;

    /// <param name="detail">Mesh detail of the generated shapes.</param>
    public SampleToys(int detail = ToyShapes.DEFAULT_DETAIL)
    {
        _detail = detail;
        _made = new (Mesh, ElasticBodyBakedConnections)?[ToyShapes.All.Count];
    }

    public int Count => ToyShapes.All.Count;

    public ToyShape Shape(int index) => ToyShapes.All[index];

    public Color ColorOf(int index) => PALETTE[index % PALETTE.Length];

    /// <summary>The shared mesh of toy <paramref name="index"/> and its baked springs.</summary>
    public (Mesh Mesh, ElasticBodyBakedConnections Springs) Get(int index)
    {
        if (_made[index] is { } made)
            return made;
        var mesh = ToyShapes.Create(Shape(index), _detail);
        var toy = (mesh, SpringBaker.Bake(mesh));
        _made[index] = toy;
        return toy;
    }
}
