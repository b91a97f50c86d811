using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Game.Level;

/// <summary>The gun side of a contact, on each gun copy: wraps the copy across the side walls and turns boosters, refills, blockers and the bottom trigger into the gun's run state.</summary>
public class GunCollider : Behaviour, IStart, ITriggerHandler
{
    /// <summary>The other gun copy.</summary>
    public Node? clonePos;

    /// <summary>Boosters this copy touched while the booster challenge is active.</summary>
    public int boosterCount;

    /// <summary>Ammo refills this copy touched while the bullet challenge is active.</summary>
    public int bulletCount;

    /// <summary>A booster was touched while the fly-without-boosters challenge is active; the score takes and clears it.</summary>
    [ResetOnSceneLoad] public static bool boosterUsed;

    /// <summary>How far a copy lands beside the other one when it wraps: a little more than the 5.5-unit view.</summary>
    public const float WrapDistance = 5.64f;

    private const int VibrationMilliseconds = 50;

    internal static void ResetStatics(StaticsReset reset) => boosterUsed = false;

    public void OnStart()
    {
        boosterCount = 0;
        bulletCount = 0;
    }

    public void OnTriggerBegan(Collider2D other)
    {
        var tag = other.Node.Tag;
        if (tag == "LSide") WrapBeside(WrapDistance);
        if (tag == "RSide") WrapBeside(-WrapDistance);
        if (tag == "BSide") Node.Parent?.SetActive(false);
        // After the death the gun only falls out of play: a booster, refill or blocker no longer acts or counts.
        if (Gun.runOver) return;
        if (tag == "Speed")
        {
            Gun.speedUp = true;
            RunTape.CountBooster();
            Vibrate();
            ReportBooster();
            Counters.Raise(Services.Store, StoredKeys.CollectSpeed);
        }
        if (tag == "Bullet")
        {
            Gun.reload = true;
            RunTape.CountRefill();
            Counters.Raise(Services.Store, StoredKeys.CollectBullets);
            ReportRefill();
        }
        if (tag == "Blocker")
        {
            Gun.ResetForces();
            Vibrate();
            StartCoroutine(CameraShake.Shake(0.1f, 0.2f), nameof(CameraShake.Shake));
        }
    }

    public void OnTriggerEnded(Collider2D other)
    {
    }

    // Each copy counts only the contacts it makes itself.
    private void ReportBooster()
    {
        if (ChallengeMenu.challengeActive[ChallengeTable.Boosters])
        {
            boosterCount++;
            ChallengeTable.Report(ChallengeTable.Boosters, boosterCount);
        }
        if (ChallengeMenu.challengeActive[ChallengeTable.FlyWithoutBoosters]) boosterUsed = true;
    }

    private void ReportRefill()
    {
        if (!ChallengeMenu.challengeActive[ChallengeTable.Bullets]) return;
        bulletCount++;
        ChallengeTable.Report(ChallengeTable.Bullets, bulletCount);
    }

    private void WrapBeside(float offset)
    {
        if (!clonePos.Exists())
        {
            Services.Log.Error($"{Node} has no other gun copy to wrap beside.");
            return;
        }
        // Only the position changes: velocity, spin and rotation carry on.
        Node.Position = new Vector3(clonePos.Position.X + offset, Node.Position.Y, 0);
    }

    private void Vibrate()
    {
        if (SettingsMenu.vibration == 1) Services.Vibration.Vibrate(VibrationMilliseconds);
    }
}
