/*
 * Builds an animated scene once and leaves it to run without any per-frame code here: Build
 * creates the objects, hands their motion to the world's tweens and returns the root frame. The
 * pieces come from layered helpers: Group places an empty rectangle, Quad gives it a coloured
 * image, Disc makes that image round, and Label puts text in a Group. VideoAdOverlay calls Build
 * for each video and draws its own badge, progress bar and buttons with Quad and Label.
 */
using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.Tweening;
using TwinFrames.Engine.UI;

namespace TwinFrames.Services.Ads;

/// <summary>
/// The little cartoon every local ad plays: an advert for Boing Beans, jelly beans that bounce. It is built
/// from interface images and labels and moved by tweens on real time, so it plays while the game is paused.
/// Positions are centres, in pixels from the bottom-left corner of the parent.
/// </summary>
internal static class VideoAdClip
{
    private const int DiscPixels = 64;

    /// <summary>
    /// Built by the first Disc call and shared by later ones; being white, it takes whatever tint
    /// Image.Color gives it.
    /// </summary>
    private static readonly Lazy<Sprite> DiscSprite = new(() => new Sprite("ad-disc", Texture.FromPixels("ad-disc", DiscPixels, DiscPixels, DiscRgba())));

    private static readonly Color Sky = Color.Hex("#8fd8ff");
    private static readonly Color Sun = Color.Hex("#ffd23f");
    private static readonly Color Grass = Color.Hex("#6cc24a");
    private static readonly Color GrassDark = Color.Hex("#4f9a35");
    private static readonly Color Ink = Color.Hex("#2b2f3a");
    private static readonly Color Shadow = new(0, 0, 0, 0.22f);
    /// <summary>
    /// One bean is built per colour, and BounceSeconds is read by the same index, so it needs at
    /// least as many entries.
    /// </summary>
    private static readonly Color[] Beans = [Color.Hex("#e8485c"), Color.Hex("#8e5bd9"), Color.Hex("#f59a23")];
    private static readonly float[] BounceSeconds = [0.45f, 0.55f, 0.5f];

    /// <summary>Builds the clip in a frame of <paramref name="size"/> centred at <paramref name="centre"/> and starts it.</summary>
    public static GameObject Build(Transform parent, Vector2 centre, Vector2 size)
    {
        var frame = Quad(parent, "AdVideo", centre, size, Sky);
        // Each tween below needs IgnoreTimeScale, or it would stall while the game's time is
        // stopped for the video.
        var tweens = frame.World.Tweens;

        var sun = Group(frame.Transform, "Sun", new Vector2(120, size.Y - 100), new Vector2(200, 200));
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4;
            // A ray's centre lies 76 from the sun's middle and it is 40 long, so it spans 56 to
            // 96, just outside the face's radius of 52.
            var ray = Quad(sun.Transform, "Ray", new Vector2(100, 100) + 76 * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), new Vector2(40, 12), Sun);
            // LocalRotation is given degrees while the sine and cosine take radians: ray 1 has
            // angle π/4 and turns 45, pointing outwards.
            ray.Transform.LocalRotation = angle * 180 / MathF.PI;
        }
        Disc(sun.Transform, "Face", new Vector2(100, 100), new Vector2(104, 104), Sun);
        tweens.RotateBy(sun, -1, 9).Ease(Ease.Linear).Loop(LoopType.Loop).IgnoreTimeScale();

        for (var c = 0; c < 2; c++)
        {
            // High in the sky, clear of the title.
            var cloud = Group(frame.Transform, "Cloud", new Vector2(360 + c * 330, size.Y - 34 - c * 8), new Vector2(130, 56));
            Disc(cloud.Transform, "Puff", new Vector2(38, 24), new Vector2(56, 40), Color.White);
            Disc(cloud.Transform, "Puff", new Vector2(70, 30), new Vector2(66, 50), Color.White);
            Disc(cloud.Transform, "Puff", new Vector2(98, 23), new Vector2(50, 36), Color.White);
            // The clouds drift towards each other but do not meet: at the extremes the left one's
            // puffs end at x 528 and the right one's begin at 545.
            tweens.MoveBy(cloud, new Vector3(c == 0 ? 110 : -90, 0, 0), 3.5f + c).Ease(Ease.InOutSine).Loop(LoopType.PingPong).IgnoreTimeScale();
        }

        Quad(frame.Transform, "Ground", new Vector2(size.X / 2, 60), new Vector2(size.X, 120), Grass);
        Quad(frame.Transform, "GroundEdge", new Vector2(size.X / 2, 118), new Vector2(size.X, 6), GrassDark);

        for (var b = 0; b < Beans.Length; b++)
        {
            // Beans stand at x 300, 450 and 600; a fourth would land at 750, behind the bag, whose
            // left edge is at 725.
            var x = 300 + b * 150;
            // The shadow is a sibling of the bean, not a child, so it stays on the ground while
            // the bean rises.
            var shadow = Disc(frame.Transform, "BeanShadow", new Vector2(x, 112), new Vector2(84, 18), Shadow);
            var bean = Group(frame.Transform, "Bean", new Vector2(x, 156), new Vector2(90, 66));
            Disc(bean.Transform, "Body", new Vector2(45, 33), new Vector2(90, 66), Beans[b]);
            Disc(bean.Transform, "Shine", new Vector2(30, 48), new Vector2(22, 12), new Color(1, 1, 1, 0.55f));
            for (var e = 0; e < 2; e++)
            {
                Disc(bean.Transform, "Eye", new Vector2(34 + e * 22, 36), new Vector2(20, 20), Color.White);
                // Pupils sit 3 pixels right of and 1 below the middle of each eye, so the beans
                // look towards the bag.
                Disc(bean.Transform, "Pupil", new Vector2(37 + e * 22, 35), new Vector2(9, 9), Ink);
            }
            // Slowing on the way up and speeding up on the way down, like a real bounce.
            tweens.MoveBy(bean, new Vector3(0, 150, 0), BounceSeconds[b]).Ease(Ease.OutQuad).Loop(LoopType.PingPong).IgnoreTimeScale();
            // Same duration and easing as the bounce, so the shadow is smallest exactly when the
            // bean is highest.
            tweens.ScaleTo(shadow, new Vector3(0.45f, 0.6f, 1), BounceSeconds[b]).Ease(Ease.OutQuad).Loop(LoopType.PingPong).IgnoreTimeScale();
        }

        var bag = Quad(frame.Transform, "Bag", new Vector2(800, 230), new Vector2(150, 190), Color.Hex("#ff6f91"));
        Quad(bag.Transform, "BagTop", new Vector2(75, 180), new Vector2(150, 20), Color.Hex("#d94f72"));
        Label(bag.Transform, "BagText", "BOING\nBEANS", new Vector2(75, 100), new Vector2(140, 110), 30, Color.White);
        tweens.ScaleTo(bag, new Vector3(1.07f, 1.07f, 1), 0.6f).Ease(Ease.InOutSine).Loop(LoopType.PingPong).IgnoreTimeScale();

        var title = Label(frame.Transform, "AdTitle", "BOING BEANS!", new Vector2(size.X / 2, size.Y - 110), new Vector2(600, 70), 58, Color.White);
        tweens.ScaleTo(title.GameObject, new Vector3(1.1f, 1.1f, 1), 0.7f).Ease(Ease.InOutSine).Loop(LoopType.PingPong).IgnoreTimeScale();

        var tagline = Label(frame.Transform, "AdTagline", "They bounce. You smile.", new Vector2(size.X / 2, size.Y - 172), new Vector2(600, 44), 30, Ink);
        // Starts at zero size and grows in once, without a loop; OutBack carries it slightly past
        // full size before it settles.
        tagline.Transform.LocalScale = new Vector3(0, 0, 1);
        tweens.ScaleTo(tagline.GameObject, Vector3.One, 1.2f).Ease(Ease.OutBack).IgnoreTimeScale();
        return frame;
    }

    /// <summary>
    /// Both anchors sit on the parent's bottom-left corner, so SizeDelta is the full size and the
    /// rectangle does not stretch with its parent.
    /// </summary>
    public static GameObject Group(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var gameObject = GameObject.CreateUI(name, parent);
        var rect = gameObject.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return gameObject;
    }

    /// <summary>A plain rectangle that lets the pointer through.</summary>
    public static GameObject Quad(Transform parent, string name, Vector2 centre, Vector2 size, Color color)
    {
        var gameObject = Group(parent, name, centre, size);
        var image = gameObject.AddComponent<Image>();
        image.Color = color;
        // A caller that wants clicks, such as the overlay's MakeButton, must turn this back on.
        image.RaycastTarget = false;
        return gameObject;
    }

    /// <summary>An ellipse filling its rectangle.</summary>
    public static GameObject Disc(Transform parent, string name, Vector2 centre, Vector2 size, Color color)
    {
        var gameObject = Quad(parent, name, centre, size, color);
        gameObject.GetComponent<Image>()!.Sprite = DiscSprite.Value;
        return gameObject;
    }

    public static UILabel Label(Transform parent, string name, string text, Vector2 centre, Vector2 size, float fontSize, Color color)
    {
        var label = Group(parent, name, centre, size).AddComponent<UILabel>();
        // Text is shown literally, with no markup read from it.
        label.RichText = false;
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = true;
        return label;
    }

    // White, with a soft one-pixel edge so the shapes do not look jagged when scaled.
    private static byte[] DiscRgba()
    {
        var rgba = new byte[DiscPixels * DiscPixels * 4];
        // Pixel indices run from 0 to 63, so the middle falls between two pixels, at 31.5.
        var centre = (DiscPixels - 1) / 2f;
        var radius = DiscPixels / 2f - 0.5f;
        for (var y = 0; y < DiscPixels; y++)
        {
            for (var x = 0; x < DiscPixels; x++)
            {
                var distance = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                // Opacity falls from 1 to 0 between distances 31 and 32: a pixel at 31.5 gets
                // about half, and the corners, some 44.5 away, clamp to 0.
                var alpha = Math.Clamp(radius - distance + 0.5f, 0f, 1f);
                var i = (y * DiscPixels + x) * 4;
                // Colour stays white even where alpha is 0, so the edge varies only in opacity.
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(alpha * 255);
            }
        }
        return rgba;
    }
}
