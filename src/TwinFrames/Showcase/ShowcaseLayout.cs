using System.Numerics;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Showcase;

/// <summary>Where everything of the showcase is, and its colours: shared by the scene and the window tests that look at it.</summary>
internal static class ShowcaseLayout
{
    public const int PictureWidth = 1024;
    public const int PictureHeight = 768;
    public const float PixelsPerUnit = 100f;

    public const int PictureLayer1 = 6;
    public const int PictureLayer2 = 7;
    public const int MarkerLayer = 8;

    /// <summary>Full view of a picture: half its height in world units.</summary>
    public const float FullView = PictureHeight / PixelsPerUnit / 2;

    public static readonly RectF Panel1 = new(20, 90, 600, 450);
    public static readonly RectF Panel2 = new(660, 90, 600, 450);

    /// <summary>The second camera looks at the house, twice as close.</summary>
    public static Vector2 Camera2Position => HouseCentre;
    public const float Camera2Size = FullView / 2;

    public static readonly RectF HudBar = new(0, 640, 1280, 80);
    public static readonly RectF Title = new(24, 648, 900, 64);
    public static readonly RectF Ring = new(1190, 650, 60, 60);
    public static readonly RectF ButtonRect = new(540, 22, 200, 48);
    public static readonly RectF Swatch = new(760, 22, 48, 48);

    /// <summary>Image files given with --image are shown here, left to right.</summary>
    public static RectF Thumbnail(int index) => new(1050 + index * 64, 22, 48, 48);

    public const int ThumbnailPixels = 64;

    // In picture pixels (origin top-left), then in world units (picture centred on the origin, y up).
    public static readonly RectF HousePixels = new(200, 380, 180, 180);
    public static readonly Vector2 SunPixels = new(780, 160);
    public const float SunRadiusPixels = 70;

    public static Vector2 HouseCentre => ToWorld(HousePixels.Center);
    public static Vector2 SunCentre => ToWorld(SunPixels);

    public static readonly Color SkyTop = Color.Hex("#4A90D9");
    public static readonly Color SkyHorizon = Color.Hex("#BFE3FF");
    public static readonly Color Grass = Color.Hex("#3FA34D");
    public static readonly Color Sun = Color.Hex("#FFD23F");
    public static readonly Color HouseRed = Color.Hex("#D7263D");
    public static readonly Color HouseBlue = Color.Hex("#2E5EAA");
    public static readonly Color Roof = Color.Hex("#6B3E26");
    public static readonly Color OutlineColor = Color.Hex("#FFE600");
    public static readonly Color Bar = Color.Hex("#14213D");
    public static readonly Color ScreenBackground = Color.Hex("#22303F");
    public static readonly Color ButtonFace = Color.Hex("#F77F00");
    public static readonly Color SwatchIdle = Color.Hex("#808080");
    public static readonly Color SwatchClicked = Color.Hex("#2EC4B6");

    /// <summary>How much of the picture the hint overlay lets through outside its hole.</summary>
    public const float OverlayAlpha = 0.6f;

    public const float OutlineWidth = 0.08f;

    public static Vector2 ToWorld(Vector2 picturePixel) =>
        new((picturePixel.X - PictureWidth / 2f) / PixelsPerUnit, (PictureHeight / 2f - picturePixel.Y) / PixelsPerUnit);

    /// <summary>Where a world point shows on the virtual screen (origin bottom-left) through a panel's camera.</summary>
    public static Vector2 ToScreen(RectF panel, Vector2 cameraPosition, float orthographicSize, Vector2 world)
    {
        var pixelsPerUnit = panel.Height / (2 * orthographicSize);
        return panel.Center + (world - cameraPosition) * pixelsPerUnit;
    }
}
