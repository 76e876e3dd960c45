using Tempered.Desktop.Rendering;
using Tempered.Engine;
using Tempered.Game;
using Tempered.Game.Duel;
using Tempered.Game.Economy;
using Tempered.Game.Forge;
using Tempered.Game.Fruit;
using Tempered.Scenes;
using Tempered.Services;
using Tempered.Services.Mediation;
using Tempered.Testing;

namespace Tempered.Desktop.Tests;

/// <summary>
/// Every text of every scene, in every language, laid out as the window lays it out, with the system font
/// the game draws with: it fits its box at its size or a smaller one down to its minimum (the smallest readable size).
/// </summary>
public sealed class TextFitTests
{
    private static readonly Lazy<FontAtlas> Metrics = new(() =>
    {
        var prepared = FontSet.Prepare().GetAwaiter().GetResult();
        Assert.True(prepared != null && prepared.large.ok, "no system font to measure with (install fonts-dejavu-core)");
        return FontSet.MetricsOf(prepared.large);
    });

    [Fact]
    public void A_no_break_space_is_as_wide_as_a_space()
    {
        // French keeps "!" and "?" on the line of their word with one; a zero width glued them on.
        Assert.True(Metrics.Value.Advance(' ') > 0f);
        Assert.Equal(Metrics.Value.Advance(' '), Metrics.Value.Advance(0xA0));
    }

    public static TheoryData<string> Languages => new() { "EN", "FR", "DE", "ES" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_fits_its_box_in_each_language(string code)
    {
        var store = new MemoryProgressStore();
        using var game = HeadlessGame.Start(store, seed: 3);
        game.Step(2);
        var i18n = OrvikManager.instance.i18nManager;
        while (i18n.GetLanguage() != code) i18n.NextLanguages();
        // The longest numbers the game can show: the most money and the last tier.
        store.SetInt(StoreKeys.Money, int.MaxValue);
        store.SetInt(StoreKeys.TopLevelText, 10);   // the last tier: the widest tier numbers
        store.SetInt(StoreKeys.LevelCounter, 5);    // a boss: the duel panel's badge and the most hits
        game.Step(2);

        var overflow = new SortedSet<string>();
        var layout = new TextLayout();
        void Check(string where)
        {
            foreach (var scene in game.World.AllScenes())
                foreach (var root in scene.GetRootGameObjects())
                    foreach (var t in root.GetComponentsInChildren<Text>(true))
                    {
                        if (string.IsNullOrEmpty(t.text) || t.rectTransform == null) continue;
                        var r = t.rectTransform.rect;
                        float pad = MathF.Max(0f, t.outlineWidth) * 2f;
                        layout.Build(t.text, Metrics.Value, t.fontSize, t.minFontSize,
                            MathF.Max(1f, r.width - pad), MathF.Max(1f, r.height - pad), t.wrap, t.bestFit);
                        if (t.minFontSize < Math.Min(t.fontSize, TextSize.Min))
                            overflow.Add($"{where}: '{t.gameObject.name}' may shrink to {t.minFontSize}, below the smallest readable size");
                        if (!layout.fits)
                            overflow.Add($"{where}: '{t.gameObject.name}' \"{t.text}\" in {r.width:0}×{r.height:0} at {layout.size:0}");
                        else if (layout.brokeWord)
                            overflow.Add($"{where}: '{t.gameObject.name}' \"{t.text}\" breaks a word between letters in {r.width:0}×{r.height:0} at {layout.size:0}");
                    }
        }

        GameObjectNamed(game, "SliceWhenFull").SetActive(true);
        UIManager.instance.duelloPanel.SetActive(true);
        UIManager.instance.Settings();
        MediationSdk.instance.ShowMediationDebugger();
        // Texts written only when their moment comes: the first slice's question, a FREE card's paid price,
        // and the notice a link shows when no browser opens.
        foreach (var gate in All<SliceGate>(game)) gate.Press();
        foreach (var card in All<UpgradeCardLines>(game))
            card.orPrice.Show(UpgradeCardLines.OrPriceKey, card.track.price(GameManager.instance));
        ShowNotices(game);
        game.Step(2);
        Check("forge");
        // The duel panel's longest line: the player's levels lead, yet the fight asks more hits of them.
        store.SetInt(StoreKeys.IsBotStronger, 1);
        store.SetInt(StoreKeys.StrengthLevel, store.GetInt(StoreKeys.StrBot) + 1);
        GameManager.instance.strengthLevel = store.GetInt(StoreKeys.StrBot) + 2;
        game.Step(2);
        foreach (var stakes in All<DuelStakes>(game)) Assert.True(stakes.playerLooksBetter, "the player's levels do not lead");
        Check("duel panel, levels lead");
        MediationSdk.instance.debugger.Close();

        game.LoadScene(1);
        game.Step(3);
        InputController.instance.resultPanel.SetActive(true);
        game.Step();
        Check("slicing");

        store.SetInt(StoreKeys.Results, 2);
        game.LoadScene(SwordDuelloScene.Name);
        game.Step(3);
        Check("race");
        game.FrameTime = 1f / 20f;
        game.RunUntil(() => DuelloManager.instance.MatchFinished, 60f, "the race to end");
        game.RunFor(1f);
        Check("race result");

        game.FrameTime = 1f / 60f;
        game.LoadScene(Level1Scene.Name);
        game.Step(3);
        Check("fight");
        // The ends of a fight: the defeat card writes its advice when it opens, the victory card its needle.
        DuelUIManager.instance.Failpanel.SetActive(true);
        game.Step(2);
        Check("fight lost");
        DuelUIManager.instance.Failpanel.SetActive(false);
        DuelUIManager.instance.Winpanel.SetActive(true);
        ShowNotices(game);
        game.Step(2);
        Check("fight won");

        Assert.True(overflow.Count == 0, $"texts that do not fit in {code}:\n" + string.Join("\n", overflow));
    }

    private static List<T> All<T>(HeadlessGame game) where T : Component
    {
        var found = new List<T>();
        foreach (var s in game.World.AllScenes())
            foreach (var root in s.GetRootGameObjects())
                found.AddRange(root.GetComponentsInChildren<T>(true));
        return found;
    }

    private static void ShowNotices(HeadlessGame game)
    {
        // A hidden notice is checked too: the text is what counts.
        foreach (var notice in All<TimedNotice>(game)) notice.Show(TimedNotice.NoBrowserKey);
    }

    private static GameObject GameObjectNamed(HeadlessGame game, string name)
    {
        foreach (var s in game.World.AllScenes())
            foreach (var root in s.GetRootGameObjects())
                foreach (var t in root.GetComponentsInChildren<Transform>(true))
                    if (t.gameObject.name == name) return t.gameObject;
        throw new InvalidOperationException($"no object named {name}");
    }
}
