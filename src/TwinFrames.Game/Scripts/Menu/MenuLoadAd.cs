using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Tweening;
using TwinFrames.Game.Ads;
using TwinFrames.Game.Extras;

namespace TwinFrames.Game.Menu;

/// <summary>
/// The wait panel shown while a rewarded video loads: a spinning icon and a cancel button. It ends in
/// exactly one of three ways — the video is ready, the player cancelled, or ten seconds of game time
/// passed — and then hides itself; after a time-out it first says, for a moment, that no video could be loaded.
/// </summary>
public sealed class MenuLoadAd : Component
{
    public const float TIMEOUT = 10.0f;

    /// <summary>How long the "no video" line stays after a time-out before the panel closes.</summary>
    public const float NO_VIDEO_SECONDS = 1.6f;

    public GameObject? waitIcon;

    // Shown in place of the wait icon and the cancel button when the wait times out.
    public GameObject? noVideoText;
    public GameObject? loadingText;
    public GameObject? cancelButton;
    private float _closingIn = -1;
    public Action<bool>? CancelCallback;
    public Action? AdLoadedCallback;
    public bool stopReward;
    public float tiempo;
    public bool AdLoaded;
    public enmRewardedAdsType adsType;

    public void InitLoad(enmRewardedAdsType rewardedAdsType, Action? adLoadedCallback, Action<bool>? cancelCallback)
    {
        AdLoadedCallback = adLoadedCallback;
        CancelCallback = cancelCallback;
        adsType = rewardedAdsType;
        AdsControl.Instance.LoadRewarded(rewardedAdsType, false);
    }

    protected override void OnEnable()
    {
        AdLoaded = false;
        tiempo = 0;
        stopReward = false;
        _closingIn = -1;
        noVideoText?.SetActive(false);
        waitIcon?.SetActive(true);
        loadingText?.SetActive(true);
        cancelButton?.SetActive(true);
        if (waitIcon is not null) World.Tweens.RotateBy(waitIcon, 1f, 2f).Ease(Ease.Linear).Loop(LoopType.Loop);
    }

    protected override void Update()
    {
        if (_closingIn >= 0)
        {
            _closingIn -= World.Time.DeltaTime;
            if (_closingIn < 0) GameObject.SetActive(false);
            return;
        }
        if (AdLoaded || stopReward) return;
        if (AdsControl.Instance.IsRewardLoaded(adsType))
        {
            AdLoaded = true;
            AdLoadedCallback?.Invoke();
            GameObject.SetActive(false);
            return;
        }
        if (tiempo < TIMEOUT)
        {
            tiempo += World.Time.DeltaTime;
            return;
        }
        stopReward = true;
        CancelCallback?.Invoke(true);
        if (noVideoText is null)
        {
            GameObject.SetActive(false);
            return;
        }
        // The player is told, for a moment, why nothing came.
        waitIcon?.SetActive(false);
        loadingText?.SetActive(false);
        cancelButton?.SetActive(false);
        noVideoText.SetActive(true);
        _closingIn = NO_VIDEO_SECONDS;
    }

    public void CancelLoad()
    {
        SoundManager.Instance.PlayBoton();
        stopReward = true;
        CancelCallback?.Invoke(false);
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (waitIcon is not null) World.Tweens.StopAll(waitIcon);
    }
}
