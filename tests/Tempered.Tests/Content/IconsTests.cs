/*
 * Checks the drawn icons by sampling pixels of their textures instead of comparing whole images.
 * Get turns a name from the Solid table into a call on Icons, and At turns a point in the unit
 * square into a pixel. The table-driven test covers what the listed icons share: size, clear
 * corners, a solid point, colour and caching. The remaining tests look at single shapes and at the
 * borders of the sliced sprites.
 */
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Tests.Content;

public class IconsTests
{
    // name, a point (unit square, y up) that must be solid, and whether the icon is white for tinting.
    public static TheoryData<string, float, float, bool> Solid => new()
    {
        { "Coin", 0.5f, 0.2f, false },
        { "Hammer", 0.3f, 0.3f, true },
        { "Lightning", 0.5f, 0.45f, true },
        { "CrossedSwords", 0.5f, 0.5f, true },
        { "Fruit", 0.5f, 0.45f, true },
        { "Gear", 0.5f, 0.75f, true },
        { "Trophy", 0.5f, 0.7f, true },
        { "Play", 0.45f, 0.5f, true },
        { "Tick", 0.42f, 0.27f, true },
        { "Lock", 0.3f, 0.3f, true },
        { "Sword", 0.5f, 0.5f, true },
        { "BackArrow", 0.6f, 0.5f, true },
        { "Cross", 0.5f, 0.5f, true },
        { "Speaker", 0.26f, 0.5f, true },
        { "SpeakerOff", 0.26f, 0.5f, true },
        { "Vibration", 0.5f, 0.25f, true },
        { "Crown", 0.5f, 0.35f, true },
        { "Circle", 0.5f, 0.5f, true },
        { "Ring", 0.5f, 0.93f, true },
        { "JoystickKnob", 0.5f, 0.5f, true },
        { "Hand", 0.52f, 0.34f, true },
        { "Helmet", 0.5f, 0.7f, true },
    };

    /// <summary>
    /// Calls the Icons method afresh each time, so two calls with one name show whether Icons
    /// itself caches. A name in the table without an arm here throws and fails its row.
    /// </summary>
    private static Sprite Get(string name) => name switch
    {
        "Coin" => Icons.Coin(),
        "Hammer" => Icons.Hammer(),
        "Lightning" => Icons.Lightning(),
        "CrossedSwords" => Icons.CrossedSwords(),
        "Fruit" => Icons.Fruit(),
        "Gear" => Icons.Gear(),
        "Trophy" => Icons.Trophy(),
        "Play" => Icons.Play(),
        "Tick" => Icons.Tick(),
        "Lock" => Icons.Lock(),
        "Sword" => Icons.Sword(),
        "BackArrow" => Icons.BackArrow(),
        "Cross" => Icons.Cross(),
        "Speaker" => Icons.Speaker(),
        "SpeakerOff" => Icons.SpeakerOff(),
        "Vibration" => Icons.Vibration(),
        "Crown" => Icons.Crown(),
        "Circle" => Icons.Circle(),
        "Ring" => Icons.Ring(),
        "JoystickKnob" => Icons.JoystickKnob(),
        "Hand" => Icons.Hand(),
        "Helmet" => Icons.Helmet(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Points have y up but rows count from the top, so v is flipped. In a 128 pixel texture (0.5,
    /// 0.2) becomes column 64, row 102. The clamp keeps u = 1 and v = 0 on the last column and row,
    /// where the product would be one past the end.
    /// </summary>
    private static Color At(Texture2D t, float u, float v) =>
        t.GetPixel(Math.Clamp((int)(u * t.width), 0, t.width - 1), Math.Clamp((int)((1f - v) * t.height), 0, t.height - 1));

    [Theory]
    [MemberData(nameof(Solid))]
    public void Icon_is_solid_inside_clear_at_the_corners_and_cached(string name, float u, float v, bool white)
    {
        var sprite = Get(name);
        var tex = sprite.texture;
        Assert.InRange(tex.width, 64, 256);
        Assert.Equal(tex.width, tex.height);
        Assert.Equal(tex.width * tex.height * 4, tex.rgba.Length);
        // The corners must be exactly clear, while the inside point below is compared to two
        // decimals, so an alpha of 0.998 passes as solid.
        foreach (var (x, y) in new[] { (0, 0), (tex.width - 1, 0), (0, tex.height - 1), (tex.width - 1, tex.height - 1) })
            Assert.Equal(0f, tex.GetPixel(x, y).a);
        var inside = At(tex, u, v);
        Assert.Equal(1f, inside.a, 2);
        if (white) Assert.True(inside.r > 0.99f && inside.g > 0.99f && inside.b > 0.99f, $"{name} is not white inside: {inside}");
        Assert.Same(sprite, Get(name));
    }

    [Fact]
    public void Edges_are_antialiased()
    {
        var tex = Icons.Circle().texture;
        int partial = 0;
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                float a = tex.GetPixel(x, y).a;
                // Counts only pixels that are clearly partial. A hard-edged circle would give none
                // and miss the lower bound, and a widely blurred one would pass the upper. For
                // scale, a radius of 100 pixels has a rim of about 628.
                if (a > 0.05f && a < 0.95f) partial++;
            }
        // A circle's rim passes through about 2πr pixels; most get partial cover.
        Assert.InRange(partial, 400, 2400);
    }

    [Fact]
    public void Ring_is_hollow_for_radial_gauges()
    {
        var tex = Icons.Ring().texture;
        Assert.Equal(0f, At(tex, 0.5f, 0.5f).a);
        // The bottom and right of the band, each 0.43 from the centre. The table samples the top
        // at the same distance.
        Assert.Equal(1f, At(tex, 0.5f, 0.07f).a, 2);
        Assert.Equal(1f, At(tex, 0.93f, 0.5f).a, 2);
    }

    [Fact]
    public void Speaker_off_drops_the_waves_for_a_cross()
    {
        // The first point lies on a wave of the plain speaker. The second, up and to the right,
        // must be clear in the muted icon, and the third must be solid there. One decimal of
        // precision lets a pixel of alpha 0.96 count as solid.
        Assert.Equal(1f, At(Icons.Speaker().texture, 0.5f + 0.33f, 0.5f).a, 1);
        Assert.Equal(0f, At(Icons.SpeakerOff().texture, 0.5f + 0.33f + 0.02f, 0.5f + 0.2f).a, 1);
        Assert.Equal(1f, At(Icons.SpeakerOff().texture, 0.75f, 0.5f).a, 1);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(48f)]
    public void Panel_is_a_nine_slice_rounded_rectangle_with_a_dark_outline(float radius)
    {
        var sprite = Icons.Panel(radius);
        var tex = sprite.texture;
        // The border is the corner radius plus 3 on all four sides. With radius 30 that is 33, so
        // left and right take 66 pixels and the texture must be wider than that to leave a column
        // to stretch.
        float b = radius + 3f;
        Assert.Equal(new System.Numerics.Vector4(b, b, b, b), sprite.border);
        Assert.True(sprite.border.X + sprite.border.Z < tex.width, "the middle column can stretch");
        Assert.True(sprite.border.Y + sprite.border.W < tex.height, "the middle row can stretch");
        Assert.Equal(0f, tex.GetPixel(0, 0).a);
        var centre = tex.GetPixel(tex.width / 2, tex.height / 2);
        Assert.Equal(Color.white, centre);
        // Row 3 at mid-width is away from the rounded corners, so it meets only the straight top
        // edge, where the outline must be opaque and dark.
        var rim = tex.GetPixel(tex.width / 2, 3);
        Assert.Equal(1f, rim.a, 2);
        Assert.True(rim.r < 0.3f, "outline is dark");
        Assert.Same(sprite, Icons.Panel(radius));
        // The cache must tell radii apart: one that ignored the argument would pass the line above
        // and fail here.
        Assert.NotSame(sprite, Icons.Panel(radius + 10f));
    }

    [Fact]
    public void Pill_ribbon_and_free_panel_are_sliced_too()
    {
        foreach (var s in new[] { Icons.Pill(), Icons.Ribbon(), Icons.PanelFree(30f) })
        {
            // With a zero border on some side, that edge would stretch along with the middle.
            Assert.True(s.border.X > 0 && s.border.Y > 0 && s.border.Z > 0 && s.border.W > 0, s.name);
            Assert.True(s.border.X + s.border.Z < s.texture.width && s.border.Y + s.border.W < s.texture.height, s.name);
            Assert.Equal(0f, s.texture.GetPixel(0, 0).a);
            Assert.Equal(1f, s.texture.GetPixel(s.texture.width / 2, s.texture.height / 2).a, 2);
        }
        // The ribbon's ends are notched: the middle of each end is clear.
        var ribbon = Icons.Ribbon().texture;
        Assert.Equal(0f, ribbon.GetPixel(2, ribbon.height / 2).a);
        // Width - 3 mirrors column 2, since the last column is width - 1.
        Assert.Equal(0f, ribbon.GetPixel(ribbon.width - 3, ribbon.height / 2).a);
    }

    [Fact]
    public void Joystick_base_is_see_through_inside_its_rim()
    {
        var tex = Icons.JoystickBase().texture;
        float inside = At(tex, 0.5f, 0.4f).a;
        // The range rules out both a clear and an opaque middle. The rim is sampled at v = 0.955,
        // near the top, and must be solid.
        Assert.InRange(inside, 0.1f, 0.6f);
        Assert.Equal(1f, At(tex, 0.5f, 0.5f + 0.455f).a, 2);
    }
}
