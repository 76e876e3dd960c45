#:project ../src/Tempered/Tempered.csproj
#:property Nullable=disable
// The game reads its JSON through reflection; a file-based program is built for ahead-of-time compiling by default, which turns that off.
#:property PublishAot=false
// Random play without a window: taps, drags, held keys and scene loads for a number of events, on a memory
// store, with a fixed seed. Prints how many events ran and the log lines that report a failure (an exception
// in a callback is logged as "... failed: ..."); exits 1 when there was any. (The debug key Q buys upgrades
// without looking at the balance, so the money it prints can be negative by design.)
//   dotnet run scripts/monkey.cs [events=200000] [seed=1]
using Tempered.Engine;
using Tempered.Testing;

int events = args.Length > 0 ? int.Parse(args[0]) : 200_000;
int seed = args.Length > 1 ? int.Parse(args[1]) : 1;
var rnd = new Random(seed);
var store = new MemoryProgressStore();
using var game = HeadlessGame.Start(store, seed: seed);
Key[] keys = { Key.Space, Key.Q, Key.A, Key.E, Key.B, Key.C, Key.D, Key.F, Key.G, Key.H };
int failures = 0, loads = 0, seen = 0;
var sw = System.Diagnostics.Stopwatch.StartNew();
for (int n = 0; n < events; n++)
{
    float x = rnd.Next(0, 1080), y = rnd.Next(0, 1920);
    switch (rnd.Next(100))
    {
        case < 50: game.Input.Tap(x, y); break;
        case < 70: game.Input.Drag(x, y, rnd.Next(0, 1080), rnd.Next(0, 1920), frames: rnd.Next(1, 12)); break;
        case < 80:
            var k = keys[rnd.Next(keys.Length)];
            game.Input.KeyDown(k); game.Step(rnd.Next(1, 8)); game.Input.KeyUp(k);
            break;
        case < 81:
            loads++;
            if (rnd.Next(2) == 0) game.LoadScene(rnd.Next(0, 5));
            else game.LoadScene(new[] { "SwordDuello", "Level 1", "Level 3" }[rnd.Next(3)]);
            break;
        default: game.Step(rnd.Next(1, 30)); break;
    }
    var log = game.Log;
    for (; seen < log.Count; seen++)
        if (log[seen].level == LogLevel.Error && log[seen].text.Contains(" failed", StringComparison.Ordinal))
        {
            failures++;
            if (failures <= 10) Console.WriteLine("failure: " + log[seen].text.Split('\n')[0]);
        }
}
int money = store.GetInt("money");
Console.WriteLine($"monkey: {events} events ({loads} scene loads) in {sw.Elapsed.TotalSeconds:0} s, {Time.frameCount} frames; "
    + $"{failures} failures logged; money {money}; scene {game.ActiveScene.name}");
return failures == 0 ? 0 : 1;
