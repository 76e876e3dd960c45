using Tempered.Engine;

namespace Tempered.Services;

/// <summary>A review service that accepts and launches at once: the platform decides to show nothing.</summary>
public sealed class SilentReviewService : IReviewService
{
    public int requests, launches;
    public void RequestReviewFlow(Action<bool, object> done) { requests++; done(true, new object()); }
    public void LaunchReviewFlow(object ticket, Action done) { launches++; done(); }
}
