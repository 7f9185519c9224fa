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
        if (anim) StartRoutine(UpdateCoins(balance));
        else Show(balance);
    }

    private IEnumerator UpdateCoins(int newCoins)
    {
        var time = 0f;
        var coinsAnim = coinsActual;
        while (true)
        {
            time += World.Time.DeltaTime;
            if (time >= 1.0f)
            {
                Show(newCoins);
                yield break;
            }
            var value = (int)(coinsActual + ((long)newCoins - coinsActual) * time);
            if (value > coinsAnim)
            {
                coinsAnim = value;
                Show(value);
            }
            yield return Wait.EndOfFrame;
        }
    }

    // A balance below zero, which payments may leave, is nothing to spend and is shown as 0.
    private void Show(int value)
    {
        if (textoMonedas is not null) textoMonedas.Text = Math.Max(value, 0).ToString(CultureInfo.InvariantCulture);
    }
}
