/*
 * Paints a randomly varied back garden and, alongside it, a list of candidate edits from which the
 * differences between two pictures can be made. Build hands the random source to a new Painter,
 * whose Paint draws the hour, the palette, the gate and the path, and then calls the other methods
 * in a fixed order. The Plan methods look for free room, record what they occupy in shared lists,
 * queue their drawing in a depth row and offer edits that refer to scene nodes by id. Fence,
 * Ground, Sky, Distance, Foreground and Butterflies draw straight into their layers, reading those
 * lists to keep clear of what is already there. The queued drawings run when the depth row is
 * drawn into the middle layer, and at the end the light of the hour is applied to the scene and
 * the candidates together.
 */
using System.Numerics;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Themes;

/// <summary>
/// A back garden: a picket fence with a gate, flower beds and sunflowers along it, a path of stepping stones,
/// a bench, a pond with a frog, a gnome, a birdhouse, a watering can, bushes and butterflies. Morning to dusk.
/// </summary>
public sealed class GardenTheme : ILevelTheme
{
    public string Id => "garden";

    /// <summary>
    /// A new painter is made for each call, because its lists and its depth row gather the
    /// reservations of one picture and are not cleared anywhere.
    /// </summary>
    public ThemeScene Build(ThemeRandom random) => new Painter(random).Paint();

    private enum Hour
    {
        Morning,
        Noon,
        Golden,
        Dusk,
    }

    /// <summary>
    /// SunHeight is a fraction that grows downwards: Sky turns it into a y coordinate, so a larger
    /// value puts the sun nearer the horizon. Bottom also tints the underside of the clouds.
    /// </summary>
    private sealed record SkyScheme(SceneColor Top, SceneColor Bottom, SceneColor Sun, float SunHeight);

    /// <summary>
    /// One scheme is picked for the whole picture, so that lawn, plants and hedge match. The two
    /// lawn colours are the ends of one vertical gradient. Leaves is the base that trees, bushes,
    /// stems and corner leaves lighten or darken, and Hedge also gives the distant trees their
    /// colour once it is mixed with pale blue.
    /// </summary>
    private sealed record Greens(SceneColor LawnFar, SceneColor LawnNear, SceneColor Leaves, SceneColor Hedge);

    private static readonly Greens[] GreenSchemes =
    [
        new(C("#a8d86a"), C("#5e9e34"), C("#4e9a3a"), C("#2f6b34")),
        new(C("#9ccc65"), C("#4f8f2f"), C("#3f8a34"), C("#285e30")),
        new(C("#b5d66a"), C("#6f9a34"), C("#5c8a2e"), C("#3a6428")),
        new(C("#8fd18a"), C("#3f9050"), C("#3a8a4a"), C("#1f5a3a")),
    ];

    /// <summary>
    /// A single pick colours pickets, rails, gate and posts; the darker and lighter parts are
    /// derived from it, so an entry needs room to be shaded both ways.
    /// </summary>
    private static readonly SceneColor[] FenceColors = [C("#f5f3ea"), C("#b58b5a"), C("#a9c8dc"), C("#b3cc9f"), C("#e8d7b0")];

    /// <summary>
    /// The list serves twice: a bed cluster takes its petals from it, and the recolour of that
    /// cluster takes its contrasting colour from it too. A colour added here can turn up in either
    /// role.
    /// </summary>
    private static readonly SceneColor[] Blooms = [C("#e74c3c"), C("#f7dc6f"), C("#ffffff"), C("#f1948a"), C("#9b59b6"), C("#ff9f43"), C("#5dade2"), C("#c0392b")];

    private sealed class Painter(ThemeRandom random) : ThemePainter(random)
    {
        /// <summary>
        /// Heights in a picture 1600 wide and 1200 high, with y growing downwards. The lawn starts
        /// 10 above the foot of the fence, so the two overlap and no strip of background shows
        /// between them.
        /// </summary>
        private const float FenceTop = 548, FenceBottom = 700, LawnTop = 690;

        /// <summary>
        /// Rectangles of ground that are spoken for. FindSpot checks against this list unless it is
        /// given another, so anything placed without FindSpot has to add its own box here to be
        /// respected by later plans.
        /// </summary>
        private readonly List<DesignRect> _taken = [];

        /// <summary>
        /// Room for the leaves of Foreground, 290 wide and 270 high on each side. It is reserved
        /// even when a corner ends up without leaves, because that is decided long after the
        /// planning. PlanWateringCan reads the boxes again for its move.
        /// </summary>
        private static readonly DesignRect[] Corners = [new(0, 930, 290, 1200), new(1310, 930, 1600, 1200)];
        /// <summary>
        /// Rectangles of sky hidden by tree, shed, birdhouse and sunflowers, later joined by the
        /// sun. The planning fills the list before Sky looks for places in it.
        /// </summary>
        private readonly List<DesignRect> _sky = [];
        /// <summary>
        /// Drawings waiting for their turn, each with a depth key, mostly the y where the object
        /// stands. They are queued in planning order and run by DrawInto, so an object lower in the
        /// picture can cover one further back whichever was planned first.
        /// </summary>
        private readonly DepthRow _middle = new();
        /// <summary>
        /// Paint sets this field, and the palette below, before it calls anything that reads them;
        /// the null! only holds until then.
        /// </summary>
        private SceneLight _light = null!;
        private Hour _hour;
        private Greens _g = null!;
        private SceneColor _fence;
        /// <summary>
        /// The x of each sunflower placed so far, used to keep the next one at least 150 away.
        /// </summary>
        private readonly List<float> _sunflowers = [];
        /// <summary>
        /// Things tall enough to hide a sunflower, with the sideways distance a sunflower must keep
        /// from their middle.
        /// </summary>
        private readonly List<(float X, float Reach)> _tall = [];
        /// <summary>
        /// Stays null when no shed is placed. Fence and Ground read it so as not to offer a
        /// difference that the shed would cover.
        /// </summary>
        private DesignRect? _shed;
        /// <summary>
        /// The two ends of the path: its middle at the top of the lawn, where the gate is, and its
        /// middle at the bottom of the picture. PathX runs between them.
        /// </summary>
        private float _gateX, _pathBottomX;

        /// <summary>
        /// The order of calls matters. Fence and Ground read the shed, so the tree and shed are
        /// planned first. Ground reserves the stepping stones, so it precedes the other plans. The
        /// sunflowers avoid whatever is in the list of tall things, so they follow the birdhouse.
        /// Pond offers its edits while it is being drawn, so the depth row must be drawn before the
        /// candidates are handed on. Moving a call also shifts the shared random sequence, and the
        /// same sequence then gives another garden.
        /// </summary>
        public ThemeScene Paint()
        {
            // Tint is passed as a method and reads the hour when it is called, so the hour has to
            // be set before any colour is lit.
            _light = new SceneLight(Tint);
            // The number drawn is cast straight to the enum. A further hour needs a wider draw
            // here as well as its own arms in Tint and Sky, where the default arms would otherwise
            // take it in.
            _hour = (Hour)_r.Int(0, 4);
            _g = _r.Pick(GreenSchemes);
            _fence = _r.Pick(FenceColors);
            _gateX = _r.Range(520, 1080);
            // The path may drift up to 260 to either side of the gate, but its foot is held
            // between 420 and 1180. A gate at 1080 with a drift of 200 would end at 1280 and is
            // pulled back to 1180; with a half width of 233.6 down there, the right edge of the
            // path comes to about 1414 and leaves lawn beside it.
            _pathBottomX = Math.Clamp(_gateX + _r.Range(-260, 260), 420, 1180);

            _scene = new SceneBuilder(C("#cfe8ff"));
            // The layers are created from back to front. Their names are also the ids that the
            // AddEdit offers give as Parent, so renaming "background", "foreground" or "air" means
            // changing those strings too.
            var background = _scene.Layer("background");
            var fence = _scene.Layer("fence");
            var ground = _scene.Layer("ground");
            var middle = _scene.Layer("middle");
            var foreground = _scene.Layer("foreground");
            var air = _scene.Layer("air");

            // The big leaves of the bottom corners stand in front of everything: nothing is placed behind them.
            _taken.AddRange(Corners);
            // The tree and the shed stand where they must; the rest finds room around them.
            PlanTreeAndShed();
            Fence(fence);
            Ground(ground);
            PlanPond();
            PlanBench();
            PlanBirdhouse();
            PlanSunflowers();
            PlanGnome();
            PlanWateringCan();
            PlanBushes();
            PlanWheelbarrow();
            // The sky comes after the tall things are placed, so that nothing in it hides behind them.
            Sky(background);
            Distance(background);
            // Runs the queued drawings. The values they captured were fixed while planning, but
            // random details inside them, such as the lily colour or the end of the bench where
            // the hat lies, are drawn at this point.
            _middle.DrawInto(middle);
            Foreground(foreground);
            Butterflies(air);

            // The candidates pass through the light together with the scene, because added,
            // replaced and recoloured nodes bring colours of their own that have to suit the same
            // hour.
            return WithinMargins(_light.Apply(_scene.Build(), _candidates));
        }

        // ---- the light of the hour, over everything but the sky ----

        private SceneColor Tint(SceneColor c) => _hour switch
        {
            Hour.Morning => c.Mix(C("#fff0e0").WithAlpha(c.A), 0.05),
            Hour.Golden => c.Mix(C("#ffb060").WithAlpha(c.A), 0.11),
            Hour.Dusk => c.Mix(C("#5a5a9a").WithAlpha(c.A), 0.17).Darken(0.08),
            _ => c,
        };

        /// <summary>A free spot on the ground for an object standing at (x, y) with this half width and height, or null.</summary>
        private Vector2? FindSpot(float minX, float maxX, float minY, float maxY, float halfWidth, float height, List<DesignRect>? taken = null) =>
            FreeSpot(taken ?? _taken, minX, maxX, minY, maxY, halfWidth, height);

        /// <summary>The middle of the path at a height of the lawn.</summary>
        private float PathX(float y)
        {
            // Runs from 0 at the top of the lawn to 1 at the bottom of the picture. The clamp
            // keeps the middle of the path fixed outside that span, for instance at 1210, where
            // the gravel outline runs past the edge.
            float t = Math.Clamp((y - LawnTop) / (1200 - LawnTop), 0, 1);
            // Eases in and out, so the path leaves the gate heading straight down and reaches the
            // bottom straight as well, with its bend between. At y 945, t is 0.5 and s is 0.5,
            // halfway between gate and foot.
            float s = t * t * (3 - 2 * t);
            return _gateX + (_pathBottomX - _gateX) * s;
        }

        /// <summary>
        /// Half the width of the path, growing towards the viewer: 50 at y 690, 141.8 at 945 and
        /// 233.6 at 1200. The value is not clamped, so it is meant for heights on the lawn.
        /// </summary>
        private static float PathHalf(float y) => 50 + (y - LawnTop) * 0.36f;

        // ---- sky and distance ----

        private void Sky(GroupBuilder layer)
        {
            var sky = _hour switch
            {
                Hour.Morning => new SkyScheme(C("#95c9ee"), C("#fdecd8"), C("#fff2b0"), 0.55f),
                Hour.Noon => new SkyScheme(C("#4fa6e8"), C("#d6efff"), C("#ffe066"), 0.2f),
                Hour.Golden => new SkyScheme(C("#7fa3d6"), C("#ffd39a"), C("#ffb347"), 0.5f),
                _ => new SkyScheme(C("#34407e"), C("#f29a7a"), C("#ff7a45"), 0.75f),
            };
            // The gradient ends at 600 although the rectangle goes on to 720, since hedge, fence
            // and lawn cover that lower part. The overlap keeps the backdrop colour from showing
            // through.
            layer.Add(new RectNode(0, 0, 1600, 720) { Id = "sky", Fill = Vertical(0, 600, sky.Top, sky.Bottom) });
            // The scheme already holds the colours of the hour, so the sky is kept out of the
            // tint, which would shift them a second time. The same goes for the sun.
            _light.Unlit("sky");

            // The height follows from the hour alone: noon gives 160 + 0.2 * 270 = 214, dusk gives
            // 362.5. The x alone is left to chance.
            float sunY = 160 + sky.SunHeight * 270, sunX = _r.Range(220, 1380);
            // Only x is drawn again while the disc would touch something tall. After 30 tries the
            // last x is kept, so the picture has a sun, and the edits on it have a target, even
            // when the sky is crowded.
            for (int attempt = 0; attempt < 30 && _sky.Any(t => t.Intersects(new DesignRect(sunX - 70, sunY - 70, sunX + 70, sunY + 70))); attempt++)
                sunX = _r.Range(220, 1380);
            var sun = layer.Group("sun");
            _light.Unlit("sun");
            sun.Transform = Place(sunX, sunY);
            sun.Add(new EllipseNode(0, 0, 140, 140) { Fill = new RadialGradientPaint(Vector2.Zero, 140, sky.Sun.WithAlpha(150), sky.Sun.WithAlpha(0)) });
            sun.Add(new EllipseNode(0, 0, 60, 60) { Fill = new RadialGradientPaint(new(-15, -15), 72, sky.Sun.Lighten(0.6), sky.Sun), Stroke = sky.Sun.Darken(0.2), StrokeWidth = 4 });
            // Reserves 90 around the middle, more than the disc of 60 but less than the halo of
            // 140, so a cloud may come into the faint outer glow but not over the sun.
            _sky.Add(new DesignRect(sunX - 90, sunY - 90, sunX + 90, sunY + 90));
            Offer(DifferenceKind.Remove, "the sun is gone", new RemoveEdit("sun"));
            Offer(DifferenceKind.Resize, "the sun is smaller", new ScaleEdit("sun", new Vector2(0.55f, 0.55f)));

            int clouds = _hour == Hour.Dusk ? _r.Int(1, 3) : _r.Int(2, 5);
            for (int i = 0; i < clouds; i++)
            {
                float s = _r.Range(0.75f, 1.2f);
                // The answer is the middle of the foot of the box, not its centre, which is why
                // the cloud is drawn 30 * s above it. A cloud without room is dropped, so there
                // can be fewer than were drawn by lot.
                if (FindSpot(180, 1420, 180, 340, 120 * s, 80 * s, _sky) is not { } spot)
                    continue;
                string id = _scene.NewId("cloud");
                var cloud = layer.Group(id);
                cloud.Transform = Place(spot.X, spot.Y - 30 * s, s);
                Cloud(cloud, sky);
                // Clouds take turns by index: even ones may vanish, odd ones may drift if a free
                // stretch of sky is found beside them. The edits use the id made above, so each
                // concerns one cloud.
                if (i % 2 == 0)
                    Offer(DifferenceKind.Remove, "a cloud is gone", new RemoveEdit(id));
                else if (FreeShift(_sky, new DesignRect(spot.X - 120 * s, spot.Y - 80 * s, spot.X + 120 * s, spot.Y), 200 * s) is { } shift)
                    Offer(DifferenceKind.Move, "a cloud has drifted", new MoveEdit(id, shift));
            }

            // A kite in a clear patch of sky, for the second picture.
            if (FindSpot(220, 1380, 250, 380, 80, 120, _sky) is { } kite)
            {
                // The kite is built apart from the layers and enters the picture only through its
                // AddEdit. Its origin is 80 above the foot of the spot, and the tail hangs 230
                // below that origin: at the lowest spot, 380, it ends at 530, still above the
                // hedge.
                var node = Detached("kite", Place(kite.X, kite.Y - 80), g =>
                {
                    var (a, b) = _r.Pick(new[] { (C("#e74c3c"), C("#f7dc6f")), (C("#1f618d"), C("#f5b041")), (C("#8e44ad"), C("#58d68d")) });
                    g.Add(new PathNode(new PathData().MoveTo(0, 70).CubicTo(20, 120, -30, 160, 10, 230).ToString()) { Stroke = C("#5d4037"), StrokeWidth = 2.5f });
                    g.Add(new PolygonNode([new(0, -70), new(52, -10), new(0, 70), new(-52, -10)]) { Fill = a, Stroke = Ink(a), StrokeWidth = 3 });
                    g.Add(new PolygonNode([new(0, -70), new(52, -10), new(0, -10)]) { Fill = b });
                    g.Add(new PolygonNode([new(0, 70), new(-52, -10), new(0, -10)]) { Fill = b });
                    // The outline is drawn a second time, without a fill, because the two coloured
                    // quarters have just covered the inner half of the first one.
                    g.Add(new PolygonNode([new(0, -70), new(52, -10), new(0, 70), new(-52, -10)]) { Stroke = Ink(a), StrokeWidth = 3 });
                    foreach (float t in new[] { 0.35f, 0.65f })
                        g.Add(new PolygonNode([new(10 * t - 12, 70 + 160 * t), new(10 * t + 12, 64 + 160 * t), new(10 * t + 4, 84 + 160 * t)]) { Fill = b, Stroke = Ink(b), StrokeWidth = 1.5f });
                });
                Offer(DifferenceKind.Add, "a kite flies in the sky", new AddEdit(node) { Parent = "background" });
            }
        }

        /// <summary>
        /// The shading runs from white down to the horizon colour mixed with white, and the outline
        /// comes from the top colour of the sky, so the clouds take on the hour without a palette
        /// of their own.
        /// </summary>
        private static void Cloud(GroupBuilder g, SkyScheme sky) =>
            Scenery.Puffs(g, Scenery.RoundPuffs, sky.Top.Mix(C("#ffffff"), 0.45), 7, Vertical(-60, 45, C("#ffffff"), sky.Bottom.Mix(C("#ffffff"), 0.4)));

        /// <summary>
        /// Adds to the same layer as Sky and has to come after it, or the sky would cover house and
        /// trees. Nothing here is offered as a difference: this is scenery that fence and tall
        /// things may hide.
        /// </summary>
        private void Distance(GroupBuilder layer)
        {
            // The neighbours' trees and a roof, paler with the distance.
            var far = _g.Hedge.Mix(C("#b8cfe0"), 0.45);
            if (_r.Chance(0.6))
            {
                float rx = _r.Chance(0.5) ? _r.Range(180, 420) : _r.Range(1180, 1420);
                var roof = layer.Group("far-house");
                roof.Transform = Place(rx, 560);
                var wall = C("#e8d8c0").Mix(C("#b8cfe0"), 0.3);
                var tiles = C("#a0523d").Mix(C("#b8cfe0"), 0.35);
                roof.Add(new RectNode(-120, -120, 240, 120) { Fill = wall, Stroke = Ink(wall).Mix(wall, 0.4), StrokeWidth = 3 });
                roof.Add(new PolygonNode([new(-146, -114), new(0, -210), new(146, -114)]) { Fill = Vertical(-210, -114, tiles.Lighten(0.1), tiles), Stroke = Ink(tiles).Mix(tiles, 0.4), StrokeWidth = 3 });
                roof.Add(new RectNode(60, -226, 30, 60) { Fill = tiles.Darken(0.1) });
                foreach (float wx in new[] { -70f, 40f })
                    roof.Add(new RectNode(wx, -96, 40, 36) { Fill = C("#6f8fae").Mix(C("#b8cfe0"), 0.3), Stroke = wall.Darken(0.3), StrokeWidth = 3 });
            }
            var trees = layer.Group();
            int count = _r.Int(8, 13);
            for (int i = 0; i < count; i++)
            {
                // Spreads the trees in even steps across the picture and a little past its edges,
                // with up to 30 of jitter. With 10 trees the step is 168, so they stand near -40,
                // 128, 296 and so on to 1472, and with radii of at least 60 the row stays fairly
                // closed.
                float x = -40 + i * (1680f / count) + _r.Range(-30, 30), r = _r.Range(60, 100), y = 560 - _r.Range(0, 60);
                var leaf = far.Mix(_g.Leaves, _r.Range(0.1f, 0.35f));
                trees.Add(new EllipseNode(x, y - r * 0.6f, r, r * 1.05f) { Fill = new RadialGradientPaint(new(x - r * 0.3f, y - r), r * 1.6f, leaf.Lighten(0.15), leaf.Darken(0.05)), Stroke = leaf.Darken(0.2), StrokeWidth = 3 });
            }
            // A clipped hedge right behind the fence.
            var hedge = _g.Hedge;
            // The outline starts at the bottom left, runs along the top in scallops 80 wide and
            // closes along the bottom. A quadratic curve gets halfway to its control point, so a
            // top drawn towards 560 from 590 reaches about 575. The last scallop starts at 1590
            // and ends beyond the right edge.
            var top = new PathData().MoveTo(-10, 700).LineTo(-10, 590);
            for (float x = -10; x < 1610; x += 80)
                top.QuadTo(x + 40, 560 + _r.Range(-8, 8), x + 80, 590);
            layer.Add(new PathNode(top.LineTo(1610, 700).Close().ToString())
            {
                Fill = Vertical(560, 700, hedge.Lighten(0.15), hedge.Darken(0.1)),
                Stroke = hedge.Darken(0.3),
                StrokeWidth = 3,
            });
        }

        // ---- the fence and its gate ----

        private void Fence(GroupBuilder layer)
        {
            const float gateHalf = 80, picket = 28, gap = 14;
            float leftEnd = _gateX - gateHalf, rightEnd = _gateX + gateHalf;
            var wood = _fence;
            const int sectionPickets = 6;
            // Six pickets of 28 with gaps of 14 make a section 252 wide. The section is the unit
            // that gets an id and can go missing.
            float sectionWidth = sectionPickets * (picket + gap);
            // Sections run outwards from the gate on both sides.
            foreach (int dir in new[] { -1, 1 })
            {
                float edge = dir < 0 ? leftEnd : rightEnd;
                for (int k = 0; ; k++)
                {
                    // The inner edge of section k, counted outwards from the gate post. With the
                    // gate at 800 the left side starts at 720, 468 and 216, and the next value,
                    // -36, is off the picture and ends the loop; the right side starts at 880,
                    // 1132 and 1384 and ends at 1636.
                    float from = edge + dir * k * sectionWidth;
                    if (dir < 0 ? from <= -10 : from >= 1610)
                        break;
                    // FenceSection draws from left to right, so on the left side the edge has to
                    // be moved out by one width to get the section's left end.
                    float sx = dir < 0 ? from - sectionWidth : from;
                    string id = _scene.NewId("fence");
                    var g = layer.Group(id);
                    FenceSection(g, sx, sectionPickets, picket, gap, wood);
                    // Only a whole section in plain view may go missing.
                    var box = new DesignRect(sx, FenceTop, sx + sectionWidth, FenceBottom);
                    // The section next to the gate, k 0, is not offered. With the gate at 800,
                    // section 1 on the left spans 216 to 468 and qualifies, unless the shed
                    // overlaps it and would hide the gap.
                    if ((k == 1 || k == 3) && box.Left >= 40 && box.Right <= 1560 && !(_shed is { } shed && shed.Intersects(box)))
                        Offer(DifferenceKind.Remove, "a piece of the fence is missing", new RemoveEdit(id));
                }
            }

            var gate = layer.Group("gate");
            gate.Transform = Place(_gateX, FenceBottom);
            Gate(gate, gateHalf, wood, open: false);
            // The open gate is a complete second drawing under the same id and with the same
            // transform, swapped in for the closed one. It is made with reserve: false because the
            // id already belongs to the gate in the scene.
            Offer(DifferenceKind.Detail, "the gate is open", new ReplaceEdit("gate", Detached("gate", gate.Transform, g => Gate(g, gateHalf, wood, open: true), reserve: false)));
            // The posts are added to the layer after the gate and outside its group, so they cover
            // its ends and stay in place when the gate is replaced by the open one.
            var post = wood.Darken(0.12);
            foreach (float px in new[] { leftEnd, rightEnd })
            {
                layer.Add(new RectNode(px - 12, FenceTop - 30, 24, FenceBottom - FenceTop + 36) { Fill = Across(px - 12, px + 12, post.Lighten(0.1), post.Darken(0.1)), Stroke = Ink(post), StrokeWidth = 3 });
                layer.Add(new EllipseNode(px, FenceTop - 34, 15, 15) { Fill = post, Stroke = Ink(post), StrokeWidth = 3 });
            }

            // A rose arch over the gate, sometimes.
            if (_r.Chance(0.5))
            {
                var arch = layer.Group("arch");
                var iron = C("#3c4a3e");
                arch.Add(new PathNode(new PathData().MoveTo(_gateX - 104, FenceBottom).LineTo(_gateX - 104, 470).ArcTo(104, 96, 0, false, true, _gateX + 104, 470).LineTo(_gateX + 104, FenceBottom).ToString()) { Stroke = iron, StrokeWidth = 9 });
                var leaves = _g.Leaves.Darken(0.1);
                var rose = _r.Pick(new[] { C("#e74c6c"), C("#ffffff"), C("#f5b7c5"), C("#c0392b") });
                var roses = new List<SceneNode>();
                for (int i = 0; i < 17; i++)
                {
                    // Angle for the leaves on the curve, running from the left side over the top
                    // to the right. For i 8 it is half of pi, which puts that leaf at the crown of
                    // the arch, 96 above y 470.
                    float a = MathF.PI * (0.05f + 0.9f * i / 16f);
                    // Leaves 0 to 3 climb the left upright at 660, 608, 556 and 504, leaves 13 to
                    // 16 go down the right one at the same heights in reverse, and those between
                    // follow the curve of the iron.
                    var p = i < 4 ? new Vector2(_gateX - 104, FenceBottom - 40 - i * 52) : i > 12 ? new Vector2(_gateX + 104, FenceBottom - 40 - (16 - i) * 52)
                        : new Vector2(_gateX - MathF.Cos(a) * 104, 470 - MathF.Sin(a) * 96);
                    arch.Add(new EllipseNode(p.X + _r.Range(-6, 6), p.Y, 22, 17) { Fill = leaves, Stroke = Ink(leaves), StrokeWidth = 2 });
                    if (i % 2 == 0)
                        roses.Add(new EllipseNode(p.X + _r.Range(-6, 6), p.Y + _r.Range(-6, 6), 13, 13) { Fill = rose, Stroke = Ink(rose), StrokeWidth = 2 });
                }
                // The roses are collected first and added as one group after the leaves. That puts
                // them in front of all the foliage and gives the recolour a single id to work on.
                arch.Add(new GroupNode(roses) { Id = "arch-roses" });
                var other = Contrasting(_r, rose, [C("#ffffff"), C("#8e1030"), C("#f7dc6f"), C("#6c3483")]);
                Offer(DifferenceKind.Recolor, "the roses on the arch have another colour", Recolor("arch-roses", other));
            }
        }

        /// <summary>
        /// Works in scene coordinates, with x as the left end, since the group has no transform.
        /// The rails go in first so that the pickets cover them.
        /// </summary>
        private static void FenceSection(GroupBuilder g, float x, int pickets, float picket, float gap, SceneColor wood)
        {
            float width = pickets * (picket + gap);
            var rail = wood.Darken(0.1);
            foreach (float ry in new[] { FenceTop + 46, FenceBottom - 46 })
                g.Add(new RectNode(x, ry, width, 16) { Fill = rail, Stroke = Ink(wood), StrokeWidth = 2.5f });
            var fill = Across(0, picket, wood.Lighten(0.08), wood.Darken(0.1));
            for (int i = 0; i < pickets; i++)
            {
                // Half a gap is left at either end of the section. The last picket ends 7 short of
                // the width, so together with the 7 of its neighbour the spacing of 14 runs on
                // across the joint.
                float px = x + gap / 2 + i * (picket + gap);
                g.Add(new PolygonNode([new(px, FenceBottom), new(px, FenceTop + 18), new(px + picket / 2, FenceTop), new(px + picket, FenceTop + 18), new(px + picket, FenceBottom)])
                {
                    Fill = fill,
                    Stroke = Ink(wood),
                    StrokeWidth = 3,
                });
            }
        }

        /// <summary>
        /// Coordinates are relative to the foot of the gate's middle, with negative y upwards. The
        /// gate is 142 high, 10 less than the fence. Closed and open forms share this method so
        /// that both take size and wood from the same values.
        /// </summary>
        private static void Gate(GroupBuilder g, float half, SceneColor wood, bool open)
        {
            var fill = Across(0, 28, wood.Lighten(0.08), wood.Darken(0.1));
            float height = FenceBottom - FenceTop - 10;
            if (open)
            {
                // Swung inwards, the gate shows edge-on beside its post.
                g.Add(new PolygonNode([new(-half + 14, -8), new(-half + 64, 22), new(-half + 64, -height + 40), new(-half + 14, -height)]) { Fill = Across(-half, -half + 64, wood.Darken(0.1), wood.Lighten(0.1)), Stroke = Ink(wood), StrokeWidth = 3 });
                for (int i = 1; i < 3; i++)
                    g.Add(new PolygonNode([new(-half + 14 + i * 16, -8 + i * 10), new(-half + 14 + i * 16, -height + i * 13)]) { Closed = false, Stroke = Ink(wood), StrokeWidth = 2 });
                return;
            }
            float inner = half * 2 - 28;
            int count = 4;
            float step = inner / count;
            for (int i = 0; i < count; i++)
            {
                float px = -half + 14 + i * step + 4;
                // Raises the inner pickets to shape the top edge: the offset is 12 for the two
                // outer ones and 4 for the two inner ones, so their points lie at -124 and -132.
                float top = -height + 6 + Math.Abs(i - (count - 1) / 2f) * 8;
                g.Add(new PolygonNode([new(px, -6), new(px, top + 14), new(px + (step - 8) / 2, top), new(px + step - 8, top + 14), new(px + step - 8, -6)]) { Fill = fill, Stroke = Ink(wood), StrokeWidth = 3 });
            }
            g.Add(new RectNode(-half + 14, -height + 40, inner, 14) { Fill = wood.Darken(0.08), Stroke = Ink(wood), StrokeWidth = 2.5f });
            g.Add(new RectNode(-half + 14, -44, inner, 14) { Fill = wood.Darken(0.08), Stroke = Ink(wood), StrokeWidth = 2.5f });
            // The brace is a line with an outline: first a wide stroke in ink, then a narrower one
            // in wood over the same points, which leaves 2 of ink showing on each side.
            g.Add(new PolygonNode([new(-half + 20, -40), new(half - 20, -height + 50)]) { Closed = false, Stroke = Ink(wood), StrokeWidth = 9 });
            g.Add(new PolygonNode([new(-half + 20, -40), new(half - 20, -height + 50)]) { Closed = false, Stroke = wood.Darken(0.05), StrokeWidth = 5 });
        }

        // ---- lawn, path and beds ----

        private void Ground(GroupBuilder layer)
        {
            // Reaches 10 past the left, right and bottom edges, so that no border of backdrop can
            // show there.
            layer.Add(new RectNode(-10, LawnTop, 1620, 1200 - LawnTop + 10) { Fill = Vertical(LawnTop, 1200, _g.LawnFar, _g.LawnNear) });
            // Mowing stripes that fan out towards the viewer.
            var stripes = layer.Group();
            var vanish = new Vector2(_gateX, 300);
            // Carries a point bx on the top edge of the lawn down to height y along the line from
            // the vanishing point. At the top the factor is 1; at 1200 it is 900 / 390, about
            // 2.31. With the gate at 800, a stripe edge at 1040 lands near 1354 at the bottom.
            float XAt(float bx, float y) => vanish.X + (bx - vanish.X) * (y - vanish.Y) / (LawnTop - vanish.Y);
            // Each step of 240 holds one pale band of 120, and the bare lawn between two bands
            // makes the darker stripe. The range goes well past both sides so that the fan covers
            // the whole lawn.
            for (float bx = -600; bx < 2200; bx += 240)
                stripes.Add(new PolygonNode([new(XAt(bx, LawnTop), LawnTop), new(XAt(bx + 120, LawnTop), LawnTop), new(XAt(bx + 120, 1200), 1200), new(XAt(bx, 1200), 1200)]) { Fill = C("#ffffff").WithAlpha(22) });
            var tufts = layer.Group();
            var blade = _g.LawnNear.Darken(0.2);
            for (int i = 0; i < 26; i++)
            {
                float ty = _r.Range(770, 1190), tx = _r.Range(20, 1580);
                // Skips whatever would grow on the path or within 20 of its edge. The spot is not
                // replaced, so a lawn can have fewer than 26 tufts.
                if (Math.Abs(tx - PathX(ty)) < PathHalf(ty) + 20)
                    continue;
                // Scale by depth: 0.7 at y 770 and 1.3 at 1190, so tufts grow towards the viewer.
                float k = 0.6f + (ty - 700) / 700;
                if (i % 3 == 0)
                {
                    for (int p = 0; p < 5; p++)
                    {
                        float a = p * MathF.PI * 2 / 5;
                        tufts.Add(new EllipseNode(tx + MathF.Cos(a) * 5 * k, ty - 8 * k + MathF.Sin(a) * 5 * k, 4 * k, 4 * k) { Fill = C("#fdfdf8") });
                    }
                    tufts.Add(new EllipseNode(tx, ty - 8 * k, 3 * k, 3 * k) { Fill = C("#f5c542") });
                }
                else
                {
                    tufts.Add(new PathNode(new PathData().MoveTo(tx - 12 * k, ty).LineTo(tx - 8 * k, ty - 14 * k).LineTo(tx - 3 * k, ty).LineTo(tx, ty - 20 * k)
                        .LineTo(tx + 4 * k, ty).LineTo(tx + 9 * k, ty - 13 * k).LineTo(tx + 12 * k, ty).ToString())
                    {
                        Stroke = blade,
                        StrokeWidth = 2.5f,
                    });
                }
            }

            // The bed along the fence, broken by the gate.
            var soil = C("#7a5234");
            // Each half of the bed stops 100 from the middle of the gate, which is 8 beyond the
            // outer side of its post. Its upper edge at 696 lies above the foot of the pickets, so
            // the fence seems to stand in the soil.
            foreach (var (from, to) in new[] { (-10f, _gateX - 100), (_gateX + 100, 1610f) })
            {
                if (to - from < 40)
                    continue;
                layer.Add(new PathNode(new PathData().MoveTo(from, 696).LineTo(to, 696).LineTo(to, 740).QuadTo((from + to) / 2, 760, from, 740).Close().ToString())
                {
                    Fill = Vertical(696, 760, soil.Lighten(0.1), soil.Darken(0.1)),
                    Stroke = soil.Darken(0.35),
                    StrokeWidth = 3,
                });
            }

            // The path: a strip of gravel with stepping stones.
            var gravel = C("#e6d8b8");
            // The outline goes down the left edge and back up the right one, sampling the curve in
            // steps of 50, so that closing it gives a band. It is built on PathX and PathHalf, as
            // are the stones and the spacing of the plans, and so they agree about where the path
            // lies.
            var path = new PathData().MoveTo(PathX(LawnTop) - PathHalf(LawnTop), LawnTop);
            for (float y = LawnTop + 50; y <= 1210; y += 50)
                path.LineTo(PathX(y) - PathHalf(y), y);
            for (float y = 1210; y >= LawnTop; y -= 50)
                path.LineTo(PathX(y) + PathHalf(y), y);
            bool gravelPath = _r.Chance(0.6);
            if (gravelPath)
                layer.Add(new PathNode(path.Close().ToString()) { Fill = Vertical(LawnTop, 1200, gravel.Lighten(0.1), gravel.Darken(0.05)), Stroke = gravel.Darken(0.3), StrokeWidth = 3 });
            // The colours depend on what lies beneath: darker stones on the pale gravel, pale ones
            // straight on the grass, so that a missing stone can be noticed on either ground.
            var stone = gravelPath ? _r.Pick(new[] { C("#8f8a80"), C("#9a8a70"), C("#88909a") }) : _r.Pick(new[] { C("#d8cdb8"), C("#c9b8a0"), C("#b8b0a8") });
            int index = 0;
            for (float y = 730; y < 1200; index++)
            {
                float w = PathHalf(y) * 0.8f, h = w * 0.36f;
                string id = _scene.NewId("stone");
                var g = layer.Group(id);
                // Sets the stones alternately left and right of the middle by 12 percent of their
                // half width, like footsteps.
                g.Transform = Place(PathX(y) + (index % 2 == 0 ? -1 : 1) * w * 0.12f, y);
                g.Add(new EllipseNode(0, 0, w, h) { Fill = new RadialGradientPaint(new(-w * 0.3f, -h * 0.5f), w * 1.4f, stone.Lighten(0.2), stone.Darken(0.12)), Stroke = Ink(stone), StrokeWidth = 3 });
                g.Add(new EllipseNode(-w * 0.3f, -h * 0.3f, w * 0.25f, h * 0.2f) { Fill = C("#ffffff").WithAlpha(60) });
                // Restricted to every second stone in the nearer part of the path, where they are
                // large enough for a gap to show.
                if (y > 950 && index % 2 == 1)
                    Offer(DifferenceKind.Remove, "a stepping stone is missing", new RemoveEdit(id));
                // Reserves the full width of the path and not just the stone, so that later plans
                // keep off the path as well.
                _taken.Add(new DesignRect(PathX(y) - PathHalf(y), y - h - 10, PathX(y) + PathHalf(y), y + h + 10));
                // Steps by the height of the stone plus a gap that widens with nearness. The first
                // stone, at 730, has w 51.5 and h 18.5, so the next comes at 730 + 37.1 + 26 +
                // 2.4, about 795.5.
                y += h * 2 + 26 + (y - 700) * 0.08f;
            }

            // Flowers along the bed.
            int clusters = _r.Int(5, 9);
            for (int i = 0; i < clusters; i++)
            {
                float x = 60 + i * (1480f / clusters) + _r.Range(-30, 30);
                // Keeps the flowers out of the opening in front of the gate. A cluster that falls
                // there is left out, not moved.
                if (Math.Abs(x - _gateX) < 150)
                    continue;
                string id = _scene.NewId("bed-flowers");
                var petal = _r.Pick(Blooms);
                var g = layer.Group(id);
                g.Transform = Place(x, 728);
                BedFlowers(g, petal, _r.Int(0, 3));
                // The cluster is already drawn here; what is skipped is the offer. Near the edges,
                // or within 60 of the shed, a change could be cut off or hidden.
                if (x < 110 || x > 1490 || (_shed is { } shed && shed.Left - 60 < x && x < shed.Right + 60))
                    continue;
                if (i % 3 == 0)
                {
                    var other = Contrasting(_r, petal, Blooms);
                    // The id has to match the group that BedFlowers makes by adding "-heads" to
                    // the id of the cluster.
                    Offer(DifferenceKind.Recolor, "some flowers in the bed have another colour", Recolor(id + "-heads", other));
                }
                else if (i % 3 == 1)
                {
                    Offer(DifferenceKind.Remove, "some flowers in the bed are gone", new RemoveEdit(id));
                }
            }
        }

        /// <summary>
        /// Draws five stalks around the origin, which lies on the bed. The heads are gathered in
        /// lists while the stems are drawn, so that they end up in front of all stems, and kind
        /// chooses between petals around a heart, a cup, and a spike.
        /// </summary>
        private void BedFlowers(GroupBuilder g, SceneColor petal, int kind)
        {
            var stem = _g.Leaves.Darken(0.25);
            var heads = new List<SceneNode>();
            var hearts = new List<SceneNode>();
            for (int i = 0; i < 5; i++)
            {
                // Places the stalks 28 apart and makes every second one 28 taller, so the heads
                // overlap less: even stalks end between -76 and -90, odd ones between -104 and
                // -118.
                float fx = (i - 2) * 28 + _r.Range(-5, 5), fy = -76 - (i % 2) * 28 - _r.Range(0, 14);
                g.Add(new PolygonNode([new(fx, 10), new(fx, fy)]) { Closed = false, Stroke = stem, StrokeWidth = 4 });
                if (i % 2 == 0)
                    g.Add(new PathNode(new PathData().MoveTo(fx, -10).QuadTo(fx + 24, -40, fx + 30, -24).QuadTo(fx + 16, -12, fx, -10).Close().ToString()) { Fill = _g.Leaves, Stroke = Ink(_g.Leaves), StrokeWidth = 2 });
                switch (kind)
                {
                    case 0:
                        for (int k = 0; k < 5; k++)
                        {
                            float a = k * MathF.PI * 2 / 5;
                            heads.Add(new EllipseNode(fx + MathF.Cos(a) * 13, fy + MathF.Sin(a) * 13, 12, 12) { Fill = petal, Stroke = Ink(petal), StrokeWidth = 1.5f });
                        }
                        hearts.Add(new EllipseNode(fx, fy, 6, 6) { Fill = C("#f5b041") });
                        break;
                    case 1:
                        heads.Add(new PathNode(new PathData().MoveTo(fx - 15, fy - 16).LineTo(fx - 7, fy - 6).LineTo(fx, fy - 20).LineTo(fx + 7, fy - 6).LineTo(fx + 15, fy - 16)
                            .CubicTo(fx + 17, fy + 6, fx + 8, fy + 13, fx, fy + 13).CubicTo(fx - 8, fy + 13, fx - 17, fy + 6, fx - 15, fy - 16).Close().ToString())
                        {
                            Fill = petal,
                            Stroke = Ink(petal),
                            StrokeWidth = 2,
                        });
                        break;
                    default:
                        // Four ellipses stacked upwards, narrowing from 13 to 8.5, make the spike.
                        for (int k = 0; k < 4; k++)
                            heads.Add(new EllipseNode(fx, fy - k * 15, 13 - k * 1.5f, 9) { Fill = petal, Stroke = Ink(petal), StrokeWidth = 1.5f });
                        break;
                }
            }
            g.Add(new GroupNode(heads) { Id = g.Id + "-heads" });
            // The hearts go in after the heads, in front of the petals and outside their group, so
            // a recolour of the petals leaves them yellow.
            foreach (var h in hearts)
                g.Add(h);
        }

        // ---- the things in the garden ----

        private bool PondLeft => _pathBottomX > 800;

        private void PlanPond()
        {
            // The range for the middle of the pond keeps its half width of 250 clear of the path,
            // measured at y 960. With the path at 900 there, the half width of the path is 147.2
            // and the pond on the left may lie between 320 and 502.8.
            float minX = PondLeft ? 320 : PathX(960) + PathHalf(960) + 250, maxX = PondLeft ? PathX(960) - PathHalf(960) - 250 : 1280;
            // Where the path leaves too little lawn the upper limit can fall below the lower one;
            // the Max then keeps a sliver of range so that the search stays valid. If nothing is
            // found the garden has no pond, and none of the pond's differences are offered.
            if (FindSpot(minX, Math.Max(minX + 1, maxX), 960, 1020, 250, 190) is not { } spot)
                return;
            // Key and transform both use the middle of the pond, 100 above the foot of its spot.
            // Something standing lower than that middle is therefore drawn over the water, as it
            // would be if it stood in front.
            _middle.Add(spot.Y - 100, layer =>
            {
                var pond = layer.Group("pond");
                pond.Transform = Place(spot.X, spot.Y - 100, 1.3f);
                Pond(pond);
            });
        }

        /// <summary>
        /// Called from the depth row, not while planning. It offers its own differences because the
        /// lily colour, the side of the reeds and the leaf of the frog are settled only here.
        /// Coordinates are the pond's own, before its scale of 1.3.
        /// </summary>
        private void Pond(GroupBuilder g)
        {
            var water = _hour == Hour.Dusk ? C("#4a6a9a") : C("#4aa3d8");
            var rim = C("#9a958a");
            g.Add(new EllipseNode(0, 0, 196, 64) { Fill = rim.Darken(0.2), Stroke = Ink(rim), StrokeWidth = 3 });
            g.Add(new EllipseNode(0, 2, 178, 52) { Fill = Vertical(-52, 54, water.Darken(0.2), water.Lighten(0.15)), Stroke = water.Darken(0.4), StrokeWidth = 3 });
            g.Add(new EllipseNode(-50, -14, 70, 8) { Fill = C("#ffffff").WithAlpha(90) });
            var stones = g.Group();
            for (int i = 0; i < 18; i++)
            {
                float a = i * MathF.PI * 2 / 18;
                float sx = MathF.Cos(a) * 190, sy = MathF.Sin(a) * 60;
                stones.Add(new EllipseNode(sx, sy, 24, 13) { Fill = new RadialGradientPaint(new(sx - 6, sy - 6), 28, rim.Lighten(0.25), rim.Darken(0.05)), Stroke = Ink(rim), StrokeWidth = 2.5f });
            }
            var pad = C("#4f9a3a");
            (float X, float Y, float R)[] pads = [(-110, 6, 34), (-20, 22, 40), (80, -2, 32)];
            foreach (var p in pads)
            {
                // A line from the middle to the rim, then the long way round a flat ellipse to a
                // point just above the start, and back: this leaves the narrow notch of a lily
                // pad.
                g.Add(new PathNode(new PathData().MoveTo(p.X, p.Y).LineTo(p.X + p.R, p.Y - 4).ArcTo(p.R, p.R * 0.4f, 0, true, true, p.X + p.R * 0.8f, p.Y - p.R * 0.3f).Close().ToString())
                {
                    Fill = Vertical(p.Y - 16, p.Y + 16, pad.Lighten(0.2), pad),
                    Stroke = Ink(pad),
                    StrokeWidth = 2.5f,
                });
            }
            var lily = _r.Pick(new[] { C("#f5b7c5"), C("#ffffff"), C("#f7dc6f") });
            var flower = g.Group("pond-lily");
            for (int k = 0; k < 6; k++)
            {
                // The angles run from pi to two pi, where the sine is negative, so the six petals
                // fan out over the upper half and the flower seems to rest on its leaf.
                float a = MathF.PI + k * MathF.PI / 5;
                flower.Add(new EllipseNode(80 + MathF.Cos(a) * 20, -14 + MathF.Sin(a) * 11, 17, 10) { Fill = lily, Stroke = Ink(lily), StrokeWidth = 2 });
            }
            flower.Add(new EllipseNode(80, -20, 16, 13) { Fill = lily.Lighten(0.3), Stroke = Ink(lily), StrokeWidth = 2 });

            // Reeds at the far end.
            float side = _r.Chance(0.5) ? 1 : -1;
            var reeds = g.Group("pond-reeds");
            for (int i = 0; i < 6; i++)
            {
                float rx = side * (150 + i * 10);
                // Heights repeat in threes, 110, 132 and 154, and the tips lean further out the
                // further the reed is from the middle of the pond.
                reeds.Add(new PolygonNode([new(rx, -10), new(rx + side * (i - 2) * 4, -110 - (i % 3) * 22)]) { Closed = false, Stroke = C("#3d6b2a"), StrokeWidth = 5 });
                if (i % 2 == 0)
                    reeds.Add(new RectNode(rx + side * (i - 2) * 4 - 7, -104 - (i % 3) * 22, 14, 40) { CornerRadius = 7, Fill = C("#6e4b2a"), Stroke = C("#3a2614"), StrokeWidth = 2 });
            }
            Offer(DifferenceKind.Remove, "the reeds by the pond are gone", new RemoveEdit("pond-reeds"));

            var frogAt = pads[_r.Int(0, 2)];
            var frog = g.Group("frog");
            frog.Transform = Place(frogAt.X - 8, frogAt.Y - 4, 1.2f, _r.Chance(0.5));
            Frog(frog);
            Offer(DifferenceKind.Remove, "the frog is gone", new RemoveEdit("frog"));
            // Goes to the leaf at the other end of the pond, so that the hop is wide enough to
            // see. From the leaf at (-110, 6) to the one at (80, -2) the shift is (190, -8), in
            // the pond's own coordinates.
            var to = frogAt.X < 0 ? pads[2] : pads[0];
            Offer(DifferenceKind.Move, "the frog has hopped to another leaf", new MoveEdit("frog", new Vector2(to.X - frogAt.X, to.Y - frogAt.Y)));
            var otherLily = Contrasting(_r, lily, [C("#c0392b"), C("#7d3c98"), C("#ffffff")]);
            Offer(DifferenceKind.Recolor, "the water lily has another colour", Recolor("pond-lily", otherLily));

            // Put in the half of the water away from the frog, at 10 when the frog sits on the
            // left and at -60 otherwise.
            var fish = Detached("pond-fish", Place(frogAt.X < 0 ? 10 : -60, 26, 1.3f), f =>
            {
                var orange = C("#f07b1e");
                f.Add(new EllipseNode(0, 0, 36, 14) { Fill = Across(-36, 36, orange.Lighten(0.3), orange), Stroke = Ink(orange), StrokeWidth = 2.5f });
                f.Add(new PolygonNode([new(30, 0), new(56, -16), new(50, 0), new(56, 16)]) { Fill = orange, Stroke = Ink(orange), StrokeWidth = 2.5f });
                f.Add(new EllipseNode(-22, -3, 3.5f, 3.5f) { Fill = C("#1d1d1d") });
            });
            // Parent and Before name nodes inside the scene: the fish goes into the pond's group
            // just ahead of the frog, and so is drawn over the water but under the frog.
            Offer(DifferenceKind.Add, "a fish swims in the pond", new AddEdit(fish) { Parent = "pond", Before = "frog" });
        }

        /// <summary>
        /// The frog stands on the origin. Its parts go from back to front, with the hind leg before
        /// the body and the front leg after it.
        /// </summary>
        private static void Frog(GroupBuilder g)
        {
            var green = C("#6abf45");
            var ink = Ink(green);
            g.Add(new EllipseNode(-26, -8, 24, 12) { Fill = green.Darken(0.1), Stroke = ink, StrokeWidth = 2.5f });
            g.Add(new EllipseNode(0, -26, 36, 26) { Fill = new RadialGradientPaint(new(-8, -40), 44, green.Lighten(0.3), green), Stroke = ink, StrokeWidth = 3 });
            g.Add(new EllipseNode(8, -14, 22, 12) { Fill = C("#e8f0a0") });
            foreach (float ex in new[] { -12f, 16f })
            {
                g.Add(new EllipseNode(ex, -50, 12, 12) { Fill = green, Stroke = ink, StrokeWidth = 2.5f });
                g.Add(new EllipseNode(ex + 2, -51, 6, 6) { Fill = C("#1d1d1d") });
            }
            g.Add(new PathNode(new PathData().MoveTo(-8, -32).QuadTo(4, -24, 18, -32).ToString()) { Stroke = ink, StrokeWidth = 2.5f });
            g.Add(new EllipseNode(28, -4, 12, 7) { Fill = green.Darken(0.1), Stroke = ink, StrokeWidth = 2.5f });
        }

        private void PlanBench()
        {
            // Away from the pond if there is room, else anywhere beside the path.
            Vector2? found = null;
            foreach (bool left in new[] { !PondLeft, PondLeft })
            {
                // Keeps the bench, 150 to each side, at least 10 off the path as measured at 860.
                // At other heights between 800 and 940 the path is guarded by the boxes that
                // Ground reserved for the stones.
                float minX = left ? 200 : PathX(860) + PathHalf(860) + 160, maxX = left ? PathX(860) - PathHalf(860) - 160 : 1400;
                // The range is tested before the search, since beside a path that swings wide it
                // can be empty. Then the other side is tried, and if that fails too there is no
                // bench.
                if (maxX > minX && FindSpot(minX, maxX, 800, 940, 150, 190) is { } at)
                {
                    found = at;
                    break;
                }
            }
            if (found is not { } spot)
                return;
            // Chosen while planning rather than while drawing, because the drawing and the
            // contrasting recolour below need the same colour. The other plans handle their
            // colours in the same way.
            var paint = _r.Pick(new[] { C("#9c6b3f"), C("#f2efe6"), C("#2e7d5b"), C("#3d6a9e"), C("#c8553d") });
            _middle.Add(spot.Y, layer =>
            {
                var bench = layer.Group("bench");
                bench.Transform = Place(spot.X, spot.Y);
                Bench(bench, paint);
            });
            var other = Contrasting(_r, paint, Palettes.Strong);
            // Repeats the gradient span of Bench, -170 to 0, so that only the hue differs and not
            // the shading. If the height of the gradient changes there, it has to change here.
            Offer(DifferenceKind.Recolor, "the bench has another colour", new RecolorEdit("bench-wood") { Fill = Vertical(-170, 0, other.Lighten(0.1), other.Darken(0.1)), Stroke = Ink(other) });
            Offer(DifferenceKind.Remove, "the bench is gone", new RemoveEdit("bench"));
            Offer(DifferenceKind.Detail, "the hat on the bench is gone", new RemoveEdit("bench-hat"));
        }

        private void Bench(GroupBuilder g, SceneColor paint)
        {
            var ink = Ink(paint);
            var fill = Vertical(-170, 0, paint.Lighten(0.1), paint.Darken(0.1));
            g.Add(new EllipseNode(0, 0, 150, 14) { Fill = C("#000000").WithAlpha(40) });
            // All painted parts share this group so that one edit recolours them. The shadow and
            // the hat stay outside it and keep their colours.
            var wood = g.Group("bench-wood");
            foreach (float lx in new[] { -120f, 104f })
            {
                wood.Add(new RectNode(lx, -70, 16, 70) { Fill = fill, Stroke = ink, StrokeWidth = 3 });
                wood.Add(new RectNode(lx, -170, 16, 80) { Fill = fill, Stroke = ink, StrokeWidth = 3 });
            }
            for (int i = 0; i < 3; i++)
                wood.Add(new RectNode(-136, -170 + i * 26, 272, 18) { CornerRadius = 5, Fill = fill, Stroke = ink, StrokeWidth = 3 });
            wood.Add(new RectNode(-146, -84, 292, 20) { CornerRadius = 5, Fill = fill, Stroke = ink, StrokeWidth = 3 });
            wood.Add(new RectNode(-140, -66, 280, 10) { Fill = paint.Darken(0.2), Stroke = ink, StrokeWidth = 2 });
            foreach (float ax in new[] { -150f, 134f })
                wood.Add(new RectNode(ax, -112, 16, 50) { CornerRadius = 6, Fill = fill, Stroke = ink, StrokeWidth = 3 });
            var hat = g.Group("bench-hat");
            // The hat lies on the seat at one end or the other, 70 from the middle.
            float hx = _r.Chance(0.5) ? -70 : 70;
            var straw = C("#e8c56a");
            hat.Add(new EllipseNode(hx, -88, 58, 12) { Fill = straw, Stroke = Ink(straw), StrokeWidth = 3 });
            hat.Add(new PathNode(new PathData().MoveTo(hx - 32, -90).CubicTo(hx - 32, -136, hx + 32, -136, hx + 32, -90).Close().ToString()) { Fill = Vertical(-130, -90, straw.Lighten(0.15), straw.Darken(0.05)), Stroke = Ink(straw), StrokeWidth = 3 });
            var band = _r.Pick(new[] { C("#c0392b"), C("#1f618d"), C("#2e7d32") });
            hat.Add(new PathNode(new PathData().MoveTo(hx - 31, -100).QuadTo(hx, -94, hx + 31, -100).LineTo(hx + 32, -90).QuadTo(hx, -84, hx - 32, -90).Close().ToString()) { Fill = band });
        }

        private void PlanTreeAndShed()
        {
            bool treeLeft = _r.Chance(0.5);
            bool tree = _r.Chance(0.7);
            if (tree)
                PlanTree(treeLeft);
            // Without a tree a shed is tried for certain, on either side; with one it is tried in
            // 4 cases of 10, on the opposite side. PlanShed can still decline when the path is too
            // near.
            if (!tree || _r.Chance(0.4))
                PlanShed(tree ? !treeLeft : _r.Chance(0.5));
        }

        private void PlanShed(bool left)
        {
            float x = left ? _r.Range(200, 270) : _r.Range(1330, 1400), y = _r.Range(770, 790);
            // The shed needs its half width of 150 plus 20 beside the path. At y 780 the path is
            // 82.4 to each side, so their middles must be at least 252.4 apart. Otherwise there is
            // no shed and its field stays null.
            if (Math.Abs(x - PathX(y)) < PathHalf(y) + 170)
                return;
            _taken.Add(new DesignRect(x - 150, y - 330, x + 150, y));
            _shed = new DesignRect(x - 150, y - 330, x + 150, y);
            // Covers the upper part of the shed with a margin of 10, so that sun, clouds and kite
            // are not put behind the roof.
            _sky.Add(new DesignRect(x - 160, y - 340, x + 160, y - 200));
            // The reach is the shed's half width of 150 plus 100 for a sunflower, whose petals
            // extend up to 96.6 sideways at the largest scale.
            _tall.Add((x, 250));
            var boards = _r.Pick(new[] { C("#8a5a3a"), C("#5e8c6a"), C("#4a6f95"), C("#b5523b"), C("#d8c8a0") });
            var door = Contrasting(_r, boards, [C("#f4f1ea"), C("#2e3a4a"), C("#f2c230")]);
            _middle.Add(y, layer =>
            {
                var shed = layer.Group("shed");
                // Mirrored on the right-hand side, so that the window and its flower box are
                // turned towards the middle of the picture on either side.
                shed.Transform = Place(x, y, 1f, !left);
                Shed(shed, boards, door);
            });
            var otherDoor = Contrasting(_r, door, Palettes.Strong);
            // Uses the same gradient span as the door in Shed, so the shading stays the same under
            // the new colour.
            Offer(DifferenceKind.Recolor, "the shed door has another colour", new RecolorEdit("shed-door") { Fill = Vertical(-210, 0, otherDoor.Lighten(0.1), otherDoor.Darken(0.1)), Stroke = Ink(otherDoor) });
            Offer(DifferenceKind.Remove, "the flower box under the shed window is gone", new RemoveEdit("shed-flowers"));
            Offer(DifferenceKind.Remove, "the shed is gone", new RemoveEdit("shed"));
        }

        private static void Shed(GroupBuilder g, SceneColor boards, SceneColor door)
        {
            var ink = Ink(boards);
            g.Add(new EllipseNode(0, 0, 150, 14) { Fill = C("#000000").WithAlpha(40) });
            g.Add(new RectNode(-130, -230, 260, 230) { Fill = Across(-130, 130, boards.Lighten(0.12), boards.Darken(0.12)), Stroke = ink, StrokeWidth = 4 });
            // Nine lines, from -104 to 104, divide the wall of 260 into ten boards of 26.
            for (float bx = -104; bx < 130; bx += 26)
                g.Add(new PolygonNode([new(bx, -226), new(bx, -4)]) { Closed = false, Stroke = boards.Darken(0.25), StrokeWidth = 2 });
            var roof = C("#4a4f58");
            g.Add(new PolygonNode([new(-150, -222), new(0, -320), new(150, -222)]) { Fill = Vertical(-320, -222, roof.Lighten(0.2), roof), Stroke = Ink(roof), StrokeWidth = 4 });
            g.Add(new RectNode(-96, -200, 70, 200) { Id = "shed-door", Fill = Vertical(-210, 0, door.Lighten(0.1), door.Darken(0.1)), Stroke = Ink(door), StrokeWidth = 3 });
            g.Add(new EllipseNode(-38, -96, 6, 6) { Fill = C("#d4a531"), Stroke = C("#6a5010"), StrokeWidth = 2 });
            g.Add(new RectNode(14, -176, 86, 70) { Fill = C("#a8c8dc"), Stroke = C("#f4f1ea"), StrokeWidth = 6 });
            g.Add(new PolygonNode([new(57, -176), new(57, -106)]) { Closed = false, Stroke = C("#f4f1ea"), StrokeWidth = 4 });
            var flowers = g.Group("shed-flowers");
            var box = C("#8a5a3a");
            flowers.Add(new RectNode(4, -104, 106, 30) { Fill = box, Stroke = Ink(box), StrokeWidth = 3 });
            var bloom = C("#e74c3c");
            for (int i = 0; i < 6; i++)
            {
                float fx = 16 + i * 17;
                flowers.Add(new EllipseNode(fx, -112 - (i % 2) * 8, 12, 12) { Fill = i % 2 == 0 ? bloom : C("#ffffff"), Stroke = Ink(bloom), StrokeWidth = 2 });
            }
        }

        private void PlanWheelbarrow()
        {
            // Planned last of the objects in the middle layer, so it takes what room is left. When
            // the chance fails, the search is not run and draws nothing from the random source.
            if (!_r.Chance(0.6) || FindSpot(240, 1360, 860, 1120, 130, 130) is not { } spot)
                return;
            var paint = _r.Pick(new[] { C("#2e7d5b"), C("#c0392b"), C("#3d6a9e"), C("#e8b03a") });
            bool left = _r.Chance(0.5);
            _middle.Add(spot.Y, layer =>
            {
                var g = layer.Group("wheelbarrow");
                g.Transform = Place(spot.X, spot.Y, 1f, left);
                Wheelbarrow(g, paint);
            });
            var other = Contrasting(_r, paint, Palettes.Strong);
            Offer(DifferenceKind.Recolor, "the wheelbarrow has another colour", new RecolorEdit("wheelbarrow-tray") { Fill = Vertical(-120, -40, other.Lighten(0.15), other.Darken(0.12)), Stroke = Ink(other) });
            // Mirrored about the point where it stands, so that it turns on the spot and does not
            // land elsewhere in the picture.
            Offer(DifferenceKind.Flip, "the wheelbarrow faces the other way", new FlipEdit("wheelbarrow") { Pivot = spot });
            Offer(DifferenceKind.Remove, "the wheelbarrow is gone", new RemoveEdit("wheelbarrow"));
        }

        private void Wheelbarrow(GroupBuilder g, SceneColor paint)
        {
            var steel = C("#5a5f66");
            g.Add(new EllipseNode(0, -2, 120, 12) { Fill = C("#000000").WithAlpha(40) });
            g.Add(new PolygonNode([new(-70, -50), new(-90, 0)]) { Closed = false, Stroke = steel, StrokeWidth = 7 });
            g.Add(new PolygonNode([new(-110, -80), new(-180, -110)]) { Closed = false, Stroke = C("#8a6a4a"), StrokeWidth = 10 });
            var soil = C("#6a4a2e");
            // Soil and plants go in before the tray, whose front then hides their lower part and
            // makes them look as if they were inside it.
            g.Add(new EllipseNode(-20, -116, 92, 18) { Fill = soil, Stroke = Ink(soil), StrokeWidth = 2 });
            var leaf = _g.Leaves;
            foreach (var (lx, ly) in new[] { (-60f, -130f), (-20f, -140f), (24f, -132f) })
            {
                g.Add(new EllipseNode(lx, ly, 22, 16) { Fill = leaf, Stroke = Ink(leaf), StrokeWidth = 2 });
                g.Add(new EllipseNode(lx + 6, ly - 12, 9, 9) { Fill = C("#f7dc6f"), Stroke = C("#8a6a10"), StrokeWidth = 1.5f });
            }
            var tray = g.Group("wheelbarrow-tray");
            tray.Add(new PolygonNode([new(-120, -118), new(80, -118), new(50, -44), new(-80, -44)]) { Fill = Vertical(-120, -40, paint.Lighten(0.15), paint.Darken(0.12)), Stroke = Ink(paint), StrokeWidth = 4 });
            g.Add(new EllipseNode(62, -34, 34, 34) { Fill = C("#2b2b2b"), Stroke = C("#111111"), StrokeWidth = 3 });
            g.Add(new EllipseNode(62, -34, 12, 12) { Fill = C("#a0a4aa"), Stroke = C("#111111"), StrokeWidth = 2 });
        }

        private void PlanTree(bool left)
        {
            // Far enough in that the crown, even grown, stays inside the picture.
            float x = left ? _r.Range(310, 370) : _r.Range(1230, 1290);
            float y = _r.Range(770, 800);
            // The crown reaches 190 at its widest; the rest of the 230 keeps sunflowers from
            // standing half behind it.
            _tall.Add((x, 230));
            _sky.Add(new DesignRect(x - 240, y - 570, x + 240, y - 200));
            // Reserves the trunk and not the crown, so low things such as a bush may stand beneath
            // the branches.
            _taken.Add(new DesignRect(x - 60, y - 200, x + 60, y));
            bool apples = _r.Chance(0.7);
            _middle.Add(y, layer =>
            {
                var tree = layer.Group("tree");
                tree.Transform = Place(x, y);
                Tree(tree, apples);
            });
            // The group of apples exists only when they are drawn, so the edit on it is offered
            // under the same condition.
            if (apples)
                Offer(DifferenceKind.Detail, "the apples are gone from the tree", new RemoveEdit("tree-apples"));
            // Grows from the foot, so the trunk stays on the ground. The crown reaches 180 to the
            // left and 190 to the right, at 1.2 times 216 and 228. A tree at 310 then ends at 94
            // and one at 1290 at 1518, both inside the picture.
            Offer(DifferenceKind.Resize, "the tree is bigger", new ScaleEdit("tree", new Vector2(1.2f, 1.2f)) { Pivot = new Vector2(x, y) });
            Offer(DifferenceKind.Flip, "the tree leans the other way", new FlipEdit("tree") { Pivot = new Vector2(x, y) });
        }

        private void Tree(GroupBuilder g, bool apples)
        {
            var bark = C("#7a4e2d");
            g.Add(new PathNode(new PathData().MoveTo(-26, 0).CubicTo(-20, -80, -24, -160, -6, -250).LineTo(14, -250).CubicTo(20, -180, 28, -90, 30, 0).Close().ToString())
            {
                Fill = Across(-26, 30, bark.Lighten(0.15), bark.Darken(0.2)),
                Stroke = Ink(bark),
                StrokeWidth = 3,
            });
            g.Add(new PathNode(new PathData().MoveTo(4, -200).QuadTo(60, -240, 100, -300).ToString()) { Stroke = bark, StrokeWidth = 14 });
            (float X, float Y, float R)[] blobs = [(0, -360, 120), (-90, -300, 90), (90, -310, 95), (-50, -440, 90), (60, -440, 92), (-110, -380, 70), (120, -380, 70)];
            var leaves = _g.Leaves;
            var crown = g.Group("tree-crown");
            // One gradient spans all the puffs, so the crown is lit as a single mass from the
            // upper left and not ball by ball.
            var fill = new RadialGradientPaint(new(-60, -460), 300, leaves.Lighten(0.3), leaves.Darken(0.12));
            Scenery.Puffs(crown, blobs, Ink(leaves), 7, fill);
            if (apples)
            {
                var fruit = g.Group("tree-apples");
                (float X, float Y)[] at = [(-100, -320), (-40, -370), (30, -330), (90, -300), (-60, -440), (70, -430), (140, -380), (-140, -380), (0, -280), (10, -460)];
                foreach (var a in at)
                    fruit.Add(new EllipseNode(a.X, a.Y, 16, 16) { Fill = new RadialGradientPaint(new(a.X - 5, a.Y - 5), 18, C("#ff7a6a"), C("#c0271c")), Stroke = C("#6a140e"), StrokeWidth = 2.5f });
            }
        }

        private void PlanBirdhouse()
        {
            float minX = 120, maxX = 1480;
            // Has its own search, since only the foot of the pole needs free ground, 60 by 60, and
            // the path has to be kept clear by 80. At y 780 that means at least 162.4 from the
            // middle of the path. If 30 tries fail there is no birdhouse and nothing about it is
            // offered.
            for (int attempt = 0; attempt < 30; attempt++)
            {
                float x = _r.Range(minX, maxX), y = _r.Range(770, 800);
                if (Math.Abs(x - PathX(y)) < PathHalf(y) + 80)
                    continue;
                var box = new DesignRect(x - 30, y - 60, x + 30, y);
                if (_taken.Any(t => t.Intersects(box)))
                    continue;
                _taken.Add(box.Inflate(10));
                _tall.Add((x, 160));
                // Reserves the sky around the house on top of its pole; the lower pole is left
                // out, as it stands before the fence and the hedge.
                _sky.Add(new DesignRect(x - 90, y - 600, x + 90, y - 300));
                var roof = _r.Pick(new[] { C("#c0392b"), C("#2e5e8a"), C("#3f7f4a"), C("#5a3d2b") });
                var walls = _r.Pick(new[] { C("#f4e7c5"), C("#a8d0e6"), C("#f6d365"), C("#e8b4a0") });
                _middle.Add(y, layer =>
                {
                    var house = layer.Group("birdhouse");
                    house.Transform = Place(x, y, 1.15f);
                    Birdhouse(house, roof, walls);
                });
                var other = Contrasting(_r, roof, Palettes.Strong);
                Offer(DifferenceKind.Recolor, "the birdhouse roof has another colour", new RecolorEdit("birdhouse-roof") { Fill = Vertical(-420, -340, other.Lighten(0.15), other.Darken(0.1)), Stroke = Ink(other) });
                Offer(DifferenceKind.Remove, "the bird has flown from the birdhouse", new RemoveEdit("birdhouse-bird"));
                Offer(DifferenceKind.Remove, "the birdhouse is gone", new RemoveEdit("birdhouse"));
                return;
            }
        }

        private static void Birdhouse(GroupBuilder g, SceneColor roof, SceneColor walls)
        {
            var wood = C("#8a6a4a");
            g.Add(new RectNode(-9, -330, 18, 330) { Fill = Across(-9, 9, wood.Lighten(0.1), wood.Darken(0.15)), Stroke = Ink(wood), StrokeWidth = 3 });
            g.Add(new RectNode(-56, -336, 112, 14) { Fill = wood, Stroke = Ink(wood), StrokeWidth = 3 });
            g.Add(new RectNode(-46, -430, 92, 98) { Fill = Across(-46, 46, walls.Lighten(0.1), walls.Darken(0.12)), Stroke = Ink(walls), StrokeWidth = 3 });
            g.Add(new EllipseNode(0, -392, 17, 17) { Fill = C("#2b1d12"), Stroke = Ink(walls), StrokeWidth = 3 });
            // The upright bar is turned a quarter about (0, -360) and so becomes a perch lying
            // from x -6 to 16, 8 thick, below the entrance.
            g.Add(new RectNode(-4, -366, 8, 22) { Fill = wood, Stroke = Ink(wood), StrokeWidth = 2, Transform = Matrix3x2.CreateRotation(-MathF.PI / 2, new Vector2(0, -360)) });
            var top = g.Group("birdhouse-roof");
            top.Add(new PolygonNode([new(-70, -416), new(0, -488), new(70, -416), new(60, -406), new(0, -420), new(-60, -406)]) { Fill = Vertical(-420, -340, roof.Lighten(0.15), roof.Darken(0.1)), Stroke = Ink(roof), StrokeWidth = 3 });
            // Added after the roof so that the bird sits in front of the ridge, and in its own
            // group so that it can leave while the house stays.
            var bird = g.Group("birdhouse-bird");
            var brown = C("#8a5a3a");
            bird.Add(new PolygonNode([new(-40, -486), new(-72, -500), new(-66, -478)]) { Fill = brown.Darken(0.2), Stroke = Ink(brown), StrokeWidth = 2 });
            bird.Add(new EllipseNode(-20, -494, 34, 22) { Fill = brown, Stroke = Ink(brown), StrokeWidth = 3 });
            bird.Add(new EllipseNode(-8, -488, 18, 14) { Fill = C("#e8622a") });
            bird.Add(new EllipseNode(8, -516, 17, 16) { Fill = brown, Stroke = Ink(brown), StrokeWidth = 3 });
            bird.Add(new EllipseNode(12, -520, 3.5f, 3.5f) { Fill = C("#111111") });
            bird.Add(new PolygonNode([new(24, -518), new(36, -514), new(24, -510)]) { Fill = C("#f2b134"), Stroke = C("#8a5a10"), StrokeWidth = 1.5f });
        }

        private void PlanSunflowers()
        {
            // This is a number of tries. One that comes too near the gate, a tall thing or another
            // sunflower is dropped, so there may be fewer, or none.
            int count = _r.Int(2, 5);
            for (int i = 0; i < count; i++)
            {
                float scale = _r.Range(0.9f, 1.15f);
                float x = _r.Range(140, 1460), y = _r.Range(735, 755);
                // Tall as they are, they stand clear of the gate and of the tree that would hide them.
                if (Math.Abs(x - _gateX) < 170 || _tall.Any(t => Math.Abs(x - t.X) < t.Reach) || _sunflowers.Any(o => Math.Abs(o - x) < 150))
                    continue;
                // Goes into the list for spacing but not into the reserved ground, so bushes and
                // other low things may stand in front of the stems.
                _sunflowers.Add(x);
                _sky.Add(new DesignRect(x - 100, y - 560 * scale, x + 100, y - 280 * scale));
                string id = _scene.NewId("sunflower");
                bool lean = _r.Chance(0.5);
                // Taking off 1000 gives a key between -265 and -245, far below the keys of the
                // other objects, so the sunflowers are drawn first and stand behind everything
                // else in this layer.
                _middle.Add(y - 1000, layer =>
                {
                    var g = layer.Group(id);
                    g.Transform = Place(x, y, scale, lean);
                    Sunflower(g);
                });
                switch (i % 3)
                {
                    case 0:
                        // Stretched in height only, from the foot, so the stem grows and the
                        // flower does not widen.
                        Offer(DifferenceKind.Resize, "a sunflower is taller", new ScaleEdit(id, new Vector2(1f, 1.3f)) { Pivot = new Vector2(x, y) });
                        break;
                    case 1:
                        Offer(DifferenceKind.Remove, "a sunflower is gone", new RemoveEdit(id));
                        break;
                    default:
                        // The id is the one Sunflower builds for its petals. Because the group
                        // holds petals alone, the heart and the stem keep their colours.
                        Offer(DifferenceKind.Recolor, "a sunflower is red", new RecolorEdit(id + "-petals") { Fill = new SolidPaint(C("#8e2a1c")), Stroke = C("#3e1008") });
                        break;
                }
            }
        }

        private void Sunflower(GroupBuilder g)
        {
            var stem = _g.Leaves.Darken(0.2);
            g.Add(new PathNode(new PathData().MoveTo(0, 0).CubicTo(6, -120, -10, -240, 10, -360).ToString()) { Stroke = Ink(stem), StrokeWidth = 13 });
            // The same curve again, 8 wide over 13 of ink, which leaves an outline of 2.5 on each
            // side.
            g.Add(new PathNode(new PathData().MoveTo(0, 0).CubicTo(6, -120, -10, -240, 10, -360).ToString()) { Stroke = stem, StrokeWidth = 8 });
            foreach (var (ly, side) in new[] { (-110f, 1f), (-190f, -1f), (-260f, 1f) })
                g.Add(new PathNode(new PathData().MoveTo(2, ly).QuadTo(side * 40, ly - 40, side * 70, ly - 20).QuadTo(side * 40, ly + 6, 2, ly).Close().ToString()) { Fill = Vertical(ly - 40, ly, stem.Lighten(0.2), stem), Stroke = Ink(stem), StrokeWidth = 2.5f });
            var yellow = C("#f7c51e");
            var petals = g.Group(g.Id + "-petals");
            for (int k = 0; k < 14; k++)
            {
                // Fourteen triangles around (10, -380), each with its tip 74 out and its base 30
                // out. For k 0 the tip is at (84, -380) and the base runs from (40, -393) to (40,
                // -367). The disc of radius 36 drawn afterwards hides the bases.
                float a = k * MathF.PI * 2 / 14;
                var tip = new Vector2(10 + MathF.Cos(a) * 74, -380 + MathF.Sin(a) * 74);
                var side = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 13;
                var root = new Vector2(10 + MathF.Cos(a) * 30, -380 + MathF.Sin(a) * 30);
                petals.Add(new PolygonNode([root + side, tip, root - side]) { Fill = yellow, Stroke = Ink(yellow), StrokeWidth = 2 });
            }
            g.Add(new EllipseNode(10, -380, 36, 36) { Fill = new RadialGradientPaint(new(4, -388), 40, C("#8a5a2a"), C("#4a2a12")), Stroke = C("#2a1808"), StrokeWidth = 3 });
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                g.Add(new EllipseNode(10 + MathF.Cos(a) * 18, -380 + MathF.Sin(a) * 18, 3, 3) { Fill = C("#c8903a") });
            }
        }

        private void PlanBushes()
        {
            int count = _r.Int(2, 5);
            for (int i = 0; i < count; i++)
            {
                float s = _r.Range(0.85f, 1.15f);
                // The room asked for follows the scale of the bush. A bush without room is left
                // out, and its index still counts for the choice of difference below.
                if (FindSpot(160, 1440, 770, 1040, 100 * s, 140 * s) is not { } spot)
                    continue;
                string id = _scene.NewId("bush");
                bool flowering = _r.Chance(0.5);
                var blossom = _r.Pick(new[] { C("#f5b7c5"), C("#aed6f1"), C("#ffffff"), C("#d7bde2") });
                _middle.Add(spot.Y, layer =>
                {
                    var g = layer.Group(id);
                    g.Transform = Place(spot.X, spot.Y, s);
                    Bush(g, flowering, blossom);
                });
                // A flowering bush offers the colour of its flowers; a plain one has no such
                // group, so it offers to vanish or to grow, depending on its index.
                if (flowering)
                {
                    var other = Contrasting(_r, blossom, [C("#8e2a5a"), C("#1f4e8a"), C("#ffffff"), C("#6c3483")]);
                    Offer(DifferenceKind.Recolor, "a bush has flowers of another colour", Recolor(id + "-flowers", other));
                }
                else if (i % 2 == 0)
                {
                    Offer(DifferenceKind.Remove, "a bush is gone", new RemoveEdit(id));
                }
                else
                {
                    // Grows from the foot of the bush, so that it stays on the ground.
                    Offer(DifferenceKind.Resize, "a bush is bigger", new ScaleEdit(id, new Vector2(1.3f, 1.3f)) { Pivot = spot });
                }
            }
        }

        private void Bush(GroupBuilder g, bool flowering, SceneColor blossom)
        {
            (float X, float Y, float R)[] blobs = [(-56, -48, 48), (0, -78, 60), (58, -50, 48), (0, -34, 56), (-30, -96, 40), (34, -100, 40)];
            var green = _g.Leaves.Darken(0.12);
            g.Add(new EllipseNode(0, -2, 100, 14) { Fill = C("#000000").WithAlpha(40) });
            var fill = new RadialGradientPaint(new(-30, -120), 170, green.Lighten(0.28), green.Darken(0.1));
            Scenery.Puffs(g, blobs, Ink(green), 7, fill);
            if (flowering)
            {
                // The name is made from the id of the bush, which sets several flowering bushes
                // apart; PlanBushes builds the same name for its recolour.
                var flowers = g.Group(g.Id + "-flowers");
                (float X, float Y)[] at = [(-60, -60), (-20, -110), (30, -80), (64, -46), (-4, -40), (40, -118), (-48, -100)];
                foreach (var a in at)
                    flowers.Add(new EllipseNode(a.X, a.Y, 19, 17) { Fill = blossom, Stroke = Ink(blossom), StrokeWidth = 2 });
            }
        }

        private void PlanGnome()
        {
            if (FindSpot(140, 1460, 880, 1080, 60, 190) is not { } spot)
                return;
            var hat = _r.Pick(new[] { C("#d62c2c"), C("#2e6db5"), C("#2f8f4a") });
            // Mirrored in the right half, so that he faces the middle of the picture from either
            // side.
            bool left = spot.X > 800;
            _middle.Add(spot.Y, layer =>
            {
                var g = layer.Group("gnome");
                g.Transform = Place(spot.X, spot.Y, 1f, left);
                Gnome(g, hat);
            });
            Offer(DifferenceKind.Flip, "the gnome faces the other way", new FlipEdit("gnome") { Pivot = spot });
            // Takes over the changes the figure kit knows for this figure, which is why it gets
            // the same id and the same GnomeFigure as the drawing. Its flips are left out, because
            // they would turn the figure without the spade; the flip above turns the whole group.
            Offer(FigureKit.Changes(_scene, _r, "gnome-figure", "the gnome", GnomeFigure(hat), [C("#3a6fb0"), C("#c0392b"), C("#f2d43d"), C("#2e2e2e"), C("#f7f5ef")], c => c)
                .Where(c => c.Kind != DifferenceKind.Flip));
            var other = Contrasting(_r, hat, [C("#f2d43d"), C("#f7f5ef"), C("#1f2a6a"), C("#2e2e2e")]);
            // Relies on the figure kit naming the hat after the id passed to Draw, with "-hat"
            // added.
            Offer(DifferenceKind.Recolor, "the gnome's hat has another colour", Recolor("gnome-figure-hat", other));
            // Tests the box he was placed by, 120 by 190, against the reserved ground. When there
            // is no free shift the move is simply not offered.
            if (FreeShift(_taken, new DesignRect(spot.X - 60, spot.Y - 190, spot.X + 60, spot.Y), 150) is { } shift)
                Offer(DifferenceKind.Move, "the gnome has moved", new MoveEdit("gnome", shift));
            Offer(DifferenceKind.Remove, "the gnome is gone", new RemoveEdit("gnome"));
        }

        private static void Gnome(GroupBuilder g, SceneColor hat)
        {
            g.Add(new EllipseNode(0, -2, 50, 10) { Fill = C("#000000").WithAlpha(45) });
            // A spade held at his side.
            var handle = C("#8a6a4a");
            g.Add(new RectNode(40, -150, 9, 130) { Fill = handle, Stroke = Ink(handle), StrokeWidth = 2 });
            g.Add(new PathNode(new PathData().MoveTo(30, -26).LineTo(60, -26).LineTo(58, 4).QuadTo(45, 16, 32, 4).Close().ToString()) { Fill = C("#a0a4aa"), Stroke = C("#4a4e54"), StrokeWidth = 2.5f });
            // Drawn after the spade, so that figure and hand lie over the handle.
            FigureKit.Draw(g, "gnome-figure", -4, 0, 1.2f, false, GnomeFigure(hat), c => c);
        }

        /// <summary>A short round gnome from the figure kit, in a pointed cap and a white beard, a hand on the spade.</summary>
        private static Figure GnomeFigure(SceneColor hat) =>
            new(FigureAge.Child, 1.3f, C("#f5c9a0"), C("#f8f8f4"), 4, C("#3a6fb0"), C("#6a4a2e"), C("#3a2a1e"), false, FigurePose.Carrying, hat, false, false)
            {
                Beard = C("#f8f8f4"),
                PointedHat = true,
            };

        private void PlanWateringCan()
        {
            if (FindSpot(200, 1400, 820, 1100, 90, 120) is not { } spot)
                return;
            var metal = _r.Pick(new[] { C("#3f8f5a"), C("#a9b4bc"), C("#d9534f"), C("#e8b03a"), C("#4a78b5") });
            bool left = _r.Chance(0.5);
            _middle.Add(spot.Y, layer =>
            {
                var g = layer.Group("watering-can");
                g.Transform = Place(spot.X, spot.Y, 1f, left);
                WateringCan(g, metal);
            });
            Offer(DifferenceKind.Flip, "the watering can faces the other way", new FlipEdit("watering-can") { Pivot = spot });
            var other = Contrasting(_r, metal, Palettes.Strong);
            // The gradient spans -60 to 60 as in WateringCan, so the recoloured can is shaded in
            // the same way.
            Offer(DifferenceKind.Recolor, "the watering can has another colour", new RecolorEdit("watering-can-body") { Fill = Across(-60, 60, other.Lighten(0.2), other.Darken(0.15)), Stroke = Ink(other) });
            // Its box for moving is wider than the one it was placed by, so the corners are looked at again.
            if (FreeShift(_taken, new DesignRect(spot.X - 135, spot.Y - 140, spot.X + 135, spot.Y), 180) is { } shift
                && !Corners.Any(c => c.Intersects(new DesignRect(spot.X - 135 + shift.X, spot.Y - 140, spot.X + 135 + shift.X, spot.Y))))
                Offer(DifferenceKind.Move, "the watering can has moved", new MoveEdit("watering-can", shift));
        }

        private static void WateringCan(GroupBuilder g, SceneColor metal)
        {
            var ink = Ink(metal);
            var fill = Across(-60, 60, metal.Lighten(0.2), metal.Darken(0.15));
            g.Add(new EllipseNode(0, -2, 70, 10) { Fill = C("#000000").WithAlpha(40) });
            // Spout, rose and handle go in before the can itself, which then covers the places
            // where they join it. One group takes all the metal, so that it is recoloured as a
            // whole.
            var body = g.Group("watering-can-body");
            body.Add(new PathNode(new PathData().MoveTo(40, -60).LineTo(112, -118).LineTo(120, -108).LineTo(52, -36).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 3 });
            body.Add(new PolygonNode([new(106, -126), new(132, -134), new(128, -100), new(118, -98)]) { Fill = fill, Stroke = ink, StrokeWidth = 3 });
            body.Add(new PathNode(new PathData().MoveTo(-40, -110).CubicTo(-40, -160, 40, -160, 40, -110).LineTo(30, -110).CubicTo(30, -146, -30, -146, -30, -110).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 3 });
            body.Add(new PathNode(new PathData().MoveTo(-54, -110).LineTo(54, -110).LineTo(48, 0).LineTo(-48, 0).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 3.5f });
            body.Add(new EllipseNode(0, -110, 54, 10) { Fill = metal.Darken(0.3), Stroke = ink, StrokeWidth = 3 });
            // Kept outside the body group, so the pale highlight stays as it is when the can is
            // recoloured.
            g.Add(new RectNode(-50, -72, 98, 8) { Fill = C("#ffffff").WithAlpha(70) });
        }

        // ---- near things ----

        private void Foreground(GroupBuilder layer)
        {
            // Big leaves in the bottom corners frame the picture.
            foreach (bool right in new[] { false, true })
            {
                // Each corner is left bare in a quarter of the cases. The leaves only frame the
                // picture and are not offered as a difference.
                if (_r.Chance(0.25))
                    continue;
                var g = layer.Group(right ? "leaves-right" : "leaves-left");
                // The fan is rooted 10 below the bottom edge, so the point where the leaves meet
                // is out of sight. The right one is the left one mirrored.
                g.Transform = Place(right ? 1600 : 0, 1210, _r.Range(0.9f, 1.1f), right);
                var leaf = _g.Leaves.Darken(0.2);
                for (int i = 0; i < 6; i++)
                {
                    // Six leaves, 0.28 radians apart, turn from about 38 degrees above the
                    // horizontal, leaning inwards, to about 29 degrees past upright, while their
                    // length falls from 230 to 170.
                    float a = -MathF.PI / 2 + 0.9f - i * 0.28f;
                    float len = 230 - i * 12;
                    var tip = new Vector2(MathF.Cos(a) * len + 40, MathF.Sin(a) * len);
                    // A vector of length 38 across the leaf. It moves the control points to both
                    // sides of the midpoint, and as a quadratic curve gets halfway to its control
                    // point, the leaf bulges about 19 on each side.
                    var n = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 38;
                    var mid = (tip + new Vector2(40, 0)) / 2;
                    g.Add(new PathNode(new PathData().MoveTo(40, 0).QuadTo(mid.X + n.X, mid.Y + n.Y, tip.X, tip.Y).QuadTo(mid.X - n.X, mid.Y - n.Y, 40, 0).Close().ToString())
                    {
                        Fill = Vertical(-230, 0, leaf.Lighten(0.25), leaf.Darken(0.1)),
                        Stroke = Ink(leaf),
                        StrokeWidth = 3,
                    });
                    g.Add(new PolygonNode([new(40, 0), tip * 0.92f + new Vector2(3, 0)]) { Closed = false, Stroke = leaf.Darken(0.3), StrokeWidth = 2 });
                }
            }

            // A pot of geraniums on one side of the path.
            bool potLeft = _r.Chance(0.5);
            for (int attempt = 0; attempt < 30; attempt++)
            {
                float y = _r.Range(1090, 1150);
                // Measured from the edge of the path at the height just drawn, so the pot stands
                // 120 to 300 beside it however the path bends.
                float x = potLeft ? PathX(y) - PathHalf(y) - _r.Range(120, 300) : PathX(y) + PathHalf(y) + _r.Range(120, 300);
                var box = new DesignRect(x - 80, y - 190, x + 80, y);
                if (x < 200 || x > 1400 || _taken.Any(t => t.Intersects(box)))
                    continue;
                // Still of use this late: Butterflies takes the reserved ground into account and
                // so keeps clear of the pot. If no try fits there is no pot, and its two
                // differences are not offered.
                _taken.Add(box);
                var bloom = _r.Pick(new[] { C("#e74c3c"), C("#f1948a"), C("#ffffff"), C("#c0392b") });
                var pot = layer.Group("pot");
                pot.Transform = Place(x, y);
                Geraniums(pot, bloom);
                var other = Contrasting(_r, bloom, [C("#7d1a3a"), C("#ffffff"), C("#f7dc6f"), C("#6c3483")]);
                Offer(DifferenceKind.Recolor, "the potted flowers have another colour", Recolor("pot-flowers", other));
                Offer(DifferenceKind.Remove, "the flower pot is gone", new RemoveEdit("pot"));
                break;
            }

            // A snail comes out onto the path.
            float snailY = _r.Range(1040, 1100);
            // Sits 60 off the middle of the path, on the other side from the one tried for the
            // pot, and faces the middle. The path is at least 176 to each side at these heights,
            // so the snail, some 70 long to either side of its origin, stays on it.
            var snail = Detached("snail", Place(PathX(snailY) + (potLeft ? 60 : -60), snailY, 1f, potLeft), Snail);
            Offer(DifferenceKind.Add, "a snail is on the path", new AddEdit(snail) { Parent = "foreground" });
        }

        private static void Geraniums(GroupBuilder g, SceneColor bloom)
        {
            var clay = C("#c8643c");
            var leaf = C("#3f8a34");
            foreach (var (x, y) in new[] { (-50f, -120f), (44f, -124f), (-6f, -140f), (-70f, -96f), (70f, -100f) })
                g.Add(new EllipseNode(x, y, 34, 26) { Fill = new RadialGradientPaint(new(x - 8, y - 10), 40, leaf.Lighten(0.2), leaf), Stroke = Ink(leaf), StrokeWidth = 2.5f });
            // Blooms and leaves are added before the pot, whose rim then covers their lower ends.
            // The blooms have their own group so that a recolour leaves the leaves green.
            var flowers = g.Group("pot-flowers");
            foreach (var (x, y) in new[] { (-40f, -150f), (30f, -160f), (-4f, -178f), (60f, -136f), (-70f, -130f) })
            {
                for (int k = 0; k < 5; k++)
                {
                    float a = k * MathF.PI * 2 / 5;
                    flowers.Add(new EllipseNode(x + MathF.Cos(a) * 11, y + MathF.Sin(a) * 11, 10, 10) { Fill = bloom, Stroke = Ink(bloom), StrokeWidth = 1.5f });
                }
            }
            g.Add(new PolygonNode([new(-66, -96), new(66, -96), new(50, 0), new(-50, 0)]) { Fill = Across(-66, 66, clay.Lighten(0.15), clay.Darken(0.15)), Stroke = Ink(clay), StrokeWidth = 3.5f });
            g.Add(new RectNode(-74, -110, 148, 22) { CornerRadius = 5, Fill = Vertical(-110, -88, clay.Lighten(0.2), clay), Stroke = Ink(clay), StrokeWidth = 3.5f });
        }

        private static void Snail(GroupBuilder g)
        {
            var body = C("#d9c49a");
            var shell = C("#b0703a");
            g.Add(new PathNode(new PathData().MoveTo(-60, 0).LineTo(40, 0).CubicTo(60, 0, 64, -20, 56, -34).LineTo(50, -30).CubicTo(46, -14, 30, -14, 20, -16).LineTo(-56, -12).Close().ToString()) { Fill = body, Stroke = Ink(body), StrokeWidth = 3 });
            g.Add(new PolygonNode([new(50, -32), new(56, -62)]) { Closed = false, Stroke = Ink(body), StrokeWidth = 3 });
            g.Add(new PolygonNode([new(58, -30), new(70, -56)]) { Closed = false, Stroke = Ink(body), StrokeWidth = 3 });
            g.Add(new EllipseNode(-10, -40, 40, 36) { Fill = new RadialGradientPaint(new(-20, -52), 50, shell.Lighten(0.3), shell.Darken(0.1)), Stroke = Ink(shell), StrokeWidth = 3 });
            // Three half turns with growing radii, 12, 20 and 28, each starting where the last one
            // ended, wind outwards into the spiral of the shell.
            g.Add(new PathNode(new PathData().MoveTo(-10, -40).ArcTo(12, 12, 0, false, true, 4, -40).ArcTo(20, 20, 0, false, true, -30, -40).ArcTo(28, 26, 0, false, true, 22, -42).ToString()) { Stroke = Ink(shell), StrokeWidth = 3 });
        }

        private void Butterflies(GroupBuilder layer)
        {
            var schemes = new[] { (C("#f39c12"), C("#2b2b2b")), (C("#5dade2"), C("#1b4f72")), (C("#f7dc6f"), C("#7d6608")), (C("#fdfefe"), C("#7f8c8d")), (C("#e8a0d0"), C("#6c3483")) };
            // Butterflies fly between 420 and 960, where tall things and things on the ground both
            // count, so the two lists are joined. The result is a new list, which leaves the two
            // it came from unchanged.
            var taken = new List<DesignRect>(_sky.Concat(_taken));
            int count = _r.Int(3, 6);
            for (int i = 0; i < count; i++)
            {
                float s = _r.Range(0.9f, 1.2f);
                if (FindSpot(140, 1460, 420, 960, 70 * s, 110 * s, taken) is not { } spot)
                    continue;
                string id = _scene.NewId("butterfly");
                var (wing, edge) = _r.Pick(schemes);
                var g = layer.Group(id);
                float tilt = _r.Range(-0.4f, 0.4f);
                // The rotation stands first in the product and is applied first, so the butterfly
                // tilts about its own middle, by up to 0.4 radians, before it is scaled and moved
                // to its place.
                g.Transform = Matrix3x2.CreateRotation(tilt) * Place(spot.X, spot.Y - 55 * s, s);
                Butterfly(g, wing, edge);
                // The index decides which change a butterfly offers, so with three or more of them
                // placed in a row all three kinds occur; a move is offered only when a free shift
                // is found.
                switch (i % 3)
                {
                    case 0:
                        Offer(DifferenceKind.Remove, "a butterfly has flown away", new RemoveEdit(id));
                        break;
                    case 1:
                        var other = Contrasting(_r, wing, [C("#fdfefe"), C("#1f3a93"), C("#f7dc6f"), C("#8e2a1c")]);
                        Offer(DifferenceKind.Recolor, "a butterfly has other colours", Recolor(id + "-wings", other));
                        break;
                    default:
                        if (FreeShift(taken, new DesignRect(spot.X - 70 * s, spot.Y - 110 * s, spot.X + 70 * s, spot.Y), 160 * s, -40) is { } shift)
                            Offer(DifferenceKind.Move, "a butterfly has moved", new MoveEdit(id, shift));
                        break;
                }
            }
            if (FindSpot(200, 1400, 450, 900, 70, 110, taken) is { } extra)
            {
                var (wing, edge) = _r.Pick(schemes);
                // Built outside the scene with fixed tilt and size, in a spot that is checked
                // against the same list. It is there only when its edit is used.
                var node = Detached("butterfly-new", Matrix3x2.CreateRotation(0.2f) * Place(extra.X, extra.Y - 55), g => Butterfly(g, wing, edge));
                Offer(DifferenceKind.Add, "another butterfly has come", new AddEdit(node) { Parent = "air" });
            }
        }

        private static void Butterfly(GroupBuilder g, SceneColor wing, SceneColor edge)
        {
            // The id follows that of the butterfly, as the recolour in Butterflies expects. The
            // spots, the body and the feelers are added outside this group, after it, so they lie
            // over the wings and keep their colours.
            var wings = g.Group(g.Id + "-wings");
            // The sign s mirrors the wing's points about the body, so left and right come from the
            // same curve.
            foreach (float s in new[] { -1f, 1f })
            {
                wings.Add(new PathNode(new PathData().MoveTo(0, -4).CubicTo(s * 20, -60, s * 74, -64, s * 66, -20).CubicTo(s * 60, 0, s * 30, 4, 0, 0).Close().ToString()) { Fill = wing, Stroke = edge, StrokeWidth = 4 });
                wings.Add(new PathNode(new PathData().MoveTo(0, 2).CubicTo(s * 44, 4, s * 56, 30, s * 40, 50).CubicTo(s * 24, 62, s * 6, 36, 0, 8).Close().ToString()) { Fill = wing, Stroke = edge, StrokeWidth = 4 });
            }
            foreach (float s in new[] { -1f, 1f })
            {
                g.Add(new EllipseNode(s * 42, -30, 9, 9) { Fill = edge.WithAlpha(200) });
                g.Add(new EllipseNode(s * 30, 32, 7, 7) { Fill = C("#ffffff").WithAlpha(200) });
            }
            g.Add(new EllipseNode(0, 4, 6, 26) { Fill = C("#2b2b2b") });
            g.Add(new PathNode(new PathData().MoveTo(-2, -20).QuadTo(-8, -40, -18, -44).ToString()) { Stroke = C("#2b2b2b"), StrokeWidth = 2 });
            g.Add(new PathNode(new PathData().MoveTo(2, -20).QuadTo(8, -40, 18, -44).ToString()) { Stroke = C("#2b2b2b"), StrokeWidth = 2 });
        }
    }
}
