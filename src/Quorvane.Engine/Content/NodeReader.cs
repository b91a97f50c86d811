/*
 * Turns one JSON document into a template's node tree or a scene's list of top nodes, in two
 * passes. In the first, BuildNode walks the JSON recursively, makes or copies nodes, sets their
 * own properties and queues their components through AddComponent. In the second, BindAll gives
 * the queue to ValueReader, which calls back into Resolve for node paths. Component fields wait
 * for the second pass because a path may name a node or component further down the document.
 * Content that breaks a rule stops the read with a ContentException naming the file and the JSON
 * path.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Content;

/// <summary>Builds node trees from a content document: nodes and components first, then every field, so references may point forwards.</summary>
internal sealed class NodeReader
{
    private static readonly HashSet<string> NodeKeys = ["name", "tag", "active", "recycle", "position", "rotation", "scale", "components", "children", "$template"];
    private readonly ContentResources _resources;
    private readonly TypeCatalog _types;
    private readonly string _file;
    /// <summary>
    /// Components from the first pass, in document order, whose fields BindAll has still to set.
    /// The JsonElement values point into their JsonDocument, which must stay undisposed until
    /// BindAll has run. Neither this list nor _roots is cleared, so one reader serves one document.
    /// </summary>
    private readonly List<(object Component, JsonElement Json, string Path, Node Owner)> _pending = [];
    private readonly List<Node> _roots = [];
    private readonly ValueReader _values;

    public NodeReader(ContentResources resources, TypeCatalog types, string file)
    {
        _resources = resources;
        _types = types;
        _file = file;
        // Without this callback ValueReader's default finds no node, and relative paths in the
        // content would fail.
        _values = new ValueReader(resources, file) { ResolvePath = Resolve };
    }

    public Node ReadTemplate(JsonElement root)
    {
        var node = BuildNode(root, "", null);
        // The root is listed before binding because Resolve looks up "/Name" paths in this list.
        _roots.Add(node);
        BindAll();
        return node;
    }

    /// <summary>
    /// Builds all top nodes before binding any, so a component under the first can refer to a node
    /// under the last. The list returned is the reader's own, not a copy.
    /// </summary>
    public List<Node> ReadScene(JsonElement nodes, string path)
    {
        if (nodes.ValueKind != JsonValueKind.Array) throw new ContentException(_file, path, "expected an array of nodes");
        var i = 0;
        foreach (var item in nodes.EnumerateArray()) _roots.Add(BuildNode(item, $"{path}[{i++}]", null));
        BindAll();
        return _roots;
    }

    private void BindAll()
    {
        foreach (var (component, json, path, owner) in _pending)
        {
            // AddComponent has already used "type" and "enabled"; unless skipped here they would
            // be looked up as fields of the component.
            _values.BindMembers(component, json, owner, path, skip: ["type", "enabled"]);
        }
    }

    /// <summary>
    /// Builds a node and, by recursion, everything below it; the parent is null for a top node. A
    /// "$template" node starts as a copy and the other keys then override it. Entries under
    /// "children" add new nodes and are not matched by name to children the template brought.
    /// </summary>
    private Node BuildNode(JsonElement obj, string path, Node? parent)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new ContentException(_file, path, "expected a node object");
        foreach (var prop in obj.EnumerateObject())
        {
            // Refusing unknown keys turns a misspelling such as "postion" into an error at its own
            // path instead of a setting that silently does nothing.
            if (!NodeKeys.Contains(prop.Name)) throw new ContentException(_file, ValueReader.Join(path, prop.Name), $"unknown node key {prop.Name} (expected one of {string.Join(", ", NodeKeys)})");
        }
        Node node;
        var fromTemplate = obj.TryGetProperty("$template", out var templateJson);
        if (fromTemplate)
        {
            var templatePath = templateJson.ValueKind == JsonValueKind.String ? templateJson.GetString()! : "";
            var template = _resources.Load<Node>(templatePath)
                ?? throw new ContentException(_file, ValueReader.Join(path, "$template"), $"no template at \"{templatePath}\"");
            // The keys read below change this copy, not the loaded template that other nodes may
            // also start from.
            node = NodeCopier.Copy(template);
        }
        else
        {
            node = new Node("Node");
        }
        if (parent is not null) node.SetParent(parent);

        // The name may be left out only with a template, whose copy already carries one.
        if (obj.TryGetProperty("name", out var name)) node.Name = String(name, ValueReader.Join(path, "name"));
        else if (!fromTemplate) throw new ContentException(_file, path, "a node needs a name");
        if (obj.TryGetProperty("tag", out var tag)) node.Tag = String(tag, ValueReader.Join(path, "tag"));
        if (obj.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(_file, ValueReader.Join(path, "active"), "expected true or false");
            node.SetActive(active.GetBoolean());
        }
        if (obj.TryGetProperty("recycle", out var recycle))
        {
            if (recycle.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(_file, ValueReader.Join(path, "recycle"), "expected true or false");
            node.Recycle = recycle.GetBoolean();
        }
        // Read returns a value of the requested type or throws, even for a JSON null, so these
        // casts do not meet null. A position of [3, 4] becomes (3, 4, 0).
        if (obj.TryGetProperty("position", out var position)) node.LocalPosition = (Vector3)_values.Read(position, typeof(Vector3), node, ValueReader.Join(path, "position"))!;
        if (obj.TryGetProperty("rotation", out var rotation)) node.LocalRotation = (float)_values.Read(rotation, typeof(float), node, ValueReader.Join(path, "rotation"))!;
        if (obj.TryGetProperty("scale", out var scale)) node.LocalScale = ReadScale(scale, ValueReader.Join(path, "scale"));

        if (obj.TryGetProperty("components", out var components))
        {
            var componentsPath = ValueReader.Join(path, "components");
            if (components.ValueKind != JsonValueKind.Array) throw new ContentException(_file, componentsPath, "expected an array of components");
            var i = 0;
            foreach (var c in components.EnumerateArray()) AddComponent(node, c, $"{componentsPath}[{i++}]", fromTemplate);
        }
        if (obj.TryGetProperty("children", out var children))
        {
            var childrenPath = ValueReader.Join(path, "children");
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(_file, childrenPath, "expected an array of nodes");
            var i = 0;
            foreach (var child in children.EnumerateArray()) BuildNode(child, $"{childrenPath}[{i++}]", node);
        }
        return node;
    }

    /// <summary>
    /// Makes or finds the component an entry describes and queues the entry for BindAll. Nothing
    /// but "enabled" is set here, since the other fields may refer to nodes that are not built yet.
    /// </summary>
    private void AddComponent(Node node, JsonElement obj, string path, bool fromTemplate)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            throw new ContentException(_file, path, "a component needs a \"type\"");
        }
        var typeName = typeJson.GetString()!;
        var type = _types.Find(typeName);
        // The catalog also holds public types that are not components, so finding the name is not
        // enough.
        if (type is null || !typeof(Component).IsAssignableFrom(type))
        {
            throw new ContentException(_file, ValueReader.Join(path, "type"), $"no component type named {typeName}");
        }
        // On a node made from a template, a component entry of a type the template has sets fields of that component.
        var component = fromTemplate ? node.GetComponent(type) : null;
        if (component is null)
        {
            try
            {
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (Exception ex)
            {
                // Activator wraps an exception thrown by the constructor, so the inner message is
                // the one that tells what went wrong.
                throw new ContentException(_file, ValueReader.Join(path, "type"), $"{typeName} could not be created: {ex.InnerException?.Message ?? ex.Message}");
            }
            node.AddComponent(component);
        }
        if (obj.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(_file, ValueReader.Join(path, "enabled"), "expected true or false");
            component.Enabled = enabled.GetBoolean();
        }
        _pending.Add((component, obj, path, node));
    }

    /// <summary>
    /// A single number scales both axes, so 2 becomes (2, 2); otherwise [x, y] is expected. No
    /// owner is passed because a vector holds no node path.
    /// </summary>
    private Vector2 ReadScale(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Number) return new Vector2(value.GetSingle());
        return (Vector2)_values.Read(value, typeof(Vector2), null, path)!;
    }

    private string String(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new ContentException(_file, path, "expected a text");

    /// <summary>Paths: "." the node itself, ".." its parent, "[i]" child i, a name the child of that name, "/" the document's top.</summary>
    private Node? Resolve(Node from, string path)
    {
        // Walks one segment at a time and gives null as soon as a step finds nothing. For
        // "../Door/[1]" it goes to the parent, then to its child named Door, then to that node's
        // second child.
        Node? node = from;
        var parts = path.Split('/');
        var start = 0;
        if (path.StartsWith('/'))
        {
            if (parts.Length < 2) return null;
            // "/Hud/Score" splits into "", "Hud" and "Score": the top node is chosen by parts[1]
            // and the walk goes on from index 2. Of top nodes sharing a name, the first in the
            // document wins.
            node = _roots.FirstOrDefault(r => r.Name == parts[1]);
            if (node is null && from is not null)
            {
                // Inside a template the top is the template's root.
                var top = from;
                while (top.Parent is not null) top = top.Parent;
                node = top.Name == parts[1] ? top : null;
            }
            start = 2;
        }
        for (var i = start; i < parts.Length && node is not null; i++)
        {
            var part = parts[i];
            // Empty segments are passed over, so "a//b" and "a/b/" lead to the same node as "a/b".
            if (part is "" or ".") continue;
            if (part == "..")
            {
                node = node.Parent;
            }
            else if (part.StartsWith('[') && part.EndsWith(']'))
            {
                // NumberStyles.None takes digits only, so "[-1]" and "[ 1]" give null, and
                // GetChild is not reached with a negative index.
                if (!int.TryParse(part.AsSpan(1, part.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return null;
                node = index < node.ChildCount ? node.GetChild(index) : null;
            }
            else
            {
                // The first child with the name is taken; siblings that share a name can be told
                // apart only by "[i]".
                node = node.Children.FirstOrDefault(c => c.Name == part);
            }
        }
        return node;
    }
}
