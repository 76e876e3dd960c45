using Tempered.Collector;

// The analytics collector: accepts the game's session uploads, checks them, keeps them in SQLite or
// PostgreSQL and lists them to holders of the read token. Options: --urls (default http://127.0.0.1:5080),
// --db FILE or PostgreSQL connection string (default collector.db), --game-keys KEY[,KEY...] (accept only
// these games; default any), --read-token TOKEN (else TEMPERED_COLLECTOR_READ_TOKEN, else one is made up and
// shown), --rate-limit N (uploads per client address per minute, 0 for none; default 120).
WebApplication app;
try { app = CollectorApp.Create(args); }
catch (CollectorStartException e)
{
    Console.Error.WriteLine("collector: " + e.Message);
    return 1;
}
app.Run();
return 0;
