using TwinFrames.Engine.Objects;
using TwinFrames.Game.Data;

namespace TwinFrames.Game.Game;

/// <summary>The face of the hint button: the coin price while the balance covers it, else the video symbol. Set each time the button shows.</summary>
public sealed class BuyHintButton : Component
{
    public int Cost = GameManager.HINT_COINS;
    public GameObject? BuyWithCoins;
    public GameObject? BuyWithAds;
    public bool CoinsOK;

    protected override void OnEnable() => SetButton();

    public void SetButton()
    {
        CoinsOK = GlobalDataManager.Instance.Coins >= Cost;
        BuyWithCoins?.SetActive(CoinsOK);
        BuyWithAds?.SetActive(!CoinsOK);
    }
}
