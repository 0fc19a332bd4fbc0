using System.Globalization;
using OrvaneSdk.Core;
using OrvaneSdk.CrashChild;
using OrvaneSdk.Tallycart;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Net;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Platform.Desktop.Platform;

// A game process for the reliability test: it tracks events until it is killed, printing
// "T <id>" after each one; in drain mode it tracks nothing, lets the first upload pass empty
// the queues, prints "DONE" and quits normally.
// Usage: OrvaneSdk.CrashChild <store path> <collector url> <run label> [drain]
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: OrvaneSdk.CrashChild <store path> <collector url> <run label> [drain]");
    return 2;
}

var drain = args.Length > 3 && args[3] == "drain";
var log = new MemoryLog();
using var store = SqlitePreferenceStore.Open(args[0], log);
using var transport = new HttpClientTransport();
var clock = new StopwatchClock();
var host = new GameHost(clock, log);
var runtime = new OrvaneRuntime(new OrvaneEnvironment
{
    Host = host,
    Preferences = store,
    Web = transport,
    Device = new DesktopDeviceBridge(store, CultureInfo.GetCultureInfo("en-US")),
    Screen = new ChildScreen(),
    Log = log,
    AppVersion = "1.0.0",
    Options = new OrvaneOptions { CollectorUrl = args[1] },
});
var client = new TallycartClient(runtime);

using var scope = MainThreadDispatcher.Enter(host.Dispatcher);
host.RunFrame();
var init = runtime.Initialize("child-token");
while (!init.IsCompleted)
    host.RunFrame();
init.GetAwaiter().GetResult();
client.Initialize();

const double TRACK_INTERVAL = 0.02;
var next = clock.Now;
var sequence = 0;
while (true)
{
    host.RunFrame();
    if (drain)
    {
        if (client.Storage.Events.Count == 0 && client.Storage.UserProps.Count == 0)
            break;
    }
    else if (clock.Now >= next)
    {
        var id = $"{args[2]}-{sequence++}";
        client.TrackEvent("tick", new Dictionary<string, object?> { ["id"] = id });
        Console.Out.WriteLine("T " + id);
        next += TRACK_INTERVAL;
    }

    // Frames as fast as the machine allows, so a deferred write lands right when it is due.
    Thread.Yield();
}

host.NotifyQuitting();
Console.Out.WriteLine("DONE");
return 0;
