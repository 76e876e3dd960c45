/*
 * Checks how stored progress and fight events show up in the arena: strike cost, body shape,
 * sword, camera shake, fighter tint and health bar flash. Values that are read when the scene
 * loads are seeded through Refight, which restarts the fight, while the strike cost follows the
 * store within a frame. The remaining tests act directly on the live controllers and step the
 * clock between checks.
 */
using Tempered.Engine;
using Tempered.Scenes;

namespace Tempered.Tests.Duel;

public class FightSetUpTests : FightTest
{
    /// <summary>
    /// The cost falls by half the saving: 0.2 - 0.1 / 2 = 0.15. A saving of 0.5 would take it below
    /// zero, so the floor of 0.01 holds.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(0.1f, 0.15f)]
    [InlineData(0.5f, 0.01f)]
    public void The_attack_cost_follows_the_stamina_upgrades_down_to_its_floor(float saving, float cost)
    {
        store.SetFloat("staminaDecreaseAmount", saving);
        game.Step();
        Assert.Equal(cost, Bars.StaminaDecreaseAmount, 5);
    }

    /// <summary>
    /// Each hammer level adds 20 to blend shape 1, starting with 20 at index 0, so index 4 reaches
    /// 100. With no stored key the weight stays 0, which is why -1 deletes the key instead of
    /// storing it.
    /// </summary>
    [Theory]
    // stored hammerIndex (-1: none), strength weight
    [InlineData(-1, 0f)]
    [InlineData(0, 20f)]
    [InlineData(4, 100f)]
    public void The_body_shows_the_strength_of_the_hammer_level(int hammer, float weight)
    {
        Refight(s => { if (hammer >= 0) s.SetInt("hammerIndex", hammer); else s.DeleteKey("hammerIndex"); });
        var body = GameObjectNamed("PlayerFighter").transform.Find("Body").gameObject.GetComponent<SkinnedMesh>();
        Assert.Equal(weight, body.GetBlendShapeWeight(1));
    }

    /// <summary>
    /// Index 7 must fall through to the laid-out weight of 0 and not continue the 20-a-level
    /// pattern.
    /// </summary>
    [Fact]
    public void An_unknown_hammer_level_leaves_the_body_as_laid_out()
    {
        Refight(s => s.SetInt("hammerIndex", 7));
        var body = GameObjectNamed("PlayerFighter").transform.Find("Body").gameObject.GetComponent<SkinnedMesh>();
        Assert.Equal(0f, body.GetBlendShapeWeight(1));
    }

    /// <summary>
    /// The tier indexes the sword list directly (3 gives Swords[3]), but the stage counts from one,
    /// so bladeSap 5 shows Parts[4]. Exactly one sword and one part may be active.
    /// </summary>
    [Fact]
    public void The_forged_sword_is_in_hand_with_its_stage_and_weight()
    {
        Refight(s => { s.SetInt("TopLevelText", 3); s.SetInt("bladeSap", 5); s.SetFloat("blendshape", 40f); });
        game.Step();
        var manager = Object.FindObjectOfType<SwordDuelManager>();
        Assert.Equal("Sword3", manager.currentSword.name);
        for (int tier = 0; tier < manager.Swords.Count; tier++) Assert.Equal(tier == 3, manager.Swords[tier].activeSelf);
        var parts = manager.currentSword.GetComponent<SwordParts>();
        for (int p = 0; p < parts.Parts.Count; p++) Assert.Equal(p == 4, parts.Parts[p].activeSelf);
        Assert.Equal(40f, parts.bladeMesh.GetBlendShapeWeight(0));
    }

    /// <summary>
    /// The second shake starts at 0.1 s, so it runs to 0.3 s. At 0.28 s, past the first shake's
    /// end, the gain is still 1 and not 2; by 0.33 s it is 0.
    /// </summary>
    [Fact]
    public void A_new_shake_restarts_the_shake_instead_of_adding_to_it()
    {
        var shake = FightCameraShake.Instance;
        var noise = shake.virtualCamera.GetComponent<CameraNoise>();
        shake.ShakeCamera(1f, 0.2f);
        game.RunFor(0.1f);
        shake.ShakeCamera(1f, 0.2f);
        Assert.Equal(1f, noise.amplitudeGain);
        game.RunFor(0.18f);
        Assert.Equal(1f, noise.amplitudeGain);
        Assert.NotEqual(System.Numerics.Vector3.Zero, shake.virtualCamera.transform.localPosition);
        game.RunFor(0.05f);
        Assert.Equal(0f, noise.amplitudeGain);
        // The gain drops first; the camera's offset is checked one frame later.
        game.Step();
        Assert.Equal(System.Numerics.Vector3.Zero, shake.virtualCamera.transform.localPosition);
    }

    [Fact]
    public void Camera_keys_step_through_the_staging_cameras_and_back()
    {
        var stepper = Object.FindObjectOfType<Camerachange>();
        var cams = new[] { stepper.c1, stepper.c2, stepper.c3, stepper.c4, stepper.c5 };
        var keys = new[] { Key.A, Key.S, Key.D, Key.F, Key.G };
        game.DebugKeysEnabled = true;
        for (int k = 0; k < keys.Length; k++)
        {
            game.Input.KeyPress(keys[k]);
            for (int j = 0; j < cams.Length; j++) Assert.Equal(j == k, cams[j].activeSelf);
        }
        // Hidden by hand so that its return can only come from the H key.
        stepper.gamepanel.SetActive(false);
        game.Input.KeyPress(Key.H);
        Assert.All(cams, c => Assert.False(c.activeSelf));
        Assert.True(stepper.mainc.activeSelf);
        Assert.True(stepper.gamepanel.activeSelf);
    }

    /// <summary>
    /// At 0.3 the tint loses 0.175 in 100 frames, while 0.4 is already high enough to leave it
    /// alone. Recovery adds 0.01 a frame and is capped at 1: 0.825 becomes 0.875 after five frames
    /// and is full after twenty more.
    /// </summary>
    [Theory]
    // stamina, frames, expected fall of green and blue
    [InlineData(0.3f, 100, 0.175f)]
    [InlineData(0.4f, 10, 0f)]
    public void Low_stamina_darkens_the_fighter_and_high_stamina_recovers_it(float stamina, int frames, float fall)
    {
        Bars.slider.value = stamina;
        game.Step(frames);
        Assert.Equal(1f - fall, Bars.color.g, 3);
        Assert.Equal(1f - fall, Bars.color.b, 3);
        Assert.Equal(Bars.color, Bars.playerMat.GetColor(Material.DimColor));
        Bars.slider.value = 1f;
        game.Step(5);
        Assert.Equal(MathF.Min(1f, 1f - fall + 0.05f), Bars.color.g, 3);
        game.Step(20);
        Assert.Equal(1f, Bars.color.g);
    }

    /// <summary>
    /// Only a fall may flash. The rest colour is stored first, so the test can show that the fill
    /// returns to it exactly and that a rise of 0.1 leaves it untouched.
    /// </summary>
    [Fact]
    public void A_falling_health_bar_flashes_white_and_settles_back()
    {
        var fill = Bars.AIHealthSlider.fillRect.gameObject.GetComponent<Image>();
        var rest = fill.color;
        Bars.AIHealthSlider.value -= 0.25f;
        game.Step();
        Assert.True(fill.color.g > rest.g + 0.3f, "the fill turns towards white");
        game.RunFor(0.3f);
        Assert.Equal(rest, fill.color);
        Bars.AIHealthSlider.value += 0.1f;
        game.Step();
        Assert.Equal(rest, fill.color);
    }
}
