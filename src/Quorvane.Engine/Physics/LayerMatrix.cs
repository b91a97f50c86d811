namespace Quorvane.Engine.Physics;

/// <summary>Which of the 16 collider layers meet which; symmetric, every layer meets every layer until told otherwise.</summary>
internal sealed class LayerMatrix
{
    public const int Count = 16;
    public const int AllLayers = 0xFFFF;

    private readonly int[] _masks = Enumerable.Repeat(AllLayers, Count).ToArray();

    public static void Check(int layer, string name)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(name, layer, $"A collider layer is a number from 0 to {Count - 1}.");
        }
    }

    public bool Meets(int a, int b) => (_masks[a] & (1 << b)) != 0;

    /// <summary>The layers that a collider of this layer meets, as a bit mask.</summary>
    public int MaskOf(int layer) => _masks[layer];

    public void Set(int a, int b, bool meet)
    {
        if (meet)
        {
            _masks[a] |= 1 << b;
            _masks[b] |= 1 << a;
        }
        else
        {
            _masks[a] &= ~(1 << b);
            _masks[b] &= ~(1 << a);
        }
    }
}
