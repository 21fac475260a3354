namespace Tarnwick.Platform;

/// <summary>
/// The platform's in-app review prompt. Both steps are operations that a routine polls once per frame
/// (<c>Wait.Until(() =&gt; op.IsDone)</c>); whether a prompt is shown is the platform's decision.
/// </summary>
public interface IReviewPrompt
{
    /// <summary>Asks for a review flow; on success the operation carries the token to launch it with.</summary>
    ReviewOperation RequestReviewFlow();
    /// <summary>Shows the flow; the operation ends when the prompt is done.</summary>
    ReviewOperation LaunchReviewFlow(ReviewToken token);
}

public enum ReviewError { None, ServiceNotFound, RequestFailed, LaunchFailed, InvalidRequest }

/// <summary>The service's handle for one granted review flow; opaque to the game.</summary>
public sealed class ReviewToken
{
    public string Id { get; }
    public ReviewToken(string id) { Id = id; }
}

/// <summary>An asynchronous review step. The service completes it on the game thread.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }
    public ReviewError Error { get; private set; }
    /// <summary>The granted flow, after a successful request.</summary>
    public ReviewToken? Token { get; private set; }

    public void Complete(ReviewError error, ReviewToken? token = null)
    {
        if (IsDone) throw new InvalidOperationException("A review operation completes once.");
        Error = error;
        Token = error == ReviewError.None ? token : null;
        IsDone = true;
    }
}
