using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Web;

namespace Quorvane.Harness.Doubles;

/// <summary>The engine's services made of stand-ins, for a loop or scene built by hand (the engine's benches, and the
/// engine tests that load their own content): a log that keeps nothing, a store in memory, a web that never answers.</summary>
public static class StandInServices
{
    /// <param name="log">The log; one that discards every line unless given.</param>
    /// <param name="web">The web client; a <see cref="FakeWebClient"/> unless given.</param>
    /// <param name="resources">Content loaded by path; none unless given.</param>
    public static EngineServices Create(ILog? log = null, IWebClient? web = null, IResources? resources = null, IPreferenceStore? store = null) =>
        new()
        {
            Log = log ?? NullLog.Instance,
            Store = store ?? new MemoryPreferenceStore(),
            Web = web ?? new FakeWebClient(),
            Resources = resources ?? EmptyResources.Instance,
        };
}
