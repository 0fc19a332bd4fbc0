namespace OrvaneSdk.Pivotra.Utils;

/// <summary>
/// The draws of the experiment assignment. Injected so that tests choose the draws; the game
/// uses <see cref="SystemRandomSource"/>.
/// </summary>
public interface IRandomSource
{
    /// <summary>A float uniform in [<paramref name="min"/>, <paramref name="max"/>], both ends possible.</summary>
    float Range(float min, float max);
}
