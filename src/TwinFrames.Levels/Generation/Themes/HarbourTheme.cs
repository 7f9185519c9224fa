/*
 * Draws a random harbour picture from vector shapes and gathers, along the way, the differences a
 * second picture may show. Build hands the random source to a fresh Painter, whose Paint picks the
 * hour, the colours and the side of the quay, fills six layers from the sky to the gulls, and
 * returns the lit scene with its candidates. The drawing methods share lists of occupied
 * rectangles and a few fields, so they depend on Paint's order: Sky, Coast, Quay and Boats record
 * what later steps keep clear of. Edits find their shapes by id, so an id and the edits naming it
 * must change together.
 */
using System.Numerics;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Themes;

/// <summary>
/// A harbour: a quay with warehouses, a crane, crates and barrels; sailing boats with numbered sails and fishing
/// boats moored in the water, their reflections drawn as shapes; buoys, seagulls, and a lighthouse on the far
/// headland. Dawn to night.
/// </summary>
public sealed class HarbourTheme : ILevelTheme
{
    public string Id => "harbour";

    /// <summary>
    /// A Painter holds the state of one picture in its fields and does not clear its lists, so a
    /// new one is made for each call; a second Paint on the same object would start with rectangles
    /// already taken.
    /// </summary>
    public ThemeScene Build(ThemeRandom random) => new Painter(random).Paint();

    /// <summary>
    /// Paint casts a random integer to this type, so the members must stay numbered from 0 without
    /// gaps. Its colour switch names the first three and leaves Night to the default arm; a member
    /// added here would get Night's colours until it has an arm of its own.
    /// </summary>
    private enum Hour
    {
        Dawn,
        Day,
        Sunset,
        Night,
    }

    /// <summary>
    /// The colours of one hour. Top and Bottom form the sky's gradient, and Bottom is also the
    /// scene's background; Light paints the sun or moon and its glitter; WaterFar is the sea at the
    /// horizon and WaterNear at the lower edge; Coast is the hill colour, which the town and the
    /// headland are mixed with so that they look distant.
    /// </summary>
    private sealed record SkyScheme(SceneColor Top, SceneColor Bottom, SceneColor Light, SceneColor WaterFar, SceneColor WaterNear, SceneColor Coast);

    /// <summary>
    /// Sailing boats take their hull from this list, and it is used again, joined with
    /// Palettes.Strong, as the choice for the hull's other colour. Fishing boats have a shorter
    /// list in FishingBoat.
    /// </summary>
    private static readonly SceneColor[] Hulls = [C("#c0392b"), C("#1f4e79"), C("#f4f1ea"), C("#2e7d5b"), C("#2b2b2b"), C("#e8b03a"), C("#5b8fc7")];

    /// <summary>
    /// Quay picks the wall of a shed here and passes the same list, joined with Palettes.Strong, to
    /// Contrasting for the recoloured wall.
    /// </summary>
    private static readonly SceneColor[] Walls = [C("#a5523a"), C("#d9b46a"), C("#7f9bb0"), C("#b9b1a0"), C("#8a5a3a"), C("#c97a4a")];

    /// <summary>Digits as strokes in a box 1 wide and 2 high, for the numbers on sails, hulls and sheds.</summary>
    private static readonly (float X, float Y)[][][] Digits =
    [
        [[(0.5f, 0), (1, 0.4f), (1, 1.6f), (0.5f, 2), (0, 1.6f), (0, 0.4f), (0.5f, 0)]],
        [[(0.15f, 0.45f), (0.6f, 0), (0.6f, 2)], [(0.15f, 2), (1, 2)]],
        [[(0, 0.45f), (0.3f, 0), (0.75f, 0), (1, 0.4f), (1, 0.75f), (0, 2), (1, 2)]],
        [[(0, 0.2f), (0.4f, 0), (0.9f, 0.1f), (1, 0.5f), (0.45f, 0.95f), (1, 1.4f), (0.9f, 1.9f), (0.4f, 2), (0, 1.8f)]],
        [[(0.8f, 2), (0.8f, 0), (0, 1.4f), (1, 1.4f)]],
        [[(1, 0), (0.1f, 0), (0, 0.9f), (0.7f, 0.8f), (1, 1.3f), (0.8f, 1.9f), (0.3f, 2), (0, 1.8f)]],
        [[(0.9f, 0.1f), (0.5f, 0), (0.1f, 0.4f), (0, 1.4f), (0.3f, 2), (0.8f, 1.9f), (1, 1.4f), (0.8f, 1), (0.3f, 0.95f), (0, 1.3f)]],
        [[(0, 0), (1, 0), (0.4f, 2)]],
        [[(0.5f, 0), (0.9f, 0.2f), (0.9f, 0.7f), (0.5f, 0.95f), (0.1f, 0.7f), (0.1f, 0.2f), (0.5f, 0)], [(0.5f, 0.95f), (1, 1.25f), (1, 1.75f), (0.5f, 2), (0, 1.75f), (0, 1.25f), (0.5f, 0.95f)]],
        [[(0.1f, 1.9f), (0.5f, 2), (0.9f, 1.6f), (1, 0.6f), (0.7f, 0), (0.2f, 0.1f), (0, 0.6f), (0.2f, 1), (0.7f, 1.05f), (1, 0.7f)]],
    ];

    /// <summary>
    /// A number written with strokes, centred on (x, y), each digit <paramref name="height"/> high; on an object drawn
    /// mirrored, <paramref name="mirrored"/> turns the writing back so that it still reads.
    /// </summary>
    private static GroupNode Number(int value, float x, float y, float height, SceneColor color, string? id, bool mirrored = false)
    {
        // Each character minus '0' is an index into Digits, so value must not be negative: a minus
        // sign would give -3 and throw.
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = height * 0.5f, gap = height * 0.22f;
        // The gap comes between digits, so there is one fewer than there are digits. For 12 at
        // height 60, w is 30 and gap 13.2, total is 73.2, and the digits start 36.6 left and 6.6
        // right of x, which centres the number.
        float total = text.Length * w + (text.Length - 1) * gap;
        var nodes = new List<SceneNode>();
        for (int i = 0; i < text.Length; i++)
        {
            float left = x - total / 2 + i * (w + gap), top = y - height / 2;
            foreach (var stroke in Digits[text[i] - '0'])
            {
                // Both axes are scaled by w. The table's y runs from 0 to 2 and w is half the
                // height, so a digit comes out exactly as high as asked and half as wide.
                nodes.Add(new PolygonNode(stroke.Select(p => new Vector2(left + p.X * w, top + p.Y * w)).ToArray())
                {
                    // Left open, since closing would join the last point to the first: the 7 would
                    // turn into a triangle. Digits with a loop, such as 0, repeat their first
                    // point instead.
                    Closed = false,
                    Stroke = color,
                    StrokeWidth = height * 0.16f,
                });
            }
        }
        // The flip is made about the number's own centre, so the writing stays in place. Together
        // with the flip of the object around it, the two cancel and the digits read from left to
        // right.
        return new GroupNode(nodes) { Id = id, Transform = mirrored ? Matrix3x2.CreateScale(-1, 1, new Vector2(x, y)) : Matrix3x2.Identity };
    }

    /// <summary>Another number of the same length whose digits all differ from the old ones, so that the change shows.</summary>
    private static int OtherNumber(ThemeRandom random, int value)
    {
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Pairs that share few strokes; a number never starts with 0.
        int[] far = [1, 0, 4, 4, 2, 4, 7, 6, 1, 4];
        // Each digit is replaced through far, and a leading digit that would become 0 becomes 8,
        // so the length stays the same. 17 turns into 86: the 1 maps to 0, which in front gives 8,
        // and the 7 maps to 6. 52 turns into 44.
        var chars = text.Select((c, i) => (char)('0' + (i == 0 && far[c - '0'] == 0 ? 8 : far[c - '0']))).ToArray();
        int other = int.Parse(new string(chars), System.Globalization.CultureInfo.InvariantCulture);
        return other == value ? value + (random.Chance(0.5) ? 1 : 2) : other;
    }

    /// <summary>
    /// Positions are in a picture 1600 wide and 1200 high, with y growing downwards. Things that
    /// stand or float are drawn around their own origin with the foot or waterline near y 0, so
    /// their heights are negative, and Place then sets position, scale and mirroring. The draws
    /// share one random source, so adding, removing or moving one changes what the later code
    /// receives.
    /// </summary>
    private sealed class Painter(ThemeRandom random) : ThemePainter(random)
    {
        /// <summary>
        /// Heights down the picture: the sea starts at Horizon, the paving of the quay runs from
        /// QuayTop to QuayEdge, and its wall goes on down to QuayFoot, where the water begins. The
        /// wall is 72 high, which Quay fills with three courses of 24.
        /// </summary>
        private const float Horizon = 500, QuayTop = 620, QuayEdge = 700, QuayFoot = 772;

        /// <summary>
        /// Rectangles taken in the sky. Sky, Coast, Quay and SailBoat add to it; the clouds are
        /// placed against it while it is still filling, and Gulls copies it when the rest is drawn.
        /// </summary>
        private readonly List<DesignRect> _sky = [];
        /// <summary>
        /// The area around the crane's load, written by Quay and read by Boats, so Quay has to run
        /// first.
        /// </summary>
        private readonly List<DesignRect> _water = [];
        /// <summary>
        /// A field and not a local of Boats, because SailBoat searches the same list for room to
        /// move a boat.
        /// </summary>
        private readonly List<DesignRect> _boatSpots = [];
        /// <summary>
        /// Collects, through Unlit, the ids of shapes that keep their colours, until Paint applies
        /// the light to the finished scene.
        /// </summary>
        private SceneLight _light = null!;
        private Hour _hour;
        private SkyScheme _s = null!;
        private bool _quayRight;
        /// <summary>
        /// _quayEnd is the x of the quay's end over the water, whichever side it is on. _sunX is
        /// set by Sky and read by Water, which lays the glitter under the sun.
        /// </summary>
        private float _quayEnd, _sunX;

        public ThemeScene Paint()
        {
            // Tint can be handed over before the hour is chosen because it reads _hour when it is
            // called, and the light is applied at the very end.
            _light = new SceneLight(Tint);
            _hour = (Hour)_r.Int(0, 4);
            _s = _hour switch
            {
                Hour.Dawn => new SkyScheme(C("#7d8fc9"), C("#fbc8a8"), C("#ffe0a0"), C("#c9b8c8"), C("#3f6f9a"), C("#8a8fa8")),
                Hour.Day => new SkyScheme(C("#4a9fe6"), C("#d4ecff"), C("#ffe066"), C("#9ccbe8"), C("#2c6d9e"), C("#7fa08a")),
                Hour.Sunset => new SkyScheme(C("#4f5fa8"), C("#ffa060"), C("#ff7a30"), C("#e8a080"), C("#3a5078"), C("#6a5a6e")),
                _ => new SkyScheme(C("#0b1533"), C("#2a4470"), C("#f4f1d0"), C("#2f4a72"), C("#0f2440"), C("#1d2a40")),
            };
            _quayRight = _r.Chance(0.5);
            // A quay on the right covers from 860 to 980 up to the right edge, one on the left
            // from the left edge to 620 to 740. Coast puts the lighthouse and the town on the
            // opposite side, which keeps the quay's buildings off them.
            _quayEnd = _quayRight ? _r.Range(860, 980) : _r.Range(620, 740);

            _scene = new SceneBuilder(_s.Bottom);
            // The layers are made up front in painting order, from back to front, so a method may
            // write into two of them: Boats puts boats into middle and buoys into sea. The names
            // also serve as Parent in the edits that add something.
            var background = _scene.Layer("background");
            var sea = _scene.Layer("sea");
            var quay = _scene.Layer("quay");
            var middle = _scene.Layer("middle");
            var foreground = _scene.Layer("foreground");
            var air = _scene.Layer("air");

            Sky(background);
            Coast(background);
            Water(sea);
            Quay(quay);
            Boats(middle, sea);
            Jetty(foreground);
            Gulls(air);

            // The light comes last, when the shapes exist and their unlit ids are known. It gets
            // the candidates as well, since edits carry colours of their own that have to fit a
            // tinted scene.
            return WithinMargins(_light.Apply(_scene.Build(), _candidates));
        }

        private bool Night => _hour == Hour.Night;

        /// <summary>
        /// On the landward side the quay runs 10 past the edge of the picture, here and in
        /// QuayRight, so the outline of that end falls outside the view.
        /// </summary>
        private float QuayLeft => _quayRight ? _quayEnd : -10;

        private float QuayRight => _quayRight ? 1610 : _quayEnd;

        // ---- the light of the hour, over everything but the sky and what shines ----

        private SceneColor Tint(SceneColor c) => _hour switch
        {
            Hour.Dawn => c.Mix(C("#f0c0b0").WithAlpha(c.A), 0.08),
            Hour.Sunset => c.Mix(C("#ff9050").WithAlpha(c.A), 0.12),
            Hour.Night => c.Mix(C("#1c2c5a").WithAlpha(c.A), 0.3).Darken(0.12),
            _ => c,
        };

        /// <summary>A window pane, lit at night and left out of the night's shade.</summary>
        private SceneColor Pane(SceneColor day) => Night ? C("#ffd870") : day;

        /// <summary>
        /// At night this makes a fresh id and registers it as unlit, so it must be called once for
        /// each pane; reusing the result would give two shapes the same id. At other hours panes
        /// need no id and take the tint like their surroundings.
        /// </summary>
        private string? PaneId() => Night ? _light.Unlit(_scene.NewId("lit")) : null;

        /// <summary>Broken, wavering bands of a colour under something that stands in the water: its reflection.</summary>
        private static void Reflection(GroupBuilder g, float left, float right, float depth, SceneColor color, byte alpha = 110)
        {
            // About one band for each 16 of depth, but at least two: a depth of 54 gives three,
            // and a depth of 30, which would give one, gives two. y 0 is the waterline, so the
            // caller's group has to be placed there.
            int bands = Math.Max(2, (int)(depth / 16));
            for (int k = 0; k < bands; k++)
            {
                // A band fills 55 percent of its step and the rest stays open water. With depth 54
                // the three bands start at 6, 24 and 42 and are 9.9 high.
                float y = 6 + k * depth / bands, h = depth / bands * 0.55f;
                // Each band is 6 percent of the full width further in on both sides, and the shift
                // of 6 that changes sign from band to band makes the column waver.
                float inset = (right - left) * 0.06f * k;
                float l = left + inset + (k % 2 == 0 ? 6 : -6), r = right - inset + (k % 2 == 0 ? 6 : -6);
                // Narrow objects run out of width before depth; going on would let the left and
                // right edges meet or cross.
                if (r - l < 8)
                    break;
                g.Add(new PathNode(new PathData().MoveTo(l, y).QuadTo((l + r) / 2, y - 3, r, y).LineTo(r - 4, y + h).QuadTo((l + r) / 2, y + h + 3, l + 4, y + h).Close().ToString())
                {
                    // The bands fade by 18 each, with a floor of 30 that keeps deep ones visible
                    // and the value within a byte: a start of 100 gives 100, 82 and 64.
                    Fill = color.WithAlpha((byte)Math.Max(30, alpha - k * 18)),
                });
            }
        }

        // ---- sky, coast and lighthouse ----

        private void Sky(GroupBuilder layer)
        {
            // Reaches 10 below the horizon, so the sea drawn over it leaves no gap at the seam.
            layer.Add(new RectNode(0, 0, 1600, Horizon + 10) { Id = "sky", Fill = Vertical(0, Horizon, _s.Top, _s.Bottom) });
            _light.Unlit("sky");
            if (Night)
            {
                var stars = layer.Group("stars");
                _light.Unlit("stars");
                for (int i = 0; i < 40; i++)
                    stars.Add(new EllipseNode(_r.Range(10, 1590), _r.Range(10, 380), 2.4f, 2.4f) { Fill = C("#fdf8d8").WithAlpha((byte)_r.Int(150, 255)) });
            }

            // The range keeps the sun between the quay and the lighthouse: with the quay on the
            // right the lighthouse stands at 150 to 300 and the sun starts at 420; with it on the
            // left the sun ends at 1180 and the lighthouse starts at 1300.
            float sunX = _quayRight ? _r.Range(420, 900) : _r.Range(700, 1180);
            _sunX = sunX;
            // High by day and at night, low at dawn and sunset. At the lowest, 420, the disc of
            // radius 58 ends at 478, above the horizon, and its lower part can go behind the hills
            // that Coast draws later.
            float sunY = _hour switch { Hour.Day => _r.Range(170, 220), Hour.Night => _r.Range(170, 240), _ => _r.Range(330, 420) };
            var sun = layer.Group("sun");
            _light.Unlit("sun");
            sun.Transform = Place(sunX, sunY);
            sun.Add(new EllipseNode(0, 0, 120, 120) { Fill = new RadialGradientPaint(Vector2.Zero, 120, _s.Light.WithAlpha(140), _s.Light.WithAlpha(0)) });
            sun.Add(new EllipseNode(0, 0, 58, 58) { Fill = new RadialGradientPaint(new(-15, -15), 70, _s.Light.Lighten(0.6), _s.Light), Stroke = _s.Light.Darken(0.2), StrokeWidth = 4 });
            // A slightly smaller disc in a sky colour, set up and to the right, covers part of the
            // moon and leaves a crescent. It sits in the sun's group, so it stays unlit and
            // shrinks along with the moon.
            if (Night)
                sun.Add(new EllipseNode(22, -14, 50, 50) { Fill = _s.Top.Mix(_s.Bottom, 0.25) });
            // The rectangle covers the disc with some room to spare but not the whole glow of
            // radius 120, so a cloud may reach into the outer glow.
            _sky.Add(new DesignRect(sunX - 90, sunY - 90, sunX + 90, sunY + 90));
            // Its light on the water stays, so the sun only shrinks rather than going.
            Offer(DifferenceKind.Resize, Night ? "the moon is smaller" : "the sun is smaller", new ScaleEdit("sun", new Vector2(0.6f, 0.6f)));

            if (!Night)
            {
                int clouds = _r.Int(2, 5);
                for (int i = 0; i < clouds; i++)
                {
                    float s = _r.Range(0.85f, 1.25f);
                    // The search is for a bottom middle point with 120 * s free on either side and
                    // 70 * s above it. When there is no room the cloud is skipped, so the picture
                    // may hold fewer clouds than were drawn by lot.
                    if (FreeSpot(_sky, 200, 1400, 160, 320, 120 * s, 70 * s) is not { } spot)
                        continue;
                    string id = _scene.NewId("cloud");
                    var cloud = layer.Group(id);
                    cloud.Transform = Place(spot.X, spot.Y - 30 * s, s);
                    Cloud(cloud);
                    // Alternating by index spreads the clouds over two kinds of difference. The
                    // rectangle given to FreeShift repeats the one asked of FreeSpot, so both
                    // sizes have to change together; with no room to move, the cloud stays as
                    // plain scenery.
                    if (i % 2 == 0)
                        Offer(DifferenceKind.Remove, "a cloud is gone", new RemoveEdit(id));
                    else if (FreeShift(_sky, new DesignRect(spot.X - 120 * s, spot.Y - 70 * s, spot.X + 120 * s, spot.Y), 200 * s) is { } shift)
                        Offer(DifferenceKind.Move, "a cloud has drifted", new MoveEdit(id, shift));
                }
                // One more cloud, high up where the masts do not reach.
                if (FreeSpot(_sky, 240, 1360, 170, 260, 150, 100) is { } free)
                {
                    string extra = _scene.NewId("cloud");
                    var node = Detached(extra, Place(free.X, free.Y - 40, 1.2f), Cloud);
                    // Placed before the headland, the new cloud is painted behind the rock and the
                    // lighthouse. That matters because Sky runs before Coast, so the lighthouse's
                    // area is not yet in _sky when the cloud looks for room.
                    Offer(DifferenceKind.Add, "one more cloud", new AddEdit(node) { Parent = "background", Before = "headland" });
                }
            }
        }

        private void Cloud(GroupBuilder g) =>
            Scenery.Puffs(g, Scenery.FlatPuffs, _s.Top.Mix(C("#ffffff"), 0.45), 7, Vertical(-60, 45, C("#ffffff"), _s.Bottom.Mix(C("#ffffff"), 0.4)));

        private void Coast(GroupBuilder layer)
        {
            // Hills across the bay, with a small town on them.
            var hill = _s.Coast;
            float a = _r.Range(400, 430), b = _r.Range(420, 450);
            layer.Add(new PathNode(new PathData().MoveTo(-10, Horizon).LineTo(-10, a + 30).QuadTo(400, a - 60, 800, b).QuadTo(1200, b + 30, 1610, a).LineTo(1610, Horizon).Close().ToString())
            {
                Fill = Vertical(a - 40, Horizon, hill.Lighten(0.12), hill),
                Stroke = hill.Darken(0.15),
                StrokeWidth = 3,
            });
            // The town and the lighthouse share the side away from the quay, and the town's centre
            // lies at least 150 from the lighthouse, towards the middle.
            var town = layer.Group("town");
            float townX = _quayRight ? _r.Range(300, 640) : _r.Range(960, 1300);
            var houses = new[] { C("#f2e6d0"), C("#e8c8a0"), C("#d8e0e8"), C("#f0d0c0") };
            for (int i = 0; i < 9; i++)
            {
                // Nine houses 34 apart around townX, each moved a little at random. The middle one
                // stands near y 466 and the outer ones 20 lower, near 486, which makes the town
                // rise to its centre.
                float hx = townX + (i - 4) * 34 + _r.Range(-6, 6), hy = Horizon - 34 + Math.Abs(i - 4) * 5 + _r.Range(-4, 4);
                // A 35 percent share of the hill's colour dulls the walls, so that the town looks
                // far away.
                var wall = houses[i % houses.Length].Mix(hill, 0.35);
                town.Add(new RectNode(hx - 14, hy - 22, 28, 26) { Fill = wall, Stroke = wall.Darken(0.3), StrokeWidth = 1.5f });
                town.Add(new PolygonNode([new(hx - 17, hy - 20), new(hx, hy - 34), new(hx + 17, hy - 20)]) { Fill = C("#b0583a").Mix(hill, 0.4) });
                // Windows go into the layer and not into the town group, so they are painted after
                // the houses and a neighbouring house cannot cover one.
                if (Night)
                    layer.Add(new RectNode(hx - 5, hy - 14, 9, 8) { Id = PaneId(), Fill = C("#ffd870") });
            }
            town.Add(new PolygonNode([new(townX - 8, Horizon - 50), new(townX, Horizon - 96), new(townX + 8, Horizon - 50)]) { Fill = C("#c8c0b0").Mix(hill, 0.35), Stroke = hill.Darken(0.3), StrokeWidth = 1.5f });

            // The lighthouse stands on a rocky point across from the quay.
            float lx = _quayRight ? _r.Range(150, 300) : _r.Range(1300, 1450);
            var rock = C("#6f6a64").Mix(hill, 0.3);
            var point = layer.Group("headland");
            point.Add(new PathNode(new PathData().MoveTo(lx - 210, Horizon + 8).QuadTo(lx - 160, Horizon - 70, lx - 60, Horizon - 84).QuadTo(lx + 40, Horizon - 96, lx + 110, Horizon - 60).QuadTo(lx + 190, Horizon - 30, lx + 230, Horizon + 8).Close().ToString())
            {
                Fill = Vertical(Horizon - 96, Horizon + 8, rock.Lighten(0.15), rock.Darken(0.1)),
                Stroke = rock.Darken(0.35),
                StrokeWidth = 3,
            });
            point.Add(new PathNode(new PathData().MoveTo(lx - 150, Horizon - 40).QuadTo(lx - 60, Horizon - 100, lx + 70, Horizon - 76).QuadTo(lx + 10, Horizon - 60, lx - 150, Horizon - 40).Close().ToString()) { Fill = C("#6f9a5a").Mix(hill, 0.3) });

            var cottage = layer.Group("keeper-cottage");
            // The cottage stands on the inner side of the lighthouse, towards the middle of the
            // picture, so it stays clear of the nearer edge.
            float cx = lx + (_quayRight ? 96 : -96);
            cottage.Transform = Place(cx, Horizon - 70, 1.2f);
            var cwall = C("#f4efe4");
            cottage.Add(new RectNode(-48, -54, 96, 54) { Fill = Vertical(-54, 0, cwall, cwall.Darken(0.1)), Stroke = Ink(cwall), StrokeWidth = 3 });
            var croof = C("#b0472f");
            cottage.Add(new PolygonNode([new(-58, -50), new(0, -92), new(58, -50)]) { Fill = croof, Stroke = Ink(croof), StrokeWidth = 3 });
            cottage.Add(new RectNode(-34, -38, 22, 20) { Id = PaneId(), Fill = Pane(C("#5a7a9a")), Stroke = Ink(cwall), StrokeWidth = 2 });
            cottage.Add(new RectNode(10, -40, 20, 40) { Fill = C("#5a3a2a"), Stroke = Ink(cwall), StrokeWidth = 2 });
            Offer(DifferenceKind.Remove, "the keeper's cottage is gone", new RemoveEdit("keeper-cottage"));

            var shadow = layer.Group();
            shadow.Transform = Matrix3x2.CreateTranslation(0, Horizon + 4);
            Reflection(shadow, lx - 200, lx + 220, 40, rock.Darken(0.2), 90);
            Reflection(shadow, lx - 40, lx, 70, C("#f6f3ea"), 90);
            var house = layer.Group("lighthouse");
            // The foot is 84 above the horizon, on top of the rock. The tower is 420 high before
            // scaling, so at 0.72 it is about 302 high and its tip comes to y 114.
            house.Transform = Place(lx - 20, Horizon - 84, 0.72f);
            var band = _r.Pick(new[] { C("#c0392b"), C("#1f3a66"), C("#2b2b2b"), C("#2e7d5b") });
            Lighthouse(house, band, lx);
            // Reaches up to y 100, just over the tip, so that the gulls placed later keep clear of
            // the tower.
            _sky.Add(new DesignRect(lx - 90, Horizon - 400, lx + 50, Horizon));
            Offer(DifferenceKind.Recolor, "the lighthouse's stripes have another colour", new RecolorEdit("lighthouse-bands") { Fill = new SolidPaint(Contrasting(_r, band, [C("#f2d43d"), C("#2b2b2b"), C("#8ad0f0"), C("#f7f5ef")])) });
            // The pivot is the same point at which the lighthouse was placed, its foot, so the
            // tower grows upwards and does not lift off the rock or sink into it.
            Offer(DifferenceKind.Resize, "the lighthouse is taller", new ScaleEdit("lighthouse", new Vector2(1f, 1.2f)) { Pivot = new Vector2(lx - 20, Horizon - 84) });
            Offer(DifferenceKind.Remove, "the lighthouse is gone", new RemoveEdit("lighthouse"));
        }

        private void Lighthouse(GroupBuilder g, SceneColor band, float lxWorld)
        {
            var white = C("#f6f3ea");
            var ink = C("#3a3a40");
            g.Add(new PolygonNode([new(-46, 0), new(46, 0), new(30, -300), new(-30, -300)]) { Fill = Across(-46, 46, white, white.Darken(0.18)), Stroke = ink, StrokeWidth = 3 });
            var bands = new List<SceneNode>();
            for (int i = 0; i < 3; i++)
            {
                float y0 = -40 - i * 90, y1 = y0 - 45;
                // The bands follow the taper of the tower, whose half width drops from 46 to 30
                // over a height of 300. The lowest band runs from -40 to -85, with half widths of
                // 43.9 and 41.5. A change to the tower's outline must be repeated here.
                float w0 = 46 - 16 * (-y0 / 300f), w1 = 46 - 16 * (-y1 / 300f);
                bands.Add(new PolygonNode([new(-w0, y0), new(w0, y0), new(w1, y1), new(-w1, y1)]) { Fill = band });
            }
            // One group for the three bands lets a single edit recolour them while the white tower
            // stays.
            g.Add(new GroupNode(bands) { Id = "lighthouse-bands" });
            // The outline is drawn a second time without a fill, because the bands reach the
            // tower's edge and cover the inner half of the first stroke.
            g.Add(new PolygonNode([new(-46, 0), new(46, 0), new(30, -300), new(-30, -300)]) { Stroke = ink, StrokeWidth = 3 });
            g.Add(new RectNode(-8, -30, 16, 30) { Fill = C("#4a3a2a"), Stroke = ink, StrokeWidth = 2 });
            g.Add(new RectNode(-44, -312, 88, 14) { Fill = C("#3a3a40"), Stroke = ink, StrokeWidth = 2 });
            var rail = g.Group();
            rail.Add(new PolygonNode([new(-44, -336), new(44, -336)]) { Closed = false, Stroke = ink, StrokeWidth = 4 });
            for (float x = -40; x <= 40; x += 16)
                rail.Add(new PolygonNode([new(x, -312), new(x, -336)]) { Closed = false, Stroke = ink, StrokeWidth = 3 });
            var glass = Night ? C("#fff3a0") : C("#bfe3f0");
            // By day the glow is fully transparent and has no id; at night it shines and is kept
            // out of the tint, as the lamp and the beam are.
            g.Add(new EllipseNode(0, -341, 80, 80) { Id = Night ? _light.Unlit("lighthouse-glow") : null, Fill = new RadialGradientPaint(new(0, -341), 80, glass.WithAlpha((byte)(Night ? 170 : 0)), glass.WithAlpha(0)) });
            g.Add(new RectNode(-22, -370, 44, 58) { Id = "lighthouse-lamp", Fill = glass, Stroke = ink, StrokeWidth = 3 });
            if (Night)
                _light.Unlit("lighthouse-lamp");
            g.Add(new PolygonNode([new(0, -370), new(0, -312)]) { Closed = false, Stroke = ink, StrokeWidth = 2 });
            g.Add(new PathNode(new PathData().MoveTo(-28, -368).QuadTo(0, -410, 28, -368).Close().ToString()) { Fill = band, Stroke = ink, StrokeWidth = 3 });
            g.Add(new PolygonNode([new(0, -398), new(0, -420)]) { Closed = false, Stroke = ink, StrokeWidth = 3 });
            if (Night)
            {
                var beam = g.Group("lighthouse-beam");
                _light.Unlit("lighthouse-beam");
                // The beam points towards the middle of the picture, so it sweeps over the bay and
                // not out past the near edge. The group is placed without mirroring, so the sign
                // alone decides the side.
                float dir = lxWorld < 800 ? 1 : -1;
                beam.Add(new PolygonNode([new(0, -350), new(dir * 420, -420), new(dir * 420, -270)]) { Fill = new LinearGradientPaint(new(0, -340), new(dir * 420, -340), C("#fff3b0").WithAlpha(150), C("#fff3b0").WithAlpha(0)) });
            }
        }

        // ---- the water ----

        private void Water(GroupBuilder layer)
        {
            layer.Add(new RectNode(-10, Horizon, 1620, 1200 - Horizon + 10) { Fill = Vertical(Horizon, 1200, _s.WaterFar, _s.WaterNear) });
            var waves = layer.Group();
            var crest = _s.WaterFar.Lighten(0.35).WithAlpha(150);
            for (int row = 0; row < 14; row++)
            {
                // Rows lie further apart towards the viewer because of the squared term: the first
                // is at 512, the next at 523.6, and the thirteenth at 1126.4.
                float y = Horizon + 12 + row * row * 3.6f + row * 8;
                float k = 0.4f + (y - Horizon) / 500;
                // Nearer rows have fewer and larger crests. At y 512, k is 0.424, which gives 37
                // crests with a half width of 11; at y 1126.4, k is about 1.65, which gives 9 with
                // a half width of 43.
                int count = (int)(16 / k);
                for (int i = 0; i < count; i++)
                {
                    float x = _r.Range(0, 1600), w = 26 * k;
                    waves.Add(new PathNode(new PathData().MoveTo(x - w, y).QuadTo(x, y - 7 * k, x + w, y).ToString()) { Stroke = crest, StrokeWidth = 2.5f * k });
                }
            }
            // The light's path on the water lies under the sun or moon.
            var glitter = layer.Group("sun-glitter");
            _light.Unlit("sun-glitter");
            var shine = _s.Light.Lighten(0.3);
            for (int row = 0; row < 12; row++)
            {
                float y = Horizon + 8 + row * row * 2.4f + row * 10;
                // The path widens and fades as it comes nearer: the first row scatters 30 to
                // either side at alpha 200, the twelfth 140 at alpha 90.
                float spread = 30 + row * 10;
                for (int k = 0; k < 3; k++)
                {
                    float x = _sunX + _r.Range(-spread, spread), w = _r.Range(14, 40) * (0.6f + row * 0.08f);
                    glitter.Add(new RectNode(x - w / 2, y, w, 3 + row * 0.3f) { CornerRadius = 2, Fill = shine.WithAlpha((byte)(200 - row * 10)) });
                }
            }
        }

        // ---- the quay ----

        private void Quay(GroupBuilder layer)
        {
            float l = QuayLeft, r = QuayRight;
            var stone = C("#9a948a");
            var top = C("#b8ae9a");
            var quay = layer.Group();
            // Its reflection first, under the wall.
            var reflect = layer.Group();
            reflect.Transform = Matrix3x2.CreateTranslation(0, QuayFoot);
            Reflection(reflect, l, r, 60, stone.Darken(0.3), 120);
            quay.Add(new RectNode(l, QuayTop, r - l, QuayEdge - QuayTop) { Fill = Vertical(QuayTop, QuayEdge, top.Darken(0.08), top.Lighten(0.05)), Stroke = Ink(top), StrokeWidth = 3 });
            for (float y = QuayTop + 26; y < QuayEdge; y += 26)
                quay.Add(new PolygonNode([new(l, y), new(r, y)]) { Closed = false, Stroke = top.Darken(0.15), StrokeWidth = 2 });
            quay.Add(new RectNode(l, QuayEdge, r - l, QuayFoot - QuayEdge) { Fill = Vertical(QuayEdge, QuayFoot, stone, stone.Darken(0.25)), Stroke = Ink(stone), StrokeWidth = 3 });
            for (int row = 0; row < 3; row++)
            {
                float y = QuayEdge + row * 24;
                // The limit of r - 10 avoids a sliver at the end, and the last block is cut off at
                // the edge of the quay.
                for (float x = l + (row % 2) * 40; x < r - 10; x += 80)
                    quay.Add(new RectNode(x, y, Math.Min(80, r - x), 24) { Stroke = stone.Darken(0.35), StrokeWidth = 2 });
            }
            quay.Add(new RectNode(l - 4, QuayEdge - 6, r - l + 8, 12) { Fill = stone.Lighten(0.2), Stroke = Ink(stone), StrokeWidth = 2 });

            // Tyres hung as fenders along the wall.
            var tyres = layer.Group();
            for (float x = l + 90; x < r - 60; x += _r.Range(160, 240))
                tyres.Add(new EllipseNode(x, QuayEdge + 38, 20, 24) { Fill = C("#2a2a2a"), Stroke = C("#111111"), StrokeWidth = 3 });

            // Warehouses along the back of the quay.
            var sheds = new List<(float X, float W)>();
            // The sheds keep 110 from the end over the water, where the crane stands 70 in from
            // the edge.
            float from = _quayRight ? l + 110 : 60, to = _quayRight ? 1540 : r - 110;
            float x0 = from;
            // A shed is started while more than 240 is left, and one that would run over is cut to
            // what remains. With x0 at 1280 and to at 1540, a drawn width of 300 becomes 260. The
            // gap after a shed is drawn along with it, so the number of sheds depends on the
            // widths.
            while (x0 + 240 < to && sheds.Count < 3)
            {
                float w = _r.Range(240, 320);
                if (x0 + w > to)
                    w = to - x0;
                if (w < 220)
                    break;
                sheds.Add((x0 + w / 2, w));
                x0 += w + _r.Range(20, 60);
            }
            // A random start that then counts up, so the three kinds of change below fall on
            // different sheds in one picture.
            int choice = _r.Int(0, 3);
            // Neighbouring sheds get consecutive numbers. With no more than three sheds the sign
            // keeps to a single digit, which fits its round plate.
            int number = _r.Int(1, 7);
            foreach (var (sx, sw) in sheds)
            {
                string id = _scene.NewId("warehouse");
                var g = layer.Group(id);
                g.Transform = Place(sx, QuayTop + 20);
                var wall = _r.Pick(Walls);
                Warehouse(g, sw, wall, number++, open: false);
                // The roof's ridge is 326 above the shed's foot at 640, so at y 314; the rectangle
                // starts at 290 and keeps gulls off it.
                _sky.Add(new DesignRect(sx - sw / 2, QuayTop - 330, sx + sw / 2, QuayTop));
                var other = Contrasting(_r, wall, Walls.Concat(Palettes.Strong).ToArray());
                // The new paint uses the same gradient span and shading steps as the wall in
                // Warehouse, so that the recoloured shed looks lit in the same way.
                Offer(DifferenceKind.Recolor, "a warehouse has another colour", new RecolorEdit(id + "-wall") { Fill = Vertical(-260, 0, other.Lighten(0.08), other.Darken(0.12)) });
                switch (choice++ % 3)
                {
                    case 0:
                        Offer(DifferenceKind.Remove, "a warehouse is gone", new RemoveEdit(id));
                        break;
                    case 1:
                        // The open door is built by the method that drew the shut one and has the
                        // same id and coordinates, so it takes its place without a separate
                        // transform.
                        Offer(DifferenceKind.Detail, "a warehouse door is open", new ReplaceEdit(id + "-door", WarehouseDoor(id + "-door", open: true)));
                        break;
                    default:
                        Offer(DifferenceKind.Detail, "the numbered sign on a warehouse is gone", new RemoveEdit(id + "-sign"));
                        break;
                }
            }

            // Crates and barrels on the quay, in front of the sheds.
            var spots = new List<DesignRect>();
            // The limits hold the stacks on the quay on both sides and away from the edges of the
            // picture, where QuayLeft and QuayRight themselves lie outside it.
            float stackMin = Math.Max(l + 60, 120), stackMax = Math.Min(r - 60, 1480);
            int stacks = _r.Int(2, 4);
            for (int i = 0; i < stacks; i++)
            {
                // The y range is the front strip of the paving, 686 to 696, so the stacks stand
                // before the sheds, whose feet are at 640. Stacks alternate between crates and
                // barrels by index, and a stack without room is left out.
                if (FreeSpot(spots, stackMin, stackMax, QuayEdge - 14, QuayEdge - 4, 70, 120) is not { } spot)
                    continue;
                if (i % 2 == 0)
                {
                    string id = _scene.NewId("crates");
                    var g = layer.Group(id);
                    g.Transform = Place(spot.X, spot.Y);
                    var wood = _r.Pick(new[] { C("#c8955c"), C("#a8744a"), C("#d9b46a") });
                    Crates(g, wood);
                    // Two differences of different size on one stack: the upper crate has an id of
                    // its own inside the group, so it can go while the lower two stay.
                    Offer(DifferenceKind.Detail, "a crate is missing from a stack", new RemoveEdit(id + "-top"));
                    Offer(DifferenceKind.Remove, "a stack of crates is gone", new RemoveEdit(id));
                }
                else
                {
                    string id = _scene.NewId("barrels");
                    var g = layer.Group(id);
                    g.Transform = Place(spot.X, spot.Y);
                    var paint = _r.Pick(new[] { C("#2e5e8a"), C("#c0392b"), C("#8a5a3a"), C("#3f7f4a") });
                    Barrels(g, paint);
                    var other = Contrasting(_r, paint, Palettes.Strong);
                    Offer(DifferenceKind.Recolor, "the barrels have another colour", new RecolorEdit(id + "-paint") { Fill = Across(-30, 30, other.Lighten(0.2), other.Darken(0.15)), Stroke = Ink(other) });
                    Offer(DifferenceKind.Remove, "some barrels are gone", new RemoveEdit(id));
                }
            }
            if (FreeSpot(spots, stackMin, stackMax, QuayEdge - 14, QuayEdge - 4, 50, 90) is { } extra)
            {
                // Detached builds the barrel as a node outside the scene; it shows up when the
                // edit below is applied. The spot is sought along with the stacks' list, so the
                // barrel has ground of its own in the picture.
                var node = Detached("barrel-new", Place(extra.X, extra.Y), g =>
                {
                    var paint = _r.Pick(new[] { C("#c0392b"), C("#2e5e8a") });
                    g.Add(new RectNode(-28, -72, 56, 72) { CornerRadius = 10, Fill = Across(-28, 28, paint.Lighten(0.2), paint.Darken(0.15)), Stroke = Ink(paint), StrokeWidth = 3 });
                    foreach (float hy in new[] { -58f, -16f })
                        g.Add(new RectNode(-29, hy, 58, 6) { Fill = C("#4a4a4a") });
                });
                Offer(DifferenceKind.Add, "a barrel stands on the quay", new AddEdit(node) { Parent = "quay" });
            }

            // The crane at the end of the quay, its arm over the water.
            float craneX = _quayRight ? l + 70 : r - 70;
            var crane = layer.Group("crane");
            // On a right-hand quay the crane is mirrored, so that its arm, drawn to the right,
            // reaches left over the water. The scale of 0.9 set here is used again in the position
            // of the load.
            crane.Transform = Place(craneX, QuayEdge - 4, 0.9f, _quayRight);
            var steel = _r.Pick(new[] { C("#e8b03a"), C("#c0392b"), C("#2e6db5"), C("#3f7f4a") });
            Crane(crane, steel);
            _sky.Add(new DesignRect(craneX - 300, QuayTop - 420, craneX + 300, QuayTop));
            var otherSteel = Contrasting(_r, steel, Palettes.Strong);
            Offer(DifferenceKind.Recolor, "the crane has another colour", Recolor("crane-steel", otherSteel));
            Offer(DifferenceKind.Detail, "the crane's load is gone", new RemoveEdit("crane-load"));
            Offer(DifferenceKind.Remove, "the crane is gone", new RemoveEdit("crane"));
            // Boats keep clear of the load that hangs from the crane's arm.
            float loadX = craneX + (_quayRight ? -261 : 261);
            _water.Add(new DesignRect(loadX - 60, 460, loadX + 60, QuayFoot + 40));
        }

        /// <summary>
        /// Draws the shed around the middle of its foot. g must have an id, since the ids of wall,
        /// sign and door are built from it and Quay's edits look for exactly those names.
        /// </summary>
        private void Warehouse(GroupBuilder g, float width, SceneColor wall, int number, bool open)
        {
            float h = 230, half = width / 2;
            var ink = Ink(wall);
            var body = g.Group(g.Id + "-wall");
            body.Add(new RectNode(-half, -h, width, h) { Fill = Vertical(-260, 0, wall.Lighten(0.08), wall.Darken(0.12)), Stroke = ink, StrokeWidth = 4 });
            body.Add(new PolygonNode([new(-half - 14, -h + 4), new(0, -h - 90), new(half + 14, -h + 4)]) { Fill = Vertical(-h - 90, -h, wall.Lighten(0.12), wall.Darken(0.05)), Stroke = ink, StrokeWidth = 4 });
            var roof = C("#4a4f58");
            // A bent strip in one outline: along the outer edge over the ridge at 96 above the
            // wall, then back along the inner edge at 80, which leaves a roof 16 thick at the top.
            g.Add(new PolygonNode([new(-half - 20, -h + 8), new(0, -h - 96), new(half + 20, -h + 8), new(half + 8, -h + 8), new(0, -h - 80), new(-half - 8, -h + 8)]) { Fill = roof, Stroke = Ink(roof), StrokeWidth = 3 });
            var sign = g.Group(g.Id + "-sign");
            sign.Add(new EllipseNode(0, -212, 50, 50) { Fill = wall.Darken(0.4), Stroke = C("#f7f3e8"), StrokeWidth = 5 });
            sign.Add(Number(number, 0, -212, 60, C("#f7f3e8"), null));
            g.Add(WarehouseDoor(g.Id + "-door", open));
            // The windows are set 36 in from each side. In a shed 240 wide their inner edges are
            // at 66 from the middle, so they clear the door, which is 58 to either side; a
            // narrower shed would let them overlap.
            foreach (float wx in new[] { -half + 36, half - 36 })
            {
                for (int row = 0; row < 2; row++)
                    g.Add(new RectNode(wx - 18, -150 + row * 64, 36, 40) { Id = PaneId(), Fill = Pane(C("#3a4a5a")), Stroke = C("#f2efe6"), StrokeWidth = 4 });
            }
            g.Add(new RectNode(-half + 2, -h + 2, width - 4, 10) { Fill = wall.Darken(0.2) });
        }

        /// <summary>
        /// Shared by Warehouse and by the edit that opens a door, so both states have the same arch
        /// and id. The caller's id has to match the name under which the edit replaces it.
        /// </summary>
        private static GroupNode WarehouseDoor(string id, bool open)
        {
            var door = C("#5a3a2a");
            var nodes = new List<SceneNode>();
            string arch = new PathData().MoveTo(-58, 0).LineTo(-58, -120).QuadTo(0, -170, 58, -120).LineTo(58, 0).Close().ToString();
            if (open)
            {
                nodes.Add(new PathNode(arch) { Fill = Vertical(-160, 0, C("#1a1410"), C("#2e241c")), Stroke = Ink(door), StrokeWidth = 4 });
                nodes.Add(new RectNode(-40, -50, 44, 50) { Fill = C("#b08050"), Stroke = C("#4a3020"), StrokeWidth = 2.5f });
                nodes.Add(new RectNode(10, -36, 34, 36) { Fill = C("#9a6a40"), Stroke = C("#4a3020"), StrokeWidth = 2.5f });
            }
            else
            {
                nodes.Add(new PathNode(arch) { Fill = Across(-58, 58, door.Lighten(0.15), door.Darken(0.1)), Stroke = Ink(door), StrokeWidth = 4 });
                for (float x = -36; x <= 36; x += 24)
                    nodes.Add(new PolygonNode([new(x, -4), new(x, -140 + Math.Abs(x) * 0.3f)]) { Closed = false, Stroke = door.Darken(0.35), StrokeWidth = 3 });
                nodes.Add(new PolygonNode([new(-54, -8), new(54, -110)]) { Closed = false, Stroke = door.Darken(0.35), StrokeWidth = 5 });
            }
            return new GroupNode(nodes) { Id = id };
        }

        /// <summary>
        /// Three crates of 70: the lower two are centred at -36 and 36, which leaves a gap of 2,
        /// and the third rests across them with its foot at -70. It has a group of its own for the
        /// edit that takes it away.
        /// </summary>
        private static void Crates(GroupBuilder g, SceneColor wood)
        {
            void Crate(GroupBuilder into, float x, float y, float size)
            {
                var ink = Ink(wood);
                into.Add(new RectNode(x - size / 2, y - size, size, size) { Fill = Vertical(y - size, y, wood.Lighten(0.12), wood.Darken(0.1)), Stroke = ink, StrokeWidth = 3 });
                into.Add(new RectNode(x - size / 2 + 6, y - size + 6, size - 12, size - 12) { Stroke = wood.Darken(0.3), StrokeWidth = 3 });
                into.Add(new PolygonNode([new(x - size / 2 + 8, y - 8), new(x + size / 2 - 8, y - size + 8)]) { Closed = false, Stroke = wood.Darken(0.3), StrokeWidth = 4 });
            }
            Crate(g, -36, 0, 70);
            Crate(g, 36, 0, 70);
            var top = g.Group(g.Id + "-top");
            Crate(top, 0, -70, 70);
        }

        private static void Barrels(GroupBuilder g, SceneColor paint)
        {
            // Holds the two bodies and nothing else, so that a recolouring leaves the grey hoops
            // and the lids as they are.
            var body = g.Group(g.Id + "-paint");
            foreach (float x in new[] { -32f, 32f })
                body.Add(new RectNode(x - 28, -76, 56, 76) { CornerRadius = 10, Fill = Across(-30, 30, paint.Lighten(0.2), paint.Darken(0.15)), Stroke = Ink(paint), StrokeWidth = 3 });
            foreach (float x in new[] { -32f, 32f })
            {
                foreach (float hy in new[] { -62f, -18f })
                    g.Add(new RectNode(x - 29, hy, 58, 6) { Fill = C("#4a4a4a") });
                g.Add(new EllipseNode(x, -76, 26, 6) { Fill = paint.Darken(0.3) });
            }
        }

        /// <summary>
        /// Draws the crane with its arm to the right; the caller mirrors it. The parts in
        /// crane-steel take a new colour, while the cab window, the rope, the hook and the load lie
        /// outside that group and keep theirs.
        /// </summary>
        private static void Crane(GroupBuilder g, SceneColor steel)
        {
            var ink = Ink(steel);
            var frame = g.Group("crane-steel");
            frame.Add(new PolygonNode([new(-40, 0), new(40, 0), new(24, -190), new(-24, -190)]) { Fill = steel, Stroke = ink, StrokeWidth = 3 });
            frame.Add(new RectNode(-46, -250, 92, 64) { CornerRadius = 6, Fill = steel, Stroke = ink, StrokeWidth = 3 });
            // The arm: two chords with a zigzag lattice between them.
            var top = new Vector2(290, -440);
            // Chords as thin filled bars, so that a new paint colours them like the rest.
            static PolygonNode Bar(Vector2 from, Vector2 to, float width, SceneColor fill, SceneColor edge)
            {
                // The direction of the bar turned by a right angle and cut to half the width;
                // adding and subtracting it gives the four corners. From (0, 0) to (10, 0) with
                // width 4 it is (0, 2), so the bar covers y -2 to 2. The two ends must differ,
                // since a zero vector cannot be normalized.
                var n = Vector2.Normalize(new Vector2(from.Y - to.Y, to.X - from.X)) * (width / 2);
                return new PolygonNode([from + n, to + n, to - n, from - n]) { Fill = fill, Stroke = edge, StrokeWidth = 2.5f };
            }
            frame.Add(Bar(new Vector2(20, -230), top, 10, steel, ink));
            frame.Add(Bar(new Vector2(30, -206), top + new Vector2(6, 14), 7, steel, ink));
            var lattice = new PathData().MoveTo(20, -230);
            for (int i = 1; i <= 10; i++)
            {
                // Ten steps along the arm, with odd ones touching the lower chord and even ones
                // the upper. The last step is even, so the lattice ends at the tip.
                float t = i / 10f;
                var a = Vector2.Lerp(new Vector2(20, -230), top, t);
                var b = Vector2.Lerp(new Vector2(30, -206), top + new Vector2(6, 14), t);
                if (i % 2 == 1)
                    lattice.LineTo(b.X, b.Y);
                else
                    lattice.LineTo(a.X, a.Y);
            }
            frame.Add(new PathNode(lattice.ToString()) { Stroke = ink, StrokeWidth = 3 });
            g.Add(new RectNode(-30, -240, 40, 30) { Fill = C("#bfe3f0"), Stroke = ink, StrokeWidth = 3 });
            // The rope, like the hook at its end, is not part of crane-load, so it still hangs
            // from the arm when the load is gone.
            g.Add(new PolygonNode([new(top.X, top.Y + 10), new(top.X, -230)]) { Closed = false, Stroke = C("#2a2a2a"), StrokeWidth = 3 });
            var load = g.Group("crane-load");
            var wood = C("#c8955c");
            load.Add(new PolygonNode([new(top.X, -230), new(top.X - 44, -186), new(top.X + 44, -186), new(top.X, -230)]) { Closed = false, Stroke = C("#2a2a2a"), StrokeWidth = 2.5f });
            load.Add(new RectNode(top.X - 48, -188, 96, 76) { Fill = Vertical(-188, -112, wood.Lighten(0.12), wood.Darken(0.1)), Stroke = Ink(wood), StrokeWidth = 3 });
            load.Add(new PolygonNode([new(top.X - 40, -118), new(top.X + 40, -182)]) { Closed = false, Stroke = wood.Darken(0.3), StrokeWidth = 4 });
            g.Add(new EllipseNode(top.X, -232, 7, 7) { Fill = C("#2a2a2a") });
        }

        // ---- boats and buoys ----

        private sealed record Mooring(float X, float Y, float Scale, bool FacingLeft);

        /// <summary>
        /// Works in a fixed order: find the moorings, close off the quay, draw the boats, then
        /// place buoys and the rowing boat in what is left. All of them look in the same list,
        /// which starts with the area under the crane's load.
        /// </summary>
        private void Boats(GroupBuilder layer, GroupBuilder sea)
        {
            var moorings = new List<Mooring>();
            var spots = _boatSpots;
            spots.AddRange(_water);
            // Along the quay wall, and out on the open water, further and smaller.
            void Moor(Vector2 at, float scale)
            {
                // The mooring is only noted here; drawing waits until the list can be sorted by
                // depth.
                moorings.Add(new Mooring(at.X, at.Y, scale, _r.Chance(0.5)));
                // The reflection under the boat is its own too.
                spots.Add(new DesignRect(at.X - 180 * scale, at.Y, at.X + 180 * scale, at.Y + 64 * scale));
            }
            // Along the wall the boats keep 120 from the quay's end and about 270 from the edge of
            // the picture, so that a hull is not cut off.
            float alongMin = _quayRight ? QuayLeft + 120 : 270, alongMax = _quayRight ? 1330 : QuayRight - 120;
            for (int i = 0; i < 2; i++)
            {
                // The waterline lies between 830 and 860, just below the foot of the wall at 772.
                // Both loops give up on a boat without room, so a picture may have fewer than
                // five.
                if (FreeSpot(spots, alongMin, alongMax, 830, 860, 175, 60) is { } spot)
                    Moor(spot, 0.9f);
            }
            float openMin = _quayRight ? 200 : _quayEnd + 150, openMax = _quayRight ? _quayEnd - 150 : 1400;
            for (int i = 0; i < 2; i++)
            {
                // Boats grow as they come nearer: 0.55 at y 630 and 0.77 at y 740. The result has
                // to stay below 0.8, because that limit marks a boat as far out in the code below
                // and in SailBoat.
                if (FreeSpot(spots, openMin, openMax, 630, 740, 150, 260) is { } spot)
                    Moor(spot, 0.55f + (spot.Y - 630) / 500);
            }
            if (FreeSpot(spots, 280, 1320, 960, 1000, 200, 190) is { } near)
                Moor(near, 1.1f);
            // Buoys float clear of the quay wall.
            spots.Add(new DesignRect(QuayLeft, QuayTop, QuayRight, QuayFoot + 90));

            // Far boats and the nearest one carry sails; along the quay a fishing boat comes first.
            int fishing = 0;
            // A smaller y is further away, so drawing in this order lets nearer boats cover those
            // behind them.
            foreach (var m in moorings.OrderBy(m => m.Y))
            {
                // Far boats and the near one pass on their scale. Along the quay the first boat
                // fails the test, as fishing is still 0, and becomes a fishing boat without a
                // random draw; the second is a toss-up.
                bool sail = m.Scale < 0.8f || m.Scale > 1f || (fishing > 0 && _r.Chance(0.5));
                if (sail)
                {
                    SailBoat(layer, m);
                }
                else
                {
                    fishing++;
                    FishingBoat(layer, m);
                }
            }

            // Buoys in the open water, and a rowing boat for the second picture.
            int buoys = _r.Int(2, 4);
            for (int i = 0; i < buoys; i++)
            {
                if (FreeSpot(spots, 140, 1460, 820, 1060, 85, 200) is not { } spot)
                    continue;
                string id = _scene.NewId("buoy");
                // Nearer buoys are larger: 1 at y 820 and 1.4 at y 1060.
                float s = 1f + (spot.Y - 820) / 600;
                var g = sea.Group(id);
                g.Transform = Place(spot.X, spot.Y, s);
                var color = _r.Pick(new[] { C("#d63c2c"), C("#2e8b4a"), C("#f2c230") });
                Buoy(g, color, i % 2 == 0);
                var other = Contrasting(_r, color, [C("#f7f5ef"), C("#1f2a5a"), C("#f2c230"), C("#2b2b2b")]);
                // The kind of difference follows the index of the attempt, so if the first buoy
                // finds no room, no removal is offered.
                if (i == 0)
                    Offer(DifferenceKind.Remove, "a buoy is gone", new RemoveEdit(id));
                else if (i == 1)
                    Offer(DifferenceKind.Recolor, "a buoy has another colour", new RecolorEdit(id + "-body") { Fill = Across(-30, 30, other.Lighten(0.2), other.Darken(0.15)), Stroke = Ink(other) });
                else if (FreeShift(spots, new DesignRect(spot.X - 85, spot.Y - 200, spot.X + 85, spot.Y), 190) is { } shift)
                    Offer(DifferenceKind.Move, "a buoy has drifted", new MoveEdit(id, shift));
            }
            if (FreeSpot(spots, 200, 1400, 900, 1040, 110, 50) is { } row)
            {
                // The rowing boat exists for the second picture alone, and its place is sought
                // last, so it comes in clear of the boats and buoys.
                var node = Detached("rowing-boat", Place(row.X, row.Y, 1f, _r.Chance(0.5)), RowingBoat);
                Offer(DifferenceKind.Add, "a rowing boat has come in", new AddEdit(node) { Parent = "middle" });
            }
        }

        /// <summary>
        /// The choices drawn by lot for one boat, kept together so that it can be drawn again
        /// facing the other way with the same colours, number and sails.
        /// </summary>
        private sealed record SailDesign(SceneColor Hull, SceneColor Sail, int Number, bool Jib, SceneColor Flag);

        /// <summary>
        /// Draws one sailing boat and offers its differences. The edits repeat coordinates,
        /// gradients and id endings from DrawSailBoat, so a change to the drawing there has to be
        /// made here too.
        /// </summary>
        private void SailBoat(GroupBuilder layer, Mooring m)
        {
            string id = _scene.NewId("sailboat");
            var design = new SailDesign(
                _r.Pick(Hulls),
                _r.Chance(0.75) ? C("#fbf8f0") : _r.Pick(new[] { C("#c0392b"), C("#f2c230"), C("#5dade2") }),
                _r.Int(11, 100),
                _r.Chance(0.6),
                _r.Pick(new[] { C("#c0392b"), C("#f2c230"), C("#1f618d") }));
            var g = layer.Group(id);
            g.Transform = Place(m.X, m.Y, m.Scale, m.FacingLeft);
            DrawSailBoat(g, design, m.FacingLeft);
            // Far boats stand up into the sky, so their masts are kept free of gulls. The mast is
            // 440 high before scaling and the rectangle takes 450: at y 700 and scale 0.69 it
            // reaches up to about 390.
            if (m.Scale < 0.8f)
                _sky.Add(new DesignRect(m.X - 200 * m.Scale, m.Y - 450 * m.Scale, m.X + 200 * m.Scale, m.Y));

            var digits = DigitColor(design.Sail);
            // Position, height, id and mirroring must equal those used in DrawSailBoat, so that
            // nothing but the digits differs.
            Offer(DifferenceKind.Detail, "the number on a sail has changed", new ReplaceEdit(id + "-number", Number(OtherNumber(_r, design.Number), -58, -236, 84, digits, id + "-number", m.FacingLeft)));
            var otherSail = Contrasting(_r, design.Sail, [C("#c0392b"), C("#1f3a66"), C("#f2c230"), C("#fbf8f0")]);
            // Two edits make one difference: the digits are drawn outside the sail's group, and
            // without a colour chosen for the new sail they could vanish on it. The jib is a
            // separate group and keeps its colour.
            Offer(DifferenceKind.Recolor, "a sail has another colour",
                new RecolorEdit(id + "-sail") { Fill = Across(-192, -6, otherSail.Darken(0.1), otherSail), Stroke = Ink(otherSail) },
                new RecolorEdit(id + "-number") { Stroke = DigitColor(otherSail) });
            var otherHull = Contrasting(_r, design.Hull, Hulls.Concat(Palettes.Strong).ToArray());
            Offer(DifferenceKind.Recolor, "a boat's hull has another colour", new RecolorEdit(id + "-hull") { Fill = Vertical(-60, 12, otherHull.Lighten(0.15), otherHull.Darken(0.12)), Stroke = Ink(otherHull) });
            if (design.Jib)
                Offer(DifferenceKind.Remove, "a boat has lowered its front sail", new RemoveEdit(id + "-jib"));
            // Turned round, the boat shows the number on its other side, which reads the right way too.
            var turned = Detached(id, Place(m.X, m.Y, m.Scale, !m.FacingLeft), b => DrawSailBoat(b, design, !m.FacingLeft), reserve: false);
            Offer(DifferenceKind.Flip, "a boat faces the other way", new ReplaceEdit(id, turned));
            Offer(DifferenceKind.Remove, "a sailing boat has left", new RemoveEdit(id));
            // Limited to the far boats, which are small enough to be moved on the open water. The
            // rectangle holds the hull and the reflection, not the mast.
            if (m.Scale < 0.8f && FreeShift(_boatSpots, new DesignRect(m.X - 150, m.Y - 40, m.X + 150, m.Y + 64 * m.Scale), 200) is { } shift)
                Offer(DifferenceKind.Move, "a boat has sailed on", new MoveEdit(id, shift));
        }

        /// <summary>
        /// Dark blue digits on sails lighter than 60, cream ones on the rest. It serves the
        /// drawing, the changed number and the recoloured sail, so the three agree.
        /// </summary>
        private static SceneColor DigitColor(SceneColor sail) => sail.Lightness > 60 ? C("#1f3a66") : C("#fbf8f0");

        /// <summary>
        /// Draws the boat with its bow to the right; the caller's transform turns it round, and
        /// mirrored merely keeps the number readable. g must have an id, since the names of hull,
        /// sail, number and jib start with it. Painting runs from the water up, with the number
        /// after the sail it lies on.
        /// </summary>
        private void DrawSailBoat(GroupBuilder g, SailDesign design, bool mirrored)
        {
            string id = g.Id!;
            var hull = design.Hull;
            const float hullTop = -44;
            Reflection(g, -150, 160, 54, hull, 100);
            g.Add(new PolygonNode([new(-10, 8), new(-10, 160)]) { Closed = false, Stroke = C("#c8c0b0").WithAlpha(90), StrokeWidth = 6 });
            g.Add(new EllipseNode(0, 6, 170, 10) { Fill = C("#ffffff").WithAlpha(70) });
            var body = g.Group(id + "-hull");
            body.Add(new PathNode(new PathData().MoveTo(-150, hullTop).LineTo(166, hullTop - 16).CubicTo(124, -6, 80, 10, 0, 12).LineTo(-128, 10).CubicTo(-146, 0, -150, -20, -150, hullTop).Close().ToString())
            {
                Fill = Vertical(-60, 12, hull.Lighten(0.15), hull.Darken(0.12)),
                Stroke = Ink(hull),
                StrokeWidth = 4,
            });
            var trim = hull.Lightness > 60 ? C("#1f4e79") : C("#f4f1ea");
            g.Add(new PolygonNode([new(-148, hullTop + 8), new(160, hullTop - 8), new(154, hullTop), new(-146, hullTop + 16)]) { Fill = trim });
            var cabin = C("#f4f1ea");
            g.Add(new RectNode(-86, hullTop - 34, 120, 34) { CornerRadius = 10, Fill = Vertical(hullTop - 34, hullTop, cabin, cabin.Darken(0.12)), Stroke = Ink(cabin), StrokeWidth = 3 });
            foreach (float px in new[] { -60f, -26f, 8f })
                g.Add(new EllipseNode(px, hullTop - 17, 8, 8) { Id = PaneId(), Fill = Pane(C("#3a5a7a")), Stroke = Ink(cabin), StrokeWidth = 2 });
            var pole = C("#d8d2c4");
            g.Add(new RectNode(-14, -440, 8, 400) { Fill = pole, Stroke = Ink(pole), StrokeWidth = 2 });
            g.Add(new PolygonNode([new(-10, -120), new(-196, -108)]) { Closed = false, Stroke = Ink(pole), StrokeWidth = 7 });
            g.Add(new PolygonNode([new(-10, -436), new(164, hullTop - 14)]) { Closed = false, Stroke = C("#555555"), StrokeWidth = 1.5f });
            var sail = design.Sail;
            var sails = g.Group(id + "-sail");
            sails.Add(new PathNode(new PathData().MoveTo(-6, -430).QuadTo(-60, -250, -192, -116).LineTo(-6, -124).Close().ToString())
            {
                Fill = Across(-192, -6, sail.Darken(0.1), sail),
                Stroke = Ink(sail).Mix(sail, 0.3),
                StrokeWidth = 3,
            });
            // A sibling of the sail's group, not a child, so a new stroke colour for the sail does
            // not reach the digits.
            g.Add(Number(design.Number, -58, -236, 84, DigitColor(sail), id + "-number", mirrored));
            if (design.Jib)
            {
                var j = g.Group(id + "-jib");
                j.Add(new PolygonNode([new(-2, -400), new(150, hullTop - 20), new(0, hullTop - 24)]) { Fill = Across(0, 150, sail, sail.Darken(0.08)), Stroke = Ink(sail).Mix(sail, 0.3), StrokeWidth = 3 });
            }
            g.Add(new PolygonNode([new(-6, -440), new(40, -428), new(-6, -414)]) { Fill = design.Flag, Stroke = Ink(design.Flag), StrokeWidth = 2 });
        }

        /// <summary>
        /// Plays the same part as SailDesign: one set of choices for the boat and for its turned
        /// copy.
        /// </summary>
        private sealed record FishingDesign(SceneColor Hull, SceneColor House, int Number);

        private void FishingBoat(GroupBuilder layer, Mooring m)
        {
            string id = _scene.NewId("fishing-boat");
            var design = new FishingDesign(
                _r.Pick(new[] { C("#1f4e79"), C("#c0392b"), C("#2e7d5b"), C("#2b2b2b"), C("#e8b03a") }),
                _r.Pick(new[] { C("#f4f1ea"), C("#e8d8b0"), C("#cfe3ef") }),
                _r.Int(10, 100));
            var g = layer.Group(id);
            g.Transform = Place(m.X, m.Y, m.Scale, m.FacingLeft);
            DrawFishingBoat(g, design, m.FacingLeft);

            var otherHouse = Contrasting(_r, design.House, [C("#c0392b"), C("#1f3a66"), C("#2e7d5b"), C("#f2c230")]);
            Offer(DifferenceKind.Recolor, "a wheelhouse has another colour", new RecolorEdit(id + "-cabin") { Fill = Vertical(-170, -58, otherHouse, otherHouse.Darken(0.12)), Stroke = Ink(otherHouse) });
            // Mast, boom, stay and net form one group, so they go together and leave hull and
            // wheelhouse whole.
            Offer(DifferenceKind.Remove, "a fishing boat's mast and net are gone", new RemoveEdit(id + "-rig"));
            var turned = Detached(id, Place(m.X, m.Y, m.Scale, !m.FacingLeft), b => DrawFishingBoat(b, design, !m.FacingLeft), reserve: false);
            Offer(DifferenceKind.Flip, "a fishing boat faces the other way", new ReplaceEdit(id, turned));
            Offer(DifferenceKind.Remove, "a fishing boat has left", new RemoveEdit(id));
        }

        private void DrawFishingBoat(GroupBuilder g, FishingDesign design, bool mirrored)
        {
            string id = g.Id!;
            var hull = design.Hull;
            var house = design.House;
            Reflection(g, -170, 180, 60, hull, 110);
            g.Add(new EllipseNode(0, 6, 190, 11) { Fill = C("#ffffff").WithAlpha(70) });
            // The rig is drawn before the hull, which then hides the foot of the mast: it ends at
            // -60, while the hull's upper edge there is near -77.
            var rig = g.Group(id + "-rig");
            var pole = C("#c8a070");
            rig.Add(new RectNode(62, -330, 10, 270) { Fill = pole, Stroke = Ink(pole), StrokeWidth = 2 });
            rig.Add(new PolygonNode([new(67, -320), new(-150, -90)]) { Closed = false, Stroke = Ink(pole), StrokeWidth = 6 });
            rig.Add(new PolygonNode([new(67, -326), new(190, -80)]) { Closed = false, Stroke = C("#555555"), StrokeWidth = 2 });
            var net = new PathData();
            for (int i = 0; i <= 5; i++)
            {
                // Six threads start at even steps along a slanting line from the mast down to the
                // left, and each falls to -80, drifting 10 to the left.
                var a = Vector2.Lerp(new Vector2(67, -300), new Vector2(-130, -100), i / 5f);
                net.MoveTo(a.X, a.Y).LineTo(a.X - 10, -80);
            }
            for (int i = 1; i <= 3; i++)
            {
                float y = -300 + i * 50;
                // Cross threads start on that same slant, which moves 0.98 to the left for each 1
                // down, and end at the mast: at y -250 the thread begins at x 18, at y -150 at x
                // -80.
                net.MoveTo(67 - (y + 300) * 0.98f, y).LineTo(62, y);
            }
            rig.Add(new PathNode(net.ToString()) { Stroke = C("#7a6a4a"), StrokeWidth = 2.5f });
            var body = g.Group(id + "-hull");
            body.Add(new PathNode(new PathData().MoveTo(-170, -62).LineTo(182, -84).CubicTo(154, -20, 100, 14, 0, 14).LineTo(-150, 12).CubicTo(-168, -10, -170, -40, -170, -62).Close().ToString())
            {
                Fill = Vertical(-84, 14, hull.Lighten(0.15), hull.Darken(0.12)),
                Stroke = Ink(hull),
                StrokeWidth = 4,
            });
            g.Add(new PolygonNode([new(-168, -54), new(176, -76), new(170, -66), new(-166, -44)]) { Fill = C("#f4f1ea") });
            var cabin = g.Group(id + "-cabin");
            cabin.Add(new RectNode(-120, -170, 120, 112) { Fill = Vertical(-170, -58, house, house.Darken(0.12)), Stroke = Ink(house), StrokeWidth = 3 });
            cabin.Add(new RectNode(-132, -184, 144, 18) { CornerRadius = 4, Fill = house.Darken(0.25), Stroke = Ink(house), StrokeWidth = 3 });
            foreach (float wx in new[] { -104f, -66f, -28f })
                g.Add(new RectNode(wx, -154, 28, 32) { Id = PaneId(), Fill = Pane(C("#3a5a7a")), Stroke = Ink(house), StrokeWidth = 2 });
            var ring = C("#e74c3c");
            g.Add(new EllipseNode(-60, -90, 20, 20) { Fill = ring, Stroke = Ink(ring), StrokeWidth = 2 });
            g.Add(new EllipseNode(-60, -90, 10, 10) { Fill = house.Darken(0.1) });
            // Has no id because no edit refers to it; it is still turned back when the boat is
            // mirrored.
            g.Add(Number(design.Number, 120, -40, 34, C("#f4f1ea"), null, mirrored));
            foreach (float tx in new[] { -110f, 30f })
                g.Add(new EllipseNode(tx, -36, 14, 16) { Fill = C("#2a2a2a"), Stroke = C("#111111"), StrokeWidth = 2 });
        }

        private static void RowingBoat(GroupBuilder g)
        {
            var wood = C("#b5834a");
            Reflection(g, -100, 100, 30, wood, 90);
            g.Add(new PathNode(new PathData().MoveTo(-110, -30).LineTo(110, -38).CubicTo(90, 0, 40, 8, 0, 8).LineTo(-80, 6).CubicTo(-100, 0, -110, -16, -110, -30).Close().ToString())
            {
                Fill = Vertical(-38, 8, wood.Lighten(0.15), wood.Darken(0.15)),
                Stroke = Ink(wood),
                StrokeWidth = 3.5f,
            });
            g.Add(new PolygonNode([new(-106, -26), new(106, -34), new(100, -28), new(-104, -20)]) { Fill = C("#f4f1ea") });
            g.Add(new PolygonNode([new(-40, -40), new(-120, 10)]) { Closed = false, Stroke = Ink(wood), StrokeWidth = 7 });
            g.Add(new PolygonNode([new(30, -42), new(110, 12)]) { Closed = false, Stroke = Ink(wood), StrokeWidth = 7 });
        }

        /// <summary>
        /// can chooses between a flat-topped shape 70 high and a cone 84 high, and the rod above
        /// starts at the matching height. The body has a group of its own so that a recolouring
        /// leaves the white band as it is.
        /// </summary>
        private static void Buoy(GroupBuilder g, SceneColor color, bool can)
        {
            var ink = Ink(color);
            Reflection(g, -28, 28, 40, color, 110);
            var body = g.Group(g.Id + "-body");
            if (can)
                body.Add(new PathNode(new PathData().MoveTo(-30, 6).LineTo(-24, -70).LineTo(24, -70).LineTo(30, 6).Close().ToString()) { Fill = Across(-30, 30, color.Lighten(0.2), color.Darken(0.15)), Stroke = ink, StrokeWidth = 3 });
            else
                body.Add(new PathNode(new PathData().MoveTo(-32, 6).LineTo(0, -84).LineTo(32, 6).Close().ToString()) { Fill = Across(-30, 30, color.Lighten(0.2), color.Darken(0.15)), Stroke = ink, StrokeWidth = 3 });
            g.Add(new RectNode(-26, -34, 52, 10) { Fill = C("#f7f5ef").WithAlpha(220) });
            g.Add(new PolygonNode([new(0, can ? -70 : -84), new(0, -112)]) { Closed = false, Stroke = C("#2a2a2a"), StrokeWidth = 4 });
            g.Add(new EllipseNode(0, -116, 10, 10) { Fill = color, Stroke = ink, StrokeWidth = 2 });
            g.Add(new EllipseNode(0, 4, 40, 7) { Fill = C("#ffffff").WithAlpha(80) });
        }

        // ---- the jetty in front ----

        private void Jetty(GroupBuilder layer)
        {
            var wood = C("#8a6440");
            var deck = layer.Group("jetty");
            deck.Add(new RectNode(-10, 1108, 1620, 100) { Fill = Vertical(1108, 1200, wood.Lighten(0.1), wood.Darken(0.15)), Stroke = Ink(wood), StrokeWidth = 3 });
            for (float y = 1130; y < 1200; y += 24)
                deck.Add(new PolygonNode([new(-10, y), new(1610, y)]) { Closed = false, Stroke = wood.Darken(0.3), StrokeWidth = 2 });
            for (float x = 60; x < 1600; x += 230)
                deck.Add(new PolygonNode([new(x, 1108), new(x + 20, 1200)]) { Closed = false, Stroke = wood.Darken(0.3), StrokeWidth = 2 });
            deck.Add(new RectNode(-10, 1100, 1620, 12) { Fill = wood.Lighten(0.2), Stroke = Ink(wood), StrokeWidth = 2 });

            // Pilings standing up through the deck, one of them carrying a gull.
            var spots = new List<DesignRect>();
            int pilings = _r.Int(2, 4);
            string? perch = null;
            for (int i = 0; i < pilings; i++)
            {
                // Posts stand at the fixed height 1200, so the y found here is not used and the
                // search merely keeps them apart from each other.
                if (FreeSpot(spots, 130, 1470, 1200, 1201, 60, 100) is not { } spot)
                    continue;
                string id = _scene.NewId("piling");
                var g = layer.Group(id);
                g.Transform = Place(spot.X, 1200);
                float h = _r.Range(200, 260);
                Piling(g, h, wood);
                // The first post that finds room gets the gull. It is left out of the offers for a
                // taller post, because the replacement is drawn by Piling alone and would come
                // without the bird.
                if (perch is null)
                {
                    perch = _scene.NewId("perched-gull");
                    var gull = g.Group(perch);
                    // The gull's feet are at -4 in its own drawing, so they land at -h - 8, the
                    // top of the post's cap. It is a child of the post and goes wherever the post
                    // is placed.
                    gull.Transform = Place(0, -h - 4, 1f, _r.Chance(0.5));
                    PerchedGull(gull);
                }
                else
                {
                    // Posts run off the bottom of the picture, so they may grow but never go; a taller post is drawn
                    // afresh, so that the part by the edge stays exactly as it was.
                    var taller = Detached(id, g.Transform, p => Piling(p, h * 1.35f, wood), reserve: false);
                    Offer(DifferenceKind.Resize, "a post on the jetty is taller", new ReplaceEdit(id, taller));
                }
            }
            if (perch is not null)
            {
                Offer(DifferenceKind.Remove, "the gull on the post has flown", new RemoveEdit(perch));
                Offer(DifferenceKind.Flip, "the gull on the post looks the other way", new FlipEdit(perch));
            }

            // Lobster pots stacked on the jetty.
            if (FreeSpot(spots, 220, 1380, 1140, 1150, 150, 100) is { } pots)
            {
                var g = layer.Group("lobster-pots");
                g.Transform = Place(pots.X, pots.Y, 1.25f);
                var net = _r.Pick(new[] { C("#2e6db5"), C("#2e8b4a"), C("#c0392b"), C("#e8b03a") });
                LobsterPots(g, net);
                var other = Contrasting(_r, net, Palettes.Strong);
                // One edit for each pot, aimed at its net alone. Recolouring the whole group would
                // also paint the wooden bases, the float and the rope.
                Offer(DifferenceKind.Recolor, "the lobster pots have another colour",
                    [.. Enumerable.Range(1, 3).Select(i => (SceneEdit)new RecolorEdit($"lobster-pot-{i}") { Fill = Vertical(-160, 0, other.Lighten(0.15), other.Darken(0.1)), Stroke = Ink(other) })]);
                Offer(DifferenceKind.Remove, "the lobster pots are gone", new RemoveEdit("lobster-pots"));
                Offer(DifferenceKind.Detail, "a lobster pot is missing from the top", new RemoveEdit("lobster-pots-top"));
            }
            // A bollard with its rope, a coil of rope and a lifebuoy.
            if (FreeSpot(spots, 120, 1480, 1140, 1150, 60, 100) is { } bollard)
            {
                var g = layer.Group("bollard");
                g.Transform = Place(bollard.X, bollard.Y);
                var iron = C("#2f3640");
                g.Add(new RectNode(-30, -60, 60, 60) { CornerRadius = 8, Fill = Across(-30, 30, iron.Lighten(0.25), iron), Stroke = C("#111111"), StrokeWidth = 3 });
                g.Add(new EllipseNode(0, -64, 42, 14) { Fill = iron.Lighten(0.15), Stroke = C("#111111"), StrokeWidth = 3 });
                // The rope runs down to 60 below the bollard's foot, which lies at 1140 to 1150,
                // so it ends at or past the bottom of the picture.
                g.Add(new PathNode(new PathData().MoveTo(-28, -40).CubicTo(-120, -30, -200, 20, -260, 60).ToString()) { Stroke = C("#c8b48a"), StrokeWidth = 8 });
            }
            if (FreeSpot(spots, 120, 1480, 1130, 1140, 70, 100) is { } coil)
            {
                var g = layer.Group("rope-coil");
                g.Transform = Place(coil.X, coil.Y);
                var rope = C("#c8b48a");
                // Four rings, each smaller and 5 higher than the last. The dark strokes, 10 wide,
                // are drawn for the four rings first and the rope colour, 6 wide, afterwards,
                // which leaves a rim of 2; in a single loop the dark rim of one ring could cover
                // the rope of the ring before.
                for (int k = 0; k < 4; k++)
                    g.Add(new EllipseNode(0, -10 - k * 5, 64 - k * 12, 20 - k * 3) { Stroke = Ink(rope), StrokeWidth = 10 });
                for (int k = 0; k < 4; k++)
                    g.Add(new EllipseNode(0, -10 - k * 5, 64 - k * 12, 20 - k * 3) { Stroke = rope, StrokeWidth = 6 });
                Offer(DifferenceKind.Remove, "the coil of rope is gone", new RemoveEdit("rope-coil"));
                if (FreeShift(spots, new DesignRect(coil.X - 70, coil.Y - 100, coil.X + 70, coil.Y), 170) is { } shift)
                    Offer(DifferenceKind.Move, "the coil of rope has moved", new MoveEdit("rope-coil", shift));
            }
            if (FreeSpot(spots, 140, 1460, 1135, 1145, 70, 100) is { } ring)
            {
                var g = layer.Group("lifebuoy");
                g.Transform = Place(ring.X, ring.Y, 1.15f);
                var post = C("#f4f1ea");
                g.Add(new RectNode(-8, -170, 16, 170) { Fill = post, Stroke = Ink(post), StrokeWidth = 2.5f });
                var red = _r.Pick(new[] { C("#e74c3c"), C("#f39c12") });
                var buoy = g.Group("lifebuoy-ring");
                buoy.Add(new EllipseNode(0, -120, 56, 56) { Fill = red, Stroke = Ink(red), StrokeWidth = 3 });
                buoy.Add(new EllipseNode(0, -120, 30, 30) { Stroke = Ink(red), StrokeWidth = 3 });
                for (int k = 0; k < 4; k++)
                {
                    // The bands sit on the diagonals, at 45 degrees and every quarter turn from
                    // there, and run from radius 32 to 54, inside the ring's rim of 56.
                    float a = MathF.PI / 4 + k * MathF.PI / 2;
                    g.Add(new PolygonNode([new(MathF.Cos(a) * 32, -120 + MathF.Sin(a) * 32), new(MathF.Cos(a) * 54, -120 + MathF.Sin(a) * 54)]) { Closed = false, Stroke = C("#f7f5ef"), StrokeWidth = 16 });
                }
                // The hole is a disc painted in a mix of water and wood and laid over the ring and
                // the post. It lies outside lifebuoy-ring, as the white bands do, so a new colour
                // for the ring does not fill it.
                g.Add(new EllipseNode(0, -120, 26, 26) { Fill = _s.WaterNear.Mix(wood, 0.3), Stroke = Ink(red), StrokeWidth = 2 });
                var other = Contrasting(_r, red, [C("#f7f5ef"), C("#1f3a66"), C("#2b2b2b"), C("#f2d43d")]);
                Offer(DifferenceKind.Recolor, "the lifebuoy has another colour", Recolor("lifebuoy-ring", other));
                Offer(DifferenceKind.Remove, "the lifebuoy is gone", new RemoveEdit("lifebuoy"));
            }
            if (FreeSpot(spots, 140, 1460, 1135, 1145, 70, 100) is { } bucket)
            {
                var node = Detached("fish-box", Place(bucket.X, bucket.Y), g =>
                {
                    var blue = C("#e4eef4");
                    g.Add(new RectNode(-62, -56, 124, 56) { CornerRadius = 6, Fill = Vertical(-56, 0, blue.Lighten(0.15), blue.Darken(0.15)), Stroke = Ink(blue), StrokeWidth = 3 });
                    foreach (float fx in new[] { -30f, 4f, 34f })
                    {
                        g.Add(new EllipseNode(fx, -60, 22, 9) { Fill = C("#b8c4cc"), Stroke = C("#5a6a74"), StrokeWidth = 2 });
                        g.Add(new PolygonNode([new(fx + 20, -60), new(fx + 32, -68), new(fx + 32, -52)]) { Fill = C("#b8c4cc"), Stroke = C("#5a6a74"), StrokeWidth = 2 });
                    }
                });
                Offer(DifferenceKind.Add, "a box of fish is on the jetty", new AddEdit(node) { Parent = "foreground" });
            }
        }

        /// <summary>
        /// The post goes 10 below its foot at 1200 and so off the picture. The rope stays at 150
        /// above the foot whatever h is, so h must be clearly more than 150; Jetty uses 200 to 260,
        /// and 1.35 times that for the taller post.
        /// </summary>
        private static void Piling(GroupBuilder g, float h, SceneColor wood)
        {
            g.Add(new RectNode(-26, -h, 52, h + 10) { Fill = Across(-26, 26, wood.Lighten(0.15), wood.Darken(0.25)), Stroke = Ink(wood), StrokeWidth = 3 });
            g.Add(new EllipseNode(0, -h, 26, 8) { Fill = wood.Lighten(0.3), Stroke = Ink(wood), StrokeWidth = 2.5f });
            g.Add(new RectNode(-28, -150, 56, 14) { Fill = C("#c8b48a"), Stroke = C("#6a5a3a"), StrokeWidth = 2 });
        }

        /// <summary>
        /// The ids of the pots are fixed, so this can be used once in a scene. The gradient spans
        /// the whole stack from -160 to 0, which makes the upper pot lighter than the lower two.
        /// </summary>
        private static void LobsterPots(GroupBuilder g, SceneColor net)
        {
            var rope = C("#c8b48a");
            void Pot(GroupBuilder into, float x, float y, string netId)
            {
                into.Add(new PathNode(new PathData().MoveTo(x - 56, y).LineTo(x - 56, y - 44).QuadTo(x, y - 96, x + 56, y - 44).LineTo(x + 56, y).Close().ToString())
                {
                    Id = netId,
                    Fill = Vertical(-160, 0, net.Lighten(0.15), net.Darken(0.1)),
                    Stroke = Ink(net),
                    StrokeWidth = 4,
                });
                for (float k = -36; k <= 36; k += 18)
                    into.Add(new PolygonNode([new(x + k, y - 2), new(x + k * 0.9f, y - 62 + Math.Abs(k) * 0.5f)]) { Closed = false, Stroke = Ink(net).WithAlpha(160), StrokeWidth = 2.5f });
                into.Add(new RectNode(x - 58, y - 8, 116, 10) { Fill = C("#8a6440"), Stroke = C("#3a2a1a"), StrokeWidth = 2 });
            }
            Pot(g, -60, 0, "lobster-pot-1");
            Pot(g, 60, 0, "lobster-pot-2");
            var top = g.Group("lobster-pots-top");
            Pot(top, 0, -72, "lobster-pot-3");
            g.Add(new EllipseNode(96, -20, 16, 22) { Fill = C("#f2c230"), Stroke = C("#7a5a10"), StrokeWidth = 2.5f });
            g.Add(new PathNode(new PathData().MoveTo(96, -42).QuadTo(120, -90, 60, -110).ToString()) { Stroke = rope, StrokeWidth = 4 });
        }

        private static void PerchedGull(GroupBuilder g)
        {
            var white = C("#fbfbf8");
            var grey = C("#9aa4ae");
            var ink = C("#3a3f46");
            g.Add(new PolygonNode([new(-6, -4), new(-8, -26)]) { Closed = false, Stroke = C("#e8a040"), StrokeWidth = 4 });
            g.Add(new PolygonNode([new(10, -4), new(8, -26)]) { Closed = false, Stroke = C("#e8a040"), StrokeWidth = 4 });
            g.Add(new PolygonNode([new(-40, -46), new(-78, -40), new(-44, -30)]) { Fill = C("#2b2b2b"), Stroke = ink, StrokeWidth = 2 });
            g.Add(new EllipseNode(0, -48, 44, 26) { Fill = Vertical(-74, -22, white, white.Darken(0.08)), Stroke = ink, StrokeWidth = 3 });
            g.Add(new PathNode(new PathData().MoveTo(-40, -54).QuadTo(0, -80, 30, -52).QuadTo(0, -44, -40, -54).Close().ToString()) { Fill = grey, Stroke = ink, StrokeWidth = 2.5f });
            g.Add(new EllipseNode(34, -82, 20, 18) { Fill = white, Stroke = ink, StrokeWidth = 3 });
            g.Add(new EllipseNode(40, -86, 3.5f, 3.5f) { Fill = C("#111111") });
            g.Add(new PolygonNode([new(52, -84), new(74, -80), new(52, -74)]) { Fill = C("#f2b134"), Stroke = C("#8a5a10"), StrokeWidth = 2 });
        }

        // ---- gulls in the air ----

        private void Gulls(GroupBuilder layer)
        {
            // A copy, so that what the search for gulls does with the list stays out of _sky. It
            // already holds the sun, the lighthouse, the sheds, the crane and the far masts, which
            // is why gulls come last.
            var spots = new List<DesignRect>(_sky);
            int count = _r.Int(3, 6);
            for (int i = 0; i < count; i++)
            {
                // The first two gulls are large and carry a difference; the others are small
                // scenery, too tiny for a change to be fair, and are kept higher up, above 420.
                bool near = i < 2;
                float s = near ? _r.Range(1.2f, 1.5f) : _r.Range(0.45f, 0.6f);
                if (FreeSpot(spots, 230, 1370, 160, near ? 560 : 420, 115 * s, 60 * s) is not { } spot)
                    continue;
                string id = _scene.NewId("gull");
                var g = layer.Group(id);
                // The spot is the bottom middle of a space 60 * s high, so lifting the bird by 30
                // * s sets its origin in the middle of it.
                g.Transform = Place(spot.X, spot.Y - 30 * s, s, _r.Chance(0.5));
                FlyingGull(g);
                if (!near)
                    continue;
                if (i == 0)
                    Offer(DifferenceKind.Remove, "a seagull has flown away", new RemoveEdit(id));
                else if (FreeShift(spots, new DesignRect(spot.X - 115 * s, spot.Y - 60 * s, spot.X + 115 * s, spot.Y), 210 * s, 30) is { } shift)
                    Offer(DifferenceKind.Move, "a seagull has flown on", new MoveEdit(id, shift));
            }
            if (FreeSpot(spots, 200, 1400, 170, 500, 110, 70) is { } extra)
            {
                // Same drawing as the other gulls, at a size close to the near ones, so the
                // newcomer does not stand out by its looks.
                var node = Detached("gull-new", Place(extra.X, extra.Y - 30, 1.15f, _r.Chance(0.5)), FlyingGull);
                Offer(DifferenceKind.Add, "another seagull flies by", new AddEdit(node) { Parent = "air" });
            }
        }

        private static void FlyingGull(GroupBuilder g)
        {
            var white = C("#fbfbf8");
            var grey = C("#a8b2bc");
            var ink = C("#3a3f46");
            g.Add(new PathNode(new PathData().MoveTo(-10, -4).CubicTo(-40, -50, -80, -56, -108, -30).LineTo(-92, -22).CubicTo(-70, -36, -40, -26, -16, 6).Close().ToString()) { Fill = grey, Stroke = ink, StrokeWidth = 3 });
            g.Add(new PathNode(new PathData().MoveTo(10, -4).CubicTo(40, -50, 80, -56, 108, -30).LineTo(92, -22).CubicTo(70, -36, 40, -26, 16, 6).Close().ToString()) { Fill = grey, Stroke = ink, StrokeWidth = 3 });
            g.Add(new PolygonNode([new(-108, -30), new(-92, -22), new(-96, -36)]) { Fill = C("#2b2b2b") });
            g.Add(new PolygonNode([new(108, -30), new(92, -22), new(96, -36)]) { Fill = C("#2b2b2b") });
            g.Add(new EllipseNode(0, 2, 36, 13) { Fill = white, Stroke = ink, StrokeWidth = 3 });
            g.Add(new EllipseNode(32, -4, 12, 11) { Fill = white, Stroke = ink, StrokeWidth = 2.5f });
            g.Add(new PolygonNode([new(42, -6), new(56, -2), new(42, 2)]) { Fill = C("#f2b134"), Stroke = C("#8a5a10"), StrokeWidth = 1.5f });
            g.Add(new PolygonNode([new(-34, 2), new(-52, -6), new(-52, 10)]) { Fill = white, Stroke = ink, StrokeWidth = 2 });
        }
    }
}
