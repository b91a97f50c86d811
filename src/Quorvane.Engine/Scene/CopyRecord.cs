namespace Quorvane.Engine.Scene;

/// <summary>
/// The shape of one copy of a recyclable template: its nodes and components beside the template's, in the same order,
/// so that once the whole copy has been destroyed it can be put back to the template's state in place, with no new objects.
/// </summary>
internal sealed class CopyRecord
{
    private readonly Node[] _sources;
    private readonly Node[] _copies;
    private readonly int[] _parents;
    private readonly Component[] _sourceComponents;
    private readonly Component[] _copyComponents;
    private readonly int[] _componentNodes;
    private readonly object?[][] _owned;
    private readonly Dictionary<object, object> _map;

    private CopyRecord(Node template, List<Node> sources, List<Node> copies, List<int> parents, List<Component> sourceComponents,
        List<Component> copyComponents, List<int> componentNodes, Dictionary<object, object> map)
    {
        Template = template;
        _sources = [.. sources];
        _copies = [.. copies];
        _parents = [.. parents];
        _sourceComponents = [.. sourceComponents];
        _copyComponents = [.. copyComponents];
        _componentNodes = [.. componentNodes];
        _map = map;
        _owned = new object?[_copyComponents.Length][];
        for (var i = 0; i < _copyComponents.Length; i++)
        {
            var layout = RecycleLayout.For(_copyComponents[i].GetType());
            var owned = _owned[i] = new object?[layout.Getters.Length];
            for (var k = 0; k < owned.Length; k++)
            {
                var value = layout.Getters[k](_copyComponents[i]);
                owned[k] = RecycleLayout.IsCopyOwned(value) ? value : null;
            }
        }
    }

    /// <summary>The template the copy was made from.</summary>
    public Node Template { get; }

    /// <summary>The copy's top node.</summary>
    public Node Root => _copies[0];

    /// <summary>Records a fresh copy of a template, when every component of the template can be recycled; otherwise null.</summary>
    public static CopyRecord? TryCreate(Node template, Node copy, Dictionary<object, object> map, out string? reason)
    {
        reason = null;
        string? why = null;
        var sources = new List<Node>();
        var copies = new List<Node>();
        var parents = new List<int>();
        var sourceComponents = new List<Component>();
        var copyComponents = new List<Component>();
        var componentNodes = new List<int>();
        if (!Walk(template, copy, -1))
        {
            reason = why;
            return null;
        }
        return new CopyRecord(template, sources, copies, parents, sourceComponents, copyComponents, componentNodes, map);

        bool Walk(Node source, Node target, int parent)
        {
            var index = sources.Count;
            sources.Add(source);
            copies.Add(target);
            parents.Add(parent);
            for (var i = 0; i < source.Components.Count; i++)
            {
                var c = source.Components[i];
                if (!CanRecycle(c))
                {
                    why = $"{RecycleLayout.For(c.GetType()).Reason ?? $"{c.GetType().Name} is not recycled"} (on {source})";
                    return false;
                }
                sourceComponents.Add(c);
                copyComponents.Add(target.Components[i]);
                componentNodes.Add(index);
            }
            for (var i = 0; i < source.ChildCount; i++)
            {
                if (!Walk(source.GetChild(i), target.GetChild(i), index)) return false;
            }
            return true;
        }
    }

    private static bool CanRecycle(Component c) =>
        (c is Behaviour || c.SupportsRecycling) && RecycleLayout.For(c.GetType()).Reason is null;

    /// <summary>True when every node of the copy is destroyed: none lives on elsewhere in the scene.</summary>
    public bool AllDestroyed
    {
        get
        {
            foreach (var node in _copies)
            {
                if (!node.IsDestroyed) return false;
            }
            return true;
        }
    }

    /// <summary>True when every node of the copy is destroyed and every component has let go of the systems it used.</summary>
    public bool IsReusable
    {
        get
        {
            if (!AllDestroyed) return false;
            foreach (var c in _copyComponents)
            {
                if (!c.IsSettled) return false;
            }
            return true;
        }
    }

    /// <summary>Puts the copy back to the state a fresh copy of the template has: detached, in no scene, not yet created.</summary>
    public Node Reset()
    {
        for (var i = 0; i < _copies.Length; i++) _copies[i].ResetForRecycle(_sources[i]);
        for (var i = 0; i < _copyComponents.Length; i++) _copies[_componentNodes[i]].AddComponentForCopy(_copyComponents[i]);
        for (var i = 1; i < _copies.Length; i++) _copies[_parents[i]].InsertChildForCopy(_copies[i]);
        for (var i = 0; i < _copyComponents.Length; i++) ResetComponent(_sourceComponents[i], _copyComponents[i], _owned[i]);
        for (var i = 0; i < _copyComponents.Length; i++) _copyComponents[i].OnRecycled();
        return _copies[0];
    }

    private void ResetComponent(Component source, Component target, object?[] owned)
    {
        var layout = RecycleLayout.For(target.GetType());
        target.ResetForRecycle(source.Enabled);
        // First, as a fresh copy is first made and then given its content fields.
        if (target is IRecyclable recyclable) recyclable.ResetForReuse();
        layout.CopyFromTemplate(source, target);
        for (var k = 0; k < owned.Length; k++)
        {
            var value = NodeCopier.CopyValue(layout.Getters[k](source), _map, owned[k]);
            layout.Setters[k](target, value);
            if (RecycleLayout.IsCopyOwned(value)) owned[k] = value;
        }
    }
}
