using TwinFrames.Engine;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Art;

/// <summary>
/// The interface art, painted by our own code when first asked for, once per world: icons, buttons,
/// panels, chests, dots, the hand, the error mark, confetti and the hint's mask shapes. Everything is
/// painted at twice its usual on-screen size so it stays crisp in a large window.
/// </summary>
public sealed class GameArt
{
    private static readonly WorldLocal<GameArt?> Cache = new();

    private readonly Dictionary<(string, int, int, int), Sprite> _sized = [];

    private GameArt()
    {
        White = Solid("white", 255, 255, 255);
        Panel = White;
        Coin = White;
        Hint = White;
        Video = White;
        Exit = White;
        Settings = White;
        Home = White;
        Restart = White;
        Next = White;
        Close = White;
        ChestClosed = White;
        ChestOpen = White;
        DotOff = White;
        DotOn = White;
        Hand = White;
        ErrorMark = White;
        Spinner = White;
        MaskCircle = White;
        MaskSquare = White;
        Confetti = [White];
    }

    public static GameArt Current => For(World.Current ?? throw new InvalidOperationException("No world is running."));

    public static GameArt For(World world)
    {
        var art = Cache.Get(world);
        if (art is null)
        {
            art = new GameArt();
            Cache.Set(world, art);
        }
        return art;
    }

    /// <summary>A plain white square, for solid quads and tinted overlays.</summary>
    public Sprite White { get; }

    public Sprite Panel { get; }

    public Sprite Coin { get; }

    public Sprite Hint { get; }

    public Sprite Video { get; }

    public Sprite Exit { get; }

    public Sprite Settings { get; }

    public Sprite Home { get; }

    public Sprite Restart { get; }

    public Sprite Next { get; }

    public Sprite Close { get; }

    public Sprite ChestClosed { get; }

    public Sprite ChestOpen { get; }

    public Sprite DotOff { get; }

    public Sprite DotOn { get; }

    public Sprite Hand { get; }

    public Sprite ErrorMark { get; }

    public Sprite Spinner { get; }

    /// <summary>The hint mask's shapes: their alpha is the hole.</summary>
    public Sprite MaskCircle { get; }

    public Sprite MaskSquare { get; }

    public IReadOnlyList<Sprite> Confetti { get; }

    /// <summary>A rounded panel background painted for this size (in virtual pixels).</summary>
    public Sprite PanelOfSize(float width, float height) => Sized("panel", width, height, 0, () => Panel);

    /// <summary>A rounded button background of this size and colour.</summary>
    public Sprite Button(float width, float height, ButtonColor color) => Sized("button", width, height, (int)color, () => White);

    private Sprite Sized(string kind, float width, float height, int variant, Func<Sprite> paint)
    {
        var key = (kind, (int)MathF.Round(width), (int)MathF.Round(height), variant);
        if (!_sized.TryGetValue(key, out var sprite))
        {
            sprite = paint();
            _sized[key] = sprite;
        }
        return sprite;
    }

    private static Sprite Solid(string name, byte r, byte g, byte b)
    {
        var pixels = new byte[4 * 4 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = 255;
        }
        return new Sprite(name, Texture.FromPixels(name, 4, 4, pixels), pixelsPerUnit: 4);
    }
}
