using System.Numerics;
using Tempered.Engine;
using Tempered.Scenes;
using static Tempered.Scenes.UiKit;

namespace Tempered.Tests.Duel;

/// <summary>A fighter that only reports what the fight's screen reads; the test sets the outcome.</summary>
public sealed class StandInFighter : Component, IPlayerFighter, IOpponentAward
{
    public bool started, combo, won, lost;
    public int hits;
    public int awardMin = 100, awardMax = 200;

    public bool DuelStarted => started;
    public int comboCount => hits;
    public bool hitcombo => combo;
    public bool playerWin => won;
    public bool aiWin => lost;
    public int moneyAwardMin => awardMin;
    public int moneyAwardMax => awardMax;
}

/// <summary>
/// A small fight scene for the results: a camera with two camera set-ups, a canvas with an in-fight panel,
/// the results UI built onto it, and a stand-in fighter. Boots the real game (so the service hub is there),
/// then loads this scene beside the build list.
/// </summary>
public abstract class ResultsTest : GameTest
{
    public const string SceneName = "ResultsFixture";

    protected StandInFighter fighter;
    protected DuelUIManager ui;
    protected GameObject vcam1, vcam2;

    /// <summary>When set, the next fixture scene is built without pop-up items.</summary>
    protected bool withoutPopUps;

    protected ResultsTest(Action<MemoryProgressStore> seedStore = null) : base(seedStore)
    {
        EnterFight();
    }

    /// <summary>Loads a fresh fight scene (as the race would) and runs its first frames.</summary>
    protected void EnterFight()
    {
        var scenes = new List<SceneDefinition>(BuildList.Scenes()) { new(SceneName, _ => Build()) };
        SceneManager.SetBuildList(scenes);
        game.LoadScene(SceneName);
        game.Step(2);
        Assert.Equal(SceneName, game.ActiveScene.name);
    }

    private void Build()
    {
        var root = new GameObject("Fight");
        MainCameraRig(root.transform, new Vector3(0f, 1.5f, -6f), Vector3.Zero, 50f, BgDeep);
        vcam1 = GameObject.Create("vcam1", root.transform);
        vcam2 = GameObject.Create("vcam2", root.transform);
        vcam2.SetActive(false);
        fighter = GameObject.Create("Fighter", root.transform).AddComponent<StandInFighter>();
        var canvas = Canvas("FightCanvas", 0);
        var gamePanel = Fill(canvas.transform, "GamePanel");
        ui = DuelResultsUi.Build(canvas.transform, gamePanel, vcam1, vcam2, fighter, fighter);
        if (withoutPopUps) ui.PopUpItems = Array.Empty<GameObject>();
    }

    protected LeaderboardManager Board => ui.leaderboard.GetComponent<LeaderboardManager>();

    /// <summary>The player lands the finishing blow; the fighter starts the win sequence.</summary>
    protected void StartWin()
    {
        fighter.won = true;
        fighter.StartRoutine(ui.Win());
    }

    protected void StartLoss()
    {
        fighter.lost = true;
        fighter.StartRoutine(ui.Fail());
    }

    /// <summary>Runs until the decline button has appeared (the whole win sequence).</summary>
    protected void RunWinToTheEnd()
    {
        game.RunUntil(() => ui.gobackButton.activeSelf, 8f, "the decline button to appear");
    }

    protected RewardNeedle Needle => GameObjectNamed("Multiplier").GetComponent<RewardNeedle>();

    /// <summary>Puts the sweeping needle in the middle of the first zone that pays <paramref name="multiplier"/>.</summary>
    protected void NeedleOn(int multiplier)
    {
        var n = Needle;
        n.position = n.CentreOf(Array.IndexOf(n.zones, multiplier));
        game.Step();
    }

    protected Button ButtonNamed(string name) => GameObjectNamed(name).GetComponent<Button>();

    protected int Money => store.GetInt("money");
}
