using System.Reflection;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Content;

/// <summary>Finds component and record types by the short names content files use.</summary>
public sealed class TypeCatalog
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    /// <summary>Indexes the public types of the given assemblies (the engine's is always included).</summary>
    public TypeCatalog(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies.Append(typeof(Component).Assembly).Distinct())
        {
            foreach (var t in assembly.GetExportedTypes())
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || t.IsNested) continue;
                if (_byName.TryGetValue(t.Name, out var existing) && existing != t)
                {
                    // The game's own types win over engine types of the same name; two game types may not share one.
                    if (existing.Assembly == typeof(Component).Assembly) _byName[t.Name] = t;
                    else if (t.Assembly != typeof(Component).Assembly)
                        throw new InvalidOperationException($"Two content types are named {t.Name}: {existing.FullName} and {t.FullName}.");
                    continue;
                }
                _byName[t.Name] = t;
            }
        }
    }

    /// <summary>The type of the given short name, or null.</summary>
    public Type? Find(string name) => _byName.GetValueOrDefault(name);
}
