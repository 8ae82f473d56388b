using System.Collections;
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// The ad controller: paces interstitials by a score that grows at the game's moments and with game time,
/// grants rewarded ads through callbacks, keeps the banner up and shows the app-open ad at launch and on
/// resume. The network's callbacks arrive on its own thread and are queued to the main thread here.
/// </summary>
public sealed partial class GameAdvert : Component
{
    private bool isRevenuePaid = true;
    public static string advert_And_1 = "";
    public static string advert_And_2 = "";
    public static string advert_And_3 = "";
    public static string openAD_And = "";
    public static GameAdvert? instance;
    private static int adLoadFailSum = 6;

    private BannerView? bannerView;
    private InterstitialAd? interstitial;
    private int intersLoodNum;
    private RewardedAd? rewarded;
    private int rewardedLoodNum;
    private bool isRewardClose;
    private bool isRewardShow;
    private string? awardName;
    private float advertVar;
    private float advertOdds;
    private bool isLookAD;
    private float lookTime = 10f;
    private Action? action;
    private float intersCoolTime;
    private bool isIntersCool;
    private float curTime;

    /// <summary>While set, no interstitial is shown (the score still grows).</summary>
    public bool isPauseAD;

    private AppOpenAd? appOpenAd;
    private DateTime appOpenAd_LoadTime;
    private bool isShowingAd;
    private int appOpenLoodNum;

    private readonly MainThreadQueue _mainThread = new();
    private int bannerLoodNum;
    private bool _rewardPending;
    private bool _awardStarted;
    private int _shows;

    /// <summary>The pacing score.</summary>
    public float AdvertVar => advertVar;

    /// <summary>The threshold last looked up for the current level's band.</summary>
    public float AdvertOdds => advertOdds;

    /// <summary>Seconds gathered toward the next point of time accrual.</summary>
    public float CurTime => curTime;

    /// <summary>True for 5 s of running game time after a rewarded ad is started: interstitials wait.</summary>
    public bool IsLookAD => isLookAD;

    public bool IsIntersCool => isIntersCool;

    /// <summary>A full-screen ad is open, or closed less than a second ago.</summary>
    public bool IsShowingAd => isShowingAd;

    /// <summary>A rewarded request is under way (shown and not yet granted or given up): rewarded buttons are locked.</summary>
    public bool IsRewardRequestPending => _rewardPending;

    /// <summary>True when a rewarded ad is loaded and could be shown now.</summary>
    public bool IsRewardedReady => !_rewardPending && rewarded is not null && rewarded.CanShowAd();

    /// <summary>True when an interstitial is loaded and could be shown now.</summary>
    public bool IsInterstitialReady => interstitial is not null && interstitial.CanShowAd();

    /// <summary>True once the ad network has finished initialising.</summary>
    public bool IsStarted { get; private set; }

    private static int CurrentLevel => UserData.GetRecentLevel();

    protected override void Awake()
    {
        instance = this;
        var units = GameSettings.Current.adUnits;
        advert_And_1 = units.banner;
        advert_And_2 = units.interstitial;
        advert_And_3 = units.rewarded;
        openAD_And = units.appOpen;
    }

    protected override void Start()
    {
        instance = this;
        isRewardClose = false;
        isRewardShow = false;
        advertVar = 0f;
        AdNetwork.Initialize(AdNetworkSetup.Options(GameSettings.Current.simulatedAds), () => Post(OnStart));
        OnStart_AppOpenAD();
    }

    protected override void Update()
    {
        _mainThread.Drain();
        OnUpdate_TimeAccrual();
    }

    protected override void FixedUpdate()
    {
        if (AdvertOdd.AD_IntersCoolTime > 0f && isIntersCool)
        {
            intersCoolTime += Time.fixedDeltaTime;
            if (intersCoolTime >= AdvertOdd.AD_IntersCoolTime)
            {
                intersCoolTime = 0f;
                isIntersCool = false;
            }
        }
        if (isLookAD)
        {
            lookTime -= Time.fixedDeltaTime;
            if (lookTime <= 0f)
            {
                lookTime = 0f;
                isLookAD = false;
            }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) OnShow_AppOpenAD();
    }

    /// <summary>Queues a callback of the network's thread to the main thread.</summary>
    private void Post(Action work) => _mainThread.Post(work);

    /// <summary>One point per full second of game time from level 2 on; the fraction above a second is dropped.</summary>
    private void OnUpdate_TimeAccrual()
    {
        if (isShowingAd || !AdvertOdd.isOpenTimeAD || CurrentLevel < AdvertOdd.timeADLevel) return;
        curTime += Time.deltaTime;
        if (curTime >= 1f)
        {
            curTime = 0f;
            advertVar += AdvertOdd.AD_TimeVar;
        }
    }

    /// <summary>Runs once the network has initialised: banner, the first loads, the start-up weight.</summary>
    public void OnStart()
    {
        IsStarted = true;
        OnLoad_Banner();
        intersLoodNum = 0;
        OnLoad_Interstitial();
        rewardedLoodNum = 0;
        OnLoad_Reward();
        IsShowInterstitial(AdvertOdd.AD_LoginVar);
    }

    /// <summary>Adds a moment's weight to the score and shows an interstitial when the score reaches the band's threshold.</summary>
    public void IsShowInterstitial(float var)
    {
        var level = CurrentLevel;
        if (level <= AdvertOdd.startRecord_AD_Level) return;
        advertVar += var;
        if (isLookAD) return;
        if (advertVar < 0f) advertVar = 0f;
        var bands = AdvertOdd.AdLevels;
        var odds = AdvertOdd.AdLevelsShowOdds;
        advertOdds = level < bands[0] ? odds[0] : level < bands[1] ? odds[1] : odds[2];
        if (var == 0f) return;
        if (advertVar >= advertOdds) ShowInterstitial();
    }

    /// <summary>Shows the loaded interstitial unless paused, cooling down or not ready; the score is kept when nothing shows.</summary>
    public void ShowInterstitial()
    {
        if (isPauseAD) return;
        if (interstitial is null || !interstitial.CanShowAd() || isIntersCool) return;
        advertVar = MathF.Max(0f, advertVar - AdvertOdd.AD_ShowInterstitial);
        UserData.SetInterstitialSum(UserData.GetInterstitialSum() + 1);
        StatisticData.instance?.OnStatistic_Interstitial();
        intersCoolTime = 0f;
        isIntersCool = true;
        // Set here, not when the open is reported a frame later, so the resume this ad causes is never
        // taken for a return from the background.
        IsShowAD_True();
        interstitial.Show();
    }

    public void OnLoad_Interstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
        InterstitialAd.Load(advert_And_2, new AdRequest(), (ad, error) => Post(() =>
        {
            if (ad is null || error is not null)
            {
                intersLoodNum++;
                RetryLater(OnLoad_Interstitial, intersLoodNum);
                return;
            }
            intersLoodNum = 0;
            interstitial = ad;
            OnAddEvents_Interstitial();
        }));
    }

    // Every full-screen format freezes game time and sound while it covers the game (the app-open ad too, so a
    // level clock does not run behind it).
    private void OnFullScreenOpened()
    {
        isShowingAd = true;
        UI_Config.IsPauseSound_True();
    }

    private void OnFullScreenClosed()
    {
        IsShowAD_False();
        UI_Config.IsPauseSound_False();
    }

    public void OnAddEvents_Interstitial()
    {
        var ad = interstitial;
        if (ad is null) return;
        ad.Paid += value => Post(() => OnAdRevenuePaidEvent(value));
        ad.FullScreenOpened += () => Post(OnFullScreenOpened);
        ad.FullScreenClosed += () => Post(() =>
        {
            OnLoad_Interstitial();
            OnFullScreenClosed();
        });
        ad.FullScreenFailed += _ => Post(() =>
        {
            StatisticData.instance?.OnStatistic_Interstitial_FailShow("1");
            intersLoodNum++;
            RetryLater(OnLoad_Interstitial, intersLoodNum);
            IsShowAD_False();
        });
    }

    /// <summary>Seconds of game time before the next try after <paramref name="failures"/> failures in a row: 2, 4, ... 64.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(adLoadFailSum, failures));

    private void RetryLater(Action load, int failures) => Invoke(load, RetryDelay(failures));

    public void IsShowAD_True()
    {
        isShowingAd = true;
        _shows++;
    }

    /// <summary>Starts the release routine: a second of game time after a full-screen ad, resumes count as returns again.</summary>
    public void IsShowAD_False() => StartCoroutine(IRelease(_shows));

    private IEnumerator IRelease(int shows)
    {
        yield return new WaitForSeconds(1f);
        // An ad shown during the second keeps the flag: its own release clears it.
        if (_shows == shows) isShowingAd = false;
    }

    public void OnAdRevenuePaidEvent(AdValue value)
    {
        if (isRevenuePaid) StatisticData.instance?.OnAdRevenuePaid(value);
    }
}
