/*
 * Checks that the font atlases can draw the game's texts and waste no rows. One test compares the
 * code points the atlases carry with the texts of the loaded languages. Another prepares real
 * atlases, which needs a system font, and checks glyph placement, margins and height. The last
 * feeds made-up glyph rectangles to the height arithmetic alone, so it runs without a font.
 */
using Tempered.Desktop.Rendering;
using Tempered.Services;

namespace Tempered.Desktop.Tests;

public class FontCoverageTests
{
    [Fact]
    public void The_font_atlases_carry_every_character_of_every_shipped_language()
    {
        var loc = Localization.LoadFolder(I18nManager.TextsFolder);
        // Without this floor a missing or nearly empty texts folder would leave nothing to
        // compare, and the test would pass.
        Assert.True(loc.codes.Count >= 4);
        var carried = new HashSet<int>(FontSet.Codepoints());
        var missing = new SortedSet<string>();
        // Runes rather than chars, so a character stored as a surrogate pair is looked up as one
        // code point. Every gap is collected first, so one failure lists them all.
        foreach (var text in loc.AllTexts())
            foreach (var rune in text.EnumerateRunes())
                // A line break is laid out, never drawn.
                if (rune.Value != '\n' && !carried.Contains(rune.Value)) missing.Add($"U+{rune.Value:X4} '{rune}' in \"{text}\"");
        Assert.Empty(missing);
    }
}

/// <summary>The atlases are cut to the rows their glyphs take, and every glyph with its outline margin stays inside.</summary>
public unsafe class FontAtlasSizeTests
{
    [SkippableFact]
    public void Each_atlas_is_only_as_tall_as_its_glyph_rows_with_every_glyph_and_margin_inside()
    {
        var prepared = FontSet.Prepare().GetAwaiter().GetResult();
        Skip.If(prepared == null || !prepared.large.ok, "no usable system font here");
        foreach (var r in new[] { prepared.large, prepared.small })
        {
            Assert.True(r.atlas.Height < r.atlas.Width, $"atlas {r.atlas.Width}x{r.atlas.Height} is still the whole square");
            Assert.Equal(0, r.atlas.Height % 4);
            float bottom = 0f;
            for (int i = 0; i < r.count; i++)
            {
                var rec = r.recs[i];
                Assert.True(rec.X >= FontSet.HaloReach && rec.X + rec.Width + FontSet.HaloReach <= r.atlas.Width, $"glyph {i} at x {rec.X}");
                Assert.True(rec.Y >= FontSet.HaloReach && rec.Y + rec.Height + FontSet.HaloReach <= r.atlas.Height, $"glyph {i} at y {rec.Y}..{rec.Y + rec.Height} of {r.atlas.Height}");
                // The lowest edge, margin included, over all glyphs; the height may exceed it only
                // by the rounding to 4.
                bottom = MathF.Max(bottom, rec.Y + rec.Height + FontSet.HaloReach);
            }
            // No more than the rounding below the last row.
            Assert.True(r.atlas.Height - bottom < 4f, $"{r.atlas.Height - bottom} empty rows kept");
        }
    }

    [Theory]
    [InlineData(100f, 20f, 8, 2048, 128)]  // 100 + 20 + 8 = 128, already a multiple of 4
    [InlineData(100f, 21f, 8, 2048, 132)]  // 129 rounds up to 132
    [InlineData(2030f, 20f, 8, 2048, 2048)] // never taller than the image
    public void The_used_height_is_the_lowest_glyph_and_its_margin_rounded_up_to_4(float y, float h, int margin, int height, int want)
    {
        var recs = stackalloc Raylib_cs.Rectangle[2];
        // This one needs 8 + 40 + 8 = 56 rows, fewer than the second in each case, so the second
        // decides the height.
        recs[0] = new Raylib_cs.Rectangle(8, 8, 30, 40);
        recs[1] = new Raylib_cs.Rectangle(50, y, 30, h);
        Assert.Equal(want, FontSet.UsedHeight(recs, 2, margin, height));
    }
}
