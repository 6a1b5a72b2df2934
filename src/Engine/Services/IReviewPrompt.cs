namespace Ragbones.Engine;

/// <summary>Shown: the prompt appeared. NotShown: the service chose not to show it. Failed: the request failed and nothing was shown.</summary>
public enum ReviewStatus { Shown, NotShown, Failed }

/// <summary>The platform's in-app rating prompt; whether it appears is the platform's call.</summary>
public interface IReviewPrompt
{
    /// <summary>Returns at once; completes on the main thread.</summary>
    void RequestReview(Action<ReviewStatus> completed);
}
