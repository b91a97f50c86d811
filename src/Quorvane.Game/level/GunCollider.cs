using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Level;

/// <summary>The gun side of a contact, on each gun copy: wraps the copy across the side walls and turns boosters, refills, blockers and the bottom trigger into the gun's run state.</summary>
public class GunCollider : Behaviour, ITriggerHandler
{
    /// <summary>The other gun copy.</summary>
    public Node? clonePos;

    /// <summary>How far a copy lands beside the other one when it wraps: a little more than the 5.5-unit view.</summary>
    public const float WrapDistance = 5.64f;

    private const int VibrationMilliseconds = 50;

    public void OnTriggerBegan(Collider2D other)
    {
        var tag = other.Node.Tag;
        if (tag == "LSide") WrapBeside(WrapDistance);
        if (tag == "RSide") WrapBeside(-WrapDistance);
        if (tag == "Speed")
        {
            Gun.speedUp = true;
            Vibrate();
            Counters.Raise(Services.Store, StoredKeys.CollectSpeed);
        }
        if (tag == "Bullet")
        {
            Gun.reload = true;
            Counters.Raise(Services.Store, StoredKeys.CollectBullets);
        }
        if (tag == "Blocker")
        {
            Gun.ResetForces();
            Vibrate();
            StartCoroutine(CameraShake.Shake(0.1f, 0.2f), nameof(CameraShake.Shake));
        }
        if (tag == "BSide") Node.Parent?.SetActive(false);
    }

    public void OnTriggerEnded(Collider2D other)
    {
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
