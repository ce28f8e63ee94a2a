/*
 * Checks when ManagerAds asks for an interstitial, what its rewarded video and banner calls log,
 * and that ManagerAnalytics starts once per run. Nearly everything is judged by log lines, since a
 * request shows itself as one. The interstitial rules work on static values in Global, so the
 * constructor sets them to known numbers before creating the component and Dispose resets the
 * counters for whichever test runs next.
 */
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;

namespace ScrapHook.Toolkit.Tests.Services;

public sealed class ManagerAdsTests : IDisposable
{
    private readonly ToolkitHost toolkit = new();
    private readonly ManagerAds ads;

    public ManagerAdsTests()
    {
        Global.adPerGame = 3;
        Global.gameCount = 0;
        Global.minInterstitialAdSeconds = 40;
        // With the clock set to now, the time rule is not yet due; a test that wants it due moves
        // the date back itself.
        Global.lastInterstitialShownDate = DateTime.Now;
        ads = new SceneObject(toolkit.Engine, "ads").AddComponent<ManagerAds>();
    }

    public void Dispose()
    {
        Global.adPerGame = 3;
        Global.gameCount = 0;
        Global.lastInterstitialShownDate = DateTime.Now;
        toolkit.Dispose();
    }

    /// <summary>
    /// Counts over the whole log on each read, so a test compares the value before and after a call
    /// to see whether that call made a request.
    /// </summary>
    private int Requests => toolkit.Lines(LogLevel.Info).Count(l => l == "#ManagerAds: RequestInterstitial");

    /// <summary>
    /// With adPerGame at 3, calls 1 and 2 only count and call 3 requests. Nine calls show that the
    /// count starts over after each request: 3, 6, 9.
    /// </summary>
    [Fact]
    public void GameCount_requests_on_every_third_call()
    {
        var requested = new List<int>();
        for (int call = 1; call <= 9; call++)
        {
            int before = Requests;
            ads.CheckInterstitial(ManagerAds.CheckType.GameCount);
            if (Requests > before)
                requested.Add(call);
        }
        Assert.Equal([3, 6, 9], requested);
    }

    /// <summary>
    /// Ten seconds is short of the limit of 40, so only the elapsed time is logged; the range up to
    /// 11 leaves room for a slow run. At 40 seconds the request is made and the clock moves to now,
    /// which is why an identical call right after it is refused.
    /// </summary>
    [Fact]
    public void Date_waits_for_40_seconds_since_the_last_request_and_logs_the_seconds()
    {
        Global.lastInterstitialShownDate = DateTime.Now.AddSeconds(-10);
        ads.CheckInterstitial(ManagerAds.CheckType.Date);
        Assert.Equal(0, Requests);
        const string Prefix = "#ManagerAds: Passed Seconds Between Two Ad: ";
        string line = Assert.Single(toolkit.Lines(LogLevel.Info), l => l.StartsWith(Prefix, StringComparison.Ordinal));
        Assert.InRange(double.Parse(line[Prefix.Length..], System.Globalization.CultureInfo.InvariantCulture), 10.0, 11.0);

        Global.lastInterstitialShownDate = DateTime.Now.AddSeconds(-40);
        ads.CheckInterstitial(ManagerAds.CheckType.Date);
        Assert.Equal(1, Requests);
        ads.CheckInterstitial(ManagerAds.CheckType.Date);
        Assert.Equal(1, Requests);
    }

    [Fact]
    public void EveryTime_always_requests()
    {
        for (int i = 0; i < 4; i++)
            ads.CheckInterstitial(ManagerAds.CheckType.EveryTime);
        // A value outside the enum matches no rule and adds no request, so the count stays at the
        // four real calls.
        ads.CheckInterstitial((ManagerAds.CheckType)7);
        Assert.Equal(4, Requests);
    }

    /// <summary>
    /// An adPerGame of 0 switches ads off. The date is moved back five minutes so that the time
    /// rule is due and would request if ads were on; the check has to hold for each rule and for a
    /// direct load.
    /// </summary>
    [Fact]
    public void With_ads_off_nothing_is_requested_or_loaded_and_the_game_count_resets_every_call()
    {
        Global.adPerGame = 0;
        Global.lastInterstitialShownDate = DateTime.Now.AddMinutes(-5);
        foreach (var type in Enum.GetValues<ManagerAds.CheckType>())
            ads.CheckInterstitial(type);
        ads.LoadInterstitial();
        ads.CheckInterstitial(ManagerAds.CheckType.GameCount);
        Assert.Equal(0, Global.gameCount);
        Assert.DoesNotContain(toolkit.Lines(LogLevel.Info), l => l.Contains("Interstitial", StringComparison.Ordinal));
        // The time rule still moved its clock.
        Assert.True((DateTime.Now - Global.lastInterstitialShownDate).TotalSeconds < 5);
    }

    [Fact]
    public void The_rewarded_video_and_banner_points_log_and_close_the_loading_overlay()
    {
        var overlay = new SceneObject(toolkit.Engine, "loading");
        new SceneObject(toolkit.Engine, "maintainer").AddComponent<Maintainer>(m => m.loadingPopup = overlay);
        // The source name is kept until the reward arrives and appears in its log line. The
        // expected list also fixes the order: a reward is followed by loading the next video, and
        // destroying the banner by hiding it.
        ads.SetRBVideoSourceAndShow("shop");
        Assert.True(ads.hasRewardedShowWanted);
        ads.RewardBasedVideoRewarded();
        ads.BannerDestroy();

        Assert.False(overlay.ActiveSelf);
        var lines = toolkit.Lines(LogLevel.Info).Where(l => l.StartsWith("#ManagerAds", StringComparison.Ordinal)).ToList();
        Assert.Equal(["#ManagerAds: RewardBasedVideoRewarded, Source: shop", "#ManagerAds: LoadRewardBasedVideo",
            "#ManagerAds: BannerDestroy", "#ManagerAds: BannerVisibility. willOpen?: False"], lines);
    }
}

/// <summary>
/// ManagerAnalytics remembers its start in static state, so a component recreated by a scene load
/// finds it already done.
/// </summary>
public sealed class ManagerAnalyticsTests
{
    [Fact]
    public void Analytics_start_once_per_run_across_scene_reloads_and_log_each_focus_loss_and_return()
    {
        using var toolkit = new ToolkitHost();
        // Registered as the scene's builder rather than created directly, so that LoadScene(0)
        // builds the component a second time. The start happens in the first frame, not at
        // creation, hence the check on both sides of the step.
        toolkit.Host.WithScene(engine => new SceneObject(engine, "analytics").AddComponent<ManagerAnalytics>());
        Assert.False(ManagerAnalytics.IsStarted);
        toolkit.Host.Step();
        Assert.True(ManagerAnalytics.IsStarted);
        toolkit.Engine.Scenes.LoadScene(0);
        toolkit.Host.Step(2);

        // Focus changes come after the reload, so one line for each also shows that the component
        // of the earlier scene no longer answers.
        toolkit.Engine.Pause.SetFocus(false);
        toolkit.Engine.Pause.SetFocus(true);
        var lines = toolkit.Lines(LogLevel.Info).Where(l => l.StartsWith("#ManagerAnalytics", StringComparison.Ordinal)).ToList();
        Assert.Equal(["#ManagerAnalytics: Analytics started: engine analytics and device statistics on; no data is sent",
            "#ManagerAnalytics: OnApplicationPause. isPaused?: True", "#ManagerAnalytics: OnApplicationPause. isPaused?: False"], lines);
    }
}
