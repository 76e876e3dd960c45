using System.Numerics;
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Tests.Fruit;

/// <summary>The back arrow of a slicing run: before the first cut the sword is kept, after it the run has spent it.</summary>
public class LeavingARunTests : SlicingRunTest
{
    private static InputController Controls => InputController.instance;

    private void Cut()
    {
        var fruit = MakeFruit(FruitKind.Plum, new Vector3(0, 10, 0));
        InvokeContact(fruit, BladeSolo.instance.GetComponent<Collider2D>());
    }

    [Fact]
    public void Back_before_the_first_cut_keeps_the_forged_sword()
    {
        Controls.Back();
        game.Step(2);
        Assert.Equal(0, game.ActiveScene.buildIndex);
        Assert.Equal(2, store.GetInt("TopLevelText"));
        Assert.True(store.HasKey("blendshape"));
        Assert.Equal(12, store.GetInt("bladeSap"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void Back_after_a_cut_spends_the_sword_as_a_blunt_blade_would(int cuts)
    {
        store.SetFloat("topLevelSliderValue", 0.6f);
        for (int k = 0; k < cuts; k++) Cut();
        int money = store.GetInt("money");
        Assert.True(money > 0);
        Controls.Back();
        game.Step(2);
        Assert.Equal(0, game.ActiveScene.buildIndex);
        Assert.False(store.HasKey("TopLevelText"));
        Assert.False(store.HasKey("blendshape"));
        Assert.False(store.HasKey("bladeSap"));
        Assert.Equal(0f, store.GetFloat("topLevelSliderValue"));
        Assert.Equal(money, store.GetInt("money"));          // what the cuts paid stays paid
        Assert.Equal("LVL 1", UIManager.instance.TopLevelText.text);
    }
}
