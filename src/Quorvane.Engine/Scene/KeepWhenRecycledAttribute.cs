namespace Quorvane.Engine.Scene;

/// <summary>
/// Marks a field that a recycled copy keeps instead of taking the template's (or a fresh instance's) value: a cache
/// that stays valid for the same tree, a list the component empties itself, or a behaviour's reusable routine, which
/// is idle once its copy has been destroyed. Such a field must not be a content field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepWhenRecycledAttribute : Attribute;
