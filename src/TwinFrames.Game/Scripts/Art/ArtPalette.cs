using SkiaSharp;

namespace TwinFrames.Game.Art;

/// <summary>The warm, friendly colours of the interface, picked to sit well beside the level pictures.</summary>
internal static class ArtPalette
{
    /// <summary>The outline of white glyphs and of the interface's text.</summary>
    public static readonly SKColor Ink = ArtKit.Hex("#2b2f3a");

    public static readonly SKColor Shadow = ArtKit.Hex("#1a1420");

    public static readonly SKColor GlyphTop = ArtKit.Hex("#ffffff");
    public static readonly SKColor GlyphBottom = ArtKit.Hex("#e2e7ef");

    public static readonly SKColor CardTop = ArtKit.Hex("#ffffff");
    public static readonly SKColor CardBottom = ArtKit.Hex("#f3eee6");
    public static readonly SKColor CardBorder = ArtKit.Hex("#dccfbb");

    public static readonly SKColor Gold = ArtKit.Hex("#ffc629");
    public static readonly SKColor GoldLight = ArtKit.Hex("#fff1a6");
    public static readonly SKColor GoldDeep = ArtKit.Hex("#e89a12");
    public static readonly SKColor GoldInk = ArtKit.Hex("#8a5200");

    public static readonly SKColor Wood = ArtKit.Hex("#b9733a");
    public static readonly SKColor WoodLight = ArtKit.Hex("#d99552");
    public static readonly SKColor WoodDark = ArtKit.Hex("#7e4522");
    public static readonly SKColor WoodInside = ArtKit.Hex("#5a2f17");

    public static readonly SKColor Iron = ArtKit.Hex("#8d99a6");
    public static readonly SKColor IronLight = ArtKit.Hex("#cfd7df");

    public static readonly SKColor Red = ArtKit.Hex("#e5483a");
    public static readonly SKColor RedLight = ArtKit.Hex("#ff7a5c");
    public static readonly SKColor Green = ArtKit.Hex("#5dbb3f");
    public static readonly SKColor Blue = ArtKit.Hex("#3d9be0");
    public static readonly SKColor Orange = ArtKit.Hex("#f59a2c");
    public static readonly SKColor Grey = ArtKit.Hex("#98a2ad");
    public static readonly SKColor Purple = ArtKit.Hex("#8a5fd1");

    public static readonly SKColor Sky = ArtKit.Hex("#6fbdf0");
    public static readonly SKColor SkyLight = ArtKit.Hex("#e4f5ff");
    public static readonly SKColor Hill = ArtKit.Hex("#7cc35a");
    public static readonly SKColor Sun = ArtKit.Hex("#ffe066");

    /// <summary>Bright party colours for the confetti.</summary>
    public static readonly SKColor[] Party =
    [
        ArtKit.Hex("#ff4f5e"), ArtKit.Hex("#ffd23f"), ArtKit.Hex("#3ecf6e"), ArtKit.Hex("#3d9be0"),
        ArtKit.Hex("#a66cff"), ArtKit.Hex("#ff9a2e"), ArtKit.Hex("#ff7ab8"), ArtKit.Hex("#22c8c0"),
    ];

    public static SKColor ForButton(ButtonColor color) => color switch
    {
        ButtonColor.Green => Green,
        ButtonColor.Blue => Blue,
        ButtonColor.Orange => Orange,
        ButtonColor.Red => Red,
        _ => Grey,
    };
}
