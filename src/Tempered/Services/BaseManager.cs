using Tempered.Engine;

namespace Tempered.Services;

/// <summary>
/// Base of the hub and of every service component: finds the hub (and a cross-promotion view, should a
/// scene carry one) at creation, and remembers whether the application is quitting, so destruction during
/// shutdown is not mistaken for a removal.
/// </summary>
public abstract class BaseManager : Component
{
    protected static OrvikManager OrvikMANAGER;
    protected static ICrossPromotion CROSSPROMO;

    /// <summary>
    /// The clock the services read "now" from (timestamps, the retention day); tests replace it.
    /// </summary>
    public static TimeProvider clock = TimeProvider.System;

    protected bool isQuitting;

    public OrvikManager orvikManager { get => OrvikMANAGER; set { } }
    public ICrossPromotion crossPromo { get => CROSSPROMO; set { } }

    /// <summary>The hub's configuration, or the initial values when no hub is there (a service on its own).</summary>
    protected OrvikConfig config => OrvikMANAGER != null && OrvikMANAGER.orvikConfig != null ? OrvikMANAGER.orvikConfig : Unconfigured;

    private static readonly OrvikConfig Unconfigured = new();

    protected override void Awake() => ServiceLookup();

    /// <summary>
    /// Searches the active scene's roots in order, inactive objects included, for the hub and a
    /// cross-promotion view, and stops as soon as both are known.
    /// </summary>
    protected void ServiceLookup()
    {
        if (IsInit()) return;
        var roots = SceneManager.GetActiveScene().rootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (OrvikMANAGER == null)
            {
                var hub = root.GetComponentInChildren<OrvikManager>(true);
                if (hub != null) OrvikMANAGER = hub;
            }
            if (CROSSPROMO == null || (CROSSPROMO is Object gone && gone == null))
            {
                var promo = root.GetComponentInChildren<ICrossPromotion>(true);
                if (promo != null) CROSSPROMO = promo;
            }
            if (IsInit()) return;
        }
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    protected virtual void OnDestroyNotQuitting() { }

    /// <summary>Both the hub and a cross-promotion view are known.</summary>
    public bool IsInit() => OrvikMANAGER != null && CROSSPROMO != null && !(CROSSPROMO is Object o && o == null);

    internal static void ResetStatics() { OrvikMANAGER = null; CROSSPROMO = null; }
}
