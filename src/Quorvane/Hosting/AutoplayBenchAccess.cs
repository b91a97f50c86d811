using System.Runtime.CompilerServices;

// The run benchmarks drive the autoplayer and the composition root directly, as the tests do.
[assembly: InternalsVisibleTo("Quorvane.Run.Bench")]
