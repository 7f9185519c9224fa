using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Tweening;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Tweening;

public class TweenTests
{
    private const float Tolerance = 1e-4f;

    // Frames of a fixed length, then one shorter frame that lands exactly on the time asked for.
    private static void AdvanceTo(TestHost host, double time, double step)
    {
        while (host.World.Time.Time + step < time - 1e-9) host.Step(step);
        var rest = time - host.World.Time.Time;
        if (rest > 1e-9) host.Step(rest);
    }

    // x of a linear scale tween from 1 to 3 over one second, at a time, for a loop type and a play count.
    private static float Expected(LoopType type, int plays, double t)
    {
        var total = type == LoopType.None ? 1 : plays;
        if (total != Tween.Endless && t >= total)
        {
            var lastLeg = total - 1;
            return type == LoopType.PingPong && lastLeg % 2 == 1 ? 1f : 3f;
        }
        var leg = (int)Math.Floor(t);
        var phase = t - leg;
        var s = type switch
        {
            LoopType.None => Math.Min(t, 1),
            LoopType.Loop => phase,
            _ => leg % 2 == 1 ? 1 - phase : phase,
        };
        return (float)(1 + 2 * s);
    }

    public static TheoryData<LoopType, int> Loops => new()
    {
        { LoopType.None, 1 },
        { LoopType.Loop, 2 },
        { LoopType.Loop, Tween.Endless },
        { LoopType.PingPong, 2 },
        { LoopType.PingPong, 3 },
        { LoopType.PingPong, Tween.Endless },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Values_at_each_quarter_follow_the_loop_type(LoopType type, int plays)
    {
        using var host = new TestHost();
        var target = host.Create("target");
        var tween = host.World.Tweens.ScaleTo(target, new Vector3(3, 3, 1), 1f).Loop(type, plays).Ease(Ease.Linear);

        double[] times = [0, 0.25, 0.5, 0.75, 1, 1.25, 1.5, 1.75, 2, 2.5, 3, 3.25, 4.5];
        foreach (var t in times)
        {
            AdvanceTo(host, t, 0.25);
            Assert.True(Math.Abs(Expected(type, plays, t) - target.Transform.LocalScale.X) < Tolerance,
                $"at {t}s: expected {Expected(type, plays, t)}, got {target.Transform.LocalScale.X}");
            Assert.Equal(1f, target.Transform.LocalScale.Z);
        }
        Assert.Equal(plays == Tween.Endless, tween.IsRunning);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_frame_rate_that_does_not_divide_the_duration_gives_the_same_values(LoopType type, int plays)
    {
        using var even = new TestHost();
        using var odd = new TestHost();
        var a = even.Create("a");
        var b = odd.Create("b");
        even.World.Tweens.ScaleTo(a, new Vector3(3, 3, 1), 1f).Loop(type, plays);
        odd.World.Tweens.ScaleTo(b, new Vector3(3, 3, 1), 1f).Loop(type, plays);

        // Away from the loop boundaries, where a restart jumps and a rounding of the clock would pick a side.
        double[] times = [0.3, 0.6, 1.1, 1.7, 2.45, 2.9, 3.6];
        foreach (var t in times)
        {
            AdvanceTo(even, t, 0.05);
            AdvanceTo(odd, t, 1.0 / 7.0);
            Assert.True(Math.Abs(a.Transform.LocalScale.X - b.Transform.LocalScale.X) < Tolerance, $"at {t}s: {a.Transform.LocalScale.X} vs {b.Transform.LocalScale.X}");
            Assert.True(Math.Abs(Expected(type, plays, t) - b.Transform.LocalScale.X) < Tolerance, $"at {t}s: expected {Expected(type, plays, t)}, got {b.Transform.LocalScale.X}");
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_real_time_ones()
    {
        using var host = new TestHost();
        var game = host.Create("game");
        var real = host.Create("real");
        host.World.Tweens.MoveBy(game, new Vector3(0, 50, 0), 1f);
        host.World.Tweens.MoveBy(real, new Vector3(0, 50, 0), 1f).IgnoreTimeScale();

        AdvanceTo(host, 0.5, 0.25);
        Assert.Equal(25f, game.Transform.LocalPosition.Y, 3);
        host.World.Time.TimeScale = 0;
        host.RunFrames(8, 0.125);
        Assert.Equal(25f, game.Transform.LocalPosition.Y, 3);
        Assert.Equal(50f, real.Transform.LocalPosition.Y);

        host.World.Time.TimeScale = 1;
        host.RunFrames(2, 0.125);
        Assert.Equal(37.5f, game.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Move_rotate_and_punch_work_on_local_values_from_where_the_object_was()
    {
        using var host = new TestHost();
        var parent = host.Create("parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        parent.Transform.LocalRotation = 90;
        var hand = host.Create("hand", parent.Transform);
        hand.Transform.LocalPosition = new Vector3(1, 2, 0);
        hand.Transform.LocalRotation = 30;

        host.World.Tweens.MoveBy(hand, new Vector3(0, 50, 0), 0.5f).Loop(LoopType.PingPong);
        host.World.Tweens.RotateBy(hand, 1, 2f).Loop(LoopType.Loop);
        host.RunFrames(3, 0.25);

        Assert.Equal(new Vector3(1, 27, 0), hand.Transform.LocalPosition);
        Assert.Equal(30f + 135f, hand.Transform.LocalRotation, 3);
        host.RunFrames(6, 0.25);
        Assert.Equal(new Vector3(1, 27, 0), hand.Transform.LocalPosition);
        Assert.Equal(30f + 45f, hand.Transform.LocalRotation, 3);
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 7.0)]
    [InlineData(0.3)]
    public void A_punch_kicks_the_scale_and_returns_exactly_to_its_start(double step)
    {
        using var host = new TestHost();
        var dot = host.Create("dot");
        var start = new Vector3(1.3f, 0.7f, 1f);
        dot.Transform.LocalScale = start;
        var completed = 0;
        var tween = host.World.Tweens.PunchScale(dot, new Vector3(0.6f, 0.6f, 0), 1f).OnComplete(() => completed++);

        var largest = 0f;
        while (tween.IsRunning)
        {
            host.Step(step);
            largest = Math.Max(largest, dot.Transform.LocalScale.X - start.X);
            Assert.Equal(1f, dot.Transform.LocalScale.Z);
        }

        Assert.Equal(start, dot.Transform.LocalScale);
        Assert.Equal(1, completed);
        // Coarse frames may step over the kick; fine ones must see it reach most of its size.
        if (step < 0.05) Assert.InRange(largest, 0.5f, 0.6f + Tolerance);
        Assert.Equal(0.6f, 1.3f + 0.6f * Easing.Punch(0.1f) - 1.3f, 4);
    }

    [Fact]
    public void Stopping_an_object_ends_only_its_tweens_and_leaves_it_where_it_is()
    {
        using var host = new TestHost();
        var marker = host.Create("marker");
        var other = host.Create("other");
        var pulse = host.World.Tweens.ScaleTo(marker, new Vector3(1.4f, 1.4f, 1), 0.5f).Loop(LoopType.PingPong);
        host.World.Tweens.RotateBy(marker, 1, 2f).Loop(LoopType.Loop);
        var keeps = host.World.Tweens.MoveBy(other, new Vector3(10, 0, 0), 1f);
        host.RunFrames(1, 0.25);

        Assert.Equal(2, host.World.Tweens.StopAll(marker));
        var scale = marker.Transform.LocalScale;
        host.RunFrames(2, 0.25);

        Assert.False(pulse.IsRunning);
        Assert.False(host.World.Tweens.IsTweening(marker));
        Assert.Equal(scale, marker.Transform.LocalScale);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), scale);
        Assert.True(keeps.IsRunning);
        Assert.Equal(7.5f, other.Transform.LocalPosition.X, 4);
        Assert.Equal(1, host.World.Tweens.RunningCount);
    }

    [Fact]
    public void A_destroyed_object_ends_its_tweens_without_completing_them()
    {
        using var host = new TestHost();
        var mark = host.Create("mark");
        var completed = false;
        var tween = host.World.Tweens.ScaleTo(mark, Vector3.Zero, 1f).OnComplete(() => completed = true);
        host.Step(0.25);
        GameObject.Destroy(mark);
        host.RunFrames(8, 0.25);

        Assert.False(tween.IsRunning);
        Assert.False(completed);
        Assert.Equal(0, host.World.Tweens.RunningCount);
        Assert.False(host.World.Tweens.ScaleTo(mark, Vector3.One, 1f).IsRunning);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_from_that_frame()
    {
        using var host = new TestHost();
        var dot = host.Create("dot");
        host.RunFrames(5, 0.25);
        host.World.Tweens.MoveBy(dot, new Vector3(4, 0, 0), 1f);
        host.Step(0.25);
        Assert.Equal(1f, dot.Transform.LocalPosition.X, 4);
        host.RunFrames(3, 0.25);
        Assert.Equal(4f, dot.Transform.LocalPosition.X);
    }

    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        }
    }

    [Fact]
    public void Every_curve_runs_on_through_one_half_and_the_halves_of_the_in_out_curves_meet_at_one_half()
    {
        // The steepest curve (elastic in-out) climbs about 15 per unit there, so 0.0001 either side moves it by less than 0.002.
        const float step = 0.0001f;
        foreach (var ease in Enum.GetValues<Ease>())
        {
            float before = Easing.Evaluate(ease, 0.5f - step), after = Easing.Evaluate(ease, 0.5f + step);
            Assert.True(MathF.Abs(after - before) < 0.005f, $"{ease} jumps at one half: {before} just before, {after} just after");
            if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal))
            {
                Assert.Equal(0.5f, before, 2);
                Assert.Equal(0.5f, after, 2);
            }
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0877f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0877f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void Curves_pass_through_their_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_and_elastic_curves_overshoot()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }
}
