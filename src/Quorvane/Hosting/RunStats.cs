namespace Quorvane.App.Hosting;

/// <summary>What the frame loop saw during a run, for the summary line printed at exit.</summary>
internal sealed class RunStats
{
    /// <summary>Frames run.</summary>
    public long Frames { get; private set; }

    /// <summary>Frames in which the game saw the fire key held.</summary>
    public long FireFrames { get; private set; }

    /// <summary>Frames in which the game saw the pointer held.</summary>
    public long PointerFrames { get; private set; }

    /// <summary>Counts one frame after the game has read its input.</summary>
    public void Count(bool fireHeld, bool pointerHeld)
    {
        Frames++;
        if (fireHeld) FireFrames++;
        if (pointerHeld) PointerFrames++;
    }
}
