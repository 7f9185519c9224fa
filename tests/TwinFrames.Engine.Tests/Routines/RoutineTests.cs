using System.Collections;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Routines;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public List<string> Log { get; } = [];

        public void Later() => Log.Add($"later@{World.Time.FrameCount}");
    }

    private static IEnumerator Steps(Host host)
    {
        host.Log.Add($"first@{host.World.Time.FrameCount}");
        yield return null;
        host.Log.Add($"next@{host.World.Time.FrameCount}");
        yield return Wait.EndOfFrame;
        host.Log.Add($"end@{host.World.Time.FrameCount}");
        yield return Inner(host);
        host.Log.Add($"after-inner@{host.World.Time.FrameCount}");
    }

    private static IEnumerator Inner(Host host)
    {
        host.Log.Add($"inner@{host.World.Time.FrameCount}");
        yield return null;
    }

    [Fact]
    public void Steps_run_at_start_then_per_frame_and_nested_routines_finish_first()
    {
        using var host = new TestHost();
        var owner = host.Create().AddComponent<Host>();
        owner.StartRoutine(Steps(owner));
        Assert.Equal(["first@0"], owner.Log);
        host.RunFrames(3);
        Assert.Equal(["first@0", "next@1", "end@1", "inner@1", "after-inner@2"], owner.Log);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero()
    {
        using var host = new TestHost();
        var owner = host.Create().AddComponent<Host>();
        var done = false;
        owner.StartRoutine(WaitThen(1.8f, () => done = true));
        owner.Invoke(nameof(Host.Later), 1f);

        host.RunFor(0.5);
        host.World.Time.TimeScale = 0;
        host.RunFor(5);
        Assert.False(done);
        Assert.Empty(owner.Log);

        host.World.Time.TimeScale = 1;
        host.RunFor(0.51);
        Assert.Single(owner.Log);
        Assert.False(done);
        host.RunFor(0.8);
        Assert.True(done);
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    [Fact]
    public void Disabling_a_component_stops_its_routines_and_delayed_calls()
    {
        using var host = new TestHost();
        var owner = host.Create().AddComponent<Host>();
        var routine = owner.StartRoutine(WaitThen(0.1f, () => owner.Log.Add("routine")));
        owner.Invoke(nameof(Host.Later), 0.1f);
        owner.Enabled = false;
        host.RunFor(0.5);
        Assert.False(routine.IsRunning);
        Assert.Empty(owner.Log);
    }

    [Fact]
    public void Wait_until_is_tested_once_per_frame()
    {
        using var host = new TestHost();
        var owner = host.Create().AddComponent<Host>();
        var flag = false;
        var resumedAt = -1L;
        owner.StartRoutine(Until());
        host.RunFrames(3);
        flag = true;
        host.Step();
        Assert.Equal(4, resumedAt);

        IEnumerator Until()
        {
            yield return Wait.Until(() => flag);
            resumedAt = owner.World.Time.FrameCount;
        }
    }
}
