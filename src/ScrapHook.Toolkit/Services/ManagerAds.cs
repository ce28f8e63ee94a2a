namespace ScrapHook.Toolkit.Services;

/// <summary>
/// The scene's ad facade: paces interstitial requests by one of three rules and marks where an ad network's load,
/// request and show calls belong. No ad network is connected, so each of those points writes a log line. Ads are
/// on while <see cref="Global.adPerGame"/> is not 0; the pacing state lives in <see cref="Global"/>.
/// </summary>
public sealed class ManagerAds : Singleton<ManagerAds>
{
    public enum CheckType
    {
        Date = 0,
        GameCount = 1,
        EveryTime = 2,
    }

    public const string logTag = "ManagerAds";

    /// <summary>Where the last rewarded video was asked for.</summary>
    public string rewardVideoSource = "";

    /// <summary>Set by the rewarded-video requests, for the ad network to act on.</summary>
    public bool hasRewardedShowWanted;

    /// <summary>Applies the pacing rule and requests an interstitial when it passes. The counters move even with ads off.</summary>
    public void CheckInterstitial(CheckType checkType)
    {
        switch (checkType)
        {
            case CheckType.EveryTime:
                RequestInterstitial();
                break;
            case CheckType.GameCount:
                Global.gameCount++;
                if (Global.gameCount < Global.adPerGame)
                    return;
                Global.gameCount = 0;
                RequestInterstitial();
                break;
            case CheckType.Date:
                DateTime now = DateTime.Now;
                double seconds = (now - Global.lastInterstitialShownDate).TotalSeconds;
                UtilScript.Log(logTag, "Passed Seconds Between Two Ad: "
                    + seconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
                if (seconds < Global.minInterstitialAdSeconds)
                    return;
                Global.lastInterstitialShownDate = now;
                RequestInterstitial();
                break;
        }
    }

    /// <summary>The ad network's request-and-show point.</summary>
    public void RequestInterstitial()
    {
        if (Global.canShowAd)
            UtilScript.Log(logTag, "RequestInterstitial");
    }

    /// <summary>The ad network's preload point.</summary>
    public void LoadInterstitial()
    {
        if (Global.canShowAd)
            UtilScript.Log(logTag, "LoadInterstitial");
    }

    public void ShowInterstitial()
    {
    }

    public void Setup(string msg) => LoadRewardBasedVideo();

    /// <summary>The rewarded video's preload point.</summary>
    public void LoadRewardBasedVideo() => UtilScript.Log(logTag, "LoadRewardBasedVideo");

    public void RequestRewardBasedVideo() => hasRewardedShowWanted = true;

    public void SetRBVideoSourceAndShow(string source)
    {
        rewardVideoSource = source;
        hasRewardedShowWanted = true;
    }

    /// <summary>The completion point of a rewarded video, for the ad network to call once the reward is earned.</summary>
    public void RewardBasedVideoRewarded()
    {
        UtilScript.Log(logTag, "RewardBasedVideoRewarded, Source: " + rewardVideoSource);
        Maintainer.Instance?.Loading(false);
        LoadRewardBasedVideo();
    }

    public void BannerVisibility(bool willOpen) =>
        UtilScript.Log(logTag, "BannerVisibility. willOpen?: " + (willOpen ? "True" : "False"));

    public void BannerDestroy()
    {
        UtilScript.Log(logTag, "BannerDestroy");
        BannerVisibility(false);
    }
}
