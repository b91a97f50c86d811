namespace Quorvane.Engine.Scene;

/// <summary>
/// Marks an engine component's field that a recycled copy keeps instead of taking the template's value, because the
/// component's <see cref="Component.OnRecycled"/> resets it in place (a cache that stays valid for the same tree, or a
/// list it empties rather than replaces).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepWhenRecycledAttribute : Attribute;
