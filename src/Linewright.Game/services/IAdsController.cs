namespace Linewright.Game.Services;

/// <summary>
/// One advertisement network adapter of the ad rules' chain. The rules ask it to load and show; it
/// announces what it has loaded and reports outcomes back to the rules on a later frame, never inside
/// the call that caused them.
/// </summary>
public interface IAdsController
{
    /// <summary>Initialises the network, remembers <paramref name="ctr"/>; calls <paramref name="callback"/> once ready.</summary>
    void Init(MasterAdsController ctr, Action callback);
    void LoadBanner();
    /// <summary>Displays the loaded banner; true when it was displayed.</summary>
    bool ShowBanner();
    void HideBanner();
    void LoadOpen();
    void ShowOpen();
    /// <summary>An app-open advertisement is loaded and fresh.</summary>
    bool IsOpenReady();
    void LoadInterstitial();
    /// <summary>Displays the loaded interstitial; true only when one is really shown.</summary>
    bool ShowInterstitial();
    void LoadInterstitialEvents();
    bool IsInterstitialReady();
    void LoadRewardedVideo();
    /// <summary>Displays the loaded rewarded video; true when it is shown.</summary>
    bool ShowRewardedVideo();
    /// <summary>The reward was granted.</summary>
    void OnRewarded();
    void LoadNativeAd();
    void ShowNativeAd();
    void HideNativeAd();
    /// <summary>Links the next adapter of the chain.</summary>
    void SetNext(IAdsController ctr);
}
