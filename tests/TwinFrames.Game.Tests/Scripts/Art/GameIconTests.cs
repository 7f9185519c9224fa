using TwinFrames.Game.Art;

namespace TwinFrames.Game.Tests.Scripts.Art;

public sealed class GameIconTests
{
    /// <summary>Set to 1 to paint the desktop icons afresh into the source tree after a change of the painter.</summary>
    private const string UpdateSetting = "TWINFRAMES_UPDATE_ICONS";

    [Fact]
    public void The_desktop_icons_in_the_source_tree_are_what_the_painter_paints()
    {
        var stale = new List<string>();
        foreach (var size in GameIcon.DesktopSizes)
        {
            var path = Path.Combine(DesktopFolder(), "icons", "hicolor", $"{size}x{size}", "apps", "twinframes.png");
            var painted = GameIcon.Png(size);
            if (Environment.GetEnvironmentVariable(UpdateSetting) == "1")
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, painted);
            }
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(painted)) stale.Add(path);
        }
        Assert.True(stale.Count == 0, $"paint them again with {UpdateSetting}=1 dotnet test --filter GameIconTests: {string.Join(", ", stale)}");
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_frames_fill_the_square_and_leave_its_corners_clear(int size)
    {
        var pixels = GameIcon.Rgba(size);

        Assert.Equal(size * size * 4, pixels.Length);
        byte Alpha(int x, int y) => pixels[((y * size) + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        var covered = Enumerable.Range(0, size * size).Count(i => pixels[i * 4 + 3] > 128);
        Assert.InRange(covered / (double)(size * size), 0.35, 0.8);
    }

    private static string DesktopFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "TwinFrames.slnx"))) return Path.Combine(d.FullName, "src", "TwinFrames", "Desktop", "linux");
        }
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
