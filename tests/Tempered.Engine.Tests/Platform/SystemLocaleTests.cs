namespace Tempered.Engine.Tests.Platform;

public sealed class SystemLocaleTests
{
    [Theory]
    [InlineData(null, null, "de_AT.UTF-8", "DE")]        // only LANG
    [InlineData(null, "fr_CA.UTF-8", "de_DE.UTF-8", "FR")] // LC_MESSAGES before LANG
    [InlineData("es_ES@euro", "fr_FR", "de_DE", "ES")]    // LC_ALL before both
    [InlineData("", "", "en_GB.UTF-8", "EN")]             // an empty variable counts as unset
    [InlineData(null, null, "pt", "PT")]                  // a bare language, not one the game ships
    [InlineData("C", null, "de_DE.UTF-8", null)]          // a set LC_ALL wins, even when it names no language
    [InlineData(null, null, "POSIX", null)]
    [InlineData(null, null, "C.UTF-8", null)]
    [InlineData(null, null, null, null)]
    [InlineData(null, null, "d3_XX", null)]
    public void The_language_is_the_first_set_variables_language_part(string lcAll, string lcMessages, string lang, string expected)
    {
        var env = new Dictionary<string, string> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLocale.LanguageOf(n => env.TryGetValue(n, out var v) ? v : null));
    }
}
