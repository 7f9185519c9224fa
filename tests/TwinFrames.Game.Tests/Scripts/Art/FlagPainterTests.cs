using TwinFrames.Engine.Rendering;
using TwinFrames.Game.Art;

namespace TwinFrames.Game.Tests.Art;

public class FlagPainterTests
{
    private static readonly Dictionary<char, (int R, int G, int B)> Colours = new()
    {
        ['w'] = (255, 255, 255),
        ['r'] = (215, 35, 40),
        ['b'] = (30, 70, 160),
        ['g'] = (20, 150, 70),
        ['y'] = (255, 210, 30),
        ['k'] = (35, 33, 31),
    };

    [Fact]
    public void The_flag_set_holds_one_flag_for_every_language_of_the_list_named_after_its_code()
    {
        using var game = new GameTestHost();
        var world = game.Host.World;

        var names = world.Resources.LoadAll<Sprite>(GameSetup.FlagSprites).Select(s => s.Name);

        Assert.Equal(world.Localization.AvailableLanguages.Select(l => "flag_" + l.Code), names);
    }

    /// <summary>Points of the cloth (as fractions of its width and height) and the colour each must show: stripes in order, emblems in place.</summary>
    [Theory]
    [InlineData("en", 0.10, 0.50, 'r'), InlineData("en", 0.50, 0.10, 'r'), InlineData("en", 0.35, 0.85, 'b')]
    [InlineData("es", 0.80, 0.12, 'r'), InlineData("es", 0.80, 0.60, 'y')]
    [InlineData("pt", 0.05, 0.85, 'g'), InlineData("pt", 0.20, 0.50, 'y'), InlineData("pt", 0.50, 0.62, 'b')]
    [InlineData("fr", 0.15, 0.70, 'b'), InlineData("fr", 0.50, 0.70, 'w'), InlineData("fr", 0.85, 0.70, 'r')]
    [InlineData("de", 0.50, 0.15, 'k'), InlineData("de", 0.50, 0.50, 'r'), InlineData("de", 0.50, 0.85, 'y')]
    [InlineData("it", 0.15, 0.70, 'g'), InlineData("it", 0.50, 0.70, 'w'), InlineData("it", 0.85, 0.70, 'r')]
    [InlineData("ru", 0.50, 0.15, 'w'), InlineData("ru", 0.50, 0.50, 'b'), InlineData("ru", 0.50, 0.85, 'r')]
    [InlineData("tr", 0.10, 0.50, 'r'), InlineData("tr", 0.18, 0.50, 'w'), InlineData("tr", 0.45, 0.50, 'r'), InlineData("tr", 0.60, 0.50, 'w')]
    [InlineData("pl", 0.50, 0.20, 'w'), InlineData("pl", 0.50, 0.80, 'r')]
    [InlineData("nl", 0.50, 0.15, 'r'), InlineData("nl", 0.50, 0.50, 'w'), InlineData("nl", 0.50, 0.85, 'b')]
    [InlineData("ja", 0.50, 0.50, 'r'), InlineData("ja", 0.10, 0.80, 'w'), InlineData("ja", 0.90, 0.80, 'w')]
    [InlineData("zh", 1 / 6.0, 0.25, 'y'), InlineData("zh", 0.70, 0.70, 'r'), InlineData("zh", 0.10, 0.80, 'r')]
    public void Each_flag_shows_its_colours_where_they_belong(string code, double u, double v, char colour)
    {
        var texture = FlagPainter.Paint(code).Texture;

        var x = (int)((3 + u * 60) * ArtCanvas.Scale);
        var y = (int)((2 + v * 40) * ArtCanvas.Scale);
        var i = (y * texture.Width + x) * 4;
        var pixel = (R: texture.Pixels![i], G: texture.Pixels[i + 1], B: texture.Pixels[i + 2]);
        var nearest = Colours.MinBy(c => Math.Abs(c.Value.R - pixel.R) + Math.Abs(c.Value.G - pixel.G) + Math.Abs(c.Value.B - pixel.B)).Key;
        Assert.True(colour == nearest, $"{code} at ({u:0.00}, {v:0.00}) is {pixel}, nearest '{nearest}', not '{colour}'");
    }
}
