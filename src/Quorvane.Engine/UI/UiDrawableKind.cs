namespace Quorvane.Engine.UI;

/// <summary>What a drawable draws.</summary>
public enum UiDrawableKind
{
    /// <summary>A sprite, or a plain fill with rounded corners when there is no sprite.</summary>
    Image,

    /// <summary>A text.</summary>
    Text,
}
