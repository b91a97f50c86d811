/*
 * Writes values being tried over a gun's settings and over the scene's gravity. Both methods read
 * one shared name-to-value dictionary and look up just the names they handle, so a missing name
 * keeps the current value and a name meant for the other method is ignored.
 */
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Run;
using Quorvane.Harness;
using Quorvane.Harness.Bot;

namespace Quorvane.Tuning;

/// <summary>Puts the values being tried onto a gun's clone and the scene's physics before a run starts.</summary>
internal static class GunOverrides
{
    public static void ApplyToGun(Node gun, IReadOnlyDictionary<string, float> values)
    {
        var g = gun.GetComponent<Gun>()!;
        if (values.TryGetValue("power", out var power)) g.gunPower = power;
        if (values.TryGetValue("spin", out var spin)) g.rotationSpeed = spin;
        if (values.TryGetValue("recoil", out var recoil)) g.recoilTime = recoil;
        // The cast drops the fraction, so 7.9 gives 7 rounds.
        if (values.TryGetValue("ammo", out var ammo)) g.fullAmmo = (int)ammo;
        // The first two children must each carry a Rigidbody2D; both get the same values.
        for (var i = 0; i < 2; i++)
        {
            var body = gun.GetChild(i).GetComponent<Rigidbody2D>()!;
            if (values.TryGetValue("mass", out var mass)) body.Mass = mass;
            if (values.TryGetValue("inertia", out var inertia)) body.Inertia = inertia;
            if (values.TryGetValue("linear", out var linear)) body.LinearDamping = linear;
            if (values.TryGetValue("angular", out var angular)) body.AngularDamping = angular;
        }
    }

    public static void ApplyToScene(World world, IReadOnlyDictionary<string, float> values)
    {
        // Gravity is given as a positive downward pull: 9.8 becomes (0, -9.8).
        if (values.TryGetValue("gravity", out var gravity)) world.Scene.GetSystem<PhysicsWorld>().Gravity = new Vector2(0, -gravity);
    }
}
