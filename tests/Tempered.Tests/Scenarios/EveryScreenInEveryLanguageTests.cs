using System.Text.RegularExpressions;
using Tempered.Scenes;
using Tempered.Services;
using Tempered.Services.Mediation;

namespace Tempered.Tests.Scenarios;

/// <summary>
/// Each scene in each language, its hidden panels included: every text a player can read comes from that
/// language's catalogue, save the proper names (the game's, the consent partners', the ranking's players).
/// </summary>
public sealed class EveryScreenInEveryLanguageTests : GameTest
{
    private static I18nManager I18n => OrvikManager.instance.i18nManager;

    /// <summary>The shipped languages, as the game finds them: a new catalogue plays every screen without a line here.</summary>
    public static TheoryData<string> Languages => new(Localization.LoadFolder(I18nManager.TextsFolder).codes);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_every_scene_comes_from_the_players_catalogue(string code)
    {
        game.Step("switch the language", () =>
        {
            while (I18n.GetLanguage() != code) I18n.NextLanguages();
            game.Step();
        });
        var patterns = Patterns(code);
        var names = ProperNames();
        var foreign = new SortedSet<string>();
        void Check(string where)
        {
            foreach (var board in AllOf<LeaderboardManager>()) names.UnionWith(board.names);
            foreach (var (path, text) in Texts())
                if (path.EndsWith("MediationDebugger/DebuggerCanvas/Panel/Body", StringComparison.Ordinal)) continue;
                else
                    if (HasLetters(text) && !names.Contains(text) && !patterns.Any(p => p.IsMatch(text)))
                        foreign.Add($"{where}: {path} = \"{text}\"");
        }

        game.Step("the forge", () =>
        {
            GameObjectNamed("SliceWhenFull").SetActive(true);
            UIManager.instance.duelloPanel.SetActive(true);
            game.Step();
            Check("forge");
        });
        game.Step("the overlays kept across scenes", () =>
        {
            UIManager.instance.Settings();
            MediationSdk.instance.ShowMediationDebugger();
            game.Step(2);
            Check("overlays");
            // The debugger's body is its labels and the network's own event lines; the labels are the player's.
            string body = MediationSdk.instance.debugger.body.text;
            Assert.Contains(I18nManager.Tr("debugger.lastEvents"), body);
            Assert.Contains(I18nManager.Tr("debugger.accountKey"), body);
            MediationSdk.instance.debugger.Close();
        });
        game.Step("the slicing run and its end card", () =>
        {
            game.LoadScene(1);
            game.Step(3);
            InputController.instance.resultPanel.SetActive(true);
            game.Step();
            Check("slicing");
        });
        game.Step("the fruit race to its result", () =>
        {
            store.SetInt(StoreKeys.Results, 2);
            game.LoadScene(SwordDuelloScene.Name);
            game.Step(3);
            Check("race start");
            game.FrameTime = 1f / 20f;
            game.RunUntil(() => DuelloManager.instance.MatchFinished, 60f, "the race to end");
            game.RunFor(1f);
            game.FrameTime = 1f / 60f;
            Check("race result");
        });
        game.Step("the sword fight", () =>
        {
            game.LoadScene(Level1Scene.Name);
            game.Step(3);
            Check("fight");
        });
        Assert.True(foreign.Count == 0, "texts not in the catalogue of " + code + ":\n" + string.Join("\n", foreign));
    }

    // The catalogue's texts as patterns: a slot stands for any value, [GAME] for the product name.
    private static List<Regex> Patterns(string code)
    {
        var loc = Localization.LoadFolder(I18nManager.TextsFolder);
        var list = new List<Regex>();
        foreach (var key in loc.KeysOf(code))
        {
            string s = loc.Get(code, key).Replace(I18nManager.GamePlaceholder, Application.productName);
            string pattern = Regex.Replace(Regex.Escape(s), @"\\\{[A-Za-z0-9_]+}", ".+");
            list.Add(new Regex("^" + pattern + "$", RegexOptions.Singleline));
        }
        return list;
    }

    // The ranking's names come with the fight's card, so they are gathered as each scene is checked.
    private HashSet<string> ProperNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { Application.productName };
        var gdpr = OrvikManager.instance.GetComponentInChildren<GdprManager>(true);
        foreach (var p in gdpr.privacies) names.Add(p.label);
        var record = Tempered.Content.LeaderboardRecord.Authored();
        names.UnionWith(new[] { record.cell1_name, record.cell2_name, record.cell3_name });
        // The version line names builds, not words: "v1.0  sdk1.34.0".
        names.Add(OrvikManager.instance.settingManager.tVersion.text);
        return names;
    }

    private IEnumerable<T> AllOf<T>() where T : Component
    {
        foreach (var scene in game.World.AllScenes())
            foreach (var root in scene.GetRootGameObjects())
                foreach (var c in root.GetComponentsInChildren<T>(true)) yield return c;
    }

    private IEnumerable<(string path, string text)> Texts()
    {
        foreach (var scene in game.World.AllScenes())
            foreach (var root in scene.GetRootGameObjects())
            {
                foreach (var t in root.GetComponentsInChildren<Text>(true)) yield return (Path(t.transform), t.text);
                foreach (var t in root.GetComponentsInChildren<TextMesh>(true)) yield return (Path(t.transform), t.text);
            }
    }

    private static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;

    private static bool HasLetters(string s) => !string.IsNullOrEmpty(s) && s.Any(char.IsLetter);
}
