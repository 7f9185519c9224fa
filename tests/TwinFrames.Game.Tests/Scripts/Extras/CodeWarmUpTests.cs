using TwinFrames.Game.Extras;

namespace TwinFrames.Game.Tests.Extras;

public class CodeWarmUpTests
{
    [Fact]
    public async Task The_level_play_is_compiled_once_per_process_and_every_method_is_taken_or_skipped_without_a_fault()
    {
        var first = CodeWarmUp.LevelPlay();
        Assert.Same(first, CodeWarmUp.LevelPlay());
        await first.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(first.IsCompletedSuccessfully);
    }
}
