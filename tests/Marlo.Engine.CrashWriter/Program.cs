using Marlo.Engine;

// Usage: Marlo.Engine.CrashWriter <folder> <keys per batch>
// Batch n sets every key "k<i>" to n (as an integer, a float and a text) and "batch" to n, saves, then prints
// "saved n" so the parent knows which batches are committed.
Log.ConfigureConsole(false);
var folder = args[0];
var keys = int.Parse(args[1]);
var padding = new string('x', 200);
using var store = new KeyValueStore(folder);
for (var batch = 1; ; batch++)
{
    for (var i = 0; i < keys; i++)
    {
        store.SetInt($"k{i}", batch);
        store.SetFloat($"f{i}", batch);
        store.SetString($"s{i}", $"{batch}:{padding}");
    }
    store.SetInt("batch", batch);
    store.Save();
    Console.Out.WriteLine($"saved {batch}");
    Console.Out.Flush();
}
