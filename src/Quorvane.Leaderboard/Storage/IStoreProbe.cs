namespace Quorvane.Leaderboard.Storage;

/// <summary>A store that can say, cheaply, whether it is open and its server answers.</summary>
public interface IStoreProbe
{
    /// <summary>Completes when the store answers; throws with the reason when it does not.</summary>
    Task ProbeAsync(CancellationToken cancellationToken);
}
