/*
 * Reads the shown blade weight in two places, on the anvil and in the duel panel, and expects them
 * to agree. The cases are a key that was never written, one that was deleted, and one with a
 * stored value. Restart() makes the game read the store again, so stored values are set before it.
 */
using Tempered.Engine;

namespace Tempered.Tests.Forge;

/// <summary>An absent blade weight is a fresh blank (100), wherever the forged sword is shown.</summary>
public class FreshBladeTests : GameTest
{
    private static float Weight(GameObject sword) => sword.GetComponent<SwordParts>().bladeMesh.GetBlendShapeWeight(0);

    private float AnvilWeight() => Weight(GameManager.instance.currentSword);

    /// <summary>
    /// Opens the duel panel and gives it two frames to dress its sword. The search includes
    /// inactive children. The panel stays open afterwards.
    /// </summary>
    private float PanelWeight()
    {
        UIManager.instance.DuelloScene();
        game.Step(2);
        return Weight(UIManager.instance.duelloStatsObject.GetComponentInChildren<SwordIdle>(true).currentSword);
    }

    [Fact]
    public void A_fresh_install_shows_a_fresh_blank_on_the_anvil_and_in_the_duel_panel()
    {
        Assert.False(store.HasKey(StoreKeys.Blendshape));
        Assert.Equal(100f, AnvilWeight());
        Assert.Equal(100f, PanelWeight());
    }

    [Fact]
    public void After_a_slicing_run_deletes_the_weight_the_next_blank_is_fresh_again()
    {
        store.SetInt(StoreKeys.TopLevelText, 3);
        store.SetFloat(StoreKeys.Blendshape, 0f);
        Restart();
        // Shows first that a stored 0 is honoured, so the 100 after the deletion must come from
        // the missing key.
        Assert.Equal(0f, AnvilWeight());

        // What the end of a slicing run leaves behind.
        store.DeleteKey(StoreKeys.TopLevelText);
        store.DeleteKey(StoreKeys.Blendshape);
        store.DeleteKey(StoreKeys.BladeSap);
        Restart();
        Assert.Equal(100f, AnvilWeight());
        Assert.Equal(100f, PanelWeight());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(42.5f)]
    [InlineData(100f)]
    public void A_stored_weight_is_shown_as_it_is(float stored)
    {
        store.SetFloat(StoreKeys.Blendshape, stored);
        Restart();
        Assert.Equal(stored, AnvilWeight());
        Assert.Equal(stored, PanelWeight());
    }

    [Fact]
    public void The_first_blow_on_a_fresh_blank_thins_it_from_100()
    {
        TapForge();
        game.RunFor(1f);
        float w = AnvilWeight();
        // The upper bound proves the blow changed the weight; the lower one proves it started near
        // 100 and not at 0.
        Assert.InRange(w, 80f, 99.99f);
        Assert.Equal(w, store.GetFloat(StoreKeys.Blendshape));
    }
}
