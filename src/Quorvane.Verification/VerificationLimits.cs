namespace Quorvane.Verification;

/// <summary>What a verifier plays and how far: the content folder, the most steps a run may last and the wall time one replay may take.</summary>
public sealed record VerificationLimits(string ContentRoot, long MaxSteps, TimeSpan Budget)
{
    /// <summary>The content copied beside the verifier (the game's own content folder).</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
}
