/*
 * Shows ad pacing at work: Build puts the ad and analytics managers on the stage object and an
 * AdsReadout with three labels on the content object. Each frame the readout turns a key press
 * into one pacing check, then rewrites the labels whose values changed. The pacing state itself
 * lives in static members of Global, so the readout learns the outcome of a check by comparing
 * those values before and after it.
 */
using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>Ad pacing and the analytics start: the three pacing rules on keys, the pacing state on a status line.</summary>
public sealed class AdsStation : IToolkitStation
{
    public string Title => "ManagerAds + Analytics";

    public string Hint => "G: by game count (every 3rd).  T: by time (40 s apart).  V: every time.  Nothing is sent anywhere.";

    public void Build(ToolkitStationArea area)
    {
        var holder = area.Stage.SceneObject;
        var ads = holder.AddComponent<ManagerAds>();
        holder.AddComponent<ManagerAnalytics>();
        var readout = area.Content.SceneObject.AddComponent<AdsReadout>();
        // Update uses these four references without null checks, so all must be assigned before
        // its first run.
        readout.ads = ads;
        readout.resultText = area.AddLabel("Result", "Press G, T or V", 24f, new Vector2(0f, 0.55f), Vector2.One);
        readout.resultText.Bold = true;
        readout.statusText = area.AddLabel("Status", "", 16f, new Vector2(0f, 0.3f), new Vector2(1f, 0.55f));
        readout.analyticsText = area.AddLabel("Analytics", "", 16f, Vector2.Zero, new Vector2(1f, 0.3f));
    }
}

/// <summary>Runs a pacing check on its key, says whether it requested an interstitial, and shows the pacing state.</summary>
public sealed class AdsReadout : Behaviour
{
    public ManagerAds ads = null!;
    public Text resultText = null!;
    public Text statusText = null!;
    public Text analyticsText = null!;

    private int requests;
    /// <summary>
    /// The last values written to the status line, kept so that the text is rebuilt only on a
    /// change; -1 forces a rebuild.
    /// </summary>
    private int shownSeconds = -1;
    private int shownCount = -1;
    private bool shownStarted;

    protected override void Update()
    {
        var input = Engine.Input;
        // One check per frame at most; when keys go down together, G wins over T and T over V.
        if (input.GetKeyDown(Key.G))
            Check(ManagerAds.CheckType.GameCount);
        else if (input.GetKeyDown(Key.T))
            Check(ManagerAds.CheckType.Date);
        else if (input.GetKeyDown(Key.V))
            Check(ManagerAds.CheckType.EveryTime);

        int seconds = (int)(DateTime.Now - Global.lastInterstitialShownDate).TotalSeconds;
        if (seconds != shownSeconds || Global.gameCount != shownCount)
        {
            shownSeconds = seconds;
            shownCount = Global.gameCount;
            statusText.Content = string.Create(CultureInfo.InvariantCulture,
                $"games {Global.gameCount}/{Global.adPerGame}  ·  last {seconds} s ago  ·  {requests} asked");
        }
        // The label starts empty, so the length test writes the first text even though
        // shownStarted already equals a false IsStarted.
        if (ManagerAnalytics.IsStarted != shownStarted || analyticsText.Content.Length == 0)
        {
            shownStarted = ManagerAnalytics.IsStarted;
            analyticsText.Content = shownStarted
                ? "Analytics started (one log line, nothing sent). Switch windows: the pause is logged."
                : "Analytics not started";
        }
    }

    private void Check(ManagerAds.CheckType type)
    {
        // Both values must be read before the check, which may change them.
        int countBefore = Global.gameCount;
        DateTime lastBefore = Global.lastInterstitialShownDate;
        ads.CheckInterstitial(type);
        // A zero count alone proves nothing, as it may have been zero before. With adPerGame 3, a
        // count going from 2 to 0 passes since 2 + 1 >= 3, but 0 staying 0 fails. EveryTime leaves
        // the decision to canShowAd alone.
        bool requested = type switch
        {
            ManagerAds.CheckType.GameCount => Global.gameCount == 0 && countBefore + 1 >= Global.adPerGame,
            ManagerAds.CheckType.Date => Global.lastInterstitialShownDate != lastBefore,
            _ => true,
        } && Global.canShowAd;
        if (requested)
            requests++;
        resultText.Content = type + (requested ? ": interstitial requested" : ": not yet");
        // The request total is not among the compared values, so this makes Update rewrite the
        // status line later in the same frame.
        shownSeconds = -1;
    }
}
