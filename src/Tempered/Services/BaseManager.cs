using Tempered.Engine;

namespace Tempered.Services;

/// <summary>
/// Base of the hub and of every service component: finds the hub once at creation and remembers whether
/// the application is quitting, so destruction during shutdown is not mistaken for a removal.
/// </summary>
public abstract class BaseManager : Component
{
    protected static OrvikManager OrvikMANAGER;
    protected static Component CROSSPROMO;
    protected bool isQuitting;

    public OrvikManager orvikManager { get => OrvikMANAGER; set { } }
    public Component crossPromo { get => CROSSPROMO; set { } }

    protected override void Awake() => Lookup();

    /// <summary>Finds the live hub (and a cross-promotion view, should a scene carry one).</summary>
    protected void Lookup()
    {
        if (OrvikMANAGER == null) OrvikMANAGER = OrvikManager.instance != null ? OrvikManager.instance : Object.FindObjectOfType<OrvikManager>(true);
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    protected virtual void OnDestroyNotQuitting() { }

    public bool IsInit() => OrvikMANAGER != null && CROSSPROMO != null;

    internal static void ResetStatics() { OrvikMANAGER = null; CROSSPROMO = null; }
}
