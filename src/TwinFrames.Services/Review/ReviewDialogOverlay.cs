using System.Numerics;
using TwinFrames.Engine;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;

namespace TwinFrames.Services.Review;

/// <summary>
/// The store's rating dialog on this desktop: a card over the whole window with five stars ("ReviewStar1" to
/// "ReviewStar5"), a submit button ("ReviewSubmit", usable once a star is chosen) and a not-now button
/// ("ReviewLater"). Either button closes it with the player's answer.
/// </summary>
public sealed class ReviewDialogOverlay : ServiceOverlay
{
    public const string ObjectName = "ReviewDialog";
    public const string SubmitButtonName = "ReviewSubmit";
    public const string LaterButtonName = "ReviewLater";
    public const string StarButtonPrefix = "ReviewStar";

    private static readonly Color StarOn = Color.Hex("#f5b400");
    private static readonly Color StarOff = Color.Hex("#c9ced8");
    private static readonly Lazy<Sprite> StarSprite = new(() => new Sprite("review-star", Texture.FromPixels("review-star", StarPixels, StarPixels, StarRgba())));

    private const int StarPixels = 96;

    private static readonly Vector2 CardCentre = new(640, 360);
    private static readonly Vector2 CardSize = new(600, 400);
    private static readonly Vector2 LaterInCard = new(160, 70);
    private static readonly Vector2 SubmitInCard = new(440, 70);

    /// <summary>Where the star for <paramref name="stars"/> (1 to 5) has its centre on the virtual screen (origin bottom-left).</summary>
    public static Vector2 StarCentre(int stars) => CardCentre - CardSize / 2 + StarInCard(stars);

    public static Vector2 SubmitCentre => CardCentre - CardSize / 2 + SubmitInCard;

    public static Vector2 LaterCentre => CardCentre - CardSize / 2 + LaterInCard;

    private static Vector2 StarInCard(int stars) => new(130 + (stars - 1) * 85, 200);

    private readonly Image[] _stars = new Image[5];
    private Button? _submit;
    private Action<int?>? _onAnswer;

    /// <summary>The stars chosen so far (0 for none).</summary>
    public int Stars { get; private set; }

    /// <summary>Opens the dialog (main thread); <paramref name="onAnswer"/> gets the stars submitted, or null for "not now".</summary>
    public static ReviewDialogOverlay Open(World world, Action<int?> onAnswer)
    {
        var overlay = Create<ReviewDialogOverlay>(world, ObjectName, new Color(0.04f, 0.05f, 0.08f, 0.7f));
        overlay._onAnswer = onAnswer;
        overlay.Build();
        return overlay;
    }

    public void Choose(int stars)
    {
        Stars = Math.Clamp(stars, 1, 5);
        for (var i = 0; i < _stars.Length; i++) _stars[i].Color = i < Stars ? StarOn : StarOff;
        if (_submit is not null) _submit.Interactable = true;
    }

    private void Answer(int? stars)
    {
        if (!CloseOverlay()) return;
        var onAnswer = _onAnswer;
        _onAnswer = null;
        onAnswer?.Invoke(stars);
    }

    private void Build()
    {
        var card = Quad(Transform, "Card", CardCentre, CardSize, Card).Transform;
        Text(card, "Title", "Enjoying TwinFrames?", new Vector2(300, 340), new Vector2(540, 50), 34, Ink, bold: true);
        Text(card, "Text", "Tap a star to rate it on the store.", new Vector2(300, 290), new Vector2(540, 40), 22, Muted);
        for (var i = 0; i < 5; i++)
        {
            var stars = i + 1;
            var star = Quad(card, StarButtonPrefix + stars, StarInCard(stars), new Vector2(72, 72), StarOff);
            var image = star.GetComponent<Image>()!;
            image.Sprite = StarSprite.Value;
            image.RaycastTarget = true;
            star.AddComponent<Button>().OnClick.AddListener(() => Choose(stars));
            _stars[i] = image;
        }
        MakeButton(card, LaterButtonName, "Not now", LaterInCard, new Vector2(240, 64), Quiet, Ink, () => Answer(null));
        _submit = MakeButton(card, SubmitButtonName, "Submit", SubmitInCard, new Vector2(240, 64), Accent, Color.White, () => Answer(Stars));
        _submit.Interactable = false;
    }

    // A five-pointed star, white with soft edges (4x4 samples a pixel), tinted by the image's colour.
    private static byte[] StarRgba()
    {
        var points = new Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            var angle = MathF.PI / 2 + k * MathF.PI / 5;
            var radius = k % 2 == 0 ? 0.48f : 0.2f;
            points[k] = new Vector2(0.5f + radius * MathF.Cos(angle), 0.53f - radius * MathF.Sin(angle));
        }
        var rgba = new byte[StarPixels * StarPixels * 4];
        for (var y = 0; y < StarPixels; y++)
        {
            for (var x = 0; x < StarPixels; x++)
            {
                var inside = 0;
                for (var sy = 0; sy < 4; sy++)
                {
                    for (var sx = 0; sx < 4; sx++)
                    {
                        if (Inside(points, new Vector2((x + (sx + 0.5f) / 4) / StarPixels, (y + (sy + 0.5f) / 4) / StarPixels))) inside++;
                    }
                }
                var i = (y * StarPixels + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(inside * 255 / 16);
            }
        }
        return rgba;
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
