namespace Quorvane.App.Hosting;

/// <summary>The process exit codes, so scripts can tell why the game stopped.</summary>
internal static class ExitCodes
{
    /// <summary>The game ran and ended normally.</summary>
    public const int Ok = 0;

    /// <summary>Something the run was asked to do failed (a screenshot could not be written).</summary>
    public const int Failed = 1;

    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;

    /// <summary>There is no display to open the window on.</summary>
    public const int NoDisplay = 3;

    /// <summary>The scene could not be loaded, so a headless run had nothing to play.</summary>
    public const int NoScene = 4;
}
