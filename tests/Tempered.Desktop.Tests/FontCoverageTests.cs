using Tempered.Desktop.Rendering;
using Tempered.Services;

namespace Tempered.Desktop.Tests;

public class FontCoverageTests
{
    [Fact]
    public void The_font_atlases_carry_every_character_of_every_shipped_language()
    {
        var loc = Localization.LoadFolder(I18nManager.TextsFolder);
        Assert.True(loc.codes.Count >= 4);
        var carried = new HashSet<int>(FontSet.Codepoints());
        var missing = new SortedSet<string>();
        foreach (var text in loc.AllTexts())
            foreach (var rune in text.EnumerateRunes())
                // A line break is laid out, never drawn.
                if (rune.Value != '\n' && !carried.Contains(rune.Value)) missing.Add($"U+{rune.Value:X4} '{rune}' in \"{text}\"");
        Assert.Empty(missing);
    }
}
