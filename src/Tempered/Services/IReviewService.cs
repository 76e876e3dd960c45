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
