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
/// Plays each simulated install through the real game: a sitting is one launch of the headless game played
/// by one of the pacing report's players (forge, upgrades, slicing, the race, the sword fight, and rewarded
/// offers as the install's habits say), ended by the game going to the background, which posts its session.
/// Installs are drawn from the seed, so a seed gives the same data set (up to the random session and device keys).
/// </summary>
public sealed class Simulation(SimulatedClock clock, string collector, Options options)
{
    /// <summary>Device speeds: the frame rate each simulated device runs the game at.</summary>
    private static readonly int[] DeviceFps = { 60, 60, 60, 50, 45, 30, 24 };
    /// <summary>The simulated network's rewarded spot, shorter than the shipped 15 s so that a data set plays in minutes.</summary>
    private const float RewardedSeconds = 6f;
    private static readonly TimeSpan UploadWait = TimeSpan.FromSeconds(10);

    private int _sittings, _fights, _ads, _lost;
    /// <summary>What every launch is installed with: the simulation's services file, its walking clock, no browser.</summary>
    private Tempered.GameOptions _install;

    public Totals Play(Action<string> progress)
    {
        string config = Path.Combine(Path.GetTempPath(), $"sessiongen-{Guid.NewGuid():N}.json");
        File.WriteAllText(config, $$"""
            { "gameOrvikId": "tempered-desktop", "urlProd": "{{collector}}/v", "ABVersion": 1, "ABSamples": ["ShopMoneyBonus", "ShopUpgrades"],
              "activeLogs": "None", "sdkKey": "{{new string('k', 86)}}", "AndroidRewarded": "sim-rewarded", "mediationName": "Anvil Mediation",
              "mediation": { "countryCode": "FR", "consentRulesApply": false, "initDelaySeconds": 0.1, "loadDelaySeconds": 0.5,
                             "failureRate": 0.05, "displayFailureRate": 0, "rewardedSeconds": {{RewardedSeconds}}, "seed": {{options.seed}} } }
            """);
        _install = new Tempered.GameOptions { servicesFile = config, clock = clock, browser = new NoBrowser() };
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
            File.Delete(config);
        }
        return new Totals(options.players, _sittings, _fights, _ads, _lost);
    }

    private void PlayInstall(Random r, int index)
    {
        var habits = PlayerHabits.Draw(r);
        // Each install is a device of its own: its id lives in a data folder made for it.
        string device = Path.Combine(Path.GetTempPath(), $"sessiongen-device-{Guid.NewGuid():N}");
        Directory.CreateDirectory(device);
        try { PlayInstall(r, index, habits, device); }
        finally { Directory.Delete(device, recursive: true); }
    }

    private void PlayInstall(Random r, int index, PlayerHabits habits, string device)
    {
        SystemInfo.Init(device);
        var store = new MemoryProgressStore();
        int fps = DeviceFps[r.Next(DeviceFps.Length)];
        // Installs spread over the weeks, more of them early on (a launch and its first push).
        int installDay = (int)(Math.Pow(r.NextDouble(), 1.4) * options.days);
        int lossStreak = 0;
        for (int day = installDay; day < options.days; day++)
        {
            if (day > installDay && !habits.ComesBackOn(day - installDay, lossStreak, r)) continue;
            int sittings = r.NextDouble() < 0.3 ? 2 : 1;
            for (int s = 0; s < sittings; s++)
            {
                double hour = 7 + r.NextDouble() * 16.5 + s * 0.4;
                clock.now = new DateTimeOffset(options.start.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc), TimeSpan.Zero).AddDays(day).AddHours(hour);
                lossStreak = Sitting(habits, store, r, fps, seed: index * 1000 + day * 10 + s);
            }
        }
    }

    /// <summary>
    /// One launch of the game: the install's pacing player plays it for the sitting's length, then the game goes
    /// to the background and posts its session. Returns the losses in a row the sitting ended on.
    /// </summary>
    private int Sitting(PlayerHabits habits, MemoryProgressStore store, Random r, int fps, int seed)
    {
        store.SetInt(StoreKeys.ReviewShown, 1);   // the rating sheet is asked once; these players have answered it
        using var game = HeadlessGame.Start(store, seed: seed, options: _install);
        game.World.clock.maximumDeltaTime = Math.Max(game.World.clock.maximumDeltaTime, 1f / fps);
        game.FrameTime = 1f / fps;
        var player = new SimulatedPlayer(habits.play, fps) { rewarded = habits.Rewarded(r, RewardedSeconds) };
        float seconds = habits.SittingSeconds(r);
        int lossStreak = 0, won = 0, lost = 0;
        while (player.now < seconds)
        {
            player.Step(game);
            if (player.figures.fightsWon > won) { won = player.figures.fightsWon; lossStreak = 0; }
            if (player.figures.fightsLost > lost) { lost = player.figures.fightsLost; lossStreak++; }
        }
        player.Settle(game, 0.5f);
        _fights += won + lost;
        _ads += player.adsWatchedThrough;
        clock.now = clock.now.AddSeconds(player.now);
        var hub = OrvikManager.instance;
        game.World.ApplicationPause(true);
        // The upload runs on the network stack in real time, not in the game's stepped time: wait for it by the
        // wall clock, in frames that take no game time, so that how long it takes changes nothing in the game.
        game.FrameTime = 0f;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        bool Pending() => hub != null && hub.requestManager != null && hub.requestManager.pendingCount > 0;
        while (Pending() && wall.Elapsed < UploadWait)
        {
            game.Step();
            Thread.Sleep(1);
        }
        bool posted = !Pending();
        _sittings++;
        if (!posted) _lost++;
        return lossStreak;
    }

    private sealed class NoBrowser : IBrowserOpener
    {
        public bool Open(string address) => true;
    }
}
