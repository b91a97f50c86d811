/*
 * Holds the settings of one invocation and parses them from the command line. Parse walks the
 * arguments, sets the two flags itself and passes each name with its value to Apply, which stores
 * it or refuses it. The first refusal stops the walk and comes back as text in problem, so a
 * caller must check that before using the options.
 */
using System.Globalization;

namespace Quorvane.Tuning;

/// <summary>The tool's command line: which guns and policies to play, how many seeded runs, and values to try instead of the shipped ones.</summary>
internal sealed class TuningOptions
{
    public int Runs { get; private set; } = 20;

    public int Seed { get; private set; } = 1;

    /// <summary>
    /// Null means that all guns are played.
    /// </summary>
    public int? Gun { get; private set; }

    public string Policy { get; private set; } = "all";

    /// <summary>
    /// Used by the attentive policy alone; the usage text gives it in degrees.
    /// </summary>
    public float Window { get; private set; } = 25f;

    public double MaxSeconds { get; private set; } = 300;

    public bool Verbose { get; private set; }

    /// <summary>Prints the path of one attentive run per gun instead of the figures.</summary>
    public bool Trace { get; private set; }

    /// <summary>Values to try, by name (gravity, power, spin, recoil, ammo, mass, inertia, linear, angular).</summary>
    public Dictionary<string, float> Overrides { get; } = new(StringComparer.Ordinal);

    public const string Usage = """
        Quorvane.Tuning [--runs N] [--seed S] [--gun I] [--policy attentive|sloppy|mash|never|all] [--window DEG]
                        [--max-seconds T] [--verbose] [--trace] [--gravity G] [--power P] [--spin R] [--recoil T]
                        [--ammo N] [--mass M] [--inertia I] [--linear D] [--angular D]
        Plays N seeded runs (seeds S, S+1, ...) per gun and policy and prints the median score, coins and shots.
        --trace prints where the gun flies in one run per gun (with the first policy asked for) (every tenth of a second).
        The override values replace the shipped ones for every gun played, to try a change before writing it down.
        """;

    /// <summary>
    /// Names accepted as overrides. GunOverrides looks values up by these same strings, so a new
    /// name must be added in both places.
    /// </summary>
    private static readonly string[] OverrideNames = ["gravity", "power", "spin", "recoil", "ammo", "mass", "inertia", "linear", "angular"];

    /// <summary>Reads the arguments; a problem comes back as text and nothing runs.</summary>
    public static TuningOptions Parse(string[] args, out string? problem)
    {
        var options = new TuningOptions();
        problem = null;
        for (var i = 0; i < args.Length; i++)
        {
            // An argument without the leading dashes gets an empty name and is refused below, as
            // is a bare "--".
            var name = args[i].StartsWith("--", StringComparison.Ordinal) ? args[i][2..] : "";
            // Flags come first because they take no value; otherwise a trailing --verbose would be
            // refused for lacking one.
            if (name is "verbose" or "trace")
            {
                if (name == "verbose") options.Verbose = true;
                else options.Trace = true;
                continue;
            }
            if (name.Length == 0 || i + 1 >= args.Length)
            {
                problem = $"'{args[i]}' is not an option with a value.";
                return options;
            }
            // Takes the next argument whatever it looks like, so "--seed -3" works, and moves the
            // index past it.
            var value = args[++i];
            if (!Apply(options, name, value))
            {
                problem = $"--{name} {value} is not understood.";
                return options;
            }
        }
        // Apply stores any policy text, so the name is checked here, after the loop. If --policy
        // is repeated, the last one counts.
        if (options.Policy is not ("all" or "attentive" or "sloppy" or "mash" or "never")) problem = $"Unknown policy '{options.Policy}'.";
        return options;
    }

    private static bool Apply(TuningOptions o, string name, string value)
    {
        var isNumber = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number);
        // A value that fails its guard leaves the switch and is refused below, because none of
        // these names is an override: "--runs 0" ends that way. Whole-number options drop the
        // fraction, so "--runs 2.7" means 2.
        switch (name)
        {
            case "runs" when isNumber && number >= 1: o.Runs = (int)number; return true;
            case "seed" when isNumber: o.Seed = (int)number; return true;
            case "gun" when isNumber && number >= 0: o.Gun = (int)number; return true;
            case "window" when isNumber && number > 0: o.Window = (float)number; return true;
            case "max-seconds" when isNumber && number > 0: o.MaxSeconds = number; return true;
            case "policy": o.Policy = value; return true;
        }
        if (!isNumber || Array.IndexOf(OverrideNames, name) < 0) return false;
        // Overrides have no range check, and a repeated name replaces its earlier value.
        o.Overrides[name] = (float)number;
        return true;
    }
}
