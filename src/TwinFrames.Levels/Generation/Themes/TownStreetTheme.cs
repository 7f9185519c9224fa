/*
 * Paints a random town street as a layered scene and offers the edits that can set two copies of
 * it apart. Build makes a fresh Painter for each call, and its Paint method picks the hour and
 * colours, plans houses and street items, then draws from back to front. Planning fills shared
 * lists of taken places and occluders, which the drawing methods read to decide which changes
 * would be visible. The plan methods must therefore run before the houses are drawn. Edits find
 * their targets by node id, so the ids used in drawing and in offering must agree.
 */
using System.Numerics;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Themes;

/// <summary>
/// A town street seen from across the road: a row of houses and shops with windows, awnings and signs, the far
/// pavement with trees, lamp posts and people, cars on the road, and the near pavement with benches and passers-by.
/// By day, at dusk or at night.
/// </summary>
public sealed class TownStreetTheme : ILevelTheme
{
    public string Id => "townstreet";

    /// <summary>
    /// Makes a new Painter for every call because its lists and colour fields fill up during Paint
    /// and are not cleared. A second Paint on the same instance would start with the houses and
    /// occluders of the first.
    /// </summary>
    public ThemeScene Build(ThemeRandom random) => new Painter(random).Paint();

    private enum Daytime
    {
        Day,
        Dusk,
        Night,
    }

    private enum Roof
    {
        Gable,
        Pitched,
        Flat,
        Stepped,
    }

    private enum Shop
    {
        None,
        Cafe,
        Bakery,
        Florist,
        Books,
        Fishmonger,
        Keys,
    }

    /// <summary>
    /// Light colours the sun or moon and its halo, and Far is the base tone of the distant roofs
    /// and the tower. Top and Bottom are the ends of the sky gradient, and Bottom also goes to the
    /// SceneBuilder when the scene is started.
    /// </summary>
    private sealed record SkyLook(Daytime Time, SceneColor Top, SceneColor Bottom, SceneColor Light, SceneColor Far);

    /// <summary>
    /// The hour is not drawn separately: it comes with the chosen entry. Three of the seven entries
    /// are day, two dusk and two night, so adding an entry also shifts how often that hour can come
    /// up.
    /// </summary>
    private static readonly SkyLook[] Skies =
    [
        new(Daytime.Day, C("#5aa9e6"), C("#d6eeff"), C("#ffe066"), C("#a9bfd3")),
        new(Daytime.Day, C("#74b9ff"), C("#eef7ff"), C("#fff08a"), C("#b4c4d6")),
        new(Daytime.Day, C("#4b8fd6"), C("#c5e3fa"), C("#ffd23f"), C("#9fb3c8")),
        new(Daytime.Dusk, C("#5b4b8a"), C("#ffb677"), C("#ff8c42"), C("#9a7f9c")),
        new(Daytime.Dusk, C("#3d5a98"), C("#f7a072"), C("#ffb347"), C("#8c7c9e")),
        new(Daytime.Night, C("#0d1330"), C("#2c3e72"), C("#f4f1d0"), C("#1f2a4d")),
        new(Daytime.Night, C("#121a3a"), C("#3a3f73"), C("#fdf6d8"), C("#272e56")),
    ];

    /// <summary>
    /// A scene uses one row only, so its houses share a palette. The colours are stored as daylight
    /// colours and pass through Tint when a house is drawn.
    /// </summary>
    private static readonly SceneColor[][] FacadeFamilies =
    [
        [C("#f4d6c6"), C("#cfe3d4"), C("#f6e7b0"), C("#c9d8ef"), C("#e9c6d6"), C("#efe6da")],
        [C("#d98b5f"), C("#e6b655"), C("#b5523b"), C("#f1dfc0"), C("#8fae8b"), C("#c97b84")],
        [C("#a4553a"), C("#7b8a99"), C("#c8b59a"), C("#8a5a44"), C("#d7c9a7"), C("#9aa8a0")],
        [C("#f7c59f"), C("#a8d5ba"), C("#f2e394"), C("#9ec1e0"), C("#d9a5b3"), C("#e4d8c4")],
    ];

    private static readonly SceneColor[] RoofColors = [C("#7a3b2e"), C("#4b5563"), C("#8c4a32"), C("#3d4a5c"), C("#5e3a2a")];

    /// <summary>
    /// A is the stripe colour and B the cloth between the stripes. The café parasol borrows A as
    /// well, so a change here also alters the parasols.
    /// </summary>
    private static readonly (SceneColor A, SceneColor B)[] AwningColors =
    [
        (C("#c0392b"), C("#f8f4ea")), (C("#2e7d4f"), C("#f3ecd2")), (C("#1f5f99"), C("#f6f6f0")),
        (C("#e08e1b"), C("#fff3d6")), (C("#6c2e57"), C("#f2d7a6")), (C("#234a5e"), C("#f0e0b0")),
    ];

    private static readonly SceneColor[] ShutterColors = [C("#3f6b4a"), C("#355c7d"), C("#7b2d3a"), C("#e9e4d6"), C("#5b4a3a")];

    private static readonly SceneColor[] DoorColors = [C("#2e5e3e"), C("#1f3f6b"), C("#7b241c"), C("#4a2f23"), C("#2b2b2b"), C("#b8860b")];

    private static readonly SceneColor[] CarColors =
    [
        C("#c0392b"), C("#2874a6"), C("#f1c40f"), C("#f4f4f0"), C("#2c3e50"), C("#27ae60"), C("#e67e22"), C("#8e44ad"), C("#95a5a6"),
    ];

    private static readonly SceneColor[] ClothColors =
    [
        C("#c0392b"), C("#2e86c1"), C("#f4d03f"), C("#27ae60"), C("#8e44ad"), C("#e67e22"), C("#2c3e50"), C("#f5f5f0"), C("#d98cb3"), C("#6e4b3a"),
    ];

    private static readonly SceneColor[] Hairs = [C("#2b1d14"), C("#5a3825"), C("#a0522d"), C("#e3c16f"), C("#9e9e9e"), C("#1b1b1b")];

    /// <summary>
    /// Heights of the ground bands, with y growing downwards: far pavement 760 to 830, kerb to 845,
    /// road to 1080, kerb to 1095, then the near pavement. They must stay in this order, since
    /// Ground takes differences of neighbouring values as heights. LaneLine is the middle of the
    /// road, (845 + 1080) / 2 = 962.5, rounded down.
    /// </summary>
    private const float FarWalk = 760, FarCurb = 830, RoadTop = 845, RoadBottom = 1080, NearWalk = 1095, LaneLine = 962;

    /// <summary>
    /// The three parts that a house height is made of. Windows, shop fronts, doors and flags are
    /// placed from these same values, so changing one moves the fittings along with the walls.
    /// </summary>
    private const float GroundFloor = 270, UpperFloor = 140, Frieze = 16;

    /// <summary>
    /// The choices for one house, fixed before anything is drawn so that the sky, the occlusion
    /// tests and the street items can rely on its place. X is the left edge and may be negative,
    /// because the first house starts outside the picture.
    /// </summary>
    private sealed record BuildingPlan(string Id, float X, float Width, int Upper, Roof Roof, Shop Shop, SceneColor Wall)
    {
        /// <summary>
        /// Wall height without the roof. One upper floor gives 270 + 140 + 16 = 426, and two give
        /// 566.
        /// </summary>
        public float Height => GroundFloor + UpperFloor * Upper + Frieze;

        /// <summary>
        /// The y of the wall's upper edge: 760 - 426 = 334 with one upper floor, or 194 with two.
        /// Roofs, chimneys and tanks rise above it, which is why RoofLine adds an allowance for
        /// them.
        /// </summary>
        public float Top => FarWalk - Height;
    }

    /// <summary>
    /// Holds the state of one scene while it is built. The fields below are filled in the order of
    /// the calls in Paint, and several methods read what an earlier one stored, so those calls
    /// can't be swapped freely.
    /// </summary>
    private sealed class Painter(ThemeRandom random) : ThemePainter(random)
    {
        /// <summary>
        /// Scene rectangles of things that stand in front of the houses. Only Hidden reads them, to
        /// keep changes away from spots the player could hardly see. They differ from the taken
        /// lists, which keep items apart: a tree takes its full height there but hides only what is
        /// behind its crown.
        /// </summary>
        private readonly List<DesignRect> _occluders = [];
        /// <summary>
        /// Places already used on the far pavement. The near pavement and the sky have lists of
        /// their own, because things in different depth bands may overlap on screen.
        /// </summary>
        private readonly List<DesignRect> _farTaken = [];
        private readonly List<DesignRect> _nearTaken = [];
        private readonly List<DesignRect> _skyTaken = [];
        private readonly List<BuildingPlan> _buildings = [];
        /// <summary>
        /// Drawing jobs for the far pavement, queued with the y of each item's foot as the depth.
        /// They run when Paint calls DrawInto after the houses and flags, so trees and people come
        /// out in front of the fronts.
        /// </summary>
        private readonly DepthRow _street = new();
        /// <summary>
        /// Set first in Paint. Tint, Night and Dusk all read it, so no colour may be tinted before
        /// that.
        /// </summary>
        private SkyLook _sky = null!;
        private SceneColor[] _facades = null!;
        /// <summary>
        /// One trim and one roof colour serve the whole row of houses. Both are kept as daylight
        /// colours and tinted where they are used.
        /// </summary>
        private SceneColor _trim;
        private SceneColor _roof;
        /// <summary>
        /// Foot of the large lamp in front, or null when the scene has none. PlanNearLamp sets it
        /// early because the lamp hides part of the houses, and NearPavement draws it much later.
        /// </summary>
        private (float X, float Y)? _bigLamp;
        /// <summary>
        /// Left and right ends of the string of flags, or null for a street without flags. Planning
        /// and drawing are split for the same reason as with the large lamp.
        /// </summary>
        private (float Left, float Right)? _bunting;

        private bool Night => _sky.Time == Daytime.Night;

        private bool Dusk => _sky.Time == Daytime.Dusk;

        public ThemeScene Paint()
        {
            _sky = _r.Pick(Skies);
            // The copy matters: the next line shuffles the array in place, and without ToArray it
            // would reorder the static table that later scenes pick from.
            _facades = _r.Pick(FacadeFamilies).ToArray();
            _r.Shuffle(_facades);
            _trim = _r.Pick(new[] { C("#f8f5ec"), C("#efe8d8"), C("#ffffff") });
            _roof = _r.Pick(RoofColors);
            // Must exist before PlanBuildings, which asks it for ids. The layers are then created
            // from back to front.
            _scene = new SceneBuilder(_sky.Bottom);
            var background = _scene.Layer("background");
            var middle = _scene.Layer("middle");
            var foreground = _scene.Layer("foreground");

            // Comes before the sky, since the sky's outline and the places of sun and clouds
            // depend on where the roofs are.
            PlanBuildings();
            SkyAndSkyline(background);
            Ground(background);
            // These three plans only choose places and record occluders; the far pavement also
            // queues its drawing. They run before the house loop because Building asks Hidden
            // about its walls, doors, signs and windows, and with an empty list everything would
            // count as visible.
            PlanNearLamp();
            PlanBunting();
            PlanFarPavement();
            foreach (var b in _buildings)
                Building(middle, b);
            Bunting(middle);
            // Runs after the houses and flags so that the street items cover them, and before
            // Road, which adds the node named lane-marks. OfferAdditions relies on that order to
            // slip in a walker between the two.
            _street.DrawInto(middle);
            Road(middle);
            NearPavement(foreground);
            // Comes last because it looks for gaps that the drawn clouds, people and street items
            // have left in the taken lists.
            OfferAdditions();

            var scene = _scene.Build();
            return WithinMargins(scene);
        }

        // ---- helpers ----

        /// <summary>The colour as the light of the hour shows it.</summary>
        private SceneColor Tint(SceneColor c) => _sky.Time switch
        {
            Daytime.Dusk => c.Mix(C("#ff9966"), 0.12).Darken(0.1),
            Daytime.Night => c.Mix(C("#1b2440"), 0.5),
            _ => c,
        };

        /// <summary>How much of a rectangle the things in front of the buildings hide (0 to 1).</summary>
        private float Hidden(DesignRect rect)
        {
            // The rectangle must be in scene coordinates, like the occluders. Houses are drawn in
            // their own coordinates, so Building converts with its World function first.
            float area = rect.Width * rect.Height, hidden = 0;
            foreach (var o in _occluders)
            {
                var i = rect.Intersect(o);
                // Overlaps are simply added up, so a spot behind two occluders is counted twice
                // and the result can exceed the true share. It errs towards hidden, which leads to
                // fewer offers.
                hidden += i.Width * i.Height;
            }
            // An empty rectangle counts as fully hidden, which also avoids a division by zero. The
            // cap keeps double counting within the range: overlaps of 70 and 60 on an area of 100
            // give 1, not 1.3.
            return area <= 0 ? 1 : Math.Min(1, hidden / area);
        }

        /// <summary>
        /// Searches for a foot point within the given ranges that keeps a box of this half width
        /// and height clear of the taken places. The result is null when there is no room; callers
        /// then leave the item out, so the counts drawn before such loops are upper limits.
        /// </summary>
        private (float X, float Y)? FindSpot(List<DesignRect> taken, float minX, float maxX, float minY, float maxY, float halfWidth, float height) =>
            FreeSpot(taken, minX, maxX, minY, maxY, halfWidth, height) is { } v ? (v.X, v.Y) : null;

        /// <summary>
        /// The choices are tinted here, so callers pass daylight colours for them but an already
        /// tinted colour as the first argument. The result is ready for use and should not be
        /// tinted again.
        /// </summary>
        private SceneColor Contrasting(SceneColor from, IReadOnlyList<SceneColor> choices) => Paints.Contrasting(_r, from, choices.Select(Tint).ToArray(), 24);

        // ---- sky and the town behind ----

        private void PlanBuildings()
        {
            // Starts left of the picture so that the first house is cut off by the edge and the
            // row seems to go on beyond it.
            float x = -_r.Range(20, 90);
            bool alley = false;
            // Shuffled once and then used up from the end, so each kind of shop appears at most
            // once in a street. The fixed ids of the café table depend on there being a single
            // café.
            var shops = new List<Shop> { Shop.Cafe, Shop.Bakery, Shop.Florist, Shop.Books, Shop.Fishmonger, Shop.Keys };
            _r.Shuffle(shops);
            int facade = 0;
            // Stops when the row passes the right edge or has seven houses. Seven houses of the
            // smallest width, 250, starting at -90, reach 7 * 250 - 90 = 1660, and an alley only
            // adds to that.
            while (x < DesignSpace.Width + 10 && _buildings.Count < 7)
            {
                // Leaves one gap at most, never before the first house and only while x is between
                // 300 and 1200, so that the alley has a house on both sides and is well inside the
                // picture. The flag stops a second one.
                if (!alley && _buildings.Count > 0 && x > 300 && x < 1200 && _r.Chance(0.3))
                {
                    alley = true;
                    x += _r.Range(70, 110);
                    continue;
                }
                float w = _r.Range(250, 335);
                int upper = _r.Chance(0.45) ? 2 : 1;
                var roof = (Roof)_r.Int(0, 4);
                // Looks at the last kind without removing it. The removal below happens only when
                // a shop was really chosen, and the count test covers a row with more shops wanted
                // than kinds left.
                var shop = _r.Chance(0.6) && shops.Count > 0 ? shops[^1] : Shop.None;
                if (shop != Shop.None)
                    shops.RemoveAt(shops.Count - 1);
                // The remainder wraps round when there are more houses than colours. With six
                // colours the seventh house gets the first colour again, far from its neighbour,
                // so two houses side by side never share an entry.
                _buildings.Add(new BuildingPlan(_scene.NewId("building"), x, w, upper, roof, shop, _facades[facade++ % _facades.Length]));
                x += w;
            }
        }

        /// <summary>The highest point of the row of buildings over a stretch of the street (smaller y is higher).</summary>
        private float RoofLine(float left, float right)
        {
            // Begins at the pavement, so a stretch without any house gives 760 and leaves the
            // whole height free.
            float top = FarWalk;
            foreach (var b in _buildings)
            {
                if (b.X + b.Width < left || b.X > right)
                    continue;
                // Allowance for the highest thing each roof may carry: the gable's ridge at 0.36
                // of the width plus 20, a chimney cap at 162, a water tank at 170, and the steps
                // at 130 with some air. It applies whether or not the chimney or tank appears,
                // since that is drawn later. A gabled house 300 wide with one upper floor gives
                // 334 - 128 = 206.
                float roof = b.Roof switch
                {
                    Roof.Gable => b.Width * 0.36f + 20,
                    Roof.Pitched => 162,
                    Roof.Flat => 170,
                    Roof.Stepped => 150,
                    _ => 60,
                };
                top = Math.Min(top, b.Top - roof);
            }
            return top;
        }

        /// <summary>
        /// Draws everything behind the houses, from the sky to the far roofs and tower. Sun, clouds
        /// and stars come before the far roofs so that the roofs cover them where they meet. Needs
        /// the finished list of houses.
        /// </summary>
        private void SkyAndSkyline(GroupBuilder layer)
        {
            // The sky is only painted down to where the houses and far roofs cover it, which keeps painting quick.
            var outline = new PathData().MoveTo(-10, -10).LineTo(1610, -10);
            // The outline walks from right to left along the houses. This variable is the x
            // reached so far, beginning at the right end of the top edge.
            float right = 1610;
            foreach (var b in _buildings.OrderByDescending(b => b.X))
            {
                // Behind a house the sky goes 12 below the upper edge of the wall, so no gap shows
                // at the roof's foot. That gives 346 with one upper floor and 206 with two.
                float bottom = Math.Min(b.Top + 12, 480);
                // Steps down to 480 beside the house, up to its wall top, across, and down to 480
                // again. Between houses the outline stays at 480, which is deep enough because the
                // far roofs begin at 460 or higher. The minimum keeps a last house that sticks out
                // on the right from pulling the outline past 1610.
                outline.LineTo(right, 480).LineTo(Math.Min(right, b.X + b.Width), 480).LineTo(Math.Min(right, b.X + b.Width), bottom).LineTo(b.X, bottom).LineTo(b.X, 480);
                right = b.X;
            }
            outline.LineTo(-10, 480).Close();
            layer.Add(new PathNode(outline.ToString()) { Id = "sky", Fill = Vertical(0, 640, _sky.Top, _sky.Bottom) });

            if (Night)
            {
                var stars = layer.Group("stars");
                int count = _r.Int(22, 36);
                for (int i = 0; i < count; i++)
                {
                    // The star's size s sets long points at twice s and inner corners at half of
                    // it, giving an eight-cornered sparkle. Stars are spread without regard to the
                    // roofs, since the houses are drawn over them later.
                    float sx = _r.Range(20, 1580), sy = _r.Range(20, 330), s = _r.Range(2f, 4.5f);
                    stars.Add(new PolygonNode([new(sx, sy - s * 2), new(sx + s * 0.5f, sy - s * 0.5f), new(sx + s * 2, sy), new(sx + s * 0.5f, sy + s * 0.5f),
                        new(sx, sy + s * 2), new(sx - s * 0.5f, sy + s * 0.5f), new(sx - s * 2, sy), new(sx - s * 0.5f, sy - s * 0.5f)])
                    { Fill = C("#fff8d6") });
                }
            }

            // The sun or the moon, somewhere the roofs leave open.
            for (int attempt = 0; attempt < 30; attempt++)
            {
                float lx = _r.Range(160, 1440), ly = _r.Range(110, Dusk ? 260 : 200);
                // Rejects a place unless the roofs under a stretch of 180 stay at least 100 below
                // the centre. A gabled house 250 wide with one upper floor has its line at 334 -
                // 110 = 224, so the centre may be no lower than 124. After thirty failures the sky
                // has no sun or moon.
                if (RoofLine(lx - 90, lx + 90) < ly + 100)
                    continue;
                // Recorded by hand because this place was not found through FindSpot. Clouds, the
                // balloon and the birds search the same list and so keep off the light.
                _skyTaken.Add(new DesignRect(lx - 100, ly - 100, lx + 100, ly + 100));
                var light = layer.Group("sky-light");
                // The group is moved into place and its contents are drawn around (0, 0).
                // Replacements and scaling of the light can then use the same local coordinates.
                light.Transform = Place(lx, ly);
                if (Night)
                {
                    light.Add(new EllipseNode(0, 0, 110, 110) { Fill = new RadialGradientPaint(Vector2.Zero, 110, _sky.Light.WithAlpha(90), _sky.Light.WithAlpha(0)) });
                    // The outer arc runs down one side and a narrower arc returns to the start,
                    // which leaves a crescent. Its radius of 52 is also that of the full disc
                    // offered below, so the two moons match in size and position.
                    light.Add(new PathNode(new PathData().MoveTo(0, -52).ArcTo(52, 52, 0, true, true, 0, 52).ArcTo(40, 44, 0, true, false, 0, -52).Close().ToString())
                    {
                        Id = "moon",
                        Fill = new RadialGradientPaint(new(-10, -10), 60, _sky.Light, _sky.Light.Darken(0.1)),
                        Stroke = _sky.Light.Darken(0.35),
                        StrokeWidth = 3,
                        Transform = Matrix3x2.CreateRotation(_r.Range(-0.5f, 0.3f)),
                    });
                    // The replacement repeats the moon's fill and outline so that the shape is the
                    // only difference. Keep both in step when changing the moon's colours.
                    Offer(DifferenceKind.Detail, "the moon is full", new ReplaceEdit("moon", new EllipseNode(0, 0, 52, 52)
                    {
                        Fill = new RadialGradientPaint(new(-10, -10), 60, _sky.Light, _sky.Light.Darken(0.1)),
                        Stroke = _sky.Light.Darken(0.35),
                        StrokeWidth = 3,
                    }));
                }
                else
                {
                    float radius = Dusk ? 74 : 58;
                    light.Add(new EllipseNode(0, 0, radius * 2.2f, radius * 2.2f) { Fill = new RadialGradientPaint(Vector2.Zero, radius * 2.2f, _sky.Light.WithAlpha(140), _sky.Light.WithAlpha(0)) });
                    light.Add(new EllipseNode(0, 0, radius, radius)
                    {
                        Id = "sun",
                        Fill = new RadialGradientPaint(new(-15, -15), radius * 1.2f, _sky.Light.Lighten(0.6), _sky.Light),
                        Stroke = _sky.Light.Darken(0.25),
                        StrokeWidth = 4,
                    });
                    // Targets the whole group, so the halo shrinks with the disc.
                    Offer(DifferenceKind.Resize, "the sun is smaller", new ScaleEdit("sky-light", new Vector2(0.55f, 0.55f)));
                }
                break;
            }

            if (!Night)
            {
                // Number of tries, not of clouds: a try is dropped when no place is free or when
                // the roofs stand too high there.
                int clouds = _r.Int(2, 5);
                for (int i = 0; i < clouds; i++)
                {
                    float scale = _r.Range(0.75f, 1.15f);
                    if (FindSpot(_skyTaken, 150, 1450, 110, 300, 125 * scale, 70 * scale) is not { } spot)
                        continue;
                    // The cloud must lie over open sky. The roofs beneath it have to stay at least
                    // 20 below the found point across the cloud's width, or the houses would cover
                    // most of it and its change could be missed.
                    if (RoofLine(spot.X - 130 * scale, spot.X + 130 * scale) < spot.Y + 20)
                        continue;
                    string id = _scene.NewId("cloud");
                    Cloud(layer, id, spot.X, spot.Y - 25 * scale, scale);
                    OfferGoneOrMoved(id, spot.X, 190, "a cloud is gone", "a cloud has drifted");
                }
            }

            // Far roofs and a tower, pale with distance, seen over the low houses and down the alley.
            float fx = -20;
            // Fills the full width, with each block starting where the last one ended. The blocks
            // are 2 wider than the step so that no line of sky shows between neighbours.
            while (fx < 1620)
            {
                var far = layer.Group(_scene.NewId("far-roof"));
                // The top lies between 330 and 460 and the block goes down to just below the
                // pavement line. This closes the view through the alley, where the sky itself ends
                // at 480.
                float w = _r.Range(70, 150), top = _r.Range(330, 460);
                // Mixing in some of the lower sky colour, by a different amount for each block,
                // makes the roofs look hazy and still tells them apart.
                var tone = Tint(_sky.Far).Mix(_sky.Bottom, _r.Range(0.05f, 0.25f));
                far.Add(new RectNode(fx, top, w + 2, FarWalk - top + 4) { Fill = tone });
                if (_r.Chance(0.4))
                    far.Add(new PolygonNode([new(fx - 6, top), new(fx + w / 2, top - w * 0.4f), new(fx + w + 6, top)]) { Fill = tone });
                if (Night)
                {
                    // Rows stop above 560 even though the wall goes on to the pavement. Each place
                    // in the grid is lit with a chance of 0.3, so the windows look scattered.
                    for (float wy = top + 18; wy < 560; wy += 34)
                    {
                        for (float wx = fx + 12; wx < fx + w - 16; wx += 26)
                        {
                            if (_r.Chance(0.3))
                                far.Add(new RectNode(wx, wy, 10, 14) { Fill = C("#f7d774").WithAlpha(200) });
                        }
                    }
                }
                fx += w;
            }
            // Placed without looking at the houses, so a tall one may hide most of it. No change
            // is offered for the tower or the far roofs.
            float towerX = _r.Range(200, 1400);
            var towerTone = Tint(_sky.Far).Darken(0.08);
            var tower = layer.Group("tower");
            tower.Add(new RectNode(towerX - 34, 250, 68, 500) { Fill = towerTone, Stroke = towerTone.Darken(0.2), StrokeWidth = 3 });
            tower.Add(new PolygonNode([new(towerX - 42, 252), new(towerX, 140), new(towerX + 42, 252)]) { Fill = towerTone.Darken(0.1), Stroke = towerTone.Darken(0.25), StrokeWidth = 3 });
            tower.Add(new EllipseNode(towerX, 300, 22, 22) { Fill = Night ? C("#f7e39a") : towerTone.Lighten(0.55), Stroke = towerTone.Darken(0.3), StrokeWidth = 3 });
            tower.Add(new PathNode(new PathData().MoveTo(towerX, 286).LineTo(towerX, 300).LineTo(towerX + 10, 306).ToString()) { Stroke = towerTone.Darken(0.45), StrokeWidth = 3 });
        }

        /// <summary>
        /// Colours are given for dusk and day only, because clouds are drawn just when it is not
        /// night.
        /// </summary>
        private void Cloud(GroupBuilder layer, string id, float x, float y, float scale)
        {
            var white = Dusk ? C("#ffe2cf") : C("#ffffff");
            var shade = Dusk ? C("#d99a9a") : C("#dbe6f2");
            Scenery.Cloud(layer, id, x, y, scale, Scenery.TallPuffs, shade.Darken(0.15), 7, Vertical(-60, 45, white, shade));
        }

        /// <summary>
        /// Lays the flat bands of pavement, kerb and road into the background, edge to edge from
        /// the constants above. Both pavements use one stone colour with slight shading, so they
        /// read as the same street. Markings and cars are added to the middle layer by Road.
        /// </summary>
        private void Ground(GroupBuilder layer)
        {
            var stone = Tint(_r.Pick(new[] { C("#d9d2c3"), C("#cfc8bd"), C("#e0d6c2") }));
            layer.Add(new RectNode(-10, FarWalk, 1620, FarCurb - FarWalk) { Id = "far-pavement", Fill = stone });
            layer.Add(new RectNode(-10, FarWalk, 1620, 14) { Fill = stone.Darken(0.14) });
            var joints = new PathData();
            // The joints lean to the left as they come nearer. The near pavement below repeats
            // this with wider spacing and a longer slant, which suggests depth.
            for (float jx = 30; jx < 1600; jx += 90)
                joints.MoveTo(jx, FarWalk + 4).LineTo(jx - 14, FarCurb - 2);
            joints.MoveTo(0, FarWalk + 38).LineTo(1600, FarWalk + 38);
            layer.Add(new PathNode(joints.ToString()) { Stroke = stone.Darken(0.18), StrokeWidth = 2 });
            layer.Add(new RectNode(-10, FarCurb, 1620, RoadTop - FarCurb) { Fill = stone.Lighten(0.2), Stroke = stone.Darken(0.4), StrokeWidth = 2 });

            var asphalt = Tint(_r.Pick(new[] { C("#5d6168"), C("#54585e"), C("#676a70") }));
            layer.Add(new RectNode(-10, RoadTop, 1620, RoadBottom - RoadTop) { Id = "road", Fill = asphalt });
            layer.Add(new RectNode(-10, RoadTop, 1620, 16) { Fill = asphalt.Darken(0.18) });
            layer.Add(new RectNode(-10, RoadBottom, 1620, NearWalk - RoadBottom) { Fill = stone.Lighten(0.25), Stroke = stone.Darken(0.4), StrokeWidth = 2 });
            layer.Add(new RectNode(-10, NearWalk, 1620, 1210 - NearWalk) { Id = "near-pavement", Fill = stone.Darken(0.04) });
            var near = new PathData();
            for (float jx = -40; jx < 1700; jx += 150)
                near.MoveTo(jx + 30, NearWalk + 4).LineTo(jx - 10, 1200);
            near.MoveTo(0, NearWalk + 52).LineTo(1600, NearWalk + 52);
            layer.Add(new PathNode(near.ToString()) { Stroke = stone.Darken(0.2), StrokeWidth = 2.5f });
        }

        // ---- the buildings ----

        private void Building(GroupBuilder layer, BuildingPlan b)
        {
            // Everything of a house hangs in this group, whose id is also the parent for things
            // added later. The parts are drawn in order of depth: chimney, wall, roof, upper
            // windows, balcony, and the ground floor last.
            var g = layer.Group(b.Id);
            // Puts the origin at the foot of the left wall. Inside the group x runs from 0 to the
            // width, and heights are negative, so the wall's upper edge is at -h.
            g.Transform = Place(b.X, FarWalk);
            float w = b.Width, h = b.Height;
            var wall = Tint(b.Wall);
            var trim = Tint(_trim);
            var roof = Tint(_roof);
            var origin = new Vector2(b.X, FarWalk);
            // Turns a rectangle in house coordinates into scene coordinates for Hidden. A shift is
            // enough because the house group is neither scaled nor mirrored; if that changes, this
            // must change too.
            DesignRect World(float x, float y, float rw, float rh) => new(origin.X + x, origin.Y + y, origin.X + x + rw, origin.Y + y + rh);

            // Chimneys stand behind the roof, so they go first.
            string? chimney = null;
            if (b.Roof == Roof.Pitched && _r.Chance(0.75))
            {
                chimney = b.Id + "-chimney";
                float cx = _r.Chance(0.5) ? w * 0.22f : w * 0.68f;
                var brick = Tint(C("#9c4a35"));
                var stack = g.Group(chimney);
                // The stack ends at -h - 60 while the roof reaches up to -h - 90, so its lowest 30
                // lie behind the tiles and no gap can show.
                stack.Add(new RectNode(cx, -h - 150, 62, 90) { Fill = Across(cx, cx + 62, brick.Lighten(0.1), brick.Darken(0.15)), Stroke = Ink(brick), StrokeWidth = 3 });
                stack.Add(new RectNode(cx - 7, -h - 162, 76, 16) { Fill = brick.Darken(0.1), Stroke = Ink(brick), StrokeWidth = 3 });
                Offer(DifferenceKind.Remove, "a chimney is gone", new RemoveEdit(chimney));
            }

            // Wall and gable share one group so that a single recolour edit reaches both. Windows,
            // doors and trim stay outside it and keep their colours.
            var wallGroup = g.Group(b.Id + "-wall");
            var wallPaint = Across(0, w, wall.Lighten(0.08), wall.Darken(0.1));
            wallGroup.Add(new RectNode(0, -h, w, h) { Fill = wallPaint, Stroke = Ink(wall), StrokeWidth = 4 });
            if (b.Roof == Roof.Gable)
            {
                // The peak grows with the width, for example 108 on a house 300 wide. The roof
                // below and RoofLine use the same factor of 0.36, so the three must be changed
                // together.
                float peak = w * 0.36f;
                wallGroup.Add(new PolygonNode([new(0, -h), new(w / 2, -h - peak), new(w, -h)]) { Fill = wallPaint, Stroke = Ink(wall), StrokeWidth = 4 });
            }
            else if (b.Roof == Roof.Stepped)
            {
                // Seven columns of equal width: the outline climbs 30, 60 and 90 to the middle one
                // at 130 and goes down the same way. The coping stones further on trace these same
                // heights.
                float s = w / 7;
                wallGroup.Add(new PolygonNode([new(0, -h), new(0, -h - 30), new(s, -h - 30), new(s, -h - 60), new(2 * s, -h - 60), new(2 * s, -h - 90), new(3 * s, -h - 90),
                    new(3 * s, -h - 130), new(4 * s, -h - 130), new(4 * s, -h - 90), new(5 * s, -h - 90), new(5 * s, -h - 60), new(6 * s, -h - 60), new(6 * s, -h - 30), new(w, -h - 30), new(w, -h)])
                { Fill = wallPaint, Stroke = Ink(wall), StrokeWidth = 4 });
            }

            // Roofs and cornices.
            string? roofId = null;
            if (b.Roof == Roof.Pitched)
            {
                roofId = b.Id + "-roof";
                var tiles = g.Group(roofId);
                tiles.Add(new PolygonNode([new(-10, -h + 2), new(w + 10, -h + 2), new(w - 26, -h - 90), new(26, -h - 90)])
                {
                    Fill = Vertical(-h - 90, -h, roof.Lighten(0.18), roof),
                    Stroke = Ink(roof),
                    StrokeWidth = 4,
                });
                var rows = new PathData();
                for (int i = 1; i < 4; i++)
                {
                    // The rows climb in steps of 23 and get shorter with height, following the
                    // slanted sides. For the second row the inset is 26 * 46 / 92 = 13 on either
                    // side.
                    float ry = -h + 2 - i * 23, inset = 26 * (i * 23f / 92);
                    rows.MoveTo(-10 + inset + 4, ry).LineTo(w + 10 - inset - 4, ry);
                }
                tiles.Add(new PathNode(rows.ToString()) { Stroke = roof.Darken(0.3), StrokeWidth = 2.5f });
                if (_r.Chance(0.55))
                {
                    string dormer = b.Id + "-dormer";
                    float dx = w * 0.5f - 36;
                    // Belongs to the house group and not to the tiles, so taking it away leaves
                    // the roof whole, and recolouring the roof leaves the dormer as it is.
                    var d = g.Group(dormer);
                    d.Add(new RectNode(dx, -h - 66, 72, 60) { Fill = wall, Stroke = Ink(wall), StrokeWidth = 3 });
                    d.Add(new PolygonNode([new(dx - 10, -h - 64), new(dx + 36, -h - 100), new(dx + 82, -h - 64)]) { Fill = roof.Darken(0.1), Stroke = Ink(roof), StrokeWidth = 3 });
                    d.Add(new RectNode(dx + 16, -h - 56, 40, 44) { Fill = PaneColor(false), Stroke = trim, StrokeWidth = 4 });
                    Offer(DifferenceKind.Remove, "a roof window is gone", new RemoveEdit(dormer));
                }
            }
            else if (b.Roof == Roof.Gable)
            {
                float peak = w * 0.36f;
                roofId = b.Id + "-roof";
                // A band shaped like an inverted V, drawn over the edges of the gable: the outer
                // line overhangs by 16 on both sides and the inner line follows the wall. The
                // gable's face stays visible beneath it.
                g.Add(new PolygonNode([new(-16, -h + 8), new(w / 2, -h - peak - 20), new(w + 16, -h + 8), new(w, -h + 8), new(w / 2, -h - peak + 8), new(0, -h + 8)])
                {
                    Id = roofId,
                    Fill = roof,
                    Stroke = Ink(roof),
                    StrokeWidth = 4,
                });
                string attic = b.Id + "-attic";
                bool lit = Night && _r.Chance(0.5);
                g.Add(new EllipseNode(w / 2, -h - peak * 0.42f, 24, 24) { Id = attic, Fill = PaneColor(lit), Stroke = trim, StrokeWidth = 5 });
            }
            else if (b.Roof == Roof.Flat)
            {
                g.Add(new RectNode(-8, -h - 22, w + 16, 24) { Fill = trim.Darken(0.05), Stroke = Ink(wall), StrokeWidth = 3 });
                var dentils = new PathData();
                for (float dx = 8; dx < w - 4; dx += 18)
                    dentils.MoveTo(dx, -h + 8).LineTo(dx, -h + 14);
                g.Add(new PathNode(dentils.ToString()) { Stroke = Ink(wall), StrokeWidth = 5 });
                // One draw decides among three outcomes: a water tank below 0.3, a roof garden
                // below 0.6, and otherwise a bare roof. The two things can't meet on the same
                // roof.
                double top = _r.NextDouble();
                if (top < 0.3)
                {
                    string tank = b.Id + "-tank";
                    var t = g.Group(tank);
                    float tx = _r.Range(60, w - 60);
                    var wood = Tint(C("#8a5a3c"));
                    t.Add(new PathNode(new PathData().MoveTo(tx - 30, -h - 22).LineTo(tx - 26, -h - 62).MoveTo(tx + 30, -h - 22).LineTo(tx + 26, -h - 62).MoveTo(tx - 28, -h - 40).LineTo(tx + 28, -h - 40).ToString())
                    { Stroke = Tint(C("#3b3b3b")), StrokeWidth = 5 });
                    t.Add(new RectNode(tx - 38, -h - 140, 76, 80) { Fill = Across(tx - 38, tx + 38, wood.Lighten(0.15), wood.Darken(0.15)), Stroke = Ink(wood), StrokeWidth = 3 });
                    t.Add(new PathNode(new PathData().MoveTo(tx - 38, -h - 116).LineTo(tx + 38, -h - 116).MoveTo(tx - 38, -h - 84).LineTo(tx + 38, -h - 84).ToString()) { Stroke = Tint(C("#3b3b3b")), StrokeWidth = 4 });
                    t.Add(new PolygonNode([new(tx - 44, -h - 138), new(tx, -h - 170), new(tx + 44, -h - 138)]) { Fill = wood.Darken(0.2), Stroke = Ink(wood), StrokeWidth = 3 });
                    Offer(DifferenceKind.Remove, "the water tank on a roof is gone", new RemoveEdit(tank));
                }
                else if (top < 0.6)
                {
                    // A roof garden in pots.
                    string garden = b.Id + "-garden";
                    var pots = g.Group(garden);
                    // The three pots reach from px - 4 to px + 140. With px at most w - 150, the
                    // last one still ends 10 before the end of the wall.
                    float px = _r.Range(20, w - 150);
                    var leaf = Tint(C("#4e8f3a"));
                    for (int i = 0; i < 3; i++)
                    {
                        float cx = px + 20 + i * 48;
                        pots.Add(new EllipseNode(cx, -h - 50, 24, 26) { Fill = new RadialGradientPaint(new(cx - 6, -h - 60), 30, leaf.Lighten(0.2), leaf), Stroke = Ink(leaf), StrokeWidth = 3 });
                        pots.Add(new PolygonNode([new(cx - 16, -h - 34), new(cx + 16, -h - 34), new(cx + 12, -h - 22), new(cx - 12, -h - 22)]) { Fill = Tint(C("#c46a3a")), Stroke = Ink(Tint(C("#c46a3a"))), StrokeWidth = 2.5f });
                    }
                    // Works out the sky colour behind the plants from the same gradient that
                    // paints the sky, from 0 to 640. With one upper floor the plants are at y =
                    // 284, so the mix is 284 / 640, about 0.44.
                    var skyThere = _sky.Top.Mix(_sky.Bottom, (FarWalk - h - 50) / 640f);
                    // Offers the removal only if leaves and sky differ enough in lightness. Green
                    // that nearly matches the sky would make the change too hard to see.
                    if (Math.Abs(leaf.Lightness - skyThere.Lightness) >= 20)
                        Offer(DifferenceKind.Remove, "the roof garden is gone", new RemoveEdit(garden));
                }
            }
            else
            {
                // Coping stones along the stepped gable.
                float s = w / 7;
                var coping = new PathData().MoveTo(0, -h - 30).LineTo(s, -h - 30).MoveTo(s, -h - 60).LineTo(2 * s, -h - 60).MoveTo(2 * s, -h - 90).LineTo(3 * s, -h - 90)
                    .MoveTo(3 * s, -h - 130).LineTo(4 * s, -h - 130).MoveTo(4 * s, -h - 90).LineTo(5 * s, -h - 90).MoveTo(5 * s, -h - 60).LineTo(6 * s, -h - 60).MoveTo(6 * s, -h - 30).LineTo(w, -h - 30);
                g.Add(new PathNode(coping.ToString()) { Stroke = trim.Darken(0.1), StrokeWidth = 8 });
                string attic = b.Id + "-attic";
                g.Add(new RectNode(w / 2 - 26, -h - 100, 52, 64) { Id = attic, CornerRadius = 4, Fill = PaneColor(Night && _r.Chance(0.5)), Stroke = trim, StrokeWidth = 5 });
            }
            {
                // The choices include the street's own facade colours, so the repainted house
                // still suits the row.
                var other = Contrasting(wall, _facades.Concat([C("#f5f1e6"), C("#6f7f8f"), C("#b5523b")]).ToArray());
                // Skipped when half of the wall or more is hidden. The fill repeats the shading of
                // the original wall, so the colour is the only thing that changes.
                if (Hidden(World(0, -h, w, h)) < 0.5f)
                {
                    Offer(DifferenceKind.Recolor, "a house is painted another colour", new RecolorEdit(b.Id + "-wall")
                    {
                        Fill = Across(0, w, other.Lighten(0.08), other.Darken(0.1)),
                        Stroke = Ink(other),
                    });
                }
            }
            if (roofId is not null)
            {
                // Runs only for gabled and pitched roofs, the two that set an id. Flat and stepped
                // houses have no separate roof surface to recolour.
                var other = Contrasting(roof, [C("#c8553d"), C("#2f3640"), C("#8fa3b8"), C("#d9c7a0")]);
                Offer(DifferenceKind.Recolor, "a roof is another colour", Recolor(roofId, other));
            }

            // Frieze between the shop and the floors above.
            g.Add(new RectNode(-4, -GroundFloor - Frieze, w + 8, Frieze) { Fill = trim, Stroke = Ink(wall), StrokeWidth = 2.5f });

            // Upper floors.
            int columns = w >= 300 ? 3 : 2;
            const float WinW = 76, WinH = 106;
            // The space left by the windows is shared evenly between them and the two edges. A
            // house 300 wide has three windows and gaps of (300 - 228) / 4 = 18; one 250 wide has
            // two and gaps of about 33.
            float gap = (w - columns * WinW) / (columns + 1);
            var shutters = Tint(_r.Pick(ShutterColors));
            bool withShutters = gap >= 72 && _r.Chance(0.6);
            // Decided once for the house. A balcony rules out flower boxes on every floor, and the
            // first upper floor then offers no window changes, since the railing covers part of
            // its panes.
            bool balcony = _r.Chance(0.35);
            // Counts the window changes offered for this house and stops them at three, so that
            // one front does not supply too many of the same kind.
            int offered = 0;
            for (int floor = 0; floor < b.Upper; floor++)
            {
                // The bottom of this floor in house coordinates: -286 for the first upper floor
                // and -426 for the second. The window's top is 120 above that, and with a height
                // of 106 its sill ends 14 above the floor line.
                float floorBottom = -GroundFloor - Frieze - UpperFloor * floor;
                float top = floorBottom - UpperFloor + 20;
                for (int col = 0; col < columns; col++)
                {
                    // Centre of the window in this column. On a house 300 wide the gap is 18 and
                    // the centres are 56, 150 and 244.
                    float cx = gap + WinW / 2 + col * (WinW + gap);
                    string id = _scene.NewId(b.Id + "-window");
                    bool lit = Night ? _r.Chance(0.5) : Dusk && _r.Chance(0.3);
                    // Stepped houses have round tops throughout, flat-roofed ones only in their
                    // highest row. Other houses get square windows.
                    bool arched = b.Roof == Roof.Stepped || (b.Roof == Roof.Flat && floor == b.Upper - 1);
                    bool box = !balcony && _r.Chance(0.25);
                    Window(g, id, cx, top, WinW, WinH, lit, arched, withShutters ? shutters : null, box);
                    var world = World(cx - WinW / 2, top, WinW, WinH);
                    // The window is already drawn at this point; only its changes are left out.
                    // More than 0.3 hidden is too much for such a small target.
                    if (Hidden(world) > 0.3f || (balcony && floor == 0))
                        continue;
                    // The branches below are tried in turn and at most one of them makes an offer,
                    // so no window is the target of two changes from this loop.
                    if (_r.Chance(0.6) && offered < 3)
                    {
                        offered++;
                        if (Night || Dusk)
                        {
                            // The edit swaps the glass for its opposite state. It targets the
                            // pane's own id, so frame, bars and sill stay the same.
                            Offer(DifferenceKind.Detail, lit ? "a light has gone out" : "a window is lit",
                                new RecolorEdit(id + "-pane") { Fill = PaneColor(!lit) });
                        }
                        else
                        {
                            // Only daytime gets here. The curtain must stand out from the unlit
                            // glass, and the edit fills the whole pane with it because there is no
                            // separate curtain node.
                            var curtain = Contrasting(PaneColor(false).Dominant, [C("#b03a2e"), C("#f3e6c4"), C("#3b5b3a"), C("#2d3a5a")]);
                            Offer(DifferenceKind.Detail, "the curtains are drawn in a window",
                                new RecolorEdit(id + "-pane") { Fill = Vertical(top, top + WinH, curtain.Lighten(0.15), curtain) });
                        }
                    }
                    else if (withShutters && _r.Chance(0.5))
                    {
                        Offer(DifferenceKind.Remove, "a window has lost its shutters", new RemoveEdit(id + "-shutters"));
                    }
                    else if (box)
                    {
                        Offer(DifferenceKind.Remove, "a flower box is gone", new RemoveEdit(id + "-box"));
                    }
                    else if (!box && !balcony && _r.Chance(0.5))
                    {
                        // The box is built apart from the scene and hung under the house when the
                        // change is applied. That is why it takes house coordinates, with the sill
                        // at top + WinH, just like a box drawn from the start.
                        string add = id + "-newbox";
                        var flowers = Detached(l => FlowerBox(l, add, cx, top + WinH));
                        Offer(DifferenceKind.Add, "flowers on a windowsill", new AddEdit(flowers) { Parent = b.Id });
                    }
                }
                // Placed after the loop over the columns so that the railing is drawn in front of
                // the windows.
                if (balcony && floor == 0)
                {
                    string id = b.Id + "-balcony";
                    // Wide enough for two windows where there are three columns, and otherwise for
                    // one window with 30 to spare on each side.
                    float bw = columns == 3 ? WinW * 2 + gap + 30 : WinW + 60;
                    // Picks the left or the right position. With a width of 300 the balcony is 200
                    // wide and starts at 3 or 97, so it ends at 297 at most and stays on the wall.
                    float bx = columns == 3 ? gap - 15 + (_r.Chance(0.5) ? 0 : WinW + gap) : gap + WinW / 2 - bw / 2 + (_r.Chance(0.5) ? 0 : WinW + gap);
                    Balcony(g, id, bx, floorBottom - 6, bw);
                    Offer(DifferenceKind.Remove, "a balcony is gone", new RemoveEdit(id));
                }
            }

            // Ground floor.
            if (b.Shop != Shop.None)
                ShopFront(g, b, trim, World);
            else
                HouseFront(g, b, wall, trim, World);
        }

        private SceneColor PaneLit => C("#ffd66b");

        /// <summary>
        /// The colours are already chosen for each hour, so callers must not tint them. Lit glass
        /// looks the same at dusk and at night.
        /// </summary>
        private ScenePaint PaneColor(bool lit)
        {
            if (lit)
                return new LinearGradientPaint(new(0, -60), new(0, 60), [new GradientStop(0, C("#fff1b8")), new GradientStop(1, PaneLit)]);
            return _sky.Time switch
            {
                Daytime.Night => new SolidPaint(C("#1d2745")),
                Daytime.Dusk => new SolidPaint(C("#5c5a7d")),
                _ => new SolidPaint(C("#8fbde0")),
            };
        }

        /// <summary>
        /// Draws one window into the given parent, with cx as its centre and top as its upper edge.
        /// The glass carries the id ending in -pane, which the light and curtain edits use.
        /// </summary>
        private void Window(GroupBuilder parent, string id, float cx, float top, float w, float h, bool lit, bool arched, SceneColor? shutters, bool flowerBox)
        {
            var win = parent.Group(id);
            var trim = Tint(_trim);
            if (shutters is { } s)
            {
                var pair = win.Group(id + "-shutters");
                foreach (float sx in new[] { cx - w / 2 - 38, cx + w / 2 + 2 })
                {
                    pair.Add(new RectNode(sx, top, 36, h) { Fill = s, Stroke = Ink(s), StrokeWidth = 3 });
                    var slats = new PathData();
                    for (float sy = top + 12; sy < top + h - 6; sy += 12)
                        slats.MoveTo(sx + 6, sy).LineTo(sx + 30, sy);
                    pair.Add(new PathNode(slats.ToString()) { Stroke = s.Darken(0.35), StrokeWidth = 2 });
                }
            }
            var pane = lit ? PaneColor(true) : PaneColor(false);
            // Lit glass comes with a gradient placed around zero, so it is stretched over this
            // window's own height here. Plain glass is a solid paint and passes through unchanged.
            if (pane is LinearGradientPaint lg)
                pane = lg with { From = new(0, top), To = new(0, top + h) };
            if (arched)
            {
                // The arch is a half circle of radius w / 2 on straight sides. For a window 76
                // wide it starts 38 below the top, so the overall height is the same as for a
                // square one.
                win.Add(new PathNode(new PathData().MoveTo(cx - w / 2, top + h).LineTo(cx - w / 2, top + w / 2).ArcTo(w / 2, w / 2, 0, false, true, cx + w / 2, top + w / 2)
                    .LineTo(cx + w / 2, top + h).Close().ToString())
                { Id = id + "-pane", Fill = pane, Stroke = trim, StrokeWidth = 6 });
            }
            else
            {
                win.Add(new RectNode(cx - w / 2, top, w, h) { Id = id + "-pane", Fill = pane, Stroke = trim, StrokeWidth = 6 });
            }
            win.Add(new PathNode(new PathData().MoveTo(cx, top + (arched ? 4 : 3)).LineTo(cx, top + h - 3).MoveTo(cx - w / 2 + 3, top + h * 0.45f).LineTo(cx + w / 2 - 3, top + h * 0.45f).ToString())
            {
                Stroke = trim,
                StrokeWidth = 4,
            });
            win.Add(new RectNode(cx - w / 2 - 8, top + h, w + 16, 10) { Fill = trim.Darken(0.08), Stroke = Ink(trim), StrokeWidth = 2 });
            if (flowerBox)
                FlowerBox(win, id + "-box", cx, top + h);
        }

        /// <summary>
        /// The same method draws boxes that are present from the start and boxes offered as
        /// additions. Leaves and flowers go first, and the wooden box then covers their lower
        /// parts.
        /// </summary>
        private void FlowerBox(GroupBuilder parent, string id, float cx, float sill)
        {
            var box = parent.Group(id);
            var wood = Tint(C("#8b5a3c"));
            var leaf = Tint(C("#3f7d32"));
            var petal = Tint(_r.Pick(new[] { C("#e74c3c"), C("#f5b7d2"), C("#f4d03f"), C("#ffffff"), C("#9b59b6") }));
            (float X, float Y, float R)[] leaves = [(-40, -2, 18), (-16, -10, 22), (12, -9, 21), (38, -2, 18)];
            foreach (var l in leaves)
                box.Add(new EllipseNode(cx + l.X, sill + l.Y, l.R, l.R * 0.85f) { Fill = leaf, Stroke = Ink(leaf), StrokeWidth = 2.5f });
            // The remainder makes the row of blossoms uneven without random draws: an offset of
            // -44 raises its blossom by 8, one of 36 by 0.
            foreach (float fx in new[] { -44f, -24f, -4f, 16f, 36f, 50f })
                box.Add(new EllipseNode(cx + fx, sill - 12 - Math.Abs(fx) % 9, 11, 11) { Fill = petal, Stroke = Ink(petal), StrokeWidth = 2 });
            box.Add(new RectNode(cx - 58, sill + 4, 116, 30) { CornerRadius = 3, Fill = Vertical(sill + 4, sill + 34, wood.Lighten(0.15), wood), Stroke = Ink(wood), StrokeWidth = 3 });
        }

        /// <summary>
        /// The slab lies at floorY and the railing rises 58 above it. The iron is slightly
        /// see-through, so the window behind still shows.
        /// </summary>
        private void Balcony(GroupBuilder parent, string id, float x, float floorY, float w)
        {
            var balcony = parent.Group(id);
            var iron = Tint(C("#2f3337"));
            balcony.Add(new RectNode(x, floorY - 4, w, 14) { Fill = Tint(C("#d8d2c4")), Stroke = Ink(C("#d8d2c4")), StrokeWidth = 3 });
            balcony.Add(new RectNode(x + 4, floorY - 58, w - 8, 54) { Fill = iron.WithAlpha(215), Stroke = iron, StrokeWidth = 4 });
            var curls = new PathData();
            // Every arch is 28 wide, and the last may start no later than 30 before the end, so
            // the pattern can't run out of the railing.
            for (float rx = x + 10; rx < x + w - 30; rx += 28)
                curls.MoveTo(rx, floorY - 10).QuadTo(rx + 14, floorY - 52, rx + 28, floorY - 10);
            balcony.Add(new PathNode(curls.ToString()) { Stroke = iron.Lighten(0.45), StrokeWidth = 3 });
            var pot = Tint(C("#c46a3a"));
            var leaf = Tint(C("#4e8f3a"));
            balcony.Add(new EllipseNode(x + w - 30, floorY - 52, 22, 24) { Fill = leaf, Stroke = Ink(leaf), StrokeWidth = 2.5f });
            balcony.Add(new RectNode(x + w - 46, floorY - 36, 32, 30) { Fill = pot, Stroke = Ink(pot), StrokeWidth = 2.5f });
        }

        /// <summary>
        /// Builds a shop's ground floor from the back forwards: name board, window with goods,
        /// door, and the awning over them. It gets the house's World function because the Hidden
        /// tests need scene coordinates.
        /// </summary>
        private void ShopFront(GroupBuilder g, BuildingPlan b, SceneColor trim, Func<float, float, float, float, DesignRect> world)
        {
            float w = b.Width;
            const float G = GroundFloor;
            var awning = _r.Pick(AwningColors);
            var fascia = Tint(_r.Pick(new[] { C("#1f3a5f"), C("#2e5e3e"), C("#6b2737"), C("#2b2b2b"), C("#5b3a29") }));
            float doorW = 80;
            bool doorRight = _r.Chance(0.5);
            // Door and window share the width, with margins of 18 and a gap of 14 between them. On
            // a house 300 wide the window takes 170: with the door on the right it covers 18 to
            // 188, and the door stands from 202 to 282.
            float doorX = doorRight ? w - 18 - doorW : 18;
            float winX = doorRight ? 18 : 18 + doorW + 14;
            float winW = w - 36 - doorW - 14;

            // The shop's name board with its sign.
            g.Add(new RectNode(10, -G + 8, w - 20, 64) { CornerRadius = 4, Fill = Vertical(-G + 8, -G + 72, fascia.Lighten(0.15), fascia), Stroke = Ink(fascia), StrokeWidth = 3 });
            var gold = Tint(C("#e8c66a"));
            g.Add(new PathNode(new PathData().MoveTo(26, -G + 40).LineTo(w / 2 - 58, -G + 40).MoveTo(w / 2 + 58, -G + 40).LineTo(w - 26, -G + 40).ToString()) { Stroke = gold, StrokeWidth = 3 });
            string signId = b.Id + "-sign";
            var sign = g.Group(signId);
            sign.Add(new EllipseNode(w / 2, -G + 40, 54, 54) { Fill = Tint(C("#fbf6e8")), Stroke = gold.Darken(0.3), StrokeWidth = 4 });
            // Scale first, then shift: with these matrices the left factor is applied first, and
            // the other order would enlarge the shift too. The replacement icon uses the same
            // matrix and so lands on the same spot.
            var iconPlace = Matrix3x2.CreateScale(1.7f) * Matrix3x2.CreateTranslation(w / 2, -G + 40);
            var icon = sign.Group(signId + "-icon");
            icon.Transform = iconPlace;
            Icon(icon, b.Shop);
            // Leaves out the shop's own kind and the entry for no shop, so the new sign always
            // shows another picture.
            var swap = _r.Pick(Enum.GetValues<Shop>().Where(s => s != Shop.None && s != b.Shop).ToArray());
            // The tested rectangle is the square around the sign's disc of radius 54. A sign gets
            // one change at most: removal in three cases out of ten, another picture in the rest.
            if (Hidden(world(w / 2 - 54, -G - 14, 108, 108)) < 0.3f && _r.Chance(0.3))
            {
                Offer(DifferenceKind.Remove, "a shop sign is gone", new RemoveEdit(signId));
            }
            else if (Hidden(world(w / 2 - 54, -G - 14, 108, 108)) < 0.3f)
            {
                // Only the inner icon is replaced. The disc behind it stays, so the shop still has
                // a sign.
                Offer(DifferenceKind.Detail, "a shop sign shows something else", new ReplaceEdit(signId + "-icon", Detached(l =>
                {
                    var other = l.Group(signId + "-icon2");
                    other.Transform = iconPlace;
                    Icon(other, swap);
                })));
            }

            // Shop window with goods on show and one fine piece in the middle.
            bool awningUp = !_r.Chance(0.35);
            // The window begins 92 below the ground floor's upper edge, under the name board, and
            // ends at the riser 26 above the pavement.
            float winTop = -G + 92;
            const float Riser = 26;
            g.Add(new RectNode(winX - 4, winTop - 4, winW + 8, -winTop - Riser + 16) { Fill = fascia, Stroke = Ink(fascia), StrokeWidth = 3 });
            g.Add(new RectNode(winX + 4, winTop + 4, winW - 8, -winTop - Riser - 4)
            {
                Fill = Night ? Vertical(winTop, -Riser, C("#ffe9a8"), C("#f2c15a")) : Vertical(winTop, -Riser, Tint(C("#cfe6f5")), Tint(C("#7fa8c8"))),
            });
            var display = g.Group(b.Id + "-goods");
            // Goods and showpiece stand on the same line just above the riser. Goods leaves the
            // middle of the window empty, and Showpiece fills that space.
            Goods(display, b.Shop, winX + 4, -Riser - 4, winW - 8);
            string show = b.Id + "-show";
            Showpiece(g, show, b.Shop, winX + winW / 2, -Riser - 4);
            // An awning that is up covers the window's upper part, down to 122 above the pavement
            // and a little more. The removal is then offered just for these four kinds; without an
            // awning it is offered for any shop.
            bool wide = b.Shop is Shop.Cafe or Shop.Bakery or Shop.Fishmonger or Shop.Books;
            if ((!awningUp || wide) && Hidden(world(winX + winW / 2 - 60, -150, 120, 120)) < 0.35f)
                Offer(DifferenceKind.Remove, "something has been sold from a shop window", new RemoveEdit(show));
            g.Add(new RectNode(winX, -Riser, winW, Riser) { Fill = fascia.Darken(0.1), Stroke = Ink(fascia), StrokeWidth = 3 });

            // Door.
            string doorId = b.Id + "-door";
            var doorColor = Tint(_r.Pick(DoorColors));
            var door = g.Group(doorId);
            door.Add(new RectNode(doorX, -G + 84, doorW, G - 84) { Id = doorId + "-panel", Fill = doorColor, Stroke = Ink(doorColor), StrokeWidth = 3 });
            door.Add(new RectNode(doorX + 12, -G + 98, doorW - 24, 84) { Fill = Night ? C("#f6d98a") : Tint(C("#a9cde6")), Stroke = Ink(doorColor), StrokeWidth = 2 });
            // The knob sits on the side next to the shop window, whichever side the door is on.
            door.Add(new EllipseNode(doorX + (doorRight ? 14 : doorW - 14), -80, 5, 5) { Fill = gold, Stroke = Ink(gold), StrokeWidth = 1.5f });
            // Only the panel changes colour, so the glass and the knob keep theirs.
            var newDoor = Contrasting(doorColor, DoorColors.Concat([C("#f0e6d0"), C("#e57373")]).ToArray());
            if (Hidden(world(doorX, -G + 84, doorW, G - 84)) < 0.4f)
                Offer(DifferenceKind.Recolor, "a shop door is another colour", new RecolorEdit(doorId + "-panel") { Fill = new SolidPaint(newDoor) });

            // Striped awning over the window, or the place for one.
            string awningId = b.Id + "-awning";
            const float AwningTop = -G + 84;
            // The rectangle matches the awning at its lower edge: 10 wider than the window on each
            // side plus a spread of 14 makes the 24 used here. The value holds back changes, not
            // the drawing itself.
            bool hidden = Hidden(world(winX - 24, AwningTop - 8, winW + 48, 90)) > 0.4f;
            if (!awningUp)
            {
                if (!hidden)
                {
                    // The added awning may use the id of a regular one because this branch returns
                    // before such a group is made. It hangs under the house, so its measures are
                    // in house coordinates.
                    Offer(DifferenceKind.Add, "a shop has put up an awning", new AddEdit(Detached(l =>
                    {
                        var added = l.Group(awningId);
                        DrawAwning(added, awningId, winX - 10, winW + 20, AwningTop, Tint(awning.A), Tint(awning.B), 6);
                    }))
                    { Parent = b.Id });
                }
                return;
            }
            var a = g.Group(awningId);
            DrawAwning(a, awningId, winX - 10, winW + 20, AwningTop, Tint(awning.A), Tint(awning.B), 7);
            if (hidden)
                return;
            var otherStripe = Contrasting(Tint(awning.A), AwningColors.Select(p => p.A).Concat([C("#f4d03f"), C("#1b2631")]).ToArray());
            // Reaches the stripes and their scallops, which are grouped for this purpose. The
            // cloth between them and the bar on top keep their colours.
            Offer(DifferenceKind.Recolor, "an awning has other stripes", Recolor(awningId + "-stripes", otherStripe));
            Offer(DifferenceKind.Remove, "an awning is gone", new RemoveEdit(awningId));
            // Draws the awning again with four stripes instead of seven at the same size, so the
            // stripes become wider while the outline stays as it was.
            Offer(DifferenceKind.Detail, "an awning has fewer stripes", new ReplaceEdit(awningId, Detached(l =>
            {
                var other = l.Group(awningId + "-b");
                DrawAwning(other, awningId + "-b", winX - 10, winW + 20, AwningTop, Tint(awning.A), Tint(awning.B), 4);
            })));
        }

        /// <summary>
        /// Draws the single large piece in the middle of the window, a different one for each kind
        /// except that café and bakery share a cake. It is a group of its own, so it can be removed
        /// without touching the other goods.
        /// </summary>
        private void Showpiece(GroupBuilder g, string id, Shop shop, float cx, float bottom)
        {
            var piece = g.Group(id);
            // Enlarges around the foot of the piece, so it grows upwards and sideways but keeps
            // standing on the same line.
            piece.Transform = Matrix3x2.CreateScale(1.35f, 1.35f, new Vector2(cx, bottom));
            var ink = C("#2b2b2b");
            switch (shop)
            {
                case Shop.Cafe:
                case Shop.Bakery:
                    var cream = Tint(C("#fbeee0"));
                    var berry = Tint(C("#d63f5c"));
                    piece.Add(new RectNode(cx - 6, bottom - 14, 12, 14) { Fill = Tint(C("#bdc3c7")), Stroke = ink, StrokeWidth = 2 });
                    piece.Add(new EllipseNode(cx, bottom - 16, 40, 7) { Fill = Tint(C("#ecf0f1")), Stroke = ink, StrokeWidth = 2 });
                    piece.Add(new RectNode(cx - 34, bottom - 56, 68, 38) { CornerRadius = 6, Fill = Tint(C("#f3c6d3")), Stroke = Ink(C("#f3c6d3")), StrokeWidth = 3 });
                    piece.Add(new RectNode(cx - 24, bottom - 84, 48, 30) { CornerRadius = 6, Fill = cream, Stroke = Ink(cream), StrokeWidth = 3 });
                    piece.Add(new EllipseNode(cx, bottom - 92, 10, 10) { Fill = berry, Stroke = Ink(berry), StrokeWidth = 2 });
                    break;
                case Shop.Florist:
                    var vase = Tint(C("#3d7ea6"));
                    foreach (var (fx, fy, petal) in new[] { (-24f, -96f, C("#e84a8a")), (0f, -110f, C("#f4d03f")), (24f, -96f, C("#ffffff")), (-12f, -80f, C("#f39c12")), (14f, -80f, C("#e84a8a")) })
                        piece.Add(new EllipseNode(cx + fx, bottom + fy, 15, 15) { Fill = Tint(petal), Stroke = Ink(Tint(petal)), StrokeWidth = 2 });
                    piece.Add(new PathNode(new PathData().MoveTo(cx - 22, bottom - 64).LineTo(cx + 22, bottom - 64).LineTo(cx + 16, bottom - 2).LineTo(cx - 16, bottom - 2).Close().ToString())
                    { Fill = Across(cx - 22, cx + 22, vase.Lighten(0.2), vase.Darken(0.15)), Stroke = Ink(vase), StrokeWidth = 3 });
                    break;
                case Shop.Books:
                    var globe = Tint(C("#3d9cd6"));
                    piece.Add(new PathNode(new PathData().MoveTo(cx, bottom - 30).LineTo(cx, bottom - 4).MoveTo(cx - 22, bottom - 4).LineTo(cx + 22, bottom - 4).ToString()) { Stroke = Tint(C("#7f5a3a")), StrokeWidth = 6 });
                    piece.Add(new EllipseNode(cx, bottom - 68, 38, 38) { Fill = new RadialGradientPaint(new(cx - 12, bottom - 80), 48, globe.Lighten(0.3), globe), Stroke = Ink(globe), StrokeWidth = 3 });
                    piece.Add(new PathNode(new PathData().MoveTo(cx - 22, bottom - 86).QuadTo(cx - 4, bottom - 92, cx + 4, bottom - 74).QuadTo(cx - 10, bottom - 56, cx - 26, bottom - 62).Close().ToString())
                    { Fill = Tint(C("#58b368")), Stroke = Ink(C("#58b368")), StrokeWidth = 2 });
                    break;
                case Shop.Fishmonger:
                    var fish = Tint(C("#f08a5d"));
                    piece.Add(new EllipseNode(cx, bottom - 10, 46, 8) { Fill = Tint(C("#ecf0f1")), Stroke = ink, StrokeWidth = 2 });
                    piece.Add(new PathNode(new PathData().MoveTo(cx - 44, bottom - 42).QuadTo(cx - 4, bottom - 82, cx + 30, bottom - 42).QuadTo(cx - 4, bottom - 6, cx - 44, bottom - 42).Close().ToString())
                    { Fill = Vertical(bottom - 80, bottom - 10, fish.Lighten(0.25), fish), Stroke = Ink(fish), StrokeWidth = 3 });
                    piece.Add(new PolygonNode([new(cx + 26, bottom - 42), new(cx + 48, bottom - 62), new(cx + 48, bottom - 22)]) { Fill = fish, Stroke = Ink(fish), StrokeWidth = 3 });
                    piece.Add(new EllipseNode(cx - 28, bottom - 46, 4, 4) { Fill = ink });
                    break;
                default:
                    var brass = Tint(C("#e0b33a"));
                    piece.Add(new EllipseNode(cx - 14, bottom - 62, 26, 26) { Fill = brass, Stroke = Ink(brass), StrokeWidth = 4 });
                    piece.Add(new EllipseNode(cx - 14, bottom - 62, 9, 9) { Fill = Night ? C("#f2c15a") : Tint(C("#a9c6da")) });
                    piece.Add(new PathNode(new PathData().MoveTo(cx + 8, bottom - 68).LineTo(cx + 46, bottom - 68).LineTo(cx + 46, bottom - 44).LineTo(cx + 38, bottom - 44).LineTo(cx + 38, bottom - 56)
                        .LineTo(cx + 30, bottom - 56).LineTo(cx + 30, bottom - 44).LineTo(cx + 22, bottom - 44).LineTo(cx + 22, bottom - 56).LineTo(cx + 8, bottom - 56).Close().ToString())
                    { Fill = brass, Stroke = Ink(brass), StrokeWidth = 3 });
                    break;
            }
        }

        /// <summary>
        /// Draws a sloping awning that is 14 wider on each side at its lower edge. The ground cloth
        /// comes first, the stripes over it, then the scallops and the bar that hides the upper
        /// edge.
        /// </summary>
        private static void DrawAwning(GroupBuilder a, string id, float x, float w, float top, SceneColor stripe, SceneColor ground, int stripes)
        {
            const float Depth = 64;
            float spread = 14;
            a.Add(new PolygonNode([new(x, top), new(x + w, top), new(x + w + spread, top + Depth), new(x - spread, top + Depth)]) { Fill = ground, Stroke = Ink(stripe), StrokeWidth = 3 });
            var bands = a.Group(id + "-stripes");
            // Stripes and gaps alternate and both ends are stripes, so n stripes need 2n - 1
            // bands: seven give 13. Even bands are stripes, and odd ones let the ground cloth
            // show.
            int bandsCount = stripes * 2 - 1;
            for (int i = 0; i < bandsCount; i += 2)
            {
                // Band edges as fractions of the width. Using the same fractions for the narrow
                // top and the wider bottom makes the stripes fan out evenly.
                float t0 = i / (float)bandsCount, t1 = (i + 1) / (float)bandsCount;
                bands.Add(new PolygonNode([new(x + w * t0, top), new(x + w * t1, top), new(x - spread + (w + 2 * spread) * t1, top + Depth), new(x - spread + (w + 2 * spread) * t0, top + Depth)])
                {
                    Fill = stripe,
                });
                float sx0 = x - spread + (w + 2 * spread) * t0, sx1 = x - spread + (w + 2 * spread) * t1;
                bands.Add(new PathNode(new PathData().MoveTo(sx0, top + Depth).ArcTo((sx1 - sx0) / 2, 16, 0, false, false, sx1, top + Depth).Close().ToString())
                {
                    Fill = stripe,
                    Stroke = Ink(stripe),
                    StrokeWidth = 2.5f,
                });
            }
            // Scallops under the gaps take the ground colour. They are added to the awning itself
            // and not to the stripes' group, so a change of stripe colour leaves them alone.
            for (int i = 1; i < bandsCount; i += 2)
            {
                float t0 = i / (float)bandsCount, t1 = (i + 1) / (float)bandsCount;
                float sx0 = x - spread + (w + 2 * spread) * t0, sx1 = x - spread + (w + 2 * spread) * t1;
                a.Add(new PathNode(new PathData().MoveTo(sx0, top + Depth).ArcTo((sx1 - sx0) / 2, 16, 0, false, false, sx1, top + Depth).Close().ToString())
                {
                    Fill = ground,
                    Stroke = Ink(stripe),
                    StrokeWidth = 2.5f,
                });
            }
            a.Add(new RectNode(x - 4, top - 8, w + 8, 12) { CornerRadius = 4, Fill = stripe.Darken(0.2), Stroke = Ink(stripe), StrokeWidth = 2.5f });
        }

        /// <summary>
        /// Pictures for the shop signs, drawn around (0, 0) with coordinates within 30 on each
        /// axis. The sign's scale of 1.7 turns that into 51 against a disc radius of 54, so larger
        /// drawings would stick out. The colours are not tinted, so a sign looks the same at every
        /// hour.
        /// </summary>
        private void Icon(GroupBuilder icon, Shop shop)
        {
            var ink = C("#2b2b2b");
            switch (shop)
            {
                case Shop.Cafe:
                    icon.Add(new PathNode(new PathData().MoveTo(-22, -12).LineTo(16, -12).LineTo(12, 18).QuadTo(-2, 24, -18, 18).Close().ToString()) { Fill = C("#c0392b"), Stroke = ink, StrokeWidth = 3 });
                    icon.Add(new PathNode(new PathData().MoveTo(15, -6).QuadTo(30, -6, 26, 6).QuadTo(22, 14, 13, 10).ToString()) { Stroke = ink, StrokeWidth = 4 });
                    icon.Add(new PathNode(new PathData().MoveTo(-10, -18).QuadTo(-14, -24, -8, -30).MoveTo(2, -18).QuadTo(-2, -24, 4, -30).ToString()) { Stroke = C("#7f8c8d"), StrokeWidth = 3 });
                    break;
                case Shop.Bakery:
                    icon.Add(new EllipseNode(0, 2, 28, 16) { Fill = C("#d4913b"), Stroke = ink, StrokeWidth = 3 });
                    icon.Add(new PathNode(new PathData().MoveTo(-14, -6).LineTo(-8, 8).MoveTo(-2, -10).LineTo(4, 8).MoveTo(10, -8).LineTo(15, 5).ToString()) { Stroke = C("#f3d39a"), StrokeWidth = 4 });
                    break;
                case Shop.Florist:
                    icon.Add(new PolygonNode([new(0, 6), new(0, 28)]) { Closed = false, Stroke = C("#2e7d32"), StrokeWidth = 4 });
                    for (int k = 0; k < 5; k++)
                    {
                        // Five petals a fifth of a turn apart, 12 from the centre. The yellow
                        // middle is added after them and covers where they meet.
                        float a = k * MathF.PI * 2 / 5;
                        icon.Add(new EllipseNode(MathF.Cos(a) * 12, -6 + MathF.Sin(a) * 12, 10, 10) { Fill = C("#e84a8a"), Stroke = ink, StrokeWidth = 2 });
                    }
                    icon.Add(new EllipseNode(0, -6, 7, 7) { Fill = C("#f4d03f"), Stroke = ink, StrokeWidth = 2 });
                    break;
                case Shop.Books:
                    icon.Add(new PathNode(new PathData().MoveTo(0, -14).QuadTo(-14, -22, -28, -16).LineTo(-28, 18).QuadTo(-14, 12, 0, 20).QuadTo(14, 12, 28, 18).LineTo(28, -16).QuadTo(14, -22, 0, -14).Close().ToString())
                    { Fill = C("#2e86c1"), Stroke = ink, StrokeWidth = 3 });
                    icon.Add(new PolygonNode([new(0, -14), new(0, 20)]) { Closed = false, Stroke = ink, StrokeWidth = 3 });
                    break;
                case Shop.Fishmonger:
                    icon.Add(new PathNode(new PathData().MoveTo(-26, 0).QuadTo(-6, -20, 16, 0).QuadTo(-6, 20, -26, 0).Close().ToString()) { Fill = C("#5dade2"), Stroke = ink, StrokeWidth = 3 });
                    icon.Add(new PolygonNode([new(14, 0), new(28, -12), new(28, 12)]) { Fill = C("#5dade2"), Stroke = ink, StrokeWidth = 3 });
                    icon.Add(new EllipseNode(-14, -3, 3, 3) { Fill = ink });
                    break;
                default:
                    icon.Add(new EllipseNode(-12, 0, 13, 13) { Fill = C("#f1c40f"), Stroke = ink, StrokeWidth = 3 });
                    icon.Add(new EllipseNode(-12, 0, 4, 4) { Fill = C("#fbf6e8") });
                    icon.Add(new PathNode(new PathData().MoveTo(0, -4).LineTo(28, -4).LineTo(28, 10).LineTo(22, 10).LineTo(22, 4).LineTo(16, 4).LineTo(16, 10).LineTo(10, 10).LineTo(10, 4).LineTo(0, 4).Close().ToString())
                    { Fill = C("#f1c40f"), Stroke = ink, StrokeWidth = 3 });
                    break;
            }
        }

        /// <summary>
        /// Sets out two rows of small goods, one on the window's floor and one on a shelf. The
        /// colours follow from the position in the row, so no random draws are made here.
        /// </summary>
        private void Goods(GroupBuilder display, Shop shop, float x, float bottom, float w)
        {
            // One place for each 46 of width, but at least three. A width of 197 gives four places
            // 49.25 apart.
            int count = Math.Max(3, (int)(w / 46));
            float step = w / count;
            var shelf = Tint(C("#8b5a3c"));
            display.Add(new RectNode(x + 6, bottom - 70, w - 12, 8) { Fill = shelf, Stroke = Ink(shelf), StrokeWidth = 2 });
            for (int i = 0; i < count; i++)
            {
                float cx = x + step * (i + 0.5f);
                // Keeps the middle free for the showpiece. With a width of 197 the two inner
                // places are about 25 from the centre and are dropped, while the outer two at 74
                // stay. With 112 all three places are dropped, and only shelf and showpiece
                // remain.
                if (Math.Abs(cx - (x + w / 2)) < 54)
                    continue;
                switch (shop)
                {
                    case Shop.Cafe:
                    case Shop.Bakery:
                        var cake = Tint(i % 2 == 0 ? C("#f3c6d3") : C("#e0a85f"));
                        display.Add(new RectNode(cx - 18, bottom - 36, 36, 30) { CornerRadius = 6, Fill = cake, Stroke = Ink(cake), StrokeWidth = 2.5f });
                        display.Add(new EllipseNode(cx, bottom - 106, 17, 12) { Fill = Tint(C("#d4913b")), Stroke = Ink(C("#d4913b")), StrokeWidth = 2.5f });
                        break;
                    case Shop.Florist:
                        var petal = Tint(i % 3 == 0 ? C("#e84a8a") : i % 3 == 1 ? C("#f4d03f") : C("#ffffff"));
                        display.Add(new EllipseNode(cx, bottom - 40, 18, 18) { Fill = Tint(C("#3f7d32")), Stroke = Ink(C("#3f7d32")), StrokeWidth = 2 });
                        display.Add(new EllipseNode(cx - 6, bottom - 46, 8, 8) { Fill = petal, Stroke = Ink(petal), StrokeWidth = 1.5f });
                        display.Add(new EllipseNode(cx + 7, bottom - 40, 8, 8) { Fill = petal, Stroke = Ink(petal), StrokeWidth = 1.5f });
                        display.Add(new RectNode(cx - 12, bottom - 24, 24, 22) { Fill = Tint(C("#c46a3a")), Stroke = Ink(C("#c46a3a")), StrokeWidth = 2 });
                        display.Add(new EllipseNode(cx, bottom - 100, 14, 14) { Fill = petal, Stroke = Ink(petal), StrokeWidth = 2 });
                        break;
                    case Shop.Books:
                        for (int k = 0; k < 3; k++)
                        {
                            var cover = Tint(k == 0 ? C("#c0392b") : k == 1 ? C("#2e86c1") : C("#27ae60"));
                            display.Add(new RectNode(cx - 16 + k * 11, bottom - 46 + (k % 2) * 6, 10, 42 - (k % 2) * 6) { Fill = cover, Stroke = Ink(cover), StrokeWidth = 1.5f });
                            display.Add(new RectNode(cx - 16 + k * 11, bottom - 112 + (k % 2) * 6, 10, 40 - (k % 2) * 6) { Fill = cover.Lighten(0.2), Stroke = Ink(cover), StrokeWidth = 1.5f });
                        }
                        break;
                    case Shop.Fishmonger:
                        var scale = Tint(C("#9fb8c8"));
                        display.Add(new PathNode(new PathData().MoveTo(cx - 20, bottom - 22).QuadTo(cx, bottom - 38, cx + 14, bottom - 22).QuadTo(cx, bottom - 6, cx - 20, bottom - 22).Close().ToString())
                        { Fill = scale, Stroke = Ink(scale), StrokeWidth = 2 });
                        display.Add(new EllipseNode(cx, bottom - 100, 16, 10) { Fill = Tint(C("#f08a5d")), Stroke = Ink(C("#f08a5d")), StrokeWidth = 2 });
                        break;
                    default:
                        var metal = Tint(i % 2 == 0 ? C("#f1c40f") : C("#bdc3c7"));
                        display.Add(new EllipseNode(cx, bottom - 100, 10, 10) { Fill = metal, Stroke = Ink(metal), StrokeWidth = 2.5f });
                        display.Add(new RectNode(cx - 3, bottom - 92, 6, 24) { Fill = metal, Stroke = Ink(metal), StrokeWidth = 2 });
                        display.Add(new RectNode(cx - 16, bottom - 34, 32, 30) { CornerRadius = 3, Fill = Tint(C("#7f8c8d")), Stroke = Ink(C("#7f8c8d")), StrokeWidth = 2 });
                        break;
                }
            }
        }

        /// <summary>
        /// Builds the ground floor of a plain house: a round-topped door, and a window on each side
        /// where there is room. Coordinates and visibility tests work as in the shop front.
        /// </summary>
        private void HouseFront(GroupBuilder g, BuildingPlan b, SceneColor wall, SceneColor trim, Func<float, float, float, float, DesignRect> world)
        {
            float w = b.Width;
            const float G = GroundFloor;
            float doorW = 84;
            // The door stands in the middle half of the time and otherwise 30 from the left or the
            // right edge. This decides which of the windows below will fit.
            float doorX = _r.Chance(0.5) ? w / 2 - doorW / 2 : _r.Chance(0.5) ? 30 : w - 30 - doorW;
            string doorId = b.Id + "-door";
            var doorColor = Tint(_r.Pick(DoorColors));
            var door = g.Group(doorId);
            // The arch is a half circle of radius 42 starting 42 below the door's top. The
            // gradient is repeated in the recolour edit, so both need the same range.
            door.Add(new PathNode(new PathData().MoveTo(doorX, 0).LineTo(doorX, -G + 70 + doorW / 2).ArcTo(doorW / 2, doorW / 2, 0, false, true, doorX + doorW, -G + 70 + doorW / 2).LineTo(doorX + doorW, 0).Close().ToString())
            {
                Id = doorId + "-panel",
                Fill = Vertical(-G + 70, 0, doorColor.Lighten(0.1), doorColor.Darken(0.1)),
                Stroke = trim,
                StrokeWidth = 6,
            });
            door.Add(new RectNode(doorX + 14, -G + 120, doorW - 28, 50) { Fill = doorColor.Darken(0.15), Stroke = Ink(doorColor), StrokeWidth = 2 });
            door.Add(new RectNode(doorX + 14, -100, doorW - 28, 60) { Fill = doorColor.Darken(0.15), Stroke = Ink(doorColor), StrokeWidth = 2 });
            door.Add(new EllipseNode(doorX + doorW - 16, -110, 5, 5) { Fill = C("#e8c66a") });
            var newDoor = Contrasting(doorColor, DoorColors.Concat([C("#f0e6d0"), C("#e57373"), C("#8fd3e8")]).ToArray());
            if (Hidden(world(doorX, -G + 70, doorW, G - 70)) < 0.4f)
                Offer(DifferenceKind.Recolor, "a front door is another colour", new RecolorEdit(doorId + "-panel") { Fill = Vertical(-G + 70, 0, newDoor.Lighten(0.1), newDoor.Darken(0.1)) });
            var step = Tint(C("#cfc8bd"));
            g.Add(new RectNode(doorX - 10, -12, doorW + 20, 12) { Fill = step, Stroke = Ink(step), StrokeWidth = 2 });

            // Ground-floor windows either side of the door.
            foreach (float cx in new[] { doorX / 2, (doorX + doorW + w) / 2 })
            {
                float room = cx < doorX ? doorX : w - doorX - doorW;
                // A window of 74 needs a wall of at least 110 beside the door. With the door in
                // the middle that takes a house 304 wide or more; with the door at the left edge
                // only the right side has room.
                if (room < 110)
                    continue;
                string id = _scene.NewId(b.Id + "-window");
                bool lit = Night && _r.Chance(0.6);
                Window(g, id, cx, -G + 80, 74, 110, lit, false, null, false);
                if (Hidden(world(cx - 37, -G + 80, 74, 110)) < 0.3f && _r.Chance(0.5))
                {
                    if (Night || Dusk)
                        Offer(DifferenceKind.Detail, lit ? "a light has gone out" : "a window is lit", new RecolorEdit(id + "-pane") { Fill = PaneColor(!lit) });
                    else
                        Offer(DifferenceKind.Detail, "a cat sits in a window", new AddEdit(Detached(l => WindowCat(l, id + "-cat", cx, -G + 190))) { Parent = b.Id });
                }
            }
            if (_r.Chance(0.5))
            {
                // A house number plate by the door.
                var plate = Tint(C("#1f3a5f"));
                g.Add(new RectNode(doorX + doorW + 12, -G + 100, 28, 22) { CornerRadius = 3, Fill = plate, Stroke = trim, StrokeWidth = 2 });
            }
        }

        /// <summary>
        /// Exists only as an addition, so it is not part of the scene as first drawn. The fur is
        /// not tinted because the cat is offered by day alone.
        /// </summary>
        private void WindowCat(GroupBuilder layer, string id, float cx, float sill)
        {
            var cat = layer.Group(id);
            // Scales around the point on the sill, so the larger cat still sits on it.
            cat.Transform = Matrix3x2.CreateScale(1.3f, 1.3f, new Vector2(cx, sill));
            var fur = _r.Pick(new[] { C("#f39c12"), C("#2b2b2b"), C("#ecf0f1"), C("#7f8c8d") });
            var ink = Ink(fur).Darken(0.2);
            cat.Add(new EllipseNode(cx, sill - 26, 26, 26) { Fill = fur, Stroke = ink, StrokeWidth = 3 });
            cat.Add(new EllipseNode(cx + 4, sill - 64, 20, 18) { Fill = fur, Stroke = ink, StrokeWidth = 3 });
            cat.Add(new PolygonNode([new(cx - 12, sill - 76), new(cx - 8, sill - 96), new(cx + 2, sill - 80)]) { Fill = fur, Stroke = ink, StrokeWidth = 2.5f });
            cat.Add(new PolygonNode([new(cx + 8, sill - 80), new(cx + 18, sill - 96), new(cx + 22, sill - 74)]) { Fill = fur, Stroke = ink, StrokeWidth = 2.5f });
            cat.Add(new PathNode(new PathData().MoveTo(cx + 22, sill - 6).QuadTo(cx + 48, sill - 10, cx + 40, sill - 40).ToString()) { Stroke = ink, StrokeWidth = 5 });
        }

        /// <summary>Flags strung along the fronts for a holiday.</summary>
        private void PlanBunting()
        {
            // Leaves the field null in most streets, and Bunting then returns at once.
            if (!_r.Chance(0.35))
                return;
            _bunting = (_r.Range(60, 300), _r.Range(1300, 1540));
            float y = FarWalk - GroundFloor - Frieze - 24;
            // The string hangs at y = 450, and this strip from 470 to 550 stands for the flags.
            // Upper windows and shop signs behind it then count as partly hidden.
            _occluders.Add(new DesignRect(_bunting.Value.Left, y + 20, _bunting.Value.Right, y + 100));
        }

        /// <summary>
        /// Hangs three sagging lengths of string with seven flags on each. It runs after all the
        /// houses, because the string crosses their fronts.
        /// </summary>
        private void Bunting(GroupBuilder layer)
        {
            if (_bunting is not { } ends)
                return;
            float y = FarWalk - GroundFloor - Frieze - 24;
            float left = ends.Left, right = ends.Right;
            (SceneColor A, SceneColor B) colors = _r.Pick(new[] { (C("#e74c3c"), C("#f4d03f")), (C("#1f5f99"), C("#f5f1e6")), (C("#27ae60"), C("#f5b041")) });
            var a = Tint(colors.A);
            var bb = Tint(colors.B);
            var line = new PathData().MoveTo(left, y);
            int spans = 3;
            float span = (right - left) / spans;
            // Each length is a quadratic curve with its control point 70 below the ends. Such a
            // curve passes at half that depth, so the string sags by 35 in the middle.
            for (int i = 0; i < spans; i++)
                line.QuadTo(left + span * (i + 0.5f), y + 70, left + span * (i + 1), y);
            var bunting = layer.Group("bunting");
            bunting.Add(new PathNode(line.ToString()) { Stroke = Tint(C("#4a4a4a")), StrokeWidth = 3 });
            var first = new List<SceneNode>();
            var second = new List<SceneNode>();
            for (int i = 0; i < spans; i++)
            {
                for (int k = 1; k < 8; k++)
                {
                    // Since the control point lies midway between the ends, x grows evenly with t
                    // and the flags are evenly spaced. At t = 0.5 the height formula gives 2 *
                    // 0.25 * 70 = 35, which is right on the string.
                    float t = k / 8f;
                    float x0 = left + span * i;
                    float fx = x0 + span * t;
                    // A point on the sagging string, the quadratic's curve at t.
                    float fy = y + 2 * t * (1 - t) * 70;
                    var flag = new PolygonNode([new(fx - 17, fy), new(fx + 17, fy), new(fx, fy + 42)]);
                    // The two colours are gathered in separate lists, so that one of them can be
                    // recoloured alone. Each length has three flags of the first colour and four
                    // of the second.
                    if (k % 2 == 0)
                        first.Add(flag with { Fill = a, Stroke = Ink(a), StrokeWidth = 2.5f });
                    else
                        second.Add(flag with { Fill = bb, Stroke = Ink(bb), StrokeWidth = 2.5f });
                }
            }
            bunting.Add(new GroupNode(first) { Id = "bunting-a" });
            bunting.Add(new GroupNode(second) { Id = "bunting-b" });
            Offer(DifferenceKind.Remove, "the flags are gone", new RemoveEdit("bunting"));
            var other = Contrasting(a, [C("#f5f1e6"), C("#1b2631"), C("#f4d03f"), C("#8e44ad")]);
            Offer(DifferenceKind.Recolor, "some flags have another colour", Recolor("bunting-a", other));
        }

        // ---- the far pavement ----

        private void PlanFarPavement()
        {
            // Places are searched in the order trees, lamps, people, post box, crates and café
            // table, so the big things get room first. Each Hidden test sees just the occluders
            // recorded before it.
            int trees = _r.Int(1, 4);
            for (int i = 0; i < trees; i++)
            {
                float scale = _r.Range(0.9f, 1.1f);
                if (FindSpot(_farTaken, 120, 1480, 808, 818, 95 * scale, 330 * scale) is not { } spot)
                    continue;
                string id = _scene.NewId("street-tree");
                // Only the crown counts as hiding something, from 130 above the ground upwards.
                // The trunk is thin enough for doors and shop windows behind it to stay
                // recognisable.
                _occluders.Add(new DesignRect(spot.X - 95 * scale, spot.Y - 330 * scale, spot.X + 95 * scale, spot.Y - 130 * scale));
                bool autumn = _r.Chance(0.25);
                // The drawing waits in the queue, while the edits below are offered at once and
                // refer to the tree by its id. All random choices are made before this line, so
                // the moment of drawing has no influence on them.
                _street.Add(spot.Y, l => StreetTree(l, id, spot.X, spot.Y, scale, autumn));
                // Gives every tree exactly one change, so two edits never compete for the same
                // tree.
                switch (_r.Int(0, 3))
                {
                    case 0:
                        Offer(DifferenceKind.Remove, "a tree is gone", new RemoveEdit(id));
                        break;
                    case 1:
                        Offer(DifferenceKind.Resize, "a tree is smaller", new ScaleEdit(id, new Vector2(0.7f, 0.7f)) { Pivot = new Vector2(spot.X, spot.Y) });
                        break;
                    default:
                        // Repeats the leaf colours of StreetTree, because the tree has not been
                        // drawn yet. A change of the colours or the crown's gradient there must be
                        // made here as well.
                        var leaves = Tint(autumn ? C("#e59a2f") : C("#4f9a3a"));
                        var other = Contrasting(leaves, [C("#f0c419"), C("#2f5a1f"), C("#d35400"), C("#8fd16a")]);
                        Offer(DifferenceKind.Recolor, "a tree has turned another colour", new RecolorEdit(id + "-crown")
                        {
                            Fill = new RadialGradientPaint(new(-30, -290), 170, other.Lighten(0.25), other.Darken(0.1)),
                            Stroke = Ink(other),
                        });
                        break;
                }
            }

            int lamps = _r.Int(1, 3);
            for (int i = 0; i < lamps; i++)
            {
                if (FindSpot(_farTaken, 100, 1500, 818, 824, 30, 340) is not { } spot)
                    continue;
                string id = _scene.NewId("lamp");
                // Tested before the lamp's own occluder is added; the other way round the lamp
                // would count as hiding itself.
                bool clear = Hidden(new DesignRect(spot.X - 30, spot.Y - 360, spot.X + 30, spot.Y)) < 0.2f;
                // Just the lantern is recorded, 270 to 340 above the foot. The post is too narrow
                // to matter.
                _occluders.Add(new DesignRect(spot.X - 30, spot.Y - 340, spot.X + 30, spot.Y - 270));
                bool lit = Night || (Dusk && _r.Chance(0.5));
                _street.Add(spot.Y, l => LampPost(l, id, spot.X, spot.Y, 1f, lit));
                if (!clear)
                    continue;
                // A visible lamp gets one change: removal half of the time, and otherwise a switch
                // of its light in the dark hours or a move by day. The move goes towards the
                // middle, so a lamp at 1400 ends up at 1270.
                if (_r.Chance(0.5))
                    Offer(DifferenceKind.Remove, "a lamp post is gone", new RemoveEdit(id));
                else if (Night || Dusk)
                    Offer(DifferenceKind.Detail, lit ? "a street lamp is off" : "a street lamp is on", new ReplaceEdit(id + "-lantern", Detached(n => Lantern(n, id + "-lantern2", 1f, !lit))));
                else
                    Offer(DifferenceKind.Move, "a lamp post has moved", new MoveEdit(id, new Vector2(spot.X > 800 ? -130 : 130, 0)));
            }

            int people = _r.Int(2, 5);
            for (int i = 0; i < people; i++)
            {
                float scale = _r.Range(1.0f, 1.12f);
                if (FindSpot(_farTaken, 100, 1500, 818, 830, 40 * scale, 200 * scale) is not { } spot)
                    continue;
                string id = _scene.NewId("person");
                var body = new DesignRect(spot.X - 36 * scale, spot.Y - 196 * scale, spot.X + 36 * scale, spot.Y);
                // As with the lamps, the test comes before the person's own rectangle is added.
                // Someone mostly behind a tree or another person is still drawn but gets no
                // change.
                bool clear = Hidden(body) < 0.25f;
                _occluders.Add(body);
                var look = NewLook(false);
                bool left = _r.Chance(0.5);
                // The figure is settled here and not inside the queued drawing, since Passerby
                // makes a random draw for the hat.
                var figure = Passerby(look);
                _street.Add(spot.Y, l => Person(l, id, spot.X, spot.Y, scale, left, figure));
                // Far up the street people are too small for changes of their clothes.
                if (clear)
                    OfferPerson(id, spot.X, look);
            }

            // The search runs only when the chance succeeds. There is at most one post box, so it
            // can use a fixed id.
            if (_r.Chance(0.6) && FindSpot(_farTaken, 100, 1500, 824, 830, 34, 130) is { } box)
            {
                _occluders.Add(new DesignRect(box.X - 34, box.Y - 130, box.X + 34, box.Y));
                _street.Add(box.Y, l => PostBox(l, "postbox", box.X, box.Y));
                Offer(DifferenceKind.Remove, "the post box is gone", new RemoveEdit("postbox"));
                var other = Contrasting(Tint(C("#c0392b")), [C("#e8c66a"), C("#f4f1e6"), C("#1b2631")]);
                Offer(DifferenceKind.Recolor, "the post box is painted another colour", new RecolorEdit("postbox-body") { Fill = Across(-30, 30, other.Lighten(0.15), other.Darken(0.15)), Stroke = Ink(other) });
            }

            // A grocer sets out crates of fruit in front of a shop.
            var grocer = _buildings.FirstOrDefault(b => b.Shop is Shop.Florist or Shop.Bakery or Shop.Books && b.X > 80 && b.X + b.Width < 1520);
            // The shop is the leftmost florist, bakery or bookshop that stands well inside the
            // picture, as the houses are stored from left to right. Without such a shop there are
            // no crates.
            if (grocer is not null && _r.Chance(0.6))
            {
                int crates = 0;
                for (int i = 0; i < 2; i++)
                {
                    // Keeps the crates 60 inside the house's edges, so that they clearly belong to
                    // that shop.
                    if (FindSpot(_farTaken, grocer.X + 60, grocer.X + grocer.Width - 60, 826, 830, 50, 80) is not { } spot)
                        continue;
                    string id = _scene.NewId("crate");
                    var fruit = Tint(_r.Pick(new[] { C("#c0392b"), C("#f39c12"), C("#8bc34a"), C("#f4d03f") }));
                    _occluders.Add(new DesignRect(spot.X - 50, spot.Y - 80, spot.X + 50, spot.Y));
                    _street.Add(spot.Y, l => Crate(l, id, spot.X, spot.Y, fruit));
                    // The first crate that finds a place may vanish and the second may change its
                    // fruit, so the two offers differ. The count goes up only for crates that were
                    // placed.
                    if (crates++ == 0)
                        Offer(DifferenceKind.Remove, "a crate of fruit is gone", new RemoveEdit(id));
                    else
                    {
                        var other = Contrasting(fruit, [C("#c0392b"), C("#f4d03f"), C("#5b2c6f"), C("#8bc34a")]);
                        Offer(DifferenceKind.Recolor, "a crate holds other fruit", Recolor(id + "-fruit", other));
                    }
                }
            }

            // A café puts a table out under a parasol.
            var cafe = _buildings.FirstOrDefault(b => b.Shop == Shop.Cafe && b.X > 60 && b.X + b.Width < 1540);
            if (cafe is not null)
            {
                float cx = cafe.X + cafe.Width / 2;
                var rect = new DesignRect(cx - 95, 830 - 220, cx + 95, 830);
                // The table's place is fixed by the middle of the café, so it is tested against
                // the list and entered there by hand. If anything already stands in the way, the
                // café goes without a table.
                if (_farTaken.All(t => !t.Intersects(rect)))
                {
                    _farTaken.Add(rect);
                    // Only the parasol is recorded, from 610 to 680. Table and chairs leave most
                    // of the shop window visible.
                    _occluders.Add(new DesignRect(cx - 95, 830 - 220, cx + 95, 830 - 150));
                    var canopy = Tint(_r.Pick(AwningColors).A);
                    _street.Add(830, l => CafeTable(l, "cafe-table", cx, 830, canopy));
                    Offer(DifferenceKind.Remove, "the café table is gone", new RemoveEdit("cafe-table"));
                    var other = Contrasting(canopy, [C("#f5f1e6"), C("#1b2631"), C("#f4d03f")]);
                    Offer(DifferenceKind.Recolor, "the café parasol is another colour", Recolor("cafe-table-parasol", other));
                }
            }
        }

        /// <summary>
        /// The fruit is drawn before the box, so the box covers the lower half of the front row and
        /// the fruit seems to lie inside. The pile is a group of its own for the recolour edit.
        /// </summary>
        private void Crate(GroupBuilder layer, string id, float x, float y, SceneColor fruit)
        {
            var crate = layer.Group(id);
            crate.Transform = Place(x, y);
            var wood = Tint(C("#c8a06a"));
            var pile = new List<SceneNode>();
            (float X, float Y)[] at = [(-32, -52), (-10, -56), (12, -54), (34, -52), (-22, -70), (0, -74), (22, -70)];
            foreach (var a in at)
                pile.Add(new EllipseNode(a.X, a.Y, 14, 14) { Fill = fruit, Stroke = Ink(fruit), StrokeWidth = 2 });
            crate.Add(new GroupNode(pile) { Id = id + "-fruit" });
            crate.Add(new RectNode(-48, -52, 96, 52) { Fill = Vertical(-52, 0, wood.Lighten(0.1), wood.Darken(0.1)), Stroke = Ink(wood), StrokeWidth = 3 });
            crate.Add(new PathNode(new PathData().MoveTo(-48, -34).LineTo(48, -34).MoveTo(-48, -17).LineTo(48, -17).ToString()) { Stroke = Ink(wood), StrokeWidth = 2 });
        }

        /// <summary>
        /// Drawn around the foot of the trunk and scaled there, so a scaled tree still stands on
        /// the pavement.
        /// </summary>
        private void StreetTree(GroupBuilder layer, string id, float x, float y, float scale, bool autumn)
        {
            var tree = layer.Group(id);
            tree.Transform = Place(x, y, scale);
            var bark = Tint(C("#6d4c35"));
            tree.Add(new EllipseNode(0, -2, 44, 9) { Fill = Tint(C("#6b5a45")), Stroke = Ink(C("#6b5a45")), StrokeWidth = 2 });
            tree.Add(new PolygonNode([new(-11, 0), new(11, 0), new(8, -170), new(-8, -170)]) { Fill = Across(-11, 11, bark.Lighten(0.1), bark.Darken(0.2)), Stroke = Ink(bark), StrokeWidth = 3 });
            var leaves = Tint(autumn ? C("#e59a2f") : C("#4f9a3a"));
            (float X, float Y, float R)[] blobs = [(0, -250, 78), (-58, -205, 52), (58, -205, 52), (-38, -292, 50), (40, -296, 52), (0, -190, 56)];
            var crown = tree.Group(id + "-crown");
            // One gradient in the tree's own coordinates serves all the puffs, so the crown looks
            // like a single mass lit from the upper left.
            var fill = new RadialGradientPaint(new(-30, -290), 170, leaves.Lighten(0.25), leaves.Darken(0.1));
            Scenery.Puffs(crown, blobs, Ink(leaves), 7, fill);
        }

        /// <summary>
        /// Serves the small lamps at scale 1 and the large one in front at 2.1. Things attached to
        /// the lamp, such as the basket, use its unscaled coordinates and grow with it.
        /// </summary>
        private void LampPost(GroupBuilder layer, string id, float x, float y, float scale, bool lit)
        {
            var lamp = layer.Group(id);
            lamp.Transform = Place(x, y, scale);
            var iron = Tint(C("#2f3a40"));
            lamp.Add(new PolygonNode([new(-14, 0), new(14, 0), new(9, -24), new(-9, -24)]) { Fill = iron, Stroke = Ink(iron).Darken(0.3), StrokeWidth = 2 });
            lamp.Add(new RectNode(-6, -290, 12, 268) { Fill = Across(-6, 6, iron.Lighten(0.25), iron), Stroke = Ink(iron).Darken(0.3), StrokeWidth = 2 });
            // The lantern has its own group and id, so that an edit can swap it for a lit or dark
            // one while the post stays.
            var lantern = lamp.Group(id + "-lantern");
            Lantern(lantern, null, 1f, lit);
        }

        private void Lantern(GroupBuilder parent, string? id, float scale, bool lit)
        {
            // Without an id the parts go straight into the parent, which is how LampPost fills the
            // group it has already made. With an id they get a new group, as the replacement
            // needs.
            var g = id is null ? parent : parent.Group(id);
            var iron = Tint(C("#2f3a40"));
            // The glow comes first and so lies behind the glass. It fades to nothing at a radius
            // of 70.
            if (lit)
                g.Add(new EllipseNode(0, -312, 70, 70) { Fill = new RadialGradientPaint(new(0, -312), 70, C("#ffe9a0").WithAlpha(150), C("#ffe9a0").WithAlpha(0)) });
            g.Add(new PolygonNode([new(-20, -290), new(20, -290), new(26, -336), new(-26, -336)])
            {
                Fill = lit ? new RadialGradientPaint(new(0, -312), 30, C("#fffbe0"), C("#ffd66b")) : new SolidPaint(Tint(C("#bcd3de"))),
                Stroke = iron,
                StrokeWidth = 4,
            });
            g.Add(new PolygonNode([new(-32, -334), new(32, -334), new(0, -356)]) { Fill = iron, Stroke = Ink(iron), StrokeWidth = 3 });
            g.Add(new EllipseNode(0, -360, 6, 6) { Fill = iron });
        }

        /// <summary>
        /// The body has an id of its own, so the recolour edit leaves the slot, the label and the
        /// base unchanged. The edit repeats the body's shading from -30 to 30.
        /// </summary>
        private void PostBox(GroupBuilder layer, string id, float x, float y)
        {
            var box = layer.Group(id);
            box.Transform = Place(x, y, 1.15f);
            var red = Tint(C("#c0392b"));
            box.Add(new RectNode(-34, -14, 68, 14) { Fill = Tint(C("#2b2b2b")) });
            box.Add(new PathNode(new PathData().MoveTo(-28, -14).LineTo(-28, -100).ArcTo(28, 22, 0, false, true, 28, -100).LineTo(28, -14).Close().ToString())
            {
                Id = id + "-body",
                Fill = Across(-30, 30, red.Lighten(0.15), red.Darken(0.15)),
                Stroke = Ink(red),
                StrokeWidth = 3,
            });
            box.Add(new RectNode(-16, -92, 32, 6) { Fill = Tint(C("#1c1c1c")) });
            box.Add(new RectNode(-12, -70, 24, 16) { Fill = Tint(C("#f4f1e6")), Stroke = Ink(red), StrokeWidth = 1.5f });
        }

        /// <summary>
        /// Draws parasol, table and two chairs around the foot of the pole. The canopy carries an
        /// id for the colour change, and the pole goes first so that the canopy covers its top.
        /// </summary>
        private void CafeTable(GroupBuilder layer, string id, float x, float y, SceneColor canopy)
        {
            var set = layer.Group(id);
            set.Transform = Place(x, y);
            var metal = Tint(C("#34495e"));
            set.Add(new RectNode(-3, -216, 6, 216) { Fill = metal });
            set.Add(new PathNode(new PathData().MoveTo(-95, -160).QuadTo(0, -240, 95, -160).QuadTo(48, -172, 0, -166).QuadTo(-48, -172, -95, -160).Close().ToString())
            {
                Id = id + "-parasol",
                Fill = canopy,
                Stroke = Ink(canopy),
                StrokeWidth = 3,
            });
            var top = Tint(C("#ecf0f1"));
            set.Add(new EllipseNode(0, -64, 44, 9) { Fill = top, Stroke = Ink(top), StrokeWidth = 3 });
            // The line runs from the table to one foot, back up and down to the other, which gives
            // two legs in one open shape.
            set.Add(new PolygonNode([new(0, -60), new(-18, 0), new(0, -60), new(18, 0)]) { Closed = false, Stroke = metal, StrokeWidth = 4 });
            foreach (float side in new[] { -1f, 1f })
            {
                // Multiplying by -1 or 1 mirrors the chair, so both face the table.
                var chair = new PathData().MoveTo(side * 60, 0).LineTo(side * 60, -46).LineTo(side * 88, -46).LineTo(side * 88, 0).MoveTo(side * 88, -46).LineTo(side * 92, -100);
                set.Add(new PathNode(chair.ToString()) { Stroke = metal, StrokeWidth = 5 });
            }
            var cup = Tint(C("#ffffff"));
            set.Add(new RectNode(-12, -82, 16, 14) { CornerRadius = 3, Fill = cup, Stroke = Ink(cup), StrokeWidth = 2 });
        }

        // ---- people ----

        private sealed record Look(SceneColor Skin, SceneColor Hair, SceneColor Top, SceneColor Legs, int HairStyle, bool Coat, bool Hat, bool Bag, bool Dog);

        /// <summary>
        /// Draws the features of one person. The clothes are tinted here already. Only people on
        /// the near pavement can have a dog, and for the others no chance is drawn for it.
        /// </summary>
        private Look NewLook(bool near) => new(
            _r.Pick(Palettes.Skins), _r.Pick(Hairs), Tint(_r.Pick(ClothColors)), Tint(_r.Pick(new[] { C("#2c3e50"), C("#34495e"), C("#7f6a55"), C("#1f3a5f"), C("#5d6d7e") })),
            _r.Int(0, 3), _r.Chance(0.5), _r.Chance(0.3), _r.Chance(0.4), near && _r.Chance(0.4));

        /// <summary>
        /// Gives a far person exactly one change: gone, moved or another coat. Someone without a
        /// coat who draws the last one is offered as gone instead.
        /// </summary>
        private void OfferPerson(string id, float x, Look look)
        {
            switch (_r.Int(0, 3))
            {
                case 0:
                    Offer(DifferenceKind.Remove, "someone has left", new RemoveEdit(id));
                    break;
                case 1:
                    // Moves towards the middle of the picture, left from the right half and right
                    // from the left half, so nobody walks out of view.
                    Offer(DifferenceKind.Move, "someone has walked on", new MoveEdit(id, new Vector2(x > 800 ? -120 : 120, 0)));
                    break;
                default:
                    if (look.Coat)
                    {
                        var other = Contrasting(look.Top, ClothColors);
                        Offer(DifferenceKind.Recolor, "someone wears another coat", Recolor(id + "-top", other));
                    }
                    else
                    {
                        Offer(DifferenceKind.Remove, "someone has left", new RemoveEdit(id));
                    }
                    break;
            }
        }

        /// <summary>A passer-by from the figure kit.</summary>
        private void Person(GroupBuilder layer, string id, float x, float y, float scale, bool facingLeft, Figure figure) =>
            FigureKit.Draw(layer, id, x, y, scale * 1.08f, facingLeft, figure, Tint);

        /// <summary>A passer-by dressed as <paramref name="look"/> says.</summary>
        private Figure Passerby(Look look)
        {
            // Picked even for people without a hat, so the number of draws does not depend on the
            // look.
            var hat = Tint(_r.Pick(new[] { C("#2c3e50"), C("#8e5b3a"), C("#c0392b") }));
            // Packs hair style, coat and bag into one number from 0 to 11, with a different value
            // for each combination. The remainders below turn it into age, build and clothes
            // without further draws. Style 1 with a coat and no bag gives 4: an elder with grey
            // hair. Without a bag, style 0 stands and the others walk, since 3 and 6 do not affect
            // the remainder by 3.
            int variety = look.HairStyle + (look.Coat ? 3 : 0) + (look.Bag ? 6 : 0);
            var figure = new Figure(
                variety % 5 == 4 ? FigureAge.Elder : FigureAge.Adult,
                new[] { 0.9f, 1f, 1.14f, 1.3f }[variety % 4],
                look.Skin,
                variety % 5 == 4 ? C("#cfcfcf") : look.Hair,
                new[] { 0, 1, 2, 3 }[look.HairStyle + (variety % 2)],
                look.Top,
                look.Legs,
                Tint(C("#3b2a20")),
                !look.Coat && look.HairStyle == 1,
                look.Bag ? FigurePose.Carrying : variety % 3 == 0 ? FigurePose.Standing : FigurePose.Walking,
                look.Hat ? hat : null,
                variety % 4 == 1,
                !look.Coat && variety % 3 == 1)
            {
                // Sleeves and scarf depend on the coat in opposite ways, so no figure gets both.
                // Style 2 without coat or bag is 2 and has short sleeves; style 0 with a coat is 3
                // and wears a scarf.
                ShortSleeves = !look.Coat && variety % 4 == 2,
                Scarf = look.Coat && variety % 4 == 3 ? Tint(C("#c0392b")) : null,
            };
            return figure;
        }

        // ---- the road ----

        private void Road(GroupBuilder layer)
        {
            var paint = Tint(C("#f2f2ea"));
            // Stands for no crossing. It is far enough outside that the dash test below never
            // applies, and the test for a positive value further down tells the two cases apart.
            float crossing = -1000;
            bool withCrossing = _r.Chance(0.5);
            if (withCrossing)
                crossing = _r.Range(300, 1300);
            var dashes = new PathData();
            for (float dx = 30; dx < 1600; dx += 160)
            {
                // Compares the middle of the dash with the middle of the crossing. The widest
                // stripe reaches 131 from the centre and half a dash is 40, so a limit of 170
                // keeps the dashes just about clear of it.
                if (Math.Abs(dx + 40 - crossing) < 170)
                    continue;
                dashes.MoveTo(dx, LaneLine).LineTo(dx + 80, LaneLine);
            }
            // Always added, and the first node that Road puts into the layer. OfferAdditions uses
            // this id to mark where the street items end.
            layer.Add(new PathNode(dashes.ToString()) { Id = "lane-marks", Stroke = paint, StrokeWidth = 8 });
            if (withCrossing)
            {
                for (int i = 0; i < 6; i++)
                {
                    // Six stripes 37 apart: the first starts at 859 and the last ends at 1044 + 26
                    // = 1070, inside the road.
                    float sy = RoadTop + 14 + i * 37;
                    string id = _scene.NewId("zebra");
                    // Makes the stripes differ in width, from 262 for the first to 232 for the
                    // last.
                    float inset = 6 - i * 3;
                    layer.Add(new RectNode(crossing - 125 - inset, sy, 250 + 2 * inset, 26) { Id = id, Fill = paint.WithAlpha(235) });
                }
                // The id is put together by hand, so this relies on NewId having given the stripes
                // ids of the form zebra-N. Another use of that prefix earlier in the scene would
                // shift the numbers.
                Offer(DifferenceKind.Detail, "the crossing has a stripe less", new RemoveEdit($"zebra-{_r.Int(2, 6)}"));
            }
            int cars = _r.Int(1, 3);
            bool nearFirst = _r.Chance(0.5);
            var takenRoad = new List<DesignRect>();
            // Blocks the crossing over the full depth of the road, so no car stops on it.
            if (crossing > 0)
                takenRoad.Add(new DesignRect(crossing - 140, RoadTop, crossing + 140, RoadBottom));
            for (int i = 0; i < cars; i++)
            {
                // Switches the lane for the second car, so two cars are always in different lanes.
                nearFirst ^= i == 1;
                bool nearLane = nearFirst;
                // Height of the car's foot line in its lane. The wheels reach 6 lower, so the far
                // car ends at 961, just above the lane line, and the near one at 1064, above the
                // kerb.
                float bottom = nearLane ? 1058 : 955;
                bool van = _r.Chance(0.25);
                float half = van ? 175 : 165;
                // The range in y is almost a point because the lane fixes the height; only x is
                // really searched. The car is then drawn at the lane's own height. A car without
                // room is left out.
                if (FindSpot(takenRoad, 260, 1340, bottom, bottom + 1, half + 20, 130) is not { } spot)
                    continue;
                string id = _scene.NewId("car");
                var color = Tint(_r.Pick(CarColors));
                bool facingLeft = !nearLane;
                // A car in this yellow counts as a taxi and gets a roof sign. Both sides of the
                // comparison are tinted, so it works at every hour.
                bool taxi = !van && color.Equals(Tint(C("#f1c40f")));
                Car(layer, id, spot.X, bottom, facingLeft, color, van, taxi);
                var other = Contrasting(color, CarColors);
                // The gradient is the one Car uses for the body. The edit reaches the body alone,
                // so windows, wheels and lights stay as they are.
                Offer(DifferenceKind.Recolor, "a car is another colour", new RecolorEdit(id + "-body") { Fill = Vertical(-120, -20, other.Lighten(0.15), other.Darken(0.12)), Stroke = Ink(other) });
                if (_r.Chance(0.5))
                    Offer(DifferenceKind.Flip, "a car faces the other way", new FlipEdit(id));
                else
                    Offer(DifferenceKind.Move, "a car has driven on", new MoveEdit(id, new Vector2(spot.X > 800 ? -230 : 230, 0)));
                // A van may lose its stripe and an ordinary car may gain a roof box. A taxi gets
                // neither, because its sign stands where the box would go. The box hangs under the
                // car and so follows its direction.
                if (van)
                    Offer(DifferenceKind.Remove, "the van's side panel is plain", new RemoveEdit(id + "-stripe"));
                else if (!taxi)
                    Offer(DifferenceKind.Add, "a car carries a roof box", new AddEdit(Detached(l => RoofBox(l, id + "-box", color))) { Parent = id });
            }
        }

        /// <summary>
        /// Drawn facing right, with the headlight at x = 160, and mirrored when it faces left. The
        /// origin is on the road beneath the middle. The body has its own group, and glass, lights
        /// and wheels are added after it.
        /// </summary>
        private void Car(GroupBuilder layer, string id, float x, float y, bool facingLeft, SceneColor color, bool van, bool taxi)
        {
            var car = layer.Group(id);
            car.Transform = Place(x, y, 1f, facingLeft);
            var ink = C("#1c1c1c");
            car.Add(new EllipseNode(0, 0, 170, 10) { Fill = C("#000000").WithAlpha(60) });
            var body = car.Group(id + "-body");
            var paint = Vertical(-120, -20, color.Lighten(0.15), color.Darken(0.12));
            if (van)
            {
                body.Add(new PathNode(new PathData().MoveTo(-165, -22).LineTo(-165, -150).QuadTo(-165, -162, -150, -162).LineTo(90, -162).QuadTo(120, -160, 135, -110).LineTo(168, -86).QuadTo(176, -70, 172, -22).Close().ToString())
                { Fill = paint, Stroke = Ink(color), StrokeWidth = 4 });
            }
            else
            {
                body.Add(new PathNode(new PathData().MoveTo(-160, -24).LineTo(-160, -70).QuadTo(-158, -84, -130, -88).LineTo(-80, -92).LineTo(-50, -130).QuadTo(-40, -140, -20, -140)
                    .LineTo(50, -140).QuadTo(66, -140, 78, -128).LineTo(108, -92).LineTo(150, -84).QuadTo(168, -78, 166, -24).Close().ToString())
                { Fill = paint, Stroke = Ink(color), StrokeWidth = 4 });
            }
            var glass = Night ? C("#33415c") : Tint(C("#bfe0f2"));
            if (van)
            {
                car.Add(new PathNode(new PathData().MoveTo(88, -148).LineTo(112, -148).QuadTo(124, -140, 130, -112).LineTo(88, -112).Close().ToString()) { Fill = glass, Stroke = Ink(color), StrokeWidth = 3 });
                var stripe = Tint(_r.Pick(new[] { C("#ffffff"), C("#1b2631"), C("#f4d03f") }));
                // The stripe must stay visible, so one too close to the body in lightness is
                // replaced: dark on a light van, white on a dark one.
                if (Math.Abs(stripe.Lightness - color.Lightness) < 25)
                    stripe = color.Lightness > 50 ? C("#1b2631") : C("#ffffff");
                car.Add(new RectNode(-150, -120, 210, 40) { Id = id + "-stripe", CornerRadius = 8, Fill = stripe, Stroke = Ink(color), StrokeWidth = 2 });
            }
            else
            {
                car.Add(new PathNode(new PathData().MoveTo(-66, -94).LineTo(-42, -126).LineTo(8, -126).LineTo(8, -94).Close().ToString()) { Fill = glass, Stroke = Ink(color), StrokeWidth = 3 });
                car.Add(new PathNode(new PathData().MoveTo(18, -94).LineTo(18, -126).LineTo(56, -126).LineTo(86, -94).Close().ToString()) { Fill = glass, Stroke = Ink(color), StrokeWidth = 3 });
                car.Add(new PathNode(new PathData().MoveTo(12, -90).LineTo(12, -30).MoveTo(-70, -60).LineTo(-50, -60).MoveTo(30, -60).LineTo(50, -60).ToString()) { Stroke = Ink(color), StrokeWidth = 3 });
                if (taxi)
                    car.Add(new RectNode(-30, -160, 60, 22) { Id = id + "-taxi", CornerRadius = 5, Fill = C("#fdfefe"), Stroke = ink, StrokeWidth = 3 });
            }
            var light = Night || Dusk ? C("#fff6c0") : C("#fdf2d0");
            car.Add(new EllipseNode(160, -66, 8, 10) { Fill = light, Stroke = ink, StrokeWidth = 2 });
            car.Add(new RectNode(-164, -72, 10, 16) { Fill = C("#e74c3c"), Stroke = ink, StrokeWidth = 2 });
            foreach (float wx in new[] { -100f, 104f })
            {
                // Wheels come last and cover the lower edge of the body.
                car.Add(new EllipseNode(wx, -24, 30, 30) { Fill = C("#222222"), Stroke = ink, StrokeWidth = 3 });
                car.Add(new EllipseNode(wx, -24, 14, 14) { Fill = C("#c8ced3"), Stroke = ink, StrokeWidth = 2 });
            }
        }

        /// <summary>
        /// Sits on the roof at -140, the highest line of the car's body, in the car's own
        /// coordinates. The shell is dark on light cars and light on dark ones, so the added box is
        /// easy to see.
        /// </summary>
        private void RoofBox(GroupBuilder layer, string id, SceneColor car)
        {
            var box = layer.Group(id);
            var shell = Tint(car.Lightness > 50 ? C("#2b2b2b") : C("#e8e8e0"));
            box.Add(new PathNode(new PathData().MoveTo(-90, -140).LineTo(-78, -184).QuadTo(0, -204, 86, -182).LineTo(98, -140).Close().ToString())
            { Fill = Vertical(-204, -140, shell.Lighten(0.3), shell), Stroke = Ink(shell), StrokeWidth = 3 });
        }

        // ---- the near pavement ----

        private void PlanNearLamp()
        {
            // Goes first on the near pavement, so the lamp finds an empty list and later items
            // keep clear of it. It is drawn much later, in NearPavement.
            if (_r.Chance(0.8) && FindSpot(_nearTaken, 120, 1480, 1160, 1162, 40, 860) is { } lamp)
            {
                _bigLamp = lamp;
                // Two rectangles follow the lamp's shape at scale 2.1: a narrow one for the post
                // and a wide one for the lantern, which lies about 610 to 750 above the foot. One
                // box for both would mark far too much of the houses as hidden.
                _occluders.Add(new DesignRect(lamp.X - 14, lamp.Y - 620, lamp.X + 14, lamp.Y));
                _occluders.Add(new DesignRect(lamp.X - 70, lamp.Y - 760, lamp.X + 70, lamp.Y - 610));
            }
        }

        /// <summary>
        /// Chooses, offers and draws the things nearest to the viewer. By the heights reserved here
        /// only the large lamp reaches up to the houses, which is why nothing else in this method
        /// becomes an occluder.
        /// </summary>
        private void NearPavement(GroupBuilder layer)
        {
            var items = new DepthRow();
            // Wraps a drawing job for the row. The jobs draw straight into the layer and ignore
            // the group handed to them, so DrawInto at the end must be given that same layer.
            void Add(float depth, Action draw) => items.Add(depth, _ => draw());

            if (_bigLamp is { } lamp)
            {
                bool lit = Night || (Dusk && _r.Chance(0.5));
                Add(lamp.Y, () =>
                {
                    LampPost(layer, "big-lamp", lamp.X, lamp.Y, 2.1f, lit);
                });
                if (_r.Chance(0.5))
                {
                    // The parent is the lamp, so the basket is placed in the lamp's coordinates
                    // and enlarged with it.
                    Offer(DifferenceKind.Add, "a flower basket hangs from the lamp", new AddEdit(Detached(l => Basket(l, "big-lamp-basket"))) { Parent = "big-lamp" });
                }
                if (Night || Dusk)
                    Offer(DifferenceKind.Detail, lit ? "the big lamp is off" : "the big lamp is on", new ReplaceEdit("big-lamp-lantern", Detached(n => Lantern(n, "big-lamp-lantern2", 1f, !lit))));
                else
                    Offer(DifferenceKind.Remove, "the lamp in front is gone", new RemoveEdit("big-lamp"));
            }

            if (_r.Chance(0.7) && FindSpot(_nearTaken, 200, 1400, 1150, 1160, 140, 130) is { } bench)
            {
                var wood = Tint(_r.Pick(new[] { C("#a0673c"), C("#2e7d4f"), C("#34495e") }));
                Add(bench.Y, () => Bench(layer, "bench", bench.X, bench.Y, wood));
                // The edits aim at the slats' group, so the iron legs keep their colour when the
                // bench is repainted.
                var other = Contrasting(wood, [C("#f5f1e6"), C("#c0392b"), C("#1b2631"), C("#f4d03f")]);
                if (_r.Chance(0.5))
                    Offer(DifferenceKind.Recolor, "the bench is painted another colour", Recolor("bench-slats", other));
                else
                    Offer(DifferenceKind.Remove, "the bench is gone", new RemoveEdit("bench"));
            }

            if (_r.Chance(0.7) && FindSpot(_nearTaken, 100, 1500, 1150, 1160, 40, 120) is { } hydrant)
            {
                Add(hydrant.Y, () => Hydrant(layer, "hydrant", hydrant.X, hydrant.Y));
                var yellow = Tint(C("#f4d03f"));
                // Recolours the body group as a whole, with the same range of shading as the red
                // paint. The round cap in front lies outside that group and stays golden.
                Offer(DifferenceKind.Recolor, "the fire hydrant is yellow", new RecolorEdit("hydrant-body") { Fill = Across(-26, 26, yellow.Lighten(0.2), yellow.Darken(0.15)), Stroke = Ink(yellow) });
            }

            if (_r.Chance(0.6) && FindSpot(_nearTaken, 100, 1500, 1150, 1160, 44, 130) is { } bin)
            {
                Add(bin.Y, () => Bin(layer, "bin", bin.X, bin.Y));
                Offer(DifferenceKind.Remove, "the litter bin is gone", new RemoveEdit("bin"));
            }

            int planters = _r.Int(0, 3);
            for (int i = 0; i < planters; i++)
            {
                if (FindSpot(_nearTaken, 120, 1480, 1152, 1160, 90, 110) is not { } spot)
                    continue;
                string id = _scene.NewId("planter");
                var petal = Tint(_r.Pick(new[] { C("#e74c3c"), C("#f5b7d2"), C("#f4d03f"), C("#ffffff"), C("#9b59b6") }));
                Add(spot.Y, () => Planter(layer, id, spot.X, spot.Y, petal));
                var other = Contrasting(petal, [C("#c0392b"), C("#ffffff"), C("#4a235a"), C("#f4d03f")]);
                Offer(DifferenceKind.Recolor, "flowers in a planter have another colour", Recolor(id + "-flowers", other));
            }

            if (_r.Chance(0.5) && FindSpot(_nearTaken, 100, 1500, 1158, 1162, 40, 300) is { } sign)
            {
                int kind = _r.Int(0, 3);
                Add(sign.Y, () => SignPost(layer, "sign", sign.X, sign.Y, kind));
                // Adding 1 or 2 before taking the remainder always leads to another of the three
                // faces. From kind 2 the result is 0 or 1.
                Offer(DifferenceKind.Detail, "a road sign has changed", new ReplaceEdit("sign-face", Detached(l => SignFace(l, "sign-face2", (kind + 1 + _r.Int(0, 2)) % 3))));
            }

            int people = _r.Int(1, 3);
            for (int i = 0; i < people; i++)
            {
                float scale = _r.Range(1.4f, 1.55f);
                if (FindSpot(_nearTaken, 140, 1460, 1150, 1165, 42 * scale, 210 * scale) is not { } spot)
                    continue;
                string id = _scene.NewId("passer");
                // These people are near enough for details, so they can have a dog and get the
                // figure kit's own changes besides the general ones below.
                var look = NewLook(true);
                bool left = _r.Chance(0.5);
                var figure = Passerby(look);
                Add(spot.Y, () => Person(layer, id, spot.X, spot.Y, scale, left, figure));
                Offer(FigureKit.Changes(_scene, _r, id, "someone", figure, ClothColors, Tint));
                // Adds exactly one further change to those from the kit: turned round, another
                // colour on top, or gone.
                switch (_r.Int(0, 3))
                {
                    case 0:
                        Offer(DifferenceKind.Flip, "someone turned round", new FlipEdit(id));
                        break;
                    case 1:
                        var other = Contrasting(look.Top, ClothColors);
                        Offer(DifferenceKind.Recolor, look.Coat ? "someone wears another coat" : "someone wears another shirt", Recolor(id + "-top", other));
                        break;
                    default:
                        Offer(DifferenceKind.Remove, "someone has left", new RemoveEdit(id));
                        break;
                }
                // Looks for a place 90 to 170 ahead of the owner, on the side the person faces.
                // When that stretch is taken, the person walks without a dog.
                if (look.Dog && FindSpot(_nearTaken, Math.Max(140, spot.X + (left ? -170 : 90)), Math.Min(1460, spot.X + (left ? -90 : 170)), 1158, 1162, 55, 90) is { } dogSpot)
                {
                    string dog = id + "-dog";
                    var fur = _r.Pick(new[] { C("#c8894a"), C("#2b2b2b"), C("#f4f1ea"), C("#8d6e63") });
                    // A depth of one less than the dog's own foot lets something standing at the
                    // same height come after it in the row.
                    Add(dogSpot.Y - 1, () => Dog(layer, dog, dogSpot.X, dogSpot.Y, left, Tint(fur)));
                    Offer(DifferenceKind.Remove, "a dog is gone", new RemoveEdit(dog));
                }
            }

            if (_r.Chance(0.7) && FindSpot(_nearTaken, 140, 1460, 1150, 1160, 90, 60) is { } pigeons)
            {
                Add(pigeons.Y, () => Pigeons(layer, "pigeons", pigeons.X, pigeons.Y));
                Offer(DifferenceKind.Remove, "the pigeons have flown off", new RemoveEdit("pigeons"));
            }

            // Nothing on the near pavement is drawn before this call. The row puts the items in
            // order of depth, whatever order they were chosen in.
            items.DrawInto(layer);
        }

        /// <summary>
        /// Uses the lamp's unscaled coordinates: the cords start at -250, below the lantern's lower
        /// edge at -290. The basket is drawn last and covers the stems of the leaves.
        /// </summary>
        private void Basket(GroupBuilder layer, string id)
        {
            var basket = layer.Group(id);
            var wicker = Tint(C("#a0673c"));
            var leaf = Tint(C("#3f7d32"));
            var petal = Tint(_r.Pick(new[] { C("#e74c3c"), C("#f5b7d2"), C("#9b59b6") }));
            basket.Add(new PathNode(new PathData().MoveTo(-20, -250).LineTo(-20, -226).MoveTo(20, -250).LineTo(20, -226).ToString()) { Stroke = Tint(C("#2f3a40")), StrokeWidth = 2 });
            basket.Add(new EllipseNode(0, -222, 26, 14) { Fill = leaf, Stroke = Ink(leaf), StrokeWidth = 2 });
            foreach (float fx in new[] { -18f, -4f, 10f, 20f })
                basket.Add(new EllipseNode(fx, -228 + Math.Abs(fx) / 4, 6, 6) { Fill = petal, Stroke = Ink(petal), StrokeWidth = 1.5f });
            basket.Add(new PathNode(new PathData().MoveTo(-26, -218).LineTo(26, -218).QuadTo(24, -196, 0, -194).QuadTo(-24, -196, -26, -218).Close().ToString())
            { Fill = wicker, Stroke = Ink(wicker), StrokeWidth = 2 });
        }

        /// <summary>
        /// The legs come first and the slats lie over them. The slats form a group because they are
        /// what the recolour edit aims at.
        /// </summary>
        private void Bench(GroupBuilder layer, string id, float x, float y, SceneColor wood)
        {
            var bench = layer.Group(id);
            bench.Transform = Place(x, y);
            var iron = Tint(C("#2b2f33"));
            bench.Add(new PathNode(new PathData().MoveTo(-110, 0).LineTo(-104, -60).LineTo(-110, -124).MoveTo(110, 0).LineTo(104, -60).LineTo(110, -124).ToString()) { Stroke = iron, StrokeWidth = 9 });
            var slats = bench.Group(id + "-slats");
            slats.Add(new RectNode(-132, -70, 264, 16) { CornerRadius = 4, Fill = wood, Stroke = Ink(wood), StrokeWidth = 3 });
            slats.Add(new RectNode(-128, -128, 256, 18) { CornerRadius = 4, Fill = wood, Stroke = Ink(wood), StrokeWidth = 3 });
            slats.Add(new RectNode(-128, -104, 256, 18) { CornerRadius = 4, Fill = wood, Stroke = Ink(wood), StrokeWidth = 3 });
        }

        /// <summary>
        /// The parts of the body share one paint and one group, so a single edit changes them
        /// together.
        /// </summary>
        private void Hydrant(GroupBuilder layer, string id, float x, float y)
        {
            var hydrant = layer.Group(id);
            hydrant.Transform = Place(x, y);
            var red = Tint(C("#c0392b"));
            var body = hydrant.Group(id + "-body");
            var paint = Across(-26, 26, red.Lighten(0.2), red.Darken(0.15));
            body.Add(new RectNode(-30, -16, 60, 16) { Fill = paint, Stroke = Ink(red), StrokeWidth = 3 });
            body.Add(new RectNode(-22, -92, 44, 78) { Fill = paint, Stroke = Ink(red), StrokeWidth = 3 });
            body.Add(new RectNode(-36, -72, 72, 20) { CornerRadius = 6, Fill = paint, Stroke = Ink(red), StrokeWidth = 3 });
            body.Add(new PathNode(new PathData().MoveTo(-24, -92).QuadTo(0, -128, 24, -92).Close().ToString()) { Fill = paint, Stroke = Ink(red), StrokeWidth = 3 });
            hydrant.Add(new EllipseNode(0, -62, 8, 8) { Fill = Tint(C("#e8c66a")), Stroke = Ink(red), StrokeWidth = 2 });
        }

        /// <summary>
        /// The lid is drawn after the tapering body and is wider than it, so it hides the upper
        /// edge.
        /// </summary>
        private void Bin(GroupBuilder layer, string id, float x, float y)
        {
            var bin = layer.Group(id);
            bin.Transform = Place(x, y);
            var green = Tint(C("#2e6b4a"));
            bin.Add(new PolygonNode([new(-34, -120), new(34, -120), new(28, 0), new(-28, 0)]) { Fill = Across(-34, 34, green.Lighten(0.2), green.Darken(0.15)), Stroke = Ink(green), StrokeWidth = 3 });
            bin.Add(new RectNode(-40, -130, 80, 16) { CornerRadius = 5, Fill = green.Darken(0.1), Stroke = Ink(green), StrokeWidth = 3 });
            bin.Add(new PathNode(new PathData().MoveTo(-14, -100).LineTo(-12, -20).MoveTo(0, -100).LineTo(0, -20).MoveTo(14, -100).LineTo(12, -20).ToString()) { Stroke = green.Darken(0.3), StrokeWidth = 3 });
        }

        /// <summary>
        /// Works from back to front: bushes, flowers, and the stone trough that covers their lower
        /// parts. One gradient spans all the bushes, so they look like one mass. The flowers have
        /// their own group for the colour change.
        /// </summary>
        private void Planter(GroupBuilder layer, string id, float x, float y, SceneColor petal)
        {
            var planter = layer.Group(id);
            planter.Transform = Place(x, y);
            var leaf = Tint(C("#3f7d32"));
            (float X, float Y, float R)[] bushes = [(-54, -66, 34), (-14, -78, 40), (30, -72, 38), (64, -60, 28)];
            foreach (var b in bushes)
                planter.Add(new EllipseNode(b.X, b.Y, b.R, b.R) { Fill = new RadialGradientPaint(new(-20, -100), 110, leaf.Lighten(0.25), leaf), Stroke = Ink(leaf), StrokeWidth = 3 });
            var flowers = new List<SceneNode>();
            (float X, float Y)[] at = [(-70, -76), (-44, -98), (-22, -68), (-2, -110), (20, -84), (44, -102), (66, -70), (-52, -54), (34, -56), (-20, -96), (8, -60), (52, -82)];
            foreach (var a in at)
                flowers.Add(new EllipseNode(a.X, a.Y, 14, 14) { Fill = petal, Stroke = Ink(petal), StrokeWidth = 2 });
            planter.Add(new GroupNode(flowers) { Id = id + "-flowers" });
            var stone = Tint(C("#b9b1a3"));
            planter.Add(new RectNode(-90, -46, 180, 46) { CornerRadius = 4, Fill = Vertical(-46, 0, stone.Lighten(0.15), stone.Darken(0.1)), Stroke = Ink(stone), StrokeWidth = 3 });
        }

        /// <summary>
        /// The face gets the fixed id sign-face, which the edit uses, so a scene can hold only one
        /// such post.
        /// </summary>
        private void SignPost(GroupBuilder layer, string id, float x, float y, int kind)
        {
            var post = layer.Group(id);
            post.Transform = Place(x, y);
            var metal = Tint(C("#7f8c8d"));
            post.Add(new RectNode(-5, -240, 10, 240) { Fill = Across(-5, 5, metal.Lighten(0.2), metal.Darken(0.2)), Stroke = Ink(metal), StrokeWidth = 2 });
            var face = post.Group("sign-face-holder");
            SignFace(face, "sign-face", kind);
        }

        /// <summary>
        /// Draws one of three road signs at the top of the post, around x = 0 and roughly 240 to
        /// 335 above the ground. The replacement face is drawn with the same method, so it fits the
        /// post exactly.
        /// </summary>
        private void SignFace(GroupBuilder parent, string id, int kind)
        {
            var face = parent.Group(id);
            var ink = C("#1c1c1c");
            switch (kind)
            {
                case 0:
                    face.Add(new EllipseNode(0, -280, 50, 50) { Fill = Tint(C("#c0392b")), Stroke = ink, StrokeWidth = 3 });
                    face.Add(new RectNode(-34, -290, 68, 20) { Fill = Tint(C("#ffffff")) });
                    break;
                case 1:
                    face.Add(new RectNode(-48, -330, 96, 96) { CornerRadius = 8, Fill = Tint(C("#1f5f99")), Stroke = ink, StrokeWidth = 3 });
                    face.Add(new PathNode(new PathData().MoveTo(-18, -256).LineTo(-18, -310).LineTo(4, -310).QuadTo(26, -310, 26, -292).QuadTo(26, -274, 4, -274).LineTo(-18, -274).ToString())
                    { Stroke = Tint(C("#ffffff")), StrokeWidth = 10 });
                    break;
                default:
                    face.Add(new PolygonNode([new(0, -336), new(54, -240), new(-54, -240)]) { Fill = Tint(C("#ffffff")), Stroke = Tint(C("#c0392b")), StrokeWidth = 11 });
                    face.Add(new PathNode(new PathData().MoveTo(-16, -260).LineTo(0, -298).LineTo(16, -260).ToString()) { Stroke = ink, StrokeWidth = 7 });
                    break;
            }
        }

        /// <summary>
        /// Drawn facing right and mirrored when its owner walks left. Legs and tail go first, so
        /// the body covers where they join.
        /// </summary>
        private void Dog(GroupBuilder layer, string id, float x, float y, bool facingLeft, SceneColor fur)
        {
            var dog = layer.Group(id);
            dog.Transform = Place(x, y, 1.3f, facingLeft);
            var ink = Ink(fur).Darken(0.3);
            foreach (float lx in new[] { -30f, -16f, 18f, 32f })
                dog.Add(new RectNode(lx - 5, -34, 10, 34) { CornerRadius = 3, Fill = fur.Darken(0.08), Stroke = ink, StrokeWidth = 2 });
            dog.Add(new PathNode(new PathData().MoveTo(-40, -50).QuadTo(-58, -66, -54, -80).ToString()) { Stroke = ink, StrokeWidth = 6 });
            dog.Add(new EllipseNode(0, -46, 44, 20) { Fill = fur, Stroke = ink, StrokeWidth = 3 });
            dog.Add(new EllipseNode(42, -66, 18, 16) { Fill = fur, Stroke = ink, StrokeWidth = 3 });
            dog.Add(new EllipseNode(58, -62, 10, 7) { Fill = fur, Stroke = ink, StrokeWidth = 2 });
            dog.Add(new EllipseNode(66, -64, 4, 4) { Fill = ink });
            dog.Add(new EllipseNode(34, -62, 8, 14) { Fill = fur.Darken(0.25), Stroke = ink, StrokeWidth = 2 });
            dog.Add(new EllipseNode(48, -72, 2.5f, 2.5f) { Fill = ink });
        }

        /// <summary>
        /// Three birds in one group, so they fly off together. They share one drawing, varied by
        /// direction, size and the position of the head.
        /// </summary>
        private void Pigeons(GroupBuilder layer, string id, float x, float y)
        {
            var flock = layer.Group(id);
            flock.Transform = Place(x, y);
            var grey = Tint(C("#8e98a3"));
            var ink = Ink(grey);
            for (int i = 0; i < 3; i++)
            {
                // The birds stand 72 apart around the middle, and the middle one is the largest.
                float px = -72 + i * 72, s = i == 1 ? 1.35f : 1.2f;
                bool pecking = i == 2;
                // A negative x scale turns the first bird to the left. Scaling comes before the
                // shift, so the mirror acts around the bird's own centre and not the flock's.
                var m = Matrix3x2.CreateScale(i == 0 ? -s : s, s) * Matrix3x2.CreateTranslation(px, 0);
                var bird = new List<SceneNode>
                {
                    new PathNode(new PathData().MoveTo(-4, -8).LineTo(-6, 0).MoveTo(4, -8).LineTo(6, 0).ToString()) { Stroke = C("#d35400"), StrokeWidth = 3 },
                    new PathNode(new PathData().MoveTo(-30, -24).QuadTo(-14, -40, 10, -32).QuadTo(20, -18, 6, -8).QuadTo(-18, -4, -30, -24).Close().ToString()) { Fill = grey, Stroke = ink, StrokeWidth = 2.5f },
                    new PathNode(new PathData().MoveTo(-20, -28).QuadTo(-4, -34, 6, -24).QuadTo(-8, -18, -20, -28).Close().ToString()) { Fill = grey.Darken(0.15), Stroke = ink, StrokeWidth = 1.5f },
                    new EllipseNode(pecking ? 18 : 14, pecking ? -18 : -40, 10, 9) { Fill = grey.Darken(0.1), Stroke = ink, StrokeWidth = 2.5f },
                    new PolygonNode([new(pecking ? 26 : 22, pecking ? -18 : -42), new(pecking ? 34 : 31, pecking ? -14 : -40), new(pecking ? 26 : 22, pecking ? -14 : -38)]) { Fill = C("#e0a040") },
                };
                flock.Add(new GroupNode(bird) { Transform = m });
            }
        }

        // ---- things that can appear ----

        private void OfferAdditions()
        {
            // Needs a free place in the sky and roofs that stay more than 40 below it. An added
            // thing must show clearly, so without such a place the balloon is not offered at all.
            if (FindSpot(_skyTaken, 200, 1400, 140, 300, 50, 150) is { } spot && RoofLine(spot.X - 60, spot.X + 60) > spot.Y + 40)
            {
                var color = _r.Pick(new[] { C("#e74c3c"), C("#8e44ad"), C("#1f618d") });
                var balloon = new GroupNode(
                [
                    new PathNode(new PathData().MoveTo(0, -40).QuadTo(12, 0, -6, 40).QuadTo(-16, 70, 4, 100).ToString()) { Stroke = C("#555555"), StrokeWidth = 2.5f },
                    new EllipseNode(0, -96, 44, 54) { Fill = new RadialGradientPaint(new(-14, -112), 60, color.Lighten(0.4), color), Stroke = Ink(color), StrokeWidth = 3.5f },
                    new PolygonNode([new(-8, -40), new(8, -40), new(0, -48)]) { Fill = color, Stroke = Ink(color), StrokeWidth = 2.5f },
                ])
                { Id = "balloon", Transform = Place(spot.X, spot.Y) };
                // The node is built with a fixed name instead of one from NewId, so the name is
                // reserved with the scene builder.
                _scene.Reserve("balloon");
                // The balloon goes into the background layer, so houses and street items still
                // pass in front of it.
                Offer(DifferenceKind.Add, "a balloon floats away", new AddEdit(balloon) { Parent = "background" });
            }

            // Asks for a wider stretch than the balloon, because four birds side by side are then
            // enlarged by half.
            if (FindSpot(_skyTaken, 250, 1350, 120, 240, 165, 80) is { } flock && RoofLine(flock.X - 180, flock.X + 180) > flock.Y + 50)
            {
                var birds = new List<SceneNode>();
                var ink = Night ? C("#cfd6e6") : C("#2c3e50");
                for (int i = 0; i < 4; i++)
                {
                    // The birds are 58 apart and alternate between two heights, -10 and 16, so the
                    // flock does not form a straight line.
                    float bx = -90 + i * 58, by = (i % 2) * 26 - 10;
                    birds.Add(new PathNode(new PathData().MoveTo(bx - 30, by - 6).QuadTo(bx - 14, by - 22, bx, by).QuadTo(bx + 14, by - 22, bx + 30, by - 6).QuadTo(bx + 14, by - 12, bx, by + 6).QuadTo(bx - 14, by - 12, bx - 30, by - 6).Close().ToString())
                    { Fill = ink, Stroke = ink, StrokeWidth = 2 });
                }
                _scene.Reserve("flock");
                Offer(DifferenceKind.Add, "birds fly over the roofs", new AddEdit(new GroupNode(birds) { Id = "flock", Transform = Place(flock.X, flock.Y, 1.5f) }) { Parent = "background" });
            }

            // Uses the far pavement's own list, so the new walker stands clear of everything
            // placed there.
            if (FindSpot(_farTaken, 140, 1460, 824, 830, 42, 200) is { } walker)
            {
                string id = _scene.NewId("person");
                var look = NewLook(false);
                bool left = _r.Chance(0.5);
                var figure = Passerby(look);
                var node = Detached(l => Person(l, id, walker.X, walker.Y, 1.05f, left, figure));
                // Inserted just before the lane marks, the walker comes after the queued street
                // items and before the road markings and cars, as people drawn from the start do.
                Offer(DifferenceKind.Add, "someone else is walking by", new AddEdit(node) { Parent = "middle", Before = "lane-marks" });
            }
        }
    }
}
