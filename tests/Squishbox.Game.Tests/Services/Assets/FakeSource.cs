using Squishbox.Engine.Assets;

namespace Squishbox.Game.Tests.Services.Assets;

/// <summary>A source that can fail its first loads and notes when each attempt was made.</summary>
internal sealed class FakeSource(Func<object> make, Func<double>? now = null) : IAssetSource
{
    public int FailuresLeft { get; set; }

    public List<double> Attempts { get; } = [];

    public int Unloads { get; private set; }

    public object Load()
    {
        Attempts.Add(now?.Invoke() ?? 0);
        if (FailuresLeft > 0)
        {
            FailuresLeft--;
            throw new IOException("not yet");
        }

        return make();
    }

    public void Unload(object asset) => Unloads++;
}
