using System.Collections;
using System.Globalization;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Routines;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Data;

namespace TwinFrames.Game.Menu;

/// <summary>
/// A label showing the coin balance. After a payment or a reward its owner calls
/// <see cref="UpdateCounter"/>(true) and the label counts to the new balance in one second of game time.
/// </summary>
public sealed class CoinCounter : Component
{
    private UILabel? textoMonedas;
    private int coinsActual;

    protected override void Awake() => textoMonedas = GetComponent<UILabel>();

    protected override void Start()
    {
        coinsActual = GlobalDataManager.Instance.Coins;
        Show(coinsActual);
    }

    public void UpdateCounter(bool anim)
    {
        var balance = GlobalDataManager.Instance.Coins;
        if (balance == coinsActual) return;
        if (anim) StartRoutine(UpdateCoins(balance - coinsActual));
        else Show(balance);
    }

    private IEnumerator UpdateCoins(int coinsDif)
    {
        var time = 0f;
        var coinsAnim = coinsActual;
        var newCoins = coinsActual + coinsDif;
        while (true)
        {
            time += World.Time.DeltaTime;
            if (time >= 1.0f)
            {
                Show(newCoins);
                yield break;
            }
            var value = (int)(coinsActual + (newCoins - coinsActual) * time);
            if (value > coinsAnim)
            {
                coinsAnim = value;
                Show(value);
            }
            yield return Wait.EndOfFrame;
        }
    }

    private void Show(int value)
    {
        if (textoMonedas is not null) textoMonedas.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
