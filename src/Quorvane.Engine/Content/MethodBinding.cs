using System.Reflection;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Content;

/// <summary>A content binding of an event (a button press, a drag end) to a public method of a behaviour on a node, written "path#Method".</summary>
public sealed class MethodBinding
{
    private static readonly Dictionary<(Type Type, string Name), MethodInfo?> Found = [];

    /// <summary>Binds to the first component of the target node that has a public method of that name taking no argument or one string/int/float argument.</summary>
    public MethodBinding(Node target, string method, string? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    /// <summary>The node whose behaviour receives the call.</summary>
    public Node Target { get; internal set; }

    /// <summary>The method name.</summary>
    public string Method { get; }

    /// <summary>An optional argument written "path#Method(arg)".</summary>
    public string? Argument { get; }

    /// <summary>Finds the component and method this binding calls, or null when none matches.</summary>
    public static (Component Component, MethodInfo Method)? Resolve(Node target, string method)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var m = FindMethod(components[i].GetType(), method);
            if (m is not null) return (components[i], m);
        }
        return null;
    }

    // What the binding calls, found at the first call and kept while the component stays on the target node: a tap on
    // the touch area calls through a binding on every press.
    private Component? _component;
    private MethodInfo? _method;
    private object?[]? _arguments;
    private string? _hookName;

    /// <summary>Calls the bound method; a missing target (destroyed node) is skipped.</summary>
    public void Invoke()
    {
        if (!Target.Exists()) return;
        if (_component is null || _component.Node != Target)
        {
            if (Resolve(Target, Method) is not { } r) return;
            var parameters = r.Method.GetParameters();
            _arguments = parameters.Length == 0 ? null : [ConvertArgument(parameters[0].ParameterType)];
            _method = r.Method;
            _component = r.Component;
            _hookName ??= "event " + Method;
        }
        if (_component is Behaviour && Target.Scene is { } scene)
        {
            scene.Hooks.Guard(_component, _hookName!, this, static b => b._method!.Invoke(b._component, b._arguments));
        }
        else
        {
            _method!.Invoke(_component, _arguments);
        }
    }

    private object? ConvertArgument(Type type)
    {
        var text = Argument ?? "";
        if (type == typeof(int)) return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : 0;
        if (type == typeof(float)) return float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 0f;
        if (type == typeof(bool)) return text == "true";
        return text;
    }

    internal static MethodInfo? FindMethod(Type type, string name)
    {
        // Types do not change while the game runs; each shot's clip events would otherwise list a type's methods anew.
        var key = (type, name);
        lock (Found)
        {
            if (Found.TryGetValue(key, out var known)) return known;
        }
        var method = Search(type, name);
        lock (Found) Found[key] = method;
        return method;
    }

    private static MethodInfo? Search(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) return m;
            if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(int)
                || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(bool))) return m;
        }
        return null;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Target}#{Method}";
}
