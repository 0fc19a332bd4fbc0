using System.Globalization;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;

// Usage: PrefsBurstWriter <store path>. Writes keys "K0", "K1", … until killed, printing the
// index of each write after its setter returned, so the parent knows what was acknowledged.
var store = SqlitePreferenceStore.Open(args[0], new MemoryLog());
var stdout = Console.Out;
for (var i = 0; ; i++)
{
    var key = "K" + i.ToString(CultureInfo.InvariantCulture);
    if (i % 2 == 0)
        store.SetInt(key, i);
    else
        store.SetString(key, "value " + i.ToString(CultureInfo.InvariantCulture));
    stdout.WriteLine(i);
    stdout.Flush();
}
