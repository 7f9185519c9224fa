using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    private sealed class QuitAfter : Component
    {
        public int Frames;

        protected internal override void Update()
        {
            if (--Frames == 0) World.Application.Quit();
        }
    }

    private sealed class Crash : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("the game broke");
    }

    [Fact]
    public void Runs_fixed_steps_until_the_script_ends_then_shuts_the_world_down()
    {
        using var host = new TestHost();
        var quitting = false;
        host.World.Application.Quitting += () => quitting = true;

        var exitCode = HeadlessHost.Run(host.World, FrameScript.Parse("wait 1\nframes 2"));

        Assert.Equal(0, exitCode);
        Assert.Equal(62, host.World.Time.FrameCount);
        Assert.Equal(62 / 60.0, host.World.Time.UnscaledTime, 4);
        Assert.True(quitting);
    }

    [Fact]
    public void Without_a_script_the_run_lasts_until_the_game_quits()
    {
        using var host = new TestHost();
        host.Create("Menu").AddComponent<QuitAfter>().Frames = 5;
        Assert.Equal(0, HeadlessHost.Run(host.World));
        Assert.Equal(5, host.World.Time.FrameCount);
    }

    [Fact]
    public void A_failed_check_or_an_unhandled_error_ends_the_run_with_exit_code_1()
    {
        using (var host = new TestHost())
        {
            Assert.Equal(1, HeadlessHost.Run(host.World, FrameScript.Parse("frames 3\nexpect scene Game\nframes 3")));
            Assert.Equal(3, host.World.Time.FrameCount);
        }

        using (var host = new TestHost())
        {
            host.Create("Broken").AddComponent<Crash>();
            Assert.Equal(1, HeadlessHost.Run(host.World, FrameScript.Parse("frames 10")));
            Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.StartsWith("The game stopped on an unhandled error") && m.Contains("the game broke"));
        }
    }
}
