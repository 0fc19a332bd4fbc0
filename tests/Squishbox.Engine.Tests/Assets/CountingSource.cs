using Squishbox.Engine.Assets;

namespace Squishbox.Engine.Tests.Assets;

/// <summary>A source that makes a fresh object per load, can be told to fail, and counts loads and unloads.</summary>
internal sealed class CountingSource(Func<object>? make = null) : IAssetSource
{
    public int Loads { get; private set; }

    public int Unloads { get; private set; }

    public int FailuresLeft { get; set; }

    public object Load()
    {
        if (FailuresLeft > 0)
        {
            FailuresLeft--;
            throw new IOException("disk on fire");
        }

        Loads++;
        return make?.Invoke() ?? new object();
    }

    public void Unload(object asset) => Unloads++;
}
