/*
 * Draws a randomised kitchen scene and, alongside it, collects the edits that can turn it into a
 * second, slightly different picture. Build hands the random source to a fresh Painter, whose
 * Paint first draws the choices shared by the whole scene (hour, colours, window side, cat place)
 * and then fills seven layers from far to near. Drawing methods give their groups ids and pass
 * Offer edits that name those ids, so an id and the edits that use it have to change together.
 * Window and Cupboards must run before WallDecor, because they record the wall space they occupy
 * in _wallTaken, and on the table the front row is laid before the back row, which needs to know
 * what it hides. At the end the finished scene and the collected candidates go through the light
 * of the hour together.
 */
using System.Numerics;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Themes;

/// <summary>
/// A kitchen table seen from the front: a patterned tablecloth laid with plates, cups, a teapot, fruit, bread and
/// flowers; a window, cupboards, a clock and a lamp on the wall behind; a cat nearby. Morning to night.
/// </summary>
public sealed class KitchenTableTheme : ILevelTheme
{
    public string Id => "kitchentable";

    /// <summary>
    /// A Painter serves for one scene: Paint does not clear _wallTaken or the scene state, so each
    /// call here starts from a new instance. All choices inside are drawn from the given random
    /// source.
    /// </summary>
    public ThemeScene Build(ThemeRandom random) => new Painter(random).Paint();

    /// <summary>
    /// Paint casts a random number from 0 to 3 to this type, so the values must stay contiguous
    /// from zero, and a new member also needs the range in Paint widened. Night has no arm of its
    /// own in the sky switch in Window, where it is the default.
    /// </summary>
    private enum TimeOfDay
    {
        Morning,
        Day,
        Evening,
        Night,
    }

    /// <summary>
    /// Chosen by casting a random number from 0 to 3. ClothTop and ClothFront both switch on it and
    /// must treat a member alike, or the pattern breaks at the table edge; Border is drawn by their
    /// default branches.
    /// </summary>
    private enum Cloth
    {
        Gingham,
        Stripes,
        Dots,
        Border,
    }

    /// <summary>
    /// Wall and Pattern colour the wallpaper, Tile and Grout the tiled part below it. Trim is used
    /// for the strips across the wall and also for the window frame and sill.
    /// </summary>
    private sealed record WallScheme(SceneColor Wall, SceneColor Pattern, SceneColor Tile, SceneColor Grout, SceneColor Trim);

    /// <summary>
    /// Pattern reaches beyond the cloth: it is one of the possible curtain fabrics and embroidery
    /// threads, the cover of the jam jar, and the lace of the hem when Base is dark.
    /// </summary>
    private sealed record ClothScheme(SceneColor Base, SceneColor Pattern);

    /// <summary>
    /// Colours of the view for one hour. Light serves the sun or, at night, the moon, together with
    /// its halo; Top and Bottom also tint the clouds.
    /// </summary>
    private sealed record SkyScheme(SceneColor Top, SceneColor Bottom, SceneColor Light, SceneColor FarHill, SceneColor NearHill);

    /// <summary>
    /// The arguments are positional, in the order wall, pattern, tile, grout, trim.
    /// </summary>
    private static readonly WallScheme[] Walls =
    [
        new(C("#f3e4c0"), C("#e7d09f"), C("#fbf8f1"), C("#d9cfbd"), C("#fffaf0")),
        new(C("#cfe0c1"), C("#b9d0a8"), C("#f7f4ea"), C("#cfcbb8"), C("#f8f6ee")),
        new(C("#cde2ef"), C("#b5d0e2"), C("#ffffff"), C("#c9d4dc"), C("#f7fbff")),
        new(C("#f6e09a"), C("#ead07a"), C("#fbf6e6"), C("#dcd2b2"), C("#fffbee")),
        new(C("#f1d3cd"), C("#e4b9b1"), C("#fcf5f2"), C("#dfcfca"), C("#fffaf8")),
        new(C("#d3ece2"), C("#b8dccd"), C("#fdfdf8"), C("#c8d8d0"), C("#fbfffd")),
    ];

    /// <summary>
    /// The entry with the dark base is the reason Hem, Table and Embroidery test Lightness before
    /// they choose a colour to lay on the cloth.
    /// </summary>
    private static readonly ClothScheme[] Cloths =
    [
        new(C("#fbf8f2"), C("#d8403a")),
        new(C("#fbf8f2"), C("#3f6fb5")),
        new(C("#fbf8f2"), C("#4f9a55")),
        new(C("#fff3c8"), C("#e8a23a")),
        new(C("#2f4a7a"), C("#f4efe4")),
        new(C("#f6e6d2"), C("#c45a3a")),
        new(C("#efe6f6"), C("#8d62b3")),
    ];

    private static readonly SceneColor[] Woods = [C("#c8925a"), C("#8e5b3a"), C("#d9a566"), C("#a8744a")];

    private static readonly SceneColor[] CupboardColors = [C("#f4f0e6"), C("#9dbf98"), C("#7ea5c6"), C("#efdcb4"), C("#d9907a")];

    /// <summary>
    /// One entry becomes the scene's set, shared by the teapot, the sugar bowl, the cupboard
    /// contents and a share of the cups. A cup that does not match the set picks from this list
    /// again.
    /// </summary>
    private static readonly SceneColor[] Crockery = [C("#f7f7f2"), C("#6fa8dc"), C("#e8b34a"), C("#e07a74"), C("#5ea89a"), C("#f0d2dc")];

    private static readonly SceneColor[] Accents = [C("#d8403a"), C("#2f5fa8"), C("#f2c230"), C("#3f8f4a"), C("#7d4aa0"), C("#e0784a")];

    /// <summary>
    /// The palette handed to Contrasting for most recoloured objects, so that the new colour can
    /// stand apart from the soft colours used in the first picture. Objects with few believable
    /// colours, such as jam, flowers and fur, pass a shorter list of their own.
    /// </summary>
    private static readonly SceneColor[] Strong =
    [
        C("#f2d43d"), C("#1f3a93"), C("#f7f5ef"), C("#2e2e2e"), C("#e67e22"), C("#7d3c98"), C("#8ad0f0"), C("#5a3d2b"), C("#ff9fb6"), C("#2e8b57"),
    ];

    /// <summary>
    /// Serves twice in PlaceCat: the cat's coat is picked from it, and the other coat for the
    /// recolour is sought in the same list, so both remain fur colours.
    /// </summary>
    private static readonly SceneColor[] Furs = [C("#e8923a"), C("#9aa0a8"), C("#3a3438"), C("#f0d9b0"), C("#8d6a4c"), C("#f4f1ec")];

    private sealed record Item(string Kind, float Width, bool Big);

    private sealed class Painter(ThemeRandom random) : ThemePainter(random)
    {
        /// <summary>
        /// Baselines of the two rows of table items. The cloth's top runs from y 700 at the back to
        /// about 900 at the front, so 752 and 872 both rest on it, and the back row is drawn at 0.8
        /// of its size to look farther away.
        /// </summary>
        private const float BackY = 752, FrontY = 872, BackScale = 0.8f;

        /// <summary>Where the tiles behind the worktop begin.</summary>
        private const float TilesTop = 520;

        /// <summary>
        /// Wall areas already occupied, in scene coordinates. Window, Cupboards and WallDecor add
        /// to it directly, WallSpot and FreeOnWall test against it and add as well. Entries are not
        /// removed, and their order matters: WallDecor reads the last one to get the area it has
        /// just been given.
        /// </summary>
        private readonly List<DesignRect> _wallTaken = [];
        /// <summary>
        /// Must exist before anything is drawn, because Window, Lamp and Candle register ids on it
        /// whose colours are to be left out of the room's tint.
        /// </summary>
        private SceneLight _light = null!;
        private TimeOfDay _time;
        private WallScheme _wall = null!;
        private ClothScheme _cloth = null!;
        private Cloth _pattern;
        /// <summary>
        /// Drawn once so that things made of the same stuff match: _wood gives the shelf, the table
        /// legs, the bread board, plank floors and some chairs their colour, and _accent ties
        /// together small decorations on the wall and the table.
        /// </summary>
        private SceneColor _wood, _cupboard, _crockery, _accent;
        /// <summary>
        /// Splits the wall in two: the window takes one side and Cupboards puts the cupboard on the
        /// other. WallDecor derives its free zone from it too.
        /// </summary>
        private bool _windowLeft;
        private float _windowX;
        /// <summary>
        /// Settled before any drawing because two methods far apart depend on it: Window leaves
        /// room on the sill and places the cat there for 0, while Floor, which runs last, places it
        /// for 1 and 2.
        /// </summary>
        private int _catPlace;

        /// <summary>
        /// Besides the order the wall space needs, the order of the random draws matters: adding,
        /// removing or moving one shifts the values that later draws receive, so the same random
        /// sequence then gives another scene.
        /// </summary>
        public ThemeScene Paint()
        {
            // Tint is passed as a method and reads _time when it is called, which is why the light
            // can be created before the hour is drawn. It mixes in an overlay that carries the
            // alpha of the colour being tinted, so glass, shadows and halos are not made more
            // opaque by it.
            _light = new SceneLight(Tint);
            // The upper bound of Int is exclusive: 0 to 4 yields 0, 1, 2 or 3, one for each hour.
            _time = (TimeOfDay)_r.Int(0, 4);
            _wall = _r.Pick(Walls);
            _cloth = _r.Pick(Cloths);
            _pattern = (Cloth)_r.Int(0, 4);
            _wood = _r.Pick(Woods);
            _cupboard = _r.Pick(CupboardColors);
            _crockery = _r.Pick(Crockery);
            _accent = _r.Pick(Accents);
            _windowLeft = _r.Chance(0.5);
            // Centre of the window. It reaches 185 units to each side and the curtain rod with its
            // knobs 97 more, so at 310 the outermost knob ends at x 28 and at 1290 on the other
            // side at 1572, inside the 1600 wide picture.
            _windowX = _windowLeft ? _r.Range(310, 350) : _r.Range(1250, 1290);
            // 0: on the windowsill, 1: on the floor at the left, 2: on the floor at the right.
            _catPlace = _r.Int(0, 3);

            _scene = new SceneBuilder(_wall.Wall);
            // Layers are created from far to near, so that the table covers the lower tiles and
            // the chairs' feet, and the front row covers the back row. The names wall and
            // foreground are also used as the Parent of added objects and must stay equal to those
            // in WallDecor and Floor.
            var background = _scene.Layer("background");
            var window = _scene.Layer("window");
            var wall = _scene.Layer("wall");
            var middle = _scene.Layer("middle");
            var back = _scene.Layer("table-back");
            var front = _scene.Layer("table-front");
            var foreground = _scene.Layer("foreground");

            // WallDecor searches for free wall space and therefore comes after the window and the
            // cupboards have recorded theirs. The other calls fill separate layers, but they share
            // the random source, so reordering them changes the scene.
            Room(background);
            Window(window);
            Cupboards(wall);
            WallDecor(wall);
            Table(middle);
            TableItems(back, front);
            Floor(foreground);

            // Runs last because it needs the finished scene and the full list of candidates: both
            // go through the light, so that colours introduced by an edit belong to the same hour
            // as the room.
            return WithinMargins(_light.Apply(_scene.Build(), _candidates));
        }

        // ---- the light of the hour, laid over the whole room but not the view outside ----

        private SceneColor Tint(SceneColor c) => _time switch
        {
            TimeOfDay.Morning => c.Mix(C("#fff2dc").WithAlpha(c.A), 0.06),
            TimeOfDay.Evening => c.Mix(C("#ff9a50").WithAlpha(c.A), 0.09),
            TimeOfDay.Night => c.Mix(C("#3b4a7a").WithAlpha(c.A), 0.16).Darken(0.1),
            _ => c,
        };

        /// <summary>
        /// Decides in Lamp whether there is a glow at all and how bright the bulb is. In the
        /// morning and by day no lamp-glow node is created, so nothing is registered with the light
        /// for it.
        /// </summary>
        private bool LampLit => _time is TimeOfDay.Evening or TimeOfDay.Night;

        /// <summary>A free spot on the wall for an object of this size, or null after a few tries.</summary>
        private Vector2? WallSpot(float minX, float maxX, float minY, float maxY, float halfWidth, float halfHeight)
        {
            // Rejection sampling: a random centre is tried up to 40 times. The bounds limit the
            // centre, not the edges, so callers have to subtract the object's size themselves. On
            // a crowded wall the result is null and the caller leaves the object out.
            for (int attempt = 0; attempt < 40; attempt++)
            {
                float x = _r.Range(minX, maxX), y = _r.Range(minY, maxY);
                var box = new DesignRect(x - halfWidth, y - halfHeight, x + halfWidth, y + halfHeight);
                // The bare box is tested against stored areas that already include their margin,
                // so the margin is counted once. With nothing stored the test succeeds at once.
                if (_wallTaken.All(t => !t.Intersects(box)))
                {
                    // Stores the box 14 units larger on each side. A clock centred at x 800 with
                    // half width 80 needs 720 to 880 and blocks 706 to 894 for whatever is placed
                    // later.
                    _wallTaken.Add(box.Inflate(14));
                    return new Vector2(x, y);
                }
            }
            return null;
        }

        /// <summary>Whether a place on the wall is free, taking it if so (where something moved to in the second picture).</summary>
        private bool FreeOnWall(DesignRect box, DesignRect own)
        {
            // The limit of 500 keeps a moved object above the trim at y 508. The object's own area
            // is ignored, since a short move may overlap it: a plate row centred at y 300 blocks
            // down to 366, while the new place of a plate starts at 344.
            if (box.Bottom > 500 || _wallTaken.Any(t => t != own && t.Intersects(box)))
                return false;
            // The place is taken although it is empty in the first picture. Otherwise a later
            // object could be put there and the moved one would land on top of it.
            _wallTaken.Add(box);
            return true;
        }

        // ---- the room ----

        private void Room(GroupBuilder layer)
        {
            var w = _wall;
            // The wall, tiles, trims and floor are flat bands a colour step apart: as gradients they are the costliest part
            // of the picture to paint. The wall stops just under the tiles, which are solid from there down.
            GradientBands.Rect(layer.Group(), 0, 1600, 0, TilesTop + 5, Vertical(0, 900, w.Wall.Lighten(0.08), w.Wall.Darken(0.06)));

            var paper = layer.Group();
            // Four wallpapers with equal chances: stripes, diamonds, dots and, as the default for
            // 3, small four-petalled flowers.
            switch (_r.Int(0, 4))
            {
                case 0:
                    // Stripes run from y 34, the lower edge of the ceiling trim, to 520, where the
                    // tiles begin. The last one starts at x 1580 and runs over the right edge.
                    for (float x = 20; x < 1600; x += 120)
                        paper.Add(new RectNode(x, 34, 44, 486) { Fill = w.Pattern.WithAlpha(150) });
                    break;
                case 1:
                    // Six rows at y 80 to 480; with a half height of 12 the lowest diamond ends at
                    // 492, clear of the trim above the tiles.
                    for (int row = 0; row < 6; row++)
                    {
                        // Odd rows start 50 units further right, half the spacing of 100, which
                        // staggers the diamonds like bricks.
                        for (float x = (row % 2) * 50 + 30; x < 1600; x += 100)
                        {
                            float y = 80 + row * 80;
                            paper.Add(new PolygonNode([new(x, y - 12), new(x + 10, y), new(x, y + 12), new(x - 10, y)]) { Fill = w.Pattern });
                        }
                    }
                    break;
                case 2:
                    for (int row = 0; row < 6; row++)
                    {
                        // The same staggering with a spacing of 90 and a shift of 45.
                        for (float x = (row % 2) * 45 + 25; x < 1600; x += 90)
                            paper.Add(new EllipseNode(x, 75 + row * 80, 7, 7) { Fill = w.Pattern });
                    }
                    break;
                default:
                    // The rows are 95 apart here, so five are enough: the last lies at y 470 and
                    // its flowers end at 484.
                    for (int row = 0; row < 5; row++)
                    {
                        for (float x = (row % 2) * 70 + 40; x < 1600; x += 140)
                        {
                            float y = 90 + row * 95;
                            for (int k = 0; k < 4; k++)
                            {
                                // Quarter turns put the four petals at (8, 0), (0, 8), (-8, 0) and
                                // (0, -8) around the flower's centre.
                                float a = k * MathF.PI / 2;
                                paper.Add(new EllipseNode(x + MathF.Cos(a) * 8, y + MathF.Sin(a) * 8, 6, 6) { Fill = w.Pattern });
                            }
                        }
                    }
                    break;
            }

            Trim(layer, 0, 34, Vertical(0, 34, w.Trim, w.Trim.Darken(0.1)), w.Trim.Darken(0.3));

            // Tiles behind the worktop line, cut off by the table.
            var tiles = layer.Group();
            // The tiles reach down to 870, below the top of the skirting at 862, so that the
            // skirting covers their lower edge.
            GradientBands.Rect(tiles, 0, 1600, TilesTop, 870, Vertical(TilesTop, 870, w.Tile, w.Tile.Darken(0.05)));
            // The spacing of 64 divides 1600 into exactly 25 tiles, and the inclusive bound draws
            // the line at the right edge as well.
            for (float x = 0; x <= 1600; x += 64)
                tiles.Add(new PolygonNode([new(x, 520), new(x, 870)]) { Closed = false, Stroke = w.Grout, StrokeWidth = 3 });
            // Starts one tile below 520, because the trim covers the upper edge. This gives five
            // lines, at 584, 648, 712, 776 and 840.
            for (float y = 584; y < 870; y += 64)
                tiles.Add(new PolygonNode([new(0, y), new(1600, y)]) { Closed = false, Stroke = w.Grout, StrokeWidth = 3 });
            // Spans 508 to 524 and so hides the seam at 520 between wallpaper and tiles. The
            // window opening also ends at 508.
            layer.Add(new RectNode(-10, 508, 1620, 16) { Fill = w.Trim, Stroke = w.Trim.Darken(0.3), StrokeWidth = 3 });
            Trim(layer, 862, 902, Vertical(862, 902, w.Trim, w.Trim.Darken(0.12)), w.Trim.Darken(0.35));

            // The floor, in perspective towards the middle of the wall.
            var floor = layer.Group();
            bool planks = _r.Chance(0.5);
            // The base colour of the floor: boards in a darkened _wood or pale tiles. For tiles it
            // shows through wherever the chequer pattern is left open.
            var f1 = planks ? _wood.Darken(0.15) : C("#e9e2d3");
            // The second colour: joints between the boards, or the dark tiles of the chequer
            // pattern.
            var f2 = planks ? _wood.Darken(0.3) : _r.Pick(new[] { C("#5d6d7e"), C("#8b4a3c"), C("#3f5e4b") });
            GradientBands.Rect(floor, -10, 1610, 900, 1210, Vertical(900, 1200, f1.Darken(0.08), f1));
            // Row edges of the floor. The distances grow from 28 at the wall to 80 at the front,
            // which makes equal rows look foreshortened.
            float[] rows = [900, 928, 962, 1004, 1056, 1120, 1200];
            // The point where lines running away from the viewer meet, in the middle of the wall
            // and well above the floor.
            Vector2 vanish = new(800, 420);
            // Follows a line from the vanishing point through baseX on the floor's back edge at y
            // 900 and gives its x at height y. For baseX 950 and y 1200 the factor is 780 / 480 =
            // 1.625, so x is 800 + 150 * 1.625 = 1043.75; a line through 800 stays vertical.
            float XAt(float baseX, float y) => vanish.X + (baseX - vanish.X) * (y - vanish.Y) / (900 - vanish.Y);
            if (planks)
            {
                for (float bx = -1400; bx <= 3000; bx += 150)
                    floor.Add(new PolygonNode([new(XAt(bx, 900), 900), new(XAt(bx, 1200), 1200)]) { Closed = false, Stroke = f2, StrokeWidth = 3 });
                // Skips the first and last entry, which are the floor's own edges and not joints.
                for (int i = 1; i < rows.Length - 1; i++)
                    floor.Add(new PolygonNode([new(0, rows[i]), new(1600, rows[i])]) { Closed = false, Stroke = f2.WithAlpha(90), StrokeWidth = 2 });
            }
            else
            {
                for (int i = 0; i < rows.Length - 1; i++)
                {
                    float y0 = rows[i], y1 = rows[i + 1];
                    int k = 0;
                    for (float bx = -1400; bx < 3000; bx += 110, k++)
                    {
                        // Paints the tiles whose column and row add up to an even number: columns
                        // 0, 2, 4 in row 0 and 1, 3, 5 in row 1. The others stay open and show the
                        // base colour.
                        if ((k + i) % 2 != 0)
                            continue;
                        // The same two base positions are used for the back and front corners, so
                        // the sides of the tile point to the vanishing point and meet the tile in
                        // the next row.
                        floor.Add(new PolygonNode([new(XAt(bx, y0), y0), new(XAt(bx + 110, y0), y0), new(XAt(bx + 110, y1), y1), new(XAt(bx, y1), y1)]) { Fill = f2 });
                    }
                }
            }
        }

        /// <summary>A strip of trim across the whole wall, in bands with its outline drawn over them.</summary>
        private static void Trim(GroupBuilder layer, float top, float bottom, LinearGradientPaint fill, SceneColor outline)
        {
            // The strip starts 10 units left of the picture and ends 10 units right of it, so of
            // the outline drawn next just the upper and lower edges are visible.
            GradientBands.Rect(layer.Group(), -10, 1610, top, bottom, fill);
            layer.Add(new RectNode(-10, top, 1620, bottom - top) { Stroke = outline, StrokeWidth = 3 });
        }

        // ---- the window ----

        private void Window(GroupBuilder layer)
        {
            // The opening is 370 wide and 416 high, and x is its centre. What follows in this
            // method is measured from these four values, except for the rod and the curtains,
            // which use fixed heights.
            float x = _windowX, top = 92, bottom = 508, half = 185;
            var view = layer.Group("window-view");
            // Exempts the view by its id from the room's tint. The sky colours below already
            // contain the hour, and tinting would apply it twice.
            _light.Unlit("window-view");
            var sky = _time switch
            {
                TimeOfDay.Morning => new SkyScheme(C("#8cc8f0"), C("#fde4c2"), C("#fff0b0"), C("#a9cfb0"), C("#86bb78")),
                TimeOfDay.Day => new SkyScheme(C("#4fa3e6"), C("#d2ecff"), C("#ffe066"), C("#94c7a6"), C("#6fb45e")),
                TimeOfDay.Evening => new SkyScheme(C("#5868ad"), C("#ffb172"), C("#ff8a3d"), C("#8a7a88"), C("#5e6b4e")),
                _ => new SkyScheme(C("#0d1838"), C("#2c4878"), C("#f4f1d0"), C("#25364f"), C("#1a2836")),
            };
            view.Add(new RectNode(x - half, top, half * 2, bottom - top) { Fill = Vertical(top, bottom, sky.Top, sky.Bottom) });
            // Stars are drawn first so that the moon and the hills cover those that fall behind
            // them.
            if (_time == TimeOfDay.Night)
            {
                var stars = view.Group();
                for (int i = 0; i < 14; i++)
                {
                    float sx = x + _r.Range(-half + 12, half - 12), sy = _r.Range(top + 14, top + 230);
                    stars.Add(new EllipseNode(sx, sy, 2.6f, 2.6f) { Fill = C("#fdf8d8") });
                }
            }
            // By day the sun stands high, at 90 below the top of the opening; at the other hours
            // it, or the moon, hangs 150 to 210 below it. Its horizontal place also decides where
            // the cloud and the balloon go.
            float lightX = x + _r.Range(-110, 110), lightY = _time is TimeOfDay.Day ? top + 90 : top + _r.Range(150, 210);
            // The id stays window-sun at night, when the group shows the moon, so that one edit
            // can remove either; just the description differs.
            var orb = view.Group("window-sun");
            orb.Transform = Place(lightX, lightY);
            // A halo that fades to full transparency at its rim, so no edge shows against the sky
            // gradient.
            orb.Add(new EllipseNode(0, 0, 84, 84) { Fill = new RadialGradientPaint(Vector2.Zero, 84, sky.Light.WithAlpha(140), sky.Light.WithAlpha(0)) });
            orb.Add(new EllipseNode(0, 0, 40, 40) { Fill = new RadialGradientPaint(new(-10, -10), 50, sky.Light.Lighten(0.6), sky.Light), Stroke = sky.Light.Darken(0.2), StrokeWidth = 3 });
            // A disc in a sky colour, shifted by (16, -10), covers part of the full moon and
            // leaves a crescent.
            if (_time == TimeOfDay.Night)
                orb.Add(new EllipseNode(16, -10, 34, 34) { Fill = sky.Top.Mix(sky.Bottom, 0.3) });
            Offer(DifferenceKind.Remove, _time == TimeOfDay.Night ? "the moon is gone" : "the sun is gone", new RemoveEdit("window-sun"));

            if (_time != TimeOfDay.Night)
            {
                string cloud = _scene.NewId("window-cloud");
                // The cloud goes to the side of the window away from the sun, 90 units from the
                // centre, so the sun stays visible.
                float cx = x + (lightX > x ? -90 : 90), cy = top + _r.Range(70, 120);
                var g = view.Group(cloud);
                g.Transform = Place(cx, cy, 0.8f);
                Cloud(g, sky);
                // Drifts across the middle: with the sun on the right the cloud starts at x - 90
                // and ends at x + 20, 40 units lower.
                Offer(DifferenceKind.Move, "a cloud outside has drifted", new MoveEdit(cloud, new Vector2(lightX > x ? 110 : -110, 40)));
            }

            // Heights of the far hill at the left and right edge of the window. The near hill
            // below has fixed heights and is drawn over it.
            float hillA = bottom - _r.Range(120, 160), hillB = bottom - _r.Range(90, 130);
            // The outline runs along the crest and then back along the bottom of the opening, so
            // the hill is closed exactly at the window's edges.
            view.Add(new PathNode(new PathData().MoveTo(x - half, hillA).QuadTo(x - 40, hillA - 70, x + half, hillB).LineTo(x + half, bottom).LineTo(x - half, bottom).Close().ToString())
            {
                Fill = Vertical(hillA - 60, bottom, sky.FarHill.Lighten(0.1), sky.FarHill),
            });
            view.Add(new PathNode(new PathData().MoveTo(x - half, bottom - 60).QuadTo(x + 60, bottom - 110, x + half, bottom - 50).LineTo(x + half, bottom).LineTo(x - half, bottom).Close().ToString())
            {
                Fill = Vertical(bottom - 100, bottom, sky.NearHill.Lighten(0.1), sky.NearHill),
            });
            float treeX = x + _r.Range(-120, 120);
            string tree = "window-tree";
            var t = view.Group(tree);
            // The tree's foot is at bottom - 62, while the near hill's crest rises above that in
            // the middle, so the trunk starts in front of the hill and not in the air.
            t.Transform = Place(treeX, bottom - 62);
            var leaf = sky.NearHill.Darken(0.1);
            // The view is exempt from the room's tint, so the trunk is adapted here: at night 0.6
            // of the hill colour is mixed in instead of 0.1, which keeps a bright brown out of the
            // dark landscape.
            t.Add(new RectNode(-8, -70, 16, 70) { Fill = C("#6b4a30").Mix(sky.NearHill, _time == TimeOfDay.Night ? 0.6 : 0.1) });
            // The three circles of the crown share one gradient centred near the top left, so they
            // are shaded as one mass.
            foreach (var (bx, by, br) in new[] { (0f, -120f, 46f), (-34f, -92f, 34f), (34f, -92f, 34f) })
                t.Add(new EllipseNode(bx, by, br, br) { Fill = new RadialGradientPaint(new(-14, -140), 90, leaf.Lighten(0.2), leaf), Stroke = leaf.Darken(0.3), StrokeWidth = 3 });
            Offer(DifferenceKind.Remove, "the tree outside is gone", new RemoveEdit(tree));

            // A balloon drifting past, away from the sun, added for the second picture.
            var balloonNode = Detached("window-balloon", Place(lightX > x ? x - 100 : x + 100, top + 150), g =>
            {
                // Drawn around its own origin; the transform given to Detached puts it on the far
                // side from the sun. The node is built outside the scene and appears when its Add
                // edit is applied.
                var (skin, stripe) = _r.Pick(new[] { (C("#e74c3c"), C("#f7dc6f")), (C("#8e44ad"), C("#f5cba7")), (C("#1f618d"), C("#f9e79f")) });
                g.Add(new EllipseNode(0, -40, 44, 52) { Fill = skin, Stroke = Ink(skin), StrokeWidth = 3 });
                g.Add(new EllipseNode(0, -40, 17, 52) { Fill = stripe, Stroke = Ink(skin), StrokeWidth = 2 });
                g.Add(new PolygonNode([new(-20, 4), new(-10, 26)]) { Closed = false, Stroke = C("#5d4037"), StrokeWidth = 2 });
                g.Add(new PolygonNode([new(20, 4), new(10, 26)]) { Closed = false, Stroke = C("#5d4037"), StrokeWidth = 2 });
                g.Add(new RectNode(-12, 24, 24, 18) { CornerRadius = 3, Fill = C("#a0522d"), Stroke = C("#5d2f16"), StrokeWidth = 2 });
            });
            // Being added to the view group, the balloon lies behind the frame, bars and curtains,
            // which come later in the layer.
            Offer(DifferenceKind.Add, "a balloon floats past the window", new AddEdit(balloonNode) { Parent = "window-view" });

            // Frame and glazing bars.
            var frame = layer.Group("window-frame");
            var trim = _wall.Trim;
            // Top, bottom, left and right bar as x, y, width and height. Each bar overlaps the
            // opening by 6 units, which hides the edges of the view.
            foreach (var (fx, fy, fw, fh) in new[] { (x - half - 16, top - 16, half * 2 + 32, 22f), (x - half - 16, bottom - 6, half * 2 + 32, 20f), (x - half - 16, top - 16, 22f, bottom - top + 30), (x + half - 6, top - 16, 22f, bottom - top + 30) })
                frame.Add(new RectNode(fx, fy, fw, fh) { Fill = trim, Stroke = Ink(trim).Mix(trim, 0.3), StrokeWidth = 3 });
            frame.Add(new RectNode(x - 7, top, 14, bottom - top) { Fill = trim, Stroke = Ink(trim).Mix(trim, 0.3), StrokeWidth = 2.5f });
            frame.Add(new RectNode(x - half, (top + bottom) / 2 - 7, half * 2, 14) { Fill = trim, Stroke = Ink(trim).Mix(trim, 0.3), StrokeWidth = 2.5f });

            // Curtains: one object mirrored to the other side.
            var fabric = _r.Pick(new[] { _accent, _cloth.Pattern, C("#f3e2b3"), C("#b8d4e8") });
            // Curtain draws a left curtain; the right one is the same drawing mirrored by its
            // transform. The two are offered different edits, a new colour for the left and a
            // loose hang for the right.
            foreach (bool right in new[] { false, true })
            {
                string id = _scene.NewId("curtain");
                var curtain = layer.Group(id);
                // The origin is the window's centre horizontally but y 0 of the scene, so the
                // heights used in Curtain and LooseCurtain are scene heights.
                curtain.Transform = Place(x, 0, 1f, right);
                Curtain(curtain, half, fabric);
                if (!right)
                {
                    var other = Contrasting(_r, fabric, Strong);
                    // Aims at the cloth group inside the curtain. The folds and the tie lie
                    // outside that group and keep the old fabric's colour.
                    Offer(DifferenceKind.Recolor, "a curtain has another colour", new RecolorEdit(id + "-cloth") { Fill = Across(-half - 70, -half + 90, other.Lighten(0.12), other.Darken(0.12)) });
                }
                else
                {
                    // The replacement takes over the id and the transform of the curtain it
                    // replaces. That id is already in use in the scene, which is why it is passed
                    // with reserve set to false, as for the other replacements here.
                    Offer(DifferenceKind.Detail, "a curtain hangs loose", new ReplaceEdit(id, Detached(id, curtain.Transform, g => LooseCurtain(g, half, fabric), reserve: false)));
                }
            }
            var rod = C("#6d4c33");
            layer.Add(new RectNode(x - half - 80, 60, half * 2 + 160, 12) { CornerRadius = 6, Fill = rod, Stroke = Ink(rod), StrokeWidth = 2 });
            layer.Add(new EllipseNode(x - half - 84, 66, 13, 13) { Fill = rod, Stroke = Ink(rod), StrokeWidth = 2 });
            layer.Add(new EllipseNode(x + half + 84, 66, 13, 13) { Fill = rod, Stroke = Ink(rod), StrokeWidth = 2 });
            // Reserves 305 units to each side of the centre. Curtains and rod reach 282 at most,
            // so wall objects keep clear of them.
            _wallTaken.Add(new DesignRect(x - half - 120, 40, x + half + 120, 540));

            layer.Add(new RectNode(x - half - 34, bottom + 2, half * 2 + 68, 24) { Fill = Vertical(bottom, bottom + 26, trim, trim.Darken(0.12)), Stroke = Ink(trim).Mix(trim, 0.3), StrokeWidth = 3 });

            // On the sill: a pot plant, and perhaps the cat.
            float plantX = _catPlace == 0 ? x + (_r.Chance(0.5) ? -110 : 110) : x + _r.Range(-90, 90);
            var pot = _r.Pick(new[] { C("#c8643c"), C("#5d8aa8"), C("#e8c65a"), C("#f2efe6") });
            string plant = "sill-plant";
            var p = layer.Group(plant);
            p.Transform = Place(plantX, bottom + 4);
            PotPlant(p, pot);
            Offer(DifferenceKind.Remove, "the pot plant on the sill is gone", new RemoveEdit(plant));
            var newPot = Contrasting(_r, pot, Strong);
            // The target id is composed in PotPlant from the group's id and the suffix -pot, and
            // it holds the pot without the leaves.
            Offer(DifferenceKind.Recolor, "the plant pot has another colour", new RecolorEdit(plant + "-pot") { Fill = Vertical(-60, 0, newPot.Lighten(0.15), newPot.Darken(0.1)) });

            if (_catPlace == 0)
            {
                // The cat sits on the other side of the window centre from the plant, so at least
                // 150 units lie between their centres.
                float catX = plantX > x ? x - _r.Range(40, 90) : x + _r.Range(40, 90);
                // Drawn at 0.62 of the size used on the floor, and mirrored when it sits left of
                // the centre.
                PlaceCat(layer, catX, bottom + 6, 0.62f, catX < x);
            }
        }

        /// <summary>
        /// Both colours are derived from the sky, so clouds take on the colours of the hour
        /// although the view is exempt from the room's tint.
        /// </summary>
        private static void Cloud(GroupBuilder g, SkyScheme sky) =>
            Scenery.Puffs(g, Scenery.SmallPuffs, sky.Top.Mix(C("#ffffff"), 0.5), 6, Vertical(-50, 36, C("#ffffff"), sky.Bottom.Mix(C("#ffffff"), 0.5)));

        /// <summary>
        /// Draws the left curtain around the window's centre. The outer edge hangs nearly straight
        /// at l; the inner edge starts at r, is gathered to l + 62 at y 330 and widens again to l +
        /// 120 at the hem.
        /// </summary>
        private static void Curtain(GroupBuilder g, float half, SceneColor fabric)
        {
            float l = -half - 70, r = -half + 95;
            // The cloth has its own group so that the recolour offered in Window can address it.
            // LooseCurtain keeps the same suffix.
            var cloth = g.Group(g.Id + "-cloth");
            cloth.Add(new PathNode(new PathData().MoveTo(l, 62).LineTo(r, 62).CubicTo(r - 10, 180, l + 70, 270, l + 62, 330)
                .CubicTo(l + 80, 420, l + 110, 500, l + 120, 575).LineTo(l - 8, 575).CubicTo(l - 4, 400, l + 4, 200, l, 62).Close().ToString())
            {
                Fill = Across(l, r, fabric.Lighten(0.12), fabric.Darken(0.12)),
                Stroke = Ink(fabric),
                StrokeWidth = 4,
            });
            // Two folds, each in two pieces: the upper lines converge towards the tie and the
            // lower ones spread out from it. The factor k sets how far from the outer edge a fold
            // lies.
            foreach (float k in new[] { 0.3f, 0.55f })
            {
                g.Add(new PathNode(new PathData().MoveTo(l + (r - l) * k, 70).CubicTo(l + (r - l) * k * 0.7f, 200, l + 40, 280, l + 48, 322).ToString())
                {
                    Stroke = fabric.Darken(0.25),
                    StrokeWidth = 3,
                });
                g.Add(new PathNode(new PathData().MoveTo(l + 54, 345).CubicTo(l + 60 + 40 * k, 420, l + 70 + 60 * k, 500, l + 60 + 70 * k, 570).ToString())
                {
                    Stroke = fabric.Darken(0.25),
                    StrokeWidth = 3,
                });
            }
            // The tie is drawn last, over the gap between the upper and lower folds.
            var tie = fabric.Darken(0.35);
            g.Add(new EllipseNode(l + 58, 332, 34, 12) { Fill = tie, Stroke = Ink(tie), StrokeWidth = 2.5f });
        }

        /// <summary>
        /// The same curtain without its tie. The outer edge and the hem height match Curtain, so
        /// that in the second picture just the inner edge and the folds differ.
        /// </summary>
        private static void LooseCurtain(GroupBuilder g, float half, SceneColor fabric)
        {
            float l = -half - 70, r = -half + 95;
            var cloth = g.Group(g.Id + "-cloth");
            cloth.Add(new PathNode(new PathData().MoveTo(l, 62).LineTo(r + 40, 62).CubicTo(r + 50, 250, r + 60, 420, r + 70, 575).LineTo(l - 8, 575).CubicTo(l - 4, 400, l + 4, 200, l, 62).Close().ToString())
            {
                Fill = Across(l, r, fabric.Lighten(0.12), fabric.Darken(0.12)),
                Stroke = Ink(fabric),
                StrokeWidth = 4,
            });
            for (int i = 1; i < 4; i++)
            {
                // Three folds at the quarters of the width: the cloth is about 215 wide, so they
                // start roughly 54, 108 and 161 units from the outer edge.
                float fx = l + (r + 50 - l) * i / 4f;
                g.Add(new PathNode(new PathData().MoveTo(fx, 70).CubicTo(fx + 4, 250, fx + 10, 420, fx + 14, 570).ToString()) { Stroke = fabric.Darken(0.25), StrokeWidth = 3 });
            }
        }

        /// <summary>
        /// Draws around the middle of the pot's base. The leaves come first and the pot after them,
        /// so its rim covers the point at (0, -58) where they all start.
        /// </summary>
        private void PotPlant(GroupBuilder g, SceneColor pot)
        {
            var green = _r.Pick(new[] { C("#4f9a3a"), C("#3d8a5a"), C("#6aa84f") });
            for (int i = 0; i < 7; i++)
            {
                // Spreads seven leaves around the vertical: i = 3 points straight up, and the
                // outermost ones lean 3 * 0.38 = 1.14 radians to either side.
                float a = -MathF.PI / 2 + (i - 3) * 0.38f;
                // The middle leaf is 88 long and each step outwards shortens it by 12, down to 52
                // at the sides.
                float len = 88 - Math.Abs(i - 3) * 12;
                var tip = new Vector2(MathF.Cos(a) * len, -58 + MathF.Sin(a) * len);
                // A vector of length 14 at right angles to the leaf. Added to the midpoint for one
                // edge and subtracted for the other, it gives the leaf its width.
                var side = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 14;
                var mid = new Vector2(tip.X * 0.5f, -58 + (tip.Y + 58) * 0.5f);
                g.Add(new PathNode(new PathData().MoveTo(0, -58).QuadTo(mid.X + side.X, mid.Y + side.Y, tip.X, tip.Y).QuadTo(mid.X - side.X, mid.Y - side.Y, 0, -58).Close().ToString())
                {
                    Fill = Vertical(-140, -58, green.Lighten(0.2), green),
                    Stroke = Ink(green),
                    StrokeWidth = 2.5f,
                });
            }
            var body = g.Group(g.Id + "-pot");
            body.Add(new PolygonNode([new(-38, -62), new(38, -62), new(28, 0), new(-28, 0)]) { Fill = Vertical(-60, 0, pot.Lighten(0.15), pot.Darken(0.1)), Stroke = Ink(pot), StrokeWidth = 3 });
            body.Add(new RectNode(-44, -70, 88, 16) { CornerRadius = 4, Fill = Vertical(-70, -54, pot.Lighten(0.15), pot.Darken(0.1)), Stroke = Ink(pot), StrokeWidth = 3 });
        }

        // ---- cupboards and the wall between ----

        private void Cupboards(GroupBuilder layer)
        {
            // Two or three doors, as the upper bound is exclusive.
            int doors = _r.Int(2, 4);
            // Gives a cupboard 320 wide for two doors and 470 for three, including 10 units of
            // frame at each end.
            float doorW = 150, width = doors * doorW + 20;
            // Room is left beside the cupboard for a door that swings open.
            float left = _windowLeft ? 1500 - width - _r.Range(0, 40) : 100 + _r.Range(0, 40);
            float top = 46, bottom = 306;
            // The reserved area goes up to the ceiling and 150 units below the cupboard, to cover
            // the space of the jars on the shelf as well.
            _wallTaken.Add(new DesignRect(left - 20, 0, left + width + 20, bottom + 150));
            var c = _cupboard;
            var body = layer.Group("cupboard");
            body.Add(new RectNode(left, top, width, bottom - top) { Fill = Vertical(top, bottom, c.Darken(0.08), c.Darken(0.16)), Stroke = Ink(c), StrokeWidth = 4 });
            body.Add(new RectNode(left - 14, bottom - 4, width + 28, 18) { CornerRadius = 4, Fill = c.Darken(0.05), Stroke = Ink(c), StrokeWidth = 3 });
            // Exactly one door gets the opening as its difference. The others are offered a new
            // colour half of the time.
            int open = _r.Int(0, doors);
            for (int i = 0; i < doors; i++)
            {
                string id = _scene.NewId("cupboard-door");
                float dx = left + 10 + i * doorW;
                var door = layer.Group(id);
                door.Transform = Place(dx, top + 10);
                // Knobs alternate, so the first two doors meet at their knobs as a pair. The hinge
                // is on the opposite side, which OpenDoor needs to know.
                bool knobRight = i % 2 == 0;
                CupboardDoor(door, doorW, bottom - top - 24, knobRight);
                if (i == open)
                {
                    // Built with the same transform, size and knob side as the closed door, so the
                    // opening stays in place and the leaf swings out at the right edge.
                    var openNode = Detached(id, door.Transform, g => OpenDoor(g, doorW, bottom - top - 24, knobRight), reserve: false);
                    Offer(DifferenceKind.Detail, "a cupboard door is open", new ReplaceEdit(id, openNode));
                }
                else if (_r.Chance(0.5))
                {
                    var other = Contrasting(_r, c, Strong);
                    Offer(DifferenceKind.Recolor, "a cupboard door has another colour", new RecolorEdit(id + "-panel") { Fill = Vertical(0, bottom - top, other.Lighten(0.05), other.Darken(0.1)) });
                }
            }
            // The doors are neighbours of the body in the layer and not its children, so each
            // needs its own removal. The ids are spelled out from cupboard-door-1 upwards and must
            // match those that NewId handed out in the loop. The shelf with its jars stays.
            Offer(DifferenceKind.Remove, "the cupboard is gone",
                [new RemoveEdit("cupboard"), .. Enumerable.Range(1, doors).Select(i => (SceneEdit)new RemoveEdit($"cupboard-door-{i}"))]);

            // A shelf of storage jars under the cupboard.
            float shelfY = bottom + _r.Range(120, 140);
            var shelf = layer.Group("shelf");
            shelf.Add(new RectNode(left + 10, shelfY, width - 20, 16) { Fill = Vertical(shelfY, shelfY + 16, _wood.Lighten(0.1), _wood.Darken(0.1)), Stroke = Ink(_wood), StrokeWidth = 3 });
            foreach (float bx in new[] { left + 40, left + width - 52 })
                shelf.Add(new PolygonNode([new(bx, shelfY + 16), new(bx + 12, shelfY + 16), new(bx + 12, shelfY + 50)]) { Fill = _wood.Darken(0.15), Stroke = Ink(_wood), StrokeWidth = 2 });
            // The count follows from the width: (320 - 60) / 105 is cut down to 2 jars, (470 - 60)
            // / 105 to 3. The space is then divided evenly, with each jar in the middle of its
            // share.
            int jars = Math.Min(4, (int)((width - 60) / 105));
            float step = (width - 40) / jars;
            var lids = new[] { C("#c0392b"), C("#27ae60"), C("#f1c40f"), C("#2e86c1"), C("#8e44ad") };
            for (int i = 0; i < jars; i++)
            {
                string id = _scene.NewId("jar");
                float jx = left + 20 + step * (i + 0.5f);
                var jar = layer.Group(id);
                // A jar is drawn upwards from its base, so placing the origin at shelfY stands it
                // on the board.
                jar.Transform = Place(jx, shelfY);
                var lid = _r.Pick(lids);
                var contents = _r.Pick(new[] { C("#f5e6c8"), C("#8b5a2b"), C("#e8b04a"), C("#f0f0ea"), C("#6b8e23") });
                StorageJar(jar, lid, contents);
                // Each jar is offered one kind of difference, so a scene can hold a mixture of
                // them.
                switch (_r.Int(0, 3))
                {
                    case 0:
                        Offer(DifferenceKind.Remove, "a jar on the shelf is gone", new RemoveEdit(id));
                        break;
                    case 1:
                        var other = Contrasting(_r, contents, [C("#f5f0e0"), C("#5a3a1e"), C("#d9822b"), C("#3d6b2a")]);
                        Offer(DifferenceKind.Recolor, "a jar holds something else", new RecolorEdit(id + "-contents") { Fill = Vertical(-90, 0, other.Lighten(0.1), other) });
                        break;
                    default:
                        // The pivot is the middle of the jar's base, so it grows upwards and stays
                        // on the shelf. Jars sit directly in the layer, which is why the pivot is
                        // in scene coordinates.
                        Offer(DifferenceKind.Resize, "a jar is taller", new ScaleEdit(id, new Vector2(1f, 1.4f)) { Pivot = new Vector2(jx, shelfY) });
                        break;
                }
            }
        }

        /// <summary>
        /// Draws from the door's upper left corner. The panel is 10 units narrower than its share,
        /// leaving a gap to the next door, and has a group of its own as the target of the
        /// recolour.
        /// </summary>
        private void CupboardDoor(GroupBuilder g, float width, float height, bool knobRight)
        {
            var c = _cupboard;
            var panel = g.Group(g.Id + "-panel");
            panel.Add(new RectNode(0, 0, width - 10, height) { CornerRadius = 4, Fill = Vertical(0, height, c.Lighten(0.05), c.Darken(0.1)), Stroke = Ink(c), StrokeWidth = 3 });
            g.Add(new RectNode(16, 16, width - 42, height - 32) { CornerRadius = 3, Stroke = c.Darken(0.3), StrokeWidth = 3 });
            // With a width of 150 the knob lies at x 120 or 20, in both cases 20 units from the
            // edge of the 140 wide panel.
            float kx = knobRight ? width - 30 : 20;
            var brass = C("#d4a531");
            g.Add(new EllipseNode(kx, height - 36, 8, 8) { Fill = new RadialGradientPaint(new(kx - 3, height - 39), 10, brass.Lighten(0.5), brass), Stroke = Ink(brass), StrokeWidth = 2 });
        }

        /// <summary>
        /// Shows the inside of the cupboard in place of the panel: a dark back, a shelf, plates
        /// above and cups below in the scene's crockery colour. It creates no -panel group, so a
        /// recolour aimed at that id has nothing to match here; the opening door is not offered
        /// one.
        /// </summary>
        private void OpenDoor(GroupBuilder g, float width, float height, bool knobRight)
        {
            var c = _cupboard;
            g.Add(new RectNode(0, 0, width - 10, height) { Fill = c.Darken(0.55), Stroke = Ink(c), StrokeWidth = 3 });
            g.Add(new RectNode(4, height / 2 - 4, width - 18, 9) { Fill = c.Darken(0.2), Stroke = Ink(c), StrokeWidth = 2 });
            // Plates stacked on the upper shelf, cups below.
            for (int i = 0; i < 3; i++)
                g.Add(new EllipseNode(width / 2 - 5, height / 2 - 12 - i * 12, 46, 9) { Fill = _crockery.Lighten(0.3), Stroke = Ink(_crockery), StrokeWidth = 2 });
            foreach (float cx in new[] { width / 2 - 30, width / 2 + 22 })
            {
                g.Add(new PathNode(new PathData().MoveTo(cx - 20, height - 60).LineTo(cx + 20, height - 60).LineTo(cx + 14, height - 26).LineTo(cx - 14, height - 26).Close().ToString())
                {
                    Fill = _crockery,
                    Stroke = Ink(_crockery),
                    StrokeWidth = 2.5f,
                });
            }
            // The door itself swung out, seen edge-on.
            float hx = knobRight ? -6 : width - 4, sign = knobRight ? -1 : 1;
            // The leaf is hinged on the side without the knob and extends 44 units outwards: to x
            // -50 when the knob is on the right, to 190 for a 150 wide door when it is on the
            // left. Its outer edge is shorter than the hinge edge, which suggests perspective.
            g.Add(new PolygonNode([new(hx, -4), new(hx + sign * 44, 18), new(hx + sign * 44, height - 18), new(hx, height + 4)])
            {
                Fill = Across(hx, hx + sign * 44, c.Darken(0.05), c.Lighten(0.1)),
                Stroke = Ink(c),
                StrokeWidth = 3,
            });
        }

        /// <summary>
        /// Drawn upwards from the base at y 0, with the lid ending at -118. The contents lie over
        /// the glass in a group of their own, so that they can be recoloured without touching the
        /// jar or its lid.
        /// </summary>
        private static void StorageJar(GroupBuilder g, SceneColor lid, SceneColor contents)
        {
            var glass = C("#dfeef2");
            g.Add(new RectNode(-38, -100, 76, 100) { CornerRadius = 12, Fill = glass.WithAlpha(220), Stroke = C("#7f9aa3"), StrokeWidth = 3 });
            var inside = g.Group(g.Id + "-contents");
            inside.Add(new RectNode(-31, -72, 62, 66) { CornerRadius = 8, Fill = Vertical(-90, 0, contents.Lighten(0.1), contents) });
            g.Add(new RectNode(-26, -92, 10, 70) { CornerRadius = 5, Fill = C("#ffffff").WithAlpha(120) });
            g.Add(new RectNode(-42, -118, 84, 22) { CornerRadius = 6, Fill = Vertical(-118, -96, lid.Lighten(0.2), lid), Stroke = Ink(lid), StrokeWidth = 3 });
        }

        private void WallDecor(GroupBuilder layer)
        {
            // The strip of wall beside the window. The offset of 310 is just more than the 305
            // that Window reserves: with the window at 330 the zone runs from 640 to 1510. The
            // cupboard lies inside this zone and is avoided through _wallTaken.
            float zoneL = _windowLeft ? _windowX + 310 : 90, zoneR = _windowLeft ? 1510 : _windowX - 310;
            // The lamp hangs over the table, towards one end of the free wall so that the rest stays in one piece.
            float lampX = Math.Clamp(_r.Chance(0.5) ? zoneL + 130 : zoneR - 130, 560, 1040);
            // Keeps other objects out of 150 units on either side of the lamp, down to y 290. The
            // limits of 560 and 1040 on its position pull it towards the table: for a zone ending
            // at 1510 the far end would be 1380 and becomes 1040.
            _wallTaken.Add(new DesignRect(lampX - 150, 0, lampX + 150, 290));
            Lamp(layer, lampX);

            // Objects are tried one after the other, and those placed first have the best chances.
            // Any of them can be missing when WallSpot finds no room, and its differences are then
            // not offered either.
            if (WallSpot(zoneL + 80, zoneR - 80, 130, 410, 80, 80) is { } clock)
            {
                var g = layer.Group("clock");
                g.Transform = Place(clock.X, clock.Y);
                var rim = _r.Pick(new[] { _wood, C("#2f3640"), _accent, C("#e8e2d0") });
                Clock(g, rim);
                Offer(DifferenceKind.Remove, "the clock is gone", new RemoveEdit("clock"));
                // Enlarged by 1.35, the clock's radius grows from 66 to about 89. WallSpot
                // reserved 80 plus a margin of 14 around the centre, so the bigger clock still
                // fits in its area.
                Offer(DifferenceKind.Resize, "the clock is bigger", new ScaleEdit("clock", new Vector2(1.35f, 1.35f)) { Pivot = clock });
            }

            if (WallSpot(zoneL + 100, zoneR - 100, 170, 400, 100, 100) is { } picture)
            {
                var g = layer.Group("picture");
                g.Transform = Place(picture.X, picture.Y);
                Picture(g);
                // Turns the picture about the centre of its place, to a random side. String and
                // frame belong to one group and tilt together.
                Offer(DifferenceKind.Detail, "the picture hangs crooked", new RotateEdit("picture", _r.Chance(0.5) ? 11 : -11) { Pivot = picture });
                // Recolours just the sky behind the sea, using the same gradient heights as
                // Picture; the sun, the boat and the land keep their colours.
                Offer(DifferenceKind.Recolor, "the picture shows the night", new RecolorEdit("picture-sky") { Fill = Vertical(-62, 56, C("#0e1a3d"), C("#2c4878")) });
            }

            // Plates hung in a row, a kitchen's own decoration.
            if (WallSpot(zoneL + 150, zoneR - 150, 130, 400, 150, 52) is { } plates)
            {
                // The area WallSpot has just added for the three plates. It must be read here,
                // before FreeOnWall adds further entries to the list.
                var row = _wallTaken[^1];
                var rims = new[] { _crockery, C("#fbfaf5"), _accent.Lighten(0.3) };
                for (int i = 0; i < 3; i++)
                {
                    string id = _scene.NewId("wall-plate");
                    var g = layer.Group(id);
                    // The centres are 100 apart. With a radius of 44 the outer plates end 144
                    // units from the middle, within the half width of 150 that was asked for.
                    g.Transform = Place(plates.X + (i - 1) * 100, plates.Y);
                    WallPlate(g, rims[i % rims.Length], _r.Pick(Accents));
                    // The middle plate can disappear. The outer ones may instead move down by 90,
                    // if the place below them is free; that is tested with a box around the new
                    // position.
                    if (i == 1)
                        Offer(DifferenceKind.Remove, "a plate on the wall is gone", new RemoveEdit(id));
                    else if (_r.Chance(0.5) && FreeOnWall(new DesignRect(plates.X + (i - 1) * 100 - 46, plates.Y + 44, plates.X + (i - 1) * 100 + 46, plates.Y + 136), row))
                        Offer(DifferenceKind.Move, "a plate on the wall has moved", new MoveEdit(id, new Vector2(0, 90)));
                }
            }

            if (WallSpot(zoneL + 70, zoneR - 70, 140, 410, 60, 90) is { } calendar)
            {
                // The calendar is missing from the first picture. Its spot is still claimed
                // through WallSpot, so that it does not cover anything when it is added.
                var node = Detached("calendar", Place(calendar.X, calendar.Y), Calendar);
                Offer(DifferenceKind.Add, "a calendar hangs on the wall", new AddEdit(node) { Parent = "wall" });
            }
        }

        /// <summary>
        /// Hangs from the origin at the ceiling, so y grows downwards along the cord. Cord and
        /// ceiling plate lie directly in the lamp, everything that can change size in lamp-head.
        /// </summary>
        private void Lamp(GroupBuilder layer, float x)
        {
            var shade = _r.Pick(new[] { C("#2f6f5e"), C("#c0392b"), C("#f2efe6"), C("#2c3e50"), C("#e3a33a") });
            var lamp = layer.Group("lamp");
            lamp.Transform = Place(x, 0);
            lamp.Add(new PolygonNode([new(0, 34), new(0, 150)]) { Closed = false, Stroke = C("#333333"), StrokeWidth = 4 });
            lamp.Add(new EllipseNode(0, 30, 22, 8) { Fill = C("#555555") });
            // The cord stays put when the lamp changes; everything below its fitting is the head.
            var head = lamp.Group("lamp-head");
            // The glow is the first thing in the head, so the bulb and shade are drawn over it. It
            // is exempt from the tint, which would otherwise dull the light in the evening and at
            // night, when it is needed.
            if (LampLit)
            {
                head.Add(new EllipseNode(0, 260, 190, 120) { Id = "lamp-glow", Fill = new RadialGradientPaint(new(0, 230), 190, C("#fff3b0").WithAlpha(150), C("#fff3b0").WithAlpha(0)) });
                _light.Unlit("lamp-glow");
            }
            var bulb = LampLit ? C("#fff6c8") : C("#e8e4d8");
            head.Add(new EllipseNode(0, 232, 26, 20) { Id = "lamp-bulb", Fill = new RadialGradientPaint(new(0, 228), 26, bulb.Lighten(0.5), bulb), Stroke = C("#8a8470"), StrokeWidth = 2 });
            head.Add(new RectNode(-14, 146, 28, 22) { CornerRadius = 4, Fill = C("#444444") });
            var body = head.Group("lamp-shade");
            body.Add(new PathNode(new PathData().MoveTo(-20, 160).CubicTo(-70, 168, -100, 200, -106, 236).LineTo(106, 236).CubicTo(100, 200, 70, 168, 20, 160).Close().ToString())
            {
                Fill = Across(-106, 106, shade.Lighten(0.2), shade.Darken(0.15)),
                Stroke = Ink(shade),
                StrokeWidth = 4,
            });
            body.Add(new RectNode(-108, 230, 216, 10) { CornerRadius = 5, Fill = shade.Darken(0.2), Stroke = Ink(shade), StrokeWidth = 2 });
            var other = Contrasting(_r, shade, Strong);
            Offer(DifferenceKind.Recolor, "the lamp shade has another colour", new RecolorEdit("lamp-shade") { Fill = Across(-106, 106, other.Lighten(0.2), other.Darken(0.15)) });
            // The pivot is in the lamp's own coordinates, since the head is nested in it. At y 146
            // lies the top of the fitting, so the head grows downwards and stays attached to the
            // cord, which ends at 150.
            Offer(DifferenceKind.Resize, "the lamp is bigger", new ScaleEdit("lamp-head", new Vector2(1.35f, 1.35f)) { Pivot = new Vector2(0, 146) });
        }

        private void Clock(GroupBuilder g, SceneColor rim)
        {
            g.Add(new EllipseNode(0, 0, 66, 66) { Fill = new RadialGradientPaint(new(-20, -20), 90, rim.Lighten(0.25), rim.Darken(0.1)), Stroke = Ink(rim), StrokeWidth = 4 });
            g.Add(new EllipseNode(0, 0, 52, 52) { Fill = new RadialGradientPaint(new(-10, -10), 70, C("#ffffff"), C("#ece6d6")), Stroke = Ink(rim), StrokeWidth = 2.5f });
            var ticks = g.Group();
            for (int i = 0; i < 12; i++)
            {
                // Sine for x and negative cosine for y start at the top and run clockwise: i = 0
                // gives (0, -44) and i = 3 gives (44, 0).
                float a = i * MathF.PI / 6;
                // Every third mark is longer and, in the next line, thicker, which sets off 12, 3,
                // 6 and 9.
                float len = i % 3 == 0 ? 10 : 6;
                ticks.Add(new PolygonNode([new(MathF.Sin(a) * 44, -MathF.Cos(a) * 44), new(MathF.Sin(a) * (44 - len), -MathF.Cos(a) * (44 - len))]) { Closed = false, Stroke = C("#333333"), StrokeWidth = i % 3 == 0 ? 4 : 2.5f });
            }
            // The ranges keep the hour hand in the left half, from 0.55 to 0.95 of a turn, and the
            // minute hand in the right, from 0.05 to 0.45. So the hands do not cover each other;
            // the hour hand is not adjusted to the minutes.
            g.Add(ClockHands(_r.Range(0.55f, 0.95f), _r.Range(0.05f, 0.45f)));
        }

        /// <summary>The hands for a time given as fractions of a turn.</summary>
        private static GroupNode ClockHands(float hour, float minute)
        {
            var ink = C("#222222");
            // Converts turns to radians, clockwise from the top. An hour of 0.75 gives a sine of
            // -1 and a cosine of 0, so the hand ends at (-28, 0) and points to nine.
            float ha = hour * MathF.PI * 2, ma = minute * MathF.PI * 2;
            return new GroupNode(
            [
                new PolygonNode([new(0, 0), new(MathF.Sin(ha) * 28, -MathF.Cos(ha) * 28)]) { Closed = false, Stroke = ink, StrokeWidth = 7 },
                new PolygonNode([new(0, 0), new(MathF.Sin(ma) * 42, -MathF.Cos(ma) * 42)]) { Closed = false, Stroke = ink, StrokeWidth = 5 },
                new EllipseNode(0, 0, 5, 5) { Fill = C("#c0392b") },
            ]);
        }

        /// <summary>
        /// Painted around the middle of the picture's place, from back to front: string, frame,
        /// sky, sea, land, sun and boat.
        /// </summary>
        private void Picture(GroupBuilder g)
        {
            var frame = _r.Pick(new[] { C("#8e5b3a"), C("#d4a531"), C("#2f3640"), C("#f4f0e6") });
            g.Add(new PolygonNode([new(-40, -80), new(0, -118), new(40, -80)]) { Closed = false, Stroke = C("#555555"), StrokeWidth = 2 });
            g.Add(new RectNode(-96, -78, 192, 150) { Fill = Vertical(-78, 72, frame.Lighten(0.2), frame.Darken(0.1)), Stroke = Ink(frame), StrokeWidth = 4 });
            var sea = _r.Pick(new[] { C("#3f7fbf"), C("#2f8f8a") });
            // The sky fills the whole inner area and the sea is laid over its lower part from y
            // 12. The id sits on this node as the target of the night recolour.
            g.Add(new RectNode(-80, -62, 160, 118) { Id = "picture-sky", Fill = Vertical(-62, 56, C("#bfe3f7"), C("#eaf6ff")), Stroke = Ink(frame), StrokeWidth = 2 });
            g.Add(new RectNode(-80, 12, 160, 44) { Fill = Vertical(12, 56, sea.Lighten(0.2), sea) });
            g.Add(new PathNode(new PathData().MoveTo(-80, 14).QuadTo(-40, -26, 0, 14).Close().ToString()) { Fill = C("#7aa86a") });
            g.Add(new EllipseNode(52, -34, 14, 14) { Fill = C("#ffd54a") });
            var boat = g.Group("picture-boat");
            // Shifts the boat sideways. The hull reaches 34 units to either side, so at most it
            // ends at 64, inside the inner edge at 80.
            float bx = _r.Range(10, 30);
            boat.Add(new PolygonNode([new(bx - 34, 22), new(bx + 34, 22), new(bx + 24, 36), new(bx - 24, 36)]) { Fill = C("#8b3a2b"), Stroke = C("#3b1a12"), StrokeWidth = 2 });
            boat.Add(new PolygonNode([new(bx, 20), new(bx, -44), new(bx + 34, 16)]) { Fill = C("#ffffff"), Stroke = C("#555555"), StrokeWidth = 2 });
            boat.Add(new PolygonNode([new(bx - 3, 18), new(bx - 3, -30), new(bx - 30, 16)]) { Fill = C("#f5d76e"), Stroke = C("#555555"), StrokeWidth = 2 });
        }

        private static void WallPlate(GroupBuilder g, SceneColor rim, SceneColor pattern)
        {
            g.Add(new EllipseNode(0, 0, 44, 44) { Fill = new RadialGradientPaint(new(-12, -12), 60, rim.Lighten(0.3), rim.Darken(0.08)), Stroke = Ink(rim), StrokeWidth = 3 });
            g.Add(new EllipseNode(0, 0, 28, 28) { Fill = C("#fbfaf5"), Stroke = rim.Darken(0.25), StrokeWidth = 2 });
            for (int k = 0; k < 8; k++)
            {
                // Eight dots at steps of 45 degrees on a radius of 36, midway between the white
                // centre at 28 and the plate's edge at 44.
                float a = k * MathF.PI / 4;
                g.Add(new EllipseNode(MathF.Cos(a) * 36, MathF.Sin(a) * 36, 4.5f, 4.5f) { Fill = pattern });
            }
            g.Add(new EllipseNode(0, 0, 12, 12) { Fill = pattern, Stroke = Ink(pattern), StrokeWidth = 2 });
        }

        private void Calendar(GroupBuilder g)
        {
            var red = _accent;
            g.Add(new RectNode(-56, -76, 112, 152) { CornerRadius = 4, Fill = C("#fbfaf6"), Stroke = C("#5f5a50"), StrokeWidth = 3 });
            g.Add(new RectNode(-56, -76, 112, 40) { CornerRadius = 4, Fill = red, Stroke = Ink(red), StrokeWidth = 3 });
            // A grid of four by four days below the coloured header, with the third day of the
            // second row marked in the accent colour.
            for (int row = 0; row < 4; row++)
            {
                for (int col = 0; col < 4; col++)
                    g.Add(new RectNode(-44 + col * 23, -24 + row * 23, 16, 14) { Fill = row == 1 && col == 2 ? red : C("#c9c3b5") });
            }
            g.Add(new EllipseNode(0, -86, 6, 6) { Fill = C("#555555") });
        }

        // ---- the table ----

        private void Table(GroupBuilder layer)
        {
            // Chairs stand on the far side of the table; only their backs show above it.
            float gap = _r.Range(560, 760);
            // The pair of chairs is shifted by up to 60 and stands 280 to 380 from its centre on
            // each side. The left chair thus lies between 360 and 580 and the right one from 1020
            // on.
            float centre = 800 + _r.Range(-60, 60);
            var chairWood = _r.Chance(0.5) ? _wood : _r.Pick(new[] { C("#f2efe6"), C("#5e8c6a"), C("#3d5a80"), C("#b5523b") });
            bool ladder = _r.Chance(0.5);
            foreach (float cx in new[] { centre - gap / 2, centre + gap / 2 })
            {
                string id = _scene.NewId("chair");
                var chair = layer.Group(id);
                // The chairs' feet are at y 704, slightly below the cloth's back edge at 700, so
                // the cloth drawn later covers where they end.
                chair.Transform = Place(cx, 704);
                ChairBack(chair, chairWood, ladder);
                // Splits the pair by position: given the ranges above, this is true for the left
                // chair and false for the right, so one is offered a colour and the other a
                // removal.
                if (cx < 800)
                {
                    var other = Contrasting(_r, chairWood, Strong);
                    Offer(DifferenceKind.Recolor, "a chair has another colour", new RecolorEdit(id) { Fill = Vertical(-220, 0, other.Lighten(0.1), other.Darken(0.1)), Stroke = Ink(other) });
                }
                else
                {
                    Offer(DifferenceKind.Remove, "a chair is gone", new RemoveEdit(id));
                }
            }

            var leg = _wood.Darken(0.1);
            // The legs are drawn before the cloth and start at 1030, so that the hanging cloth,
            // which ends at 1055, covers their tops. Both stand 86 units from the picture's sides.
            foreach (float lx in new[] { 86f, 1472f })
                layer.Add(new RectNode(lx, 1030, 42, 180) { Fill = Across(lx, lx + 42, leg.Lighten(0.1), leg.Darken(0.2)), Stroke = Ink(leg), StrokeWidth = 3 });
            layer.Add(new EllipseNode(800, 1150, 760, 40) { Fill = C("#000000").WithAlpha(40) });

            var c = _cloth;
            // The table top in perspective: 1300 wide at the back and 1504 at the front. It
            // reaches 2 units below the start of the hanging part, so no gap opens between them.
            layer.Add(new PolygonNode([new(150, 700), new(1450, 700), new(1552, 902), new(48, 902)])
            {
                Fill = Vertical(700, 900, c.Base.Darken(0.08), c.Base),
                Stroke = Ink(c.Base).Mix(c.Base, 0.3),
                StrokeWidth = 3,
            });
            // The pattern is a separate group laid over the plain base, both here and for the
            // hanging part.
            layer.Add(ClothTop());
            layer.Add(new PolygonNode([new(48, 900), new(1552, 900), new(1578, 1055), new(22, 1055)])
            {
                Fill = Vertical(900, 1055, c.Base, c.Base.Darken(0.05)),
                Stroke = Ink(c.Base).Mix(c.Base, 0.3),
                StrokeWidth = 3,
            });
            layer.Add(ClothFront());
            // Darkens the hanging part towards the bottom. It lies over the pattern and not in the
            // base's fill, so that the pattern is shaded as well.
            layer.Add(new PolygonNode([new(48, 900), new(1552, 900), new(1578, 1055), new(22, 1055)]) { Fill = Vertical(900, 1055, C("#000000").WithAlpha(0), C("#000000").WithAlpha(45)) });
            Hem(layer);

            // Embroidered flowers on the front of the cloth.
            int motifs = _r.Int(2, 4);
            var thread = _r.Pick(new[] { c.Pattern, _accent, C("#f2c230") });
            // If thread and cloth differ by less than 25 in lightness, the flower would be hard to
            // see. The thread is then darkened on a light cloth and lightened on a dark one.
            if (Math.Abs(thread.Lightness - c.Base.Lightness) < 25)
                thread = c.Base.Lightness > 50 ? thread.Darken(0.4) : thread.Lighten(0.5);
            for (int i = 0; i < motifs; i++)
            {
                string id = _scene.NewId("embroidery");
                // Divides 1200 units evenly and shifts each flower by up to 50. Three flowers are
                // centred near 400, 800 and 1200, two near 500 and 1100.
                float mx = 200 + (i + 0.5f) * (1200f / motifs) + _r.Range(-50, 50);
                var motif = layer.Group(id);
                motif.Transform = Place(mx, 975, 1.35f);
                Embroidery(motif, thread, c.Base);
                // Flowers with an even index can vanish, those with an odd one can move 140 units
                // towards the middle of the cloth.
                if (i % 2 == 0)
                    Offer(DifferenceKind.Remove, "an embroidered flower on the cloth is gone", new RemoveEdit(id));
                else
                    Offer(DifferenceKind.Move, "an embroidered flower on the cloth has moved", new MoveEdit(id, new Vector2(mx > 800 ? -140 : 140, 0)));
            }
        }

        /// <summary>
        /// Drawn upwards from the point where the back meets the table edge. Fill and outline are
        /// shared by all parts, and the gradient spans the whole height, so the recolour in Table
        /// uses the same -220 to 0.
        /// </summary>
        private void ChairBack(GroupBuilder g, SceneColor wood, bool ladder)
        {
            var fill = Vertical(-220, 0, wood.Lighten(0.1), wood.Darken(0.1));
            var ink = Ink(wood);
            foreach (float px in new[] { -100f, 80f })
            {
                g.Add(new RectNode(px, -200, 20, 200) { Fill = fill, Stroke = ink, StrokeWidth = 3 });
                g.Add(new EllipseNode(px + 10, -206, 13, 13) { Fill = fill, Stroke = ink, StrokeWidth = 3 });
            }
            g.Add(new RectNode(-100, -190, 200, 40) { CornerRadius = 10, Fill = fill, Stroke = ink, StrokeWidth = 3 });
            if (ladder)
            {
                g.Add(new RectNode(-84, -126, 168, 18) { CornerRadius = 6, Fill = fill, Stroke = ink, StrokeWidth = 3 });
                g.Add(new RectNode(-84, -76, 168, 18) { CornerRadius = 6, Fill = fill, Stroke = ink, StrokeWidth = 3 });
            }
            else
            {
                // The left edges are chosen for bars 16 wide, so their centres are at -42, 0 and
                // 42.
                foreach (float sx in new[] { -50f, -8f, 34f })
                    g.Add(new RectNode(sx, -152, 16, 152) { Fill = fill, Stroke = ink, StrokeWidth = 3 });
            }
        }

        private GroupNode ClothTop()
        {
            var nodes = new List<SceneNode>();
            var p = _cloth.Pattern;
            // XBack and XFront turn a fraction of the table's width into x on the back edge at y
            // 700 and on the front edge at 900. Joining equal fractions gives stripes that narrow
            // with distance.
            float XBack(float u) => 150 + 1300 * u;
            float XFront(float u) => 48 + 1504 * u;
            // Left and Right give the cloth's side edges at any height of the table top. At y 800
            // they are 99 and 1501, halfway between the values at back and front.
            float Left(float y) => 150 - 102 * (y - 700) / 200;
            float Right(float y) => 1450 + 102 * (y - 700) / 200;
            switch (_pattern)
            {
                case Cloth.Gingham:
                case Cloth.Stripes:
                {
                    // The count must be the same in ClothFront, so that the stripes carry on over
                    // the table's edge.
                    int columns = _pattern == Cloth.Gingham ? 28 : 14;
                    // Steps by two, painting one column and leaving the next one open to show the
                    // base colour.
                    for (int i = 0; i < columns; i += 2)
                    {
                        float u0 = i / (float)columns, u1 = (i + 1) / (float)columns;
                        nodes.Add(new PolygonNode([new(XBack(u0), 700), new(XBack(u1), 700), new(XFront(u1), 900), new(XFront(u0), 900)])
                        {
                            // Gingham is translucent so that crossing bands add up to darker
                            // squares; plain stripes have nothing to cross and are solid.
                            Fill = _pattern == Cloth.Gingham ? p.WithAlpha(120) : p,
                        });
                    }
                    if (_pattern == Cloth.Gingham)
                    {
                        // The bands grow from 22 to 34 towards the viewer. Taken in pairs they
                        // paint 700 to 722, 746 to 772, 800 to 830 and 862 to 896.
                        float[] rows = [700, 722, 746, 772, 800, 830, 862, 896];
                        for (int i = 0; i + 1 < rows.Length; i += 2)
                        {
                            float y0 = rows[i], y1 = rows[i + 1];
                            nodes.Add(new PolygonNode([new(Left(y0), y0), new(Right(y0), y0), new(Right(y1), y1), new(Left(y1), y1)]) { Fill = p.WithAlpha(120) });
                        }
                    }
                    break;
                }
                case Cloth.Dots:
                    for (int row = 0; row < 5; row++)
                    {
                        // v is the depth of the row's middle, from 0.1 at the back to 0.9 at the
                        // front, which puts the rows at y 720 to 880.
                        float v = (row + 0.5f) / 5, y = 700 + v * 200;
                        for (int col = 0; col < 18; col++)
                        {
                            // Odd rows are shifted by half a dot. Dividing by 18.5 instead of 18
                            // leaves room for that, so the last dot of a shifted row lies at 18 /
                            // 18.5 of the width and stays on the cloth.
                            float u = (col + 0.5f + (row % 2) * 0.5f) / 18.5f;
                            float x = Left(y) + (Right(y) - Left(y)) * u;
                            // Dots are flattened because the top is seen at a slant, and they grow
                            // towards the front: about 10 by 4 in the last row and nearly 14 by 7
                            // in the first.
                            nodes.Add(new EllipseNode(x, y, 10 + 4 * v, 4 + 3 * v) { Fill = p });
                        }
                    }
                    break;
                default:
                    // The border consists of two bands, 18 high near the front and 10 near the
                    // back, which fits the perspective.
                    nodes.Add(new PolygonNode([new(Left(862), 862), new(Right(862), 862), new(Right(880), 880), new(Left(880), 880)]) { Fill = p });
                    nodes.Add(new PolygonNode([new(Left(712), 712), new(Right(712), 712), new(Right(722), 722), new(Left(722), 722)]) { Fill = p });
                    break;
            }
            return new GroupNode(nodes);
        }

        private GroupNode ClothFront()
        {
            var nodes = new List<SceneNode>();
            var p = _cloth.Pattern;
            // Maps a fraction of the width to x at height y. The left edge moves from 48 at 900 to
            // 22 at 1055 and the width grows from 1504 to 1556. At 900 it equals XFront in
            // ClothTop, so both halves of the pattern meet.
            float X(float u, float y) => 48 - 26 * (y - 900) / 155 + (1504 + 52 * (y - 900) / 155) * u;
            switch (_pattern)
            {
                case Cloth.Gingham:
                case Cloth.Stripes:
                {
                    int columns = _pattern == Cloth.Gingham ? 28 : 14;
                    for (int i = 0; i < columns; i += 2)
                    {
                        float u0 = i / (float)columns, u1 = (i + 1) / (float)columns;
                        nodes.Add(new PolygonNode([new(X(u0, 900), 900), new(X(u1, 900), 900), new(X(u1, 1055), 1055), new(X(u0, 1055), 1055)])
                        {
                            Fill = _pattern == Cloth.Gingham ? p.WithAlpha(120) : p,
                        });
                    }
                    if (_pattern == Cloth.Gingham)
                    {
                        // Two cross bands, 934 to 968 and 1002 to 1036; a third would start at
                        // 1070, below the cloth's end.
                        for (float y = 934; y < 1055; y += 68)
                            nodes.Add(new PolygonNode([new(X(0, y), y), new(X(1, y), y), new(X(1, y + 34), y + 34), new(X(0, y + 34), y + 34)]) { Fill = p.WithAlpha(120) });
                    }
                    break;
                }
                case Cloth.Dots:
                    for (int row = 0; row < 3; row++)
                    {
                        float y = 925 + row * 48;
                        for (int col = 0; col < 20; col++)
                        {
                            // The same half shift for odd rows as on the table top, with 20.5 as
                            // the divisor to keep the last dot on the cloth. Dots are round here
                            // because this part faces the viewer.
                            float u = (col + 0.5f + (row % 2) * 0.5f) / 20.5f;
                            nodes.Add(new EllipseNode(X(u, y), y, 13, 13) { Fill = p });
                        }
                    }
                    break;
                default:
                    nodes.Add(new PolygonNode([new(X(0, 1010), 1010), new(X(1, 1010), 1010), new(X(1, 1030), 1030), new(X(0, 1030), 1030)]) { Fill = p });
                    break;
            }
            return new GroupNode(nodes);
        }

        private void Hem(GroupBuilder layer)
        {
            var hem = layer.Group();
            // White lace shows on a light cloth. On a dark one the pattern colour is used, so that
            // the hem belongs to the design.
            var lace = _cloth.Base.Lightness > 60 ? C("#ffffff") : _cloth.Pattern;
            // The arcs are 44 wide, twice their horizontal radius of 22, so neighbours touch. They
            // start at y 1052, slightly above the cloth's edge at 1055, to leave no gap.
            for (float x = 22; x < 1578; x += 44)
                hem.Add(new PathNode(new PathData().MoveTo(x, 1052).ArcTo(22, 18, 0, false, false, x + 44, 1052).Close().ToString()) { Fill = lace, Stroke = Ink(lace).Mix(lace, 0.4), StrokeWidth = 2 });
        }

        private static void Embroidery(GroupBuilder g, SceneColor thread, SceneColor cloth)
        {
            var leaf = C("#3f8f4a");
            // Lightens the leaves when they are too close to the cloth in lightness; Table has
            // already done the like for the thread.
            if (Math.Abs(leaf.Lightness - cloth.Lightness) < 20)
                leaf = leaf.Lighten(0.4);
            g.Add(new PathNode(new PathData().MoveTo(-58, 8).QuadTo(-34, -22, -12, 2).QuadTo(-34, 18, -58, 8).Close().ToString()) { Fill = leaf });
            g.Add(new PathNode(new PathData().MoveTo(58, 8).QuadTo(34, -22, 12, 2).QuadTo(34, 18, 58, 8).Close().ToString()) { Fill = leaf });
            for (int k = 0; k < 6; k++)
            {
                // Six petals at 60 degree steps around (0, -4), where the yellow centre is drawn
                // over them.
                float a = k * MathF.PI / 3;
                g.Add(new EllipseNode(MathF.Cos(a) * 18, -4 + MathF.Sin(a) * 18, 13, 13) { Fill = thread });
            }
            g.Add(new EllipseNode(0, -4, 10, 10) { Fill = C("#f2c230"), Stroke = C("#a07010"), StrokeWidth = 2 });
        }

        // ---- what is on the table ----

        private void TableItems(GroupBuilder back, GroupBuilder front)
        {
            // Shuffled, so that with three large items it is left to chance which one is missing
            // and which row the others land in.
            var big = new List<string> { "teapot", "bowl", "bread", "cake" };
            _r.Shuffle(big);
            int bigCount = _r.Chance(0.5) ? 4 : 3;
            // What each row gains in the second picture is something that row does not already hold.
            string backAdd = _r.Pick(new[] { "jam", "sugar", "jug", "candle" });
            // Leaves out the back row's choice, so the two rows do not gain the same kind of
            // object. A candle is offered for the back row alone.
            string frontAdd = _r.Pick(new[] { "cup", "sugar", "jug", "jam" }.Where(k => k != backAdd).ToArray());
            var backRow = new List<string> { "vase" };
            var frontRow = new List<string> { "plate" };
            // The front row has a cup from the start unless a cup is what it will gain.
            if (frontAdd != "cup")
                frontRow.Add("cup");
            // Deals the large items in turn: the first and third go to the back, the second and
            // fourth to the front.
            for (int i = 0; i < bigCount; i++)
                (i % 2 == 0 ? backRow : frontRow).Add(big[i]);
            // Room left in each row, in unscaled units, after the gap kept for an added item.
            const float BackRoom = 1128 / BackScale - 170 - 110, FrontRoom = 1400 - 170 - 90;
            // By the constants above, the front has room for 1400 - 170 - 90 = 1140, where 170 is
            // the widest item that can be added. Plate, cup and bowl take 800, so a second plate
            // makes 1130 and fits; with a teapot instead of the bowl it would be 1160 and is left
            // out.
            if (RowWidth(frontRow) + Width("plate") <= FrontRoom && _r.Chance(0.7))
                frontRow.Add("plate");
            var smalls = new List<string> { "jug", "jam", "sugar", "candle", "cup", "cup", "shakers" };
            // Removes both added kinds from the stock for both rows, including the two cups if a
            // cup is added. So a new object does not appear beside another of its kind.
            smalls.RemoveAll(k => k == backAdd || k == frontAdd);
            _r.Shuffle(smalls);
            foreach (var s in smalls)
            {
                float backLeft = BackRoom - RowWidth(backRow), frontLeft = FrontRoom - RowWidth(frontRow);
                // Puts each item into the row with more space left, the back row on a tie. An item
                // that does not fit there fits nowhere and is dropped, but a narrower one later in
                // the list may still find room.
                var row = backLeft >= frontLeft ? backRow : frontRow;
                if (Width(s) <= Math.Max(backLeft, frontLeft))
                    row.Add(s);
            }
            // Until here the rows list the fixed and large items first. Shuffling spreads them
            // over the table.
            _r.Shuffle(backRow);
            _r.Shuffle(frontRow);
            // A gap in each row leaves room for something added in the second picture.
            // The front row goes first: what it hides of the back row offers no differences.
            var frontBoxes = new List<DesignRect>();
            // Passes a list to collect the front row's boxes, which the next call receives as
            // hiders. Both rows end well inside the cloth, whose edges lie at about 62 and 1538 at
            // this height.
            LayRow(front, frontRow, 100, 1500, FrontY, 1f, frontAdd, frontBoxes, hiders: null);
            LayRow(back, backRow, 236, 1364, BackY, BackScale, backAdd, boxes: null, hiders: frontBoxes);
        }

        /// <summary>
        /// The slot an item takes in its row, in unscaled units, wide enough to separate
        /// neighbours. The default covers the shakers. A new kind needs an entry here, in Height
        /// and in DrawItem, because all three fall back to the shakers' values without complaint.
        /// </summary>
        private static float Width(string kind) => kind switch
        {
            "vase" => 170,
            "teapot" => 330,
            "bowl" => 300,
            "bread" => 330,
            "cake" => 250,
            "plate" => 330,
            "jug" => 170,
            "jam" => 120,
            "sugar" => 170,
            "candle" => 90,
            "cup" => 170,
            _ => 110,
        };

        /// <summary>
        /// Unscaled, like Width. This is why the back row's room is divided by BackScale before it
        /// is compared.
        /// </summary>
        private static float RowWidth(List<string> row) => row.Sum(Width);

        /// <summary>Rough height of a table item above its base, unscaled.</summary>
        private static float Height(string kind) => kind switch
        {
            "vase" => 340,
            "teapot" => 210,
            "bowl" => 170,
            "bread" => 130,
            "cake" => 240,
            "plate" => 100,
            "jug" => 170,
            "jam" => 140,
            "sugar" => 140,
            "candle" => 210,
            "cup" => 110,
            _ => 112,
        };

        /// <summary>Whether most of the box lies behind the given ones.</summary>
        private static bool Hidden(DesignRect box, List<DesignRect>? hiders)
        {
            // No list means that nothing stands in front, as for the front row itself.
            if (hiders is null)
                return false;
            float area = box.Width * box.Height, covered = 0;
            // Adds up the overlap with each box in front. Items of one row do not overlap one
            // another, so no area is counted twice.
            foreach (var h in hiders)
            {
                var overlap = h.Intersect(box);
                covered += overlap.Width * overlap.Height;
            }
            // The limit is 40 percent of the box: of an area of 10000, more than 4000 must be
            // covered before the item's differences are dropped.
            return covered > 0.4f * area;
        }

        /// <summary>
        /// Lays a row from left to right with equal gaps and keeps one slot empty for the added
        /// object. Widths are scaled here, while left, right and y are scene coordinates.
        /// </summary>
        private void LayRow(GroupBuilder layer, List<string> row, float left, float right, float y, float scale, string added, List<DesignRect>? boxes, List<DesignRect>? hiders)
        {
            float addWidth = Width(added) * scale;
            float used = row.Sum(k => Width(k) * scale) + addWidth;
            // The items and the empty slot have one gap more than their number, counting both
            // ends. Items of 830 in three slots plus a jug of 170 leave 400 of 1400, divided by 5,
            // so 80 each. An overfull row gets no gaps but is not squeezed.
            float gap = Math.Max(0, (right - left - used) / (row.Count + 2));
            // Any position is possible, including before the first item and, with the value
            // row.Count, after the last.
            int addAt = _r.Int(0, row.Count + 1);
            float x = left + gap;
            // Runs one step past the last item, because the empty slot may come after it; the
            // break below ends that extra step.
            for (int i = 0; i <= row.Count; i++)
            {
                if (i == addAt)
                {
                    float ax = x + addWidth / 2;
                    string id = _scene.NewId(added);
                    // Passing null for the offers draws the object without differences of its own,
                    // since it is absent from the first picture.
                    var node = Detached(id, Place(ax, y + _r.Range(-4, 4), scale), g => DrawItem(g, added, scale, null));
                    string what = added switch { "cup" => "a cup", "sugar" => "a sugar bowl", "jug" => "a milk jug", "candle" => "a candlestick", _ => "a jar of jam" };
                    // The slot stays empty even when the object would be mostly hidden; just the
                    // offer is left out then.
                    if (!Hidden(new DesignRect(ax - addWidth / 2, y - Height(added) * scale, ax + addWidth / 2, y), hiders))
                        Offer(DifferenceKind.Add, what + " is on the table", new AddEdit(node) { Parent = layer.Id });
                    x += addWidth + gap;
                }
                if (i == row.Count)
                    break;
                string kind = row[i];
                float w = Width(kind) * scale;
                // Shifts the item by at most a third of the gap. Two neighbours moving towards
                // each other still keep a third between them.
                float cx = x + w / 2 + _r.Range(-gap / 3, gap / 3);
                float cy = y + _r.Range(-6, 6);
                string itemId = _scene.NewId(kind);
                var g = layer.Group(itemId);
                g.Transform = Place(cx, cy, scale);
                // Collected first and passed on later, since whether they count depends on the box
                // tested after the drawing. The item itself is drawn in either case.
                var offers = new List<(DifferenceKind, string, SceneEdit[])>();
                DrawItem(g, kind, scale, offers);
                // Only the body counts here, not what rises above it (the flowers of the vase).
                var box = new DesignRect(cx - w / 2, cy - Math.Min(Height(kind), 220) * scale, cx + w / 2, cy);
                // Shrinks the box by 12 on each side, because an item does not fill its slot to
                // the corners and would otherwise seem to hide more than it does.
                boxes?.Add(box.Inflate(-12));
                if (!Hidden(box, hiders))
                {
                    foreach (var (k, d, e) in offers)
                        Offer(k, d, e);
                }
                x += w + gap;
            }
        }

        /// <summary>Draws a table item around its base; <paramref name="offers"/> collects its differences, or is null for an added item.</summary>
        private void DrawItem(GroupBuilder g, string kind, float scale, List<(DifferenceKind, string, SceneEdit[])>? offers)
        {
            // The group must have an id: the parts are named from it with suffixes such as -body,
            // and the edits below rely on the same names.
            string id = g.Id!;
            // Does nothing for an added item. The arguments are still evaluated, so the random
            // picks for other colours are made in both cases.
            void O(DifferenceKind k, string d, params SceneEdit[] e) => offers?.Add((k, d, e));
            var shadow = C("#000000").WithAlpha(45);
            switch (kind)
            {
                case "vase":
                {
                    g.Add(new EllipseNode(0, -4, 70, 12) { Fill = shadow });
                    var vase = _r.Pick(new[] { C("#3f7fbf"), C("#f2efe6"), C("#c8643c"), C("#5ea89a"), C("#e8c65a") });
                    var petals = _r.Pick(new[] { C("#e74c3c"), C("#f7dc6f"), C("#ffffff"), C("#f1948a"), C("#8e44ad"), C("#ff9f43") });
                    // Flowers come before the body, so the vase covers the lower ends of the
                    // stems.
                    Flowers(g, id, petals);
                    var body = g.Group(id + "-body");
                    body.Add(new PathNode(new PathData().MoveTo(-24, -200).CubicTo(-24, -160, -70, -140, -66, -70).CubicTo(-62, -20, -40, 0, 0, 0)
                        .CubicTo(40, 0, 62, -20, 66, -70).CubicTo(70, -140, 24, -160, 24, -200).Close().ToString())
                    {
                        Fill = Across(-66, 66, vase.Lighten(0.25), vase.Darken(0.15)),
                        Stroke = Ink(vase),
                        StrokeWidth = 4,
                    });
                    body.Add(new EllipseNode(0, -200, 30, 9) { Fill = vase.Darken(0.3), Stroke = Ink(vase), StrokeWidth = 3 });
                    // A light accent is darkened so that the band stays visible on the pale vases
                    // as well.
                    g.Add(new PathNode(new PathData().MoveTo(-62, -84).QuadTo(0, -64, 62, -84).ToString()) { Stroke = _accent.Lightness > 60 ? _accent.Darken(0.3) : _accent, StrokeWidth = 7 });
                    var other = Contrasting(_r, petals, [C("#c0392b"), C("#ffffff"), C("#6c3483"), C("#f7dc6f"), C("#1f618d")]);
                    // Addresses the petals alone; the yellow centres of the flowers are outside
                    // that group.
                    O(DifferenceKind.Recolor, "the flowers have another colour", Recolor(id + "-heads", other));
                    var otherVase = Contrasting(_r, vase, Strong);
                    O(DifferenceKind.Recolor, "the vase has another colour", new RecolorEdit(id + "-body") { Fill = Across(-66, 66, otherVase.Lighten(0.25), otherVase.Darken(0.15)), Stroke = Ink(otherVase) });
                    // BasePoint gives the middle of the vase's foot in layer coordinates, so it
                    // grows upwards and does not slide off its place.
                    O(DifferenceKind.Resize, "the vase of flowers is bigger", new ScaleEdit(id, new Vector2(1.3f, 1.3f)) { Pivot = BasePoint(g) });
                    break;
                }
                case "teapot":
                {
                    g.Add(new EllipseNode(0, -6, 120, 16) { Fill = shadow });
                    Teapot(g, id, _crockery);
                    O(DifferenceKind.Flip, "the teapot faces the other way", new FlipEdit(id));
                    var other = Contrasting(_r, _crockery, Strong);
                    // Repeats the gradient centre and radius used in Teapot, so that the shading
                    // is the same and just the colour changes.
                    O(DifferenceKind.Recolor, "the teapot has another colour", new RecolorEdit(id + "-body") { Fill = new RadialGradientPaint(new(-30, -120), 150, other.Lighten(0.3), other.Darken(0.1)), Stroke = Ink(other) });
                    O(DifferenceKind.Remove, "the teapot is gone", new RemoveEdit(id));
                    O(DifferenceKind.Detail, "the flower on the teapot is gone", new RemoveEdit(id + "-flower"));
                    break;
                }
                case "bowl":
                {
                    g.Add(new EllipseNode(0, -6, 120, 14) { Fill = shadow });
                    FruitBowl(g, id);
                    O(DifferenceKind.Detail, "the grapes are gone", new RemoveEdit(id + "-grapes"));
                    O(DifferenceKind.Detail, "the banana is gone", new RemoveEdit(id + "-banana"));
                    // One group holds both apples, so a single edit turns them green together.
                    // Their stems are drawn outside it and stay brown.
                    O(DifferenceKind.Recolor, "the apples are green", new RecolorEdit(id + "-apples") { Fill = new RadialGradientPaint(new(-10, -120), 90, C("#d9f59a"), C("#8cc63f")), Stroke = C("#3d6b1a") });
                    O(DifferenceKind.Flip, "the fruit bowl is the other way round", new FlipEdit(id));
                    O(DifferenceKind.Remove, "the fruit bowl is gone", new RemoveEdit(id));
                    break;
                }
                case "bread":
                {
                    g.Add(new EllipseNode(0, -4, 160, 14) { Fill = shadow });
                    Bread(g, id);
                    O(DifferenceKind.Detail, "the bread slices are gone", new RemoveEdit(id + "-slices"));
                    // The loaf is nested in the bread's group, so the pivot is in the item's own
                    // coordinates: near the middle of the loaf's lower edge, which keeps it on the
                    // board.
                    O(DifferenceKind.Resize, "the loaf is bigger", new ScaleEdit(id + "-loaf", new Vector2(1.3f, 1.3f)) { Pivot = new Vector2(20, -26) });
                    O(DifferenceKind.Flip, "the bread board is the other way round", new FlipEdit(id));
                    break;
                }
                case "cake":
                {
                    g.Add(new EllipseNode(0, -4, 100, 12) { Fill = shadow });
                    Cake(g, id);
                    O(DifferenceKind.Recolor, "the cake's icing has another colour", new RecolorEdit(id + "-icing") { Fill = new SolidPaint(C("#5a3522")), Stroke = C("#2e1a10") });
                    // The group contains sponge, icing and cherries but not the stand, which is
                    // left empty on the table.
                    O(DifferenceKind.Remove, "the cake is gone from its stand", new RemoveEdit(id + "-cake"));
                    O(DifferenceKind.Detail, "the cherries on the cake are gone", new RemoveEdit(id + "-cherries"));
                    break;
                }
                case "plate":
                {
                    PlateSetting(g, id);
                    O(DifferenceKind.Remove, "the food on a plate is gone", new RemoveEdit(id + "-food"));
                    var rim = Contrasting(_r, C("#fbfaf5"), Strong);
                    // Sets the broad rim; the inner disc and the food are separate shapes and keep
                    // their colours.
                    O(DifferenceKind.Recolor, "a plate has another colour", new RecolorEdit(id + "-rim") { Fill = Vertical(-54, 2, rim, rim.Darken(0.12)) });
                    break;
                }
                case "jug":
                {
                    g.Add(new EllipseNode(0, -4, 62, 10) { Fill = shadow });
                    var jug = _r.Pick(new[] { C("#f7f7f2"), C("#6fa8dc"), C("#e8b34a"), C("#5ea89a") });
                    Jug(g, id, jug);
                    O(DifferenceKind.Flip, "the milk jug faces the other way", new FlipEdit(id));
                    O(DifferenceKind.Remove, "the milk jug is gone", new RemoveEdit(id));
                    break;
                }
                case "jam":
                {
                    g.Add(new EllipseNode(0, -3, 50, 9) { Fill = shadow });
                    var jam = _r.Pick(new[] { C("#b0202a"), C("#e8852a"), C("#5b2a6e") });
                    JamJar(g, id, jam);
                    var other = Contrasting(_r, jam, [C("#f2b134"), C("#6b1020"), C("#e85a2a"), C("#f5d76e")]);
                    O(DifferenceKind.Recolor, "the jam has another colour", new RecolorEdit(id + "-jam") { Fill = Vertical(-80, 0, other.Lighten(0.15), other.Darken(0.1)) });
                    O(DifferenceKind.Remove, "a jar of jam is gone", new RemoveEdit(id));
                    break;
                }
                case "sugar":
                {
                    g.Add(new EllipseNode(0, -4, 66, 10) { Fill = shadow });
                    // Uses the scene's crockery colour, so the sugar bowl matches the teapot.
                    SugarBowl(g, id, _crockery);
                    O(DifferenceKind.Remove, "the sugar bowl is gone", new RemoveEdit(id));
                    var other = Contrasting(_r, _crockery, Strong);
                    O(DifferenceKind.Recolor, "the sugar bowl has another colour", new RecolorEdit(id + "-body") { Fill = Across(-60, 60, other.Lighten(0.25), other.Darken(0.12)), Stroke = Ink(other) });
                    break;
                }
                case "candle":
                {
                    Candle(g, id);
                    O(DifferenceKind.Remove, "the candlestick is gone", new RemoveEdit(id));
                    break;
                }
                case "cup":
                {
                    g.Add(new EllipseNode(0, -4, 72, 12) { Fill = shadow });
                    // Six cups in ten match the set outright. The others pick from the whole list,
                    // which may give the same colour again.
                    var cup = _r.Chance(0.6) ? _crockery : _r.Pick(Crockery);
                    Cup(g, id, cup);
                    var other = Contrasting(_r, cup, Strong);
                    O(DifferenceKind.Recolor, "a cup has another colour", new RecolorEdit(id + "-body") { Fill = Across(-52, 52, other.Lighten(0.25), other.Darken(0.12)), Stroke = Ink(other) });
                    O(DifferenceKind.Remove, "a cup is gone", new RemoveEdit(id));
                    break;
                }
                default:
                {
                    g.Add(new EllipseNode(0, -4, 56, 9) { Fill = shadow });
                    Shakers(g, id);
                    O(DifferenceKind.Remove, "the salt and pepper are gone", new RemoveEdit(id));
                    break;
                }
            }
        }

        /// <summary>
        /// The item's origin, the middle of its base, in the coordinates of the layer. The
        /// transform must be set before the item is drawn, as LayRow does.
        /// </summary>
        private static Vector2 BasePoint(GroupBuilder g) => Vector2.Transform(Vector2.Zero, g.Transform);

        private void Flowers(GroupBuilder g, string id, SceneColor petals)
        {
            var stem = C("#3d7a2a");
            // Five to seven flowers, all of the one kind chosen in the next line.
            int count = _r.Int(5, 8);
            bool tulips = _r.Chance(0.5);
            var heads = new List<SceneNode>();
            var hearts = new List<SceneNode>();
            for (int i = 0; i < count; i++)
            {
                // Spreads the flowers from -0.5 on the left to 0.5 on the right. The test for one
                // flower avoids a division by zero.
                float t = count == 1 ? 0 : i / (float)(count - 1) - 0.5f;
                // The heads form an arch: without the random part the middle one is at y -370 and
                // the outer ones at -300, 95 units to the side.
                float hx = t * 190 + _r.Range(-10, 10), hy = -300 - (1 - Math.Abs(t) * 2) * 70 + _r.Range(-14, 14);
                g.Add(new PathNode(new PathData().MoveTo(0, -190).QuadTo(hx * 0.3f, -240, hx, hy).ToString()) { Stroke = stem, StrokeWidth = 5 });
                if (i % 2 == 0)
                {
                    float lx = hx * 0.45f, ly = -250;
                    // The small addition decides the side for the middle flower. With five flowers
                    // i = 2 gives t = 0, whose sign would be 0 and leave the leaf without width to
                    // either side; 0.01 sends it to the right.
                    g.Add(new PathNode(new PathData().MoveTo(lx * 0.5f, -215).QuadTo(lx + 30 * Math.Sign(t + 0.01f), ly - 20, lx + 44 * Math.Sign(t + 0.01f), ly - 6).QuadTo(lx + 10, ly + 10, lx * 0.5f, -215).Close().ToString())
                    {
                        Fill = C("#5aa845"),
                        Stroke = C("#2e5a1e"),
                        StrokeWidth = 2,
                    });
                }
                if (tulips)
                {
                    heads.Add(new PathNode(new PathData().MoveTo(hx - 22, hy - 24).LineTo(hx - 10, hy - 10).LineTo(hx, hy - 28).LineTo(hx + 10, hy - 10).LineTo(hx + 22, hy - 24)
                        .CubicTo(hx + 24, hy + 8, hx + 12, hy + 18, hx, hy + 18).CubicTo(hx - 12, hy + 18, hx - 24, hy + 8, hx - 22, hy - 24).Close().ToString())
                    {
                        Fill = petals,
                        Stroke = Ink(petals),
                        StrokeWidth = 2.5f,
                    });
                }
                else
                {
                    // Six petals around the head's centre. The yellow heart goes into a list of
                    // its own, so that it can be drawn after the petals and stay out of their
                    // group.
                    for (int k = 0; k < 6; k++)
                    {
                        float a = k * MathF.PI / 3;
                        heads.Add(new EllipseNode(hx + MathF.Cos(a) * 15, hy + MathF.Sin(a) * 15, 12, 12) { Fill = petals, Stroke = Ink(petals), StrokeWidth = 2 });
                    }
                    hearts.Add(new EllipseNode(hx, hy, 9, 9) { Fill = C("#f5b041"), Stroke = C("#9a6510"), StrokeWidth = 2 });
                }
            }
            // Adds the heads after the stems and leaves, which they should cover, as one node with
            // an id, so that a single edit recolours the whole bunch.
            g.Add(new GroupNode(heads) { Id = id + "-heads" });
            foreach (var h in hearts)
                g.Add(h);
        }

        /// <summary>
        /// Handle left, spout right, drawn upwards from the foot. All parts of the pot share one
        /// fill and outline, so their overlaps read as one piece, and lie in the body group for the
        /// recolour.
        /// </summary>
        private void Teapot(GroupBuilder g, string id, SceneColor color)
        {
            var ink = Ink(color);
            var fill = new RadialGradientPaint(new(-30, -120), 150, color.Lighten(0.3), color.Darken(0.1));
            var body = g.Group(id + "-body");
            body.Add(new PathNode(new PathData().MoveTo(84, -110).CubicTo(120, -112, 130, -150, 150, -176).LineTo(164, -170).CubicTo(150, -140, 140, -80, 92, -58).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 4 });
            body.Add(new PathNode(new PathData().MoveTo(-86, -140).CubicTo(-160, -150, -160, -40, -84, -56).LineTo(-86, -74).CubicTo(-138, -66, -136, -128, -88, -120).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 4 });
            body.Add(new EllipseNode(0, -12, 56, 12) { Fill = fill, Stroke = ink, StrokeWidth = 3 });
            body.Add(new EllipseNode(0, -92, 100, 80) { Fill = fill, Stroke = ink, StrokeWidth = 4 });
            body.Add(new PathNode(new PathData().MoveTo(-56, -160).CubicTo(-50, -200, 50, -200, 56, -160).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 4 });
            body.Add(new EllipseNode(0, -204, 14, 12) { Fill = fill, Stroke = ink, StrokeWidth = 3 });
            g.Add(new PathNode(new PathData().MoveTo(-58, -160).QuadTo(0, -146, 58, -160).ToString()) { Stroke = ink, StrokeWidth = 3 });
            g.Add(new EllipseNode(-40, -120, 22, 12) { Fill = C("#ffffff").WithAlpha(110) });
            var flower = g.Group(id + "-flower");
            // Uses the accent for the flower if it is dark enough and differs from the pot by at
            // least 25 in lightness. Otherwise the petals are red on a light pot and nearly white
            // on a dark one.
            var petal = _accent.Lightness > 60 || Math.Abs(_accent.Lightness - color.Lightness) < 25 ? (color.Lightness > 55 ? C("#c0392b") : C("#fdfefe")) : _accent;
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.PI * 2 / 5;
                flower.Add(new EllipseNode(20 + MathF.Cos(a) * 26, -90 + MathF.Sin(a) * 26, 20, 20) { Fill = petal, Stroke = Ink(petal), StrokeWidth = 2.5f });
            }
            flower.Add(new EllipseNode(20, -90, 14, 14) { Fill = C("#f2c230"), Stroke = C("#9a6510"), StrokeWidth = 2 });
        }

        private void FruitBowl(GroupBuilder g, string id)
        {
            var bowl = _r.Pick(new[] { C("#f2efe6"), C("#5e8fb8"), C("#c8643c"), C("#d9a566") });
            var ink = Ink(bowl);
            // The dark inside of the bowl comes first, then the fruit, and the front wall last, so
            // the fruit seems to lie in the bowl.
            g.Add(new EllipseNode(0, -86, 140, 22) { Fill = bowl.Darken(0.35), Stroke = ink, StrokeWidth = 3 });
            var grapes = g.Group(id + "-grapes");
            for (int i = 0; i < 10; i++)
            {
                // Ten grapes in rows of 4, 3, 2 and 1, from top to bottom.
                int row = i < 4 ? 0 : i < 7 ? 1 : i < 9 ? 2 : 3;
                // Subtracts the number of grapes in the rows above, so i = 5 is the second grape
                // (column 1) of row 1.
                int col = i - (row == 0 ? 0 : row == 1 ? 4 : row == 2 ? 7 : 9);
                // Centres each row on x 96. Row 0 starts at 96 - 37.5 = 58.5, row 1 has its middle
                // grape at 96, and the single last grape lies at 96 too, 72 units below the top
                // row.
                float gx = 96 + (col - (3 - row) / 2f) * 25, gy = -160 + row * 24;
                grapes.Add(new EllipseNode(gx, gy, 15, 15) { Fill = new RadialGradientPaint(new(gx - 4, gy - 4), 14, C("#b88ad6"), C("#6a3d8f")), Stroke = C("#3a1f52"), StrokeWidth = 2 });
            }
            var apples = g.Group(id + "-apples");
            foreach (var (ax, ay) in new[] { (-72f, -120f), (-18f, -136f) })
            {
                apples.Add(new EllipseNode(ax, ay, 40, 37) { Fill = new RadialGradientPaint(new(ax - 12, ay - 14), 50, C("#ff8a7a"), C("#c0271c")), Stroke = C("#6a140e"), StrokeWidth = 3 });
            }
            // Uses the same two positions as the apples above, so both lists must be changed
            // together.
            foreach (var (ax, ay) in new[] { (-72f, -120f), (-18f, -136f) })
                g.Add(new PolygonNode([new(ax, ay - 34), new(ax + 4, ay - 50)]) { Closed = false, Stroke = C("#5a3a1e"), StrokeWidth = 4 });
            var orange = C("#f39c12");
            g.Add(new EllipseNode(26, -118, 40, 38) { Fill = new RadialGradientPaint(new(16, -132), 50, orange.Lighten(0.35), orange.Darken(0.05)), Stroke = Ink(orange), StrokeWidth = 3 });
            var banana = g.Group(id + "-banana");
            banana.Add(new PathNode(new PathData().MoveTo(-120, -104).CubicTo(-80, -64, 40, -60, 96, -118).LineTo(104, -110).CubicTo(50, -36, -90, -40, -128, -96).Close().ToString())
            {
                Fill = Vertical(-118, -50, C("#fff08a"), C("#f2c230")),
                Stroke = C("#8a6a10"),
                StrokeWidth = 3,
            });
            g.Add(new PathNode(new PathData().MoveTo(-140, -86).CubicTo(-136, -20, 136, -20, 140, -86).CubicTo(120, -64, -120, -64, -140, -86).Close().ToString())
            {
                Fill = Vertical(-86, -20, bowl.Lighten(0.15), bowl.Darken(0.1)),
                Stroke = ink,
                StrokeWidth = 3,
            });
            g.Add(new RectNode(-46, -24, 92, 22) { CornerRadius = 6, Fill = Vertical(-24, -2, bowl, bowl.Darken(0.2)), Stroke = ink, StrokeWidth = 3 });
            // An accent stripe on a light bowl; on a dark one a lighter shade of the bowl itself,
            // since the accent might not show.
            g.Add(new PathNode(new PathData().MoveTo(-110, -62).QuadTo(0, -36, 110, -62).ToString()) { Stroke = bowl.Lightness > 60 ? _accent : bowl.Lighten(0.5), StrokeWidth = 6 });
        }

        private void Bread(GroupBuilder g, string id)
        {
            var board = _wood.Lighten(0.12);
            g.Add(new RectNode(136, -24, 34, 16) { CornerRadius = 6, Fill = board, Stroke = Ink(board), StrokeWidth = 3 });
            g.Add(new RectNode(-150, -30, 300, 28) { CornerRadius = 10, Fill = Vertical(-30, -2, board.Lighten(0.1), board.Darken(0.15)), Stroke = Ink(board), StrokeWidth = 3 });
            g.Add(new EllipseNode(150, -16, 5, 4) { Fill = Ink(board) });
            var crust = C("#c98a3f");
            var loaf = g.Group(id + "-loaf");
            // The loaf's flat lower edge at -26 lies just below the board's upper edge at -30, so
            // it seems to rest on it.
            loaf.Add(new PathNode(new PathData().MoveTo(-90, -26).CubicTo(-104, -140, 134, -140, 120, -26).Close().ToString())
            {
                Fill = new RadialGradientPaint(new(0, -100), 140, crust.Lighten(0.3), crust.Darken(0.15)),
                Stroke = Ink(crust),
                StrokeWidth = 4,
            });
            foreach (float sx in new[] { -40f, 10f, 60f })
                loaf.Add(new PathNode(new PathData().MoveTo(sx - 16, -70).QuadTo(sx, -100, sx + 20, -96).ToString()) { Stroke = crust.Lighten(0.45), StrokeWidth = 6 });
            var slices = g.Group(id + "-slices");
            // The slices are 64 wide but 26 apart, and each is drawn over the one to its left.
            // They come after the loaf and cover its left end.
            foreach (float sx in new[] { -132f, -106f, -80f })
            {
                slices.Add(new PathNode(new PathData().MoveTo(sx - 32, -26).LineTo(sx - 32, -90).CubicTo(sx - 40, -126, sx + 40, -126, sx + 32, -90).LineTo(sx + 32, -26).Close().ToString())
                {
                    Fill = new RadialGradientPaint(new(sx, -64), 40, C("#fbf0d4"), C("#efd9a4")),
                    Stroke = crust.Darken(0.1),
                    StrokeWidth = 6,
                });
            }
        }

        private void Cake(GroupBuilder g, string id)
        {
            var stand = _r.Pick(new[] { C("#f2efe6"), C("#cfe3ef"), C("#e8c65a") });
            var ink = Ink(stand);
            g.Add(new EllipseNode(0, -8, 54, 10) { Fill = stand.Darken(0.1), Stroke = ink, StrokeWidth = 3 });
            g.Add(new RectNode(-12, -70, 24, 62) { Fill = Across(-12, 12, stand.Lighten(0.2), stand.Darken(0.15)), Stroke = ink, StrokeWidth = 3 });
            g.Add(new EllipseNode(0, -74, 118, 18) { Fill = Vertical(-92, -56, stand.Lighten(0.2), stand.Darken(0.1)), Stroke = ink, StrokeWidth = 3 });
            var cake = g.Group(id + "-cake");
            var sponge = C("#f0d29a");
            cake.Add(new RectNode(-90, -184, 180, 104) { Fill = Across(-90, 90, sponge.Lighten(0.1), sponge.Darken(0.12)), Stroke = Ink(sponge), StrokeWidth = 3 });
            cake.Add(new RectNode(-90, -138, 180, 14) { Fill = C("#e05a70") });
            cake.Add(new EllipseNode(0, -80, 90, 14) { Fill = sponge.Darken(0.12), Stroke = Ink(sponge), StrokeWidth = 3 });
            var icingColor = _r.Pick(new[] { C("#fbe3ec"), C("#fdfbf5"), C("#f8d7a8") });
            var icing = cake.Group(id + "-icing");
            // Builds the lower edge of the icing from left to right. After the loop the path
            // returns along the top, where the ellipse drawn next hides its straight edge.
            var drips = new PathData().MoveTo(-92, -184);
            for (int i = 0; i < 6; i++)
            {
                // Six pieces of 30.7 cover the 184 units from -92 to 92, so the last ends at the
                // right side of the cake.
                float x0 = -92 + i * 30.7f;
                // One curve down into a drip and one back up to -184. The control point alternates
                // between -150 and -164, which gives longer and shorter drips.
                drips.QuadTo(x0 + 8, -150 - (i % 2) * 14, x0 + 15, -162).QuadTo(x0 + 24, -176, x0 + 30.7f, -184);
            }
            icing.Add(new PathNode(drips.LineTo(92, -196).LineTo(-92, -196).Close().ToString()) { Fill = icingColor, Stroke = Ink(icingColor), StrokeWidth = 2.5f });
            icing.Add(new EllipseNode(0, -192, 92, 18) { Fill = icingColor, Stroke = Ink(icingColor), StrokeWidth = 2.5f });
            // Nested in the cake group, like the icing, so that removing the cake takes both
            // along, while either can also be edited alone.
            var cherries = cake.Group(id + "-cherries");
            foreach (float cx in new[] { -50f, 0f, 50f })
            {
                cherries.Add(new PathNode(new PathData().MoveTo(cx, -208).QuadTo(cx + 6, -232, cx + 18, -240).ToString()) { Stroke = C("#3d6b2a"), StrokeWidth = 3 });
                cherries.Add(new EllipseNode(cx, -204, 16, 16) { Fill = new RadialGradientPaint(new(cx - 5, -210), 18, C("#ff6b6b"), C("#a0101c")), Stroke = C("#4a0a0e"), StrokeWidth = 2 });
            }
        }

        private void PlateSetting(GroupBuilder g, string id)
        {
            var plate = C("#fbfaf5");
            var ink = Ink(plate).Mix(plate, 0.35);
            var napkinColor = _accent;
            var napkin = g.Group(id + "-napkin");
            napkin.Add(new PolygonNode([new(-176, -6), new(-106, -6), new(-118, -44), new(-170, -44)]) { Fill = napkinColor, Stroke = Ink(napkinColor), StrokeWidth = 2.5f });
            var fork = g.Group(id + "-fork");
            var steel = C("#c9ccd1");
            fork.Add(new PolygonNode([new(-145, -10), new(-136, -70)]) { Closed = false, Stroke = Ink(steel), StrokeWidth = 9 });
            // The same line again, lighter and 4 units thinner, leaves 2 units of the darker one
            // on each side as an outline. The knife below is drawn the same way.
            fork.Add(new PolygonNode([new(-145, -10), new(-136, -70)]) { Closed = false, Stroke = steel, StrokeWidth = 5 });
            foreach (float t in new[] { -9f, -3f, 3f, 9f })
                fork.Add(new PolygonNode([new(-136 + t, -68), new(-134 + t, -92)]) { Closed = false, Stroke = Ink(steel), StrokeWidth = 3.5f });
            g.Add(new PolygonNode([new(144, -10), new(136, -90)]) { Closed = false, Stroke = Ink(steel), StrokeWidth = 10 });
            g.Add(new PolygonNode([new(144, -10), new(136, -90)]) { Closed = false, Stroke = steel, StrokeWidth = 6 });
            // The id is on this single ellipse, as the recolour concerns the rim alone.
            g.Add(new EllipseNode(0, -26, 118, 28) { Id = id + "-rim", Fill = Vertical(-54, 2, plate, plate.Darken(0.12)), Stroke = ink, StrokeWidth = 3 });
            g.Add(new EllipseNode(0, -28, 80, 17) { Fill = plate.Darken(0.06), Stroke = plate.Darken(0.2), StrokeWidth = 2 });
            var food = g.Group(id + "-food");
            // One of three dishes: an egg, a scored crust or a slice of cake. All go into the same
            // food group, so that one edit clears the plate whatever lies on it.
            switch (_r.Int(0, 3))
            {
                case 0:
                    food.Add(new PathNode(new PathData().MoveTo(-66, -36).CubicTo(-70, -64, -20, -60, 0, -66).CubicTo(30, -74, 70, -58, 64, -34).CubicTo(40, -20, -40, -18, -66, -36).Close().ToString()) { Fill = C("#fdfdf8"), Stroke = C("#b8b2a0"), StrokeWidth = 2.5f });
                    food.Add(new EllipseNode(0, -46, 24, 16) { Fill = new RadialGradientPaint(new(-6, -52), 26, C("#ffe07a"), C("#f5a623")), Stroke = C("#b5761a"), StrokeWidth = 2 });
                    break;
                case 1:
                    var crust = C("#d89548");
                    food.Add(new PathNode(new PathData().MoveTo(-70, -34).CubicTo(-60, -80, -20, -96, 0, -94).CubicTo(20, -96, 60, -80, 70, -34).CubicTo(30, -22, -30, -22, -70, -34).Close().ToString())
                    {
                        Fill = new RadialGradientPaint(new(0, -74), 80, crust.Lighten(0.35), crust.Darken(0.1)),
                        Stroke = Ink(crust),
                        StrokeWidth = 3,
                    });
                    foreach (float cx in new[] { -34f, 0f, 34f })
                        food.Add(new PathNode(new PathData().MoveTo(cx - 6, -84).QuadTo(cx + 4, -58, cx, -30).ToString()) { Stroke = crust.Darken(0.25), StrokeWidth = 3 });
                    break;
                default:
                    var sponge = C("#f3d08f");
                    food.Add(new PolygonNode([new(-60, -30), new(50, -46), new(50, -96), new(-60, -74)]) { Fill = Across(-60, 50, sponge.Lighten(0.15), sponge.Darken(0.1)), Stroke = Ink(sponge), StrokeWidth = 3 });
                    food.Add(new PolygonNode([new(-60, -74), new(50, -96), new(64, -88), new(-46, -70)]) { Fill = C("#fbe3ec"), Stroke = C("#a06070"), StrokeWidth = 2.5f });
                    food.Add(new EllipseNode(14, -98, 11, 11) { Fill = C("#d0202c"), Stroke = C("#5a0a10"), StrokeWidth = 2 });
                    break;
            }
        }

        private void Jug(GroupBuilder g, string id, SceneColor color)
        {
            var ink = Ink(color);
            var fill = Across(-60, 60, color.Lighten(0.25), color.Darken(0.12));
            // The handle comes first, and the body drawn over it hides its two ends.
            g.Add(new PathNode(new PathData().MoveTo(40, -130).CubicTo(96, -130, 96, -40, 44, -44).LineTo(44, -62).CubicTo(72, -62, 72, -112, 40, -112).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 3.5f });
            g.Add(new PathNode(new PathData().MoveTo(-40, -150).LineTo(-66, -164).LineTo(-46, -140).CubicTo(-60, -110, -64, -30, -36, 0).LineTo(36, 0).CubicTo(64, -30, 60, -110, 44, -150).Close().ToString())
            {
                Fill = fill,
                Stroke = ink,
                StrokeWidth = 4,
            });
            g.Add(new EllipseNode(2, -150, 43, 9) { Fill = C("#fdfdf8"), Stroke = ink, StrokeWidth = 3 });
            g.Add(new PathNode(new PathData().MoveTo(-50, -80).QuadTo(0, -64, 52, -80).ToString()) { Stroke = _accent, StrokeWidth = 7 });
        }

        private void JamJar(GroupBuilder g, string id, SceneColor jam)
        {
            var glass = C("#e4f1f4");
            g.Add(new RectNode(-44, -108, 88, 108) { CornerRadius = 14, Fill = glass.WithAlpha(230), Stroke = C("#7f9aa3"), StrokeWidth = 3 });
            var inside = g.Group(id + "-jam");
            // Fills the jar within a group of its own, which the recolour addresses; label, cover
            // and glass are separate.
            inside.Add(new RectNode(-37, -94, 74, 88) { CornerRadius = 10, Fill = Vertical(-80, 0, jam.Lighten(0.15), jam.Darken(0.1)) });
            g.Add(new RectNode(-30, -70, 60, 36) { CornerRadius = 3, Fill = C("#fbf6e8"), Stroke = C("#a09a88"), StrokeWidth = 2 });
            // The cover is cut from the colour of the tablecloth's pattern, and so changes with
            // the cloth.
            var cover = _cloth.Pattern;
            g.Add(new PathNode(new PathData().MoveTo(-52, -108).LineTo(-46, -126).QuadTo(0, -140, 46, -126).LineTo(52, -108).LineTo(40, -96).LineTo(26, -104).LineTo(10, -94).LineTo(-6, -104).LineTo(-22, -94).LineTo(-38, -104).Close().ToString())
            {
                Fill = cover,
                Stroke = Ink(cover),
                StrokeWidth = 2.5f,
            });
            g.Add(new RectNode(-46, -114, 92, 6) { Fill = C("#b08a50") });
        }

        private void SugarBowl(GroupBuilder g, string id, SceneColor color)
        {
            var ink = Ink(color);
            var fill = Across(-60, 60, color.Lighten(0.25), color.Darken(0.12));
            var body = g.Group(id + "-body");
            foreach (bool right in new[] { false, true })
            {
                // Mirrors the handle by the sign of its x values: -1 for the left, 1 for the
                // right. Both lie behind the bowl drawn next.
                float s = right ? 1 : -1;
                body.Add(new PathNode(new PathData().MoveTo(s * 50, -80).CubicTo(s * 84, -84, s * 84, -44, s * 50, -46).LineTo(s * 50, -58).CubicTo(s * 68, -58, s * 68, -72, s * 50, -70).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 3 });
            }
            body.Add(new PathNode(new PathData().MoveTo(-62, -90).CubicTo(-62, -30, -40, 0, 0, 0).CubicTo(40, 0, 62, -30, 62, -90).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 4 });
            body.Add(new PathNode(new PathData().MoveTo(-66, -90).CubicTo(-60, -130, 60, -130, 66, -90).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 4 });
            body.Add(new EllipseNode(0, -126, 13, 12) { Fill = fill, Stroke = ink, StrokeWidth = 3 });
        }

        private void Candle(GroupBuilder g, string id)
        {
            var brass = C("#d4a531");
            g.Add(new EllipseNode(0, -10, 44, 12) { Fill = Vertical(-22, 2, brass.Lighten(0.3), brass.Darken(0.1)), Stroke = Ink(brass), StrokeWidth = 3 });
            g.Add(new RectNode(-8, -36, 16, 28) { Fill = brass, Stroke = Ink(brass), StrokeWidth = 3 });
            g.Add(new EllipseNode(0, -36, 24, 7) { Fill = brass.Lighten(0.2), Stroke = Ink(brass), StrokeWidth = 2.5f });
            var wax = _r.Pick(new[] { C("#fbf6e8"), C("#d8403a"), C("#f2d43d") });
            var candle = g.Group(id + "-candle");
            candle.Add(new RectNode(-20, -160, 40, 124) { Fill = Across(-15, 15, wax.Lighten(0.2), wax.Darken(0.1)), Stroke = Ink(wax), StrokeWidth = 3 });
            var flame = g.Group(id + "-flame");
            // Keeps the flame and its halo at full brightness in the evening and at night. The id
            // comes from the item, so this also holds for a candlestick that is added in the
            // second picture, which is drawn by the same method.
            _light.Unlit(id + "-flame");
            // The halo fades out to nothing and is drawn before the flame, so that the flame
            // stands in front of it.
            flame.Add(new EllipseNode(0, -176, 44, 44) { Fill = new RadialGradientPaint(new(0, -176), 44, C("#fff2a0").WithAlpha(170), C("#fff2a0").WithAlpha(0)) });
            flame.Add(new PathNode(new PathData().MoveTo(0, -206).CubicTo(14, -184, 14, -160, 0, -156).CubicTo(-14, -160, -14, -184, 0, -206).Close().ToString()) { Fill = Vertical(-206, -156, C("#fff7c2"), C("#f39c12")), Stroke = C("#d35400"), StrokeWidth = 2 });
        }

        private void Cup(GroupBuilder g, string id, SceneColor color)
        {
            var ink = Ink(color);
            // The saucer, the rim and the coloured band are outside the body group, so a
            // recoloured cup keeps them in their first colour.
            g.Add(new EllipseNode(0, -14, 74, 17) { Fill = Vertical(-30, 2, color.Lighten(0.3), color.Darken(0.1)), Stroke = ink, StrokeWidth = 3 });
            var body = g.Group(id + "-body");
            var fill = Across(-52, 52, color.Lighten(0.25), color.Darken(0.12));
            body.Add(new PathNode(new PathData().MoveTo(44, -92).CubicTo(96, -100, 92, -30, 36, -38).LineTo(38, -54).CubicTo(74, -52, 72, -86, 44, -78).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 3.5f });
            body.Add(new PathNode(new PathData().MoveTo(-52, -104).LineTo(52, -104).CubicTo(52, -60, 42, -30, 24, -22).LineTo(-24, -22).CubicTo(-42, -30, -52, -60, -52, -104).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 4 });
            g.Add(new EllipseNode(0, -104, 52, 12) { Fill = color.Lighten(0.35), Stroke = ink, StrokeWidth = 3 });
            g.Add(new EllipseNode(0, -102, 43, 8) { Fill = _r.Pick(new[] { C("#7a4a2a"), C("#a0622e"), C("#c89a6a") }) });
            g.Add(new PathNode(new PathData().MoveTo(-49, -78).LineTo(49, -78).LineTo(47, -66).LineTo(-47, -66).Close().ToString()) { Fill = color.Lightness > 60 ? _accent : color.Lighten(0.55) });
        }

        private static void Shakers(GroupBuilder g, string id)
        {
            // Despite its name, cap is the colour of the contents seen through the glass; the
            // metal top is the same grey for both.
            foreach (var (x, name, cap) in new[] { (-24f, "-salt", C("#fbfaf5")), (24f, "-pepper", C("#3a3a3a")) })
            {
                var shaker = g.Group(id + name);
                var glass = C("#eef3f4");
                shaker.Add(new RectNode(x - 20, -86, 40, 86) { CornerRadius = 10, Fill = Across(x - 20, x + 20, glass, glass.Darken(0.15)), Stroke = C("#6f8088"), StrokeWidth = 3 });
                shaker.Add(new RectNode(x - 15, -60, 30, 54) { CornerRadius = 7, Fill = cap });
                shaker.Add(new PathNode(new PathData().MoveTo(x - 20, -86).CubicTo(x - 20, -112, x + 20, -112, x + 20, -86).Close().ToString()) { Fill = C("#c9ccd1"), Stroke = C("#5f6368"), StrokeWidth = 3 });
            }
        }

        // ---- the floor and the cat ----

        private void Floor(GroupBuilder layer)
        {
            bool catLeft = _catPlace == 1;
            // The cat on the floor stands in the left or right part of the picture; on the right
            // it is mirrored. For place 0 it has already been drawn on the sill by Window.
            if (_catPlace != 0)
                PlaceCat(layer, catLeft ? _r.Range(230, 320) : _r.Range(1280, 1370), 1150, 1f, !catLeft);

            // Clear of where the cat may move to in the second picture.
            float yarnX = _catPlace == 0 ? _r.Range(200, 1400) : catLeft ? _r.Range(620, 760) : _r.Range(840, 980);
            var wool = _r.Pick(new[] { C("#d8403a"), C("#3f6fb5"), C("#f2c230"), C("#8e44ad"), C("#4f9a55") });
            var yarn = layer.Group("yarn");
            yarn.Transform = Place(yarnX, 1118);
            Yarn(yarn, wool);
            var other = Contrasting(_r, wool, Strong);
            Offer(DifferenceKind.Recolor, "the ball of wool has another colour", new RecolorEdit("yarn-ball") { Fill = new RadialGradientPaint(new(-12, -14), 50, other.Lighten(0.3), other.Darken(0.1)), Stroke = Ink(other) });
            // Rolls 170 units towards the middle of the floor, so it stays in the picture from any
            // starting point.
            Offer(DifferenceKind.Move, "the ball of wool has rolled", new MoveEdit("yarn", new Vector2(yarnX > 800 ? -170 : 170, 0)));

            // A bowl for the cat, put down for the second picture.
            float bowlX = yarnX > 800 ? yarnX - _r.Range(300, 420) : yarnX + _r.Range(300, 420);
            // 275 and 1325 are the middles of the ranges from which the cat's position is drawn
            // above. A bowl nearer than 220 to that point is put at a fixed place towards the
            // centre; change both numbers with those ranges.
            if (_catPlace != 0 && Math.Abs(bowlX - (catLeft ? 275 : 1325)) < 220)
                bowlX = catLeft ? 700 : 900;
            var node = Detached("cat-bowl", Place(bowlX, 1132), g =>
            {
                var dish = _r.Pick(new[] { C("#e74c3c"), C("#3498db"), C("#f1c40f") });
                g.Add(new EllipseNode(0, -2, 70, 12) { Fill = C("#000000").WithAlpha(50) });
                g.Add(new PathNode(new PathData().MoveTo(-66, -38).LineTo(66, -38).LineTo(52, 0).LineTo(-52, 0).Close().ToString()) { Fill = Vertical(-38, 0, dish.Lighten(0.2), dish.Darken(0.15)), Stroke = Ink(dish), StrokeWidth = 3.5f });
                g.Add(new EllipseNode(0, -38, 66, 12) { Fill = C("#f4ead8"), Stroke = Ink(dish), StrokeWidth = 3 });
                g.Add(new EllipseNode(0, -40, 50, 7) { Fill = C("#c8a06a") });
            });
            // Goes into the foreground layer by name and so lies in front of the table, on top of
            // what Floor has drawn.
            Offer(DifferenceKind.Add, "a bowl for the cat is on the floor", new AddEdit(node) { Parent = "foreground" });
        }

        private static void Yarn(GroupBuilder g, SceneColor wool)
        {
            g.Add(new EllipseNode(0, 20, 50, 9) { Fill = C("#000000").WithAlpha(50) });
            g.Add(new PathNode(new PathData().MoveTo(30, 12).CubicTo(90, 30, 120, 10, 160, 24).ToString()) { Stroke = wool.Darken(0.1), StrokeWidth = 5 });
            var ball = g.Group("yarn-ball");
            ball.Add(new EllipseNode(0, -22, 46, 44) { Fill = new RadialGradientPaint(new(-12, -36), 50, wool.Lighten(0.3), wool.Darken(0.1)), Stroke = Ink(wool), StrokeWidth = 3.5f });
            // Four threads across the ball, offset by k. Their ends are drawn in by 0.4 of the
            // offset to follow the round outline: at k = -26 a thread reaches 29.6 to each side,
            // at k = -8 it reaches 36.8.
            foreach (float k in new[] { -26f, -8f, 10f, 26f })
                g.Add(new PathNode(new PathData().MoveTo(-40 + Math.Abs(k) * 0.4f, -22 + k).QuadTo(0, -50 + k, 40 - Math.Abs(k) * 0.4f, -22 + k).ToString()) { Stroke = wool.Darken(0.3), StrokeWidth = 3 });
        }

        /// <summary>
        /// Called once in a scene, by Window or by Floor depending on _catPlace, which is why the
        /// fixed id cat is enough. The point given is where the cat sits.
        /// </summary>
        private void PlaceCat(GroupBuilder layer, float x, float y, float scale, bool facingLeft)
        {
            var fur = _r.Pick(Furs);
            var cat = layer.Group("cat");
            cat.Transform = Place(x, y, scale, facingLeft);
            Cat(cat, fur, tailUp: false);
            Offer(DifferenceKind.Flip, "the cat faces the other way", new FlipEdit("cat"));
            var other = Contrasting(_r, fur, Furs);
            // The gradient repeats the centre, radius and shades used in Cat, so the new coat has
            // the same light on it. It addresses cat-fur, not the whole cat.
            Offer(DifferenceKind.Recolor, "the cat has another coat", new RecolorEdit("cat-fur") { Fill = new RadialGradientPaint(new(-20, -220), 260, other.Lighten(0.25), other.Darken(0.1)), Stroke = Ink(other) });
            // Redraws the cat with the same fur and transform and the tail raised, under the id of
            // the one it replaces.
            Offer(DifferenceKind.Detail, "the cat's tail is up", new ReplaceEdit("cat", Detached("cat", cat.Transform, g => Cat(g, fur, tailUp: true), reserve: false)));
            // A cat on the floor can also walk 190 units towards the middle. On the sill, where
            // the plant stands beside it, no move is offered.
            if (_catPlace != 0)
            {
                Offer(DifferenceKind.Remove, "the cat is gone", new RemoveEdit("cat"));
                Offer(DifferenceKind.Move, "the cat has moved", new MoveEdit("cat", new Vector2(x < 800 ? 190 : -190, 0)));
            }
            else
            {
                Offer(DifferenceKind.Remove, "the cat has left the windowsill", new RemoveEdit("cat"));
            }
        }

        private static void Cat(GroupBuilder g, SceneColor fur, bool tailUp)
        {
            // Uses near black as the outline when the ink derived from the fur is already very
            // dark.
            var ink = Ink(fur).Lightness > 25 ? Ink(fur) : C("#151515");
            // One gradient in the cat's own coordinates for all parts of the coat, so the light
            // runs on from the head to the body and tail.
            var fill = new RadialGradientPaint(new(-20, -220), 260, fur.Lighten(0.25), fur.Darken(0.1));
            var stripes = C("#000000").WithAlpha(55);
            var coat = g.Group("cat-fur");
            // The two versions differ in the tail alone. It is drawn first, so the body covers its
            // root in both.
            if (tailUp)
            {
                coat.Add(new PathNode(new PathData().MoveTo(50, -60).CubicTo(120, -90, 130, -230, 100, -300).CubicTo(96, -314, 80, -312, 82, -298).CubicTo(104, -230, 96, -110, 40, -86).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 4 });
            }
            else
            {
                coat.Add(new PathNode(new PathData().MoveTo(50, -30).CubicTo(130, -20, 150, -110, 120, -170).CubicTo(115, -182, 98, -178, 102, -164).CubicTo(124, -110, 110, -52, 44, -52).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 4 });
            }
            coat.Add(new PathNode(new PathData().MoveTo(-76, 0).CubicTo(-96, -90, -60, -176, 0, -180).CubicTo(60, -176, 96, -90, 76, 0).Close().ToString()) { Fill = fill, Stroke = ink, StrokeWidth = 4 });
            coat.Add(new PolygonNode([new(-54, -232), new(-44, -296), new(-10, -256)]) { Fill = fill, Stroke = ink, StrokeWidth = 4 });
            coat.Add(new PolygonNode([new(54, -232), new(44, -296), new(10, -256)]) { Fill = fill, Stroke = ink, StrokeWidth = 4 });
            coat.Add(new EllipseNode(0, -212, 64, 56) { Fill = fill, Stroke = ink, StrokeWidth = 4 });
            g.Add(new PolygonNode([new(-46, -240), new(-42, -278), new(-20, -254)]) { Fill = C("#f3a6a6") });
            g.Add(new PolygonNode([new(46, -240), new(42, -278), new(20, -254)]) { Fill = C("#f3a6a6") });
            g.Add(new EllipseNode(0, -96, 34, 58) { Fill = C("#ffffff").WithAlpha(120) });
            // Three marks on the forehead that spread slightly towards the eyes, because the lower
            // x is 1.2 times the upper one.
            foreach (float sx in new[] { -14f, 0f, 14f })
                g.Add(new PolygonNode([new(sx, -266), new(sx * 1.2f, -246)]) { Closed = false, Stroke = stripes, StrokeWidth = 5 });
            // Three stripes on each flank, the right ones mirrored by the sign of x.
            foreach (float sy in new[] { -140f, -110f, -80f })
            {
                g.Add(new PathNode(new PathData().MoveTo(-74, sy).QuadTo(-56, sy - 6, -44, sy + 6).ToString()) { Stroke = stripes, StrokeWidth = 6 });
                g.Add(new PathNode(new PathData().MoveTo(74, sy).QuadTo(56, sy - 6, 44, sy + 6).ToString()) { Stroke = stripes, StrokeWidth = 6 });
            }
            foreach (float px in new[] { -28f, 28f })
                g.Add(new EllipseNode(px, -10, 24, 13) { Fill = fill, Stroke = ink, StrokeWidth = 3.5f });
            foreach (float ex in new[] { -24f, 24f })
            {
                g.Add(new EllipseNode(ex, -218, 11, 13) { Fill = C("#9bd35a"), Stroke = C("#1d1d1d"), StrokeWidth = 2.5f });
                g.Add(new EllipseNode(ex, -218, 3.5f, 11) { Fill = C("#111111") });
            }
            g.Add(new PolygonNode([new(-8, -198), new(8, -198), new(0, -188)]) { Fill = C("#e88a9a"), Stroke = C("#7a3a44"), StrokeWidth = 2 });
            g.Add(new PathNode(new PathData().MoveTo(-12, -180).QuadTo(-4, -174, 0, -186).QuadTo(4, -174, 12, -180).ToString()) { Stroke = C("#3a2a2a"), StrokeWidth = 2.5f });
            foreach (float s in new[] { -1f, 1f })
            {
                // Whiskers fan out: at the cheek they are spaced by 0.3 of k and at the tip by
                // 1.5. For k = 8 the line runs from y -187.6 to -184.
                foreach (float k in new[] { -8f, 0f, 8f })
                    g.Add(new PolygonNode([new(s * 20, -190 + k * 0.3f), new(s * 70, -196 + k * 1.5f)]) { Closed = false, Stroke = C("#f8f8f8").WithAlpha(200), StrokeWidth = 2 });
            }
        }
    }
}
