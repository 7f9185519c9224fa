using System.Numerics;
using TwinFrames.Engine.Rendering;
using TwinFrames.Game.Game;

namespace TwinFrames.Game.Tests.Game;

public class HintTests
{
    [Fact]
    public void A_hint_costs_ten_coins_and_shows_the_first_unfound_difference_in_order()
    {
        using var level = new LevelTestHost(3, coins: 25);
        var gm = level.Controller;
        level.Run("tap-diff 1\nwheel-on 1 3\npress HintButton");
        Assert.Equal(15, level.Data.Coins);
        Assert.Same(gm.points[1], gm.hintPoint);
        Assert.True(gm.HintBlock!.ActiveSelf);
        Assert.False(gm.HintButton!.ActiveSelf);
        // The view glides back to the full picture in a quarter of a second.
        var zoomed = gm.Camera1!.OrthographicSize;
        Assert.InRange(zoomed, 4f, 5.99f);
        level.Run("frames 8");
        Assert.InRange(gm.Camera1.OrthographicSize, zoomed + 0.01f, 5.999f);
        level.Run("frames 8");
        Assert.Equal(6f, gm.Camera1.OrthographicSize, 3);
        Assert.Contains("show_hint", level.Game.Events());

        // While it lasts only the hinted difference reacts, and misses cost nothing.
        level.Run("tap-diff 3\nmiss 2\nexpect found 1\nexpect errors 0\npress ExitButton\npress SalirCancelar\ntap-diff 2 2\nexpect found 2");
        Assert.Null(gm.hintPoint);
        Assert.Null(gm.hintMask);
        Assert.False(gm.HintBlock.ActiveSelf);
        Assert.True(gm.HintButton.ActiveSelf);

        level.Run("tap-diff 4\npress HintButton");
        Assert.Same(gm.points[2], gm.hintPoint);
        Assert.Equal(5, level.Data.Coins);
    }

    [Fact]
    public void The_mask_takes_the_marker_shape_turn_and_a_unit_more_scale()
    {
        // Level 2's first difference is small enough that its grown mask stays inside the picture, where it is not moved.
        using var level = new LevelTestHost(2, coins: 10);
        var gm = level.Controller;
        var point = gm.points[0];
        point.Transform.LocalRotation = 30;
        var scale = point.Transform.LocalScale;
        level.Run("press HintButton");
        var mask = gm.hintMask!;
        Assert.Equal(0, level.Data.Coins);
        Assert.Equal(30, mask.Transform.Rotation, 3);
        Assert.Equal(new Vector3(scale.X + 1, scale.Y + 1, scale.Z), mask.Transform.LocalScale);
        Assert.True(Vector3.Distance(point.Transform.Position, mask.Transform.Position) < 1e-4);
        var expected = point.GetComponent<Engine.Physics2D.BoxCollider2D>() is null ? gm.HintMaskCircle : gm.HintMaskSquare;
        Assert.Same(expected, mask.GetComponent<SpriteMask>()!.Sprite);
    }

    [Fact]
    public void Below_ten_coins_a_hint_asks_for_a_video_and_charges_nothing()
    {
        using var level = new LevelTestHost(3, coins: 9);
        var gm = level.Controller;
        level.Run("press HintButton");
        Assert.Equal(9, level.Data.Coins);
        Assert.Null(gm.hintPoint);
        Assert.Contains("show_hint", level.Game.Events());
    }

    [Fact]
    public void The_button_shows_the_price_or_the_video_when_it_appears_not_when_the_balance_changes()
    {
        using var level = new LevelTestHost(3, coins: 10);
        var gm = level.Controller;
        var face = gm.HintButton!.GetComponent<BuyHintButton>()!;
        Assert.True(face.CoinsOK && face.BuyWithCoins!.ActiveSelf && !face.BuyWithAds!.ActiveSelf);
        level.Data.AddCoins(-5);
        level.Host.Step();
        Assert.True(face.BuyWithCoins.ActiveSelf);
        gm.HintButton.SetActive(false);
        gm.HintButton.SetActive(true);
        Assert.True(face.BuyWithAds.ActiveSelf && !face.BuyWithCoins.ActiveSelf);
    }

    [Fact]
    public void Pressing_hint_while_one_is_shown_or_while_paused_does_nothing()
    {
        using var level = new LevelTestHost(3, coins: 30);
        var gm = level.Controller;
        level.Run("press HintButton");
        gm.Hint();
        Assert.Equal(20, level.Data.Coins);
        level.Run("tap-diff 1\npress ExitButton");
        gm.Hint();
        Assert.Equal(20, level.Data.Coins);
        Assert.Null(gm.hintPoint);
        Assert.Single(level.Game.Events(), e => e == "show_hint");
    }
}
