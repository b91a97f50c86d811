/*
 * Runs the tuning tool from its arguments to its report. The parsed options become a list of guns,
 * a list of policies and two optional callbacks that apply the overrides. With trace set, those go
 * to PathTrace and the program ends; otherwise each gun gets a first-press measurement and a set
 * of seeded runs per policy, which Summary turns into lines. Bad arguments end with exit code 2.
 */
using System.Globalization;
using Quorvane.Game.Run;
using Quorvane.Harness;
using Quorvane.Harness.Bot;
using Quorvane.Tuning;

var options = TuningOptions.Parse(args, out var problem);
if (problem is not null)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(TuningOptions.Usage);
    return 2;
}

// Loading the scene once fills the registry, so the number of guns is known.
_ = new World();
// Gun numbers are indexes from 0. Parse has already refused negative ones, so just the upper bound
// is left to check, and that needs the registry filled.
var guns = options.Gun is { } only ? [only] : Enumerable.Range(0, Data.gunsGame.Length).ToArray();
if (guns.Any(g => g >= Data.gunsGame.Length))
{
    Console.Error.WriteLine($"There are {Data.gunsGame.Length} guns.");
    return 2;
}
// The order matters for tracing, which takes the first entry: with "all" that is the attentive
// policy.
FirePolicy[] policies = options.Policy switch
{
    "attentive" => [FirePolicy.Attentive(options.Window)],
    "mash" => [FirePolicy.Mash],
    "never" => [FirePolicy.Never],
    "sloppy" => [FirePolicy.Sloppy()],
    _ => [FirePolicy.Attentive(options.Window), FirePolicy.Sloppy(), FirePolicy.Mash, FirePolicy.Never],
};
// With no overrides both callbacks stay null, so nothing is written to the gun or the scene.
Action<Quorvane.Engine.Scene.Node>? tune = options.Overrides.Count == 0 ? null : gun => GunOverrides.ApplyToGun(gun, options.Overrides);
Action<World>? prepare = options.Overrides.Count == 0 ? null : world => GunOverrides.ApplyToScene(world, options.Overrides);
if (options.Trace)
{
    foreach (var gun in guns) PathTrace.Print(gun, policies[0], options.Seed, options.MaxSeconds, tune, prepare);
    return 0;
}
if (options.Overrides.Count > 0)
{
    Console.WriteLine("trying " + string.Join(" ", options.Overrides.Select(kv => $"{kv.Key}={kv.Value.ToString(CultureInfo.InvariantCulture)}")));
}


Console.WriteLine($"{options.Runs} runs per gun and policy, seeds {options.Seed}..{options.Seed + options.Runs - 1}, at most {options.MaxSeconds:0} s each");
foreach (var gun in guns)
{
    var name = Data.gunsGame[gun].Name;
    var press = FirstPressCheck.Measure(gun, tune, prepare);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name}: first press: vy {press.SpeedBefore:0.00} -> {press.SpeedAfter:0.00} u/s, rise {press.Rise:0.000} u in the next step"));
    foreach (var policy in policies)
    {
        // Each gun and policy plays the same seeds, so differences between rows do not come from
        // different seeds. Seed 5 with 3 runs plays 5, 6 and 7.
        var runs = Enumerable.Range(options.Seed, options.Runs)
            .Select(seed => AutoPlayer.Play(gun, policy, seed, options.MaxSeconds, tune, prepare)).ToList();
        if (options.Verbose)
        {
            foreach (var r in runs) Console.WriteLine($"    seed {r.Seed}: {Summary.Line(r)}");
            foreach (var p in runs.SelectMany(r => r.Problems).Distinct()) Console.WriteLine($"    problem: {p}");
        }
        Console.WriteLine($"  {policy.Name,-16} {Summary.Of(runs)}");
    }
}
return 0;
