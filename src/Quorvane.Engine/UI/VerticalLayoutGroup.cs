namespace Quorvane.Engine.UI;

/// <summary>Lays out the active children top to bottom (see <see cref="LayoutGroup"/>); lists such as the challenge entries.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private protected override bool Vertical => true;
}
