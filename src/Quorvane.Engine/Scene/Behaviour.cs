using System.Collections.Concurrent;
using System.Reflection;
using Quorvane.Engine.Routines;

namespace Quorvane.Engine.Scene;

/// <summary>Base of the game's behaviours: a component with access to the scene's services and its own timed routines.</summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> RoutineMethods = new();

    /// <summary>The platform services of the scene (store, input, log, audio, web...).</summary>
    protected EngineServices Services => Node.Scene!.Services;

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine StartCoroutine(IEnumerator<Wait> routine, string? name = null) =>
        Node.Scene!.Routines.Start(this, name ?? routine.GetType().Name, routine);

    /// <summary>Starts the routine written as the public or private iterator method of this name (no parameters).</summary>
    public Routine? StartCoroutine(string methodName)
    {
        var method = RoutineMethods.GetOrAdd((GetType(), methodName), static key => FindRoutineMethod(key.Item1, key.Item2));
        if (method is null)
        {
            Services.Log.Error($"{GetType().Name} has no routine named {methodName}.");
            return null;
        }
        var body = (IEnumerator<Wait>)method.Invoke(this, null)!;
        return Node.Scene!.Routines.Start(this, methodName, body);
    }

    /// <summary>Stops this behaviour's routines started under the given name.</summary>
    public void StopCoroutine(string methodName) => Node.Scene?.Routines.Stop(this, methodName);

    /// <summary>Stops one routine.</summary>
    public static void StopCoroutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllCoroutines() => Node.Scene?.Routines.StopOwnedBy(this);

    /// <summary>Instantiates a template or a live node at the top of the scene.</summary>
    protected Node Instantiate(Node original) => Node.Scene!.Instantiate(original);

    /// <summary>Instantiates a template or a live node as the last child of a parent.</summary>
    protected Node Instantiate(Node original, Node parent) => Node.Scene!.Instantiate(original, parent);

    /// <summary>Destroys a node at the end of the frame.</summary>
    protected void Destroy(Node node) => Node.Scene?.Destroy(node);

    /// <summary>Finds the first active node with the tag, or null.</summary>
    protected Node? FindWithTag(string tag) => Node.Scene?.FindWithTag(tag);

    internal static MethodInfo? FindRoutineMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && typeof(IEnumerator<Wait>).IsAssignableFrom(m.ReturnType)) return m;
        }
        return null;
    }
}
