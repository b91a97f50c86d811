using System.Globalization;

namespace Quorvane.Names.Tests;

/// <summary>The one name rule of the game and the leaderboard: normal forms, what a name may hold and how long it is.</summary>
public sealed class PlayerNameRuleTests
{
    [Fact]
    public void The_tests_run_with_invariant_globalization_as_the_game_and_the_service_do()
    {
        // The runtime's own normalisation leaves non-ASCII text alone in this mode; the rule must not depend on it.
        Assert.True(AppContext.TryGetSwitch("System.Globalization.Invariant", out var invariant) && invariant);
        Assert.Equal("\uFF21nn", "\uFF21nn".Normalize(System.Text.NormalizationForm.FormKC));
        Assert.Equal(CultureInfo.InvariantCulture.Name, CultureInfo.CurrentCulture.Name);
    }

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("\uFF21\uFF4E\uFF4E", "Ann")] // full-width letters
    [InlineData("\uFB01ona", "fiona")] // the "fi" ligature
    [InlineData("Zoe\u0308", "Zo\u00EB")] // a combining diaeresis composes
    [InlineData("\u2163 Rex", "IV Rex")] // a Roman numeral letter
    [InlineData("  Ann   Lee  ", "Ann Lee")]
    [InlineData("Ann\u3000\u00A0Lee", "Ann Lee")] // ideographic and no-break spaces
    [InlineData("\tAnn\n", "\tAnn\n")] // not spaces: the rule refuses them rather than hide them
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("   ", "")]
    public void A_name_is_compared_in_its_normal_form(string? typed, string normal) =>
        Assert.Equal(normal, PlayerNameRule.Normalize(typed));

    [Theory]
    [InlineData("Ann", true)]
    [InlineData("Zo\u00EB the 2nd", true)]
    [InlineData("\u674E\u5C0F\u9F8D", true)]
    [InlineData("\U0001F642 Ann", true)]
    [InlineData("a", true)]
    [InlineData("?", true)]
    [InlineData("abcdefghijklmnop", true)]
    [InlineData("\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642", true)]
    [InlineData("abcdefghijklmnopq", false)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData("\u0301", false)] // a mark with nothing to sit on shows nothing
    [InlineData("Ann|42", false)]
    [InlineData("Ann\nLee", false)]
    [InlineData("\tAnn", false)]
    [InlineData("Ann\u0000", false)]
    [InlineData("Ann\u0085", false)]
    [InlineData("Ann\u2028Lee", false)]
    [InlineData("Ann\u2029", false)]
    [InlineData("Ann\u200B", false)] // zero-width space
    [InlineData("Ann\u200D", false)] // zero-width joiner
    [InlineData("\u202EnnA", false)] // right-to-left override
    [InlineData("Ann\u2066x\u2069", false)] // bidi isolates
    [InlineData("Ann\uFEFF", false)]
    [InlineData("Ann\uE000", false)] // private use
    public void A_normal_form_is_a_name_only_within_the_rule(string normal, bool isName) =>
        Assert.Equal(isName, PlayerNameRule.Problem(normal) is null);

    // Built here: the test runner's data turns a lone half of a pair into U+FFFD before the test sees it.
    [Fact]
    public void A_lone_half_of_a_surrogate_pair_is_never_part_of_a_name()
    {
        Assert.NotNull(PlayerNameRule.Problem("Ann" + '\uD83D'));
        Assert.NotNull(PlayerNameRule.Problem('\uDE42' + "Ann"));
        Assert.Null(PlayerNameRule.Problem("Ann" + '\uD83D' + '\uDE42'));
        // Typed or received as it is: normalising must not turn the half into a replacement character that passes.
        Assert.False(PlayerNameRule.IsName("A" + '\uDC00' + "n", out _));
        Assert.False(PlayerNameRule.IsName("Ann" + '\uD83D', out _));
        Assert.True(PlayerNameRule.IsName("Ann" + '\uD83D' + '\uDE42', out _));
    }

    [Fact]
    public void Look_alike_spellings_become_one_name_and_a_spelling_that_grows_past_the_limit_is_refused()
    {
        Assert.True(PlayerNameRule.IsName("\uFF21\uFF4E\uFF4E  \uFF2C\uFF45\uFF45", out var fullWidth));
        Assert.True(PlayerNameRule.IsName("Ann Lee", out var plain));
        Assert.Equal(plain, fullWidth);

        // One character that composes to eighteen.
        Assert.False(PlayerNameRule.IsName("\uFDFA", out var grown));
        Assert.Equal(18, grown.Length);
        Assert.Contains("1 to 16", PlayerNameRule.Problem(grown));
    }

    [Theory]
    [InlineData('a', true)]
    [InlineData(' ', true)]
    [InlineData('\u00E9', true)]
    [InlineData('7', true)]
    [InlineData('|', false)]
    [InlineData('\n', false)]
    [InlineData('\u0000', false)]
    [InlineData('\u2029', false)]
    [InlineData('\u200E', false)]
    [InlineData('\u202E', false)]
    [InlineData('\uE000', false)]
    [InlineData('\uD83D', false)]
    public void A_name_entry_takes_only_characters_a_name_may_hold(char c, bool taken) =>
        Assert.Equal(taken, PlayerNameRule.MayType(c));
}
