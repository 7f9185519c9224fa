using System.Globalization;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Art;
using TwinFrames.Game.Ads;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Menu;

namespace TwinFrames.Game.Tests.Menu;

public class MenuCanvasTests
{
    private const int StartCoins = 20;

    [Theory]
    [InlineData(5, "Lvl 5", "Lvl 10", false, true, false, true)]
    [InlineData(6, "Lvl 5", "Lvl 10", false, false, false, false)]
    [InlineData(10, "Lvl 5", "Lvl 10", true, true, true, true)]
    [InlineData(11, "Lvl 15", "Lvl 20", false, false, false, false)]
    public void After_level_N_the_bar_moves_one_level_and_a_chest_pays_15_exactly_when_N_is_a_multiple_of_5(
        int won, string label1, string label2, bool firstOpenBefore, bool firstOpenAfter, bool secondOpenAfter, bool pays)
    {
        using var level = new LevelTestHost(won, coins: StartCoins);
        var menu = level.Controller.Menu!;
        var track = menu.BarraCofres!;
        var bar = track.BarraCofre!;
        track.CofreAbierto = OpenChest();
        Win(level);

        var block = (won - 1) / 10 * 10;
        Assert.True(menu.WinLevelMenu!.ActiveSelf);
        Assert.Equal($"Level {won} completed!", menu.TextoNivel!.Text);
        Assert.Equal(label1, track.TextNivelCofre1!.Text);
        Assert.Equal(label2, track.TextNivelCofre2!.Text);
        Assert.Equal((block, block + 10f), (bar.Minimo, bar.Maximo));
        Assert.Equal(won - 1, bar.Valor, 0.05f);
        Assert.Equal(firstOpenBefore, IsOpen(track.Cofre1!, track));
        Assert.False(IsOpen(track.Cofre2!, track));
        AssertButtons(menu, shown: false);

        level.Host.RunFor(0.5);
        Assert.Equal(won - 0.5f, bar.Valor, 0.05f);
        Assert.Equal((won - 0.5f - block) / 10f, bar.Content!.FillAmount, 0.01f);
        AssertButtons(menu, shown: false);

        level.Host.RunFor(0.55);
        Assert.Equal(won, bar.Valor);
        Assert.Equal((won - block) / 10f, bar.Content.FillAmount, 0.0001f);
        Assert.Equal(firstOpenAfter, IsOpen(track.Cofre1!, track));
        Assert.Equal(secondOpenAfter, IsOpen(track.Cofre2!, track));
        Assert.Equal(pays, menu.AbreCofreMenu!.ActiveSelf);

        if (pays)
        {
            // The chest panel waits a second before it pays, and the buttons wait for the payment.
            AssertButtons(menu, shown: false);
            level.Host.RunFor(0.9);
            Assert.Equal(StartCoins, level.Data.Coins);
            level.Host.RunFor(0.15);
            Assert.Equal(StartCoins + MenuCanvas.COINS_COFRE, level.Data.Coins);
            AssertButtons(menu, shown: true);
            var counted = CountFrames(level, menu.CoinCofreCounter!);
            Assert.Equal(StartCoins + MenuCanvas.COINS_COFRE, counted[^1]);
            Assert.True(counted.Count > 10);
            Assert.Equal(StartCoins + MenuCanvas.COINS_COFRE, level.Game.SavedProgress().coins);
        }
        else
        {
            AssertButtons(menu, shown: true);
            level.Host.RunFor(2);
            Assert.False(menu.AbreCofreMenu.ActiveSelf);
            Assert.Equal(StartCoins, level.Data.Coins);
        }
    }

    [Fact]
    public void The_bonus_video_pays_30_shows_45_and_its_button_goes()
    {
        using var level = new LevelTestHost(5, coins: StartCoins);
        var menu = level.Controller.Menu!;
        var ads = InstantRewardedAds.InstallIn(level.Host.World);
        Win(level);
        level.Host.RunFor(2.1);
        Assert.Equal(StartCoins + 15, level.Data.Coins);
        Assert.Equal("+15", menu.TextoMonedasSuma!.Text);
        // The payment is seen arriving: coins fly from the chest to the balance.
        Assert.NotEmpty(menu.GameObject.GetComponentsInChildren<PuntoVolador>());
        Assert.False(menu.BonusCobrado!.ActiveSelf);
        level.Host.RunFor(1.1);
        Assert.Empty(menu.GameObject.GetComponentsInChildren<PuntoVolador>());
        var counter = menu.CoinCofreCounter!.GetComponent<UILabel>()!;
        Assert.Equal("35", counter.Text);

        level.Host.Build(() =>
        {
            AdsControl.Instance.LoadRewarded(enmRewardedAdsType.Multiplier, false);
            return 0;
        });
        level.Host.Step();
        Assert.Equal(0, level.Run("press BotonCofreReward").ExitCode);
        level.Host.Step();

        Assert.Equal(1, ads.Shows);
        Assert.Equal("+45", menu.TextoMonedasSuma.Text);
        Assert.False(menu.BotonCofreReward!.ActiveSelf);
        Assert.True(menu.BonusCobrado.ActiveSelf);
        Assert.Equal(StartCoins + 45, level.Data.Coins);
        Assert.Equal(1f, level.Host.World.Time.TimeScale);

        // The chest panel's counter started at 20, so it counts the chest's 15 again along with the bonus.
        var counted = CountFrames(level, menu.CoinCofreCounter);
        Assert.True(counted[0] < StartCoins + MenuCanvas.COINS_COFRE, $"the count began at {counted[0]}");
        Assert.Equal(StartCoins + 45, counted[^1]);
        Assert.Equal(StartCoins + 45, level.Game.SavedProgress().coins);
    }

    [Fact]
    public void After_the_last_level_next_goes_to_the_main_menu_and_its_end_game_panel()
    {
        using var level = new LevelTestHost(2, coins: StartCoins);
        var size = LevelList.Current.levelList.Length;
        level.Host.Build(() =>
        {
            level.Data.Datos!.ultimoNivel = size - 1;
            GlobalDataManager.Instance.FinNivel();
            level.Controller.Menu!.ShowMenuWin(true);
            return 0;
        });
        // The last level may carry a chest, whose panel stays over the menu until it is closed.
        level.Host.RunFor(2.2);
        if (level.Controller.Menu!.AbreCofreMenu!.ActiveSelf) Assert.Equal(0, level.Run("press CerrarMenu").ExitCode);
        var run = level.Run("press BotonSiguiente\nframes 2\nexpect scene MainMenu\nexpect open EndGame\nexpect closed BotonInicioNivel");
        Assert.True(run.ExitCode == 0, run.FailureMessage);
        Assert.Equal(size, level.Data.UltimoNivel);
    }

    [Theory]
    [InlineData("BotonSiguiente", "Game")]
    [InlineData("BotonInicio", "MainMenu")]
    public void After_another_level_next_plays_on_and_home_goes_to_the_menu(string button, string scene)
    {
        using var level = new LevelTestHost(3);
        Win(level);
        level.Host.RunFor(1.1);
        var run = level.Run($"press {button}\nframes 2\nexpect scene {scene}\nexpect level 3");
        Assert.True(run.ExitCode == 0, run.FailureMessage);
        if (scene == "Game") Assert.Equal(4, level.Controller.nivel);
    }

    // What the level controller does when the last difference is found, without playing the level.
    private static void Win(LevelTestHost level) => level.Host.Build(() =>
    {
        GlobalDataManager.Instance.FinNivel();
        level.Controller.Menu!.ShowMenuWin(false);
        return 0;
    });

    private static bool IsOpen(Image chest, LineaCofres track) => chest.Sprite == track.CofreAbierto;

    // Told apart from the closed chest whatever the interface art looks like.
    private static Sprite OpenChest() => new("test-open-chest", GameArt.Current.White.Texture);

    private static void AssertButtons(MenuCanvas menu, bool shown)
    {
        Assert.Equal(shown, menu.BotonSiguiente!.ActiveSelf);
        Assert.Equal(shown, menu.BotonInicio!.ActiveSelf);
    }

    // The label's values frame by frame through a count, which must never step back.
    private static List<int> CountFrames(LevelTestHost level, CoinCounter counter)
    {
        var label = counter.GetComponent<UILabel>()!;
        var values = new List<int>();
        for (var frame = 0; frame < 70; frame++)
        {
            level.Host.Step();
            values.Add(int.Parse(label.Text, CultureInfo.InvariantCulture));
        }
        for (var i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1], $"the count stepped back from {values[i - 1]} to {values[i]}");
        return values;
    }
}
