using Quorvane.Engine.Content;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>Calls the method bindings of a widget event; a throwing handler is logged (strict scenes rethrow) so the others still run.</summary>
internal static class UiEvents
{
    public static void Fire(Component source, MethodBinding[]? bindings, string eventName)
    {
        if (bindings is null) return;
        var scene = source.Scene;
        foreach (var binding in bindings)
        {
            if (binding is null) continue;
            if (scene is null || scene.Strict)
            {
                binding.Invoke();
                continue;
            }
            try
            {
                binding.Invoke();
            }
            catch (Exception ex)
            {
                // Behaviours are guarded inside Invoke; this catches engine components bound directly (a player's Play).
                scene.Hooks.Report(source, $"{eventName} -> {binding}", ex);
            }
        }
    }
}
