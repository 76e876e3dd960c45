/*
 * Compares the shipped text catalogues with the English one and checks the rules for reading them.
 * The catalogues are loaded once from the game's own texts folder, and the theories over
 * Translations run for each language found there. The remaining tests need no shipped texts or use
 * just one entry: they pass small inputs to the parser, the slot filler and the digit grouping.
 */
using Tempered.Services;

namespace Tempered.Tests.Services;

/// <summary>The shipped catalogues: one per language, the same keys, the same slots, and how they are read.</summary>
public sealed class CatalogueTests
{
    private static readonly Localization Shipped = Localization.LoadFolder(I18nManager.TextsFolder);

    /// <summary>Every shipped language but English, as the game finds them: a new catalogue is checked without a line here.</summary>
    public static TheoryData<string> Translations => new(Shipped.codes.Where(c => c != Localization.Fallback));

    [Theory]
    [MemberData(nameof(Translations))]
    public void A_translation_has_exactly_the_keys_of_english(string code)
    {
        var english = Shipped.KeysOf(Localization.Fallback);
        var own = Shipped.KeysOf(code);
        Assert.Empty(english.Except(own));   // would show in English there
        Assert.Empty(own.Except(english));   // a text nobody asks for, or a misspelt key
    }

    /// <summary>
    /// A slot that is missing or misspelt in a translation would leave a value out or show its
    /// braces to the player.
    /// </summary>
    [Theory]
    [MemberData(nameof(Translations))]
    public void A_translation_fills_the_same_slots_as_english(string code)
    {
        var wrong = new List<string>();
        foreach (var key in Shipped.KeysOf(Localization.Fallback))
        {
            // Slots are sorted first because a translation may need them in another order than
            // English.
            var en = Localization.SlotsOf(Shipped.Get("EN", key)).OrderBy(s => s);
            var own = Localization.SlotsOf(Shipped.Get(code, key)).OrderBy(s => s);
            if (!en.SequenceEqual(own)) wrong.Add(key);
        }
        // Keys are collected rather than checked one at a time, so a failure lists the wrong texts
        // of the language together.
        Assert.Empty(wrong);
    }

    [Fact]
    public void Groups_of_a_catalogue_are_read_as_dotted_keys()
    {
        // The file is named "en" but the code is asked for as "EN", so names are brought to upper
        // case. Nested groups are joined with dots: "mine" inside "score" inside "race" becomes
        // "race.score.mine".
        var loc = Localization.FromFiles(new[]
        {
            new KeyValuePair<string, string>("en", """{ "order": 0, "texts": { "TOP": "top", "race": { "go": "GO", "score": { "mine": "{n}" } } } }"""),
        });
        Assert.Equal(new[] { "TOP", "race.go", "race.score.mine" }, loc.KeysOf("EN"));
        Assert.Equal("GO", loc.Get("EN", "race.go"));
        Assert.Equal("race.nothing", loc.Get("EN", "race.nothing"));   // missing everywhere: the key shows
    }

    /// <summary>
    /// Each occurrence of the named slot is replaced. Braces with spaces inside are not a slot and
    /// stay as they are, as does a slot with another name.
    /// </summary>
    [Theory]
    [InlineData("+{amount} $", "amount", "12", "+12 $")]
    [InlineData("{score} : {score}", "score", "3", "3 : 3")]
    [InlineData("COMBO x{count}", "amount", "3", "COMBO x{count}")]   // another slot stays
    [InlineData("{ odd } braces", "odd", "x", "{ odd } braces")]
    public void A_slot_is_filled_by_its_name(string format, string slot, string value, string expected) =>
        Assert.Equal(expected, Localization.Fill(format, slot, value));

    /// <summary>
    /// Digits are grouped in threes from the right, so 12345 with a dot becomes 12.345. The sign is
    /// not a digit: -999 stays whole and does not turn into "-,999". An empty separator leaves the
    /// number ungrouped.
    /// </summary>
    [Theory]
    [InlineData(0, ",", "0")]
    [InlineData(999, ",", "999")]
    [InlineData(1000, ",", "1,000")]
    [InlineData(12345, ".", "12.345")]
    [InlineData(2147483647, "\u00a0", "2\u00a0147\u00a0483\u00a0647")]
    [InlineData(-1234567, ",", "-1,234,567")]
    [InlineData(-999, ",", "-999")]
    [InlineData(123456, "", "123456")]
    public void Numbers_of_four_digits_or_more_are_grouped(long n, string separator, string expected) =>
        Assert.Equal(expected, I18nManager.Group(n, separator));

    /// <summary>
    /// The separator is itself a catalogue text, so a language without its own entry would not get
    /// its own grouping. French uses a no-break space, which keeps a number from being split across
    /// lines.
    /// </summary>
    [Theory]
    [InlineData("EN", 4200, "4,200")]
    [InlineData("FR", 4200, "4\u00a0200")]
    [InlineData("DE", 4200, "4.200")]
    [InlineData("ES", 4200, "4.200")]
    public void Each_language_names_its_digit_separator(string code, long n, string expected) =>
        Assert.Equal(expected, I18nManager.Group(n, Shipped.Get(code, I18nManager.GroupSeparatorKey)));
}
