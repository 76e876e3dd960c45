using Tempered.Engine;

namespace Tempered.Services;

/// <summary>Asks for a store review once per install, when the first opponent falls.</summary>
public sealed class AppReview : Component
{
    public static AppReview instance;

    /// <summary>Where review requests go: the in-game rating sheet unless a host or test replaces it before the first scene loads.</summary>
    public static Func<IReviewService> serviceFactory = RatingSheet.Create;

    public IReviewService _reviewManager;
    public object _playReviewInfo;

    protected override void Awake()
    {
        if (instance != null && instance != this) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    // The copy that every reload of the first scene brings still gets its Start before it is gone; a sheet
    // made for it would outlive it, one more with every return to the forge.
    protected override void Start()
    {
        if (instance == this) _reviewManager ??= serviceFactory();
    }

    /// <summary>Returns at once; the first call of an install starts the review request.</summary>
    public void CallReview()
    {
        if (Prefs.GetInt(StoreKeys.ReviewShown) != 0) return;
        Prefs.SetInt(StoreKeys.ReviewShown, 1);
        StartRoutine(ReviewRoutine());
    }

    /// <summary>Starts a review request without consulting the once-per-install mark.</summary>
    public void GoogleCallReview() => StartRoutine(ReviewRoutine());

    public void AppleCallReview() { }

    private IEnumerator<Wait> ReviewRoutine()
    {
        yield return Wait.Seconds(0.1f);
        _reviewManager ??= serviceFactory();
        bool finished = false, ok = false;
        object ticket = null;
        _reviewManager.RequestReviewFlow((success, t) => { ok = success; ticket = t; finished = true; });
        while (!finished) yield return Wait.NextFrame;
        if (!ok) yield break;
        _playReviewInfo = ticket;
        bool launched = false;
        _reviewManager.LaunchReviewFlow(ticket, () => launched = true);
        while (!launched) yield return Wait.NextFrame;
        _playReviewInfo = null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
