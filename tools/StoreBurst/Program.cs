using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;
using Quorvane.Harness.Doubles;

// Usage: StoreBurst <store path> <round>. Writes "r<round>i<i>" = i (an int), a float and a string per step, and prints
// i on its own line once all three writes returned, until it is killed. The store commits them in its own time. A step
// a millisecond is some sixty times the writes of a game frame, each step with new keys.
var store = PreferenceStores.Open(args[0], new NullLog());
var round = args[1];
var output = Console.Out;
for (var i = 0; ; i++)
{
    store.SetInt($"r{round}i{i}", i);
    store.SetFloat($"r{round}f{i}", i + 0.5f);
    store.SetString($"r{round}s{i}", $"value {i}");
    output.WriteLine(i);
    output.Flush();
    Thread.Sleep(1);
}
