using BenchmarkDotNet.Attributes;
using Game.Content;
using Game.Core.Shapes;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Rendering;

namespace Squishbox.Benchmarks.Game.Level;

/// <summary>
/// What content costs and when: registering every toy at start-up (names only), building a
/// toy's template the first time it is opened (mesh and spring bake at default detail), and
/// rendering one preview on the CPU (done by the content builder, never at start-up).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ToyContentBenchmark
{
    private Mesh _ball = null!;

    [GlobalSetup]
    public void Setup() => _ball = ToyShapes.Ball();

    [Benchmark(Baseline = true)]
    public int RegisterAllToys()
    {
        var catalogue = new AssetCatalogue(AppContext.BaseDirectory);
        new ToyTemplates().Register(catalogue);
        return catalogue.Keys.Count;
    }

    [Benchmark]
    public int FirstOpenOfAToy() => new ToyTemplates().Get(ToyShape.Ball, 2600f).Springs.chunkSize;

    [Benchmark]
    public int RenderOnePreview() => ToyPicture.Render(_ball, Color.White, ContentFiles.PREVIEW_SIZE).Width;
}
