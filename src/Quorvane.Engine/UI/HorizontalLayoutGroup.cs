namespace Quorvane.Engine.UI;

/// <summary>Lays out the active children left to right (see <see cref="LayoutGroup"/>); the carousel's row of guns.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private protected override bool Vertical => false;
}
