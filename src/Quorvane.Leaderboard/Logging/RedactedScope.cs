using System.Collections;

namespace Quorvane.Leaderboard.Logging;

/// <summary>
/// A log scope masked only when something reads it. The hosting layer opens a scope for every request whether or not
/// a line is written in it, and most providers never read scopes, so masking each one up front costs every request.
/// </summary>
internal sealed class RedactedScope(object state, LogRedactor redactor) : IReadOnlyList<KeyValuePair<string, object?>>
{
    private (string Text, KeyValuePair<string, object?>[] Values)? _masked;

    public int Count => Masked.Values.Length;

    public KeyValuePair<string, object?> this[int index] => Masked.Values[index];

    // Read by one request's log calls; two readers at once would compute the same copy.
    private (string Text, KeyValuePair<string, object?>[] Values) Masked => _masked ??= Mask();

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => ((IEnumerable<KeyValuePair<string, object?>>)Masked.Values).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Masked.Text;

    private (string, KeyValuePair<string, object?>[]) Mask()
    {
        var text = state.ToString() ?? "";
        if (RedactedState.Create(state, text, redactor) is { } masked)
        {
            return (masked.Text, [.. masked]);
        }

        return (text, state is IEnumerable<KeyValuePair<string, object?>> pairs ? [.. pairs] : []);
    }
}
