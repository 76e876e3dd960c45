/*
 * Checks how BaseManager finds the hub and a cross-promotion view, both of which it needs before
 * IsInit returns true. Probe records that state at its creation, and Promo is the least that can
 * be found as a view.
 */
using Tempered.Services;

namespace Tempered.Tests.Services;

public class ServiceLookupTests : ServiceTest
{
    private sealed class Promo : Component, ICrossPromotion { }

    private sealed class Probe : BaseManager
    {
        public bool initAtCreation;
        protected override void Awake()
        {
            // The base Awake does the lookup, so IsInit is read after it.
            base.Awake();
            initAtCreation = IsInit();
        }
    }

    [Fact]
    public void A_service_finds_the_hub_but_stays_uninitialised_without_a_cross_promotion_view()
    {
        Boot();
        var probe = new GameObject("Probe").AddComponent<Probe>();
        Assert.Same(Hub, probe.orvikManager);
        Assert.Null(probe.crossPromo);
        Assert.False(probe.initAtCreation);
    }

    [Fact]
    public void A_cross_promotion_view_anywhere_in_the_active_scene_completes_the_lookup_even_when_hidden()
    {
        Boot();
        var holder = new GameObject("PromoHolder");
        var child = GameObject.Create("Promo", holder.transform);
        var promo = child.AddComponent<Promo>();
        // Hidden before the probe exists, so the lookup has to include inactive objects.
        child.SetActive(false);
        var probe = new GameObject("Probe").AddComponent<Probe>();
        Assert.True(probe.initAtCreation);
        Assert.Same(promo, probe.crossPromo);

        // A view that is gone no longer counts.
        Object.Destroy(holder);
        // The destroyed view is gone after this frame, and IsInit turns false although it was true
        // before.
        game.Step();
        Assert.False(probe.IsInit());
    }
}
