using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvane.Engine.Scene;

/// <summary>How one component type's state is put back to its template's when a destroyed copy is used again.</summary>
/// <remarks>
/// A behaviour qualifies when it puts back its own fields (<see cref="IRecyclable"/>); the engine gives it the template's
/// content fields, as a copy takes them, references into the tree pointing into the recycled tree. An engine component
/// qualifies when it says so (<see cref="Component.SupportsRecycling"/>): it takes every field from the template (a
/// template never runs, so its runtime fields are in their initial state) except the fields it keeps.
/// </remarks>
internal sealed class RecycleLayout
{
    private static readonly ConcurrentDictionary<Type, RecycleLayout> Layouts = new();

    private RecycleLayout(Type type)
    {
        Type = type;
        List<FieldInfo> fields;
        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            if (!typeof(IRecyclable).IsAssignableFrom(type))
            {
                Reason = $"{type.Name} does not put itself back for reuse ({nameof(IRecyclable)})";
                return;
            }
            fields = [.. NodeCopier.BehaviourFieldsOf(type)];
            CopyFromTemplate = FieldCopier.CompileCopy(type, [.. fields.Where(static f => f.FieldType.IsValueType || f.FieldType == typeof(string))]);
        }
        else
        {
            var all = FieldCopier.InstanceFields(type, typeof(Component));
            // Kept fields hold what the component resets in place itself (a cache for the same tree, a list it empties).
            all.RemoveAll(static f => f.IsDefined(typeof(KeepWhenRecycledAttribute)));
            fields = all;
            // References too: those the tree remaps are written again below, the rest (clips, sprites) are shared.
            CopyFromTemplate = FieldCopier.CompileCopy(type, all);
        }
        ReferenceFields = [.. fields.Where(static f => !f.FieldType.IsValueType && f.FieldType != typeof(string))];
        Getters = [.. ReferenceFields.Select(FieldCopier.Getter)];
        Setters = [.. ReferenceFields.Select(FieldCopier.Setter)];
    }

    public Type Type { get; }

    /// <summary>Why copies of the type are not recycled, or null when they are (engine components also need to opt in).</summary>
    public string? Reason { get; }

    /// <summary>Copies the fields taken from the template as they are.</summary>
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
