using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>A visited node that draws or catches the pointer, with its placement, clip and place in the draw order.</summary>
internal readonly record struct UiElement(Node Node, Placement Placement, UiRect Clip, bool HasClip, int LayerSort, int LayerIndex, int Sequence);
