namespace Tempered.Services;

/// <summary>
/// The first attribution provider, Tally: it only measures installs and launches, so it records its start
/// and ignores named events and consent changes (its SDK takes neither).
/// </summary>
public sealed class TallyMmpManager : MmpBaseManager
{
    public const string Name = "Tally";

    public static readonly EventJournal journal = new("attribution-tally.jsonl");

    public override string providerName => Name;

    public override void Init() => journal.Write("start", ("installer", Application.installerName), ("app", Application.identifier));
}
