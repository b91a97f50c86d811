/*
 * Finds by reflection which members of a type content may set, and wraps each in a ContentMember
 * with its name, type, accessors and optional range. Of is the entry point; it runs Find for a
 * type not yet cached and returns the stored result afterwards.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Content;

/// <summary>The members of a type that content may set: public fields and settable properties, and [ContentField] fields.</summary>
internal static class ContentMembers
{
    /// <summary>
    /// Callers share the cached dictionaries, so they must not alter them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, ContentMember>> Cache = new();

    public static Dictionary<string, ContentMember> Of(Type type) => Cache.GetOrAdd(type, Find);

    private static Dictionary<string, ContentMember> Find(Type type)
    {
        var result = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        // Walks from the type towards its bases, so TryAdd keeps the most derived member when
        // names repeat. Stopping at Component and Behaviour keeps their own members out of
        // content's reach.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                // Skips readonly fields and the hidden fields behind auto-properties.
                if (f.IsInitOnly || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(ContentFieldAttribute))) result.TryAdd(f.Name, new ContentMember(f.Name, f.FieldType, f.SetValue, f.GetValue, f.GetCustomAttribute<ContentRangeAttribute>()));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0) continue;
                // An init-only setter counts as public here, and the getter may be private.
                if (p.SetMethod is not { IsPublic: true } || p.GetMethod is null) continue;
                result.TryAdd(p.Name, new ContentMember(p.Name, p.PropertyType, p.SetValue, p.GetValue, p.GetCustomAttribute<ContentRangeAttribute>()));
            }
        }
        return result;
    }
}

/// <summary>One settable member.</summary>
internal sealed record ContentMember(string Name, Type Type, Action<object, object?> Set, Func<object, object?> Get, ContentRangeAttribute? Range);
