/*
 * Fixes the escaping that lets any player-chosen name travel as one URL path segment. A table
 * gives exact outputs, and a second set of names is checked by properties: permitted characters,
 * lowercase hex and decoding back to the same text.
 */
using System.Text;
using Quorvane.Engine.Web;

namespace Quorvane.Engine.Tests.Web;

public sealed class UrlEscapeTests
{
    /// <summary>
    /// A space becomes "+", and other escaped characters become their UTF-8 bytes in lowercase hex,
    /// so "é" gives %c3%a9. Dots are escaped only when the whole name is "." or "..".
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Ann", "Ann")]
    [InlineData("Ann Lee", "Ann+Lee")]
    [InlineData("a/b", "a%2fb")]
    [InlineData("a?b", "a%3fb")]
    [InlineData("a|b", "a%7cb")]
    [InlineData("a+b", "a%2bb")]
    [InlineData("100%", "100%25")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("AZaz09()*-._~", "AZaz09()*-._~")]
    [InlineData("tab\there", "tab%09here")]
    [InlineData("del\u007f", "del%7f")]
    [InlineData("line\nfeed", "line%0afeed")]
    [InlineData("é", "%c3%a9")]
    [InlineData("名", "%e5%90%8d")]
    [InlineData("😀", "%f0%9f%98%80")]
    [InlineData(".", "%2e")]
    [InlineData("..", "%2e%2e")]
    [InlineData("...", "...")]
    [InlineData("../x", "..%2fx")]
    [InlineData("a..b", "a..b")]
    public void Escapes_exactly_by_the_rule(string? text, string expected)
    {
        Assert.Equal(expected, UrlEscape.Escape(text));
    }

    [Fact]
    public void A_lone_surrogate_is_sent_as_the_replacement_character_rather_than_refused()
    {
        // Built at run time: attribute strings cannot carry a lone surrogate.
        Assert.Equal("a%ef%bf%bdb", UrlEscape.Escape("a" + (char)0xD800 + "b"));
    }

    public static TheoryData<string> Names()
    {
        var all = new StringBuilder();
        // Puts all 128 ASCII characters, control characters included, into one name.
        for (var c = 0; c < 0x80; c++)
        {
            all.Append((char)c);
        }

        return [all.ToString(), "Zoë 😀 名前", "a/b?c=d&e#f", "..", "  ", "%41", "+", new string('é', 300)];
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_result_is_one_plain_path_segment_that_decodes_back_to_the_name(string name)
    {
        var escaped = UrlEscape.Escape(name);

        Assert.Matches("^[A-Za-z0-9()*._~+%-]*$", escaped);
        Assert.DoesNotMatch("%[0-9a-f]?[A-F]", escaped); // lowercase hex only
        // UnescapeDataString leaves "+" alone, so it is turned into %20 first. A plus from the
        // name is already %2b and cannot be confused with a space.
        var decoded = Uri.UnescapeDataString(escaped.Replace("+", "%20", StringComparison.Ordinal));
        Assert.Equal(Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(name)), decoded);
    }
}
