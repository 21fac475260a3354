using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// On "CentralObject", one instance for the whole game: runs the platform's in-app review prompt (and, with the
/// online screens, logs the usage events).
/// </summary>
public sealed partial class CentralFunctions : Behaviour
{
    /// <summary>The review service; the offline one unless the content sets another.</summary>
    public IReviewPrompt? ReviewService;

    public static CentralFunctions? instance => World.CurrentOrNull is { } w ? OneInstance.Get<CentralFunctions>(w) : null;

    IReviewPrompt? _reviewManager;
    ReviewToken? _playReviewInfo;
    /// <summary>True once a review request succeeded; no further request is made in this launch.</summary>
    public bool InnAppReview;

    protected override void BeforeFirstFrame()
    {
        if (!OneInstance.Claim(this)) return;
        InnAppReview = false;
        _reviewManager = ReviewService ??= OfflineServices.ReviewPrompt(World);
    }

    /// <summary>Started by name by the run controller at the end of a run, at most once per 30 s of game time.</summary>
    IEnumerator<Wait> RequestInnAppReview()
    {
        if (InnAppReview) yield break;
        Log.Info("RequestInnAppReview: has started");
        var request = _reviewManager!.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        if (request.Error != ReviewError.None) yield break;
        _playReviewInfo = request.Token;
        StartRoutine("LaunchInnAppReview");
        InnAppReview = true;
    }

    IEnumerator<Wait> LaunchInnAppReview()
    {
        Log.Info("LaunchInnAppReview has started");
        var launch = _reviewManager!.LaunchReviewFlow(_playReviewInfo!);
        yield return Wait.Until(() => launch.IsDone);
        _playReviewInfo = null;
    }
}
