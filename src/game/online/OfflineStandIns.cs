using Tarnwick.Platform;

namespace Tarnwick.Game;

// A stand-in for the review prompt until the platform's offline services offer one: it behaves like the service
// with no network, granting a request on the next frame and closing its prompt at once.

/// <summary>A review service that grants the flow on the next frame and whose prompt closes at once.</summary>
internal sealed class OfflineReviewPromptStandIn(ServiceQueue queue) : IReviewPrompt
{
    int granted;

    public ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        var token = new ReviewToken("offline-review-" + (++granted).ToString(System.Globalization.CultureInfo.InvariantCulture));
        queue.Post(() => op.Complete(ReviewError.None, token));
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewToken token)
    {
        var op = new ReviewOperation();
        queue.Post(() => op.Complete(ReviewError.None));
        return op;
    }
}
