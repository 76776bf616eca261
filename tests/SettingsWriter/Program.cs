using System.Diagnostics;
using Korvane.Platform.Settings;

// Usage: SettingsWriter DATA_DIR
// Carries on the counter found in the store, writing "a" and "b" with the same value in each
// save, and prints "ready" after the first save so the parent kills it mid-loop, not at start-up.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsWriter DATA_DIR");
    return 2;
}

using var store = SettingsStore.Open(args[0]);
var counter = store.GetInt("a");
var clock = Stopwatch.StartNew();
var announced = false;

// Stops by itself in case the parent dies before killing it.
while (clock.Elapsed < TimeSpan.FromSeconds(30))
{
    counter++;
    store.SetInt("a", counter);
    store.SetInt("b", counter);
    store.Save();
    if (!announced)
    {
        Console.WriteLine("ready");
        Console.Out.Flush();
        announced = true;
    }
}

return 0;
