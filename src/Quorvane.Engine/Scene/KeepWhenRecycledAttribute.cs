namespace Quorvane.Engine.Scene;

/// <summary>
/// Marks a field of an engine component that a recycled copy keeps instead of taking the template's value: a cache that
/// stays valid for the same tree, or a list the component empties itself. Such a field must not be a content field.
/// Behaviours put back their own fields themselves (<see cref="IRecyclable"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepWhenRecycledAttribute : Attribute;
