using Quorvane.Engine.Loop;
using Quorvane.Engine.Routines;

namespace Quorvane.Engine.Scene;

/// <summary>One loaded scene: its top nodes, hooks, routines, scene systems and deferred destroys.</summary>
public sealed class GameScene
{
    private readonly List<Node> _roots = [];
    private readonly List<Node> _pendingDestroys = [];
    private readonly List<SceneSystem> _systems = [];
    // Destroyed copies of recycled templates, of every template in one list made with the scene (a list per template
    // would be made during the run); each is used again once the systems it was part of have let go of it.
    private readonly List<CopyRecord> _parked = new(MaxParked);

    private const int MaxParked = 256;

    /// <summary>Creates an empty scene; nodes added before <see cref="Load"/> wake together when it loads.</summary>
    public GameScene(string name, EngineServices services)
    {
        Name = name;
        Services = services;
        Hooks = new SceneHooks(this);
        Routines = new RoutineScheduler(this);
    }

    /// <summary>The scene's name ("Quorvane").</summary>
    public string Name { get; }

    /// <summary>The platform services.</summary>
    public EngineServices Services { get; }

    /// <summary>The hook dispatcher.</summary>
    public SceneHooks Hooks { get; }

    /// <summary>The routines of this scene.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>True between <see cref="Load"/> and <see cref="Unload"/>: only then do nodes run.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>When set, a throwing hook or routine propagates instead of being logged (tests use this).</summary>
    public bool Strict { get; set; }

    /// <summary>The time of the frame or physics step being run.</summary>
    public FrameTime Time { get; internal set; }

    /// <summary>The nodes at the top of the scene, in order.</summary>
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>The scene systems (physics, animation, UI...) in phase order.</summary>
    public IReadOnlyList<SceneSystem> Systems => _systems;

    /// <summary>The scene system of type T, created on first use.</summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        foreach (var s in _systems)
        {
            if (s is T t) return t;
        }
        return AddSystem(new T());
    }

    /// <summary>The scene system of type T if it exists.</summary>
    public T? FindSystem<T>() where T : SceneSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t) return t;
        }
        return null;
    }

    /// <summary>Adds a built node tree at the top of the scene; it wakes now if the scene is loaded.</summary>
    public Node Add(Node node)
    {
        node.AttachToScene(this);
        return node;
    }

    /// <summary>Wakes every node: all creation and enable hooks of the scene, then all start hooks.</summary>
    public void Load()
    {
        if (IsLoaded) return;
        IsLoaded = true;
        for (var i = 0; i < _roots.Count; i++) _roots[i].RefreshLiveness();
        Hooks.RunPendingStarts();
    }

    /// <summary>Ends the scene: every node is disabled and destroyed, routines stop, systems are disposed.</summary>
    public void Unload()
    {
        if (!IsLoaded) return;
        foreach (var root in _roots.ToArray()) root.MarkDestroyed();
        IsLoaded = false;
        Routines.StopAll();
        Hooks.Clear();
        foreach (var s in _systems) s.Detach();
        _systems.Clear();
        _roots.Clear();
        _pendingDestroys.Clear();
        HandOnRecycled();
        HandOnScene();
    }

    /// <summary>The document's top nodes this scene was built from, and the records of its copies when they can be put back.</summary>
    internal (IReadOnlyList<Node> Roots, CopyRecord[]? Records) Recorded { get; set; }

    // Continue reloads the scene after every run: its nodes are put back to the document's state now, in place, for
    // the next load of the same document, instead of being dropped and made anew.
    private void HandOnScene()
    {
        var (roots, records) = Recorded;
        Recorded = default;
        if (records is null) return;
        foreach (var record in records)
        {
            if (!record.AllDestroyed) return;
        }
        foreach (var record in records) record.Reset();
        Services.RecycledScenes[roots] = records;
    }

    // With the systems gone nothing holds the destroyed copies any more: they are put back now, so they keep nothing
    // of this scene alive, and wait for the next scene.
    private void HandOnRecycled()
    {
        foreach (var record in _parked)
        {
            if (!record.AllDestroyed) continue;
            record.Reset();
            Services.Recycled.Keep(record);
        }
        _parked.Clear();
    }

    /// <summary>Makes a deep copy of a template or a live node at the top of the scene; references inside the copy point into the copy.</summary>
    /// <remarks>For a template marked <see cref="Node.Recycle"/>, a destroyed copy is put back and used when one is ready.</remarks>
    public Node Instantiate(Node original) => Add(Copy(original));

    /// <summary>Makes a deep copy as the last child of the parent.</summary>
    public Node Instantiate(Node original, Node parent)
    {
        var copy = Copy(original);
        copy.SetParent(parent);
        return copy;
    }

    /// <summary>How many instantiations in this scene were served by a destroyed copy put back.</summary>
    public int ReusedCopies { get; private set; }

    /// <summary>How many destroyed copies of the template wait to be used again, in this scene and from earlier ones.</summary>
    public int RecycledCount(Node template)
    {
        var count = Services.Recycled.Count(template);
        foreach (var record in _parked)
        {
            if (record.Template == template) count++;
        }
        return count;
    }

    /// <summary>
    /// Makes copies of a recycled template ahead of need, until <paramref name="count"/> wait to be used (in this scene
    /// and from earlier ones); returns how many were made. A session that makes at its first scene as many copies as a
    /// run can hold at once never grows its pools in later runs. Templates that are not recycled are left alone.
    /// </summary>
    public int PrepareCopies(Node template, int count)
    {
        if (!template.Recycle || template.Scene is not null || !Services.RecycleCopies || template.RecycleProblem is not null) return 0;
        var made = 0;
        for (var waiting = RecycledCount(template); waiting < Math.Min(count, RecycleBin.MaxPerTemplate); waiting++)
        {
            // A fresh copy is in the state a put-back one is: detached, in no scene, not yet created.
            var copy = NodeCopier.CopyRecorded(template, out var record, out var problem);
            if (record is null)
            {
                template.RecycleProblem = problem ?? "a part of it cannot be recycled";
                Services.Log.Warning($"{template.Name} is marked for recycling, but {template.RecycleProblem}; its copies are made anew.");
                break;
            }
            foreach (var system in _systems) system.PrepareCopy(copy);
            Services.Recycled.Keep(record);
            made++;
        }
        return made;
    }

    private Node Copy(Node original)
    {
        if (!original.Recycle || original.Scene is not null || !Services.RecycleCopies) return NodeCopier.Copy(original);
        for (var i = _parked.Count - 1; i >= 0; i--)
        {
            var record = _parked[i];
            if (record.Template != original || !record.IsReusable) continue;
            _parked[i] = _parked[^1];
            _parked.RemoveAt(_parked.Count - 1);
            ReusedCopies++;
            return record.Reset();
        }
        if (Services.Recycled.TryTake(original, out var kept))
        {
            ReusedCopies++;
            return kept.Root;
        }
        if (original.RecycleProblem is not null) return NodeCopier.Copy(original);
        var copy = NodeCopier.CopyRecorded(original, out var made, out var problem);
        if (made is null)
        {
            original.RecycleProblem = problem ?? "a part of it cannot be recycled";
            Services.Log.Warning($"{original.Name} is marked for recycling, but {original.RecycleProblem}; its copies are made anew.");
        }
        return copy;
    }

    /// <summary>Keeps a destroyed copy of a recycled template for the next instantiation, up to a few per template.</summary>
    internal void Park(CopyRecord record)
    {
        // A part moved out of the copy lives on: the copy can never be put back whole.
        if (!record.AllDestroyed || _parked.Count >= MaxParked || _parked.Contains(record)) return;
        _parked.Add(record);
    }

    /// <summary>Requests destruction at the end of the frame. The node goes on running until then.</summary>
    public void Destroy(Node? node)
    {
        if (node is null || node.IsDestroyed || _pendingDestroys.Contains(node)) return;
        _pendingDestroys.Add(node);
    }

    /// <summary>True when a destroy of the node is pending.</summary>
    public bool IsDestroyPending(Node node) => _pendingDestroys.Contains(node);

    /// <summary>The first live node with the tag in tree order, or null.</summary>
    public Node? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindWithTag(root, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live node with the tag, in tree order.</summary>
    public List<Node> FindAllWithTag(string tag)
    {
        var result = new List<Node>();
        foreach (var root in _roots) CollectWithTag(root, tag, result);
        return result;
    }

    /// <summary>Finds a node by a path of names from the top of the scene ("Canvas/Menu/Play"), or null.</summary>
    public Node? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != first) continue;
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on live nodes, in tree order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        foreach (var root in _roots) Collect(root, result);
        return result;
    }

    internal void ApplyDestroys()
    {
        // A destroy hook may request further destroys; they are applied in this same pass.
        for (var i = 0; i < _pendingDestroys.Count; i++)
        {
            var node = _pendingDestroys[i];
            if (node.IsDestroyed) continue;
            node.MarkDestroyed();
            node.RemoveFromTree();
        }
        _pendingDestroys.Clear();
    }

    internal int IndexOfRoot(Node node) => _roots.IndexOf(node);

    // Apart from GetSystem, so that the lookup of a system that exists (every frame) makes no closure.
    private T AddSystem<T>(T system) where T : SceneSystem
    {
        system.Attach(this);
        var at = _systems.FindIndex(s => s.Order > system.Order);
        _systems.Insert(at < 0 ? _systems.Count : at, system);
        return system;
    }

    internal void AddRoot(Node node) => _roots.Add(node);

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    private static Node? FindWithTag(Node node, string tag)
    {
        if (!node.IsLive) return null;
        if (node.Tag == tag) return node;
        // Walked by index: a foreach over the read-only list would box its enumerator at every node.
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindWithTag(children[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectWithTag(Node node, string tag, List<Node> result)
    {
        if (!node.IsLive) return;
        if (node.Tag == tag) result.Add(node);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) CollectWithTag(children[i], tag, result);
    }

    private static void Collect<T>(Node node, List<T> result) where T : class
    {
        if (!node.IsLive) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t) result.Add(t);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], result);
    }
}
