using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvane.Engine.Scene;

/// <summary>Deep-copies node trees for instantiation, remapping references inside the tree to the copies.</summary>
/// <remarks>
/// A behaviour copy starts as a fresh instance (so its runtime fields hold their initial values, as a newly
/// loaded one would) and receives the original's public and [ContentField] fields. Engine components copy
/// all their fields and then reset runtime state in <see cref="Component.OnCopied"/>. Arrays and lists are
/// copied; other objects (templates, clips, sprites, records from the registry) are shared.
/// </remarks>
public static class NodeCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> BehaviourFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> AllReferenceFields = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Copies the tree rooted at the node; the copy is detached.</summary>
    public static Node Copy(Node original) => CopyForest([original])[0];

    /// <summary>Copies a template marked for recycling and records the copy's shape so it can be put back in place later.</summary>
    internal static Node CopyRecorded(Node template, out CopyRecord? record, out string? problem)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTrees([template], map)[0];
        record = CopyRecord.TryCreate(template, copy, map, out problem);
        copy.Record = record;
        return copy;
    }

    /// <summary>
    /// The nodes of a scene built from its document's top nodes: those of the last unload of the same document, put back
    /// in place, when there are; otherwise copies, recorded for the next load when every part of them can be put back.
    /// </summary>
    internal static Node[] CopyScene(IReadOnlyList<Node> roots, EngineServices services, out CopyRecord[]? records)
    {
        if (services.RecycleCopies && services.RecycledScenes.Remove(roots, out var kept))
        {
            records = kept;
            var nodes = new Node[kept.Length];
            for (var i = 0; i < kept.Length; i++) nodes[i] = kept[i].Root;
            return nodes;
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = CopyTrees(roots, map);
        records = services.RecycleCopies ? RecordAll(roots, copies, map) : null;
        return copies;
    }

    // All or none: the records share one remapping, so a scene is put back whole or built anew.
    private static CopyRecord[]? RecordAll(IReadOnlyList<Node> roots, Node[] copies, Dictionary<object, object> map)
    {
        var records = new CopyRecord[copies.Length];
        for (var i = 0; i < copies.Length; i++)
        {
            if (CopyRecord.TryCreate(roots[i], copies[i], map, out _) is not { } record) return null;
            records[i] = record;
        }
        return records;
    }

    /// <summary>Copies several trees at once, so references between them point between the copies.</summary>
    public static Node[] CopyForest(IReadOnlyList<Node> originals) =>
        CopyTrees(originals, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    private static Node[] CopyTrees(IReadOnlyList<Node> originals, Dictionary<object, object> map)
    {
        var copies = new Node[originals.Count];
        for (var i = 0; i < originals.Count; i++) copies[i] = CopyTree(originals[i], map);
        foreach (var (source, target) in map)
        {
            if (source is Component s) Remap(s, (Component)target, map);
        }
        foreach (var target in map.Values)
        {
            if (target is Component c) c.OnCopied();
        }
        return copies;
    }

    private static Node CopyTree(Node source, Dictionary<object, object> map)
    {
        var node = new Node(source.Name);
        node.SetStateForCopy(source);
        map[source] = node;
        // Walked by index: a foreach over the read-only lists would box an enumerator per node copied.
        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            Component clone;
            if (c is Behaviour)
            {
                clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            }
            else
            {
                clone = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
                clone.ResetForCopy();
            }
            clone.Enabled = c.Enabled;
            node.AddComponentForCopy(clone);
            map[c] = clone;
        }
        var children = source.Children;
        for (var i = 0; i < children.Count; i++)
        {
            node.InsertChildForCopy(CopyTree(children[i], map));
        }
        return node;
    }

    private static void Remap(Component source, Component target, Dictionary<object, object> map)
    {
        if (source is Behaviour)
        {
            foreach (var f in BehaviourFields.GetOrAdd(source.GetType(), FindBehaviourFields))
            {
                f.SetValue(target, CopyValue(f.GetValue(source), map));
            }
            return;
        }
        foreach (var f in AllReferenceFields.GetOrAdd(source.GetType(), FindReferenceFields))
        {
            f.SetValue(target, CopyValue(f.GetValue(source), map));
        }
    }

    /// <summary>The content fields a behaviour copy takes from its original: public and [ContentField] fields that can be written.</summary>
    internal static FieldInfo[] BehaviourFieldsOf(Type type) => BehaviourFields.GetOrAdd(type, FindBehaviourFields);

    /// <summary>
    /// The original's value as the copy holds it: references into the tree remapped, arrays, lists and bindings made
    /// for the copy. With <paramref name="owned"/>, the collection or binding the copy made before (a recycled copy),
    /// that one is refilled or kept instead of making another.
    /// </summary>
    internal static object? CopyValue(object? value, Dictionary<object, object> map, object? owned = null)
    {
        switch (value)
        {
            case null:
                return null;
            case Node or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            case Content.MethodBinding binding:
            {
                if (!map.TryGetValue(binding.Target, out var target)) return binding;
                return owned is Content.MethodBinding same && same.Target == target && same.Method == binding.Method && same.Argument == binding.Argument
                    ? same
                    : new Content.MethodBinding((Node)target, binding.Method, binding.Argument);
            }
            case Array array:
            {
                var into = owned is Array mine && mine.GetType() == array.GetType() && mine.Length == array.Length && !ReferenceEquals(mine, array)
                    ? mine
                    : null;
                if (array.GetType().GetElementType()!.IsValueType)
                {
                    if (into is null) return array.Clone();
                    Array.Copy(array, into, array.Length);
                    return into;
                }
                into ??= Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) into.SetValue(CopyValue(array.GetValue(i), map, into.GetValue(i)), i);
                return into;
            }
            case IList when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var into = owned is not null && owned.GetType() == value.GetType() && !ReferenceEquals(owned, value)
                    ? owned
                    : Activator.CreateInstance(value.GetType(), ((IList)value).Count)!;
                ListRefills.GetOrAdd(value.GetType(), MakeListRefill)(value, into, map);
                return into;
            }
            default:
                return value;
        }
    }

    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<object, object>>> ListRefills = new();

    private static Action<object, object, Dictionary<object, object>> MakeListRefill(Type listType) =>
        typeof(NodeCopier).GetMethod(nameof(RefillList), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(listType.GetGenericArguments()[0])
            .CreateDelegate<Action<object, object, Dictionary<object, object>>>();

    // Typed, so that a list of values is refilled without boxing each one.
    private static void RefillList<T>(object source, object target, Dictionary<object, object> map)
    {
        var from = (List<T>)source;
        var into = (List<T>)target;
        into.Clear();
        if (typeof(T).IsValueType)
        {
            into.AddRange(from);
            return;
        }
        for (var i = 0; i < from.Count; i++) into.Add((T)CopyValue(from[i], map)!);
    }

    private static FieldInfo[] FindBehaviourFields(Type type)
    {
        var result = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly) continue;
                if (f.IsPublic || f.IsDefined(typeof(ContentFieldAttribute))) result.Add(f);
            }
        }
        return [.. result];
    }

    private static FieldInfo[] FindReferenceFields(Type type)
    {
        var result = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) result.Add(f);
            }
        }
        return [.. result];
    }
}
