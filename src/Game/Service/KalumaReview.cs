using System.Collections;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Timing;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Service;

/// <summary>
/// The in-app review prompt: every result screen counts down "recReviewPlayCnt"; the screen that
/// finds it at 1 asks the platform's review service (Android only). Only a flow that completes
/// moves the countdown on, to a × a × RequirePlayCount after the a-th completed flow.
/// </summary>
public sealed partial class Kaluma
{
    public void RequestReview()
    {
        var prefs = World.Prefs;
        var n = prefs.GetInt(PrefKeys.ReviewPlayCount);
        if (n != 1)
        {
            prefs.SetInt(PrefKeys.ReviewPlayCount, n - 1);
            return;
        }
        if (World.App.Platform == RuntimePlatform.Android) StartRoutine(RequestReviewAndroid(0));
    }

    /// <summary>Runs on the service module, so leaving the result screen does not end it.</summary>
    private IEnumerator RequestReviewAndroid(int num)
    {
        var review = World.Platform.Review;
        var request = review.RequestReviewFlow();
        yield return new WaitTask(request);
        if (Failed(request, "request")) yield break;

        var launch = review.LaunchReviewFlow(request.Result.Info);
        yield return new WaitTask(launch);
        if (Failed(launch, "launch")) yield break;

        var prefs = World.Prefs;
        num = prefs.GetInt(PrefKeys.ReviewsDone) + 1;
        prefs.SetInt(PrefKeys.ReviewsDone, num);
        prefs.SetInt(PrefKeys.ReviewPlayCount, num * num * RequirePlayCount);
    }

    /// <summary>A failed step is only logged; the countdown stays at 1 and the next result screen tries again.</summary>
    private bool Failed(Task<ReviewResult> step, string what)
    {
        if (step.IsFaulted || step.IsCanceled)
        {
            World.Log.Error($"review {what} failed: {step.Exception?.GetBaseException().Message ?? "cancelled"}");
            return true;
        }
        if (step.Result.Ok) return false;
        World.Log.Error($"review {what} failed: {step.Result.ErrorCode}");
        return true;
    }
}
