namespace Tempered.Services;

/// <summary>
/// Fans attribution events and consent out to the enabled attribution providers, in list order, and starts
/// them once per process (<see cref="Init"/>), raising <see cref="OnMmpsInit"/> when they are up.
/// </summary>
public sealed class MmpManager : BaseManager
{
    /// <summary>Raised once the providers are started; listeners run in registration order.</summary>
    public event Action OnMmpsInit;

    /// <summary>The first provider (Tally); set in the scene.</summary>
    public TallyMmpManager tally;
    /// <summary>The second provider (Relay); set in the scene.</summary>
    public RelayMmpManager relay;

    public readonly List<MmpBaseManager> _mmps = new();

    private bool _listed, _initialized;

    public bool initialized => _initialized;

    protected override void Awake()
    {
        base.Awake();
        ListProviders();
    }

    // The hub may start the providers before this service's own creation step ran, so the list is made on
    // first need, once.
    private void ListProviders()
    {
        if (_listed) return;
        _listed = true;
        var c = config;
        if (c.tallyEnabled && tally != null) _mmps.Add(tally);
        if (c.relayEnabled && relay != null) _mmps.Add(relay);
    }

    /// <summary>Starts each enabled provider (activating its object first), then raises <see cref="OnMmpsInit"/>. Runs once.</summary>
    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        ListProviders();
        foreach (var mmp in _mmps)
        {
            mmp.gameObject.SetActive(true);
            mmp.Init();
        }
        OnMmpsInit?.Invoke();
    }

    public void SendEvent(string eventName)
    {
        foreach (var mmp in _mmps) mmp.SendEvent(eventName);
    }

    public void SetConsent(bool consent)
    {
        foreach (var mmp in _mmps) mmp.SetConsent(consent);
    }

    /// <summary>The first enabled provider's name in capitals, else the empty text.</summary>
    public string GetMmpName()
    {
        ListProviders();
        return _mmps.Count > 0 ? _mmps[0].providerName.ToUpperInvariant() : "";
    }

    /// <summary>The second provider's attribution, or null when it is not enabled.</summary>
    public RelayAttribution GetAttribution()
    {
        ListProviders();
        return relay != null && _mmps.Contains(relay) ? relay.attribution : null;
    }
}
