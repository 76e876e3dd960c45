using Tempered.Engine;

namespace Tempered.Services;

/// <summary>The review service the prompt talks to (the desktop's in-game rating sheet, or a test double).</summary>
public interface IReviewService
{
    /// <summary>Asks for a review flow; completes with (ok, ticket).</summary>
    void RequestReviewFlow(Action<bool, object> done);
    /// <summary>Launches the flow with a ticket; completes when the platform is finished.</summary>
    void LaunchReviewFlow(object ticket, Action done);
}

/// <summary>A review service that accepts and launches at once: the platform decides to show nothing.</summary>
public sealed class SilentReviewService : IReviewService
{
    public int requests, launches;
    public void RequestReviewFlow(Action<bool, object> done) { requests++; done(true, new object()); }
    public void LaunchReviewFlow(object ticket, Action done) { launches++; done(); }
}

/// <summary>Asks for a store review once per install, when the first opponent falls.</summary>
public sealed class AppReview : Component
{
    public static AppReview instance;

    /// <summary>Where review requests go: the in-game rating sheet unless a host or test replaces it before the first scene loads.</summary>
    public static Func<IReviewService> serviceFactory = RatingSheet.Create;

    public IReviewService _reviewManager;
    public object _playReviewInfo;

    protected internal override void Awake()
    {
        if (instance != null && instance != this) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected internal override void Start() => _reviewManager ??= serviceFactory();

    /// <summary>Returns at once; the first call of an install starts the review request.</summary>
    public void CallReview()
    {
        if (Prefs.GetInt("ReviewShown") != 0) return;
        Prefs.SetInt("ReviewShown", 1);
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

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
