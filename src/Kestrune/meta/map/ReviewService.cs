using Kestrune.Platform;

namespace Kestrune.Meta.Map;

/// <summary>An answer of the review service that arrives later: done or not yet, and an error when it failed.</summary>
public class ReviewOperation
{
    public bool isDone { get; private set; }
    /// <summary>Why it failed; null when it succeeded (or is not done).</summary>
    public string? error { get; private set; }

    public void Complete(string? failure = null)
    {
        error = failure;
        isDone = true;
    }
}

/// <summary>An answer that carries a result when it succeeds.</summary>
public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    public T? result { get; private set; }

    public void Complete(T value)
    {
        result = value;
        Complete((string?)null);
    }
}

/// <summary>What the service needs to show its review flow, handed back by <see cref="IReviewService.RequestReviewFlow"/>.</summary>
public sealed class ReviewInfo
{
}

/// <summary>The platform's in-app review prompt: ask for a review flow, then launch it.</summary>
public interface IReviewService
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}

/// <summary>The desktop has no in-app review prompt: both steps log and finish at once, and nothing shows.</summary>
public sealed class DesktopReviewService : IReviewService
{
    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        Log.Info("In-app review asked for; the desktop has no review prompt.");
        var op = new ReviewOperation<ReviewInfo>();
        op.Complete(new ReviewInfo());
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Log.Info("In-app review flow launched (nothing to show on the desktop).");
        var op = new ReviewOperation();
        op.Complete();
        return op;
    }
}

/// <summary>Makes the review service the map uses; the host or a test sets another.</summary>
public static class ReviewServices
{
    private static Func<IReviewService> create = static () => new DesktopReviewService();

    public static Func<IReviewService> factory
    {
        get => create;
        set => create = value ?? (static () => new DesktopReviewService());
    }

    public static IReviewService Create() => create();
}
