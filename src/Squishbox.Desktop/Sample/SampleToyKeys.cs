using Raylib_cs;
using Squishbox.Engine.Runtime;

namespace Squishbox.Desktop.Sample;

/// <summary>Keys 1 to 8 of the window pick the sample's toy.</summary>
public sealed class SampleToyKeys(SampleScene sample) : IUpdatable
{
    public void Update()
    {
        for (var i = 0; i < sample.Toys.Count && i < 9; i++)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.One + i))
                sample.ChooseToy(i);
        }
    }
}
