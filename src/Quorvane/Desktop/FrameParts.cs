namespace Quorvane.App.Desktop;

/// <summary>The parts of a frame the renderer draws; benchmarks leave some out to see what each costs.</summary>
[Flags]
internal enum FrameParts
{
    /// <summary>The sky, the bars and the banner only.</summary>
    None = 0,

    /// <summary>World sprites and particle bursts.</summary>
    World = 1,

    /// <summary>The canvases: panels, gauges and texts.</summary>
    Ui = 2,

    /// <summary>Everything.</summary>
    All = World | Ui,
}
