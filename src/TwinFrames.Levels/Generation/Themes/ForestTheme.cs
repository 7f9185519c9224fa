/*
 * Paints a random forest clearing and offers the edits that can turn it into a second, slightly
 * different picture. Build gives the random source to a new Painter, whose fields hold one
 * picture's palette, stream, sun and claimed boxes. Paint lays down sky, ridges and ground
 * directly, while things standing in the clearing are first planned, which claims their room, and
 * then drawn by stored callbacks in order of depth. The near foreground is planned before the rest
 * but drawn late. Edits name their nodes by id, so ids tie the drawing methods to the offers.
 */
using System.Numerics;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Themes;

/// <summary>
/// A clearing in a deep forest: far ridges and rows of pines, a stream winding towards the viewer, a log cabin,
/// broad-leaved trees and pines, a deer or a fox, rocks, mushrooms, birds, flowers and light falling through the trees.
/// </summary>
public sealed class ForestTheme : ILevelTheme
{
    public string Id => "forest";

    /// <summary>
    /// The Painter's fields describe a single picture and are not reset, so a new one is made for
    /// each call and the theme itself keeps no state between levels.
    /// </summary>
    public ThemeScene Build(ThemeRandom random) => new Painter(random).Paint();

    /// <summary>
    /// Name is more than a label: Ridges thickens the haze for "misty dawn" and PlanTrees plants
    /// fewer pines for "autumn", both by comparing this text. A renamed palette loses its effect
    /// unless those comparisons change with it.
    /// </summary>
    private sealed record Palette(
        string Name, SceneColor SkyTop, SceneColor SkyBottom, SceneColor Sun, SceneColor Ridge, SceneColor FarTrees,
        SceneColor GroundTop, SceneColor GroundBottom, SceneColor Leaves, SceneColor Pine, SceneColor Water, SceneColor Roof, SceneColor Light);

    /// <summary>
    /// The colours are passed by position and share one type, so the compiler does not notice two
    /// that are swapped. Keep the order of the record: sky, sun, ridge and far trees on the first
    /// row, then ground, leaves, pine, water, roof and light.
    /// </summary>
    private static readonly Palette[] Palettes =
    [
        new("summer morning", C("#86c5e8"), C("#fdf3cf"), C("#ffe27a"), C("#9db9c4"), C("#6f9c86"),
            C("#8dbb4c"), C("#4d7a2a"), C("#3f8a3a"), C("#2f6b3f"), C("#5aa9d6"), C("#7a3b2a"), C("#fff4c2")),
        new("spring noon", C("#5aaef0"), C("#e2f4ff"), C("#fff2a0"), C("#a9c6d6"), C("#7fae8e"),
            C("#9ccc55"), C("#5a8f2d"), C("#5aa83e"), C("#2e7043"), C("#4fb0e8"), C("#4a5a6a"), C("#ffffff")),
        new("autumn", C("#7db3de"), C("#fde5c2"), C("#ffd07a"), C("#b3b3c4"), C("#a08c6a"),
            C("#c2a14a"), C("#7d5a2a"), C("#e0892e"), C("#3a5f3a"), C("#5b9fc9"), C("#5b3324"), C("#ffe2b0")),
        new("golden evening", C("#5d5a94"), C("#f7b27a"), C("#ffb45a"), C("#8f7aa3"), C("#6d6a7e"),
            C("#8a9a45"), C("#4a5a28"), C("#4a8040"), C("#2c5a3e"), C("#6a8fc0"), C("#4d2c24"), C("#ffc98a")),
        new("misty dawn", C("#9fc4c6"), C("#f1f0dc"), C("#fff6cf"), C("#b6cbc8"), C("#8aa99c"),
            C("#a3bf6a"), C("#5c7f3a"), C("#4f9245"), C("#35704a"), C("#79b7c9"), C("#6a4030"), C("#ffffff")),
    ];

    /// <summary>
    /// Fixes the outline strength at 0.6. The qualifier is needed: inside this class the method's
    /// own name hides the statically imported Ink, so an unqualified call with two arguments would
    /// not compile.
    /// </summary>
    private static SceneColor Ink(SceneColor c) => Paints.Ink(c, 0.6);

    /// <summary>
    /// Candidates for a recoloured crown. Tree passes them to Contrasting together with the
    /// palette's leaves, and the mix of light and dark tones leaves a choice for green as well as
    /// orange foliage.
    /// </summary>
    private static readonly SceneColor[] CrownColors =
    [
        C("#f4c430"), C("#e07b24"), C("#b8361e"), C("#1f4d24"), C("#9fd46a"), C("#6b3a1e"),
    ];

    /// <summary>
    /// Candidates for the cabin's door and shutters, chosen through Contrasting against the colour
    /// that is to be replaced.
    /// </summary>
    private static readonly SceneColor[] PaintColors =
    [
        C("#f2d43d"), C("#1f3a93"), C("#f5f0e1"), C("#2a2a2a"), C("#c0392b"), C("#8ad0f0"), C("#2e7d32"), C("#e67e22"),
    ];

    private sealed class Painter(ThemeRandom random) : ThemePainter(random)
    {
        /// <summary>
        /// The row where the clearing begins, in a picture 1600 wide and 1200 high. The stream, the
        /// scale of standing things and the ground's rim follow from it, but the ridge and the pine
        /// rows use their own numbers and have to be moved by hand along with it.
        /// </summary>
        private const float Horizon = 640f;

        /// <summary>
        /// The pen of the far trees: a darker line one pixel wide in the game's 1280-pixel pictures. From afar it reads as
        /// the near trees' lines do, and it is drawn several times faster than a wider one.
        /// </summary>
        private const float FinePen = 1.2f;

        /// <summary>Where the ground may stop: the grass along the front of the picture is solid from above this row down.</summary>
        private const float BehindFrontGrass = 1160f;

        /// <summary>Where the background may stop: the clearing's ground, drawn over it, is solid from just above this row down.</summary>
        private const float BehindGround = 660f;

        /// <summary>
        /// Boxes already claimed, in picture coordinates. FindSpot tests against them and an
        /// accepted box is appended at the end, which PlanTrees relies on to take one back. Whoever
        /// asks first gets the room, so the order of the planning calls decides what is left out
        /// when space runs short.
        /// </summary>
        private readonly List<DesignRect> _taken = [];
        /// <summary>
        /// Holds the clearing's things as callbacks with a depth, and also the additions offered
        /// among them. Planning code fills it; nothing appears in the scene until Paint calls
        /// DrawInto.
        /// </summary>
        private readonly DepthRow _middle = new();
        /// <summary>
        /// Set at the start of Paint and read without a check by the drawing methods, so none of
        /// them may run before that.
        /// </summary>
        private Palette _p = null!;
        /// <summary>
        /// The centre of the sun in picture coordinates. Sky sets it and SunRays starts its beams
        /// from it, so Sky has to run first.
        /// </summary>
        private Vector2 _sun;
        /// <summary>
        /// Created by Sky, which puts it beneath the sun and the clouds, but filled by Ridges,
        /// because the ridge's outline decides how far down the sky is needed.
        /// </summary>
        private GroupBuilder _sky = null!;
        /// <summary>
        /// The start, control and end x of the quadratic curve that StreamX evaluates. They must be
        /// set before the first call of FindSpot, which tests spots against the stream.
        /// </summary>
        private float _streamTopX, _streamBend, _streamBottomX;

        public ThemeScene Paint()
        {
            _p = _r.Pick(Palettes);
            _scene = new SceneBuilder(_p.SkyBottom);
            // The layers are created from back to front. Some additions name one of them as their
            // parent, such as "light" for the butterfly, so a renamed layer needs the same change
            // there.
            var background = _scene.Layer("background");
            var middle = _scene.Layer("middle");
            var light = _scene.Layer("light");
            var foreground = _scene.Layer("foreground");

            _streamTopX = _r.Range(620, 980);
            // The bend may lie further out than the ends because a quadratic curve is merely
            // pulled towards its control point. With both ends at 800 and the bend at 1300, the
            // stream swings out to 0.25 * 800 + 0.5 * 1300 + 0.25 * 800 = 1050.
            _streamBend = _r.Range(300, 1300);
            _streamBottomX = _r.Range(480, 1120);
            int frame = _r.Int(0, 20);
            // Values 0 to 2 give no near trunk, 3 to 9 the left one, 10 to 16 the right one, and
            // from 17 on both, since frameRight already holds from 10 upwards.
            bool frameLeft = frame is >= 3 and < 10 or >= 17;
            bool frameRight = frame >= 10;

            // Comes before the other users of FindSpot, so that the near trunks and the foreground
            // plants claim their boxes first and the clearing's things keep out from behind them.
            // It also sets the _foreground callback that is called near the end.
            PlanForeground(frameLeft, frameRight);
            Sky(background);
            Ridges(background);
            // Draws straight into the layer and therefore lies beneath what DrawInto adds later.
            // It also claims the box of the bridge or stepping stones before the cabin, animals
            // and trees look for room.
            Ground(middle);
            if (_r.Chance(0.75))
                PlanCabin();
            // Animals claim room before the trees, and the trees before rocks, mushrooms and logs.
            // A thing that finds no spot is left out, so moving these calls changes which kinds go
            // missing in a crowded picture.
            PlanAnimals();
            PlanTrees();
            PlanBackTrees();
            PlanSmallThings();
            // Runs the stored callbacks. The cabin's callback may still offer smoke to _middle,
            // and OfferAdditions offers mushrooms to it, so Additions is read after both; read
            // earlier, it would miss them.
            _middle.DrawInto(middle);
            SunRays(light);
            _foreground(foreground);
            OfferAdditions();
            Offer(_middle.Additions("middle"));
            return WithinMargins(_scene.Build());
        }

        /// <summary>
        /// Replaced by PlanForeground with a callback that already knows its spots and its grass
        /// line. The empty default merely spares Paint a null check.
        /// </summary>
        private Action<GroupBuilder> _foreground = _ => { };

        /// <summary>Draws an object of the middle later, in order of depth; <paramref name="id"/> is the first node it adds.</summary>
        private void Later(float depth, string id, Action<GroupBuilder> draw) => _middle.Add(depth, draw, id);

        /// <summary>Offers an object that comes into the middle, slotted in by depth so that nearer things still cover it.</summary>

        /// <summary>The clearing's ground from the horizon down: a thing standing on it is drawn small far away, large in front.</summary>
        private static readonly GroundPlane Clearing = new(Horizon, 1200, 0.5f, 1.25f);

        /// <summary>
        /// Turns a row into the stream's progress from 0 at the horizon to 1 at row 1200; row 920
        /// gives 280 / 560 = 0.5. The clamp holds rows outside that range at the nearest end, so
        /// the curve is not extended beyond its end points.
        /// </summary>
        private float StreamT(float y) => Math.Clamp((y - Horizon) / (1200 - Horizon), 0, 1);

        /// <summary>
        /// The middle of the stream at row y, from a quadratic curve in x. With 800, 400 and 600
        /// for top, bend and bottom, row 920 has t = 0.5 and gives 200 + 200 + 150 = 550.
        /// </summary>
        private float StreamX(float y)
        {
            float t = StreamT(y);
            return (1 - t) * (1 - t) * _streamTopX + 2 * (1 - t) * t * _streamBend + t * t * _streamBottomX;
        }

        /// <summary>
        /// Half the stream's width at row y. The squared term makes it widen faster towards the
        /// viewer: 8 at the horizon, 8 + 25 + 37.5 = 70.5 halfway down and 208 at row 1200.
        /// </summary>
        private float StreamHalf(float y)
        {
            float t = StreamT(y);
            return 8 + 50 * t + 150 * t * t;
        }

        /// <summary>
        /// Tells whether the span from left to right misses the water at a single row, with a
        /// margin on both banks. For a middle of 550 and a half width of 70.5, the default margin
        /// blocks 449.5 to 650.5. The stream winds, so callers placing something tall or deep test
        /// a second row as well.
        /// </summary>
        private bool ClearOfStream(float left, float right, float y, float margin = 30)
        {
            float cx = StreamX(y), half = StreamHalf(y) + margin;
            return right < cx - half || left > cx + half;
        }

        /// <summary>A free spot for a thing standing at (x, y) with this size, or null after a few tries.</summary>
        private (float X, float Y)? FindSpot(float minX, float maxX, float minY, float maxY, float halfWidth, float height, bool scaled = true) =>
            DepthSpot(_taken, scaled ? Clearing.ScaleAt : null, minX, maxX, minY, maxY, halfWidth, height,
                (box, y, s) => ClearOfStream(box.Left, box.Right, y) && ClearOfStream(box.Left, box.Right, y - 20 * s));

        // ---- background ----

        private void Sky(GroupBuilder layer)
        {
            // The sky is laid down with the ridges, which decide how far down it shows.
            _sky = layer.Group("sky");

            // A spot is the middle of a box's foot. The box is 190 high, so the sun's centre lies
            // 95 above it. If no spot is found the sun goes to (800, 225) without claiming a box,
            // because the rays need a sun in any case.
            var sunSpot = FindSpot(300, 1300, 220, 320, 95, 190, false) ?? (800, 320);
            _sun = new Vector2(sunSpot.X, sunSpot.Y - 95);
            var sun = layer.Group("sun");
            // The parts of the sun are drawn around the group's origin, which is why the edit that
            // shrinks the disc can use a zero pivot and still keep it centred.
            sun.Transform = Place(_sun.X, _sun.Y);
            sun.Add(new EllipseNode(0, 0, 170, 170) { Fill = new RadialGradientPaint(Vector2.Zero, 170, _p.Sun.WithAlpha(160), _p.Sun.WithAlpha(0)) });
            sun.Add(new EllipseNode(0, 0, 62, 62)
            {
                Id = "sun-disc",
                Fill = new RadialGradientPaint(new(-16, -16), 76, _p.Sun.Lighten(0.6), _p.Sun),
                Stroke = _p.Sun.Darken(0.2),
                StrokeWidth = 4,
            });
            // A pale sun on a pale sky changes too little in lightness to be fair.
            var skyBehind = _p.SkyTop.Mix(_p.SkyBottom, _sun.Y / 620);
            // The mix above uses the same 620 rows over which Ridges shades the sky, so it yields
            // the colour behind the sun: at y 225 that is about 36 percent of the way to
            // SkyBottom. With a difference below 18 the sun is still drawn, but its change of size
            // is not offered.
            if (Math.Abs(_p.Sun.Lightness - skyBehind.Lightness) >= 18)
                Offer(DifferenceKind.Resize, "the sun is smaller", new ScaleEdit("sun-disc", new Vector2(0.55f, 0.55f)) { Pivot = Vector2.Zero });

            int clouds = _r.Int(1, 4);
            for (int i = 0; i < clouds; i++)
            {
                float scale = _r.Range(0.9f, 1.25f);
                // A cloud that finds no room is skipped, so fewer than the drawn count may appear.
                // The scale is drawn beforehand because the claimed box depends on it, 130 to
                // either side and 115 high at scale 1.
                if (FindSpot(160, 1440, 160, 360, 130 * scale, 115 * scale, false) is not { } spot)
                    continue;
                string id = _scene.NewId("cloud");
                // Lifts the cloud from the foot of its claimed box, since Cloud draws around a
                // centre with parts reaching below it.
                Cloud(layer, id, spot.X, spot.Y - 45 * scale, scale);
                Offer(DifferenceKind.Remove, "a cloud is gone", new RemoveEdit(id));
                if (_r.Chance(0.5))
                    Offer(DifferenceKind.Move, "a cloud has drifted", new MoveEdit(id, new Vector2(spot.X > 800 ? -190 : 190, 0)));
            }

            if (FindSpot(240, 1360, 170, 400, 200, 110, false) is { } flock)
            {
                Scenery.Flock(layer, "birds", _r, flock.X, flock.Y - 45);
                Offer(DifferenceKind.Remove, "the birds have flown away", new RemoveEdit("birds"));
            }
        }

        private static void Cloud(GroupBuilder layer, string id, float x, float y, float scale) =>
            Scenery.Cloud(layer, id, x, y, scale, Scenery.LongPuffs, C("#c3cfdc"), 7, Vertical(-60, 45, C("#ffffff"), C("#e6edf4")));

        private void Ridges(GroupBuilder layer)
        {
            // Far ridges, pale and blue with distance, then two rows of pines that grow darker towards the clearing.
            // They stand low, their busy feet behind the clearing's ground, where nothing of them is painted.
            float a = _r.Range(400, 470), b = _r.Range(350, 440), c = _r.Range(400, 480);
            var ridge = _p.Ridge;
            // Points at even positions lie on the crest and those at odd positions are control
            // points, so nine points make four curves. CurvePoints and the outline loop both walk
            // the list in steps of two and need an odd count. The repeated a, b and c tie distant
            // parts of the crest to a few random heights.
            Vector2[] crest = [new(0, a), new(220, b - 40), new(470, b + 30), new(700, b - 60), new(930, c), new(1180, c + 50), new(1360, b), new(1480, b - 30), new(1600, a - 10)];
            var skyline = CurvePoints(crest);

            // Sky and ridge are flat bands a colour step apart: what shows of them is the costliest part of the
            // picture to paint as gradients. Each stops just under what covers it: the ridge under the first row
            // of pines, the sky under the ridge's outline.
            GradientBands.Rect(_sky, 0, 1600, 0, skyline.Max(p => p.Y) + 5, Vertical(0, 620, _p.SkyTop, _p.SkyBottom));
            // The flat foot of the first pine row starts at 610 - 10 = 600, so a ridge that ends
            // at 605 is overlapped by 5 and shows no gap. Moving that row down means moving this
            // value as well.
            const float RidgeFoot = 605;
            var ridgeLand = layer.Group();
            GradientBands.Below(ridgeLand, skyline, RidgeFoot, Vertical(350, 640, ridge.Lighten(0.2), ridge.Mix(_p.SkyBottom, 0.3)), outlined: true);
            // The outline goes curve by curve, so that a change near one part of it repaints only that part in the second picture.
            var outline = new List<PathData> { new PathData().MoveTo(0, RidgeFoot).LineTo(crest[0].X, crest[0].Y) };
            // Walks the crest in the same way as CurvePoints does for the filled bands. If one of
            // them reads the points differently, the outline no longer follows the ridge's fill.
            for (int i = 1; i + 1 < crest.Length; i += 2)
                outline.Add(new PathData().MoveTo(crest[i - 1].X, crest[i - 1].Y).QuadTo(crest[i].X, crest[i].Y, crest[i + 1].X, crest[i + 1].Y));
            outline.Add(new PathData().MoveTo(crest[^1].X, crest[^1].Y).LineTo(1600, RidgeFoot));
            foreach (var part in outline)
                ridgeLand.Add(part.ToNode() with { Stroke = ridge.Darken(0.1), StrokeWidth = 3 });

            // The rear row goes first, with its colour mixed towards the sky, and the nearer row
            // covers its lower part with larger trees in the full colour.
            PineRow(layer, _p.FarTrees.Mix(_p.SkyBottom, 0.35), 540, 610, 46, 70, 0);
            PineRow(layer, _p.FarTrees, 595, 670, 70, 110, 1);

            // The edge of the forest behind the clearing: full pines, darker and nearer than the rows.
            var edge = _p.Pine.Mix(_p.FarTrees, 0.45);
            var forestEdge = layer.Group("forest-edge");
            float x = _r.Range(-40, 20);
            while (x < 1640)
            {
                // The bases lie below the rim of the clearing's ground, which is drawn over them
                // in a later layer, so these pines are given no trunk.
                float h = _r.Range(150, 260), baseY = _r.Range(670, 692);
                var pine = forestEdge.Group();
                // The tiers use the same 380-unit height as Pine, and h / 380 brings them to
                // height h. The pen is divided by this scale to undo its effect: for h = 190 the
                // scale is 0.5 and the stroke 2.4, which comes out 1.2 wide.
                pine.Transform = Place(x, baseY, h / 380);
                for (int i = 0; i < 4; i++)
                {
                    float top = -380 + i * 70, bottom = -200 + i * 48, half = 42 + i * 22;
                    pine.Add(new PathNode(new PathData().MoveTo(0, top).LineTo(half, bottom).QuadTo(half * 0.5f, bottom - 12, 0, bottom + 4)
                        .QuadTo(-half * 0.5f, bottom - 12, -half, bottom).Close().ToString())
                    {
                        Fill = Across(-half, half, edge.Lighten(0.12), edge.Darken(0.12)),
                        Stroke = edge.Darken(0.45),
                        StrokeWidth = FinePen / (h / 380),
                    });
                }
                // The widest tier spans 2 * 108 of 380 units, about 0.57 of the height. Steps of
                // 0.4 to 0.6 of the height therefore make neighbours overlap or nearly touch,
                // which closes the edge of the forest.
                x += h * _r.Range(0.4f, 0.6f);
            }
            // The haze stops where the clearing's ground covers it.
            layer.Add(new RectNode(0, 560, 1600, BehindGround - 560)
            {
                Fill = new LinearGradientPaint(new(0, 560), new(0, 690),
                    [new GradientStop(0, _p.SkyBottom.WithAlpha(0)), new GradientStop(0.7f, _p.SkyBottom.WithAlpha(_p.Name == "misty dawn" ? (byte)150 : (byte)70)), new GradientStop(1, _p.SkyBottom.WithAlpha(0))]),
            });
        }

        /// <summary>A chain of quadratic curves (start, then control and end points) as a line of points, for a ridge's crest or the ground's rim.</summary>
        private static List<Vector2> CurvePoints(Vector2[] crest)
        {
            // A curve's start is the end of the one before it, so counting k from 1 avoids doubled
            // points. The ridge's nine crest points become 1 + 4 * 24 = 97, and the ground's five
            // become 49.
            const int steps = 24;
            var line = new List<Vector2> { crest[0] };
            // Takes a control point and an end point in each step. With an even count the last
            // point would have no partner and would be dropped.
            for (int i = 1; i + 1 < crest.Length; i += 2)
            {
                for (int k = 1; k <= steps; k++)
                {
                    float t = k / (float)steps;
                    line.Add((1 - t) * (1 - t) * crest[i - 1] + 2 * (1 - t) * t * crest[i] + t * t * crest[i + 1]);
                }
            }
            return line;
        }

        /// <summary>
        /// Gathers a whole row of simple pines in one path, so that a single fill and a single
        /// stroke paint them together. The row number merely serves the group's id; position, size
        /// and colour come from the other arguments.
        /// </summary>
        private void PineRow(GroupBuilder layer, SceneColor color, float minBase, float maxBase, float minHeight, float maxHeight, int row)
        {
            var shapes = new PathData();
            float x = -20 + _r.Range(0, 30);
            while (x < 1640)
            {
                // Here w is half the tree's width. The outline climbs from one foot to a notch at
                // 0.45 of the height, steps outwards to 0.7 of w and runs on to the tip, then
                // mirrors this on the way down.
                float h = _r.Range(minHeight, maxHeight), w = h * _r.Range(0.34f, 0.42f), y = _r.Range(minBase, maxBase);
                shapes.MoveTo(x - w, y).LineTo(x - w * 0.45f, y - h * 0.45f).LineTo(x - w * 0.7f, y - h * 0.45f)
                    .LineTo(x, y - h).LineTo(x + w * 0.7f, y - h * 0.45f).LineTo(x + w * 0.45f, y - h * 0.45f).LineTo(x + w, y).Close();
                // A tree is 2 * w wide and the next one starts at most 1.5 * w further on, so the
                // widths overlap and the row reads as a closed wood.
                x += w * _r.Range(0.9f, 1.5f);
            }
            // The row's foot, where it shows above the clearing, is one flat colour, the gradient's last.
            var pines = layer.Group($"pine-row-{row + 1}");
            var footColor = color.Darken(0.08);
            // The path is turned into text here, before the foot is appended to it below. That
            // keeps the foot out of the gradient fill, while the stroke at the end takes in both.
            pines.Add(new PathNode(shapes.ToString()) { Fill = Vertical(minBase - maxHeight, maxBase, color.Lighten(0.08), footColor) });
            // The first row has 610 - 10 = 600, above 660, and needs a flat strip down to the
            // clearing. The second has 670 - 10 = 660 and gets none, since the ground already
            // covers it from there.
            if (maxBase - 10 < BehindGround)
            {
                var foot = new PathData().MoveTo(-10, maxBase - 10).LineTo(1610, maxBase - 10).LineTo(1610, BehindGround).LineTo(-10, BehindGround).Close();
                pines.Add(foot.ToNode() with { Fill = new SolidPaint(footColor) });
                // Adds the foot's outline to the pines' path for the stroke. Its sides run at -10
                // and 1610, so their lines fall outside the picture.
                shapes.MoveTo(-10, maxBase - 10).LineTo(1610, maxBase - 10).LineTo(1610, BehindGround).LineTo(-10, BehindGround).Close();
            }
            pines.Add(new PathNode(shapes.ToString()) { Stroke = color.Darken(0.45), StrokeWidth = FinePen });
        }

        // ---- the clearing ----

        private void Ground(GroupBuilder layer)
        {
            // Flat bands a colour step apart, as the sky; the grass along the front covers the ground's last rows.
            Vector2[] rim = [new(0, Horizon + 5), new(400, Horizon - 15), new(800, Horizon + 4), new(1200, Horizon + 20), new(1600, Horizon - 4)];
            // The rim's second curve starts at 644, is pulled towards 660 and ends at 636, so it
            // sinks to about 650 and stays above BehindGround. A lower rim needs a larger
            // BehindGround, or a strip without background would show.
            GradientBands.Below(layer.Group("ground"), CurvePoints(rim), BehindFrontGrass, Vertical(Horizon - 10, 1200, _p.GroundTop, _p.GroundBottom), outlined: false);

            // Soft patches of light and shade on the forest floor.
            int patches = _r.Int(4, 7);
            var floor = layer.Group("floor-light");
            for (int i = 0; i < patches; i++)
            {
                float px = _r.Range(80, 1520), py = _r.Range(700, 1120), s = Clearing.ScaleAt(py);
                var shade = _r.Chance(0.5) ? _p.GroundTop.Lighten(0.12) : _p.GroundBottom.Darken(0.05);
                floor.Add(new EllipseNode(px, py, 190 * s, 34 * s) { Fill = shade.WithAlpha(110) });
            }

            // The stream: narrow where it comes out of the trees, wide where it runs past the viewer.
            var banks = new PathData();
            const int steps = 40;
            for (int i = 0; i <= steps; i++)
            {
                // Runs in 40 steps from 634 to 1210. The last row lies below the picture's edge at
                // 1200, which keeps the outline's lower end out of sight.
                float y = Horizon - 6 + (1210 - Horizon + 6) * i / steps;
                float x = StreamX(y) - StreamHalf(y);
                if (i == 0)
                    banks.MoveTo(x, y);
                else
                    banks.LineTo(x, y);
            }
            // Goes back up along the right bank. Running downwards again would make the outline
            // cross itself instead of enclosing the water.
            for (int i = steps; i >= 0; i--)
            {
                float y = Horizon - 6 + (1210 - Horizon + 6) * i / steps;
                banks.LineTo(StreamX(y) + StreamHalf(y), y);
            }
            banks.Close();
            string bankData = banks.ToString();
            var mud = _p.GroundBottom.Mix(C("#6b5a3a"), 0.6);
            // Half of this 14 wide stroke lies outside the outline. The water drawn next covers
            // the inner half, which leaves about 7 of mud along both banks.
            layer.Add(new PathNode(bankData) { Stroke = mud, StrokeWidth = 14 });
            layer.Add(new PathNode(bankData)
            {
                Id = "stream",
                Fill = new LinearGradientPaint(new(0, Horizon), new(0, 1200),
                    [new GradientStop(0, _p.Water.Lighten(0.45)), new GradientStop(0.4f, _p.Water), new GradientStop(1, _p.Water.Darken(0.25))]),
                Stroke = mud.Darken(0.3),
                StrokeWidth = 3,
            });
            var ripples = layer.Group("ripples");
            for (int i = 0; i < 9; i++)
            {
                // The ripple's middle strays by at most 0.5 of the half width and its arm is at
                // most 0.45 of it. The sum of 0.95 keeps the ends inside the water.
                float y = _r.Range(700, 1180), half = StreamHalf(y), cx = StreamX(y) + _r.Range(-0.5f, 0.5f) * half;
                float len = half * _r.Range(0.25f, 0.45f);
                ripples.Add(new PathNode(new PathData().MoveTo(cx - len, y).QuadTo(cx, y - 6 * Clearing.ScaleAt(y), cx + len, y).ToString())
                {
                    Stroke = C("#ffffff").WithAlpha(170),
                    StrokeWidth = 2 + 2 * Clearing.ScaleAt(y),
                });
            }

            int tufts = _r.Int(10, 16);
            var grass = _p.GroundBottom.Darken(0.2);
            var tuftGroup = layer.Group("tufts");
            for (int i = 0; i < tufts; i++)
            {
                // Tufts keep off the stream but neither read nor claim _taken, so a thing placed
                // later may stand on them. One that falls in the water is skipped without another
                // try.
                float tx = _r.Range(30, 1570), ty = _r.Range(690, 1080);
                if (!ClearOfStream(tx - 15, tx + 15, ty, 10))
                    continue;
                float s = Clearing.ScaleAt(ty);
                tuftGroup.Add(new PathNode(new PathData().MoveTo(tx - 14 * s, ty).LineTo(tx - 9 * s, ty - 16 * s).LineTo(tx - 3 * s, ty).LineTo(tx, ty - 22 * s)
                    .LineTo(tx + 4 * s, ty).LineTo(tx + 10 * s, ty - 15 * s).LineTo(tx + 14 * s, ty).ToString())
                {
                    Stroke = grass,
                    StrokeWidth = 2.5f,
                });
            }

            StreamStones(layer);
        }

        /// <summary>
        /// Draws the crossing directly rather than through Later, so the clearing's planned things
        /// are painted over it. Both variants are built around the stream's middle at row y, and
        /// one picture gets either the bridge or the stones.
        /// </summary>
        private void StreamStones(GroupBuilder layer)
        {
            // Stepping stones across the stream, or a footbridge over it.
            float y = _r.Range(930, 1010);
            float cx = StreamX(y), half = StreamHalf(y), s = Clearing.ScaleAt(y);
            // Claims the stream's width plus 20 on either side, and enough height for the bridge's
            // posts, whichever variant follows. Things planned later therefore keep away from the
            // crossing.
            _taken.Add(new DesignRect(cx - half - 20, y - 110 * s, cx + half + 20, y + 30));
            if (_r.Chance(0.5))
            {
                var wood = C("#9a6a3c");
                var bridge = layer.Group("bridge");
                bridge.Transform = Place(cx, y);
                // The deck reaches 50 past the water on both sides so that it rests on the banks.
                // Its children use local x from -w to w, with sizes multiplied by s by hand
                // because the group's transform carries no scale.
                float w = half + 50;
                bridge.Add(new RectNode(-w, -22 * s, 2 * w, 26 * s) { CornerRadius = 4, Fill = Vertical(-22 * s, 4 * s, wood.Lighten(0.15), wood.Darken(0.1)), Stroke = Ink(wood), StrokeWidth = 3 });
                for (float px = -w + 24; px < w - 10; px += 26)
                    bridge.Add(new PolygonNode([new(px, -22 * s), new(px, 4 * s)]) { Closed = false, Stroke = wood.Darken(0.35), StrokeWidth = 2 });
                // A group of its own lets one edit take away the posts and both bars while the
                // deck stays.
                var rail = bridge.Group("bridge-rail");
                foreach (float px in new[] { -w + 10, -w / 3, w / 3, w - 10 })
                    rail.Add(new RectNode(px - 6, -90 * s, 12, 70 * s) { Fill = wood, Stroke = Ink(wood), StrokeWidth = 2.5f });
                rail.Add(new RectNode(-w + 2, -92 * s, 2 * w - 4, 12) { CornerRadius = 5, Fill = wood.Lighten(0.1), Stroke = Ink(wood), StrokeWidth = 2.5f });
                rail.Add(new RectNode(-w + 2, -58 * s, 2 * w - 4, 9) { CornerRadius = 4, Fill = wood.Lighten(0.1), Stroke = Ink(wood), StrokeWidth = 2.5f });
                Offer(DifferenceKind.Remove, "the bridge has lost its railing", new RemoveEdit("bridge-rail"));
                var newWood = Contrasting(_r, wood, [C("#d9c9a8"), C("#4a3020"), C("#c0392b")]);
                Offer(DifferenceKind.Recolor, "the bridge is painted", Recolor("bridge", newWood, 0.6));
            }
            else
            {
                var stone = C("#9a9c98");
                for (int i = 0; i < 3; i++)
                {
                    string id = _scene.NewId("stone");
                    // Spreads the stones around the middle by the larger of two steps. At row 970
                    // half is about 90 and the first term 59, so 150 * s decides as long as s is
                    // above 0.4. A stone is 168 * s wide, which makes neighbours just overlap at
                    // that step.
                    float sx = cx + (i - 1) * Math.Max(half * 0.66f, 150 * s);
                    var g = layer.Group(id);
                    g.Transform = Place(sx, y + (i - 1) * 6, s);
                    g.Add(new EllipseNode(0, 0, 84, 38) { Fill = new RadialGradientPaint(new(-22, -20), 100, stone.Lighten(0.35), stone.Darken(0.15)), Stroke = Ink(stone), StrokeWidth = 3 });
                    g.Add(new EllipseNode(-16, -13, 32, 10) { Fill = stone.Lighten(0.5).WithAlpha(180) });
                    // Removal is offered for the two outer stones; the middle one stays in both
                    // pictures.
                    if (i != 1)
                        Offer(DifferenceKind.Remove, "a stepping stone is gone", new RemoveEdit(id));
                }
            }
        }

        /// <summary>
        /// Settles where the cabin stands and whether it has a woodpile, and leaves the drawing to
        /// a callback. It tries its own random spots instead of using FindSpot, because the cabin
        /// has a separate range of scales that does not follow the ground plane.
        /// </summary>
        private void PlanCabin()
        {
            float x = 0, y = 0, s = 0;
            // The empty box doubles as the sign that no try has succeeded yet. It ends the loop
            // once filled, and if it is still empty after 40 tries the picture has no cabin.
            var box = DesignRect.Empty;
            for (int attempt = 0; attempt < 40 && box.IsEmpty; attempt++)
            {
                x = _r.Range(300, 1300);
                y = _r.Range(790, 840);
                s = _r.Range(1.1f, 1.3f);
                var tried = new DesignRect(x - 200 * s, y - 380 * s, x + 200 * s, y + 10);
                // Tests the foot and a row 60 higher, because the stream bends and may pass
                // beneath the house at one of them while missing it at the other. The box must
                // also be free of earlier claims.
                if (ClearOfStream(tried.Left, tried.Right, y) && ClearOfStream(tried.Left, tried.Right, y - 60) && _taken.All(t => !t.Intersects(tried)))
                    box = tried;
            }
            if (box.IsEmpty)
                return;
            _taken.Add(box);
            // Puts the woodpile on the side facing the picture's middle. With x = 1000 and s = 1.2
            // the cabin's box runs from 760 to 1240, and the pile gets 630 to 760.
            bool woodLeft = x > 800;
            var pile = new DesignRect(woodLeft ? box.Left - 130 : box.Right, y - 90, woodLeft ? box.Left : box.Right + 130, y);
            // The pile is optional: if it would leave the picture's margins, touch a claimed box
            // or stand in the water, the cabin goes without. When it fits, its box is claimed at
            // once, so animals and trees keep away from it too.
            bool withPile = pile.Left > 40 && pile.Right < 1560 && _taken.All(t => !t.Intersects(pile)) && ClearOfStream(pile.Left, pile.Right, y);
            if (withPile)
                _taken.Add(pile);
            // Cabin and pile share one callback and so one depth, which keeps other things from
            // being drawn between them.
            Later(y, "cabin", layer =>
            {
                Cabin(layer, x, y, s);
                if (withPile)
                    WoodPile(layer, pile.Center.X, y - 4);
            });
        }

        /// <summary>
        /// Draws the cabin in local units with the ground at y = 0 and its middle at x = 0; Place
        /// brings it to its position and size. Parts added later cover earlier ones, so the chimney
        /// comes before the roof, and the wall before its logs, window and door. Runs inside
        /// DrawInto, so its random draws and offers happen then.
        /// </summary>
        private void Cabin(GroupBuilder layer, float x, float y, float s)
        {
            var cabin = layer.Group("cabin");
            cabin.Transform = Place(x, y, s);
            var logs = _r.Pick(new[] { C("#a8703e"), C("#8f5a32"), C("#b9854f") });
            var stone = C("#8d8e8a");
            // The two places mirror each other: the chimney is 56 wide and covers either 66 to 122
            // or -122 to -66, clear of the roof's ridge.
            float chimneyX = _r.Chance(0.5) ? 66 : -122;
            cabin.Add(new RectNode(chimneyX, -330, 56, 150) { Id = "cabin-chimney", Fill = Across(chimneyX, chimneyX + 56, stone.Lighten(0.2), stone.Darken(0.15)), Stroke = Ink(stone), StrokeWidth = 3 });
            cabin.Add(new RectNode(chimneyX - 6, -340, 68, 16) { Fill = stone.Darken(0.1), Stroke = Ink(stone), StrokeWidth = 3 });
            cabin.Add(new RectNode(-170, -26, 340, 26) { Fill = Vertical(-26, 0, stone.Lighten(0.1), stone.Darken(0.2)), Stroke = Ink(stone), StrokeWidth = 3 });
            cabin.Add(new RectNode(-158, -200, 316, 176) { Id = "cabin-wall", Fill = Across(-158, 158, logs.Lighten(0.12), logs.Darken(0.12)), Stroke = Ink(logs), StrokeWidth = 4 });
            for (float ly = -178; ly < -26; ly += 22)
                cabin.Add(new PolygonNode([new(-156, ly), new(156, ly)]) { Closed = false, Stroke = logs.Darken(0.35), StrokeWidth = 2.5f });
            // The seams above lie 22 apart starting at -178. The log ends start at -189, 11
            // higher, which puts them in the middle between two seams.
            for (float ly = -189; ly < -26; ly += 22)
            {
                cabin.Add(new EllipseNode(-162, ly, 12, 11) { Fill = logs.Lighten(0.3), Stroke = Ink(logs), StrokeWidth = 2.5f });
                cabin.Add(new EllipseNode(162, ly, 12, 11) { Fill = logs.Lighten(0.3), Stroke = Ink(logs), StrokeWidth = 2.5f });
            }

            var roof = _p.Roof;
            // The roof is a chevron, two slopes with an open inside. The gable is drawn after it
            // and fills the triangle beneath, so a new roof colour leaves the gable's wood as it
            // is.
            cabin.Add(new PolygonNode([new(-196, -188), new(0, -318), new(196, -188), new(180, -176), new(0, -296), new(-180, -176)])
            {
                Id = "cabin-roof",
                Fill = Vertical(-318, -176, roof.Lighten(0.2), roof),
                Stroke = Ink(roof),
                StrokeWidth = 4,
            });
            cabin.Add(new PolygonNode([new(-172, -182), new(0, -292), new(172, -182)]) { Fill = logs.Darken(0.2), Stroke = Ink(logs), StrokeWidth = 3 });
            cabin.Add(new EllipseNode(0, -222, 20, 20) { Fill = C("#2b2b33"), Stroke = Ink(logs), StrokeWidth = 3 });

            float windowX = -88;
            var window = cabin.Group("cabin-window");
            window.Add(new RectNode(windowX - 44, -158, 88, 78) { Id = "cabin-glass", Fill = Vertical(-158, -80, C("#3c5a78"), C("#22384f")), Stroke = C("#f2e6cf"), StrokeWidth = 6 });
            window.Add(new PolygonNode([new(windowX, -156), new(windowX, -82)]) { Closed = false, Stroke = C("#f2e6cf"), StrokeWidth = 5 });
            window.Add(new PolygonNode([new(windowX - 42, -119), new(windowX + 42, -119)]) { Closed = false, Stroke = C("#f2e6cf"), StrokeWidth = 5 });
            var shutter = _r.Pick(new[] { C("#2e6b3f"), C("#8e2f25"), C("#2f4f7f") });
            cabin.Add(new RectNode(windowX - 74, -162, 26, 86) { Id = "cabin-shutter-left", Fill = shutter, Stroke = Ink(shutter), StrokeWidth = 3 });
            cabin.Add(new RectNode(windowX + 48, -162, 26, 86) { Id = "cabin-shutter-right", Fill = shutter, Stroke = Ink(shutter), StrokeWidth = 3 });

            var door = C("#5b3a22");
            cabin.Add(new RectNode(24, -170, 82, 144) { Id = "cabin-door", CornerRadius = 8, Fill = Across(24, 106, door.Lighten(0.12), door.Darken(0.1)), Stroke = Ink(door), StrokeWidth = 3.5f });
            foreach (float px in new[] { 44f, 65f, 86f })
                cabin.Add(new PolygonNode([new(px, -166), new(px, -30)]) { Closed = false, Stroke = door.Darken(0.35), StrokeWidth = 2 });
            cabin.Add(new EllipseNode(92, -98, 5, 5) { Fill = C("#e3b23c"), Stroke = Ink(door), StrokeWidth = 1.5f });

            var lantern = cabin.Group("cabin-lantern");
            lantern.Add(new PolygonNode([new(122, -150), new(122, -168)]) { Closed = false, Stroke = C("#2b2b2b"), StrokeWidth = 3 });
            lantern.Add(new RectNode(112, -150, 22, 30) { CornerRadius = 3, Fill = C("#ffd76a"), Stroke = C("#2b2b2b"), StrokeWidth = 3 });

            // Keeps the gradient's ends at -158 and -80, where the glass begins and stops, so that
            // the light spreads over the pane just as the dark colours do.
            Offer(DifferenceKind.Detail, "a light is on in the cabin", new RecolorEdit("cabin-glass") { Fill = Vertical(-158, -80, C("#fff1a8"), C("#f5c24c")) });
            Offer(DifferenceKind.Remove, "the cabin's chimney is gone", new RemoveEdit("cabin-chimney"));
            var newDoor = Contrasting(_r, door, PaintColors);
            Offer(DifferenceKind.Recolor, "the cabin door is painted", Recolor("cabin-door", newDoor, 0.6));
            var newShutter = Contrasting(_r, shutter, PaintColors);
            // Both shutters go into one offer as two edits with the same colour, so they change
            // together and count as one difference.
            Offer(DifferenceKind.Recolor, "the shutters have another colour",
                Recolor("cabin-shutter-left", newShutter, 0.6),
                Recolor("cabin-shutter-right", newShutter, 0.6));
            var newRoof = Contrasting(_r, roof, [C("#c9b79a"), C("#d35400"), C("#3f6b3a"), C("#9bb7d4"), C("#2b2b2b")]);
            // Repeats the roof's own gradient and outline formula with the new colour. If the
            // shading of the roof changes, this has to change with it, or the second picture would
            // differ in more than colour.
            Offer(DifferenceKind.Recolor, "the cabin roof has another colour", new RecolorEdit("cabin-roof") { Fill = Vertical(-318, -176, newRoof.Lighten(0.2), newRoof), Stroke = Ink(newRoof) });
            Offer(DifferenceKind.Remove, "the cabin is gone", new RemoveEdit("cabin"));

            string smokeId = "cabin-smoke";
            // The smoke is a node beside the cabin, not a child, and so repeats the cabin's
            // transform to line up with it. The lowest puff sits at chimneyX + 28, the middle of
            // the 56 wide chimney, and the others drift to the right as they rise.
            var puffs = new GroupNode(
            [
                new EllipseNode(chimneyX + 28, -372, 28, 22) { Fill = C("#8f9196"), Stroke = C("#5d5f64"), StrokeWidth = 3 },
                new EllipseNode(chimneyX + 50, -418, 34, 26) { Fill = C("#9d9fa4"), Stroke = C("#5d5f64"), StrokeWidth = 3 },
                new EllipseNode(chimneyX + 82, -468, 40, 30) { Fill = C("#abadb2"), Stroke = C("#5d5f64"), StrokeWidth = 3 },
            ])
            { Id = smokeId, Transform = Place(x, y, s) };
            // One draw decides the direction of the difference: smoke in the first picture can
            // disappear, and smoke missing from it can appear. The two offers exclude each other.
            if (_r.Chance(0.5))
            {
                layer.Add(puffs);
                Offer(DifferenceKind.Remove, "no smoke comes from the chimney", new RemoveEdit(smokeId));
            }
            else
            {
                _scene.Reserve(smokeId);
                // The tiny step in depth places the smoke just in front of the cabin at y and
                // behind things that stand noticeably nearer. The id is reserved because the node
                // is not added to the first picture.
                _middle.Offer(y + 0.01f, DifferenceKind.Add, "smoke rises from the chimney", puffs);
            }

            _scene.Reserve("cabin-flowerbox");
            // Written in the cabin's own units without a transform, since the edit hangs it under
            // "cabin" and the group's transform then applies. Its top at -80 meets the lower edge
            // of the window, -158 + 78.
            var box = new GroupNode(
            [
                new RectNode(windowX - 52, -80, 104, 22) { CornerRadius = 3, Fill = C("#7b4a2a"), Stroke = C("#3a2212"), StrokeWidth = 3 },
                new EllipseNode(windowX - 32, -86, 13, 11) { Fill = C("#e8505b"), Stroke = C("#7a1f27"), StrokeWidth = 2 },
                new EllipseNode(windowX, -90, 14, 12) { Fill = C("#ffd23f"), Stroke = C("#8a6a00"), StrokeWidth = 2 },
                new EllipseNode(windowX + 32, -86, 13, 11) { Fill = C("#e8505b"), Stroke = C("#7a1f27"), StrokeWidth = 2 },
            ])
            { Id = "cabin-flowerbox" };
            Offer(DifferenceKind.Add, "a flower box under the window", new AddEdit(box) { Parent = "cabin" });
        }

        /// <summary>
        /// Stacks logs in rows of three, two and one. The lowest ones reach 3 below the local
        /// ground line (-14 + 17), which the y - 4 handed over by PlanCabin makes up for.
        /// </summary>
        private void WoodPile(GroupBuilder layer, float x, float y)
        {
            var pile = layer.Group("woodpile");
            pile.Transform = Place(x, y, 1.05f);
            var bark = C("#6e4a2c");
            var cut = C("#e3c08a");
            (float X, float Y)[] logs = [(-40, -14), (0, -14), (40, -14), (-20, -46), (20, -46), (0, -78)];
            foreach (var l in logs)
            {
                pile.Add(new EllipseNode(l.X, l.Y, 19, 17) { Fill = cut, Stroke = bark, StrokeWidth = 4 });
                pile.Add(new EllipseNode(l.X, l.Y, 8, 7) { Stroke = cut.Darken(0.3), StrokeWidth = 2 });
            }
            Offer(DifferenceKind.Remove, "the woodpile is gone", new RemoveEdit("woodpile"));
        }

        /// <summary>
        /// A draw of 1 withholds the deer and 0 the fox; another value shows both, so no more than
        /// one is withheld by choice. A withheld animal still claims its spot, which keeps the
        /// place free for the edit that brings it in. Either may also be missing because no spot
        /// was found.
        /// </summary>
        private void PlanAnimals()
        {
            // Either animal may be missing from the first picture and come into the second.
            int which = _r.Int(0, 3);
            if (FindSpot(160, 1440, 860, 990, 200, 400) is { } deer)
            {
                // The deer is drawn looking right, so mirroring it in the right half turns it
                // towards the middle of the picture.
                bool left = deer.X > 800;
                if (which != 1)
                    Later(deer.Y, "deer", layer => Deer(layer, deer.X, deer.Y, Clearing.ScaleAt(deer.Y) * 0.95f, left));
                else
                    _middle.Offer(deer.Y, DifferenceKind.Add, "a deer has come out of the trees", Detached("deer", g => Deer(g, deer.X, deer.Y, Clearing.ScaleAt(deer.Y) * 0.95f, left)));
            }
            if (FindSpot(160, 1440, 880, 1020, 200, 160) is { } fox)
            {
                bool left = _r.Chance(0.5);
                if (which != 0)
                    Later(fox.Y, "fox", layer => Fox(layer, fox.X, fox.Y, Clearing.ScaleAt(fox.Y) * 1.2f, left));
                else
                    _middle.Offer(fox.Y, DifferenceKind.Add, "a fox has come by", Detached("fox", g => Fox(g, fox.X, fox.Y, Clearing.ScaleAt(fox.Y) * 1.2f, left)));
            }
        }

        /// <summary>
        /// Draws the deer in local units, hooves at y = 0 and head towards positive x, and offers
        /// its changes by id. The order of the parts gives the depth: far legs, body, near legs,
        /// then neck and head.
        /// </summary>
        private void Deer(GroupBuilder layer, float x, float y, float s, bool facingLeft)
        {
            var deer = layer.Group("deer");
            deer.Transform = Place(x, y, s, facingLeft);
            var coat = C("#b06d3b");
            var ink = Ink(coat);
            var light = C("#f6e7cf");
            var hoof = C("#2e241f");
            // Adds one leg with its hoof, from the given top down to the ground line. It is called
            // with a darker coat before the body, for the far legs, and with the plain coat after
            // it, for the near ones.
            void Leg(float lx, float top, SceneColor color)
            {
                deer.Add(new PathNode(new PathData().MoveTo(lx - 16, top).QuadTo(lx - 14, top + 40, lx - 8, -14).LineTo(lx + 8, -14)
                    .QuadTo(lx + 12, top + 40, lx + 16, top).Close().ToString())
                {
                    Fill = color,
                    Stroke = ink,
                    StrokeWidth = 3,
                });
                deer.Add(new RectNode(lx - 8, -16, 16, 16) { CornerRadius = 3, Fill = hoof });
            }
            Leg(-54, -140, coat.Darken(0.2));
            Leg(62, -140, coat.Darken(0.2));
            deer.Add(new EllipseNode(-104, -176, 15, 20) { Fill = light, Stroke = ink, StrokeWidth = 3 });
            deer.Add(new EllipseNode(-6, -160, 104, 52) { Fill = Vertical(-212, -108, coat.Lighten(0.18), coat.Darken(0.08)), Stroke = ink, StrokeWidth = 4 });
            deer.Add(new EllipseNode(-6, -124, 70, 14) { Fill = light.WithAlpha(220) });
            Leg(-76, -150, coat);
            Leg(40, -150, coat);
            deer.Add(new PathNode(new PathData().MoveTo(48, -196).QuadTo(70, -230, 94, -292).LineTo(128, -280).QuadTo(108, -220, 96, -160).Close().ToString())
            {
                Fill = Across(48, 128, coat.Lighten(0.1), coat),
                Stroke = ink,
                StrokeWidth = 4,
            });
            deer.Add(new PathNode(new PathData().MoveTo(100, -262).QuadTo(116, -236, 104, -196).QuadTo(96, -230, 100, -262).Close().ToString()) { Fill = light });
            deer.Add(new EllipseNode(86, -310, 24, 11) { Fill = coat, Stroke = ink, StrokeWidth = 3, Transform = Matrix3x2.CreateRotation(-0.5f, new Vector2(86, -310)) });
            deer.Add(new EllipseNode(116, -294, 36, 25) { Fill = Vertical(-320, -270, coat.Lighten(0.15), coat), Stroke = ink, StrokeWidth = 4, Transform = Matrix3x2.CreateRotation(0.25f, new Vector2(116, -294)) });
            deer.Add(new EllipseNode(146, -280, 18, 14) { Fill = light, Stroke = ink, StrokeWidth = 3 });
            deer.Add(new EllipseNode(160, -282, 7, 6) { Fill = C("#1f1f1f") });
            deer.Add(new EllipseNode(118, -300, 6, 6) { Fill = C("#1f1f1f") });
            deer.Add(new EllipseNode(120, -302, 2, 2) { Fill = C("#ffffff") });
            var spots = deer.Group("deer-spots");
            foreach (var (sx, sy) in new[] { (-70f, -180f), (-40f, -192f), (-8f, -186f), (24f, -192f), (-54f, -158f), (-22f, -164f), (10f, -160f), (40f, -170f) })
                spots.Add(new EllipseNode(sx, sy, 8, 7) { Fill = light });
            var antlers = deer.Group("deer-antlers");
            // Enlarges the antlers by 1.35 around (112, -312), the point where they meet the head.
            // Scaling around the group's origin would lift them off it.
            antlers.Transform = Matrix3x2.CreateScale(1.35f, new Vector2(112, -312));
            var horn = C("#5a3d24");
            antlers.Add(new PathNode(new PathData().MoveTo(104, -312).QuadTo(86, -360, 104, -410).MoveTo(94, -350).LineTo(62, -376)
                .MoveTo(98, -384).LineTo(76, -410).MoveTo(120, -312).QuadTo(136, -362, 176, -392).MoveTo(138, -352).LineTo(176, -350)
                .MoveTo(154, -376).LineTo(162, -410).ToString())
            {
                Stroke = horn,
                StrokeWidth = 15,
            });
            Offer(DifferenceKind.Detail, "the deer has lost its antlers", new RemoveEdit("deer-antlers"));
            // The pivot is given in the layer's coordinates: Place has put the local origin at (x,
            // y), so the deer turns around the spot where it stands.
            Offer(DifferenceKind.Flip, "the deer looks the other way", new FlipEdit("deer") { Pivot = new Vector2(x, y) });
            Offer(DifferenceKind.Remove, "the deer is gone", new RemoveEdit("deer"));
        }

        /// <summary>
        /// Draws the fox like the deer, feet at y = 0 and looking right unless mirrored. The tail
        /// comes first so that the body covers its root, and the head comes last.
        /// </summary>
        private void Fox(GroupBuilder layer, float x, float y, float s, bool facingLeft)
        {
            var fox = layer.Group("fox");
            fox.Transform = Place(x, y, s, facingLeft);
            var fur = C("#e0702a");
            var ink = Ink(fur);
            var white = C("#fbf5ea");
            var tail = fox.Group("fox-tail");
            tail.Add(new PathNode(new PathData().MoveTo(-60, -60).CubicTo(-120, -60, -170, -90, -160, -150).CubicTo(-130, -120, -90, -110, -50, -84).Close().ToString())
            {
                Fill = Across(-160, -50, fur.Lighten(0.1), fur),
                Stroke = ink,
                StrokeWidth = 4,
            });
            tail.Add(new PathNode(new PathData().MoveTo(-160, -150).CubicTo(-168, -128, -160, -110, -142, -100).CubicTo(-140, -118, -146, -134, -160, -150).Close().ToString())
            {
                Id = "fox-tail-tip",
                Fill = white,
                Stroke = ink,
                StrokeWidth = 3,
            });
            foreach (float lx in new[] { -44f, -22f, 30f, 50f })
            {
                fox.Add(new RectNode(lx - 7, -50, 14, 50) { CornerRadius = 4, Fill = fur.Darken(0.1), Stroke = ink, StrokeWidth = 3 });
                fox.Add(new RectNode(lx - 7, -16, 14, 16) { CornerRadius = 4, Fill = C("#2e241f") });
            }
            fox.Add(new EllipseNode(0, -70, 74, 34) { Fill = Vertical(-104, -36, fur.Lighten(0.15), fur.Darken(0.1)), Stroke = ink, StrokeWidth = 4 });
            fox.Add(new EllipseNode(48, -62, 30, 20) { Fill = white });
            var head = fox.Group("fox-head");
            head.Add(new PolygonNode([new(50, -130), new(58, -168), new(78, -138)]) { Fill = fur, Stroke = ink, StrokeWidth = 3 });
            head.Add(new PolygonNode([new(86, -136), new(100, -170), new(112, -132)]) { Fill = fur, Stroke = ink, StrokeWidth = 3 });
            head.Add(new PathNode(new PathData().MoveTo(46, -120).QuadTo(70, -146, 110, -130).LineTo(148, -100).QuadTo(120, -84, 70, -86).QuadTo(44, -96, 46, -120).Close().ToString())
            {
                Fill = fur,
                Stroke = ink,
                StrokeWidth = 4,
            });
            head.Add(new PathNode(new PathData().MoveTo(90, -98).LineTo(148, -100).QuadTo(120, -84, 76, -88).Close().ToString()) { Fill = white });
            head.Add(new EllipseNode(148, -100, 6, 5) { Fill = C("#1f1f1f") });
            head.Add(new EllipseNode(98, -116, 5, 5) { Fill = C("#1f1f1f") });
            Offer(DifferenceKind.Flip, "the fox faces the other way", new FlipEdit("fox") { Pivot = new Vector2(x, y) });
            Offer(DifferenceKind.Remove, "the fox is gone", new RemoveEdit("fox"));
            // Moves the fox 150 towards the middle of the picture, from 1400 to 1250 or from 200
            // to 350, so it does not run out at the side.
            Offer(DifferenceKind.Move, "the fox has trotted on", new MoveEdit("fox", new Vector2(x > 800 ? -150 : 150, 0)));
        }

        /// <summary>
        /// Plans the trees whose changes may be offered. Claiming, drawing and offering happen at
        /// different times: the box is claimed and most offers are made here, while the nodes named
        /// in them come into being when the callback runs.
        /// </summary>
        private void PlanTrees()
        {
            int count = _r.Int(7, 12);
            for (int i = 0; i < count; i++)
            {
                bool pine = _r.Chance(_p.Name == "autumn" ? 0.4 : 0.5);
                float size = _r.Range(0.9f, 1.25f);
                // Half the width and the height of the finished drawing before the ground plane's
                // scale, for a pine or a leafy tree. They have to follow changes to the shapes in
                // Pine and Tree, since the checks for room and margins rest on them.
                float half = (pine ? 112 : 122) * size, height = (pine ? 384 : 336) * size;
                // Crowns may overlap a little, as they do in a wood; trunks keep apart.
                if (FindSpot(90, 1510, 680, 900, half * 0.65f, height) is not { } spot)
                    continue;
                // The claimed box was narrowed to 0.65 of the crown, so the full crown is checked
                // here. A pine of size 1 at x = 130 with a ground scale of 0.9 reaches to 130 -
                // 100.8 = 29.2, beyond the margin of 40, and is given up.
                if (spot.X - half * Clearing.ScaleAt(spot.Y) < 40 || spot.X + half * Clearing.ScaleAt(spot.Y) > 1560)
                {
                    // Gives back the box just claimed, which is the last in the list, so that the
                    // rejected tree does not block its place for later things.
                    _taken.RemoveAt(_taken.Count - 1);
                    continue;
                }
                float scale = Clearing.ScaleAt(spot.Y) * size;
                string id = _scene.NewId(pine ? "pine" : "tree");
                // The draw is skipped for pines, because the condition stops at the first false
                // part. Apples are settled here, while the callback merely carries the result.
                bool apples = !pine && _r.Chance(0.3);
                Later(spot.Y, id, layer =>
                {
                    if (pine)
                        Pine(layer, id, spot.X, spot.Y, scale);
                    else
                        Tree(layer, id, spot.X, spot.Y, scale, apples);
                });
                Offer(DifferenceKind.Remove, pine ? "a pine is gone" : "a tree is gone", new RemoveEdit(id));
                // A tree gets at most one offer of a new size, beside the one to remove it: none
                // for 0, larger for 1 if it fits, otherwise smaller. The pivot at the foot keeps
                // the trunk on its spot while the crown grows or shrinks.
                switch (_r.Int(0, 3))
                {
                    case 0:
                        break;
                    case 1:
                        // Checks the enlarged crown against the margins on both sides and at the
                        // top. A half width of 122 at scale 1 grows to 158.6, so a tree at x = 200
                        // would reach 41.4 and is not offered as bigger.
                        float grown = half * Clearing.ScaleAt(spot.Y) * 1.3f;
                        if (spot.X - grown > 45 && spot.X + grown < 1555 && spot.Y - height * Clearing.ScaleAt(spot.Y) * 1.3f > 45)
                            Offer(DifferenceKind.Resize, pine ? "a pine is taller" : "a tree is bigger", new ScaleEdit(id, new Vector2(1.3f, 1.3f)) { Pivot = new Vector2(spot.X, spot.Y) });
                        break;
                    default:
                        Offer(DifferenceKind.Resize, pine ? "a pine is shorter" : "a tree is smaller", new ScaleEdit(id, new Vector2(0.7f, 0.7f)) { Pivot = new Vector2(spot.X, spot.Y) });
                        break;
                }
            }
        }

        /// <summary>
        /// Adds mere scenery: these trees claim no boxes and offer no changes. Their depth is
        /// lowered by 1000, so a tree at row 700 sorts at -300, ahead of the clearing's other
        /// things, which start at 680, while the back trees keep their order among themselves.
        /// </summary>
        private void PlanBackTrees()
        {
            // Trees along the back of the clearing may stand behind one another: that is what makes it a forest.
            int count = _r.Int(7, 12);
            for (int i = 0; i < count; i++)
            {
                float x = _r.Range(60, 1540), y = _r.Range(664, 716), size = _r.Range(0.85f, 1.2f);
                bool pine = _r.Chance(0.6);
                float s = Clearing.ScaleAt(y) * size, half = (pine ? 112 : 122) * s;
                // The stream is the single obstacle tested, with a margin of 20 in place of 30, so
                // that it can still be seen coming out of the wood.
                if (!ClearOfStream(x - half, x + half, y, 20))
                    continue;
                string id = _scene.NewId(pine ? "back-pine" : "back-tree");
                // Drawn before everything else in the clearing, so that they never hide a difference.
                Later(y - 1000, id, layer =>
                {
                    if (pine)
                        Pine(layer, id, x, y, s);
                    else
                        Tree(layer, id, x, y, s, false, false);
                });
            }
        }

        /// <summary>
        /// Draws a leafy tree with its foot at the local origin. With offer set to false it stops
        /// after the crown and makes no offers, which is how the back trees use it; otherwise
        /// either apples or a new crown colour becomes a possible difference.
        /// </summary>
        private void Tree(GroupBuilder layer, string id, float x, float y, float scale, bool apples, bool offer = true)
        {
            var tree = layer.Group(id);
            tree.Transform = Place(x, y, scale);
            var bark = C("#6f4a2e");
            tree.Add(new PathNode(new PathData().MoveTo(-22, 0).QuadTo(-12, -60, -14, -150).LineTo(14, -150).QuadTo(12, -60, 22, 0).Close().ToString())
            {
                Fill = Across(-22, 22, bark.Lighten(0.15), bark.Darken(0.2)),
                Stroke = Ink(bark),
                StrokeWidth = 3,
            });
            tree.Add(new PathNode(new PathData().MoveTo(-6, -120).LineTo(-46, -170).MoveTo(6, -130).LineTo(40, -180).ToString()) { Stroke = bark, StrokeWidth = 8 });
            (float X, float Y, float R)[] blobs = [(0, -220, 76), (-62, -180, 56), (62, -180, 56), (-38, -258, 52), (40, -262, 54), (0, -170, 54)];
            var leaves = _p.Leaves;
            var crown = tree.Group(id + "-crown");
            // One gradient in the tree's coordinates serves the whole crown, so the puffs share
            // one light from the upper left. The recolour edit below repeats its centre and radius
            // and must be kept in step.
            var fill = new RadialGradientPaint(new(-30, -260), 160, leaves.Lighten(0.28), leaves.Darken(0.12));
            Scenery.Puffs(crown, blobs, Ink(leaves), 7, fill);
            crown.Add(new PathNode(new PathData().MoveTo(-50, -220).QuadTo(-30, -240, -10, -222).MoveTo(20, -190).QuadTo(40, -208, 60, -190).ToString())
            {
                Stroke = leaves.Darken(0.3),
                StrokeWidth = 3,
            });
            if (!offer)
                return;
            if (apples)
            {
                var fruit = tree.Group(id + "-fruit");
                (float X, float Y)[] at = [(-64, -184), (-18, -210), (34, -244), (60, -176), (-40, -262), (10, -160), (-80, -220), (70, -220), (0, -270)];
                // Picks the dark red or the yellow, whichever is further in lightness from the
                // leaves, so that the fruit stands out in each palette and its loss can be
                // noticed.
                var apple = new[] { C("#8e1216"), C("#f7d13a") }.MaxBy(c => Math.Abs(c.Lightness - leaves.Lightness));
                foreach (var a in at)
                    fruit.Add(new EllipseNode(a.X, a.Y, 20, 20) { Fill = apple, Stroke = C("#4e0a08"), StrokeWidth = 2.5f });
                Offer(DifferenceKind.Detail, "the apples have gone from a tree", new RemoveEdit(id + "-fruit"));
            }
            else
            {
                // Offered for trees without apples; the edit names the crown's group, so trunk and
                // branches keep their colour.
                var other = Contrasting(_r, leaves, CrownColors);
                Offer(DifferenceKind.Recolor, "a tree has turned another colour",
                    new RecolorEdit(id + "-crown") { Fill = new RadialGradientPaint(new(-30, -260), 160, other.Lighten(0.28), other.Darken(0.12)), Stroke = Ink(other) });
            }
        }

        /// <summary>
        /// Draws a pine with its foot at the local origin, from a trunk and four tiers. It makes no
        /// offers itself; PlanTrees makes them for the pines that may change.
        /// </summary>
        private void Pine(GroupBuilder layer, string id, float x, float y, float scale)
        {
            var pine = layer.Group(id);
            pine.Transform = Place(x, y, scale);
            var trunk = C("#5e3f26");
            pine.Add(new RectNode(-12, -60, 24, 60) { Fill = Across(-12, 12, trunk.Lighten(0.15), trunk.Darken(0.2)), Stroke = Ink(trunk), StrokeWidth = 3 });
            var needles = _p.Pine;
            for (int i = 0; i < 4; i++)
            {
                // The tiers go from the top down, and each covers the foot of the one above. The
                // first spans -380 to -200 with a half width of 42, the last -170 to -56 with 108,
                // just reaching over the trunk's top at -60. Ridges repeats these numbers for the
                // forest's edge.
                float top = -380 + i * 70, bottom = -200 + i * 48, half = 42 + i * 22;
                pine.Add(new PathNode(new PathData().MoveTo(0, top).LineTo(half, bottom).QuadTo(half * 0.5f, bottom - 12, 0, bottom + 4)
                    .QuadTo(-half * 0.5f, bottom - 12, -half, bottom).Close().ToString())
                {
                    Fill = Across(-half, half, needles.Lighten(0.22), needles.Darken(0.15)),
                    Stroke = Ink(needles),
                    StrokeWidth = 3.5f,
                });
            }
        }

        /// <summary>
        /// Fills the room left over by the larger things. Random choices needed by an offer or a
        /// callback are mostly drawn here, and a thing that finds no spot is passed over, so the
        /// counts are upper limits.
        /// </summary>
        private void PlanSmallThings()
        {
            int rocks = _r.Int(2, 4);
            for (int i = 0; i < rocks; i++)
            {
                if (FindSpot(120, 1480, 820, 1040, 100, 100) is not { } spot)
                    continue;
                string id = _scene.NewId("rock");
                float size = _r.Range(0.85f, 1.2f);
                Later(spot.Y, id, layer => Rock(layer, id, spot.X, spot.Y, Clearing.ScaleAt(spot.Y) * size));
                // The half width of the rock after growing by 1.4. At size and ground scale 1 it
                // is 117.6, so a rock nearer than 162.6 to the left edge is offered for removal
                // instead; elsewhere chance picks one of the two.
                float grown = 84 * size * Clearing.ScaleAt(spot.Y) * 1.4f;
                if (_r.Chance(0.5) || spot.X - grown < 45 || spot.X + grown > 1555)
                    Offer(DifferenceKind.Remove, "a rock is gone", new RemoveEdit(id));
                else
                    Offer(DifferenceKind.Resize, "a rock is bigger", new ScaleEdit(id, new Vector2(1.4f, 1.4f)) { Pivot = new Vector2(spot.X, spot.Y) });
            }

            int mushrooms = _r.Int(2, 4);
            for (int i = 0; i < mushrooms; i++)
            {
                // The size matches the drawing at 1.5: the group reaches 76 to the right and 94 up
                // in its own units, which makes 114 and 141 at ground scale 1. The change of
                // colour is offered by Mushrooms itself.
                if (FindSpot(120, 1480, 860, 1040, 118, 140) is not { } spot)
                    continue;
                string id = _scene.NewId("mushrooms");
                bool red = _r.Chance(0.6);
                Later(spot.Y, id, layer => Mushrooms(layer, id, spot.X, spot.Y, Clearing.ScaleAt(spot.Y) * 1.5f, red));
            }

            int bushes = _r.Int(1, 4);
            for (int i = 0; i < bushes; i++)
            {
                if (FindSpot(120, 1480, 720, 900, 90, 100) is not { } spot)
                    continue;
                string id = _scene.NewId("shrub");
                Later(spot.Y, id, layer => Shrub(layer, id, spot.X, spot.Y, Clearing.ScaleAt(spot.Y)));
                // Offered here because Shrub, unlike Mushrooms or Stump, makes no offers of its
                // own.
                Offer(DifferenceKind.Remove, "a bush is gone", new RemoveEdit(id));
            }

            if (FindSpot(160, 1440, 860, 1030, 165, 90) is { } log)
            {
                bool mirrored = _r.Chance(0.5);
                // The log appears at most once, so it has a fixed id instead of one from NewId.
                // The same holds for the stump, the deer, the fox and the cabin.
                Later(log.Y, "log", layer => FallenLog(layer, log.X, log.Y, Clearing.ScaleAt(log.Y), mirrored));
            }

            if (FindSpot(140, 1460, 840, 1010, 80, 120) is { } stump)
            {
                bool axe = _r.Chance(0.5);
                Later(stump.Y, "stump", layer => Stump(layer, stump.X, stump.Y, Clearing.ScaleAt(stump.Y) * 1.1f, axe));
            }
        }

        /// <summary>
        /// Draws a boulder with its foot at the local origin, mirrored half the time. The stone's
        /// colour is picked when the callback runs, and the offers for the rock are made by
        /// PlanSmallThings.
        /// </summary>
        private void Rock(GroupBuilder layer, string id, float x, float y, float scale)
        {
            var rock = layer.Group(id);
            rock.Transform = Place(x, y, scale, _r.Chance(0.5));
            var ground = _p.GroundTop.Mix(_p.GroundBottom, 0.4);
            // Keeps the stone colours that differ by at least 18 in lightness from the ground,
            // taken as a mix of its two colours, and picks one of them. If none passes, a light
            // grey is used, so the pick does not run on an empty array.
            var stone = new[] { C("#c9ccc8"), C("#6c7075"), C("#d4cfc4"), C("#5f5a55") }.Where(c => Math.Abs(c.Lightness - ground.Lightness) >= 18).ToArray() is { Length: > 0 } fair
                ? _r.Pick(fair)
                : C("#e0e2de");
            rock.Add(new PathNode(new PathData().MoveTo(-78, 0).QuadTo(-84, -40, -48, -66).QuadTo(-10, -92, 30, -76).QuadTo(76, -60, 80, -18).QuadTo(82, 0, 70, 2).Close().ToString())
            {
                Fill = new RadialGradientPaint(new(-24, -66), 120, stone.Lighten(0.35), stone.Darken(0.25)),
                Stroke = Ink(stone),
                StrokeWidth = 4,
            });
            rock.Add(new PathNode(new PathData().MoveTo(-10, -84).QuadTo(0, -60, 30, -40).ToString()) { Stroke = stone.Darken(0.35), StrokeWidth = 3 });
            var moss = _p.Leaves.Mix(C("#5c8a2a"), 0.5);
            rock.Add(new PathNode(new PathData().MoveTo(-52, -64).QuadTo(-12, -98, 30, -76).QuadTo(10, -70, -6, -76).QuadTo(-30, -66, -52, -64).Close().ToString())
            {
                Fill = moss,
                Stroke = Ink(moss),
                StrokeWidth = 2,
            });
        }

        /// <summary>
        /// Draws a group of three mushrooms with stems at the local ground line. Caps and dots are
        /// collected apart from the stems, so that they are painted in this order and the caps can
        /// be recoloured with one edit.
        /// </summary>
        private void Mushrooms(GroupBuilder layer, string id, float x, float y, float scale, bool red)
        {
            var group = layer.Group(id);
            group.Transform = Place(x, y, scale, _r.Chance(0.5));
            var cap = red ? C("#d8342c") : C("#9a5b2e");
            var stem = C("#f4ead4");
            var caps = new List<SceneNode>();
            var dots = new List<SceneNode>();
            (float X, float H, float R)[] items = [(-30, 56, 40), (26, 40, 30), (56, 24, 20)];
            // In an item, mx is the stem's middle, h its height and cr the cap's radius. The first
            // reaches from -70 to 10 and up to -56 - 38 = -94, which sets the height claimed by
            // the callers.
            foreach (var (mx, h, cr) in items)
            {
                group.Add(new PathNode(new PathData().MoveTo(mx - cr * 0.32f, 0).QuadTo(mx - cr * 0.4f, -h * 0.6f, mx - cr * 0.28f, -h).LineTo(mx + cr * 0.28f, -h)
                    .QuadTo(mx + cr * 0.4f, -h * 0.6f, mx + cr * 0.32f, 0).Close().ToString())
                {
                    Fill = Across(mx - cr * 0.4f, mx + cr * 0.4f, stem, stem.Darken(0.15)),
                    Stroke = Ink(stem),
                    StrokeWidth = 3,
                });
                caps.Add(new PathNode(new PathData().MoveTo(mx - cr, -h + 4).QuadTo(mx - cr, -h - cr * 0.95f, mx, -h - cr * 0.95f).QuadTo(mx + cr, -h - cr * 0.95f, mx + cr, -h + 4)
                    .QuadTo(mx, -h - 6, mx - cr, -h + 4).Close().ToString())
                {
                    Fill = new RadialGradientPaint(new(mx - cr * 0.4f, -h - cr * 0.7f), cr * 1.6f, cap.Lighten(0.3), cap.Darken(0.15)),
                    Stroke = Ink(cap),
                    StrokeWidth = 3,
                });
                if (red)
                {
                    dots.Add(new EllipseNode(mx - cr * 0.45f, -h - cr * 0.35f, cr * 0.14f, cr * 0.12f) { Fill = C("#ffffff") });
                    dots.Add(new EllipseNode(mx + cr * 0.1f, -h - cr * 0.62f, cr * 0.16f, cr * 0.13f) { Fill = C("#ffffff") });
                    dots.Add(new EllipseNode(mx + cr * 0.55f, -h - cr * 0.3f, cr * 0.12f, cr * 0.1f) { Fill = C("#ffffff") });
                }
            }
            // The dots follow in a separate group without an id, so they lie on the caps and stay
            // white when the caps change colour. For brown mushrooms that group is empty.
            group.Add(new GroupNode(caps) { Id = id + "-caps" });
            group.Add(new GroupNode(dots));
            var other = red ? C("#f3e3b5") : C("#f0c23a");
            Offer(DifferenceKind.Recolor, "some mushrooms have another colour", Recolor(id + "-caps", other, 0.6));
        }

        /// <summary>
        /// A low bush in a darkened pine green, built from overlapping puffs. The caller has to
        /// offer its removal.
        /// </summary>
        private void Shrub(GroupBuilder layer, string id, float x, float y, float scale)
        {
            var shrub = layer.Group(id);
            shrub.Transform = Place(x, y, scale);
            (float X, float Y, float R)[] blobs = [(-50, -34, 40), (0, -58, 50), (50, -34, 40), (0, -26, 46)];
            var green = _p.Pine.Darken(0.15);
            Scenery.Puffs(shrub, blobs, Ink(green), 6, new RadialGradientPaint(new(-20, -80), 110, green.Lighten(0.25), green.Darken(0.05)));
        }

        /// <summary>
        /// Draws the log along the ground in local units, with the cut face at its right end unless
        /// mirrored. The shoot is a group inside the log, so it goes along when the log is removed.
        /// </summary>
        private void FallenLog(GroupBuilder layer, float x, float y, float scale, bool mirrored)
        {
            var log = layer.Group("log");
            log.Transform = Place(x, y, scale, mirrored);
            var bark = C("#6a4a2e");
            var wood = C("#dcb57c");
            log.Add(new RectNode(-140, -62, 270, 60) { CornerRadius = 26, Fill = Vertical(-62, -2, bark.Lighten(0.2), bark.Darken(0.25)), Stroke = Ink(bark), StrokeWidth = 4 });
            foreach (float bx in new[] { -100f, -50f, 10f, 70f })
                log.Add(new PathNode(new PathData().MoveTo(bx, -56).QuadTo(bx + 20, -34, bx + 6, -8).ToString()) { Stroke = bark.Darken(0.4), StrokeWidth = 3 });
            log.Add(new EllipseNode(130, -32, 22, 31) { Fill = wood, Stroke = Ink(bark), StrokeWidth = 4 });
            log.Add(new EllipseNode(130, -32, 12, 18) { Stroke = wood.Darken(0.3), StrokeWidth = 2.5f });
            var moss = _p.Leaves.Mix(C("#5c8a2a"), 0.5);
            log.Add(new PathNode(new PathData().MoveTo(-120, -58).QuadTo(-80, -76, -30, -62).QuadTo(-10, -56, 10, -62).QuadTo(-40, -48, -120, -58).Close().ToString())
            {
                Id = "log-moss",
                Fill = moss,
                Stroke = Ink(moss),
                StrokeWidth = 2,
            });
            var branch = log.Group("log-branch");
            branch.Add(new PathNode(new PathData().MoveTo(-30, -58).QuadTo(-40, -100, -20, -130).LineTo(-10, -126).QuadTo(-28, -96, -16, -60).Close().ToString())
            {
                Fill = bark,
                Stroke = Ink(bark),
                StrokeWidth = 3,
            });
            // Enlarges the shoot by 1.4 around (-20, -60), close to where it leaves the bark, so
            // its root stays in place. It is set on the group and so also applies to the leaves
            // added afterwards.
            branch.Transform = Matrix3x2.CreateScale(1.4f, new Vector2(-20, -60));
            branch.Add(new EllipseNode(-16, -146, 30, 20) { Fill = _p.Leaves, Stroke = Ink(_p.Leaves), StrokeWidth = 3 });
            branch.Add(new EllipseNode(-48, -118, 26, 16) { Fill = _p.Leaves.Darken(0.1), Stroke = Ink(_p.Leaves), StrokeWidth = 3, Transform = Matrix3x2.CreateRotation(0.5f, new Vector2(-48, -118)) });
            branch.Add(new EllipseNode(14, -114, 26, 16) { Fill = _p.Leaves.Lighten(0.1), Stroke = Ink(_p.Leaves), StrokeWidth = 3, Transform = Matrix3x2.CreateRotation(-0.5f, new Vector2(14, -114)) });
            Offer(DifferenceKind.Remove, "the fallen log is gone", new RemoveEdit("log"));
            Offer(DifferenceKind.Detail, "the shoot on the log is gone", new RemoveEdit("log-branch"));
        }

        /// <summary>
        /// Draws the stump with its foot at the local origin. The choice of the axe also decides
        /// the difference: with it the axe can vanish, without it the whole stump can.
        /// </summary>
        private void Stump(GroupBuilder layer, float x, float y, float scale, bool axe)
        {
            var stump = layer.Group("stump");
            stump.Transform = Place(x, y, scale);
            var bark = C("#6a4628");
            var wood = C("#e0bf86");
            stump.Add(new PathNode(new PathData().MoveTo(-64, 0).QuadTo(-54, -30, -50, -70).LineTo(50, -70).QuadTo(54, -30, 64, 0).QuadTo(0, 10, -64, 0).Close().ToString())
            {
                Fill = Across(-64, 64, bark.Lighten(0.15), bark.Darken(0.25)),
                Stroke = Ink(bark),
                StrokeWidth = 4,
            });
            stump.Add(new EllipseNode(0, -70, 50, 16) { Fill = wood, Stroke = Ink(bark), StrokeWidth = 4 });
            stump.Add(new EllipseNode(0, -70, 30, 9) { Stroke = wood.Darken(0.3), StrokeWidth = 2 });
            stump.Add(new EllipseNode(0, -70, 12, 4) { Stroke = wood.Darken(0.3), StrokeWidth = 2 });
            if (axe)
            {
                var tool = stump.Group("stump-axe");
                // The handle is turned by 0.35 radians around (0, -70), the middle of the cut
                // surface. The blade is drawn directly in its final position and does not take
                // part in the turn.
                tool.Add(new RectNode(-8, -190, 16, 130) { CornerRadius = 5, Fill = C("#b07a45"), Stroke = C("#4a2e17"), StrokeWidth = 3, Transform = Matrix3x2.CreateRotation(0.35f, new Vector2(0, -70)) });
                tool.Add(new PathNode(new PathData().MoveTo(-44, -96).QuadTo(-30, -84, 14, -84).LineTo(16, -56).QuadTo(-30, -56, -50, -46).Close().ToString())
                {
                    Fill = Vertical(-80, -56, C("#d7dde2"), C("#7f8a94")),
                    Stroke = C("#2f353a"),
                    StrokeWidth = 3,
                });
                Offer(DifferenceKind.Detail, "the axe has gone from the stump", new RemoveEdit("stump-axe"));
            }
            else
            {
                Offer(DifferenceKind.Remove, "the tree stump is gone", new RemoveEdit("stump"));
            }
        }

        // ---- light and the near trees ----

        private void SunRays(GroupBuilder layer)
        {
            int rays = _r.Int(3, 6);
            // Angles are in radians and y grows downwards, so 0.45 to 0.75 points down to the
            // right and 2.4 to 2.7 down to the left. The beams thus cross the picture away from
            // the side where the sun stands.
            float baseAngle = _sun.X < 800 ? _r.Range(0.45f, 0.75f) : _r.Range(2.4f, 2.7f);
            for (int i = 0; i < rays; i++)
            {
                // Fans the beams around the base angle. With four rays the factors are -2, -1, 0
                // and 1, and the step is drawn anew for each, which makes the gaps uneven.
                float angle = baseAngle + (i - rays / 2f) * _r.Range(0.09f, 0.14f);
                float len = _r.Range(900, 1250), width = _r.Range(30, 70);
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                // The direction turned by a quarter circle, used to set the beam's edges at equal
                // distances from its axis.
                var side = new Vector2(-dir.Y, dir.X);
                // Starts 80 from the centre, outside the sun's disc with its radius of 62. From
                // there a beam widens from 6 to the drawn width on either side and fades to
                // nothing at its end.
                var start = _sun + dir * 80;
                var end = _sun + dir * len;
                layer.Add(new PolygonNode([start + side * 6, end + side * width, end - side * width, start - side * 6])
                {
                    Fill = new LinearGradientPaint(start, end, _p.Light.WithAlpha(90), _p.Light.WithAlpha(0)),
                });
            }
        }

        /// <summary>
        /// Claims the room of the near things, fixes their random layout and stores the drawing for
        /// the end of Paint. Being called first, it makes the clearing's things yield to the
        /// foreground; drawing at once would use the random source in another order and so change
        /// the picture.
        /// </summary>
        private void PlanForeground(bool frameLeft, bool frameRight)
        {
            // The near trunks frame the clearing; the middle keeps clear of them so that its changes stay in sight.
            if (frameLeft)
            {
                // Two boxes follow the trunk's shape: a strip over the full height, and a wider
                // one at the top for the canopy. The clearing stays usable below the branch.
                _taken.Add(new DesignRect(0, 0, 190, 1200));
                _taken.Add(new DesignRect(0, 0, 470, 250));
            }
            if (frameRight)
            {
                _taken.Add(new DesignRect(1410, 0, 1600, 1200));
                _taken.Add(new DesignRect(1130, 0, 1600, 250));
            }

            var spots = new List<(float X, float Y, int Kind)>();
            int count = _r.Int(4, 7);
            for (int i = 0; i < count; i++)
            {
                // These plants are placed without the ground plane's scale, as their drawing
                // methods choose their own size near 1. They avoid the stream and stay in _taken,
                // so a thing in the clearing is not planned behind them.
                if (FindSpot(140, 1460, 1100, 1130, 150, 140, false) is { } spot)
                    spots.Add((spot.X, spot.Y, _r.Int(0, 4)));
            }

            // The edge of the front grass starts at lip + 30 and is at its lowest there, at most
            // 1140. BehindFrontGrass at 1160 leaves 20 to spare; a lower lip would uncover the end
            // of the ground.
            float lip = _r.Range(1080, 1110);
            _foreground = layer =>
            {
                var grass = _p.GroundBottom.Darken(0.1);
                layer.Add(new PathNode(new PathData().MoveTo(0, lip + 30).QuadTo(400, lip - 10, 800, lip + 20).QuadTo(1200, lip + 45, 1600, lip)
                    .LineTo(1600, 1200).LineTo(0, 1200).Close().ToString())
                {
                    Fill = Vertical(lip, 1200, grass, grass.Darken(0.3)),
                    Stroke = grass.Darken(0.35),
                    StrokeWidth = 3,
                });
                var nearGrass = layer.Group("near-grass");
                for (int i = 0; i < 14; i++)
                {
                    // Scatters the tufts by remainders instead of random draws, so they look
                    // uneven but are the same in each picture. For i = 3 this gives x = 60 + 330 +
                    // 11 = 401 and y = 1170 + 9 = 1179.
                    float tx = 60 + i * 110 + (i * 37 % 50), ty = 1170 + (i * 53 % 25);
                    nearGrass.Add(new PathNode(new PathData().MoveTo(tx - 20, ty).LineTo(tx - 12, ty - 26).LineTo(tx - 4, ty).LineTo(tx, ty - 34)
                        .LineTo(tx + 6, ty).LineTo(tx + 14, ty - 24).LineTo(tx + 20, ty).ToString())
                    {
                        Stroke = grass.Darken(0.45),
                        StrokeWidth = 3,
                    });
                }
                if (frameLeft)
                    NearTrunk(layer, "near-trunk-left", false);
                // The trunks are drawn before the plants, so ferns, bushes and flowers at their
                // foot lie in front of the bark.
                if (frameRight)
                    NearTrunk(layer, "near-trunk-right", true);
                foreach (var (x, y, kind) in spots)
                {
                    switch (kind)
                    {
                        case 0:
                            Fern(layer, x, y);
                            break;
                        case 1:
                            BerryBush(layer, x, y);
                            break;
                        default:
                            Flowers(layer, x, y);
                            break;
                    }
                }
            };
        }

        /// <summary>
        /// Draws a trunk at the left edge and mirrors the whole group for the right one, so the
        /// coordinates below describe the left side. The owl and the bird are children of the trunk
        /// and are mirrored along with it.
        /// </summary>
        private void NearTrunk(GroupBuilder layer, string id, bool right)
        {
            var trunk = layer.Group(id);
            // The mirroring is applied first and the shift second, so x becomes 1600 - x: the
            // bark's edge at 130 lands on 1470. In the other order the trunk would end up outside
            // the picture.
            trunk.Transform = right ? Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(1600, 0) : Matrix3x2.Identity;
            var bark = C("#5a3c26");
            trunk.Add(new PathNode(new PathData().MoveTo(-20, -10).LineTo(120, -10).QuadTo(100, 500, 130, 1000).QuadTo(150, 1120, 210, 1210).LineTo(-20, 1210).Close().ToString())
            {
                Fill = Across(0, 150, bark.Lighten(0.15), bark.Darken(0.35)),
                Stroke = Ink(bark),
                StrokeWidth = 5,
            });
            for (int i = 0; i < 6; i++)
            {
                float bx = _r.Range(20, 95), by = _r.Range(60, 1000);
                trunk.Add(new PathNode(new PathData().MoveTo(bx, by).QuadTo(bx + 8, by + 60, bx - 2, by + 130).ToString()) { Stroke = bark.Darken(0.45), StrokeWidth = 4 });
            }

            // A branch reaching into the picture, with a canopy of leaves across the top.
            var leaves = _p.Leaves.Darken(0.15);
            // The canopy is a child of the trunk, so it shares its mirroring, and the branch is
            // added before the leaves, which cover its ends.
            var canopy = trunk.Group(id + "-canopy");
            canopy.Add(new PathNode(new PathData().MoveTo(100, 260).QuadTo(220, 200, 360, 150).LineTo(366, 168).QuadTo(230, 224, 106, 300).Close().ToString())
            {
                Fill = bark,
                Stroke = Ink(bark),
                StrokeWidth = 3,
            });
            (float X, float Y, float R)[] blobs = [(-10, 40, 110), (110, 10, 100), (230, 50, 80), (330, 120, 66), (60, 140, 80), (400, 110, 50)];
            var fill = new RadialGradientPaint(new(120, 20), 360, leaves.Lighten(0.25), leaves.Darken(0.2));
            Scenery.Puffs(canopy, blobs, Ink(leaves), 7, fill, 0.8f);

            // A hollow in the trunk, where an owl may sit.
            trunk.Add(new EllipseNode(100, 560, 46, 68) { Fill = C("#241710"), Stroke = bark.Darken(0.5), StrokeWidth = 4 });
            string owlId = id + "-owl";
            // The owl is not part of the first picture; its id is reserved for the edit that adds
            // it. At scale 1.45 it is 46.4 to either side and 58 up and down, which fills the
            // hollow of 46 by 68.
            _scene.Reserve(owlId);
            var owlColor = C("#9b7653");
            var owl = new GroupNode(
            [
                new EllipseNode(0, 0, 32, 40) { Fill = Vertical(-40, 40, owlColor.Lighten(0.2), owlColor.Darken(0.1)), Stroke = Ink(owlColor), StrokeWidth = 3 },
                new PolygonNode([new(-24, -30), new(-18, -50), new(-8, -34)]) { Fill = owlColor, Stroke = Ink(owlColor), StrokeWidth = 2 },
                new PolygonNode([new(24, -30), new(18, -50), new(8, -34)]) { Fill = owlColor, Stroke = Ink(owlColor), StrokeWidth = 2 },
                new EllipseNode(-12, -12, 11, 11) { Fill = C("#fff3c4"), Stroke = Ink(owlColor), StrokeWidth = 2 },
                new EllipseNode(12, -12, 11, 11) { Fill = C("#fff3c4"), Stroke = Ink(owlColor), StrokeWidth = 2 },
                new EllipseNode(-12, -12, 5, 5) { Fill = C("#1f1f1f") },
                new EllipseNode(12, -12, 5, 5) { Fill = C("#1f1f1f") },
                new PolygonNode([new(-5, 0), new(5, 0), new(0, 10)]) { Fill = C("#e3a82b") },
                new EllipseNode(0, 22, 18, 14) { Fill = owlColor.Lighten(0.35) },
            ])
            { Id = owlId, Transform = Place(100, 568, 1.45f) };
            Offer(DifferenceKind.Add, "an owl looks out of the hollow", new AddEdit(owl) { Parent = id });

            string birdId = id + "-robin";
            // At x = 275 the branch's upper edge lies near 182, so a foot line of 184 sets the
            // bird on it. It is flipped on the left trunk, while on the right one the mirrored
            // group turns it, so it looks left in both cases.
            var robin = new GroupNode(
            [
                new EllipseNode(0, -22, 26, 20) { Fill = C("#6d5a4a"), Stroke = C("#2e241c"), StrokeWidth = 3 },
                new EllipseNode(10, -16, 14, 12) { Fill = C("#e2622b") },
                new EllipseNode(20, -40, 14, 13) { Fill = C("#6d5a4a"), Stroke = C("#2e241c"), StrokeWidth = 3 },
                new PolygonNode([new(32, -42), new(44, -38), new(32, -34)]) { Fill = C("#e3a82b") },
                new EllipseNode(24, -43, 3, 3) { Fill = C("#111111") },
                new PolygonNode([new(-22, -24), new(-46, -32), new(-40, -16)]) { Fill = C("#5a4a3d"), Stroke = C("#2e241c"), StrokeWidth = 2 },
            ])
            { Id = birdId, Transform = Place(_r.Range(250, 300), 184, 1.8f, !right) };
            // The same node serves both directions: added now it may fly away, held back it may
            // arrive. In the second case its id is reserved, as for the owl.
            if (_r.Chance(0.6))
            {
                trunk.Add(robin);
                Offer(DifferenceKind.Remove, "the bird on the branch has flown", new RemoveEdit(birdId));
            }
            else
            {
                _scene.Reserve(birdId);
                Offer(DifferenceKind.Add, "a bird sits on the branch", new AddEdit(robin) { Parent = id });
            }
        }

        /// <summary>
        /// Builds the fern from fronds that start at the local origin. It runs in the foreground
        /// callback, so its id, size and mirroring are drawn after the clearing is finished.
        /// </summary>
        private void Fern(GroupBuilder layer, float x, float y)
        {
            string id = _scene.NewId("fern");
            var fern = layer.Group(id);
            fern.Transform = Place(x, y, _r.Range(0.9f, 1.1f), _r.Chance(0.5));
            var green = _p.Leaves.Mix(C("#3f7f2a"), 0.4).Darken(0.1);
            // Directions in radians, with y growing downwards: straight up is about -1.57, so the
            // fronds spread from -2.6 on the left to -0.5 on the right.
            float[] angles = [-2.6f, -2.2f, -1.85f, -1.5f, -1.2f, -0.85f, -0.5f];
            foreach (float a in angles)
            {
                var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 130;
                // A sideways vector for the two control points. A quadratic curve covers half the
                // way to its control point at the middle, so an offset of 16 gives a frond 8 wide
                // on either side of its rib.
                var side = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 16;
                var mid = tip * 0.5f;
                fern.Add(new PathNode(new PathData().MoveTo(0, 0).QuadTo(mid.X + side.X, mid.Y + side.Y, tip.X, tip.Y).QuadTo(mid.X - side.X, mid.Y - side.Y, 0, 0).Close().ToString())
                {
                    Fill = new LinearGradientPaint(Vector2.Zero, tip, green.Darken(0.1), green.Lighten(0.25)),
                    Stroke = Ink(green),
                    StrokeWidth = 2.5f,
                });
                fern.Add(new PolygonNode([Vector2.Zero, tip * 0.92f]) { Closed = false, Stroke = Ink(green), StrokeWidth = 1.5f });
            }
            Offer(DifferenceKind.Remove, "a fern is gone", new RemoveEdit(id));
        }

        /// <summary>
        /// Draws a foreground bush whose berries form a group inside it. Its removal is offered in
        /// any case and the loss of its berries at a chance of 0.6, both by id.
        /// </summary>
        private void BerryBush(GroupBuilder layer, float x, float y)
        {
            string id = _scene.NewId("bush");
            var bush = layer.Group(id);
            bush.Transform = Place(x, y, _r.Range(0.9f, 1.1f));
            (float X, float Y, float R)[] blobs = [(-58, -36, 44), (0, -62, 56), (58, -36, 44), (0, -26, 50)];
            var green = _p.Leaves.Darken(0.25);
            Scenery.Puffs(bush, blobs, Ink(green), 7, new RadialGradientPaint(new(-20, -80), 120, green.Lighten(0.25), green));
            var berries = bush.Group(id + "-berries");
            // Takes the red or the dark violet, whichever differs more in lightness from the
            // bush's green, so that the berries remain visible in each palette.
            var berry = new[] { C("#ff4050"), C("#241850") }.MaxBy(c => Math.Abs(c.Lightness - green.Lightness));
            (float X, float Y)[] at = [(-62, -44), (-30, -74), (8, -96), (40, -64), (74, -36), (-10, -44), (26, -30), (-48, -18), (-70, -70), (60, -84), (0, -10)];
            foreach (var a in at)
                berries.Add(new EllipseNode(a.X, a.Y, 12, 12) { Fill = berry, Stroke = Ink(berry), StrokeWidth = 2 });
            Offer(DifferenceKind.Remove, "a bush is gone", new RemoveEdit(id));
            if (_r.Chance(0.6))
                Offer(DifferenceKind.Detail, "the berries have gone from a bush", new RemoveEdit(id + "-berries"));
        }

        /// <summary>
        /// Draws a bed of six flowers. Unlike the other plants its group has no transform, so x and
        /// y are added to the coordinates themselves. Stems and leaves come first, then the petals
        /// of the whole bed, then the centres.
        /// </summary>
        private void Flowers(GroupBuilder layer, float x, float y)
        {
            string id = _scene.NewId("flowers");
            var bed = layer.Group(id);
            var petal = _r.Pick(new[] { C("#ffffff"), C("#f7dc6f"), C("#f1948a"), C("#b28fd6") });
            var heads = new List<SceneNode>();
            for (int i = 0; i < 6; i++)
            {
                // Spaces the flowers 30 apart around x, from -75 to 75. Odd ones stand 20 higher,
                // so the heads alternate between 50 and 70 above the ground.
                float fx = x + (i - 2.5f) * 30, fy = y - 50 - (i % 2) * 20;
                bed.Add(new PolygonNode([new(fx, y), new(fx + 4, fy)]) { Closed = false, Stroke = C("#2e6b22"), StrokeWidth = 4 });
                bed.Add(new EllipseNode(fx + 10, y - 20, 10, 4) { Fill = C("#3f8a2a"), Transform = Matrix3x2.CreateRotation(-0.5f, new Vector2(fx + 10, y - 20)) });
                for (int k = 0; k < 5; k++)
                {
                    // Places five petals 72 degrees apart on a circle of 11 around the stem's tip
                    // at (fx + 4, fy).
                    float a = k * MathF.PI * 2 / 5;
                    heads.Add(new EllipseNode(fx + 4 + MathF.Cos(a) * 11, fy + MathF.Sin(a) * 11, 10, 10) { Fill = petal, Stroke = Ink(petal), StrokeWidth = 1.5f });
                }
            }
            // Gathers the petals of all six flowers under one id, so that a single edit recolours
            // the bed and leaves stems and centres alone.
            bed.Add(new GroupNode(heads) { Id = id + "-petals" });
            // Needs a second loop because the centres must lie above the petals. It repeats the
            // formulas for fx + 4 and fy, so a change to the spacing above has to be made here as
            // well.
            for (int i = 0; i < 6; i++)
                bed.Add(new EllipseNode(x + (i - 2.5f) * 30 + 4, y - 50 - (i % 2) * 20, 6, 6) { Fill = C("#f5b041") });
            var other = Contrasting(_r, petal, [C("#c0392b"), C("#6c3483"), C("#ffffff"), C("#1f618d"), C("#f7dc6f")]);
            Offer(DifferenceKind.Recolor, "some flowers have another colour", Recolor(id + "-petals", other, 0.6));
        }

        // ---- additions ----

        private void OfferAdditions()
        {
            // Looks for room after everything else has claimed its place, so what appears in the
            // second picture does not land on a claimed box. The mushrooms are built apart from
            // the scene and offered through _middle at their row, which lets nearer things cover
            // them.
            if (FindSpot(220, 1380, 880, 1040, 118, 140) is { } spot)
            {
                string id = _scene.NewId("mushrooms");
                var node = Detached(id, layer => Mushrooms(layer, id, spot.X, spot.Y, Clearing.ScaleAt(spot.Y) * 1.5f, true));
                _middle.Offer(spot.Y, DifferenceKind.Add, "more mushrooms have grown", node);
            }

            if (FindSpot(240, 1360, 360, 600, 60, 80, false) is { } butterfly)
            {
                _scene.Reserve("butterfly");
                var wing = _r.Pick(new[] { C("#ffd84a"), C("#fbfbf2"), C("#ffb347") });
                var ink = C("#2b2b2b");
                var node = new GroupNode(
                [
                    new EllipseNode(-22, -18, 24, 20) { Fill = wing, Stroke = ink, StrokeWidth = 3 },
                    new EllipseNode(22, -18, 24, 20) { Fill = wing, Stroke = ink, StrokeWidth = 3 },
                    new EllipseNode(-16, 12, 16, 14) { Fill = wing.Darken(0.2), Stroke = ink, StrokeWidth = 3 },
                    new EllipseNode(16, 12, 16, 14) { Fill = wing.Darken(0.2), Stroke = ink, StrokeWidth = 3 },
                    new EllipseNode(0, 0, 5, 22) { Fill = ink },
                    new PathNode(new PathData().MoveTo(-2, -20).QuadTo(-8, -34, -16, -38).MoveTo(2, -20).QuadTo(8, -34, 16, -38).ToString()) { Stroke = ink, StrokeWidth = 2 },
                ])
                { Id = "butterfly", Transform = Place(butterfly.X, butterfly.Y - 40, 1.3f) };
                // The "light" layer lies above the clearing and below the foreground, so the
                // butterfly flies in front of the trees but behind the near trunks.
                Offer(DifferenceKind.Add, "a butterfly flutters by", new AddEdit(node) { Parent = "light" });
            }

            if (FindSpot(300, 1300, 180, 380, 120, 100, false) is { } birdSpot)
            {
                _scene.Reserve("lone-bird");
                // The bird is drawn at the origin and wrapped in a group that carries the id and
                // the position. Under "background" it passes behind the clearing's trees.
                var bird = new GroupNode([Detached(l => Scenery.FlyingBird(l, 0, 0, 3.2f, _r.Chance(0.5)))]) { Id = "lone-bird", Transform = Place(birdSpot.X, birdSpot.Y - 40) };
                Offer(DifferenceKind.Add, "a bird flies over the trees", new AddEdit(bird) { Parent = "background" });
            }
        }
    }
}
