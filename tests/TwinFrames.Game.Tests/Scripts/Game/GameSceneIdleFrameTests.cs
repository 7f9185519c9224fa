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
}
