/*
 * Converts JSON values to .NET values, driven by the type of the member being set. Read picks a
 * converter by that type, and arrays, lists and records come back to Read for their parts, so
 * nesting follows the JSON. BindMembers does this for each property of an object and assigns the
 * results, for components as well as for records. Node paths go through ResolvePath, so the tree
 * they point into must be built before binding starts. The JSON path grows with each level, and
 * Fail puts it into the ContentException that ends the read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Content;

/// <summary>Converts JSON values of content files to the types of the members they set.</summary>
internal sealed class ValueReader(ContentResources resources, string file)
{
    /// <summary>Resolves a node path written in content, relative to the node that owns the value.</summary>
    public Func<Node, string, Node?> ResolvePath { get; init; } = (_, _) => null;

    /// <summary>
    /// The order of the tests matters: specific types come first, and whatever is left is taken as
    /// a resource path when the JSON is a string or as an inline record when it is an object. The
    /// owner is the node that relative node paths start from and may be null when the value holds
    /// none.
    /// </summary>
    public object? Read(JsonElement value, Type type, Node? owner, string path)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return value.ValueKind == JsonValueKind.Null ? null : Read(value, nullable, owner, path);
        }
        // Null is accepted for reference types only. For an int or a Vector2 it falls through to
        // that type's own converter, which refuses it.
        if (value.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;

        if (type == typeof(string)) return value.ValueKind == JsonValueKind.String ? value.GetString() : Fail(path, "expected a text");
        if (type == typeof(bool)) return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : Fail(path, "expected true or false");
        if (type == typeof(int)) return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? i : Fail(path, "expected a 32-bit integer");
        if (type == typeof(long)) return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var l) ? l : Fail(path, "expected an integer");
        if (type == typeof(float)) return ReadSingle(value, path);
        if (type == typeof(double)) return value.ValueKind == JsonValueKind.Number && double.IsFinite(value.GetDouble()) ? value.GetDouble() : FailNumber(value, path);
        if (type.IsEnum) return ReadEnum(value, type, path);
        if (type == typeof(Vector2)) return ReadVector(value, path, 2) is var v2 ? new Vector2(v2[0], v2[1]) : default;
        if (type == typeof(Vector3)) return ReadVector(value, path, 3) is var v3 ? new Vector3(v3[0], v3[1], v3.Length > 2 ? v3[2] : 0) : default;
        if (type == typeof(Color)) return ReadColor(value, path);
        if (type == typeof(Node)) return ReadNode(value, owner, path);
        // A member typed as an interface is filled with a component that implements it, found by
        // node path. Interface collection types also land here, so a list member has to be
        // declared as an array or List<T>.
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface) return ReadComponent(value, type, owner, path);
        if (type == typeof(MethodBinding)) return ReadBinding(value, owner, path);
        if (type.IsArray) return ReadArray(value, type.GetElementType()!, owner, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(value, type, owner, path);
        if (value.ValueKind == JsonValueKind.String) return ReadResource(value.GetString()!, type, path);
        if (value.ValueKind == JsonValueKind.Object) return ReadRecord(value, type, owner, path);
        return Fail(path, $"cannot read a {value.ValueKind} as {type.Name}");
    }

    /// <summary>
    /// Makes an instance with the parameterless constructor and fills it from the object's
    /// properties. Members the JSON leaves out keep what the constructor gave them. "$type" is
    /// passed over, since the type argument already decides what is made.
    /// </summary>
    public object ReadRecord(JsonElement value, Type type, Node? owner, string path)
    {
        object instance;
        try
        {
            instance = Activator.CreateInstance(type) ?? throw new InvalidOperationException();
        }
        catch (Exception)
        {
            throw new ContentException(file, path, $"{type.Name} cannot be made from content (it needs a constructor without arguments)");
        }
        BindMembers(instance, value, owner, path, skip: ["$type"]);
        return instance;
    }

    /// <summary>
    /// Sets members in the order the JSON gives them, so a repeated property ends with its last
    /// value. An error part way leaves the instance partly filled, with the exception ending the
    /// read.
    /// </summary>
    public void BindMembers(object instance, JsonElement obj, Node? owner, string path, IReadOnlyCollection<string> skip)
    {
        var members = ContentMembers.Of(instance.GetType());
        foreach (var prop in obj.EnumerateObject())
        {
            if (skip.Contains(prop.Name)) continue;
            var memberPath = Join(path, prop.Name);
            if (!members.TryGetValue(prop.Name, out var member))
            {
                throw new ContentException(file, memberPath, $"{instance.GetType().Name} has no field named {prop.Name}");
            }
            var value = Read(prop.Value, member.Type, owner, memberPath);
            // The range is checked before the assignment, so an out-of-range value does not reach
            // the member.
            if (member.Range?.Problem(value) is { } outOfRange) throw new ContentException(file, memberPath, $"{outOfRange}, not {prop.Value.GetRawText()}");
            try
            {
                member.Set(instance, value);
            }
            catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is ArgumentException or InvalidOperationException)
            {
                // A component that refuses a value (a negative mass, a layer out of range) names the field here.
                throw new ContentException(file, memberPath, $"{Refusal(ex.InnerException)}, not {prop.Value.GetRawText()}");
            }
        }
    }

    private object ReadEnum(JsonElement value, Type type, string path)
    {
        // Enum.TryParse also accepts digits and comma-separated names, so IsDefined is needed to
        // refuse a result that is not a declared value.
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: false, out var e) && Enum.IsDefined(type, e!)) return e!;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && Enum.IsDefined(type, n)) return Enum.ToObject(type, n);
        return Fail(path, $"expected one of {string.Join("|", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Accepts from two numbers up to max and returns as many as were written, which is why the
    /// Vector3 case in Read fills in a missing z with 0.
    /// </summary>
    private float[] ReadVector(JsonElement value, string path, int max)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < 2 || value.GetArrayLength() > max)
        {
            Fail(path, max == 2 ? "expected [x, y]" : "expected [x, y] or [x, y, z]");
        }
        var result = new float[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The cast only unboxes: ReadSingle returns object so that it can share an expression
            // with FailNumber.
            result[i] = (float)ReadSingle(item, $"{path}[{i}]");
            i++;
        }
        return result;
    }

    private object ReadSingle(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.Number && float.IsFinite(value.GetSingle()) ? value.GetSingle() : FailNumber(value, path);

    // JSON has no infinity, but a number too large for its field reads as one, and no field of the game means that.
    private object FailNumber(JsonElement value, string path) =>
        Fail(path, value.ValueKind == JsonValueKind.Number ? $"expected a finite number, not {value.GetRawText()}" : "expected a number");

    /// <summary>A component's own refusal as one clause: the exception's sentence without the parameter and value it appends.</summary>
    private static string Refusal(Exception refused)
    {
        // For "Mass must be positive. (Parameter 'value')" followed by a line with the actual
        // value, this keeps the first line, cuts the parameter and drops the full stop.
        // BindMembers then adds the JSON text: "Mass must be positive, not -1".
        var message = refused.Message.Split('\n')[0].Trim();
        var parameter = message.IndexOf(" (Parameter '", StringComparison.Ordinal);
        if (parameter >= 0) message = message[..parameter];
        return message.TrimEnd('.');
    }

    private object ReadColor(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString()!, out var c)) return c;
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 3 or 4)
        {
            // Alpha starts at 255, so [255, 128, 0] is opaque and only a fourth number changes it.
            var b = new byte[4] { 0, 0, 0, 255 };
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetByte(out b[i])) Fail($"{path}[{i}]", "expected a byte 0..255");
                i++;
            }
            return new Color(b[0], b[1], b[2], b[3]);
        }
        return Fail(path, "expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] bytes");
    }

    private Node? ReadNode(JsonElement value, Node? owner, string path)
    {
        if (value.ValueKind != JsonValueKind.String) return (Node?)Fail(path, "expected a node path");
        var text = value.GetString()!;
        if (text.StartsWith('@'))
        {
            return resources.Load<Node>(text[1..]) ?? (Node?)Fail(path, $"no template at {text[1..]}");
        }
        if (owner is null) return (Node?)Fail(path, "a node path needs a node to start from");
        return ResolvePath(owner, text) ?? (Node?)Fail(path, $"no node at path \"{text}\" from {owner}");
    }

    private object? ReadComponent(JsonElement value, Type type, Node? owner, string path)
    {
        var node = ReadNode(value, owner, path)!;
        // The first matching component in the node's order is taken, so a second one of the same
        // type cannot be reached by path.
        foreach (var c in node.Components)
        {
            if (type.IsInstanceOfType(c)) return c;
        }
        return Fail(path, $"{node} has no {type.Name}");
    }

    /// <summary>
    /// Splits "../Door#Open(3)" into the node path "../Door", the method "Open" and the argument
    /// "3". The argument stays text here; MethodBinding converts it to the parameter's type when it
    /// is first invoked.
    /// </summary>
    private MethodBinding ReadBinding(JsonElement value, Node? owner, string path)
    {
        if (value.ValueKind != JsonValueKind.String) Fail(path, "expected \"path#Method\"");
        var text = value.GetString()!;
        var hash = text.IndexOf('#');
        if (hash < 0) Fail(path, "expected \"path#Method\"");
        // "#Open" has no path before the hash and means a method on the owner itself.
        var nodePath = hash == 0 ? "." : text[..hash];
        var method = text[(hash + 1)..];
        string? argument = null;
        var open = method.IndexOf('(');
        if (open >= 0 && method.EndsWith(')'))
        {
            argument = method[(open + 1)..^1];
            method = method[..open];
        }
        var target = owner is null ? null : ResolvePath(owner, nodePath);
        if (target is null) Fail(path, $"no node at path \"{nodePath}\"");
        // Looked up now so that a wrong method name fails while content loads;
        // MethodBinding.Invoke simply returns when it finds no match.
        if (MethodBinding.Resolve(target!, method) is null) Fail(path, $"no component of {target} has a public method {method}");
        return new MethodBinding(target!, method, argument);
    }

    /// <summary>
    /// Each element is read with its index in the path, so a bad third entry of "items" is reported
    /// at items[2]. An empty JSON array gives an empty array, not null.
    /// </summary>
    private Array ReadArray(JsonElement value, Type elementType, Node? owner, string path)
    {
        if (value.ValueKind != JsonValueKind.Array) Fail(path, "expected an array");
        var array = Array.CreateInstance(elementType, value.GetArrayLength());
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            array.SetValue(Read(item, elementType, owner, $"{path}[{i}]"), i);
            i++;
        }
        return array;
    }

    private IList ReadList(JsonElement value, Type listType, Node? owner, string path)
    {
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        // Going through ReadArray gives lists the same checks and indexed error paths as arrays.
        foreach (var item in ReadArray(value, elementType, owner, path)) list.Add(item);
        return list;
    }

    /// <summary>
    /// The resource is loaded without a requested type and checked afterwards, so a missing
    /// resource and one of the wrong kind get different messages.
    /// </summary>
    private object ReadResource(string resourcePath, Type type, string path)
    {
        var loaded = resources.LoadObject(resourcePath);
        if (loaded is null) return Fail(path, $"no resource at {resourcePath}");
        if (!type.IsInstanceOfType(loaded)) return Fail(path, $"{resourcePath} is a {loaded.GetType().Name}, expected {type.Name}");
        return loaded;
    }

    /// <summary>
    /// Does not return. The object return type lets callers use it as a branch of a conditional
    /// expression, and code after a bare call may rely on the check having passed.
    /// </summary>
    private object Fail(string path, string problem) => throw new ContentException(file, path, problem);

    /// <summary>
    /// An empty path stands for the document's top, so the name then stands alone without a leading
    /// dot; "children[0]" and "name" give "children[0].name".
    /// </summary>
    internal static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";
}
