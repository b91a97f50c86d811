using System.Numerics;

namespace Quorvane.Engine.Scene;

/// <summary>An element of the scene tree: name, tag, active flag, ordered children, a 2D transform and components.</summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private bool _activeSelf = true;
    private int _transformVersion;

    /// <summary>Creates a detached node.</summary>
    public Node(string name = "Node") => Name = name;

    /// <summary>The node's name; paths in content address children by it.</summary>
    public string Name { get; set; }

    /// <summary>A case-sensitive tag; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>
    /// For a template: copies of it, once destroyed whole, are put back in place and used again by the next
    /// instantiation instead of being made anew. Nothing may keep a reference to a copy past its destruction.
    /// </summary>
    public bool Recycle { get; set; }

    /// <summary>The shape of this copy of a recycled template, kept on the copy's top node.</summary>
    internal CopyRecord? Record { get; set; }

    /// <summary>For a recycled template: why its copies cannot be recycled, once that has been found out.</summary>
    internal string? RecycleProblem { get; set; }

    /// <summary>The scene the node lives in, or null for templates and detached nodes.</summary>
    public GameScene? Scene { get; private set; }

    /// <summary>The parent, or null at the top of a scene.</summary>
    public Node? Parent { get; private set; }

    /// <summary>True once the node has been destroyed; a destroyed node counts as absent.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True while the node is in a scene, active with all its ancestors, and not destroyed.</summary>
    public bool IsLive { get; private set; }

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active with every ancestor.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
            {
                if (!n._activeSelf || n.IsDestroyed) return false;
            }
            return true;
        }
    }

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The children in their fixed order.</summary>
    public IReadOnlyList<Node> Children => _children;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The position of this node among its parent's children (or among the scene's top nodes).</summary>
    public int SiblingIndex => Parent is not null ? Parent._children.IndexOf(this) : Scene?.IndexOfRoot(this) ?? 0;

    /// <summary>Child i; throws when out of range, as a content fault should be loud.</summary>
    public Node GetChild(int index) => _children[index];

    /// <summary>Changes the active flag; creation, enable and disable hooks follow at once.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshLiveness();
    }

    /// <summary>The first component of type T on this node, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    /// <summary>The first component of type T on this node or its descendants (depth first), or null.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first component of type T on this node or an ancestor, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first component of the given type (or a subtype) on this node, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    /// <summary>Adds a new component of type T.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component instance; a live node runs its creation and enable hooks at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.Node is not null) throw new InvalidOperationException("The component already belongs to a node.");
        component.Node = this;
        _components.Add(component);
        if (IsLive) component.Refresh();
        return component;
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Canvas/Score"), or null.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var child in node._children)
            {
                if (child.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Moves the node to place <paramref name="index"/> among its parent's children, the others keeping their order.</summary>
    /// <remarks>The order of children is their drawing and hit-testing order, and what a list of repeated items made from a
    /// template keeps its authored controls behind.</remarks>
    public void SetSiblingIndex(int index)
    {
        if (Parent is not { } parent) throw new InvalidOperationException($"{this} has no parent to take its place among.");
        if ((uint)index >= (uint)parent._children.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"{parent} has {parent._children.Count} children.");
        parent._children.Remove(this);
        parent._children.Insert(index, this);
    }

    /// <summary>Moves the node under a new parent as its last child (or to the top of the node's scene when null), keeping local values.</summary>
    public void SetParent(Node? parent)
    {
        if (parent == Parent && parent is not null) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("A node cannot become its own descendant.");
        }
        var scene = parent is not null ? parent.Scene : Scene;
        Detach();
        if (parent is not null)
        {
            Parent = parent;
            parent._children.Add(this);
        }
        else
        {
            scene?.AddRoot(this);
        }
        SetScene(scene);
        BumpTransform();
        RefreshLiveness();
    }

    internal void AttachToScene(GameScene scene)
    {
        Detach();
        scene.AddRoot(this);
        SetScene(scene);
        RefreshLiveness();
    }

    private void Detach()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    private void SetScene(GameScene? scene)
    {
        Scene = scene;
        foreach (var child in _children) child.SetScene(scene);
    }

    /// <summary>Re-evaluates whether the node is live and runs the hooks of every component whose state changed.</summary>
    internal void RefreshLiveness()
    {
        var live = Scene is { IsLoaded: true } && ActiveInHierarchy;
        if (live == IsLive) return;
        IsLive = live;
        // Hooks may deactivate or destroy this node; re-check liveness between components so a
        // node switched off by its own creation code does not keep enabling the rest.
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].Refresh();
        }
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshLiveness();
        }
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        RefreshLiveness();
        foreach (var c in _components) c.Destroyed();
        foreach (var child in _children) child.MarkDestroyed();
        if (Record is { } record && Scene is { } scene) scene.Park(record);
    }

    internal void RemoveFromTree()
    {
        Detach();
        SetScene(null);
    }

    // ----- transform -----

    /// <summary>Position relative to the parent; z orders depth (the camera sits at z = -1).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; BumpTransform(); }
    }

    /// <summary>Rotation relative to the parent in degrees, counter-clockwise, read in [0, 360).</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Angles.Normalize(value); BumpTransform(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; BumpTransform(); }
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in the world in degrees, read in [0, 360).</summary>
    public float Rotation
    {
        get => Parent is null ? _localRotation : Angles.Normalize(Parent.Rotation + _localRotation);
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>The product of the scales of this node and its ancestors.</summary>
    public Vector2 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The world direction of the node's local +y axis: (-sin z, cos z).</summary>
    public Vector2 Up
    {
        get
        {
            var r = Rotation * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    /// <summary>The world direction of the node's local +x axis.</summary>
    public Vector2 Right
    {
        get
        {
            var r = Rotation * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    /// <summary>Changes whenever this node's or an ancestor's transform changes, so caches can tell when to refresh.</summary>
    public int TransformVersion
    {
        get
        {
            var v = 0;
            for (var n = this; n is not null; n = n.Parent) v += n._transformVersion;
            return v;
        }
    }

    /// <summary>
    /// Changes whenever the transform of this node or of a node between it and <paramref name="ancestor"/> changes, but not
    /// when the ancestor or anything above it moves; null when <paramref name="ancestor"/> is not above this node (or is it).
    /// </summary>
    internal int? TransformVersionBelow(Node ancestor)
    {
        var v = 0;
        for (var n = this; n is not null; n = n.Parent)
        {
            if (n == ancestor) return v;
            v += n._transformVersion;
        }
        return null;
    }

    private void BumpTransform() => _transformVersion++;

    /// <summary>Maps a point in this node's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var world = Position;
        var scale = LossyScale;
        var r = Rotation * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        var x = local.X * scale.X;
        var y = local.Y * scale.Y;
        return new Vector3(world.X + x * c - y * s, world.Y + x * s + y * c, world.Z + local.Z);
    }

    /// <summary>Maps a world point into this node's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        var origin = Position;
        var scale = LossyScale;
        var r = -Rotation * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        var dx = worldPoint.X - origin.X;
        var dy = worldPoint.Y - origin.Y;
        var x = dx * c - dy * s;
        var y = dx * s + dy * c;
        return new Vector3(
            scale.X == 0 ? 0 : x / scale.X,
            scale.Y == 0 ? 0 : y / scale.Y,
            worldPoint.Z - origin.Z);
    }

    /// <inheritdoc />
    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";

    internal void InsertChildForCopy(Node child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    /// <summary>Back to a detached, unbuilt copy of the source: its values, no children, no components, not destroyed.</summary>
    internal void ResetForRecycle(Node source)
    {
        Name = source.Name;
        SetStateForCopy(source);
        IsDestroyed = false;
        IsLive = false;
        Parent = null;
        Scene = null;
        _children.Clear();
        _components.Clear();
        BumpTransform();
    }

    internal void SetStateForCopy(Node source)
    {
        Tag = source.Tag;
        _activeSelf = source._activeSelf;
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
    }

    internal void AddComponentForCopy(Component component)
    {
        component.Node = this;
        _components.Add(component);
    }
}
