using System.Buffers;
using System.Globalization;

namespace Quorvane.Engine.Logging;

/// <summary>
/// Escapes what a log line must not carry as it is: control characters (a line feed would forge a line of its own,
/// an escape sequence would drive the terminal), C1 controls, and the marks that turn or break text on screen.
/// Log lines hold text from outside (server bytes, names, URLs), so every sink escapes everything it writes.
/// </summary>
public static class LogText
{
    private static readonly SearchValues<char> Unsafe = SearchValues.Create(UnsafeChars());

    /// <summary>The text as it may be shown; the same instance when nothing needs escaping.</summary>
    public static string Escape(string text)
    {
        if (text.AsSpan().IndexOfAny(Unsafe) < 0) return text;
        var buffer = new char[EscapedLength(text)];
        var written = Escape(text, buffer);
        return new string(buffer, 0, written);
    }

    /// <summary>How many characters <paramref name="text"/> takes once escaped.</summary>
    public static int EscapedLength(ReadOnlySpan<char> text)
    {
        var length = text.Length;
        for (var at = text.IndexOfAny(Unsafe); at >= 0; at = Next(text, at))
        {
            length += Replacement(text[at]).Length - 1;
        }
        return length;
    }

    /// <summary>Writes <paramref name="text"/> escaped into <paramref name="destination"/> (at least <see cref="EscapedLength"/> long); returns the length.</summary>
    public static int Escape(ReadOnlySpan<char> text, Span<char> destination)
    {
        var written = 0;
        while (true)
        {
            var at = text.IndexOfAny(Unsafe);
            if (at < 0)
            {
                text.CopyTo(destination[written..]);
                return written + text.Length;
            }
            text[..at].CopyTo(destination[written..]);
            written += at;
            written += WriteReplacement(text[at], destination[written..]);
            text = text[(at + 1)..];
        }
    }

    private static int Next(ReadOnlySpan<char> text, int at)
    {
        var rest = text[(at + 1)..].IndexOfAny(Unsafe);
        return rest < 0 ? -1 : at + 1 + rest;
    }

    private static string Replacement(char c) => c switch
    {
        '\n' => @"\n",
        '\r' => @"\r",
        '\t' => @"\t",
        < '\u0100' => @"\x00",
        _ => @"\u0000",
    };

    private static int WriteReplacement(char c, Span<char> destination)
    {
        switch (c)
        {
            case '\n' or '\r' or '\t':
                destination[0] = '\\';
                destination[1] = c switch { '\n' => 'n', '\r' => 'r', _ => 't' };
                return 2;
            case < '\u0100':
                destination[0] = '\\';
                destination[1] = 'x';
                ((int)c).TryFormat(destination[2..], out _, "X2", CultureInfo.InvariantCulture);
                return 4;
            default:
                destination[0] = '\\';
                destination[1] = 'u';
                ((int)c).TryFormat(destination[2..], out _, "X4", CultureInfo.InvariantCulture);
                return 6;
        }
    }

    private static string UnsafeChars()
    {
        var chars = new List<char>();
        for (var c = '\0'; c < ' '; c++) chars.Add(c);
        for (var c = '\u007f'; c <= '\u009f'; c++) chars.Add(c);
        // Line and paragraph separators, and the marks that reorder text on screen (bidirectional embeddings,
        // overrides and isolates): a name holding one could make a line read as something it is not.
        chars.AddRange(['\u061c', '\u200e', '\u200f', '\u2028', '\u2029']);
        for (var c = '\u202a'; c <= '\u202e'; c++) chars.Add(c);
        for (var c = '\u2066'; c <= '\u2069'; c++) chars.Add(c);
        return new string([.. chars]);
    }
}
