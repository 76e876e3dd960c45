using Tempered.Engine;
using Tempered.Game;
using Tempered.Game.Duel;
using Tempered.Game.Forge;
using Tempered.Services;
using Tempered.Services.Mediation;
using Tempered.Testing;

namespace Tempered.SessionGen;

public sealed record Totals(int players, int sittings, int fights, int adsWatched, int lostUploads);

/// <summary>
/// Plays each simulated player's install through the real game: a sitting is one launch of the headless
/// game, fights in the sword-fight scene tapped at the player's pace, the rewarded offer after a win, and
/// the session the game posts when it goes to the background. Players are drawn from the seed, so a seed
/// gives the same data set (up to the collector's own session keys).
/// </summary>
public sealed class Simulation(SimulatedClock clock, string collector, Options options)
{
    private const float TapX = 540f, TapY = 900f, ForgeX = 540f, ForgeY = 960f;
    /// <summary>Device speeds: the frame rate each simulated device runs the game at.</summary>
    private static readonly int[] DeviceFps = { 60, 60, 60, 50, 45, 30, 24 };
    private const float RewardedSeconds = 6f, FightLimitSeconds = 150f;

    private int _sittings, _fights, _ads, _lost;

    public Totals Play(Action<string> progress)
    {
        string config = Path.Combine(Path.GetTempPath(), $"sessiongen-{Guid.NewGuid():N}.json");
        File.WriteAllText(config, $$"""
            { "gameOrvikId": "tempered-desktop", "urlProd": "{{collector}}/v", "ABVersion": 1, "ABSamples": ["ShopMoneyBonus", "ShopUpgrades"],
              "activeLogs": "None", "sdkKey": "{{new string('k', 86)}}", "AndroidRewarded": "sim-rewarded", "mediationName": "Anvil Mediation",
              "mediation": { "countryCode": "FR", "consentRulesApply": false, "initDelaySeconds": 0.1, "loadDelaySeconds": 0.5,
                             "failureRate": 0.05, "displayFailureRate": 0, "rewardedSeconds": {{RewardedSeconds}}, "seed": {{options.seed}} } }
            """);
        OrvikConfig.overridePath = config;
        BaseManager.clock = clock;
        SystemBrowser.opener = new NoBrowser();
        var root = new Random(options.seed);
        try
        {
            for (int p = 0; p < options.players; p++)
            {
                PlayInstall(new Random(root.Next()), p);
                if ((p + 1) % 25 == 0 || p + 1 == options.players)
                    progress($"{p + 1}/{options.players} players, {_sittings} sessions");
            }
        }
        finally
        {
            OrvikConfig.overridePath = null;
            SystemBrowser.opener = null;
            File.Delete(config);
        }
        return new Totals(options.players, _sittings, _fights, _ads, _lost);
    }

    private void PlayInstall(Random r, int index)
    {
        IPlayerPolicy policy = CasualPlayer.Draw(r);
        // Each player is a device of their own: its id lives in a data folder made for the install.
        string device = Path.Combine(Path.GetTempPath(), $"sessiongen-device-{Guid.NewGuid():N}");
        Directory.CreateDirectory(device);
        try { PlayInstall(r, index, policy, device); }
        finally { Directory.Delete(device, recursive: true); }
    }

    private void PlayInstall(Random r, int index, IPlayerPolicy policy, string device)
    {
        SystemInfo.Init(device);
        var store = new MemoryProgressStore();
        store.SetInt(StoreKeys.ReviewShown, 1);   // the rating sheet is asked once; these players have answered it
        int fps = DeviceFps[r.Next(DeviceFps.Length)];
        // Installs spread over the weeks, more of them early on (a launch and its first push).
        int installDay = (int)(Math.Pow(r.NextDouble(), 1.4) * options.days);
        int lossesInARow = 0;
        for (int day = installDay; day < options.days; day++)
        {
            if (day > installDay && !policy.ComesBackOn(day - installDay, lossesInARow, r)) continue;
            int sittings = r.NextDouble() < 0.3 ? 2 : 1;
            for (int s = 0; s < sittings; s++)
            {
                double hour = 7 + r.NextDouble() * 17 + s * 0.5;
                clock.now = new DateTimeOffset(options.start.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc), TimeSpan.Zero).AddDays(day).AddHours(hour);
                lossesInARow = Sitting(policy, store, r, fps, seed: index * 1000 + day * 10 + s);
            }
        }
    }

    /// <summary>One launch: fights until the player has had enough, then the game goes to the background and posts its session.</summary>
    private int Sitting(IPlayerPolicy policy, MemoryProgressStore store, Random r, int fps, int seed)
    {
        using var game = HeadlessGame.Start(store, seed: seed);
        game.World.clock.maximumDeltaTime = Math.Max(game.World.clock.maximumDeltaTime, 1f / fps);
        game.FrameTime = 1f / fps;
        game.Step(2);
        float started = game.Time;
        int fights = policy.FightsPerSitting(r), lossesInARow = 0;
        for (int f = 0; f < fights; f++)
        {
            Train(game, policy, r);
            bool? won = Fight(game, policy, r);
            if (won == null) break;
            _fights++;
            lossesInARow = won.Value ? 0 : lossesInARow + 1;
            AfterTheFight(game, policy, r, won.Value);
            if (!won.Value && policy.QuitsAfterLosses(lossesInARow, r)) break;
        }
        clock.now = clock.now.AddSeconds(game.Time - started);
        var hub = OrvikManager.instance;
        game.World.ApplicationPause(true);
        bool posted = game.RunUntil(() => hub == null || hub.requestManager == null || hub.requestManager.pendingCount == 0, 10f);
        _sittings++;
        if (!posted) _lost++;
        return lossesInARow;
    }

    /// <summary>One sword fight tapped at the player's pace: true when won, false when lost, null when it would not start or end.</summary>
    private static bool? Fight(HeadlessGame game, IPlayerPolicy policy, Random r)
    {
        game.LoadScene("Level 1");
        game.Step(2);
        var player = PlayerController.instance;
        if (player == null) return null;
        float until = game.Time + FightLimitSeconds;
        while (!player.playerWin && !player.aiWin)
        {
            if (game.Time > until) return null;
            game.Input.Tap(TapX, TapY);
            game.RunFor(policy.SecondsBetweenTaps(r));
        }
        var ui = DuelUIManager.instance;
        if (ui == null) return null;
        // The result is counted when its sequence has played: the win panel with its buttons, or the loss camera's pause.
        if (player.playerWin)
        {
            game.RunUntil(() => ui.Winpanel != null && ui.Winpanel.activeSelf, 8f);
            game.RunUntil(() => ui.gobackButton != null && ui.gobackButton.activeSelf, 8f);
        }
        else game.RunFor(3f);
        return player.playerWin;
    }

    /// <summary>
    /// The forge between fights: hammering the blade at the player's pace (which earns the money) and, every
    /// few seconds, a tap on the strength or stamina card, which buys the upgrade when the money is there and
    /// otherwise may offer it for a rewarded advertisement.
    /// </summary>
    private void Train(HeadlessGame game, IPlayerPolicy policy, Random r)
    {
        if (game.ActiveScene.buildIndex != 0)
        {
            game.LoadScene(0);
            game.Step(2);
        }
        var ui = UIManager.instance;
        if (ui == null) return;
        float until = game.Time + policy.TrainingSeconds(r), nextCard = game.Time + 3f;
        bool strength = true;
        while (game.Time < until)
        {
            game.Input.Tap(ForgeX, ForgeY);
            game.RunFor(policy.SecondsBetweenTaps(r));
            if (game.Time < nextCard) continue;
            nextCard = game.Time + 6f;
            var card = strength ? ui.strengthButton : ui.staminaButton;
            strength = !strength;
            if (card == null || !card.activeInHierarchy) continue;
            // A card short of money shows its FREE ribbon: the player taps it only when in the mood for an advertisement.
            var (takes, through, clicks) = policy.RewardedOffer(r);
            if (OffersFree(card) && !takes) continue;
            game.Click(card);
            game.Step(2);
            if (AdShowing(game)) WatchCard(game, through, clicks, r);
        }
    }

    private static bool OffersFree(GameObject card) =>
        card.transform.childCount > ChildSlots.UpgradeRewardMarker && card.transform.GetChild(ChildSlots.UpgradeRewardMarker).gameObject.activeSelf;

    private static bool AdShowing(HeadlessGame game)
    {
        var sdk = MediationSdk.instance;
        return sdk != null && sdk.card != null && game.RunUntil(() => sdk.card.isShowing, 1f);
    }

    private void WatchCard(HeadlessGame game, bool throughToTheEnd, bool clicks, Random r)
    {
        var card = MediationSdk.instance.card;
        if (clicks && card.learnMoreButton != null) game.Click(card.learnMoreButton);
        game.RunFor(throughToTheEnd ? RewardedSeconds + 0.3f : (float)(0.5 + r.NextDouble() * (RewardedSeconds - 1)));
        if (card.closeButton != null) game.Click(card.closeButton);
        game.Step(3);
        if (throughToTheEnd) _ads++;
    }

    private void AfterTheFight(HeadlessGame game, IPlayerPolicy policy, Random r, bool won)
    {
        var ui = DuelUIManager.instance;
        if (ui == null) return;
        if (won)
        {
            var (takes, throughToTheEnd, clicks) = policy.RewardedOffer(r);
            if (takes && WatchRewarded(game, ui, throughToTheEnd, clicks, r) && throughToTheEnd)
            {
                game.RunUntil(() => game.ActiveScene.buildIndex == 0, 5f);
                return;
            }
        }
        ui.GoFirstScene();
        game.RunUntil(() => game.ActiveScene.buildIndex == 0, 5f);
    }

    /// <summary>Takes the claim's rewarded offer: watches it through or closes it early. False when none was shown.</summary>
    private bool WatchRewarded(HeadlessGame game, DuelUIManager ui, bool throughToTheEnd, bool clicks, Random r)
    {
        ui.GoFirstSceneRewarded();
        if (!AdShowing(game)) return false;
        WatchCard(game, throughToTheEnd, clicks, r);
        return true;
    }

    private sealed class NoBrowser : IBrowserOpener
    {
        public bool Open(string address) => true;
    }
}
