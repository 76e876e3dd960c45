namespace Tempered.Services;

/// <summary>An attribution provider: the adapter around one attribution SDK.</summary>
public abstract class MmpBaseManager : BaseManager
{
    /// <summary>The provider's name (sent in capitals with analytics sessions).</summary>
    public abstract string providerName { get; }

    /// <summary>Starts the provider's SDK; called once, after its object was activated.</summary>
    public virtual void Init() { }

    public virtual void SendEvent(string eventName) { }

    public virtual void SetConsent(bool consent) { }
}
