using System.Text;

namespace Quorvane.Engine.Web;

/// <summary>Escapes text for one segment of a URL path, so that no name can add a segment, a query or a fragment.</summary>
public static class UrlEscape
{
    // Beside these, every byte of 0x21..0x7E passes: letters, digits and ( ) * - . _ ~
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
    private const string Hex = "0123456789abcdef";

    /// <summary>
    /// The UTF-8 bytes of <paramref name="text"/>: a space becomes "+"; bytes below 0x21 or above 0x7E and the
    /// characters @ &amp; ; : &lt; &gt; = ? " ' / \ ! # % + $ , { } | ^ [ ] ` become "%xx" in lowercase hex;
    /// other bytes pass. A text of only "." or ".." has its dots escaped as well, so it cannot climb the path.
    /// Null or empty gives "".
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        if (text is "." or "..")
        {
            return text.Replace(".", "%2e", StringComparison.Ordinal);
        }

        // Lone surrogates become U+FFFD rather than failing: a name typed on a phone keyboard is never refused.
        var bytes = Encoding.UTF8.GetBytes(text);
        var escaped = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes)
        {
            if (b == (byte)' ')
            {
                escaped.Append('+');
            }
            else if (b < 0x21 || b > 0x7E || Reserved.Contains((char)b, StringComparison.Ordinal))
            {
                escaped.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 0xF]);
            }
            else
            {
                escaped.Append((char)b);
            }
        }

        return escaped.ToString();
    }
}
