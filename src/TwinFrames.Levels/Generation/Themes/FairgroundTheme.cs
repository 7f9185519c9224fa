/*
 * Builds a fairground picture in three layers and, alongside the drawing, offers edits that can
 * each become a difference between two versions of it. Build makes a new Painter, whose Paint
 * first fixes the look and scene, then draws the sky, ground, wheel and tent straight into the
 * background. Stalls, the balloon seller and visitors are only planned at first: each reserves its
 * place and queues a drawing callback in a depth row, which is drawn into the middle layer
 * afterwards. The order of calls matters, because the wheel, tent and stalls record rectangles
 * that later placements must avoid. Edits find their targets by node id, so ids used in drawing
 * and in offers must match.
 */
using System.Numerics;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Themes;

/// <summary>
/// A market day at the fair: a big wheel and a striped tent against the sky, bunting overhead, market stalls
/// with striped awnings and their goods, a balloon seller, and people of every age strolling in front.
/// </summary>
public sealed class FairgroundTheme : ILevelTheme
{
    public string Id => "fairground";

    /// <summary>
    /// The painter collects reserved rectangles and queued drawings as it works, so each build gets
    /// a new one and nothing carries over from an earlier scene.
    /// </summary>
    public ThemeScene Build(ThemeRandom random) => new Painter(random).Paint();

    /// <summary>
    /// Evening does more than go with a darker sky: it switches on the warm shift in Tint and picks
    /// the pinkish cloud shade.
    /// </summary>
    private sealed record Look(SceneColor SkyTop, SceneColor SkyBottom, SceneColor GroundFar, SceneColor GroundNear, SceneColor Light, bool Evening);

    private static readonly Look[] Looks =
    [
        new(C("#4aa3e8"), C("#d8f0ff"), C("#c9b48f"), C("#a88d63"), C("#fff6d8"), false),
        new(C("#64b5f0"), C("#fdf3d6"), C("#b9c48a"), C("#8fa35c"), C("#fff1c0"), false),
        new(C("#3f5aa8"), C("#f7b98b"), C("#b49a7e"), C("#8a7056"), C("#ffd9a0"), true),
    ];

    /// <summary>
    /// The order matters. Awnings, balloons, cabins and bunting start from the first eight entries
    /// only, which leaves out the near-white and the near-black at the end; those two serve only as
    /// possible replacement colours for cabins and balloons.
    /// </summary>
    private static readonly SceneColor[] Bright =
    [
        C("#e53935"), C("#1e88e5"), C("#fdd835"), C("#43a047"), C("#8e24aa"), C("#fb8c00"), C("#f06292"), C("#00897b"), C("#fafafa"), C("#263238"),
    ];

    private static readonly SceneColor[] Clothes =
    [
        C("#c0392b"), C("#2e86c1"), C("#f1c40f"), C("#27ae60"), C("#8e44ad"), C("#e67e22"), C("#ecf0f1"), C("#34495e"), C("#d35400"), C("#16a085"), C("#f5b7b1"),
    ];

    /// <summary>
    /// A stall shows three neighbouring entries, starting at index 0, 1 or 2, so five entries are
    /// enough for three different fruits without wrapping round.
    /// </summary>
    private static readonly SceneColor[] Fruit = [C("#e53935"), C("#fb8c00"), C("#fdd835"), C("#7cb342"), C("#6a1b9a")];

    /// <summary>
    /// The y where the ground begins, with y growing downwards. The wheel's feet, the tent's base,
    /// the stall row and the crowd are all set as offsets from it, so moving it shifts them
    /// together.
    /// </summary>
    private const float Horizon = 600;

    private sealed class Painter(ThemeRandom random) : ThemePainter(random)
    {
        /// <summary>
        /// Holds drawing callbacks with the y of each object's feet. Nothing in it reaches the
        /// scene until Paint calls DrawInto, after all planning is done.
        /// </summary>
        private readonly DepthRow _middle = new();
        private readonly List<DesignRect> _taken = [];

        // People may stand in front of a stall, but not in it: their boxes keep clear of each other and of the stalls' feet.
        private readonly List<DesignRect> _people = [];
        /// <summary>
        /// Low bands around the stalls' bases, tested against a person's feet only, so that a body
        /// may overlap a stall while the feet may not stand in it.
        /// </summary>
        private readonly List<DesignRect> _stallFeet = [];
        /// <summary>
        /// Areas taken by the wheel and the tent, which Clouds reads when it looks for open sky.
        /// </summary>
        private readonly List<DesignRect> _sky = [];

        // The lowest cabins of the big wheel, the tent's door and the stalls' signs, which no one in front stands over.
        private readonly List<DesignRect> _clear = [];
        private readonly GroundPlane _ground = new(Horizon + 120, 1200, 0.85f, 1.45f);
        /// <summary>
        /// Set by the first statement of Paint; Tint reads it, so no colour may be tinted before
        /// then.
        /// </summary>
        private Look _look = null!;

        public ThemeScene Paint()
        {
            _look = _r.Pick(Looks);
            _scene = new SceneBuilder(_look.SkyBottom);
            var background = _scene.Layer("background");
            var middle = _scene.Layer("middle");
            var foreground = _scene.Layer("foreground");

            // The big wheel stands at one side and the tent at the other, with the stalls between them, so that
            // nothing of the market hides the rides; the crowd in front keeps clear of the cabins and the tent's door.
            bool wheelLeft = _r.Chance(0.5);
            float radius = _r.Range(150, 165), tentHalf = _r.Range(150, 175);
            // Both positions are first worked out for the wheel on the left, then mirrored about
            // the middle of the 1600-wide picture if needed. With radius 150 and no extra offset
            // the wheel is at 240, or at 1360 when mirrored.
            float wheelX = 40 + radius + 50 + _r.Range(0, 40), tentX = 1560 - tentHalf - 30 - _r.Range(0, 60);
            if (!wheelLeft)
                (wheelX, tentX) = (1600 - wheelX, 1600 - tentX);
            // The inner edges of the two rides, facing each other. The sign follows the side the
            // wheel is on, and the next statement puts the pair in left-to-right order. With both
            // sizes at 150 and no offsets, a left wheel ends at 440 and the tent begins at 1220,
            // so after the 10-unit trims the stalls get 450 to 1210.
            float wheelEdge = wheelX + (wheelLeft ? 1 : -1) * (radius + 50), tentEdge = tentX - (wheelLeft ? 1 : -1) * (tentHalf + 10);
            var wheelSpan = wheelLeft ? (wheelEdge, tentEdge) : (tentEdge, wheelEdge);
            Sky(background);
            Ground(background);
            Wheel(background, wheelX, radius);
            Tent(background, tentX, tentHalf);
            // Clouds come after the wheel and the tent because those two fill the list of sky
            // areas to avoid.
            Clouds(background);
            PlanStalls(wheelSpan.Item1 + 10, wheelSpan.Item2 - 10);
            // The seller is placed before the visitors, while the crowd is still empty, since the
            // balloons need a wider and taller gap than one person does.
            PlanBalloons();
            PlanPeople();
            _middle.DrawInto(middle);
            Overhead(foreground);
            return WithinMargins(_scene.Build());
        }

        /// <summary>
        /// Daytime colours pass through unchanged. Replacement colours in edits must be tinted as
        /// well, or an evening scene would show a changed object in daytime light.
        /// </summary>
        private SceneColor Tint(SceneColor c) => _look.Evening ? c.Mix(C("#ff9a6a"), 0.12).Darken(0.08) : c;

        // ---- sky and the rides behind ----

        private void Sky(GroupBuilder layer)
        {
            // Reaches 30 units below the horizon so that the ground, drawn next, overlaps it and
            // leaves no gap.
            layer.Add(new RectNode(-10, -10, 1620, Horizon + 30) { Id = "sky", Fill = Vertical(0, Horizon, _look.SkyTop, _look.SkyBottom) });
        }

        /// <summary>Clouds in the open sky, clear of the rides.</summary>
        private void Clouds(GroupBuilder layer)
        {
            int clouds = _r.Int(2, 4);
            for (int i = 0; i < clouds; i++)
            {
                float s = _r.Range(0.6f, 0.95f);
                if (FreeSpot(_sky, 200, 1400, 120, 300, 150 * s, 70 * s) is not { } spot)
                    continue;
                string id = _scene.NewId("cloud");
                Scenery.Cloud(layer, id, spot.X, spot.Y - 35 * s, s, C("#ffffff"), _look.Evening ? C("#f3c9b8") : C("#dde9f5"));
                // The drift goes towards the middle of the picture, so a cloud near a side is not
                // pushed out of it.
                Offer(DifferenceKind.Move, "a cloud has drifted", new MoveEdit(id, new Vector2(spot.X > 800 ? -180 : 180, 0)));
            }
        }

        private void Wheel(GroupBuilder layer, float x, float radius)
        {
            // Its top stays below the bunting and its feet stand on the far ground.
            float feet = Horizon + 10, cy = feet - radius - _r.Range(130, 150);
            _sky.Add(new DesignRect(x - radius - 60, cy - radius - 60, x + radius + 60, Horizon));
            var frame = Tint(C("#eceff1"));
            var wheel = layer.Group("wheel");
            wheel.Transform = Place(x, cy);
            float legs = feet - cy;
            // Drawn twice along the same line: the wider ink stroke shows 3 units on either side
            // of the lighter one and becomes its outline. The rim below is outlined the same way.
            wheel.Add(new PolygonNode([new(-radius * 0.55f, legs), new(0, 0), new(radius * 0.55f, legs)]) { Closed = false, Stroke = Ink(frame), StrokeWidth = 14 });
            wheel.Add(new PolygonNode([new(-radius * 0.55f, legs), new(0, 0), new(radius * 0.55f, legs)]) { Closed = false, Stroke = frame, StrokeWidth = 8 });
            var spokes = wheel.Group("wheel-spokes");
            int count = 6;
            var path = new PathData();
            for (int i = 0; i < count; i++)
            {
                float a = i * MathF.PI * 2 / count;
                path.MoveTo(0, 0).LineTo(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            }
            spokes.Add(new PathNode(path.ToString()) { Stroke = frame.Darken(0.15), StrokeWidth = 5 });
            spokes.Add(new EllipseNode(0, 0, radius, radius) { Stroke = Ink(frame), StrokeWidth = 12 });
            spokes.Add(new EllipseNode(0, 0, radius, radius) { Stroke = frame, StrokeWidth = 7 });
            spokes.Add(new EllipseNode(0, 0, radius * 0.35f, radius * 0.35f) { Stroke = frame, StrokeWidth = 5 });
            wheel.Add(new EllipseNode(0, 0, 20, 20) { Fill = Tint(C("#f4511e")), Stroke = Ink(C("#f4511e")), StrokeWidth = 3 });
            var cabins = new List<(string Id, SceneColor Color)>();
            for (int i = 0; i < count; i++)
            {
                // The half step puts cabins midway between spokes, at 30, 90, 150 degrees and so
                // on.
                float a = i * MathF.PI * 2 / count + MathF.PI / count;
                float cx = MathF.Cos(a) * radius, cyy = MathF.Sin(a) * radius;
                // Stepping by 3 through eight colours gives indices 0, 3, 6, 1, 4, 7, so no two of
                // the six cabins share a palette entry.
                var color = Tint(Bright[(i * 3) % 8]);
                string id = _scene.NewId("cabin");
                var cabin = wheel.Group(id);
                // Scaling comes before the move, so the cabin grows about its hanging point and
                // that point stays exactly on the rim.
                cabin.Transform = Matrix3x2.CreateScale(1.7f) * Matrix3x2.CreateTranslation(cx, cyy);
                cabin.Add(new PathNode(new PathData().MoveTo(0, 0).LineTo(0, 12).ToString()) { Stroke = Ink(frame), StrokeWidth = 3 });
                cabin.Add(new PathNode(new PathData().MoveTo(-26, 12).QuadTo(0, 2, 26, 12).LineTo(24, 44).QuadTo(0, 52, -24, 44).Close().ToString())
                { Id = id + "-body", Fill = Vertical(8, 50, color.Lighten(0.15), color.Darken(0.1)), Stroke = Ink(color), StrokeWidth = 3 });
                cabin.Add(new RectNode(-16, 18, 32, 12) { Id = id + "-window", CornerRadius = 3, Fill = Tint(C("#e3f2fd")), Stroke = Ink(color), StrokeWidth = 2 });
                cabins.Add((id, color));
                // As y grows downwards, a positive sine means below the hub. The cabins at 30, 90
                // and 150 degrees pass the test, and these are the ones low enough for the crowd
                // to cover.
                if (MathF.Sin(a) > 0.3f)
                    _clear.Add(new DesignRect(x + cx - 50, cy + cyy - 10, x + cx + 50, cy + cyy + 100));
            }
            var pick = _r.Pick(cabins);
            var other = Contrasting(_r, pick.Color, Bright.Select(Tint).ToArray());
            Offer(DifferenceKind.Recolor, "a cabin of the big wheel has another colour", new RecolorEdit(pick.Id + "-body") { Fill = new SolidPaint(other), Stroke = Ink(other) });
            // The recoloured cabin is left out, so the two edits never aim at the same cabin.
            var gone = _r.Pick(cabins.Where(c => c.Id != pick.Id).ToArray());
            Offer(DifferenceKind.Detail, "a cabin is missing from the big wheel", new RemoveEdit(gone.Id));
            // Six spokes look the same again after 60 degrees, so 30 is the most visible turn. The
            // cabins are outside this group and therefore stay in place.
            Offer(DifferenceKind.Detail, "the big wheel has turned", new RotateEdit("wheel-spokes", 30));
            var frameOther = Tint(_r.Pick(new[] { C("#c62828"), C("#1565c0"), C("#37474f") }));
            Offer(DifferenceKind.Recolor, "the big wheel is painted another colour", new RecolorEdit("wheel-spokes") { Stroke = frameOther });
        }

        private void Tent(GroupBuilder layer, float x, float w)
        {
            float baseY = Horizon + 40, h = _r.Range(205, 235);
            _clear.Add(new DesignRect(x - 60, baseY - 200, x + 60, baseY));
            // The 120 units above the roof take in the 90-unit flagpole, so clouds keep clear of
            // the flag too.
            _sky.Add(new DesignRect(x - w - 40, baseY - h - 120, x + w + 40, Horizon));
            var (a, b) = (_r.Pick(new[] { C("#e53935"), C("#1e88e5"), C("#8e24aa") }), C("#fafafa"));
            a = Tint(a);
            b = Tint(b);
            var tent = layer.Group("tent");
            tent.Transform = Place(x, baseY);
            int stripes = _r.Int(5, 8);
            var body = tent.Group("tent-stripes");
            for (int i = 0; i < stripes; i++)
            {
                float l = -w + 2 * w * i / stripes, r = -w + 2 * w * (i + 1) / stripes;
                // The roof narrows to 12 percent of its width at the top, while below the eaves
                // the sides are vertical. With half width 150 and five stripes, the first runs
                // from -150 to -90 at the ground and from -18 to -10.8 at the peak.
                float tl = l * 0.12f, tr = r * 0.12f;
                body.Add(new PolygonNode([new(tl, -h), new(tr, -h), new(r, -h * 0.35f), new(r, 0), new(l, 0), new(l, -h * 0.35f)]) { Fill = i % 2 == 0 ? a : b, Stroke = Ink(a), StrokeWidth = 2 });
            }
            tent.Add(new PathNode(new PathData().MoveTo(-50, 0).LineTo(-50, -150).QuadTo(0, -190, 50, -150).LineTo(50, 0).Close().ToString()) { Id = "tent-door", Fill = Tint(C("#3e2723")), Stroke = Ink(a), StrokeWidth = 3 });
            tent.Add(new PathNode(new PathData().MoveTo(0, -h).LineTo(0, -h - 90).ToString()) { Stroke = C("#5d4037"), StrokeWidth = 5 });
            var flag = Tint(C("#fdd835"));
            tent.Add(new PolygonNode([new(2, -h - 90), new(92, -h - 68), new(2, -h - 46)]) { Id = "tent-flag", Fill = flag, Stroke = Ink(flag), StrokeWidth = 2.5f });
            Offer(DifferenceKind.Flip, "the flag on the tent points the other way", new FlipEdit("tent-flag"));
            // The group's origin is the middle of the tent's base, so scaling about zero keeps it
            // standing on the ground.
            Offer(DifferenceKind.Resize, "the tent is smaller", new ScaleEdit("tent", new Vector2(0.8f, 0.8f)) { Pivot = Vector2.Zero });
            Offer(DifferenceKind.Detail, "the tent's door is open", new RecolorEdit("tent-door") { Fill = new SolidPaint(Tint(C("#ffcc80"))) });
            // Light stripes are darkened and dark ones lightened, so the change always has room to
            // be seen.
            var other = a.Lightness > 45 ? a.Darken(0.5) : a.Lighten(0.55);
            Offer(DifferenceKind.Recolor, "the tent has other stripes", new RecolorEdit("tent-stripes") { Fill = new SolidPaint(other) });
        }

        private void Ground(GroupBuilder layer)
        {
            layer.Add(new RectNode(-10, Horizon, 1620, 1210 - Horizon) { Id = "ground", Fill = Vertical(Horizon, 1200, Tint(_look.GroundFar), Tint(_look.GroundNear)) });
            // Worn paths of the crowd give the ground its depth.
            var worn = Tint(_look.GroundNear).Darken(0.1).WithAlpha(120);
            for (int i = 0; i < 6; i++)
            {
                // The squared step widens the gaps towards the viewer: the paths lie at 660, 676,
                // 724, 804, 916 and 1060, growing longer and thicker as they come nearer.
                float y = Horizon + 60 + i * i * 16;
                layer.Add(new EllipseNode(_r.Range(300, 1300), y, 160 + i * 60, 8 + i * 3) { Fill = worn });
            }
        }

        // ---- the market ----

        /// <summary>The stalls in a row between <paramref name="from"/> and <paramref name="to"/>, as many as fit.</summary>
        private void PlanStalls(float from, float to)
        {
            float rowY = _r.Range(Horizon + 200, Horizon + 240);
            // Uses the lowest y a stall in this row can get, plus a margin of 20, so the count is
            // based on the largest expected stall.
            float widest = 300 * _ground.ScaleAt(rowY + 20) * 1.15f + 20;
            // A narrow gap still gets one stall, and three is the limit that the left, middle and
            // right names below can tell apart.
            int stalls = Math.Clamp((int)((to - from) / widest), 1, 3);
            float span = (to - from) / stalls;
            for (int i = 0; i < stalls; i++)
            {
                float y = rowY + _r.Range(0, 20);
                float s = _ground.ScaleAt(y) * 1.15f;
                float half = 150 * s;
                // The shift from the slot's centre is limited so that the stall stays 10 units
                // inside its slot; when the slot is too narrow for that, the limit becomes zero
                // and the stall is centred.
                float x = from + span * (i + 0.5f) + _r.Range(-1, 1) * Math.Max(0, span / 2 - half - 10);
                var box = new DesignRect(x - half, y - 300 * s, x + half, y);
                if (_taken.Any(t => t.Intersects(box)))
                    continue;
                _taken.Add(box.Inflate(10));
                _stallFeet.Add(new DesignRect(box.Left, y - 60, box.Right, y + 10));
                // Covers the sign with a small margin, in the stall's own scale, so that nobody in
                // the crowd hides the price.
                _clear.Add(new DesignRect(x - 60 * s, y - 106 * s, x + 60 * s, y - 6 * s));
                string id = _scene.NewId("stall");
                string which = stalls == 1 ? "the stall" : stalls == 2 ? (i == 0 ? "the left stall" : "the right stall") : i == 0 ? "the left stall" : i == 1 ? "the middle stall" : "the right stall";
                var awning = _r.Pick(Bright.Take(8).ToArray());
                int goods = _r.Int(0, 3);
                // The stall is drawn later, and its own random choices and offers are made then,
                // not here.
                _middle.Add(y, l => Stall(l, id, x, y, s, Tint(awning), goods), id);
                Offer(DifferenceKind.Remove, $"{which} is gone", new RemoveEdit(id));
                Offer(DifferenceKind.Resize, $"{which} is smaller", new ScaleEdit(id, new Vector2(0.8f, 0.8f)) { Pivot = Vector2.Zero });
                var otherAwning = Contrasting(_r, Tint(awning), Bright.Take(8).Select(Tint).ToArray());
                Offer(DifferenceKind.Recolor, $"the awning of {which} has another colour", new RecolorEdit(id + "-awning") { Fill = new SolidPaint(otherAwning), Stroke = Ink(otherAwning) });
            }
        }

        private void Stall(GroupBuilder layer, string id, float x, float y, float s, SceneColor awning, int goods)
        {
            var g = layer.Group(id);
            g.Transform = Place(x, y, s);
            var wood = Tint(C("#a1887f"));
            g.Add(new RectNode(-140, -250, 12, 250) { Fill = wood.Darken(0.15), Stroke = Ink(wood), StrokeWidth = 2.5f });
            g.Add(new RectNode(128, -250, 12, 250) { Fill = wood.Darken(0.15), Stroke = Ink(wood), StrokeWidth = 2.5f });
            g.Add(new RectNode(-145, -110, 290, 110) { Id = id + "-counter", Fill = Vertical(-110, 0, wood.Lighten(0.1), wood.Darken(0.1)), Stroke = Ink(wood), StrokeWidth = 3 });
            g.Add(new PathNode(new PathData().MoveTo(-140, -70).LineTo(140, -70).MoveTo(-140, -36).LineTo(140, -36).ToString()) { Stroke = Ink(wood).WithAlpha(120), StrokeWidth = 2 });
            Awning(g, id + "-awning", awning, 6);
            // The replacement spans the same 300 units under the same id, with four stripes of 75
            // in place of six of 50.
            Offer(DifferenceKind.Detail, "a stall's awning has fewer stripes", new ReplaceEdit(id + "-awning", Detached(id + "-awning", Matrix3x2.Identity, a => AwningStripes(a, id + "-awning", awning, 4), reserve: false)));
            // The goods on the counter, in crates.
            var items = g.Group(id + "-goods");
            for (int c = 0; c < 3; c++)
            {
                float cx = -95 + c * 95;
                string crate = id + "-crate-" + c;
                var crateG = items.Group(crate);
                crateG.Add(new RectNode(cx - 44, -150, 88, 42) { Fill = wood.Lighten(0.2), Stroke = Ink(wood), StrokeWidth = 2 });
                var fruit = Tint(Fruit[(goods + c) % Fruit.Length]);
                for (int k = 0; k < 5; k++)
                {
                    float fx = cx - 30 + k * 15, fy = -158 - (k % 2) * 16;
                    crateG.Add(new EllipseNode(fx, fy, 16, 15) { Fill = new RadialGradientPaint(new(fx - 4, fy - 4), 14, fruit.Lighten(0.3), fruit), Stroke = Ink(fruit), StrokeWidth = 1.5f });
                }
            }
            Offer(DifferenceKind.Detail, "a crate of fruit is gone from a stall", new RemoveEdit(id + "-crate-" + _r.Int(0, 3)));
            var sign = Tint(C("#fff8e1"));
            g.Add(new RectNode(-56, -104, 112, 96) { Id = id + "-sign", CornerRadius = 8, Fill = sign, Stroke = Ink(wood), StrokeWidth = 2.5f });
            int price = _r.Int(1, 9);
            g.Add(Scenery.Digit(id + "-price", price, 0, -56, Tint(C("#c62828"))));
            // Adding 2 to 6 and keeping the last digit can never give the same price back: 8 plus
            // 6 shows 4.
            Offer(DifferenceKind.Detail, "the price on a stall's sign has changed", new ReplaceEdit(id + "-price", Scenery.Digit(id + "-price", (price + _r.Int(2, 7)) % 10, 0, -56, Tint(C("#c62828")))));
        }

        private void Awning(GroupBuilder g, string id, SceneColor color, int stripes) => AwningStripes(g.Group(id), id, color, stripes);

        /// <summary>
        /// Takes the group to draw into, so it serves both the awning in the scene and the detached
        /// replacement.
        /// </summary>
        private static void AwningStripes(GroupBuilder a, string id, SceneColor color, int stripes)
        {
            var white = C("#fafafa");
            float w = 300f / stripes;
            for (int i = 0; i < stripes; i++)
            {
                float l = -150 + i * w;
                var c = i % 2 == 0 ? color : white;
                a.Add(new PathNode(new PathData().MoveTo(l, -270).LineTo(l + w, -270).LineTo(l + w, -215).QuadTo(l + w / 2, -195, l, -215).Close().ToString()) { Fill = c, Stroke = Ink(color), StrokeWidth = 2 });
            }
        }

        private void PlanBalloons()
        {
            float y = _r.Range(1020, 1100);
            float s = _ground.ScaleAt(y) * 1.5f;
            if (CrowdSpot(260, 1340, y, 80 * s, 300 * s) is not { } spot)
                return;
            var seller = FigureKit.Random(_r, Clothes, FigureAge.Adult) with { Pose = FigurePose.Carrying };
            // The array fixes the random colours once. Left as a lazy sequence, it would pick
            // again at each reading, and the recolour edit would contrast with colours that were
            // not drawn.
            var colors = Enumerable.Range(0, 5).Select(_ => Tint(_r.Pick(Bright.Take(8).ToArray()))).ToArray();
            bool left = _r.Chance(0.5);
            _middle.Add(spot.Y, l =>
            {
                FigureKit.Draw(l, "seller", spot.X, spot.Y, s, left, seller, Tint);
                var bunch = l.Group("balloons");
                // The strings meet at this origin, placed on the side the seller faces. The
                // highest balloon then reaches about 296 times the scale above the feet, within
                // the 300 reserved.
                bunch.Transform = Place(spot.X + (left ? -34 : 34) * s, spot.Y - 100 * s, s * 0.62f);
                for (int i = 0; i < colors.Length; i++)
                {
                    float bx = -70 + i * 34 + (i % 2) * 8, by = -170 - (i % 3) * 52;
                    bunch.Add(new PathNode(new PathData().MoveTo(0, 0).QuadTo(bx * 0.4f, by * 0.5f, bx, by + 40).ToString()) { Stroke = C("#6d6d6d"), StrokeWidth = 1.5f });
                    bunch.Add(new EllipseNode(bx, by, 34, 42) { Id = "balloon-" + i, Fill = new RadialGradientPaint(new(bx - 10, by - 14), 46, colors[i].Lighten(0.35), colors[i]), Stroke = Ink(colors[i]), StrokeWidth = 2 });
                }
            }, "seller");
            // Turned round, the seller would let go of the strings.
            Offer(FigureKit.Changes(_scene, _r, "seller", "the balloon seller", seller, Clothes, Tint).Where(c => c.Kind != DifferenceKind.Flip));
            int which = _r.Int(0, colors.Length);
            var other = Contrasting(_r, colors[which], Bright.Select(Tint).ToArray());
            Offer(DifferenceKind.Recolor, "a balloon has another colour", new RecolorEdit("balloon-" + which) { Fill = new SolidPaint(other), Stroke = Ink(other) });
            Offer(DifferenceKind.Detail, "a balloon has flown away", new RemoveEdit("balloon-" + _r.Int(0, colors.Length)));
            Offer(DifferenceKind.Remove, "the balloons are gone", new RemoveEdit("balloons"));
        }

        // ---- the crowd ----

        private void PlanPeople()
        {
            int people = _r.Int(3, 5);
            for (int i = 0; i < people; i++)
            {
                // The first visitor is a child and the second an elder, which secures a mix of
                // ages if both find a place; the others get a random age.
                var who = FigureKit.Random(_r, Clothes, i == 0 ? FigureAge.Child : i == 1 ? FigureAge.Elder : null);
                float y = _r.Range(Horizon + 280, 1110);
                float s = _ground.ScaleAt(y) * 2f;
                if (CrowdSpot(160, 1440, y, 45 * s * who.Build, who.Height * s + 20) is not { } spot)
                    continue;
                string id = _scene.NewId("person");
                bool left = _r.Chance(0.5);
                _middle.Add(spot.Y, l => FigureKit.Draw(l, id, spot.X, spot.Y, s, left, who, Tint), id);
                string name = who.Age switch { FigureAge.Child => "a child", FigureAge.Elder => "an old visitor", _ => "a visitor" };
                Offer(FigureKit.Changes(_scene, _r, id, name, who, Clothes, Tint));
                Offer(DifferenceKind.Remove, $"{name} has gone", new RemoveEdit(id));
                float step = 110 * s * (spot.X > 800 ? -1 : 1);
                // Offered only if the new position is free of everyone placed so far, including
                // the visitor's own reserved box, so the step must also carry them clear of where
                // they stood.
                if (_people.All(t => !t.Intersects(new DesignRect(spot.X + step - 45 * s, spot.Y - who.Height * s, spot.X + step + 45 * s, spot.Y))))
                    Offer(DifferenceKind.Move, $"{name} has walked on", new MoveEdit(id, new Vector2(step, 0)));
            }
        }

        /// <summary>A place in the crowd: clear of the other people, and with the feet in front of or behind a stall, never in it.</summary>
        private Vector2? CrowdSpot(float minX, float maxX, float y, float halfWidth, float height)
        {
            // Only x is tried again, because the caller has already derived the scale from y.
            // After 40 failures the caller gets null and leaves the figure out. Success also
            // reserves the box with a 10-unit margin, so a call is not a mere query. For a stall
            // at y 850 the blocked band is 790 to 860: feet at 880 reach up to 850 and are
            // refused, feet at 900 reach 870 and pass.
            for (int attempt = 0; attempt < 40; attempt++)
            {
                float x = _r.Range(minX, maxX);
                var box = new DesignRect(x - halfWidth, y - height, x + halfWidth, y);
                var feet = new DesignRect(x - halfWidth, y - 30, x + halfWidth, y);
                if (_people.All(t => !t.Intersects(box)) && _stallFeet.All(t => !t.Intersects(feet)) && _clear.All(t => !t.Intersects(box)))
                {
                    _people.Add(box.Inflate(10));
                    return new Vector2(x, y);
                }
            }
            return null;
        }

        // ---- overhead ----

        private void Overhead(GroupBuilder layer)
        {
            var colors = Bright.Take(8).Select(Tint).ToArray();
            // High enough that its flags hang clear of the big wheel.
            float y1 = _r.Range(28, 42), y2 = _r.Range(28, 42);
            var flags = Scenery.Bunting(layer, _scene, -20, y1, 1620, y2, _r.Range(24, 34), colors, 12);
            // The line starts and ends outside the picture, so the first and last flags are left
            // out as targets that might not be visible.
            var inner = flags.Skip(1).Take(flags.Count - 2).ToArray();
            Offer(DifferenceKind.Detail, "a flag of the bunting is missing", new RemoveEdit(_r.Pick(inner)));
            string recolour = _r.Pick(inner);
            // The index is taken from the full list, not the trimmed one, since the colours repeat
            // along the whole line: flag 10 has colour 2.
            int at = flags.IndexOf(recolour);
            var other = Contrasting(_r, colors[at % colors.Length], colors);
            Offer(DifferenceKind.Recolor, "a flag of the bunting has another colour", new RecolorEdit(recolour) { Fill = new SolidPaint(other), Stroke = Ink(other) });
        }
    }
}
