using Game.Core;
using Game.Level;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;

namespace Squishbox.Desktop.Sample;

/// <summary>Once the sample level's objects are awake: the sample listens to level input, and the level gets its toy and is ready.</summary>
public sealed class SampleLevelStart : IInitializable
{
    private readonly Level _level;
    private readonly LevelInput _levelInput;
    private readonly Scene _scene;
    private readonly SampleScene _sample;

    public SampleLevelStart(Level level, LevelInput levelInput, Scene scene, SampleScene sample)
    {
        _level = level;
        _levelInput = levelInput;
        _scene = scene;
        _sample = sample;
    }

    public void Initialize()
    {
        var toy = _scene.RootObjects.Single(o => o.Name == SampleLevel.TOY_NAME);
        _sample.Listen(_levelInput);
        _level.SetSquish(toy.GetComponent<ElasticBody>()!);
    }
}
