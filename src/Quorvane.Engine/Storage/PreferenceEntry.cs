namespace Quorvane.Engine.Storage;

/// <summary>One stored value with its type; a float is kept as its IEEE bits so that every float survives exactly.</summary>
internal readonly record struct PreferenceEntry(PreferenceKind Kind, int Number, string? Text)
{
    public static PreferenceEntry OfInt(int value) => new(PreferenceKind.Int, value, null);

    public static PreferenceEntry OfFloat(float value) => new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static PreferenceEntry OfString(string value) => new(PreferenceKind.String, 0, value);

    /// <summary>The default entry, which no value has: in a batch of changes it stands for a removed key.</summary>
    public bool IsDeleted => Kind == 0;

    public int AsInt() => Kind == PreferenceKind.Int ? Number : 0;

    public float AsFloat() => Kind == PreferenceKind.Float ? BitConverter.Int32BitsToSingle(Number) : 0f;

    public string AsString() => Kind == PreferenceKind.String ? Text ?? "" : "";
}
