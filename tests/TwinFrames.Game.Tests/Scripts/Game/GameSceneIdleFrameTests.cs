using TwinFrames.Engine.Input;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Tests.Game;

public class GameSceneIdleFrameTests
{
    [Fact]
    public void A_still_game_scene_is_not_redrawn_and_one_key_press_redraws_the_very_next_frame()
    {
        using var level = new LevelTestHost(3);
        var changes = new FrameChanges();
        level.Host.RunFrames(240);
        changes.Changed(level.Host.World.Frame);

        var redrawn = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            level.Host.Step();
            if (changes.Changed(level.Host.World.Frame)) redrawn++;
        }
        Assert.Equal(0, redrawn);

        // Escape opens the leave-the-level panel.
        level.Host.Input.Enqueue(InputEvent.KeyPress(Key.Escape));
        level.Host.Step();
        Assert.True(changes.Changed(level.Host.World.Frame), "the frame after the key shows the panel");
        level.Host.Step();
        Assert.True(changes.Changed(level.Host.World.Frame), "the panel's opening is drawn frame by frame");
    }

    [Fact]
    public void While_a_hint_pulses_only_its_outline_changes_so_the_window_draws_again_just_around_it()
    {
        using var level = new LevelTestHost(3, coins: 100);
        level.Host.RunFrames(240);
        level.Controller.Hint();
        // The coins label takes the new balance a second after the hint shows; then only the pulse moves.
        level.Host.RunFrames(120);
        var changes = new FrameChanges();
        changes.Changed(level.Host.World.Frame);

        for (var frame = 0; frame < 60; frame++)
        {
            level.Host.Step();
            var drawn = level.Host.World.Frame;
            Assert.True(changes.Changed(drawn), "the outline pulses every frame");
            Assert.True(changes.Comparable);
            Assert.True(changes.InterfaceChange.None, "the interface stays as it is");
            var outlines = 0;
            for (var camera = 0; camera < drawn.Cameras.Count; camera++)
            {
                var change = changes.CameraChange(camera);
                if (change.None) continue;
                Assert.Equal((false, 1, 1), (change.ViewChanged, change.Count, change.PreviousCount));
                Assert.Equal(DrawKind.Line, drawn.Cameras[camera].Items[change.Start].Kind);
                outlines++;
            }
            Assert.Equal(2, outlines);
        }
    }
}
