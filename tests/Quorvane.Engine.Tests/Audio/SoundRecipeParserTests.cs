/*
 * Pins down the JSON recipe format: which fields are read, what left-out fields become, and the
 * exact error for each kind of bad input. Good recipes are parsed and compared value by value with
 * the engine's recipe types. Bad ones come from a table whose rows run through one theory, which
 * checks the field path, the problem text and the message joined from both.
 */
using Quorvane.Engine.Audio;

namespace Quorvane.Engine.Tests.Audio;

public class SoundRecipeParserTests
{
    [Fact]
    public void ReadsEveryFieldOfAnAuthoredRecipe()
    {
        // The first layer sets its optional fields to values other than the defaults, so a field
        // that the parser ignored would show up. The numbers also have to respect the limits
        // between fields: start 0.1 + length 0.3 ends at 0.4 s, inside the 0.5 s sound, and attack
        // 0.01 + release 0.1 fits the 0.3 s layer.
        var recipe = SoundRecipe.Parse("""
            // Comments and trailing commas are part of how recipes are written.
            {
              "duration": 0.5,
              "seed": 42,
              "layers": [
                {
                  "wave": "square",
                  "freq": { "from": 900, "to": 300, "curve": "linear", "time": 0.2, },
                  "start": 0.1,
                  "length": 0.3,
                  "gain": 0.7,
                  "duty": 0.25,
                  "envelope": { "attack": 0.01, "decay": 0.05, "sustain": 0.4, "release": 0.1 },
                  "arp": { "steps": [0, 7, 12], "stepTime": 0.05, "loop": true },
                  "vibrato": { "rate": 6, "depth": 0.5 },
                  "lowPass": 4000,
                  "highPass": 80, /* both filters at once */
                },
                { "wave": "noise" },
              ],
            }
            """);

        Assert.Equal(0.5, recipe.Duration);
        Assert.Equal(42, recipe.Seed);
        Assert.Equal(2, recipe.Layers.Count);

        var layer = recipe.Layers[0];
        Assert.Equal(Waveform.Square, layer.Wave);
        Assert.Equal(new FrequencySweep(900, 300, SweepCurve.Linear, 0.2), layer.Frequency);
        Assert.Equal((0.1, 0.3, 0.7, 0.25), (layer.Start, layer.Length, layer.Gain, layer.Duty));
        Assert.Equal(new Envelope(0.01, 0.05, 0.4, 0.1), layer.Envelope);
        // The steps are written as whole numbers in the JSON but compared as doubles. If the
        // arpeggio were missing, the null-forgiving operator would not hide it: reading Steps
        // would throw and fail the test.
        Assert.Equal([0.0, 7.0, 12.0], layer.Arpeggio!.Steps);
        Assert.Equal((0.05, true), (layer.Arpeggio.StepTime, layer.Arpeggio.Loop));
        Assert.Equal(new Vibrato(6, 0.5), layer.Vibrato);
        Assert.Equal((4000.0, 80.0), (layer.LowPass, layer.HighPass));
    }

    [Fact]
    public void LeftOutFieldsTakeTheirDefaults()
    {
        // Noise may leave out its frequency, which makes it the barest layer that parses. The sine
        // is there to show that a plain number is read as a constant sweep.
        var recipe = SoundRecipe.Parse("""{ "duration": 0.2, "layers": [ { "wave": "noise" }, { "wave": "sine", "freq": 440 } ] }""");

        Assert.Equal(1, recipe.Seed);
        var noise = recipe.Layers[0];
        Assert.Null(noise.Frequency);
        // Length stays null when left out instead of being filled in with the time that remains;
        // the cast gives the tuple the nullable type needed for the comparison.
        Assert.Equal((0.0, (double?)null, 1.0), (noise.Start, noise.Length, noise.Gain));
        Assert.Equal(Envelope.Default, noise.Envelope);
        Assert.Null(noise.Arpeggio);
        Assert.Null(noise.Vibrato);
        Assert.Null(noise.LowPass);
        Assert.Null(noise.HighPass);
        Assert.Equal(FrequencySweep.Constant(440), recipe.Layers[1].Frequency);
        // This checks the default of the constructor used from code, not a sweep read from JSON.
        Assert.Equal(SweepCurve.Exponential, new FrequencySweep(1, 2).Curve);
    }

    /// <summary>
    /// A valid layer, so that in rows which break the duration or a second layer the error can't
    /// come from this one.
    /// </summary>
    private const string Sine = """{ "wave": "sine", "freq": 440 }""";

    /// <summary>
    /// Puts one layer into a recipe of 0.5 s, so its errors are reported under layers[0]. The rows
    /// on start and length rely on that duration: a start at 0.5 is already too late, and 0.3 + 0.3
    /// = 0.6 s runs past the end.
    /// </summary>
    private static string One(string layer) => Recipes.Json(0.5, layer);

    /// <summary>
    /// Each row holds the JSON, the expected field path and the expected problem. The path is null
    /// when the document as a whole is at fault, as with broken JSON or a list at the top. Limits
    /// worded "above 0" exclude zero, while "from 0 to 1" includes both ends. In the envelope row,
    /// 0.1 + 0.2 is 0.30000000000000004 as a double, so the expected "0.3 s" also requires the sum
    /// to be shown rounded. In the broken JSON row, column 24 counts from 1 and is the quote that
    /// opens "noise".
    /// </summary>
    public static TheoryData<string, string?, string> BadRecipes => new()
    {
        { One("""{ "wave": "sinus", "freq": 440 }"""), "layers[0].wave", "expected one of sine|square|triangle|saw|noise, got \"sinus\"" },
        { One("""{ "wave": 3, "freq": 440 }"""), "layers[0].wave", "expected one of sine|square|triangle|saw|noise, got the number 3" },
        { One("""{ "freq": 440 }"""), "layers[0].wave", "is required" },
        { """{ "layers": [ { "wave": "noise" } ] }""", "duration", "is required" },
        { Recipes.Json(0, Sine), "duration", "expected a number above 0 and at most 10, got 0" },
        { Recipes.Json(12, Sine), "duration", "expected a number above 0 and at most 10, got 12" },
        { """{ "duration": "1", "layers": [ { "wave": "noise" } ] }""", "duration", "expected a number above 0 and at most 10, got the text \"1\"" },
        { """{ "duration": 1, "seed": 1.5, "layers": [ { "wave": "noise" } ] }""", "seed", "expected a whole number, got the number 1.5" },
        { """{ "duration": 1 }""", "layers", "is required" },
        { """{ "duration": 1, "layers": [] }""", "layers", "expected a list of 1 to 16 layers, got 0" },
        { """{ "duration": 1, "layers": { "wave": "noise" } }""", "layers", "expected a list of 1 to 16 layers, got an object" },
        { """{ "duration": 1, "layers": [ "noise" ] }""", "layers[0]", "expected an object, got the text \"noise\"" },
        { """{ "duration": 1, "volume": 2, "layers": [ { "wave": "noise" } ] }""", "volume", "unknown field; expected one of duration|seed|layers" },
        { """[ { "duration": 1 } ]""", null, "expected an object, got a list" },
        { "{ \"duration\": 1,\n  \"layers\": [ { \"wave\" \"noise\" } ] }", null, "not valid JSON near line 2, column 24" },
        { One("""{ "wave": "square" }"""), "layers[0].freq", "is required for a tone (only noise may leave it out)" },
        { One("""{ "wave": "sine", "freq": 30000 }"""), "layers[0].freq", "expected a number above 0 and at most 20000, got 30000" },
        { One("""{ "wave": "sine", "freq": "A4" }"""), "layers[0].freq", "expected hertz or a sweep {from, to, curve, time}, got the text \"A4\"" },
        { One("""{ "wave": "sine", "freq": { "from": 900 } }"""), "layers[0].freq.to", "is required" },
        { One("""{ "wave": "sine", "freq": { "from": 900, "to": 0 } }"""), "layers[0].freq.to", "expected a number above 0 and at most 20000, got 0" },
        { One("""{ "wave": "sine", "freq": { "from": 900, "to": 90, "curve": "log" } }"""), "layers[0].freq.curve", "expected one of exp|linear, got \"log\"" },
        { One("""{ "wave": "sine", "freq": 440, "gain": 0 }"""), "layers[0].gain", "expected a number above 0 and at most 10, got 0" },
        { One("""{ "wave": "sine", "freq": 440, "gain": 1, "gain": 2 }"""), "layers[0].gain", "appears more than once" },
        { One("""{ "wave": "sine", "freq": 440, "duty": 0.3 }"""), "layers[0].duty", "only a square wave has a duty" },
        { One("""{ "wave": "square", "freq": 440, "duty": 1 }"""), "layers[0].duty", "expected a number from 0.05 to 0.95, got 1" },
        { One("""{ "wave": "sine", "freq": 440, "start": 0.5 }"""), "layers[0].start", "starts at 0.5 s, when the sound has ended (0.5 s)" },
        { One("""{ "wave": "sine", "freq": 440, "start": 0.3, "length": 0.3 }"""), "layers[0].length", "the layer ends at 0.6 s, after the sound (0.5 s)" },
        { One("""{ "wave": "sine", "freq": 440, "envelope": { "atack": 0.1 } }"""), "layers[0].envelope.atack", "unknown field; expected one of attack|decay|sustain|release" },
        { One("""{ "wave": "sine", "freq": 440, "envelope": { "sustain": 2 } }"""), "layers[0].envelope.sustain", "expected a number from 0 to 1, got 2" },
        { One("""{ "wave": "sine", "freq": 440, "envelope": { "decay": -0.1 } }"""), "layers[0].envelope.decay", "expected a number from 0 to 10, got -0.1" },
        { One("""{ "wave": "sine", "freq": 440, "length": 0.2, "envelope": { "attack": 0.1, "release": 0.2 } }"""), "layers[0].envelope", "attack + release (0.3 s) is longer than the layer (0.2 s)" },
        { Recipes.Json(0.5, Sine, """{ "wave": "sine", "freq": 440, "arp": { "steps": [0, "x"], "stepTime": 0.1 } }"""), "layers[1].arp.steps[1]", "expected a number from -48 to 48, got the text \"x\"" },
        { One("""{ "wave": "sine", "freq": 440, "arp": { "steps": [], "stepTime": 0.1 } }"""), "layers[0].arp.steps", "expected a list of 1 to 32 semitone steps, got 0" },
        { One("""{ "wave": "sine", "freq": 440, "arp": { "steps": [0, 12] } }"""), "layers[0].arp.stepTime", "is required" },
        { One("""{ "wave": "sine", "freq": 440, "arp": { "steps": [0], "stepTime": 0.1, "loop": "yes" } }"""), "layers[0].arp.loop", "expected true or false, got the text \"yes\"" },
        { One("""{ "wave": "sine", "freq": 440, "vibrato": { "rate": 5 } }"""), "layers[0].vibrato.depth", "is required" },
        { One("""{ "wave": "noise", "lowPass": 25000 }"""), "layers[0].lowPass", "expected a number above 0 and at most 20000, got 25000" },
        { One("""{ "wave": "noise", "highPass": null }"""), "layers[0].highPass", "expected a number above 0 and at most 20000, got null" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void BadRecipeNamesTheFieldAndWhatWasExpected(string json, string? field, string problem)
    {
        var error = Assert.Throws<SoundRecipeException>(() => SoundRecipe.Parse(json));

        Assert.Equal(field, error.Field);
        // The whole wording is compared, so rephrasing an error in the parser means changing its
        // rows in the table too.
        Assert.Equal(problem, error.Problem);
        // Parsing from a string involves no file, so the message starts with the field, or with
        // the problem itself when there is no field. A row for layers[0].gain expects
        // "layers[0].gain: appears more than once".
        Assert.Equal(field is null ? problem : $"{field}: {problem}", error.Message);
    }
}
