/*
 * Parses a recipe's JSON text and builds the SoundRecipe that Synthesizer.Render plays. Parse
 * opens the document, then ReadRecipe reads the sound's duration first and hands it to ReadLayer,
 * because a layer's start, length and envelope are checked against it. ReadLayer calls a reader
 * for each nested object, and each passes its JSON path along so that an error can name the exact
 * field. Problems found here are thrown as SoundRecipeException, and reading stops at the first
 * one. No state is kept between calls.
 */
using System.Text.Json;

namespace Quorvane.Engine.Audio;

/// <summary>Turns a recipe's JSON into a <see cref="SoundRecipe"/>, checking every field against the range the synthesizer can honour.</summary>
internal static class SoundRecipeParser
{
    /// <summary>
    /// Synthesizer.Render tests against this same constant, so changing it moves the limit for
    /// recipes built in code as well.
    /// </summary>
    public const double MaxDuration = 10;
    /// <summary>
    /// The top of the range for written frequencies. A tone may still be rendered lower: MixLayer
    /// caps tones at 0.45 * 44100 = 19845 Hz, so 20000 is accepted here and played at 19845.
    /// </summary>
    public const double MaxFrequency = 20000;
    public const int MaxLayers = 16;
    public const int MaxSteps = 32;

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The names a recipe may write, paired with their enum values; a new Waveform needs an entry
    /// here before JSON can select it.
    /// </summary>
    private static readonly (string, Waveform)[] Waves =
    [
        ("sine", Waveform.Sine), ("square", Waveform.Square), ("triangle", Waveform.Triangle),
        ("saw", Waveform.Saw), ("noise", Waveform.Noise),
    ];

    private static readonly (string, SweepCurve)[] Curves = [("exp", SweepCurve.Exponential), ("linear", SweepCurve.Linear)];

    /// <summary>
    /// Zero is within this range because a start, attack, decay or release of 0 is meaningful.
    /// </summary>
    private static readonly NumberRange Seconds = new(0, MaxDuration);
    private static readonly NumberRange Hertz = NumberRange.Positive(MaxFrequency);

    public static SoundRecipe Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            throw new SoundRecipeException(
                null, $"not valid JSON near line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}");
        }

        // Elements are views into the document, so the whole recipe must be read before it is
        // disposed.
        using (document)
        {
            return ReadRecipe(document.RootElement);
        }
    }

    private static SoundRecipe ReadRecipe(JsonElement element)
    {
        var root = RecipeObject.Open(element, "", "duration", "seed", "layers");
        var duration = root.RequiredNumber("duration", NumberRange.Positive(MaxDuration));
        var seed = ReadSeed(root);

        var list = root.Required("layers");
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is 0 or > MaxLayers)
        {
            throw new SoundRecipeException("layers", $"expected a list of 1 to {MaxLayers} layers, got {Count(list)}");
        }

        // ToArray runs the readers now; a lazy sequence would touch the elements after Parse has
        // disposed the document.
        var layers = list.EnumerateArray().Select((layer, i) => ReadLayer(layer, $"layers[{i}]", duration)).ToArray();
        return new SoundRecipe { Duration = duration, Seed = seed, Layers = layers };
    }

    private static int ReadSeed(RecipeObject root)
    {
        // Falls back to the same seed as SoundRecipe.Seed's own default; keep the two equal.
        if (!root.TryGet("seed", out var value))
        {
            return 1;
        }

        // TryGetInt32 throws on a non-number, hence the kind test before it. It returns false for
        // 1.5 or 3000000000, so fractions and values beyond 32 bits are refused, not rounded.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var seed)
            ? seed
            : throw new SoundRecipeException("seed", $"expected a whole number, got {RecipeObject.Describe(value)}");
    }

    private static SoundLayer ReadLayer(JsonElement element, string path, double duration)
    {
        var layer = RecipeObject.Open(
            element, path,
            "wave", "freq", "start", "length", "gain", "duty", "envelope", "arp", "vibrato", "lowPass", "highPass");

        var wave = layer.Choice("wave", Waves, required: true);
        var start = layer.Number("start", Seconds, 0);
        // A start equal to the duration is refused too, since no time would be left to play.
        if (start >= duration)
        {
            throw new SoundRecipeException(
                layer.FieldPath("start"), $"starts at {NumberRange.Format(start)} s, when the sound has ended ({NumberRange.Format(duration)} s)");
        }

        var length = layer.OptionalNumber("length", NumberRange.Positive(MaxDuration));
        // The small allowance absorbs floating-point error: start 0.1 plus length 0.2 gives
        // 0.30000000000000004, which must still fit a sound of 0.3 s.
        if (length is { } given && start + given > duration + 1e-9)
        {
            throw new SoundRecipeException(
                layer.FieldPath("length"),
                $"the layer ends at {NumberRange.Format(start + given)} s, after the sound ({NumberRange.Format(duration)} s)");
        }

        // Tests whether the field is present, not its value, so even a duty of 0.5 is refused on
        // other waves.
        if (layer.TryGet("duty", out _) && wave != Waveform.Square)
        {
            throw new SoundRecipeException(layer.FieldPath("duty"), "only a square wave has a duty");
        }

        // Without a length the layer runs to the sound's end, as in MixLayer: start 0.1 in a 0.36
        // s sound leaves 0.26 s for the envelope.
        var envelope = ReadEnvelope(layer, length ?? duration - start);
        return new SoundLayer
        {
            Wave = wave,
            Frequency = ReadFrequency(layer, wave),
            Start = start,
            Length = length,
            Gain = layer.Number("gain", NumberRange.Positive(10), 1),
            Duty = layer.Number("duty", new NumberRange(0.05, 0.95), 0.5),
            Envelope = envelope,
            Arpeggio = ReadArpeggio(layer),
            Vibrato = ReadVibrato(layer),
            LowPass = layer.OptionalNumber("lowPass", Hertz),
            HighPass = layer.OptionalNumber("highPass", Hertz),
        };
    }

    private static FrequencySweep? ReadFrequency(RecipeObject layer, Waveform wave)
    {
        if (!layer.TryGet("freq", out var value))
        {
            // With a null frequency MixLayer starts from the sample rate, which is one noise cycle
            // per sample, or white noise.
            return wave == Waveform.Noise
                ? null
                : throw new SoundRecipeException(layer.FieldPath("freq"), "is required for a tone (only noise may leave it out)");
        }

        var path = layer.FieldPath("freq");
        if (value.ValueKind == JsonValueKind.Number)
        {
            return FrequencySweep.Constant(RecipeObject.ReadNumber(value, path, Hertz));
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new SoundRecipeException(path, $"expected hertz or a sweep {{from, to, curve, time}}, got {RecipeObject.Describe(value)}");
        }

        var sweep = RecipeObject.Open(value, path, "from", "to", "curve", "time");
        // An omitted time stays null here and is passed on to the sweep; a written one is bounded
        // by MaxDuration, not by the layer's length.
        return new FrequencySweep(
            sweep.RequiredNumber("from", Hertz),
            sweep.RequiredNumber("to", Hertz),
            sweep.Choice("curve", Curves, SweepCurve.Exponential),
            sweep.OptionalNumber("time", NumberRange.Positive(MaxDuration)));
    }

    private static Envelope ReadEnvelope(RecipeObject layer, double layerLength)
    {
        if (!layer.TryGet("envelope", out var value))
        {
            return Envelope.Default;
        }

        var fields = RecipeObject.Open(value, layer.FieldPath("envelope"), "attack", "decay", "sustain", "release");
        // Each omitted field takes its own default, so an envelope that sets only the attack still
        // has the default release counted in the check below.
        var fallback = Envelope.Default;
        var envelope = new Envelope(
            fields.Number("attack", Seconds, fallback.Attack),
            fields.Number("decay", Seconds, fallback.Decay),
            fields.Number("sustain", new NumberRange(0, 1), fallback.Sustain),
            fields.Number("release", Seconds, fallback.Release));

        // Decay is left out of the sum. The error names the envelope as a whole, because either
        // field could be shortened to make it fit.
        if (envelope.Attack + envelope.Release > layerLength + 1e-9)
        {
            throw new SoundRecipeException(
                fields.Path,
                $"attack + release ({NumberRange.Format(envelope.Attack + envelope.Release)} s) is longer than the layer ({NumberRange.Format(layerLength)} s)");
        }

        return envelope;
    }

    private static Arpeggio? ReadArpeggio(RecipeObject layer)
    {
        if (!layer.TryGet("arp", out var value))
        {
            return null;
        }

        var arp = RecipeObject.Open(value, layer.FieldPath("arp"), "steps", "stepTime", "loop");
        var list = arp.Required("steps");
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is 0 or > MaxSteps)
        {
            throw new SoundRecipeException(arp.FieldPath("steps"), $"expected a list of 1 to {MaxSteps} semitone steps, got {Count(list)}");
        }

        // Four octaves either way: 48 semitones multiply a frequency by 2^(48/12) = 16.
        var semitones = new NumberRange(-48, 48);
        // Read into an array at once, while the document is still open; the index in the path
        // points an error at the single bad step.
        var steps = list.EnumerateArray()
            .Select((step, i) => RecipeObject.ReadNumber(step, $"{arp.FieldPath("steps")}[{i}]", semitones))
            .ToArray();
        return new Arpeggio(steps, arp.RequiredNumber("stepTime", NumberRange.Positive(MaxDuration)), arp.Boolean("loop", false));
    }

    private static Vibrato? ReadVibrato(RecipeObject layer)
    {
        if (!layer.TryGet("vibrato", out var value))
        {
            return null;
        }

        var vibrato = RecipeObject.Open(value, layer.FieldPath("vibrato"), "rate", "depth");
        // A depth of 12 swings the pitch a full octave each way, as Vibrato.Ratio then runs
        // between 0.5 and 2.
        return new Vibrato(vibrato.RequiredNumber("rate", NumberRange.Positive(50)), vibrato.RequiredNumber("depth", NumberRange.Positive(12)));
    }

    /// <summary>
    /// Completes the "got ..." part of list errors: the length for a list that is empty or too
    /// long, otherwise a description of the value found instead.
    /// </summary>
    private static string Count(JsonElement list) =>
        list.ValueKind == JsonValueKind.Array ? $"{list.GetArrayLength()}" : RecipeObject.Describe(list);
}
