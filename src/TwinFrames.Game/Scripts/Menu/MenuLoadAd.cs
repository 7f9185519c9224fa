using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Tweening;
using TwinFrames.Game.Ads;
using TwinFrames.Game.Extras;

namespace TwinFrames.Game.Menu;

/// <summary>
/// The wait panel shown while a rewarded video loads: a spinning icon and a cancel button. It ends in
/// exactly one of three ways — the video is ready, the player cancelled, or ten seconds of game time
/// passed — and then hides itself.
/// </summary>
public sealed class MenuLoadAd : Component
{
    public const float TIMEOUT = 10.0f;

    public GameObject? waitIcon;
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
        if (waitIcon is not null) World.Tweens.RotateBy(waitIcon, 1f, 2f).Ease(Ease.Linear).Loop(LoopType.Loop);
    }

    protected override void Update()
    {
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
        GameObject.SetActive(false);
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
