using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Content;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Replay;

namespace Quorvane.Game.Run;

/// <summary>The gun of a run: fires while the trigger is held, each shot stopping it, kicking it up and spinning it towards 180 degrees.</summary>
/// <remarks>
/// The gun is drawn twice (child 0 and child 1) so it can leave one side of the view and come in at the other;
/// both copies always receive the same forces, first copy first. Class-wide values survive a scene reload,
/// so the gun re-initialises its own on creation.
/// </remarks>
public class Gun : Behaviour, ICreate, IStart, IFixedUpdate
{
    public float gunPower;
    public float rotationSpeed;
    [ContentRange(0)]
    public float recoilTime;
    [ContentRange(1)]
    public int fullAmmo;

    [ResetOnSceneLoad] public static int ammo;
    [ResetOnSceneLoad] public static bool speedUp;
    [ResetOnSceneLoad] public static bool reload;
    [ResetOnSceneLoad] public static bool firstShot = true;
    [ResetOnSceneLoad] public static bool recoil;

    /// <summary>True from the run's first death: the gun takes no more input and nothing it touches counts.</summary>
    /// <remarks>The gun falls on under the death screen until the bottom trigger switches it off; without this a
    /// shot or a booster in those moments would fly it back into play and end the run a second time.</remarks>
    [ResetOnSceneLoad] public static bool runOver;

    /// <summary>Shots started while the shooting challenge is active.</summary>
    public int shotsFired;

    public AudioSource? shootSound;
    public AudioSource? emptySound;

    [ResetOnSceneLoad] public static Rigidbody2D? gunRight;
    [ResetOnSceneLoad] public static Rigidbody2D? gunLeft;

    private const int VibrationMilliseconds = 50;

    /// <summary>Where a challenge run's gun starts, instead of its authored place.</summary>
    public static readonly Vector3 ChallengeStart = new(0, -4, 0);

    internal static void ResetStatics(StaticsReset reset)
    {
        ammo = 0;
        speedUp = false;
        reload = false;
        firstShot = true;
        recoil = false;
        runOver = false;
        gunRight = null;
        gunLeft = null;
    }

    public void OnCreate()
    {
        gunRight = Node.GetChild(0).GetComponent<Rigidbody2D>();
        gunLeft = Node.GetChild(1).GetComponent<Rigidbody2D>();
        ammo = fullAmmo;
        Ammo.fullAmmo = fullAmmo;
        shootSound = Node.GetComponent<AudioSource>();
        emptySound = Node.GetChild(0).GetComponent<AudioSource>();
        reload = false;
        firstShot = true;
        recoil = false;
        runOver = false;
        shotsFired = 0;
        _emptyClickWait = 0;
    }

    public void OnStart()
    {
        Ammo.AmmoUpdate();
        if (ChallengeMenu.challengeMode) Node.Position = ChallengeStart;
        StartCoroutine(ShootVerticallyUp(1), nameof(ShootVerticallyUp));
    }

    /// <summary>Physics steps between the clicks of an empty trigger held down (0.4 s): a calm repeat, not a 50 Hz buzz.</summary>
    public const int EmptyClickRepeatSteps = 20;

    // Steps until a held empty trigger clicks again; 0 means the next empty step clicks (a new press).
    private int _emptyClickWait;
    private bool _emptyThisStep;

    public void OnFixedUpdate(in FrameTime time)
    {
        _emptyThisStep = false;
        if (runOver) return;
        // The trigger is latched once per step, so the recording holds the step's input; a replay holds none of its own.
        var fire = Services.Input.FireHeld;
        var touch = FingerInput.isTouching;
        var held = RunTape.Latch(Scene!, fire || touch);
        if (RunTape.Playing is not null)
        {
            fire = held;
            touch = false;
        }
        if (fire)
        {
            if (ammo >= 1 && !recoil) Fire();
            else if (ammo == 0) EmptyTrigger(vibrate: false, shakeDuration: 0.1f);
        }
        if (touch)
        {
            if (ammo >= 1 && !recoil) Fire();
            else if (ammo == 0) EmptyTrigger(vibrate: true, shakeDuration: 0.15f);
        }
        if (speedUp)
        {
            StartCoroutine(ShootVerticallyUp(1), nameof(ShootVerticallyUp));
            StartCoroutine(CameraShake.Shake(0.1f, 0.2f), nameof(CameraShake.Shake));
            speedUp = false;
        }
        if (reload)
        {
            ammo = fullAmmo;
            Ammo.AmmoUpdate();
            reload = false;
        }
        if (_emptyThisStep) _emptyClickWait--;
        else _emptyClickWait = 0;
    }

    // Started on every shot and every kick, so made once and started again rather than made each time.
    private TimedRoutine<float>? _shoot;
    private TimedRoutine<float>? _kick;

    /// <summary>The shot routine: one shot, then the recoil wait.</summary>
    /// <remarks>The recoil is counted in physics steps (rounded up), so the next shot comes at the same step at any frame rate.</remarks>
    public IEnumerator<Wait> Shoot() => (_shoot ??= new TimedRoutine<float>(_ => ShotBegins(), _ => recoil = false)).WithSteps(0, recoilTime);

    /// <summary>The vertical kick: stops the gun's motion and adds an upward force for the coming step, then waits 0.25 seconds.</summary>
    public IEnumerator<Wait> ShootVerticallyUp(float speed) => (_kick ??= new TimedRoutine<float>(Kick)).WithSteps(speed, 0.25);

    private void ShotBegins()
    {
        recoil = true;
        ResetVelocity();
        Node.GetChild(0).GetChild(0).GetComponent<Animator>()?.PlayDefault();
        Node.GetChild(1).GetChild(0).GetComponent<Animator>()?.PlayDefault();
        var z = Angle;
        StartCoroutine(ShootVerticallyUp(MathF.Abs(1f - z / 180f)), nameof(ShootVerticallyUp));
        ShootUp();
        z = Angle;
        ChangeTorque(z < 180f ? rotationSpeed : -rotationSpeed);
        if (SettingsMenu.vibration == 1) Services.Vibration.Vibrate(VibrationMilliseconds);
        z = Angle;
        if (IsUpright(z) && !firstShot)
        {
            VerticalShot.EnableAnimation();
            Counters.Raise(Services.Store, StoredKeys.VerticalShots);
        }
        ammo--;
        Ammo.AmmoUpdate();
        if (ammo == 0) Counters.Raise(Services.Store, StoredKeys.RunOutAmmo);
        Counters.Raise(Services.Store, StoredKeys.ShootTimes);
        if (firstShot) firstShot = false;
    }

    private void Kick(float speed)
    {
        ResetForces();
        var force = new Vector2(0, gunPower * speed);
        gunRight?.AddForce(force);
        gunLeft?.AddForce(force);
    }

    /// <summary>Plays the shot sound and pushes both copies along the first copy's up axis.</summary>
    public void ShootUp()
    {
        shootSound?.Play();
        ResetForces();
        var push = Node.GetChild(0).Up * (gunPower * 0.25f);
        gunRight?.AddForce(push);
        gunLeft?.AddForce(push);
    }

    /// <summary>Gives both copies a torque impulse.</summary>
    public void ChangeTorque(float rotSpeed)
    {
        gunRight?.AddTorque(rotSpeed, ForceMode.Impulse);
        gunLeft?.AddTorque(rotSpeed, ForceMode.Impulse);
    }

    /// <summary>Sets the linear velocity of both copies to zero; forces already added for the coming step remain.</summary>
    public static void ResetForces()
    {
        if (gunRight.Exists()) gunRight.Velocity = Vector2.Zero;
        if (gunLeft.Exists()) gunLeft.Velocity = Vector2.Zero;
    }

    /// <summary>Stops the spin of both copies.</summary>
    public void ResetVelocity()
    {
        if (gunRight.Exists()) gunRight.AngularVelocity = 0;
        if (gunLeft.Exists()) gunLeft.AngularVelocity = 0;
    }

    /// <summary>Freezes both bodies (pause).</summary>
    public static void Pause()
    {
        if (gunRight.Exists()) gunRight.Simulated = false;
        if (gunLeft.Exists()) gunLeft.Simulated = false;
    }

    /// <summary>Lets both bodies move again.</summary>
    public static void Resume()
    {
        if (gunRight.Exists()) gunRight.Simulated = true;
        if (gunLeft.Exists()) gunLeft.Simulated = true;
    }

    /// <summary>The gun's angle: the first copy's rotation in [0, 360).</summary>
    public float Angle => Node.GetChild(0).Rotation;

    /// <summary>An angle in [0, 360) taken as −180..180, 0 being upright: how far and which way the gun leans.</summary>
    public static float SignedAngle(float z) => z > 180f ? z - 360f : z;

    /// <summary>Within 2.5 degrees of upright, either way.</summary>
    public static bool IsUpright(float z)
    {
        var signed = SignedAngle(z);
        return signed >= -2.5f && signed <= 2.5f;
    }

    /// <summary>Starts the shot routine, then counts the shot for the shooting challenge.</summary>
    private void Fire()
    {
        StartCoroutine(Shoot(), nameof(Shoot));
        if (!ChallengeMenu.challengeActive[ChallengeTable.Shots]) return;
        shotsFired++;
        ChallengeTable.Report(ChallengeTable.Shots, shotsFired);
    }

    private void EmptyTrigger(bool vibrate, float shakeDuration)
    {
        // Fire key and finger held together are one trigger: one click for the step.
        if (!_emptyThisStep && _emptyClickWait <= 0)
        {
            emptySound?.Play();
            _emptyClickWait = EmptyClickRepeatSteps;
        }
        _emptyThisStep = true;
        ScreenGlow.StartGlow();
        if (vibrate && SettingsMenu.vibration == 1) Services.Vibration.Vibrate(VibrationMilliseconds);
        StartCoroutine(CameraShake.Shake(shakeDuration, 0.2f), nameof(CameraShake.Shake));
    }
}
