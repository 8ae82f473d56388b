using System.Collections;
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

public sealed partial class GameAdvert
{
    /// <summary>Age after which a held app-open ad no longer counts as available at launch.</summary>
    private static readonly TimeSpan AppOpenMaxAge = TimeSpan.FromHours(4);

    /// <summary>Wall-clock seconds the launch waits for an app-open ad.</summary>
    private const double AppOpenLaunchWait = 5.0;

    /// <summary>Shows the banner, creating and loading it the first time.</summary>
    public void OnLoad_Banner()
    {
        if (bannerView is not null)
        {
            bannerView.Show();
            return;
        }
        OnCreate_Banner();
        var view = bannerView!;
        view.LoadFailed += _ => Post(() =>
        {
            OnLoad_Banner();
            // A failed banner is asked again with the same back-off as the other formats, not left empty.
            bannerLoodNum++;
            RetryLater(OnRetry_Banner, bannerLoodNum);
        });
        view.Loaded += () => Post(() => bannerLoodNum = 0);
        view.Paid += value => Post(() => OnAdRevenuePaidEvent(value));
        view.FullScreenOpened += () => Post(UI_Config.IsPauseSound_True);
        view.FullScreenClosed += () => Post(UI_Config.IsPauseSound_False);
        view.LoadAd(new AdRequest());
    }

    public void OnCreate_Banner()
    {
        DestroyBanner();
        bannerView = new BannerView(advert_And_1, AdSize.AnchoredAdaptivePortrait(Screen.width), AdPosition.Bottom);
    }

    public void DestroyBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    private void OnRetry_Banner()
    {
        if (bannerView is { IsLoaded: false, IsDestroyed: false } view) view.LoadAd(new AdRequest());
    }

    public void OnLoad_Reward()
    {
        rewarded?.Destroy();
        rewarded = null;
        RewardedAd.Load(advert_And_3, new AdRequest(), (ad, error) => Post(() =>
        {
            if (ad is null || error is not null)
            {
                StatisticData.instance?.OnStatistic_RewardAd_NoAD(awardName);
                rewardedLoodNum++;
                RetryLater(OnLoad_Reward, rewardedLoodNum);
                return;
            }
            rewardedLoodNum = 0;
            rewarded = ad;
            OnAddEvents_Reward(ad);
        }));
    }

    /// <summary>
    /// Shows a rewarded ad; <paramref name="action"/> runs once, half a second after the ad has both granted
    /// its reward and closed. With no ad ready, or while another request is under way, nothing happens.
    /// </summary>
    public void ShowRequestRewardBasedVideo(string name, Action action)
    {
        if (_rewardPending || rewarded is null || !rewarded.CanShowAd()) return;
        isLookAD = true;
        lookTime = AdvertOdd.AD_ADTimeInterval;
        StatisticData.instance?.OnStatistic_RewardAd_Show(name);
        isRewardClose = false;
        isRewardShow = false;
        this.action = action;
        awardName = name;
        _rewardPending = true;
        _awardStarted = false;
        IsShowAD_True();
        rewarded.Show(_ => Post(() =>
        {
            isRewardShow = true;
            OnGetAward();
        }));
    }

    private void OnAddEvents_Reward(RewardedAd ad)
    {
        ad.Paid += value => Post(() => OnAdRevenuePaidEvent(value));
        ad.ImpressionRecorded += () => Post(() => Log.Debug("Rewarded ad recorded an impression."));
        ad.Clicked += () => Post(() => Log.Debug("Rewarded ad was clicked."));
        ad.FullScreenOpened += () => Post(OnFullScreenOpened);
        ad.FullScreenClosed += () => Post(() =>
        {
            OnLoad_Reward();
            OnFullScreenClosed();
            isRewardClose = true;
            OnGetAward();
            // A reward that comes after the close arrives in the same batch; without one the request ends here.
            Post(ReleaseRewardLockIfUnrewarded);
        });
        ad.FullScreenFailed += _ => Post(() =>
        {
            StatisticData.instance?.OnStatistic_RewardAd_FailShow(awardName ?? "");
            rewardedLoodNum++;
            RetryLater(OnLoad_Reward, rewardedLoodNum);
            IsShowAD_False();
            _rewardPending = false;
        });
    }

    private void ReleaseRewardLockIfUnrewarded()
    {
        if (!isRewardShow) _rewardPending = false;
    }

    /// <summary>Starts the award once the reward is granted and the ad closed, whichever came second.</summary>
    public void OnGetAward()
    {
        if (!isRewardClose || !isRewardShow || _awardStarted) return;
        _awardStarted = true;
        // The request's name and callback are taken now, so a request made during the half second cannot take them over.
        _awardDue = (awardName ?? "", action);
        _awardRoutine = StartCoroutine(IOnGetAward());
    }

    // The award of a watched video that has not run yet, and its half-second wait.
    private (string Name, Action? Reward)? _awardDue;
    private Routine? _awardRoutine;

    private IEnumerator IOnGetAward()
    {
        yield return new WaitForSeconds(0.5f);
        GrantDueAward();
    }

    /// <summary>The window is closing: a watched video's award that is still waiting is given now, so it is saved with the rest.</summary>
    public void SettleReward()
    {
        if (_awardDue is null) return;
        StopCoroutine(_awardRoutine);
        GrantDueAward();
    }

    private void GrantDueAward()
    {
        if (_awardDue is not { } due) return;
        _awardDue = null;
        _awardRoutine = null;
        var (name, reward) = due;
        UserData.AddDayLookADSum(name);
        StatisticData.instance?.OnStatistic_RewardAd_PlayComplete(name);
        IsShowInterstitial(AdvertOdd.AD_ShowAD);
        _rewardPending = false;
        reward?.Invoke();
    }

    /// <summary>Starts the launch routine: load an app-open ad and show it if it comes within five seconds.</summary>
    public void OnStart_AppOpenAD() => StartCoroutine(IOnStart_AppOpenAD());

    private IEnumerator IOnStart_AppOpenAD()
    {
        OnLoad_AppOpenAD();
        appOpenAd_LoadTime = GameClock.UtcNow;
        while (!IsAdAvailable && appOpenLoodNum <= 1 && (GameClock.UtcNow - appOpenAd_LoadTime).TotalSeconds <= AppOpenLaunchWait)
        {
            yield return null;
        }
        OnShow_AppOpenAD();
    }

    public void OnLoad_AppOpenAD()
    {
        appOpenAd?.Destroy();
        appOpenAd = null;
        AppOpenAd.Load(openAD_And, AdOrientation.AutoRotate, new AdRequest(), (ad, error) => Post(() =>
        {
            if (ad is null || error is not null)
            {
                appOpenLoodNum++;
                RetryLater(OnLoad_AppOpenAD, appOpenLoodNum);
                return;
            }
            appOpenLoodNum = 0;
            appOpenAd_LoadTime = GameClock.UtcNow;
            appOpenAd = ad;
            OnAddEvents_AppOpen(ad);
        }));
    }

    /// <summary>True while an app-open ad is held and younger than four hours.</summary>
    public bool IsAdAvailable => appOpenAd is not null && GameClock.UtcNow - appOpenAd_LoadTime < AppOpenMaxAge;

    public void OnShow_AppOpenAD()
    {
        if (CurrentLevel < AdvertOdd.startAppOpenAD_Level || isShowingAd) return;
        if (appOpenAd is null || !appOpenAd.CanShowAd()) return;
        IsShowAD_True();
        appOpenAd.Show();
    }

    private void OnAddEvents_AppOpen(AppOpenAd ad)
    {
        ad.Paid += value => Post(() => OnAdRevenuePaidEvent(value));
        ad.FullScreenOpened += () => Post(OnFullScreenOpened);
        ad.FullScreenClosed += () => Post(() =>
        {
            OnLoad_AppOpenAD();
            OnFullScreenClosed();
        });
        ad.FullScreenFailed += _ => Post(() =>
        {
            appOpenLoodNum++;
            RetryLater(OnLoad_AppOpenAD, appOpenLoodNum);
            IsShowAD_False();
        });
    }
}
