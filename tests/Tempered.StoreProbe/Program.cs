/*
 * Drives a SqliteProgressStore from a process of its own, in the mode named by the first argument.
 * The frames and hold modes print to stdout only after Commit has returned, so whoever reads the
 * pipe can act on what is known to be committed; log lines go to stderr to keep them out of that
 * exchange. The exit code tells the outcome: 0 for done, 2 for bad arguments, 3 for a locked
 * store. Bench runs its measurements one after another on a single store, so each starts from the
 * values the last one left.
 */
using System.Diagnostics;
using Tempered.Engine;

// Modes:
//   frames <dataDir>    open the store; per frame write ProbeFrames.Write(n), Commit, print "committed n"
//   hold <dataDir>      open the store, print "holding", keep it open until stdin closes
//   try-open <dataDir>  print "opened" (exit 0) or "locked: <message>" (exit 3)
//   bench [dataDir]     time and count allocations of Commit (a temp folder when none is given)
Log.AddSink(l => Console.Error.WriteLine(l.ToString()));
var stdout = Console.Out;

if (args.Length < 1) return Usage();
switch (args[0])
{
    case "frames" when args.Length >= 2:
    {
        using var store = SqliteProgressStore.Open(args[1]);
        // No exit condition: the loop runs until the process is killed or a call throws. Starting
        // at 1 makes the flip key text first ("odd 1"), then the int 2.
        for (int n = 1; ; n++)
        {
            ProbeFrames.Write(store, n);
            store.Commit();
            // Keep this after Commit: "committed 7" must mean frame 7's Commit returned. A kill
            // between the two leaves a committed frame unannounced.
            stdout.WriteLine($"committed {n}");
            stdout.Flush();
        }
    }
    case "hold" when args.Length >= 2:
    {
        using var store = SqliteProgressStore.Open(args[1]);
        store.SetString("held.by", Environment.ProcessId.ToString());
        store.Commit();
        stdout.WriteLine("holding");
        stdout.Flush();
        // ReadLine gives null only at end of input, so lines sent are ignored and the store stays
        // open until the pipe closes.
        while (Console.In.ReadLine() != null) { }
        return 0;
    }
    case "try-open" when args.Length >= 2:
        try
        {
            using var store = SqliteProgressStore.Open(args[1]);
            stdout.WriteLine("opened");
            return 0;
        }
        catch (StoreLockedException e)
        {
            stdout.WriteLine("locked: " + e.Message);
            return 3;
        }
    case "bench":
        return Bench.Run(args.Length >= 2 ? args[1] : null);
    default:
        return Usage();
}

static int Usage()
{
    Console.Error.WriteLine("usage: Tempered.StoreProbe frames|hold|try-open <dataDir> | bench [dataDir]");
    return 2;
}

static class Bench
{
    public static int Run(string dataDir)
    {
        bool temp = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "tempered-store-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = SqliteProgressStore.Open(dataDir);
            for (int i = 0; i < 200; i++) store.SetInt("coins" + i, i);
            store.Commit();

            Measure("Commit, nothing pending", 200_000, _ => store.Commit());

            string[] keys = Enumerable.Range(0, 8).Select(i => "coins" + i).ToArray();
            foreach (int k in new[] { 1, 3, 8 })
                Measure($"Commit, {k} int key(s) pending", 5_000, f =>
                {
                    // f + i moves each key by one per round (key 2 gets 2, 3, 4), so each round
                    // has k changed values to commit.
                    for (int i = 0; i < k; i++) store.SetInt(keys[i], f + i);
                    store.Commit();
                });

            Measure("Commit, 1 int + 1 float + 1 string pending", 5_000, f =>
            {
                store.SetInt("coins0", f);
                store.SetFloat("best", f * 0.5f);
                store.SetString("name", (f & 1) == 0 ? "even" : "odd");
                store.Commit();
            });

            int sink = 0;
            Measure("GetInt (present key)", 1_000_000, _ => sink += store.GetInt("coins5"));
            // The eight-key rounds left coins5 at 4999 + 5 = 5004, so the first warm-up call
            // changes it and the timed calls don't.
            Measure("SetInt, same value (no write)", 1_000_000, _ => store.SetInt("coins5", 5));
            GC.KeepAlive(sink);
        }
        finally
        {
            // The store is already disposed here, since its using scope lies inside the try. A
            // folder given by the caller is kept.
            if (temp) try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        return 0;
    }

    private static void Measure(string what, int iterations, Action<int> body)
    {
        // 5,000 iterations get 500 warm-up rounds, 200,000 get the cap of 1,000.
        for (int i = 0; i < Math.Min(iterations / 10, 1000); i++) body(i); // warm up
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) body(i);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double ns = sw.Elapsed.TotalMilliseconds * 1e6 / iterations;
        Console.WriteLine($"{what,-44} {Format(ns),12}  {bytes / (double)iterations,8:0.#} B/op");
    }

    private static string Format(double ns) => ns >= 1000 ? $"{ns / 1000:0.00} us/op" : $"{ns:0.0} ns/op";
}
