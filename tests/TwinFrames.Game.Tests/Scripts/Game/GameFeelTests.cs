using TwinFrames.Game.Extras;
using TwinFrames.Game.Game;
using TwinFrames.Game.Menu;

namespace TwinFrames.Game.Tests.Game;

public class GameFeelTests
{
    private static int Filled(IndicadorErrores indicator) => indicator.Slots.Count(slot => slot.Sprite == indicator.SlotOn);

    [Fact]
    public void The_mistakes_indicator_fills_with_each_miss_and_empties_on_a_continue_and_a_restart()
    {
        using var level = new LevelTestHost(3, coins: 10);
        var indicator = level.Controller.indicadorErrores!;
        Assert.Equal(5, indicator.Slots.Length);
        Assert.True(indicator.GameObject.ActiveInHierarchy);
        Assert.Equal(0, Filled(indicator));

        level.Run("miss\nmiss 2\nmiss");
        Assert.Equal(3, Filled(indicator));
        // A find leaves it alone.
        level.Run("tap-diff 1\nmiss\nmiss\nexpect open MenuFail");
        Assert.Equal(5, Filled(indicator));
        level.Run("press FailContinuar\nexpect errors 0");
        Assert.Equal(0, Filled(indicator));

        level.Run("miss\nmiss\npress ExitButton\npress SalirCancelar");
        Assert.Equal(2, Filled(indicator));
        level.Run("miss\nmiss\nmiss\npress FailReiniciar\nframes 2\nexpect scene Game");
        Assert.Equal(0, Filled(level.Controller.indicadorErrores!));
    }

    [Fact]
    public void The_tutorial_has_no_mistakes_indicator()
    {
        using var level = new LevelTestHost(1);
        Assert.False(level.Controller.indicadorErrores!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_find_bursts_on_the_spot_and_sends_a_dot_to_the_counter_and_both_go_away()
    {
        using var level = new LevelTestHost(3);
        var gm = level.Controller;
        level.Run("tap-diff 2 2");
        var burst = Assert.Single(gm.Imagen1!.GetComponentsInChildren<FoundBurst>());
        Assert.Equal(gm.points[1].Transform.Position, burst.Transform.Position);
        var flight = Assert.Single(gm.UICanvas!.GameObject.GetComponentsInChildren<PuntoVolador>());
        Assert.Same(gm.contador!.puntos[0], flight.Target);

        level.Host.RunFor(0.7);
        Assert.Empty(gm.Imagen1.GetComponentsInChildren<FoundBurst>());
        Assert.Empty(gm.UICanvas.GameObject.GetComponentsInChildren<PuntoVolador>());
    }

    [Fact]
    public void A_hinted_outline_is_warm_and_a_found_one_takes_the_found_colour()
    {
        using var level = new LevelTestHost(3, coins: 25);
        var gm = level.Controller;
        var line = gm.points[0].GetComponent<Engine.Rendering.LineRenderer>()!;
        var found = line.Color;
        level.Run("press HintButton");
        Assert.Equal(OutlineColors.Current.Hint, line.Color);
        level.Run("tap-diff 1");
        Assert.Equal(found, line.Color);
        Assert.True(line.Round);
        Assert.True(line.EdgeWidth > 0);
    }

    [Fact]
    public void With_colour_blind_outlines_a_found_difference_turns_blue_and_a_hint_stays_warm()
    {
        using var level = new LevelTestHost(3, coins: 25);
        level.Host.World.Prefs.SetInt(Opciones.KeyContornoDaltonico, 1);
        Opciones.Aplicar(level.Host.World);
        var gm = level.Controller;
        var line = gm.points[0].GetComponent<Engine.Rendering.LineRenderer>()!;
        level.Run("press HintButton");
        Assert.Equal(OutlineColors.Current.Hint, line.Color);
        level.Run("tap-diff 1");
        Assert.Equal(Opciones.ContornoAccesible, line.Color);
    }

    [Fact]
    public void A_spotlight_near_the_picture_edge_moves_inwards_so_the_edge_never_cuts_it()
    {
        using var level = new LevelTestHost(3, coins: 25);
        var gm = level.Controller;
        // The marker just inside the bottom-right corner.
        var marker = gm.points[0].Transform;
        marker.Rotation = 0;
        var size = marker.LocalScale;
        marker.Position = new System.Numerics.Vector3(7.95f - size.X / 2, -5.95f + size.Y / 2, 0);
        level.Run("press HintButton");
        var mask = gm.hintMask!.Transform;
        var half = new System.Numerics.Vector2(mask.LocalScale.X, mask.LocalScale.Y) / 2;
        Assert.Equal(8f - half.X, mask.Position.X, 3);
        Assert.Equal(-6f + half.Y, mask.Position.Y, 3);
        // Still over the whole difference: the spotlight is a unit larger than the marker.
        Assert.True(MathF.Abs(mask.Position.X - marker.Position.X) <= 0.5f && MathF.Abs(mask.Position.Y - marker.Position.Y) <= 0.5f);
    }

    public enum Moment
    {
        Playing,
        Tutorial,
        FailPanel,
        WaitingForVideo,
        Won,
    }

    [Theory]
    [InlineData(Moment.Playing, true)]
    [InlineData(Moment.Tutorial, false)]
    [InlineData(Moment.FailPanel, false)]
    [InlineData(Moment.WaitingForVideo, false)]
    [InlineData(Moment.Won, false)]
    public void Escape_opens_and_closes_the_leave_panel_only_where_the_exit_button_could_be_pressed(Moment moment, bool opens)
    {
        using var level = new LevelTestHost(moment == Moment.Tutorial ? 1 : 3, coins: moment == Moment.WaitingForVideo ? 0 : 25);
        var gm = level.Controller;
        switch (moment)
        {
            case Moment.FailPanel:
                level.Run("miss\nmiss\nmiss\nmiss\nmiss");
                break;
            case Moment.WaitingForVideo:
                level.Run("press HintButton\nexpect open LoadAdPanel");
                break;
            case Moment.Won:
                level.Run("tap-diff 1\ntap-diff 2\ntap-diff 3\ntap-diff 4\ntap-diff 5");
                level.Host.RunFor(2);
                break;
        }
        var state = gm.EstadoJuego;

        level.Run("key escape\nframes 1");
        Assert.Equal(opens, gm.MenuAbandonar!.ActiveSelf);
        if (!opens)
        {
            Assert.Equal(state, gm.EstadoJuego);
            return;
        }
        Assert.Equal(enmEstadoJuego.Pausado, gm.EstadoJuego);
        level.Run("key escape\nframes 1");
        Assert.False(gm.MenuAbandonar.ActiveSelf);
        Assert.Equal(enmEstadoJuego.Activo, gm.EstadoJuego);
        Assert.True(gm.Camera1!.Enabled);
    }
}
