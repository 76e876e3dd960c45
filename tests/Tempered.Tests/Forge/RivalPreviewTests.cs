using Tempered.Content;

namespace Tempered.Tests.Forge;

/// <summary>The duel panel shows the rival the next fight will field.</summary>
public class RivalPreviewTests : GameTest
{
    private RivalPreview OpenPanel()
    {
        UIManager.instance.DuelloScene();
        game.Step();
        return UIManager.instance.duelloStatsObject.GetComponentInChildren<RivalPreview>(true);
    }

    [Theory]
    // levelCounter (absent: -1), activeAI (absent: -1) → list, model
    [InlineData(-1, -1, 0, 0)]
    [InlineData(3, 1, 2, 1)]
    [InlineData(5, 0, 4, 0)]   // every fifth level: the boss list
    [InlineData(10, 1, 4, 1)]
    [InlineData(4, 7, 3, 0)]   // an index the list does not have: its first, as the fight does
    public void The_rival_is_the_fights_model_for_the_level(int level, int active, int list, int model)
    {
        if (level >= 0) store.SetInt(StoreKeys.LevelCounter, level);
        if (active >= 0) store.SetInt(StoreKeys.ActiveAI, active);
        Restart();
        var preview = OpenPanel();
        Assert.Equal($"Opponent{list + 1}.{model}", preview.shown.name);
        Assert.True(preview.shown.activeInHierarchy);
        Assert.Single(preview.models, m => m.activeSelf);
    }

    [Fact]
    public void The_rival_wears_the_stored_colour_set()
    {
        store.SetInt(StoreKeys.Aicolor, 6);
        Restart();
        var preview = OpenPanel();
        var slots = preview.shown.GetComponentInChildren<SkinnedMesh>(true).materials;
        Assert.Equal(FighterModel.ShirtDyes[6], slots[AIColors.BodySlot].color);
    }
}
