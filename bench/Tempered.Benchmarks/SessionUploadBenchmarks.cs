using BenchmarkDotNet.Attributes;
using Tempered.Services;

namespace Tempered.Benchmarks;

/// <summary>
/// Writing the analytics document that goes out when the window loses the focus: it is built on the main
/// thread, in the frame that sees the focus go, so its cost is a hitch the player may see. A long session of
/// a committed player: many duels, a rewarded advertisement every few of them, a dozen counters.
/// </summary>
[MemoryDiagnoser]
public class SessionUploadBenchmarks
{
    [Params(10, 200)]
    public int levels;

    private AppData _app;

    [GlobalSetup]
    public void Setup()
    {
        var session = new SessionData
        {
            key = Guid.NewGuid().ToString(), bundleID = "games.tempered.desktop", mmp = "TALLY", mediation = "ANVIL",
            installerName = "desktop", relay_attribution = new RelayAttribution { referrer = "desktop" },
        };
        for (int i = 0; i < levels; i++)
        {
            session.games.Add(new GameData { level = i + 1, status = i % 3 == 0 ? GameData.Lose : GameData.Win, playtime = 41_000 + i });
            if (i % 4 == 0)
                session.ads_rewarded.Add(new AdData { revenue = 0.0004f, country_code = "FR", network_name = "Anvil", ad_unit_id = "anvil-rewarded-main", network_placement = "p", placement = "", creative_id = "c" + i });
        }
        for (int i = 0; i < 12; i++) session.events["custom_event_" + i] = i * 3;
        _app = new AppData
        {
            device_key = "5ca2fc1c2e8752d4c8cc90afff1ba26b", device_model = "vm", device_os_version = "Debian GNU/Linux 12 (bookworm)",
            device_memory_size = 24102, device_processor_count = 8, device_processor_frequency = 2445, device_processor_type = "AMD EPYC",
            game_key = "tempered-desktop", game_version = "0.1.0", game_ab_testing = "1-control", sdk_version = OrvikConfig.VERSION,
            session = session,
        };
    }

    [Benchmark]
    public int WriteSessionDocument() => AnalyticsManager.ToJson(_app).Length;
}
