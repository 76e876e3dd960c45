/*
 * Checks what the player sees after clicking a link that leads out of the game, on the ad card and
 * on the consent dialog. SystemBrowser hands each address to a replaceable opener, so a test can
 * either read the addresses opened or put in FailingBrowser, which refuses them all. On a refusal
 * the card or dialog must show its notice text, and on the card that text must go away again.
 */
using Tempered.Services;
using Tempered.Services.Mediation;

namespace Tempered.Tests.Services;

/// <summary>An opener for a machine where no browser can be started.</summary>
public sealed class FailingBrowser : IBrowserOpener
{
    /// <summary>
    /// Records the address before refusing it, so a test can tell a failed attempt from a click
    /// that did nothing.
    /// </summary>
    public readonly List<string> tried = new();
    public bool Open(string address) { tried.Add(address); return false; }
}

public class BrowserNoticeTests : AdsServiceTest
{
    private void ShowCardWithPage(string page)
    {
        // The page is set before the ad is shown, since it decides whether the card offers the
        // button.
        Sdk.settings.learnMoreUrl = page;
        ShowOne();
        Assert.True(Card.isShowing);
    }

    [Fact]
    public void LEARN_MORE_opens_the_advertiser_page_and_says_nothing_when_it_opened()
    {
        ShowCardWithPage("https://tempered.example/ironleaf");
        Assert.True(Card.learnMoreButton.gameObject.activeSelf);
        game.Click(Card.learnMoreButton);
        Assert.Equal(new[] { "https://tempered.example/ironleaf" }, browser.opened);
        Assert.False(Card.notice.showing);
        Assert.False(Card.notice.label.gameObject.activeSelf);
    }

    [Fact]
    public void LEARN_MORE_says_on_the_card_when_no_browser_could_be_started()
    {
        var failing = new FailingBrowser();
        // Replaced before the click, so the click reaches the failing opener.
        SystemBrowser.opener = failing;
        ShowCardWithPage("https://tempered.example/ironleaf");
        game.Click(Card.learnMoreButton);
        Assert.Single(failing.tried);
        Assert.True(Card.notice.label.gameObject.activeSelf);
        Assert.Equal("NO BROWSER COULD BE OPENED", Card.notice.label.text);
        // The margin of 0.2 s carries the run past the end of the notice's display time.
        game.RunFor(Card.notice.seconds + 0.2f);
        Assert.False(Card.notice.label.gameObject.activeSelf);
    }

    [Fact]
    public void Without_an_advertiser_page_the_card_offers_no_LEARN_MORE()
    {
        ShowCardWithPage("");
        Assert.False(Card.learnMoreButton.gameObject.activeSelf);
    }

    [Fact]
    public void A_partner_link_that_no_browser_can_open_says_so_on_the_dialog()
    {
        var failing = new FailingBrowser();
        SystemBrowser.opener = failing;
        var dialog = Hub.gdprManager;
        WaitUntilReady();
        dialog.Show(() => { });
        game.Step();
        game.Click(dialog.bS1No);
        game.Click(dialog.bS2Next);
        Assert.True(dialog.step3.activeSelf);
        // The notice must be hidden before the click, or its appearance afterwards would prove
        // nothing.
        Assert.False(dialog.browserNotice.label.gameObject.activeSelf);
        game.Click(dialog.privacyButtons[0]);
        Assert.NotEmpty(failing.tried);
        Assert.True(dialog.browserNotice.label.gameObject.activeSelf);
        Assert.Equal("NO BROWSER COULD BE OPENED", dialog.browserNotice.label.text);
    }
}
