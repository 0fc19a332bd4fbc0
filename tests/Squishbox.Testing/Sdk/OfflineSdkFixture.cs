using System.Globalization;
using OrvaneSdk.Core;
using OrvaneSdk.Tallycart;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Net;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Platform.Desktop.Platform;
using Squishbox.Testing.Platform;

namespace Squishbox.Testing.Sdk;

/// <summary>
/// The maker's SDK and its collector client on a headless host, with every service host unset:
/// nothing is contacted, and what the client queues stays in its queue for the test to read.
/// </summary>
public sealed class OfflineSdkFixture : IDisposable
{
    private readonly HttpClientTransport _transport = new();

    public OfflineSdkFixture(GameHost host, IPreferenceStore store, TimeProvider time, ILog log)
    {
        Runtime = new OrvaneRuntime(new OrvaneEnvironment
        {
            Host = host,
            Preferences = store,
            Web = _transport,
            Device = new DesktopDeviceBridge(store, CultureInfo.InvariantCulture),
            Screen = new FakeScreen(1080, 1920, 420),
            Log = log,
            AppVersion = "1.0.0",
            Time = time,
            Random = new Random(3),
        });
        Tallycart = new TallycartClient(Runtime);
    }

    public OrvaneRuntime Runtime { get; }

    public TallycartClient Tallycart { get; }

    /// <summary>Names of the events queued for the collector, oldest first.</summary>
    public IEnumerable<string> QueuedEvents => Tallycart.Storage.Events.Values.Select(e => e.Name);

    public void Dispose() => _transport.Dispose();
}
