using System.Diagnostics.CodeAnalysis;

namespace Quorvane.Engine.Scene;

/// <summary>Presence tests that treat a destroyed node or component as absent.</summary>
public static class NodeExtensions
{
    /// <summary>True when the node is set and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Node? node) => node is not null && !node.IsDestroyed;

    /// <summary>True when the component is set and its node is not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? component) =>
        component is not null && component.Node is { IsDestroyed: false };
}
