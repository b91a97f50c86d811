using System.Numerics;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>The flash at a run gun's muzzle and the small backward jolt of the gun's picture on each shot it spawns.</summary>
/// <remarks>
/// Sits on a child of the muzzle marker with the flash's sprite. <see cref="SpawnBullet"/> calls <see cref="Flash"/> when it
/// spawns a projectile, so only the copy in view flashes. Drawing only: the gun's body, its forces and the run's random
/// source are never touched (the flash's size varies with its own counter), so a seeded run plays out the same.
/// </remarks>
public class MuzzleFlash : Behaviour, IStart, IUpdate
{
    /// <summary>The gun's picture, jolted back along the gun's up axis on each shot.</summary>
    public Node? sprite;

    /// <summary>Seconds the flash takes to fade.</summary>
    public const float FlashSeconds = 0.07f;

    /// <summary>Seconds the picture's jolt takes to settle.</summary>
    public const float KickSeconds = 0.09f;

    /// <summary>How far, in world units, the picture jumps back at the shot.</summary>
    public const float KickDistance = 0.07f;

    private SpriteRenderer? _renderer;
    private Vector3 _spriteHome;
    private float _flashLeft;
    private float _kickLeft;
    private int _shots;

    /// <summary>True while the flash shows.</summary>
    public bool Showing => _flashLeft > 0f;

    public void OnStart()
    {
        _renderer = Node.GetComponent<SpriteRenderer>();
        if (sprite is not null) _spriteHome = sprite.LocalPosition;
        Show(0f);
    }

    /// <summary>Starts the flash and the jolt of one shot.</summary>
    public void Flash()
    {
        _flashLeft = FlashSeconds;
        _kickLeft = KickSeconds;
        // Three sizes in turn and a mirrored burst every other shot, so a burst of shots flickers.
        _shots++;
        var size = 0.85f + 0.15f * (_shots % 3);
        Node.LocalScale = new Vector2(_shots % 2 == 0 ? -size : size, size);
        Show(1f);
        // The shot's events come from its clip, after this frame's updates: the jolt shows in this very frame.
        if (sprite is not null) sprite.LocalPosition = _spriteHome + new Vector3(0, KickDistance, 0);
    }

    public void OnUpdate(in FrameTime time)
    {
        if (_flashLeft > 0f)
        {
            _flashLeft = MathF.Max(0f, _flashLeft - time.DeltaF);
            Show(_flashLeft / FlashSeconds);
        }
        if (_kickLeft > 0f && sprite is not null)
        {
            _kickLeft = MathF.Max(0f, _kickLeft - time.DeltaF);
            var share = _kickLeft / KickSeconds;
            sprite.LocalPosition = _spriteHome + new Vector3(0, KickDistance * share * share, 0);
        }
    }

    private void Show(float alpha)
    {
        if (_renderer is not null) _renderer.Color = _renderer.Color with { A = (byte)(255 * Math.Clamp(alpha, 0f, 1f)) };
    }
}
