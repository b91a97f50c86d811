using System.Reflection;
using System.Runtime.Loader;

namespace Quorvane.Verification;

/// <summary>
/// A load context with its own copy of the game and the engine (and the physics library they drive), so each verifier
/// has class-wide values of its own: several replay at once, beside the game itself when the service runs inside it.
/// The framework and the other libraries are shared with the default context.
/// </summary>
internal sealed class VerifierLoadContext(string folder) : AssemblyLoadContext("quorvane-verifier", isCollectible: false)
{
    private static readonly string[] OwnPrefixes = ["Quorvane.", "Aether."];

    protected override Assembly? Load(AssemblyName name)
    {
        var simple = name.Name ?? "";
        if (!OwnPrefixes.Any(p => simple.StartsWith(p, StringComparison.Ordinal))) return null;
        var path = Path.Combine(folder, simple + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}
