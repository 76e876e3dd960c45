namespace Tempered.Content;

/// <summary>
/// Makes (or reads from the cache) the sprites, sounds and meshes the first scenes ask for, on worker threads,
/// while the host is still opening its window. These generators are pure and keep their results behind
/// their own locks, so a scene that asks first simply waits for the one being made; nothing of the game's
/// state (objects, scenes, time, store) is touched off the main thread.
/// </summary>
public static class ContentWarmup
{
    private static readonly Action[] Jobs =
    {
        () => { Icons.Coin(); Icons.Pill(); Icons.Circle(); Icons.Ring(); },
        () => { Icons.Panel(48); Icons.Panel(40); Icons.Panel(36); Icons.Panel(30); Icons.PanelFree(30); },
        () => { Icons.Hand(); Icons.Fruit(); Icons.Sword(); Icons.Lightning(); Icons.Cross(); Icons.Hammer(); },
        () => { Icons.Gear(); Icons.Trophy(); Icons.Tick(); Icons.CrossedSwords(); Icons.BackArrow(); Icons.Ribbon(); Icons.Play(); },
        () => { Icons.Speaker(); Icons.Vibration(); Icons.JoystickBase(); Icons.JoystickKnob(); Icons.Helmet(); },
        () => { _ = SoundBank.Clanks; _ = SoundBank.CoinChime; _ = SoundBank.Click; _ = SoundBank.Swoosh; },
        () => { _ = SoundBank.Squelch; _ = SoundBank.Thud; _ = SoundBank.Clang; _ = SoundBank.Whoosh; _ = SoundBank.Fanfare; },
        () => { _ = SoundBank.ForgeTheme; _ = SoundBank.Purchase; Icons.Crown(); },
        () => { _ = SoundBank.DuelTheme; _ = SoundBank.Victory; _ = SoundBank.Defeat; _ = SoundBank.RaceWon; _ = SoundBank.RaceLost; },
        () => { ForgeScenery.PrepareMeshes(); for (int s = 0; s < HammerModels.StageCount; s++) HammerModels.GrowthMesh(s); },
        () => { for (int t = 0; t < SwordModels.TierCount; t += 2) SwordModels.PrepareMeshes(t); },
        () => { for (int t = 1; t < SwordModels.TierCount; t += 2) SwordModels.PrepareMeshes(t); },
        // Not content, but the same on every start and as pure: the session upload's serializer and HTTP stack.
        () => { Services.AnalyticsManager.WarmUp(); Services.RequestManager.WarmUp(); },
    };

    /// <summary>Starts the warm-up; returns at once. A failing job only means that content is made later, when asked.</summary>
    public static Task Start()
    {
        var tasks = new Task[Jobs.Length];
        for (int i = 0; i < Jobs.Length; i++) tasks[i] = Task.Run(Jobs[i]);
        return Task.WhenAll(tasks);
    }
}
