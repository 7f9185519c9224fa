using TwinFrames.Game.Extras;
using TwinFrames.Game.Game;

namespace TwinFrames.Game.Tests.Extras;

public sealed class ReducedMotionGameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_takes_the_bursts_away_and_leaves_the_game_s_timings(bool reduced)
    {
        using var level = new LevelTestHost(3);
        level.Host.World.MakeCurrent();
        Opciones.MovimientoReducido = reduced;
        var run = level.Run("tap-diff 1\nframes 1");
        Assert.True(run.ExitCode == 0, run.FailureMessage);
        Assert.Equal(!reduced, level.Host.World.FindObjectOfType<FoundBurst>() is not null);

        var gm = level.Controller;
        var script = string.Join('\n', Enumerable.Range(2, gm.points.Length - 1).Select(k => $"tap-diff {k}"));
        Assert.Equal(0, level.Run(script + "\nexpect state Terminado").ExitCode);
        // The level-complete menu comes at the same moment either way; only the confetti is missing.
        var frames = level.Host.RunUntil(() => level.Host.World.Find("WinLevelMenu") is not null, maxFrames: 400);
        Assert.InRange(frames, 100, 115);
        var confetti = level.Host.World.FindObjectOfType<ConfettiBurst>();
        Assert.Equal(!reduced, confetti is { ActivePieces: > 0 });
    }
}
