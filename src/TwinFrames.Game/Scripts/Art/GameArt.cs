using System.Collections.Concurrent;
using TwinFrames.Engine;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Art;

/// <summary>
/// The interface art, painted by our own code when first asked for, once per world: icons, buttons,
/// panels, chests, dots, the hand, the error mark, confetti and the hint's mask shapes. Everything is
/// painted at twice its usual on-screen size so it stays crisp in a large window.
/// </summary>
/// <remarks>
/// Interface images stretch a sprite over their rectangle, so only its proportions matter there. In the
/// world a sprite is <see cref="PixelsPerUnit"/> texture pixels to the unit (one unit for each hundred
/// virtual pixels of its usual size), except the mask shapes, which are one unit across.
/// </remarks>
public sealed class GameArt
{
    /// <summary>Texture pixels per world unit of the painted sprites: 100 virtual pixels, painted twice as large.</summary>
    public const float PixelsPerUnit = 100f * ArtCanvas.Scale;

    private static readonly WorldLocal<GameArt?> Cache = new();

    private readonly ConcurrentDictionary<(string, int, int, int), Lazy<Sprite>> _sized = new();

    private int _paintingAhead;

    internal GameArt()
    {
        White = Solid("white", 255, 255, 255);
    }

    public static GameArt Current => For(World.Current ?? throw new InvalidOperationException("No world is running."));

    public static GameArt For(World world)
    {
        lock (Cache)
        {
            var art = Cache.Get(world);
            if (art is null)
            {
                art = new GameArt();
                Cache.Set(world, art);
            }
            return art;
        }
    }

    /// <summary>A plain white square, for solid quads and tinted overlays.</summary>
    public Sprite White { get; }

    /// <summary>A light rounded card with a soft shadow, 200 pixels square; tint it for its colour.</summary>
    public Sprite Panel => Once(ref field, () => PanelPainter.Card(200, 200));

    public Sprite Coin => Once(ref field, () => ItemPainter.Coin());

    /// <summary>A light bulb.</summary>
    public Sprite Hint => Once(ref field, () => ItemPainter.Hint());

    /// <summary>A film with a play sign: "watch a video".</summary>
    public Sprite Video => Once(ref field, () => ItemPainter.Video());

    /// <summary>An open door with an arrow leading out.</summary>
    public Sprite Exit => Once(ref field, () => ItemPainter.Exit());

    public Sprite Settings => Once(ref field, () => GlyphPainter.Settings());

    public Sprite Home => Once(ref field, () => GlyphPainter.Home());

    public Sprite Restart => Once(ref field, () => GlyphPainter.Restart());

    public Sprite Next => Once(ref field, () => GlyphPainter.Next());

    public Sprite Close => Once(ref field, () => GlyphPainter.Close());

    /// <summary>The closed chest; it shares its box with <see cref="ChestOpen"/>, so the two swap in place.</summary>
    public Sprite ChestClosed => Once(ref field, () => ChestPainter.Closed());

    public Sprite ChestOpen => Once(ref field, () => ChestPainter.Open());

    /// <summary>A HUD dot not yet lit: a light ring, to be tinted.</summary>
    public Sprite DotOff => Once(ref field, () => MarkPainter.DotOff());

    /// <summary>A lit HUD dot: a light glowing disc, to be tinted.</summary>
    public Sprite DotOn => Once(ref field, () => MarkPainter.DotOn());

    /// <summary>A white-gloved hand pointing straight up.</summary>
    public Sprite Hand => Once(ref field, () => HandPainter.Hand());

    public Sprite ErrorMark => Once(ref field, () => MarkPainter.ErrorMark());

    /// <summary>The wait icon, a ring of dots meant to be turned counter-clockwise.</summary>
    public Sprite Spinner => Once(ref field, () => MarkPainter.Spinner());

    /// <summary>The hint mask's shapes: their alpha is the hole.</summary>
    public Sprite MaskCircle => Once(ref field, () => MarkPainter.MaskCircle());

    public Sprite MaskSquare => Once(ref field, () => MarkPainter.MaskSquare());

    public IReadOnlyList<Sprite> Confetti => Once(ref field, () => MarkPainter.Confetti());

    /// <summary>The word mark of the main menu, 560 by 160 pixels.</summary>
    public Sprite Logo => Once(ref field, () => LogoPainter.Logo());

    public Sprite Star => Once(ref field, () => ItemPainter.Star());

    public Sprite SoundOn => Once(ref field, () => GlyphPainter.Sound(on: true));

    public Sprite SoundOff => Once(ref field, () => GlyphPainter.Sound(on: false));

    public Sprite MusicOn => Once(ref field, () => GlyphPainter.Music(on: true));

    public Sprite MusicOff => Once(ref field, () => GlyphPainter.Music(on: false));

    /// <summary>A plain flag, for a language without a flag of its own.</summary>
    public Sprite Flag => Once(ref field, () => ItemPainter.Flag());

    public Sprite Lock => Once(ref field, () => ItemPainter.Lock());

    /// <summary>The flag of every language of the picker, named "flag_" + its code, 66 by 46 pixels.</summary>
    public IReadOnlyList<Sprite> Flags => Once(ref field, () => FlagPainter.All());

    /// <summary>A rounded panel background painted for this size (in virtual pixels).</summary>
    public Sprite PanelOfSize(float width, float height) => Sized("panel", width, height, 0, PanelPainter.Card);

    /// <summary>A rounded button background of this size and colour.</summary>
    public Sprite Button(float width, float height, ButtonColor color) => Sized("button", width, height, (int)color, (w, h) => PanelPainter.Button(w, h, color));

    /// <summary>
    /// Starts painting every sprite of a fixed size on a background thread (once), so that the scenes built later
    /// find them ready; the scenes still paint any they ask for first.
    /// </summary>
    public void PaintAheadInBackground()
    {
        if (Interlocked.Exchange(ref _paintingAhead, 1) == 1) return;
        _ = Task.Run(() =>
        {
            foreach (var _ in FixedSprites())
            {
            }
        });
    }

    /// <summary>Every sprite of a fixed size, by name, painting those not painted yet.</summary>
    internal IEnumerable<(string Name, Sprite Sprite)> FixedSprites()
    {
        yield return (nameof(White), White);
        yield return (nameof(Panel), Panel);
        yield return (nameof(Coin), Coin);
        yield return (nameof(Hint), Hint);
        yield return (nameof(Video), Video);
        yield return (nameof(Exit), Exit);
        yield return (nameof(Settings), Settings);
        yield return (nameof(Home), Home);
        yield return (nameof(Restart), Restart);
        yield return (nameof(Next), Next);
        yield return (nameof(Close), Close);
        yield return (nameof(ChestClosed), ChestClosed);
        yield return (nameof(ChestOpen), ChestOpen);
        yield return (nameof(DotOff), DotOff);
        yield return (nameof(DotOn), DotOn);
        yield return (nameof(Hand), Hand);
        yield return (nameof(ErrorMark), ErrorMark);
        yield return (nameof(Spinner), Spinner);
        yield return (nameof(MaskCircle), MaskCircle);
        yield return (nameof(MaskSquare), MaskSquare);
        for (var i = 0; i < Confetti.Count; i++) yield return ($"{nameof(Confetti)}{i + 1}", Confetti[i]);
        yield return (nameof(Logo), Logo);
        yield return (nameof(Star), Star);
        yield return (nameof(SoundOn), SoundOn);
        yield return (nameof(SoundOff), SoundOff);
        yield return (nameof(MusicOn), MusicOn);
        yield return (nameof(MusicOff), MusicOff);
        yield return (nameof(Flag), Flag);
        yield return (nameof(Lock), Lock);
        foreach (var flag in Flags) yield return (flag.Name, flag);
    }

    private Sprite Sized(string kind, float width, float height, int variant, Func<float, float, Sprite> paint)
    {
        // Sizes are whole virtual pixels: a fraction more or less is not worth another texture.
        var w = Math.Max(1, (int)MathF.Round(width));
        var h = Math.Max(1, (int)MathF.Round(height));
        return _sized.GetOrAdd((kind, w, h, variant), _ => new Lazy<Sprite>(() => paint(w, h), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    // The art is painted ahead on another thread (PaintAheadInBackground) while scenes ask for it: whoever comes
    // second waits for, or at worst paints again and drops, the first one's sprite, so everyone shares one.
    private static T Once<T>(ref T? slot, Func<T> paint) where T : class => LazyInitializer.EnsureInitialized(ref slot, paint);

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
        return new Sprite(name, Texture.FromPixelsWithMipmaps(name, 4, 4, pixels), pixelsPerUnit: 4);
    }
}
