using Tempered.Scenes;

namespace Tempered.Tests.Economy;

// The three tracks share one purchase; what tells them apart is their row of the table. A row that names
// another track's key or field shows up as a level, price or flag landing on the wrong track.
public class UpgradeTrackTests : GameTest
{
    public static TheoryData<string, string, string, string> Tracks => new()
    {
        // track, price key, level key, rewarded key (the stored names, spelled out)
        { "income", "incomeMoney", "incomeLevel", "isRewardedWatchedforIncome" },
        { "strength", "strengthMoney", "strengthLevel", "isRewardedWatchedforStrength" },
        { "stamina", "staminaMoney", "staminaLevel", "isRewardedWatchedforStamina" },
    };

    private static UpgradeTrack Named(string name) => UpgradeTrack.All.Single(t => t.name == name);

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_paid_level_lands_on_its_own_track_only(string name, string priceKey, string levelKey, string rewardedKey)
    {
        store.SetInt("money", 1000);
        game.Step();
        var track = Named(name);
        int price = track.price(GameManager.instance);

        GameManager.instance.Buy(track);
        game.Step();

        Assert.Equal(1000 - price, store.GetInt("money"));
        foreach (var other in Tracks)
        {
            bool mine = (string)other[0] == name;
            Assert.Equal(mine ? Tuning.PriceStep : 0, store.GetInt((string)other[1]));
            Assert.Equal(mine ? 1 : 0, store.GetInt((string)other[2]));
            Assert.Equal(mine ? 2 : 1, Named((string)other[0]).level(GameManager.instance));
        }
        Assert.Equal(0, store.GetInt(rewardedKey));
        Assert.Equal((priceKey, levelKey, rewardedKey), (track.priceKey, track.levelKey, track.rewardedKey));
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_rewarded_level_sets_its_own_flag_only(string name, string priceKey, string levelKey, string rewardedKey)
    {
        game.Step();
        GameManager.instance.BuyRewarded(Named(name));
        game.Step();

        Assert.Equal(0, store.GetInt("money"));
        Assert.Equal(0, store.GetInt(priceKey));
        Assert.Equal(1, store.GetInt(levelKey));
        Assert.Equal(1, store.GetInt(rewardedKey));
        foreach (var other in Tracks)
        {
            bool mine = (string)other[0] == name;
            Assert.Equal(mine ? 1 : 0, store.GetInt((string)other[3]));
            Assert.Equal(mine, Named((string)other[0]).rewarded(UIManager.instance));
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Each_track_has_its_own_card_in_an_equal_share_of_the_width_showing_its_own_numbers(string name, string priceKey, string levelKey, string rewardedKey)
    {
        var ui = UIManager.instance;
        var track = Named(name);
        int k = UpgradeTrack.All.ToList().IndexOf(track);
        var card = track.button(ui);
        Assert.Equal(char.ToUpperInvariant(name[0]) + name[1..] + "Button", card.name);
        Assert.Equal(1080f * (k + 0.5f) / UpgradeTrack.All.Count, Tempered.Engine.HeadlessRunner.ScreenCentreOf(card).X, 1);

        // Pressing the card buys its own track, and its own texts show the new price and level.
        store.SetInt("money", 1000);
        game.Step();
        game.Click(card);
        game.Step(2);
        Assert.Equal(1, store.GetInt(levelKey));
        Assert.Equal(track.price(GameManager.instance).ToString(), track.priceText(ui).text);
        Assert.Equal("2", track.levelText(ui).text);
        Assert.Equal((priceKey, rewardedKey), (track.priceKey, track.rewardedKey));
    }
}
