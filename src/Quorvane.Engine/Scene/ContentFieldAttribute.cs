namespace Quorvane.Engine.Scene;

/// <summary>Marks a non-public field of a behaviour as authored content: it is set from content and copied on instantiation.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFieldAttribute : Attribute;
