using Configs.Squishes;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;

namespace Squishbox.Game.Tests.UI.Fakes;

/// <summary>Sits in the stand-in level scene and keeps what the scene's scope was given.</summary>
internal sealed class LevelProbe : Component
{
    public SquishesCategory? Category { get; private set; }

    public SquishConfig Squish { get; private set; }

    public bool TutorialEnabled { get; private set; }

    public void Construct(SquishesCategory category, SquishConfig squish, [Id("TutorialEnabled")] bool tutorialEnabled)
    {
        Category = category;
        Squish = squish;
        TutorialEnabled = tutorialEnabled;
    }
}
