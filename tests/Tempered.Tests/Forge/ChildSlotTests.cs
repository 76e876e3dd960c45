/*
 * Pins the child positions named in ChildSlots to the objects that sit there in the built scenes.
 * Each check resolves a slot through ChildName and compares the child's name, so a shifted child
 * fails with the name of whatever took its place. The first test looks through the forge's
 * singletons; the second loads two duel scenes in turn and waits for their instances before
 * looking.
 */
using Tempered.Scenes;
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
        // Assert.All passes on an empty list, so the count is checked first; without it a missing
        // set of badges would go unnoticed.
        Assert.Equal(5, ui.levelImages.Count);
        Assert.All(ui.levelImages, badge => Assert.Equal("Done", ChildName(badge, ChildSlots.LevelDoneMark)));
        var settings = OrvikManager.instance.settingManager;
        Assert.Equal("Off", ChildName(settings.soundbutton, ChildSlots.ToggleOffMark));
        Assert.Equal("Off", ChildName(settings.hapticbutton, ChildSlots.ToggleOffMark));
        Assert.All(GameManager.instance.Swords, sword =>
            Assert.Equal("Blade", ChildName(sword.GetComponent<SwordParts>().swordObject, ChildSlots.SwordBlade)));
    }

    [Fact]
    public void The_duels_children_the_components_switch_sit_at_their_slots()
    {
        game.LoadScene(BuildList.SwordDuello);
        // Runs frames until the instance appears, because reading it straight after LoadScene
        // could meet a null.
        game.RunUntil(() => CamInstance.instance != null, 2f);
        var onCam = CamInstance.instance.gameObject;
        Assert.Equal("OpponentReady", ChildName(onCam, ChildSlots.OpponentReady));
        Assert.Equal("OpponentWins", ChildName(onCam, ChildSlots.OpponentWins));
        Assert.Equal("OpponentLoses", ChildName(onCam, ChildSlots.OpponentLoses));
        Assert.Equal("OpponentBackdrop", ChildName(onCam, ChildSlots.OpponentBackdrop));

        game.LoadScene(BuildList.Level1);
        game.RunUntil(() => PlayerController.instance != null && DuelUIManager.instance != null, 2f);
        Assert.Equal("Label", ChildName(DuelUIManager.instance.gobackButton, ChildSlots.DeclineLabel));
        foreach (var sparks in new[] { PlayerController.instance.hitParticle, AIController.instance.hitParticle })
        {
            // The burst has to be inactive and set to play on awake together: it stays quiet until
            // something switches the object on.
            var burst = sparks.transform.GetChild(ChildSlots.DefeatBurst).gameObject;
            Assert.False(burst.activeSelf);
            Assert.True(burst.GetComponent<ParticleSystem>().playOnAwake);   // the dust, not the sparks' own parts
        }
    }
}
