using System.Globalization;
using System.Reflection;
using Quorvane.Engine.Content;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Animation;

/// <summary>The component and method an animation event calls, found once and kept while the component exists.</summary>
internal sealed class EventReceiver
{
    private readonly MethodInfo _method;
    private readonly object?[]? _arguments;
    private readonly string _hookName;
    private readonly Action _call;

    private EventReceiver(Component component, MethodInfo method, object?[]? arguments)
    {
        Component = component;
        _method = method;
        _arguments = arguments;
        _hookName = $"animation event {method.Name}";
        _call = Call;
    }

    public Component Component { get; }

    /// <summary>The receiver on the player's node, else on its descendants in tree order; null when none has the method.</summary>
    public static EventReceiver? Find(Node player, AnimationEvent e)
    {
        if (FindMethod(player, e.Method) is not { } found) return null;
        var parameters = found.Method.GetParameters();
        object?[]? arguments = parameters.Length == 0 ? null : [ConvertArgument(e.Argument, parameters[0].ParameterType, out _)];
        return new EventReceiver(found.Component, found.Method, arguments);
    }

    /// <summary>The first component, on the node or below it, with a public method the content rules accept.</summary>
    public static (Component Component, MethodInfo Method)? FindMethod(Node node, string method)
    {
        if (node.IsDestroyed || string.IsNullOrEmpty(method)) return null;
        if (MethodBinding.Resolve(node, method) is { } own) return own;
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (FindMethod(node.GetChild(i), method) is { } found) return found;
        }
        return null;
    }

    /// <summary>The argument as the parameter's type; text that does not read as that type gives its default and false.</summary>
    public static object? ConvertArgument(string? text, Type type, out bool ok)
    {
        text ??= "";
        ok = true;
        if (type == typeof(int))
        {
            ok = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i);
            return i;
        }
        if (type == typeof(float))
        {
            ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f);
            return f;
        }
        if (type == typeof(bool))
        {
            ok = text is "true" or "false";
            return text == "true";
        }
        return text;
    }

    /// <summary>Calls the method; a throwing handler is logged with the scene's other hook faults (strict scenes rethrow).</summary>
    public void Invoke()
    {
        if (Component.Scene is { } scene) scene.Hooks.Guard(Component, _hookName, _call);
        else _call();
    }

    private void Call() => _method.Invoke(Component, BindingFlags.DoNotWrapExceptions, null, _arguments, null);
}
