using System.Collections;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Ads;

/// <summary>
/// The start that save, continue and restart share: the object wakes to wait, the registered ad
/// manager shows its ad and the waiting task takes over; without a manager the error is logged and
/// the caller acts at once.
/// </summary>
internal static class AdGate
{
    /// <summary>Shows the ad and starts <paramref name="waitingTask"/> on <paramref name="owner"/>; false when there is no manager.</summary>
    public static bool ShowAdThen(Behaviour owner, IEnumerator waitingTask)
    {
        if (!owner.SceneObject.ActiveSelf)
            owner.SceneObject.SetActive(true);
        if (InterstitialAdsManager.Instance != null)
        {
            InterstitialAdsManager.Instance.ShowInterstitialAd();
            owner.StartRoutine(waitingTask);
            return true;
        }
        owner.World.Log.Error("AdsManager instance is not initialized.", owner);
        return false;
    }
}
