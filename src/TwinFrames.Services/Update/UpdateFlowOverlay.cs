using System.Globalization;
using System.Numerics;
using TwinFrames.Engine;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;

namespace TwinFrames.Services.Update;

/// <summary>
/// The store's immediate update flow on this desktop: a full-window screen that downloads and installs the new
/// version with a progress bar for a few seconds of real time, shows how it ended (installed, failed, or left
/// by the player) and closes by itself.
/// </summary>
public sealed class UpdateFlowOverlay : ServiceOverlay
{
    public const string ObjectName = "UpdateFlow";

    // How long the outcome stays readable before the screen closes.
    private const double OutcomeSeconds = 0.8;

    private double _openedAt;
    private double _flowSeconds;
    private AppUpdateOutcome _outcome;
    private Action<AppUpdateOutcome>? _onEnded;
    private UILabel? _status;
    private Image? _bar;
    private bool _ended;

    public int VersionCode { get; private set; }

    /// <summary>What the screen says now.</summary>
    public string StatusText => _status?.Text ?? "";

    public static UpdateFlowOverlay Open(World world, int versionCode, double flowSeconds, AppUpdateOutcome outcome, Action<AppUpdateOutcome> onEnded)
    {
        var overlay = Create<UpdateFlowOverlay>(world, ObjectName, Color.Hex("#eef1f5"));
        overlay.VersionCode = versionCode;
        overlay._flowSeconds = Math.Max(0, flowSeconds);
        overlay._outcome = outcome;
        overlay._onEnded = onEnded;
        overlay._openedAt = world.Time.UnscaledTime;
        overlay.Build();
        return overlay;
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var elapsed = World.Time.UnscaledTime - _openedAt;
        // A flow the player leaves stops half way.
        var end = _outcome == AppUpdateOutcome.Left ? _flowSeconds / 2 : _flowSeconds;
        if (elapsed < end)
        {
            var share = _flowSeconds <= 0 ? 1 : elapsed / _flowSeconds;
            if (_bar is not null) _bar.FillAmount = (float)share;
            if (_status is not null) _status.Text = (share < 0.6 ? "Downloading… " : "Installing… ") + ((int)(share * 100)).ToString(CultureInfo.InvariantCulture) + "%";
            return;
        }
        if (!_ended)
        {
            _ended = true;
            if (_bar is not null && _outcome == AppUpdateOutcome.Completed) _bar.FillAmount = 1;
            if (_status is not null)
            {
                _status.Text = _outcome switch
                {
                    AppUpdateOutcome.Completed => "Update installed",
                    AppUpdateOutcome.Failed => "The update could not be installed",
                    _ => "Update stopped",
                };
            }
        }
        if (elapsed < end + OutcomeSeconds) return;
        if (!CloseOverlay()) return;
        var onEnded = _onEnded;
        _onEnded = null;
        onEnded?.Invoke(_outcome);
    }

    private void Build()
    {
        var root = Transform;
        Quad(root, "Header", new Vector2(640, 690), new Vector2(1280, 60), Color.Hex("#01875f"));
        Text(root, "Store", "Store", new Vector2(90, 690), new Vector2(160, 60), 28, Color.White, bold: true);
        var card = Quad(root, "Card", new Vector2(640, 360), new Vector2(640, 300), Color.White).Transform;
        Disc(card, "Icon", new Vector2(100, 200), new Vector2(110, 110), Color.Hex("#2f4d7a"));
        Text(card, "IconMark", "TF", new Vector2(100, 200), new Vector2(110, 110), 40, Color.White, bold: true);
        Text(card, "Title", "TwinFrames", new Vector2(380, 224), new Vector2(400, 50), 34, Ink, bold: true, alignment: TextAlignment.MiddleLeft);
        Text(card, "Version", "Version code " + VersionCode.ToString(CultureInfo.InvariantCulture), new Vector2(380, 180), new Vector2(400, 40), 22, Muted, alignment: TextAlignment.MiddleLeft);
        Quad(card, "Track", new Vector2(320, 100), new Vector2(540, 12), Quiet);
        var bar = Quad(card, "Bar", new Vector2(320, 100), new Vector2(540, 12), Color.Hex("#01875f"));
        _bar = bar.GetComponent<Image>();
        _bar!.FillMethod = FillMethod.Horizontal;
        _bar.FillAmount = 0;
        _status = Text(card, "Status", "Downloading… 0%", new Vector2(320, 56), new Vector2(540, 40), 22, Ink);
    }
}
