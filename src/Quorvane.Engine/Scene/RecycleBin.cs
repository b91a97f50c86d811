namespace Quorvane.Engine.Scene;

/// <summary>
/// Copies of recycled templates left over from unloaded scenes, already put back to their templates' state, for the
/// scenes that follow: the game reloads its scene after every run, and the next run wants the same layers and shots.
/// </summary>
internal sealed class RecycleBin
{
    private readonly Dictionary<Node, Stack<CopyRecord>> _bins = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many copies of one template are kept; enough for all of them on screen at once.</summary>
    public const int MaxPerTemplate = 16;

    public int Count(Node template) => _bins.TryGetValue(template, out var bin) ? bin.Count : 0;

    public bool TryTake(Node template, out CopyRecord record)
    {
        if (_bins.TryGetValue(template, out var bin) && bin.TryPop(out var found))
        {
            record = found;
            return true;
        }
        record = null!;
        return false;
    }

    /// <summary>Keeps a copy that has been put back already; false when the template's share is full.</summary>
    public bool Keep(CopyRecord record)
    {
        if (!_bins.TryGetValue(record.Template, out var bin))
        {
            bin = new Stack<CopyRecord>(MaxPerTemplate);
            _bins.Add(record.Template, bin);
        }
        if (bin.Count >= MaxPerTemplate) return false;
        bin.Push(record);
        return true;
    }
}
