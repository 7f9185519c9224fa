using System.Numerics;
using TwinFrames.Engine;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Services.Consent;

/// <summary>
/// The consent form on this desktop: a card over the whole window that says what is asked (personalised ads
/// and the use of this device's data for them) and why (the game is free and paid for by optional videos),
/// with a consent button ("ConsentAccept") and a decline button ("ConsentDecline"). Either answer closes it.
/// </summary>
public sealed class ConsentFormOverlay : ServiceOverlay
{
    public const string ObjectName = "ConsentForm";
    public const string AcceptButtonName = "ConsentAccept";
    public const string DeclineButtonName = "ConsentDecline";

    private static readonly Vector2 CardCentre = new(640, 360);
    private static readonly Vector2 CardSize = new(760, 520);
    private static readonly Vector2 AcceptInCard = new(560, 72);
    private static readonly Vector2 DeclineInCard = new(200, 72);

    /// <summary>Where the consent button's centre is on the virtual screen (origin bottom-left).</summary>
    public static Vector2 AcceptCentre => CardCentre - CardSize / 2 + AcceptInCard;

    public static Vector2 DeclineCentre => CardCentre - CardSize / 2 + DeclineInCard;

    private Action<bool>? _onAnswer;

    /// <summary>Opens the form (main thread); <paramref name="onAnswer"/> gets true for consent, false for a refusal.</summary>
    public static ConsentFormOverlay Open(World world, Action<bool> onAnswer)
    {
        var overlay = Create<ConsentFormOverlay>(world, ObjectName, new Color(0.06f, 0.08f, 0.12f, 0.78f));
        overlay._onAnswer = onAnswer;
        overlay.Build();
        return overlay;
    }

    /// <summary>Answers the form as its buttons do.</summary>
    public void Answer(bool consent)
    {
        if (!CloseOverlay()) return;
        var onAnswer = _onAnswer;
        _onAnswer = null;
        onAnswer?.Invoke(consent);
    }

    private void Build()
    {
        var root = Transform;
        var card = Quad(root, "Card", CardCentre, CardSize, Card).Transform;
        Quad(card, "Band", new Vector2(380, 508), new Vector2(760, 24), Accent);
        Disc(card, "Shield", new Vector2(380, 430), new Vector2(76, 76), Accent);
        Text(card, "ShieldMark", "i", new Vector2(380, 430), new Vector2(76, 76), 44, Color.White, bold: true);
        Text(card, "Title", "Your privacy matters to us", new Vector2(380, 356), new Vector2(680, 50), 34, Ink, bold: true);
        Text(card, "What", "May we and our partners use data from this device (such as an advertising identifier and how you play) to show you personalised ads?",
            new Vector2(380, 282), new Vector2(660, 90), 22, Ink);
        Text(card, "Why", "TwinFrames is free: optional videos pay for it. You can still play everything if you decline, and you can change your choice later in the settings.",
            new Vector2(380, 196), new Vector2(660, 90), 20, Muted);
        MakeButton(card, DeclineButtonName, "Do not consent", DeclineInCard, new Vector2(300, 70), Quiet, Ink, () => Answer(false));
        MakeButton(card, AcceptButtonName, "Consent", AcceptInCard, new Vector2(300, 70), Accent, Color.White, () => Answer(true));
    }
}
