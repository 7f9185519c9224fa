using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Game;

public class GameSceneAllocationTests
{
    [Fact]
    public void A_steady_frame_of_the_game_scene_allocates_nothing()
    {
        using var level = new LevelTestHost(2);
        level.Run("tap-diff 1\nmiss\nwheel-on 1 2");
        level.Host.RunFrames(180);

        var allocated = Allocations.InSteps(300, () => level.Host.Step());

        Assert.Equal(0, allocated);
    }
}
