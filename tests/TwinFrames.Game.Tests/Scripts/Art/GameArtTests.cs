using System.Reflection;
using TwinFrames.Engine.Rendering;
using TwinFrames.Game.Art;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Art;

public class GameArtTests
{
    /// <summary>Every sprite of a fixed size with the texture size it must have: twice its usual size on screen.</summary>
    public static TheoryData<string, int, int> FixedSprites() => new()
    {
        { nameof(GameArt.Panel), 400, 400 },
        { nameof(GameArt.Coin), 128, 128 },
        { nameof(GameArt.Hint), 128, 128 },
        { nameof(GameArt.Video), 128, 128 },
        { nameof(GameArt.Exit), 128, 128 },
        { nameof(GameArt.Settings), 128, 128 },
        { nameof(GameArt.Home), 128, 128 },
        { nameof(GameArt.Restart), 128, 128 },
        { nameof(GameArt.Next), 128, 128 },
        { nameof(GameArt.Close), 128, 128 },
        { nameof(GameArt.ChestClosed), 256, 256 },
        { nameof(GameArt.ChestOpen), 256, 256 },
        { nameof(GameArt.DotOff), 80, 80 },
        { nameof(GameArt.DotOn), 80, 80 },
        { nameof(GameArt.Hand), 192, 192 },
        { nameof(GameArt.ErrorMark), 128, 128 },
        { nameof(GameArt.Spinner), 192, 192 },
        { nameof(GameArt.MaskCircle), 256, 256 },
        { nameof(GameArt.MaskSquare), 256, 256 },
        { nameof(GameArt.Logo), 1120, 320 },
        { nameof(GameArt.Star), 128, 128 },
        { nameof(GameArt.SoundOn), 128, 128 },
        { nameof(GameArt.SoundOff), 128, 128 },
        { nameof(GameArt.MusicOn), 128, 128 },
        { nameof(GameArt.MusicOff), 128, 128 },
        { nameof(GameArt.Flag), 128, 128 },
        { nameof(GameArt.Lock), 128, 128 },
    };

    [Theory]
    [MemberData(nameof(FixedSprites))]
    public void Each_sprite_is_painted_at_twice_its_size_with_a_shape_on_a_clear_ground(string name, int width, int height)
    {
        var sprite = (Sprite)typeof(GameArt).GetProperty(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(new GameArt())!;

        var texture = sprite.Texture;
        Assert.Equal((width, height), (texture.Width, texture.Height));
        // The smaller levels follow the base level, which is the painting itself.
        Assert.Equal(MipmapChain.ByteCount(width, height), texture.Pixels!.Length);
        var pixels = texture.Pixels.AsSpan(0, width * height * 4);
        var solid = 0;
        for (var i = 3; i < pixels.Length; i += 4)
        {
            if (pixels[i] >= 128) solid++;
        }
        Assert.True(solid > width * height / 20, $"{name}: only {solid} of {width * height} pixels are painted");
        Assert.True(solid < width * height, $"{name}: nothing around the shape is clear");
        Assert.Equal(0, Alpha(texture, 0, 0));
        Assert.Equal(0, Alpha(texture, width - 1, height - 1));
    }

    [Fact]
    public void Confetti_are_six_to_ten_small_pieces_in_different_colours()
    {
        var confetti = new GameArt().Confetti;

        Assert.InRange(confetti.Count, 6, 10);
        Assert.All(confetti, piece => Assert.InRange(Math.Max(piece.Texture.Width, piece.Texture.Height), 8, 48));
        var colours = confetti.Select(piece => CentreColour(piece.Texture)).Distinct().Count();
        Assert.Equal(confetti.Count, colours);
    }

    [Fact]
    public void White_stays_a_plain_white_square()
    {
        var white = new GameArt().White.Texture;

        Assert.Equal(white.Width, white.Height);
        Assert.All(white.Pixels!, b => Assert.Equal(255, b));
    }

    [Theory]
    [InlineData(nameof(GameArt.MaskCircle))]
    [InlineData(nameof(GameArt.MaskSquare))]
    public void Mask_shapes_are_opaque_white_inside_with_a_narrow_soft_edge(string name)
    {
        var texture = ((Sprite)typeof(GameArt).GetProperty(name)!.GetValue(new GameArt())!).Texture;
        var size = texture.Width;

        Assert.Equal(255, Alpha(texture, size / 2, size / 2));
        Assert.Equal(255, Alpha(texture, 5, size / 2));
        Assert.Equal(0, Alpha(texture, 0, size / 2));
        for (var i = 0; i < texture.Pixels!.Length; i += 4) Assert.Equal((255, 255, 255), (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2]));

        // From clear to opaque along the middle row within two pixels: the hole's edge is crisp but not jagged.
        var partial = Enumerable.Range(0, size / 2).Count(x => Alpha(texture, x, size / 2) is > 0 and < 255);
        Assert.InRange(partial, 1, 2);
        Assert.Equal(1f, new Sprite("m", texture, size).Size.X);
    }

    [Fact]
    public void The_circle_mask_is_clear_in_its_corners_and_the_square_is_not()
    {
        var art = new GameArt();
        var circle = art.MaskCircle.Texture;
        var square = art.MaskSquare.Texture;
        var corner = circle.Width / 8;

        Assert.Equal(0, Alpha(circle, corner, corner));
        Assert.Equal(255, Alpha(square, corner, corner));
        Assert.Equal(1f, art.MaskCircle.Size.X);
        Assert.Equal(1f, art.MaskSquare.Size.Y);
    }

    [Fact]
    public void Panels_are_painted_for_their_exact_size_once_per_size()
    {
        var art = new GameArt();

        var panel = art.PanelOfSize(480, 300);
        Assert.Equal((960, 600), (panel.Texture.Width, panel.Texture.Height));
        Assert.Same(panel, art.PanelOfSize(480, 300));
        Assert.Same(panel, art.PanelOfSize(480.2f, 299.8f));
        var other = art.PanelOfSize(300, 480);
        Assert.NotSame(panel, other);
        Assert.Equal((600, 960), (other.Texture.Width, other.Texture.Height));

        // The card is light so a tint gives it its colour.
        var (r, g, b, a) = Pixel(panel.Texture, 480, 300);
        Assert.Equal(255, a);
        Assert.True(Math.Min(r, Math.Min(g, b)) > 225, $"the card's middle is ({r}, {g}, {b})");
    }

    [Theory]
    [InlineData(ButtonColor.Green)]
    [InlineData(ButtonColor.Blue)]
    [InlineData(ButtonColor.Orange)]
    [InlineData(ButtonColor.Red)]
    [InlineData(ButtonColor.Grey)]
    public void Buttons_are_painted_per_size_and_colour_in_their_colour(ButtonColor color)
    {
        var art = new GameArt();

        var button = art.Button(220, 64, color);
        Assert.Equal((440, 128), (button.Texture.Width, button.Texture.Height));
        Assert.Same(button, art.Button(220, 64, color));
        Assert.NotSame(button, art.Button(64, 64, color));
        Assert.NotSame(button, art.Button(220, 64, color == ButtonColor.Green ? ButtonColor.Red : ButtonColor.Green));

        var (r, g, b, a) = Pixel(button.Texture, 220, 80);
        Assert.Equal(255, a);
        var dominant = color switch
        {
            ButtonColor.Green => g > r && g > b,
            ButtonColor.Blue => b > r && b > g,
            ButtonColor.Orange => r > g && g > b,
            ButtonColor.Red => r > g + 60 && r > b + 60,
            _ => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 40,
        };
        Assert.True(dominant, $"a {color} button's face is ({r}, {g}, {b})");

        // The lower edge is darker than the face: the button stands on it.
        var edge = Pixel(button.Texture, 220, 118);
        Assert.True(edge.R + edge.G + edge.B < r + g + b, "the lower edge is not darker than the face");
    }

    [Fact]
    public void The_two_chests_share_one_box_so_they_swap_in_place()
    {
        var art = new GameArt();

        Assert.Equal(art.ChestClosed.Size, art.ChestOpen.Size);
        Assert.Equal(art.ChestClosed.Pivot, art.ChestOpen.Pivot);

        // The body stands on the same floor in both; only the open one has treasure above the lid line.
        var floor = Enumerable.Range(0, 256).Last(y => Alpha(art.ChestClosed.Texture, 128, y) == 255);
        Assert.Equal(floor, Enumerable.Range(0, 256).Last(y => Alpha(art.ChestOpen.Texture, 128, y) == 255));
        Assert.Equal(0, Alpha(art.ChestClosed.Texture, 128, 30));
        Assert.Equal(255, Alpha(art.ChestOpen.Texture, 128, 30));
    }

    [Fact]
    public void The_word_mark_falls_back_to_its_frames_without_a_font()
    {
        var frames = LogoPainter.Paint(null).Texture;
        var logo = new GameArt().Logo.Texture;

        Assert.Equal((logo.Width, logo.Height), (frames.Width, frames.Height));
        Assert.Contains(frames.Pixels!.Where((_, i) => i % 4 == 3), a => a == 255);

        // Without words the right-hand part, where the name stands, stays clear.
        Assert.All(Enumerable.Range(900, 200), x => Assert.Equal(0, Alpha(frames, x, frames.Height / 2)));
    }

    [Fact]
    public void Sprites_are_painted_once_per_world_when_first_asked_for()
    {
        using var host = new TestHost();
        var art = GameArt.For(host.World);

        Assert.Same(art, GameArt.For(host.World));
        Assert.Same(art.Coin, art.Coin);
        Assert.Same(art.Confetti, art.Confetti);
        host.World.MakeCurrent();
        Assert.Same(art, GameArt.Current);

        using var other = new TestHost();
        Assert.NotSame(art, GameArt.For(other.World));
    }

    [Fact]
    public async Task Art_painted_ahead_on_other_threads_is_the_same_sprite_the_scenes_get()
    {
        var art = new GameArt();
        art.PaintAheadInBackground();
        // Scenes asking at the same time as the painting ahead, from several threads at once.
        var asked = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
            (Fixed: art.FixedSprites().ToDictionary(p => p.Name, p => p.Sprite), Button: art.Button(250, 72, ButtonColor.Green)))));

        foreach (var (name, sprite) in art.FixedSprites())
            Assert.All(asked, a => Assert.Same(sprite, a.Fixed[name]));
        Assert.All(asked, a => Assert.Same(art.Button(250, 72, ButtonColor.Green), a.Button));
    }

    [Fact]
    public void World_sizes_follow_the_usual_screen_size()
    {
        var art = new GameArt();

        Assert.Equal(0.64f, art.Coin.Size.X, 3);
        Assert.Equal(1.28f, art.ChestOpen.Size.Y, 3);
        Assert.Equal(GameArt.PixelsPerUnit, art.Hand.PixelsPerUnit);
    }

    private static byte Alpha(Texture texture, int x, int y) => texture.Pixels![(y * texture.Width + x) * 4 + 3];

    private static (byte R, byte G, byte B, byte A) Pixel(Texture texture, int x, int y)
    {
        var i = (y * texture.Width + x) * 4;
        var p = texture.Pixels!;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private static (byte, byte, byte) CentreColour(Texture texture)
    {
        var (r, g, b, _) = Pixel(texture, texture.Width / 2, texture.Height / 2);
        return (r, g, b);
    }
}
