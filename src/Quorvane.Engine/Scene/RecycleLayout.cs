using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvane.Engine.Scene;

/// <summary>How one component type's state is put back to its template's when a destroyed copy is used again.</summary>
/// <remarks>
/// A behaviour comes back as a fresh instance would be: its own fields take the values a newly made instance has
/// (copied from one blank instance of the type) and its content fields the template's, references into the tree
/// pointing into the recycled tree. A type qualifies only when a blank instance holds no object of its own outside
/// the content fields (a list or builder made by a field initialiser would be shared by every copy). An engine
/// component qualifies when it says so (<see cref="Component.SupportsRecycling"/>): it takes every field from the
/// template (a template never runs, so its runtime fields are in their initial state) except the fields it keeps.
/// </remarks>
internal sealed class RecycleLayout
{
    private static readonly ConcurrentDictionary<Type, RecycleLayout> Layouts = new();

    private RecycleLayout(Type type)
    {
        Type = type;
        var isBehaviour = typeof(Behaviour).IsAssignableFrom(type);
        var all = FieldCopier.InstanceFields(type, typeof(Component));
        // Kept fields hold what the component resets in place itself (a reusable routine, a cache for the same tree).
        all.RemoveAll(static f => f.IsDefined(typeof(KeepWhenRecycledAttribute)));
        if (isBehaviour)
        {
            var content = NodeCopier.BehaviourFieldsOf(type).Where(all.Contains).ToArray();
            object blank;
            try
            {
                blank = Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
            {
                Reason = $"{type.Name} cannot be made without arguments";
                return;
            }
            foreach (var f in all)
            {
                if (f.FieldType.IsValueType || Array.IndexOf(content, f) >= 0) continue;
                if (f.GetValue(blank) is not null and not string)
                {
                    Reason = $"{type.Name}.{f.Name} holds an object of its own";
                    return;
                }
            }
            Blank = blank;
            CopyFromBlank = FieldCopier.CompileCopy(type, all);
            CopyFromTemplate = FieldCopier.CompileCopy(type, [.. content.Where(f => f.FieldType.IsValueType)]);
            ReferenceFields = [.. content.Where(f => !f.FieldType.IsValueType)];
        }
        else
        {
            CopyFromTemplate = FieldCopier.CompileCopy(type, all);
            ReferenceFields = [.. all.Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string))];
        }
        Getters = [.. ReferenceFields.Select(FieldCopier.Getter)];
        Setters = [.. ReferenceFields.Select(FieldCopier.Setter)];
        Reason = null;
    }

    public Type Type { get; }

    /// <summary>Why copies of the type are not recycled, or null when they are (engine components also need to opt in).</summary>
    public string? Reason { get; }

    public object? Blank { get; }

    public Action<object, object>? CopyFromBlank { get; }

    public Action<object, object> CopyFromTemplate { get; } = static (_, _) => { };

    /// <summary>The reference fields taken from the template through the tree's remapping.</summary>
    public FieldInfo[] ReferenceFields { get; } = [];

    public Func<object, object?>[] Getters { get; } = [];

    public Action<object, object?>[] Setters { get; } = [];

    public static RecycleLayout For(Type type) => Layouts.GetOrAdd(type, static t => new RecycleLayout(t));

    /// <summary>True for values the copier makes anew for each copy, which a recycled copy refills in place.</summary>
    public static bool IsCopyOwned(object? value) =>
        value is Array or Content.MethodBinding ||
        (value is IList && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>));
}
