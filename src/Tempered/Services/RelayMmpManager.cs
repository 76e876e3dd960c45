namespace Tempered.Services;

/// <summary>
/// The second attribution provider, Relay: it reports named events and the player's consent, and knows the
/// install's attribution (reported with every analytics session).
/// </summary>
public sealed class RelayMmpManager : MmpBaseManager
{
    public const string Name = "Relay";

    public static readonly EventJournal journal = new("attribution-relay.jsonl");

    public override string providerName => Name;

    /// <summary>The install's attribution; on the desktop every install is organic.</summary>
    public RelayAttribution attribution { get; } = new();

    public override void Init()
    {
        attribution.referrer = Application.installerName;
        journal.Write("start", ("installer", Application.installerName), ("app", Application.identifier));
    }

    public override void SendEvent(string eventName) => journal.Write(eventName);

    public override void SetConsent(bool consent) => journal.Write("consent", ("granted", consent));
}
