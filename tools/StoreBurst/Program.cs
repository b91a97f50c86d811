using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

// Usage: StoreBurst <store path>. Writes "burst<i>" = i (an int), a float and a string per step, and prints i on its
// own line only after all three writes returned, until it is killed.
var store = PreferenceStores.Open(args[0], new NullLog());
var output = Console.Out;
for (var i = 0; ; i++)
{
    store.SetInt($"burst{i}", i);
    store.SetFloat($"burstf{i}", i + 0.5f);
    store.SetString($"bursts{i}", $"value {i}");
    output.WriteLine(i);
    output.Flush();
}
