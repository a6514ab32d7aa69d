using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// The desktop has no in-app review service: both steps complete at once, successfully, and are
/// logged, so the game's review branch runs to its end.
/// </summary>
public sealed class DesktopReview : IReviewService
{
    private readonly Log _log;

    public DesktopReview(Log log) => _log = log;

    public Task<ReviewResult> RequestReviewFlow()
    {
        _log.Info("review: request flow (no review service on the desktop; answered at once)");
        return Task.FromResult(new ReviewResult(true, null, "desktop-review"));
    }

    public Task<ReviewResult> LaunchReviewFlow(object? info)
    {
        _log.Info("review: launch flow (no review service on the desktop; done at once)");
        return Task.FromResult(new ReviewResult(true));
    }
}
