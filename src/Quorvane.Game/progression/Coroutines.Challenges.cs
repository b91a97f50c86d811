using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;

namespace Quorvane.Game.Run;

/// <summary>The challenge half: keeps the stars of the selected challenge as the run reports its progress.</summary>
public partial class Coroutines
{
    /// <summary>
    /// Records a progress value of the selected challenge: a value equal to a goal earns that goal's star when it is
    /// the next one (stars are never skipped or lowered), and the challenge-game window is shown either way.
    /// </summary>
    /// <remarks>The test is equality, so a value that passes a goal without ever equalling it earns nothing.</remarks>
    public static void AchieveChallenge(int achieve, int first, int second, int third)
    {
        var earned = achieve == first ? 1 : achieve == second ? 2 : achieve == third ? 3 : 0;
        if (earned == 0) return;
        var window = MainMenu.challengeGame;
        if (ChallengeStore(window) is { } store)
        {
            var key = StoredKeys.Challenge(Challenges.gunNumber, Challenges.challengeNumber);
            if (earned == store.GetInt(key) + 1) store.SetInt(key, earned);
        }
        // Already on, it stays on: its routine reads the level a moment after it came on, so it shows this one.
        if (window.Exists()) window.SetActive(true);
    }

    // The store of the scene being played: the window's (the main menu publishes it at every load), or run control's.
    private static IPreferenceStore? ChallengeStore(Node? window) =>
        window.Exists() && window.Scene is { } scene ? scene.Services.Store
        : current.Exists() ? current.Scene?.Services.Store
        : null;
}
