using Tempered.Services;

namespace Tempered.Tests.Forge;

// The components find these children by position; the builders promise the positions. A line added to
// or moved in a builder must not move a marker off its slot.
public class ChildSlotTests : GameTest
{
    private static string ChildName(GameObject go, int slot) => go.transform.GetChild(slot).gameObject.name;

    [Fact]
    public void Every_marker_the_components_look_up_sits_at_its_slot()
    {
        var ui = UIManager.instance;
        foreach (var button in new[] { ui.incomeButton, ui.strengthButton, ui.staminaButton })
            Assert.Equal("FreeMarker", ChildName(button, ChildSlots.UpgradeRewardMarker));
        Assert.Equal(5, ui.levelImages.Count);
        Assert.All(ui.levelImages, badge => Assert.Equal("Done", ChildName(badge, ChildSlots.LevelDoneMark)));
        var settings = OrvikManager.instance.settingManager;
        Assert.Equal("Off", ChildName(settings.soundbutton, ChildSlots.ToggleOffMark));
        Assert.Equal("Off", ChildName(settings.hapticbutton, ChildSlots.ToggleOffMark));
        Assert.All(GameManager.instance.Swords, sword =>
            Assert.Equal("Blade", ChildName(sword.GetComponent<SwordParts>().swordObject, ChildSlots.SwordBlade)));
    }
}
