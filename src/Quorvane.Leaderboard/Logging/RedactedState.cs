using System.Collections;

namespace Quorvane.Leaderboard.Logging;

/// <summary>A log state or scope whose text and values have had the codes masked.</summary>
internal sealed class RedactedState : IReadOnlyList<KeyValuePair<string, object?>>
{
    private readonly KeyValuePair<string, object?>[] _values;

    private RedactedState(KeyValuePair<string, object?>[] values, string text)
    {
        _values = values;
        Text = text;
    }

    /// <summary>The masked message or scope text.</summary>
    public string Text { get; }

    public int Count => _values.Length;

    public KeyValuePair<string, object?> this[int index] => _values[index];

    /// <summary>A masked copy of <paramref name="state"/>, or null when it held no code.</summary>
    public static RedactedState? Create<TState>(TState state, string text, LogRedactor redactor)
    {
        var maskedText = redactor.Redact(text);
        var changed = !ReferenceEquals(maskedText, text);
        var values = Array.Empty<KeyValuePair<string, object?>>();
        if (state is IEnumerable<KeyValuePair<string, object?>> pairs)
        {
            values = pairs.ToArray();
            for (var i = 0; i < values.Length; i++)
            {
                if (MaskValue(values[i].Value, redactor) is { } masked)
                {
                    values[i] = new(values[i].Key, masked);
                    changed = true;
                }
            }
        }

        return changed ? new RedactedState(values, maskedText) : null;
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => ((IEnumerable<KeyValuePair<string, object?>>)_values).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Text;

    // Numbers, flags and times cannot hold a code; anything else (PathString too) is checked through its text.
    private static string? MaskValue(object? value, LogRedactor redactor)
    {
        if (value is null or Enum or DateTime or DateTimeOffset or TimeSpan or Guid or decimal || value.GetType().IsPrimitive)
        {
            return null;
        }

        var text = value.ToString() ?? "";
        var masked = redactor.Redact(text);
        return ReferenceEquals(masked, text) ? null : masked;
    }
}
