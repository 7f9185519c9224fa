using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Data;
using TwinFrames.Game.Game;
using TwinFrames.Game.Menu;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Game;

public class GameManagerTests
{
    [Fact]
    public void A_level_after_the_first_starts_active_with_its_dots_and_title()
    {
        using var level = new LevelTestHost(2);
        var gm = level.Controller;
        Assert.Equal(enmEstadoJuego.Activo, gm.EstadoJuego);
        Assert.Equal(2, gm.nivel);
        Assert.Equal(gm.points.Length, gm.cantDiferenciasTot);
        Assert.Equal(5, gm.cantDiferenciasTot);
        Assert.Equal(5, gm.contador!.puntos.Length);
        Assert.True(gm.ExitButton!.ActiveSelf);
        Assert.True(gm.HintButton!.ActiveSelf);
    }

    [Fact]
    public void Finds_count_once_and_misses_leave_marks()
    {
        using var level = new LevelTestHost(2);
        var gm = level.Controller;
        level.Run("""
            tap-diff 1
            expect found 1
            tap-diff 1 2
            expect found 1
            expect errors 0
            tap-diff 2 2
            expect found 2
            miss 2
            expect errors 1
            """);
        Assert.True(gm.points[0].Clicked && gm.points[1].Clicked);
        Assert.Equal(2, gm.contador!.cantPuntos);
        Assert.Single(gm.Imagen1!.Transform.Children, c => c.GameObject.Name == "ErrorMark");
    }

    [Fact]
    public void The_fifth_miss_fails_and_a_continue_with_coins_gives_five_more()
    {
        using var level = new LevelTestHost(3, coins: 10);
        var gm = level.Controller;
        level.Run("""
            miss
            miss 2
            miss
            miss 2
            expect state Activo
            miss
            expect state Pausado
            """);
        Assert.True(gm.MenuFail!.ActiveSelf);
        Assert.False(gm.Camera1!.Enabled || gm.Camera2!.Enabled);
        level.Run("miss");
        Assert.Equal(5, gm.cantErrores);

        level.Run("""
            press FailContinuar
            expect state Activo
            expect errors 0
            """);
        Assert.Equal(0, level.Data.Coins);
        Assert.False(gm.MenuFail.ActiveSelf);
        Assert.True(gm.Camera1.Enabled && gm.Camera2.Enabled);
    }

    [Fact]
    public void Continuing_with_nine_coins_asks_for_a_video_and_changes_nothing_else()
    {
        using var level = new LevelTestHost(3, coins: 9);
        var gm = level.Controller;
        level.Run("miss\nmiss\nmiss\nmiss\nmiss\npress FailContinuar");
        Assert.Equal(9, level.Data.Coins);
        Assert.Equal(enmEstadoJuego.Pausado, gm.EstadoJuego);
        Assert.True(gm.LoadAdPanel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Restart_after_a_fail_opens_the_same_level_from_scratch()
    {
        using var level = new LevelTestHost(3, coins: 25);
        level.Run("tap-diff 1\nmiss\nmiss\nmiss\nmiss\nmiss\npress FailReiniciar\nframes 2\nexpect scene Game\nexpect found 0\nexpect errors 0\nexpect state Activo");
        Assert.Equal(3, level.Controller.nivel);
        Assert.Equal(25, level.Data.Coins);
    }

    [Fact]
    public void Winning_books_the_level_and_shows_the_menu_after_the_delay()
    {
        using var level = new LevelTestHost(2);
        var gm = level.Controller;
        level.Run("tap-diff 1\ntap-diff 2 2\ntap-diff 3\ntap-diff 4 2\ntap-diff 5\nexpect state Terminado");
        Assert.Equal(2, level.Data.UltimoNivel);
        Assert.Contains("GameManager - Fin juego", level.Game.CrashLogLines());
        var menu = gm.Menu!;

        level.Run("miss\nexpect errors 0");
        Assert.False(menu.WinLevelMenu!.ActiveSelf);
        level.Host.RunFor(1.8);
        Assert.True(menu.WinLevelMenu.ActiveSelf);
        Assert.False(gm.UICanvas!.Enabled);
        Assert.True(gm.CameraParticulas!.GameObject.ActiveSelf);
        // The finished pictures stay in view behind the menu.
        Assert.True(gm.Camera1!.Enabled && gm.Camera2!.Enabled);
        Assert.False(menu.finJuego);
    }

    [Fact]
    public void A_won_level_stays_won_through_exit_and_cancel_and_charges_nothing()
    {
        using var level = new LevelTestHost(2, coins: 30);
        var gm = level.Controller;
        level.Run("""
            tap-diff 1
            tap-diff 2
            tap-diff 3
            tap-diff 4
            tap-diff 5
            press ExitButton
            expect state Terminado
            expect open MenuAbandonar
            press SalirCancelar
            expect state Terminado
            miss
            miss
            miss
            miss
            miss
            expect errors 0
            press HintButton
            """);
        gm.FailContinuar();
        Assert.False(gm.MenuFail!.ActiveSelf);
        Assert.Null(gm.hintPoint);
        Assert.Equal(30, level.Data.Coins);

        level.Host.RunFor(1.8);
        Assert.Equal(enmEstadoJuego.Terminado, gm.EstadoJuego);
        Assert.True(gm.Menu!.WinLevelMenu!.ActiveSelf);
        Assert.Equal(2, level.Data.UltimoNivel);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(11, true)]
    public void The_continue_button_shows_the_coin_price_or_the_video_as_the_balance_allows(int coins, bool withCoins)
    {
        using var level = new LevelTestHost(3, coins: coins);
        level.Run("miss\nmiss\nmiss\nmiss\nmiss\nexpect open MenuFail");
        var face = level.Controller.MenuFail!.GetComponentInChildren<BuyHintButton>()!;
        Assert.Equal(withCoins, face.BuyWithCoins!.ActiveSelf);
        Assert.Equal(!withCoins, face.BuyWithAds!.ActiveSelf);

        level.Run("press FailContinuar");
        Assert.Equal(withCoins ? coins - 10 : coins, level.Data.Coins);
        Assert.Equal(!withCoins, level.Controller.LoadAdPanel!.GameObject.ActiveSelf);
        // A paid continue leaves the hint button's face true to the balance.
        Assert.Equal(level.Data.Coins >= GameManager.HINT_COINS, level.Controller.HintButton!.GetComponent<BuyHintButton>()!.BuyWithCoins!.ActiveSelf);
    }

    [Fact]
    public void The_first_level_runs_as_a_tutorial_without_exit_and_hint_buttons()
    {
        using var level = new LevelTestHost(1);
        var gm = level.Controller;
        Assert.Equal(enmEstadoJuego.Tutorial, gm.EstadoJuego);
        Assert.Equal(3, gm.cantDiferenciasTot);
        Assert.False(gm.ExitButton!.ActiveSelf || gm.HintButton!.ActiveSelf);
        level.Host.Step();
        Assert.Same(gm.points[0], gm.hintPoint);
    }

    [Fact]
    public void Both_pictures_resolve_to_the_same_marker_under_zoom_and_pan()
    {
        using var level = new LevelTestHost(4);
        var gm = level.Controller;
        level.Run("wheel-on 1 3\ndrag-on 2 60 -40\nframes 2");
        Assert.True(gm.Camera1!.OrthographicSize < 6f);
        Assert.Equal(gm.Camera1.OrthographicSize, gm.Camera2!.OrthographicSize);
        Assert.Equal(gm.Camera1.Transform.Position, gm.Camera2.Transform.Position);
        level.Run("tap-diff 2 2\ntap-diff 3 1\nexpect found 2\nexpect errors 0");
    }

    [Fact]
    public void Zoom_stops_at_half_and_at_the_full_view()
    {
        using var level = new LevelTestHost(4);
        var gm = level.Controller;
        level.Run("wheel-on 1 3\nwheel-on 1 3\nwheel-on 2 3\nwheel-on 2 3\nframes 2");
        Assert.Equal(3f, gm.Camera1!.OrthographicSize, 3);
        level.Run("wheel-on 1 -3\nwheel-on 1 -3\nwheel-on 1 -3\nwheel-on 1 -3\nframes 2");
        Assert.Equal(6f, gm.Camera1.OrthographicSize, 3);
    }

    [Theory]
    [InlineData(10f, 1)]
    [InlineData(10.5f, 0)]
    public void A_tap_may_move_ten_pixels(float distance, int taps)
    {
        using var level = new LevelTestHost(4);
        var gm = level.Controller;
        var panel = gm.GetComponent<ZoomPanImage>()!.ImagePanel1!;
        var count = 0;
        panel.onClick.AddListener(_ => count++);
        var centre = gm.Camera1!.PixelRect.Center;
        level.Host.Press(centre.X, centre.Y);
        level.Host.Release(centre.X + distance, centre.Y);
        Assert.Equal(taps, count);
    }

    [Fact]
    public void Leaving_asks_first_and_cancelling_resumes()
    {
        using var level = new LevelTestHost(2);
        var gm = level.Controller;
        level.Run("press ExitButton\nexpect state Pausado\nmiss\nexpect errors 0\npress SalirCancelar\nexpect state Activo");
        Assert.False(gm.MenuAbandonar!.ActiveSelf);
        level.Run("press ExitButton\npress SalirAceptar\nframes 1");
        Assert.Equal(1, level.Data.UltimoNivel);
    }
}
