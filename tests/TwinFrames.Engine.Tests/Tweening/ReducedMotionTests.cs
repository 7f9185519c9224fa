using System.Numerics;
using TwinFrames.Engine.Tweening;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Tweening;

public sealed class ReducedMotionTests
{
    [Fact]
    public void Punches_stay_still_and_overshooting_eases_run_calm_in_the_same_time()
    {
        using var host = new TestHost();
        host.World.Tweens.ReducedMotion = true;
        var punched = host.Create("punched");
        var popped = host.Create("popped");
        popped.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        host.World.Tweens.PunchScale(punched, new Vector3(0.6f, 0.6f, 0), 1f);
        var done = false;
        host.World.Tweens.ScaleTo(popped, Vector3.One, 0.5f).Ease(Ease.OutBack).OnComplete(() => done = true);

        var largest = 0f;
        for (var frame = 0; frame < 29; frame++)
        {
            host.Step();
            Assert.Equal(Vector3.One, punched.Transform.LocalScale);
            largest = MathF.Max(largest, popped.Transform.LocalScale.X);
        }
        Assert.False(done);
        Assert.True(largest <= 1f, $"the scale overshot to {largest}");
        host.RunFrames(2);
        Assert.True(done);
        Assert.Equal(Vector3.One, popped.Transform.LocalScale);
    }
}
