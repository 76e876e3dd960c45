using Tempered.Collector;

// The analytics collector: accepts the game's session uploads, checks them, keeps them in SQLite and lists
// the latest. Options: --urls (default http://127.0.0.1:5080), --db FILE (default collector.db),
// --game-keys KEY[,KEY...] (accept only these games; default any).
var app = CollectorApp.Create(args);
app.Run();
