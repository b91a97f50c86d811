namespace Quorvane.Engine.Audio;

/// <summary>An authored description of a short sound: its length, its noise seed and the layers mixed into it.</summary>
/// <remarks>
/// The JSON form, one file per sound (times in seconds, frequencies in hertz, pitch steps in semitones):
/// <code>
/// { "duration": 0.36, "seed": 1,
///   "layers": [ { "wave": "sine|square|triangle|saw|noise",
///                 "freq": 988 | { "from": 988, "to": 220, "curve": "exp|linear", "time": 0.1 },
///                 "start": 0, "length": 0.2, "gain": 1, "duty": 0.5,
///                 "envelope": { "attack": 0.002, "decay": 0, "sustain": 1, "release": 0.01 },
///                 "arp": { "steps": [0, 5], "stepTime": 0.07, "loop": false },
///                 "vibrato": { "rate": 6, "depth": 0.5 },
///                 "lowPass": 5000, "highPass": 100 } ] }
/// </code>
/// Only "duration", "layers", "wave" and (except for noise) "freq" are required; the values shown for the rest are
/// their defaults or examples. "duty" is for square waves only; noise with a "freq" holds each random value for one cycle.
/// </remarks>
public sealed record SoundRecipe
{
    /// <summary>Seconds the sound lasts.</summary>
    public required double Duration { get; init; }

    /// <summary>Seed of the noise layers, so that a recipe always renders the same samples.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The voices mixed into the sound.</summary>
    public required IReadOnlyList<SoundLayer> Layers { get; init; }

    /// <summary>Reads a recipe from JSON (comments and trailing commas allowed); throws <see cref="SoundRecipeException"/> naming the bad field.</summary>
    public static SoundRecipe Parse(string json) => SoundRecipeParser.Parse(json);
}
