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

    // The round buttons start beside the canvas and bounce home in 1 s of game time; whichever way the run
    // ends, the forge must show both from its first frame on and keep them.
    [Theory]
    [InlineData("back before a cut")]
    [InlineData("back after a cut")]
    [InlineData("blunt blade")]
    public void Every_way_back_to_the_forge_brings_both_round_buttons_home(string way)
    {
        if (way != "back before a cut")
        {
            store.SetFloat("topLevelSliderValue", 0.6f);
            Cut();
            game.Step(1);
        }
        if (way == "blunt blade") InputController.instance.topSlider.value = 0f;
        else Controls.Back();
        game.RunUntil(() => game.ActiveScene.buildIndex == 0, 10f);

        var ui = UIManager.instance;
        var buttons = new[] { (ui.sliceButton, UIManager.SliceButtonHome), (ui.duelloButton, UIManager.DuelButtonHome) };
        foreach (var (button, _) in buttons) Assert.True(button.activeInHierarchy, $"{button.name} hidden on the first frame back");
        float back = game.Time;
        game.RunUntil(() => buttons.All(b => ((RectTransform)b.Item1.transform).anchoredPosition == b.Item2), 1.2f);
        Assert.InRange(game.Time - back, 0.9f, 1.1f);
        // Through a whole pulse of the pair (every 6 s) they stay shown and on the canvas.
        for (float until = game.Time + 7f; game.Time < until; game.Step(1))
        {
            foreach (var (button, _) in buttons)
            {
                var r = ((RectTransform)button.transform).screenRect;
                Assert.True(button.activeInHierarchy && r.x >= 0f && r.x + r.width <= RectTransform.ReferenceWidth,
                    $"{button.name} off the forge at {game.Time - back:F2} s after the way back ({r.x:F0}..{r.x + r.width:F0})");
            }
        }
    }
}
