/*
 * Builds one random space picture, 1600 by 1200, and a list of possible changes to it for a
 * spot-the-difference level. Build makes a fresh Painter, whose Paint picks the colours and the
 * horizon and then runs the drawing steps in a fixed order. The steps share _taken, the rectangles
 * already claimed, so the ground objects must be placed before the planets, machines and comet,
 * and the small stars after those. A step that finds no room draws nothing and offers no edits;
 * otherwise its edits name the ids it has just given out. OfferAdditions comes last, with objects
 * that are not in the picture yet.
 */
using System.Numerics;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Themes;

/// <summary>
/// Deep space over a cratered moon: nebulae and deliberate stars, a ringed planet and smaller worlds, a comet,
/// a space station, a satellite, a rocket, an astronaut, and on the ground a rover, a flag and a lander.
/// </summary>
public sealed class SpaceTheme : ILevelTheme
{
    public string Id => "space";

    /// <summary>
    /// A new Painter for each call keeps the claimed rectangles, colours and horizon of one scene
    /// out of the next, so the theme itself holds no state between builds.
    /// </summary>
    public ThemeScene Build(ThemeRandom random) => new Painter(random).Paint();

    /// <summary>
    /// Top and Bottom are the two ends of the sky gradient. Bottom is also the scene's base colour
    /// and is mixed into the tiny far worlds so that they fade into the sky; NebulaB, lightened,
    /// colours the galaxy as well.
    /// </summary>
    private sealed record Palette(SceneColor Top, SceneColor Bottom, SceneColor NebulaA, SceneColor NebulaB, SceneColor Star);

    private static readonly Palette[] Palettes =
    [
        new(C("#050a1f"), C("#1b2656"), C("#6a3fa0"), C("#2e7fa8"), C("#fff6d8")),
        new(C("#0b0520"), C("#2c1652"), C("#b0407a"), C("#4a60c0"), C("#fff0f6")),
        new(C("#02121a"), C("#0e3b4c"), C("#2aa59a"), C("#4a7fd0"), C("#eafcff")),
        new(C("#12060f"), C("#3a1430"), C("#d0604a"), C("#7a3ab0"), C("#fff1dc")),
    ];

    /// <summary>
    /// Light is the ground colour at the horizon and Dark the one at the bottom edge. Craters,
    /// pebbles and rocks derive their shades from these two, so changing an entry retints them
    /// together.
    /// </summary>
    private sealed record Ground(string Name, SceneColor Light, SceneColor Dark);

    private static readonly Ground[] Grounds =
    [
        new("moon", C("#b9bcc4"), C("#6e717c")),
        new("moon", C("#c9c4b8"), C("#77705f")),
        new("red planet", C("#d08a5a"), C("#7a3f22")),
    ];

    /// <summary>
    /// One pool for every invented planet, and also the choices given to Contrasting, so a
    /// recoloured planet still gets a colour that another planet could have had.
    /// </summary>
    private static readonly SceneColor[] PlanetColors =
    [
        C("#e8a14a"), C("#4f86d9"), C("#d9534f"), C("#6cc07a"), C("#c9a0e8"), C("#f2d16b"), C("#3fb7b0"),
    ];

    /// <summary>
    /// The Paints qualifier is needed: inside this class the plain name Ink finds this one-argument
    /// method first, and the statically imported one with two arguments would not be considered.
    /// </summary>
    private static SceneColor Ink(SceneColor c) => Paints.Ink(c, 0.6);

    /// <summary>Half the width and height of the box around a w x h box (given as halves) turned by some degrees.</summary>
    private static (float Half, float HalfHeight) Turned(float half, float halfHeight, float degrees)
    {
        // The absolute values make left and right turns give the same box. For example, halves of
        // 262 by 130 turned 12 degrees give 0.978 * 262 + 0.208 * 130 = 283 wide and 0.208 * 262 +
        // 0.978 * 130 = 182 high, again as halves.
        float c = MathF.Abs(MathF.Cos(degrees * MathF.PI / 180)), s = MathF.Abs(MathF.Sin(degrees * MathF.PI / 180));
        return (c * half + s * halfHeight, s * half + c * halfHeight);
    }

    /// <summary>The part of a circle of radius <paramref name="r"/> between two heights, for the bands of a planet.</summary>
    private static string Band(float r, float top, float bottom)
    {
        // Half the width of the circle at each height, by Pythagoras: for r = 100, a top of -62
        // gives 78.5 and a bottom of -42 gives 90.8. Max keeps a height beyond the radius from
        // making the square root NaN; the width there becomes 0.
        float a = MathF.Sqrt(Math.Max(0, r * r - top * top)), b = MathF.Sqrt(Math.Max(0, r * r - bottom * bottom));
        // Runs clockwise: along the top chord, down the right rim, back along the bottom chord and
        // up the left rim. The sweep flag makes both sides bulge outwards along the planet's own
        // edge, so the band never sticks out of the globe.
        return new PathData().MoveTo(-a, top).LineTo(a, top).ArcTo(r, r, 0, false, true, b, bottom).LineTo(-b, bottom)
            .ArcTo(r, r, 0, false, true, -a, top).Close().ToString();
    }

    private sealed class Painter(ThemeRandom random) : ThemePainter(random)
    {
        /// <summary>
        /// Rectangles that later objects must keep clear of, in the order they were claimed. The
        /// order matters: the first entry is the ground strip, and OfferAdditions skips it by
        /// position.
        /// </summary>
        private readonly List<DesignRect> _taken = [];
        /// <summary>
        /// The palette, the ground and the horizon are set at the start of Paint and read by almost
        /// every step, so no drawing method may run before that.
        /// </summary>
        private Palette _p = null!;
        private Ground _g = null!;
        /// <summary>
        /// The height around which the edge of the ground undulates. Since y grows downwards,
        /// limits for things in the sky are written as _horizon minus something.
        /// </summary>
        private float _horizon;

        public ThemeScene Paint()
        {
            _p = _r.Pick(Palettes);
            _g = _r.Pick(Grounds);
            _scene = new SceneBuilder(_p.Bottom);
            var background = _scene.Layer("background");
            var middle = _scene.Layer("middle");
            var foreground = _scene.Layer("foreground");

            _horizon = _r.Range(930, 990);
            // Claims the whole ground, from 30 above the horizon to the bottom, so that FindSpot
            // keeps objects in the sky. It must stay the first entry, because the rising world in
            // OfferAdditions leaves out exactly that one.
            _taken.Add(new DesignRect(0, _horizon - 30, 1600, 1200));
            Space(background);
            // Comes before the planets and machines because a rover or lander stands up above the
            // horizon, and its footprint has to be in _taken before anything in the sky looks for
            // room.
            PlanGround(foreground);
            BigPlanet(middle);
            // The machines and the astronaut take turns at the room that is left, so that each scene has its own mix.
            var visitors = new List<Action<GroupBuilder>> { Station, Satellite, Rocket, Astronaut };
            // Each visitor gives up quietly when FindSpot fails, so whoever comes early is more
            // likely to appear. Without the shuffle the station would always have first choice and
            // the astronaut the last.
            _r.Shuffle(visitors);
            foreach (var visitor in visitors)
                visitor(middle);
            SmallPlanets(middle);
            Comet(middle);
            // Runs after the big objects although it draws on the background layer: the small
            // stars are checked against everything claimed so far, and an earlier call would
            // scatter them behind planets and machines.
            Stars(background);
            OfferAdditions();
            return WithinMargins(_scene.Build());
        }

        /// <summary>
        /// A free spot for something of this size, or null after a few tries. A turned object only claims the middle
        /// <paramref name="core"/> of its box from others: its corners are empty sky, and things may pass in front of one another in space.
        /// </summary>
        private (float X, float Y)? FindSpot(float minX, float maxX, float minY, float maxY, float halfWidth, float halfHeight, float core = 1f)
        {
            // Tries random centres until one fits. The limit ends the search in a crowded sky,
            // where there may be no room at all, so callers must handle null.
            for (int attempt = 0; attempt < 60; attempt++)
            {
                float x = _r.Range(minX, maxX), y = _r.Range(minY, maxY);
                var box = new DesignRect(x - halfWidth, y - halfHeight, x + halfWidth, y + halfHeight);
                // The full box must stay 40 inside the picture on all sides, whatever the core.
                // Only the test against other objects uses the smaller claim.
                if (box.Left < 40 || box.Right > 1560 || box.Top < 40 || box.Bottom > 1160)
                    continue;
                // With a core of 0.85, a half width of 283 claims only 241 to each side of the
                // centre. The default of 1 claims the whole box.
                var claim = new DesignRect(x - halfWidth * core, y - halfHeight * core, x + halfWidth * core, y + halfHeight * core);
                if (_taken.All(t => !t.Intersects(claim)))
                {
                    // The spot is claimed as soon as it is found, so a caller that asks for one
                    // must also draw or offer something there, or the room is lost. The extra 8
                    // keeps a gap to whatever comes next.
                    _taken.Add(claim.Inflate(8));
                    return (x, y);
                }
            }
            return null;
        }

        // ---- the sky ----

        private void Space(GroupBuilder layer)
        {
            layer.Add(new RectNode(0, 0, 1600, 1200) { Id = "space", Fill = Vertical(0, 1100, _p.Top, _p.Bottom) });
            // Soft clouds of glowing gas give the dark its depth.
            for (int i = 0; i < 3; i++)
            {
                // The first and third clouds take one tint and the second the other, so both
                // nebula colours are in every sky.
                var tint = i % 2 == 0 ? _p.NebulaA : _p.NebulaB;
                float x = _r.Range(100, 1500), y = _r.Range(100, 800), rx = _r.Range(300, 520), ry = rx * _r.Range(0.4f, 0.7f);
                var cloud = layer.Group();
                // The group carries the place and the turn, so the ellipses and their gradients
                // can be written around 0, 0 and tilt together.
                cloud.Transform = Place(x, y, 1, false, _r.Range(-30, 30));
                cloud.Add(new EllipseNode(0, 0, rx, ry) { Fill = new RadialGradientPaint(Vector2.Zero, rx, tint.WithAlpha(95), tint.WithAlpha(0)) });
                cloud.Add(new EllipseNode(rx * 0.25f, -ry * 0.2f, rx * 0.5f, ry * 0.5f) { Fill = new RadialGradientPaint(new(rx * 0.25f, -ry * 0.2f), rx * 0.5f, tint.Lighten(0.3).WithAlpha(70), tint.WithAlpha(0)) });
            }

            // Tiny far worlds, too small to change, that give the sky more to look at.
            int far = _r.Int(2, 5);
            for (int i = 0; i < far; i++)
            {
                // These claim nothing in _taken and have no id. Larger objects may cover them, and
                // no edit can refer to them.
                float x = _r.Range(60, 1540), y = _r.Range(60, _horizon - 100), r = _r.Range(10, 20);
                var tint = _r.Pick(PlanetColors).Mix(_p.Bottom, 0.35);
                layer.Add(new EllipseNode(x, y, r, r) { Fill = new RadialGradientPaint(new(x - r * 0.4f, y - r * 0.4f), r * 1.7f, tint.Lighten(0.3), tint.Darken(0.35)) });
            }

            // A far galaxy, a tilted spiral of light.
            if (FindSpot(180, 1420, 130, 700, 135, 90) is { } g)
            {
                var galaxy = layer.Group("galaxy");
                galaxy.Transform = Place(g.X, g.Y, 1.25f, _r.Chance(0.5), _r.Range(-35, 35));
                var light = _p.NebulaB.Lighten(0.5);
                galaxy.Add(new EllipseNode(0, 0, 105, 40) { Fill = new RadialGradientPaint(Vector2.Zero, 105, light.WithAlpha(190), light.WithAlpha(0)) });
                galaxy.Add(new PathNode(new PathData().MoveTo(-96, 6).QuadTo(-40, -44, 10, -14).QuadTo(40, 6, 0, 14).ToString()) { Stroke = light.WithAlpha(235), StrokeWidth = 9 });
                // The same curve as the arm above with every sign reversed, which is that arm
                // after half a turn around the centre. Change both together to keep the spiral
                // even.
                galaxy.Add(new PathNode(new PathData().MoveTo(96, -6).QuadTo(40, 44, -10, 14).QuadTo(-40, -6, 0, -14).ToString()) { Stroke = light.WithAlpha(235), StrokeWidth = 9 });
                galaxy.Add(new EllipseNode(0, 0, 20, 13) { Fill = new RadialGradientPaint(Vector2.Zero, 20, C("#ffffff"), light) });
                Offer(DifferenceKind.Remove, "the far galaxy is gone", new RemoveEdit("galaxy"));
            }
        }

        private void Stars(GroupBuilder layer)
        {
            // Stars on a loose grid: evenly spread, each one drawn, never a speckle of noise. Those that would sit on an object are left out.
            for (int gx = 0; gx < 12; gx++)
            {
                for (int gy = 0; gy < 6; gy++)
                {
                    if (!_r.Chance(0.7))
                        continue;
                    // Columns are 132 apart and each star strays at most 45, so neighbours in a
                    // row stay at least 132 - 90 = 42 apart, and in a column 145 - 90 = 55.
                    float x = 70 + gx * 132 + _r.Range(-45, 45), y = 60 + gy * 145 + _r.Range(-45, 45);
                    // Each claim is widened by another 10 for this test. The small stars do not
                    // add claims of their own, so they do not use up room that the bright stars
                    // and the additions still need.
                    if (y > _horizon - 60 || _taken.Any(t => t.Inflate(10).Intersects(new DesignRect(x - 14, y - 14, x + 14, y + 14))))
                        continue;
                    int kind = _r.Int(0, 4);
                    float r = _r.Range(7, 14);
                    var star = _p.Star;
                    SceneNode node = kind switch
                    {
                        0 => Scenery.Star(x, y, 4, r * 1.4f, r * 0.28f) with { Fill = star },
                        1 => Scenery.Star(x, y, 5, r, r * 0.45f) with { Fill = star, Stroke = star.WithAlpha(120), StrokeWidth = 2 },
                        _ => new EllipseNode(x, y, r * 0.35f, r * 0.35f) { Fill = star },
                    };
                    layer.Add(node);
                }
            }

            // A few bright stars with a halo, large enough to be missed when one goes out.
            int bright = _r.Int(2, 4);
            for (int i = 0; i < bright; i++)
            {
                // The halo reaches 44 * 1.45 = 64 from the centre, which the box of 66 covers.
                // When the sky is full, this star is skipped and the loop goes on, so there may be
                // fewer than were drawn by lot.
                if (FindSpot(100, 1500, 80, _horizon - 120, 66, 66) is not { } spot)
                    continue;
                string id = _scene.NewId("bright-star");
                var g = layer.Group(id);
                g.Transform = Place(spot.X, spot.Y, 1.45f, false, _r.Range(0, 20));
                g.Add(new EllipseNode(0, 0, 44, 44) { Fill = new RadialGradientPaint(Vector2.Zero, 44, _p.Star.WithAlpha(150), _p.Star.WithAlpha(0)) });
                g.Add(Scenery.Star(0, 0, 4, 42, 8) with { Fill = _p.Star });
                // A four-pointed star repeats every 90 degrees, so turning the small white one by
                // 45 sets its points between those of the large one.
                g.Add(Scenery.Star(0, 0, 4, 20, 5) with { Fill = C("#ffffff"), Transform = Matrix3x2.CreateRotation(MathF.PI / 4) });
                Offer(DifferenceKind.Remove, "a bright star has gone out", new RemoveEdit(id));
            }
        }

        // ---- planets ----

        private void BigPlanet(GroupBuilder layer)
        {
            float r = _r.Range(105, 145);
            float tilt = _r.Range(-24, 24);
            // Room is asked for the rings and not just the globe: the coloured ring reaches 1.85 r
            // plus half its stroke, 0.13 r, so 1.98 r to each side, and the whole is tilted.
            var (ringHalf, ringHalfHeight) = Turned(r * 2.0f, r, tilt);
            if (FindSpot(200, 1400, 180, _horizon - 260, ringHalf, ringHalfHeight) is not { } spot)
                return;
            var body = _r.Pick(PlanetColors);
            var planet = layer.Group("planet");
            planet.Transform = Place(spot.X, spot.Y, 1, false, tilt);
            var ringColor = C("#e9d9b0").Mix(body, 0.25);
            // Both halves are drawn as clockwise arcs. From left to right, that is the upper half,
            // which passes behind the globe; the front ring runs from right to left and so takes
            // the lower half.
            string backRing = new PathData().MoveTo(-r * 1.85f, 0).ArcTo(r * 1.85f, r * 0.42f, 0, false, true, r * 1.85f, 0).ToString();
            string frontRing = new PathData().MoveTo(r * 1.85f, 0).ArcTo(r * 1.85f, r * 0.42f, 0, false, true, -r * 1.85f, 0).ToString();
            // Three strokes on the same arc make one ring: the widest, in ink, shows 3 on each
            // side as an outline, the next is the ring itself, and the thin one is a groove along
            // its middle.
            var rings = new List<SceneNode>
            {
                new PathNode(backRing) { Stroke = Ink(ringColor), StrokeWidth = r * 0.26f + 6 },
                new PathNode(backRing) { Stroke = ringColor, StrokeWidth = r * 0.26f },
                new PathNode(backRing) { Stroke = ringColor.Darken(0.25), StrokeWidth = 3 },
            };
            // The order of adding makes the ring go round the planet: back half, then globe, then
            // front half. Moving either half past the globe would lay the ring flat in front of it
            // or behind it.
            planet.Add(new GroupNode(rings) { Id = "planet-ring-back" });
            var globe = planet.Group("planet-globe");
            globe.Add(new EllipseNode(0, 0, r, r) { Id = "planet-body", Fill = new RadialGradientPaint(new(-r * 0.35f, -r * 0.4f), r * 1.6f, body.Lighten(0.35), body.Darken(0.3)), Stroke = Ink(body), StrokeWidth = 4 });
            var bands = new List<SceneNode>();
            // Heights as fractions of the radius. With r = 120 the first band runs from -74.4 to
            // -50.4. The bands sit in a group of their own so that one edit can recolour or remove
            // them all.
            foreach (var (top, bottom) in new[] { (-0.62f, -0.42f), (-0.12f, 0.1f), (0.38f, 0.56f) })
                bands.Add(new PathNode(Band(r, r * top, r * bottom)) { Fill = body.Darken(0.4).WithAlpha(210) });
            globe.Add(new GroupNode(bands) { Id = "planet-bands" });
            globe.Add(new EllipseNode(-r * 0.38f, -r * 0.42f, r * 0.22f, r * 0.12f) { Fill = C("#ffffff").WithAlpha(90) });
            var front = new List<SceneNode>
            {
                new PathNode(frontRing) { Stroke = Ink(ringColor), StrokeWidth = r * 0.26f + 6 },
                new PathNode(frontRing) { Stroke = ringColor, StrokeWidth = r * 0.26f },
                new PathNode(frontRing) { Stroke = ringColor.Darken(0.25), StrokeWidth = 3 },
            };
            planet.Add(new GroupNode(front) { Id = "planet-ring-front" });

            // The ring is two groups with the globe between them, so losing it takes two removals
            // in one difference. Leaving one out would keep half a ring.
            Offer(DifferenceKind.Detail, "the planet has lost its rings", new RemoveEdit("planet-ring-back"), new RemoveEdit("planet-ring-front"));
            var other = Contrasting(_r, body, PlanetColors);
            // The gradient has the same centre and radius as the one on planet-body, and the bands
            // keep their darkening and alpha, so that only the colour differs. Keep these numbers
            // in step with the drawing above.
            Offer(DifferenceKind.Recolor, "the ringed planet has another colour",
                new RecolorEdit("planet-body") { Fill = new RadialGradientPaint(new(-r * 0.35f, -r * 0.4f), r * 1.6f, other.Lighten(0.35), other.Darken(0.3)), Stroke = Ink(other) },
                new RecolorEdit("planet-bands") { Fill = new SolidPaint(other.Darken(0.4).WithAlpha(210)) });
            // The pivot is the planet's own centre in scene coordinates, so it shrinks where it
            // is. Any other pivot would shift it as well.
            Offer(DifferenceKind.Resize, "the ringed planet is smaller", new ScaleEdit("planet", new Vector2(0.72f, 0.72f)) { Pivot = new Vector2(spot.X, spot.Y) });
            Offer(DifferenceKind.Detail, "the planet's stripes are gone", new RemoveEdit("planet-bands"));
            Offer(DifferenceKind.Remove, "the ringed planet is gone", new RemoveEdit("planet"));

            // A little moon of its own may come round from behind it.
            var moonSpot = FindSpot(spot.X + r * 2.1f - 1, spot.X + r * 2.1f + 1, spot.Y - r - 1, spot.Y - r + 1, 40, 40)
                ?? FindSpot(spot.X - r * 2.1f - 1, spot.X - r * 2.1f + 1, spot.Y - r - 1, spot.Y - r + 1, 40, 40);
            if (moonSpot is { } m)
            {
                _scene.Reserve("planet-moon");
                var grey = C("#cfd2d8");
                var moon = new GroupNode(
                [
                    new EllipseNode(0, 0, 34, 34) { Fill = new RadialGradientPaint(new(-10, -12), 50, grey.Lighten(0.3), grey.Darken(0.3)), Stroke = Ink(grey), StrokeWidth = 3 },
                    new EllipseNode(8, 6, 8, 7) { Fill = grey.Darken(0.2) },
                    new EllipseNode(-10, -6, 5, 5) { Fill = grey.Darken(0.2) },
                ])
                { Id = "planet-moon", Transform = Place(m.X, m.Y) };
                Offer(DifferenceKind.Add, "the ringed planet has a moon", new AddEdit(moon) { Parent = "middle" });
            }
        }

        private void SmallPlanets(GroupBuilder layer)
        {
            int count = _r.Int(1, 4);
            for (int i = 0; i < count; i++)
            {
                float r = _r.Range(55, 85);
                // Room is reserved for the planet at 1.35 times its size, since one of the changes
                // below makes it that much bigger. A radius of 80 asks for 114, while the planet
                // itself fills only 80.
                if (FindSpot(100, 1500, 100, _horizon - 140, r * 1.35f + 6, r * 1.35f + 6) is not { } spot)
                    continue;
                // Several of these can be in one scene, so each needs an id of its own; the id of
                // its body is built from it, and the recolour below depends on that.
                string id = _scene.NewId("world");
                var body = _r.Pick(PlanetColors);
                var g = layer.Group(id);
                g.Transform = Place(spot.X, spot.Y);
                g.Add(new EllipseNode(0, 0, r, r) { Id = id + "-body", Fill = new RadialGradientPaint(new(-r * 0.4f, -r * 0.4f), r * 1.7f, body.Lighten(0.35), body.Darken(0.35)), Stroke = Ink(body), StrokeWidth = 3.5f });
                if (_r.Chance(0.5))
                {
                    // Place and size of each crater as fractions of the radius. The lowest one
                    // ends at about 0.6 r from the centre, so none crosses the rim.
                    foreach (var (cx, cy, cr) in new[] { (-0.3f, 0.2f, 0.2f), (0.35f, -0.1f, 0.14f), (0.05f, 0.5f, 0.1f) })
                        g.Add(new EllipseNode(r * cx, r * cy, r * cr, r * cr * 0.85f) { Fill = body.Darken(0.25), Stroke = body.Darken(0.4), StrokeWidth = 2 });
                }
                else
                {
                    g.Add(new PathNode(Band(r, -r * 0.2f, r * 0.15f)) { Fill = body.Lighten(0.25).WithAlpha(170) });
                }
                var other = Contrasting(_r, body, PlanetColors);
                // Each small planet gets just one kind of change, so that a sky with several of
                // them offers a mix and does not repeat the same three for each.
                switch (_r.Int(0, 3))
                {
                    case 0:
                        Offer(DifferenceKind.Remove, "a small planet is gone", new RemoveEdit(id));
                        break;
                    case 1:
                        Offer(DifferenceKind.Recolor, "a small planet has another colour", new RecolorEdit(id + "-body")
                        {
                            Fill = new RadialGradientPaint(new(-r * 0.4f, -r * 0.4f), r * 1.7f, other.Lighten(0.35), other.Darken(0.35)),
                            Stroke = Ink(other),
                        });
                        break;
                    default:
                        Offer(DifferenceKind.Resize, "a small planet is bigger", new ScaleEdit(id, new Vector2(1.35f, 1.35f)) { Pivot = new Vector2(spot.X, spot.Y) });
                        break;
                }
            }
        }

        private void Comet(GroupBuilder layer)
        {
            if (FindSpot(220, 1380, 130, _horizon - 200, 205, 125) is not { } spot)
                return;
            bool left = _r.Chance(0.5);
            var comet = layer.Group("comet");
            // The box is centred on the comet as a whole and not on its head, so the head is
            // pushed 110 to the side it flies towards. Facing right, the tail then starts at 110 -
            // 290 = -180 and the glow ends at 150, both within 205. Facing left, the drawing is
            // mirrored and the shift changes sign with it.
            comet.Transform = Place(spot.X + (left ? -110 : 110), spot.Y, 1, left, 12);
            var ice = C("#bfeaff");
            // The gradient runs from clear at the tail's far end to nearly solid at the head, so
            // the tail fades out without a visible edge. Its glow and core are drawn afterwards
            // and cover the blunt end.
            comet.Add(new PolygonNode([new(-290, -40), new(0, -26), new(0, 26), new(-260, 30)]) { Fill = new LinearGradientPaint(new(-290, 0), new(0, 0), ice.WithAlpha(0), ice.WithAlpha(200)) });
            comet.Add(new PolygonNode([new(-220, -6), new(0, -12), new(0, 12)]) { Fill = new LinearGradientPaint(new(-220, 0), new(0, 0), C("#ffffff").WithAlpha(0), C("#ffffff").WithAlpha(230)) });
            comet.Add(new EllipseNode(0, 0, 40, 40) { Fill = new RadialGradientPaint(Vector2.Zero, 40, ice.WithAlpha(200), ice.WithAlpha(0)) });
            comet.Add(new EllipseNode(0, 0, 20, 20) { Fill = new RadialGradientPaint(new(-5, -5), 24, C("#ffffff"), ice), Stroke = C("#7fb8d8"), StrokeWidth = 3 });
            Offer(DifferenceKind.Remove, "the comet is gone", new RemoveEdit("comet"));
        }

        // ---- machines and people ----

        private void Station(GroupBuilder layer)
        {
            float turn = _r.Range(-12, 12);
            // The half width covers the solar wings at their scale: 232 * 1.12 = 260. Turned then
            // widens the box for the tilt.
            var (half, halfHeight) = Turned(262, 130, turn);
            if (FindSpot(300, 1300, 200, _horizon - 250, half, halfHeight, 0.85f) is not { } spot)
                return;
            var station = layer.Group("station");
            station.Transform = Place(spot.X, spot.Y, 1.12f, false, turn);
            var hull = C("#dfe3ea");
            var ink = C("#3b4150");
            var panel = C("#2f5fb3");
            station.Add(new RectNode(-230, -6, 460, 12) { Fill = C("#9aa2b0"), Stroke = ink, StrokeWidth = 3 });
            // Each wing is a group with its own id so that one can vanish and leave the other in
            // place.
            foreach (var (side, id) in new[] { (-1f, "station-panel-left"), (1f, "station-panel-right") })
            {
                var wing = station.Group(id);
                // Left edges of the two wings, each 120 wide: they cover -232 to -112 and 112 to
                // 232, mirror images around the centre.
                float x0 = side < 0 ? -232 : 112;
                foreach (float y0 in new[] { -112f, 14f })
                {
                    wing.Add(new RectNode(x0, y0, 120, 98) { Fill = Vertical(y0, y0 + 98, panel.Lighten(0.2), panel.Darken(0.2)), Stroke = ink, StrokeWidth = 3 });
                    // Draws the cell lines at 30, 60 and 90 from the left edge. The strict
                    // comparison leaves out 120, where the panel's own outline already is.
                    for (float gx = x0 + 30; gx < x0 + 120; gx += 30)
                        wing.Add(new PolygonNode([new(gx, y0), new(gx, y0 + 98)]) { Closed = false, Stroke = panel.Lighten(0.45).WithAlpha(180), StrokeWidth = 2 });
                    wing.Add(new PolygonNode([new(x0, y0 + 49), new(x0 + 120, y0 + 49)]) { Closed = false, Stroke = panel.Lighten(0.45).WithAlpha(180), StrokeWidth = 2 });
                }
            }
            station.Add(new RectNode(-110, -34, 220, 68) { CornerRadius = 30, Fill = Vertical(-34, 34, hull, hull.Darken(0.25)), Stroke = ink, StrokeWidth = 4 });
            station.Add(new EllipseNode(0, 0, 52, 52) { Fill = new RadialGradientPaint(new(-14, -16), 70, hull.Lighten(0.3), hull.Darken(0.3)), Stroke = ink, StrokeWidth = 4 });
            // All the windows share a group because the lights go out together: one recolour of
            // the group's fill darkens them and leaves their outlines as they are.
            var windows = station.Group("station-windows");
            foreach (float wx in new[] { -86f, -62f, 62f, 86f })
                windows.Add(new EllipseNode(wx, 0, 11, 15) { Fill = C("#ffd66b"), Stroke = ink, StrokeWidth = 2 });
            windows.Add(new EllipseNode(0, 0, 36, 36) { Fill = C("#ffd66b"), Stroke = ink, StrokeWidth = 3 });
            var dish = station.Group("station-antenna");
            dish.Add(new PolygonNode([new(0, -52), new(0, -104)]) { Closed = false, Stroke = ink, StrokeWidth = 5 });
            dish.Add(new PathNode(new PathData().MoveTo(-30, -104).QuadTo(0, -84, 30, -104).Close().ToString()) { Fill = hull, Stroke = ink, StrokeWidth = 3 });
            dish.Add(new EllipseNode(0, -114, 7, 7) { Fill = C("#e74c3c") });

            // Only one wing, chosen by lot, is offered, so the two removals can never be used
            // together and strip the station of both.
            Offer(DifferenceKind.Remove, "a solar wing of the station is gone", new RemoveEdit(_r.Chance(0.5) ? "station-panel-left" : "station-panel-right"));
            Offer(DifferenceKind.Detail, "the station's lights are out", new RecolorEdit("station-windows") { Fill = new SolidPaint(C("#2b3342")) });
            Offer(DifferenceKind.Remove, "the space station is gone", new RemoveEdit("station"));
        }

        private void Satellite(GroupBuilder layer)
        {
            float turn = _r.Range(-25, 25);
            // Sized for the scale of 1.35: the panels reach 124 * 1.35 = 167 sideways, and the
            // enlarged dish about 102 * 1.35 = 138 upwards.
            var (half, halfHeight) = Turned(168, 140, turn);
            if (FindSpot(220, 1380, 180, _horizon - 180, half, halfHeight, 0.85f) is not { } spot)
                return;
            var sat = layer.Group("satellite");
            bool mirrored = _r.Chance(0.5);
            sat.Transform = Place(spot.X, spot.Y, 1.35f, mirrored, turn);
            var ink = C("#2b2f38");
            var foil = C("#e0b34a");
            var panel = C("#3a6fc4");
            foreach (float x0 in new[] { -124f, 40f })
                sat.Add(new RectNode(x0, -22, 84, 44) { Fill = Vertical(-22, 22, panel.Lighten(0.2), panel.Darken(0.2)), Stroke = ink, StrokeWidth = 3 });
            sat.Add(new PolygonNode([new(-40, 0), new(40, 0)]) { Closed = false, Stroke = ink, StrokeWidth = 4 });
            sat.Add(new RectNode(-32, -32, 64, 64) { CornerRadius = 6, Id = "satellite-body", Fill = Vertical(-32, 32, foil.Lighten(0.3), foil.Darken(0.2)), Stroke = ink, StrokeWidth = 3 });
            var dish = sat.Group("satellite-dish");
            // Scaling around 0, -32, the middle of the body's top edge, keeps the foot of the mast
            // on the body while the dish grows away from it. The rim rises from -76 to -32 - 44 *
            // 1.6 = -102.
            dish.Transform = Matrix3x2.CreateScale(1.6f, new Vector2(0, -32));
            dish.Add(new PolygonNode([new(0, -32), new(0, -56)]) { Closed = false, Stroke = ink, StrokeWidth = 4 });
            dish.Add(new PathNode(new PathData().MoveTo(-36, -76).QuadTo(0, -40, 36, -76).Close().ToString()) { Fill = C("#eef1f5"), Stroke = ink, StrokeWidth = 3 });
            Offer(DifferenceKind.Detail, "the satellite has lost its dish", new RemoveEdit("satellite-dish"));
            var other = Contrasting(_r, foil, [C("#f2f2f2"), C("#4a4f5a"), C("#c0392b")]);
            Offer(DifferenceKind.Recolor, "the satellite has another colour", Recolor("satellite-body", other, 0.6));
            Offer(DifferenceKind.Remove, "the satellite is gone", new RemoveEdit("satellite"));
        }

        private void Rocket(GroupBuilder layer)
        {
            // The rocket leans at least 15 degrees to one side and never stands upright. Its
            // drawing is almost symmetrical, so without a clear lean the flip offered below would
            // hardly show.
            float angle = _r.Range(15, 35) * (_r.Chance(0.5) ? 1 : -1);
            // The flame sets the height and the fins the width: 210 * 1.15 = 241.5 and 78 * 1.15 =
            // 89.7. The nose reaches less far, since the origin lies nearer to it than to the
            // flame's tip.
            var (half, halfHeight) = Turned(90, 242, angle);
            if (FindSpot(220, 1380, 200, _horizon - 200, half, halfHeight, 0.8f) is not { } spot)
                return;
            var rocket = layer.Group("rocket");
            rocket.Transform = Place(spot.X, spot.Y, 1.15f, false, angle);
            var ink = C("#262a33");
            var hull = C("#f2f2f0");
            var trim = _r.Pick(new[] { C("#d63b30"), C("#2f5fb3"), C("#f2a23a") });
            // Added before the hull, whose lower edge lies at the same height, 96, so the hull's
            // outline covers the seam. The group holds both flames, and one removal turns the
            // engine off.
            var flame = rocket.Group("rocket-flame");
            flame.Add(new PathNode(new PathData().MoveTo(-26, 96).QuadTo(-20, 170, 0, 210).QuadTo(20, 170, 26, 96).Close().ToString())
            {
                Fill = new LinearGradientPaint(new(0, 96), new(0, 210), [new GradientStop(0, C("#fff3b0")), new GradientStop(0.5f, C("#ffb03a")), new GradientStop(1, C("#ff5a2a").WithAlpha(0))]),
            });
            flame.Add(new PathNode(new PathData().MoveTo(-12, 96).QuadTo(-8, 140, 0, 160).QuadTo(8, 140, 12, 96).Close().ToString()) { Fill = C("#ffffff").WithAlpha(220) });
            var fins = new List<SceneNode>
            {
                new PathNode(new PathData().MoveTo(-40, 30).QuadTo(-80, 60, -78, 112).LineTo(-40, 86).Close().ToString()) { Fill = trim, Stroke = Ink(trim), StrokeWidth = 3 },
                new PathNode(new PathData().MoveTo(40, 30).QuadTo(80, 60, 78, 112).LineTo(40, 86).Close().ToString()) { Fill = trim, Stroke = Ink(trim), StrokeWidth = 3 },
            };
            // Only the fins are in this group. The nose and the stripe have the same trim colour
            // but are separate, so the recolour below leaves them as they were.
            rocket.Add(new GroupNode(fins) { Id = "rocket-fins" });
            rocket.Add(new PathNode(new PathData().MoveTo(0, -160).QuadTo(52, -100, 44, 96).LineTo(-44, 96).QuadTo(-52, -100, 0, -160).Close().ToString())
            {
                Fill = Across(-48, 48, hull, hull.Darken(0.28)),
                Stroke = ink,
                StrokeWidth = 4,
            });
            rocket.Add(new PathNode(new PathData().MoveTo(0, -160).QuadTo(30, -126, 36, -96).LineTo(-36, -96).QuadTo(-30, -126, 0, -160).Close().ToString())
            {
                Id = "rocket-nose",
                Fill = trim,
                Stroke = Ink(trim),
                StrokeWidth = 3,
            });
            rocket.Add(new RectNode(-46, 60, 92, 16) { Fill = trim, Stroke = Ink(trim), StrokeWidth = 2 });
            rocket.Add(new EllipseNode(0, -36, 26, 26) { Fill = C("#9aa3b0"), Stroke = ink, StrokeWidth = 4 });
            rocket.Add(new EllipseNode(0, -36, 17, 17) { Id = "rocket-window", Fill = new RadialGradientPaint(new(-6, -42), 24, C("#bfe8ff"), C("#2f6fa8")), Stroke = ink, StrokeWidth = 2 });
            rocket.Add(new PathNode(new PathData().MoveTo(-6, -46).QuadTo(0, -52, 8, -46).ToString()) { Stroke = C("#ffffff"), StrokeWidth = 3 });

            Offer(DifferenceKind.Detail, "the rocket's engine is off", new RemoveEdit("rocket-flame"));
            var newTrim = Contrasting(_r, trim, [C("#f2c12e"), C("#2b2b2b"), C("#2f5fb3"), C("#6cc07a")]);
            Offer(DifferenceKind.Recolor, "the rocket's fins have another colour", Recolor("rocket-fins", newTrim, 0.6));
            Offer(DifferenceKind.Flip, "the rocket flies the other way", new FlipEdit("rocket") { Pivot = new Vector2(spot.X, spot.Y) });
            Offer(DifferenceKind.Remove, "the rocket is gone", new RemoveEdit("rocket"));
        }

        private void Astronaut(GroupBuilder layer)
        {
            float turn = _r.Range(-20, 20);
            var (half, halfHeight) = Turned(128, 208, turn);
            if (FindSpot(200, 1400, 230, _horizon - 230, half + 10, halfHeight, 0.8f) is not { } spot)
                return;
            DrawAstronaut(layer, "astronaut", spot.X, spot.Y, 1.38f, _r.Chance(0.5), turn);
            // Drifts towards the middle of the picture: from x = 1000 to 840, from 600 to 760.
            // With centres between 200 and 1400 the result lies between 360 and 1240, away from
            // the side edges.
            Offer(DifferenceKind.Move, "the astronaut has drifted", new MoveEdit("astronaut", new Vector2(spot.X > 800 ? -160 : 160, 0)));
        }

        /// <summary>
        /// Draws the astronaut and offers the changes to him. It serves both the one in the scene
        /// and the one that OfferAdditions builds outside it, where _quiet holds the offers back.
        /// </summary>
        private void DrawAstronaut(GroupBuilder layer, string id, float x, float y, float scale, bool mirrored, float degrees)
        {
            var man = layer.Group(id);
            var patch = _r.Pick(new[] { C("#d63b30"), C("#2f5fb3") });
            var visor = _r.Pick(new[] { C("#e8b64a"), C("#27406a") });
            var who = FigureKit.Random(_r, [C("#f4f4f2")], FigureAge.Adult);
            // Overrides what the random figure may have come with, so that the suit looks the same
            // whoever wears it. The later calls must be given this changed figure, since the
            // head's size and the suit's changes are worked out from it.
            who = who with { Build = 1.35f, Top = C("#f4f4f2"), Shoes = C("#9aa2b0"), Glasses = false };
            FigureKit.DrawSpacesuit(man, id + "-figure", x, y, scale * 1.25f, mirrored, degrees, who, visor, patch);
            var (headR, headY) = FigureKit.HeadOf(who);
            // The two visor colours swap: a light one turns dark and a dark one light, so the
            // change always crosses from one to the other.
            var newVisor = visor.Lightness > 50 ? C("#27406a") : C("#e8b64a");
            // The new paint is made from the head's own measures, so its shading sits where the
            // old one did. The ids here and in the next lines are built on the name passed to
            // DrawSpacesuit, so the suffixes must match the parts it creates.
            Offer(DifferenceKind.Recolor, "the astronaut's visor has another colour", new RecolorEdit(id + "-figure-visor") { Fill = FigureKit.Visor(newVisor, headR, headY) });
            Offer(DifferenceKind.Detail, "the astronaut's backpack is gone", new RemoveEdit(id + "-figure-pack"));
            Offer(FigureKit.SuitChanges(_r, id + "-figure", "the astronaut", who, patch, [C("#d63b30"), C("#2f5fb3"), C("#2b2b2b"), C("#f2c12e"), C("#e8e8e8")]));
            Offer(DifferenceKind.Flip, "the astronaut turns the other way", new FlipEdit(id) { Pivot = new Vector2(x, y) });
            Offer(DifferenceKind.Remove, "the astronaut is gone", new RemoveEdit(id));
        }

        // ---- the ground ----

        private void PlanGround(GroupBuilder layer)
        {
            float h = _horizon;
            float a = _r.Range(-30, 30), b = _r.Range(-30, 30);
            // Two joined curves whose ends depend on a and b: with h = 950, a = 10 and b = -20 the
            // edge starts at 960, passes 930 in the middle and ends at 970. The shape runs 20 past
            // the picture on the left, right and bottom, which keeps its outline out of sight
            // there.
            layer.Add(new PathNode(new PathData().MoveTo(-20, h + a).QuadTo(400, h - 40 + b, 800, h + b).QuadTo(1200, h + 30 - a, 1620, h - b)
                .LineTo(1620, 1220).LineTo(-20, 1220).Close().ToString())
            {
                Id = "ground",
                Fill = Vertical(h - 40, 1200, _g.Light, _g.Dark),
                Stroke = _g.Light.Lighten(0.4),
                StrokeWidth = 4,
            });

            // Craters large and small, each a shadowed bowl with a lit rim; some may vanish or appear.
            var spots = new List<(float X, float Y, float R)>();
            // The number of tries, not of craters: one that lands on another or too near the
            // bottom is dropped and not drawn again, so a scene may have fewer.
            int count = _r.Int(5, 8);
            for (int i = 0; i < count; i++)
            {
                float r = _r.Range(60, 130);
                float y = _r.Range(h + 50, 1120);
                float x = _r.Range(60 + r, 1540 - r);
                // Craters are seen at a slant, so the box is only 0.4 as high as it is wide, plus
                // 10 all round. With r = 100 it is 220 by 100, and at y = 1115 its bottom would be
                // 1165, past the limit of 1160, so that one is dropped.
                var box = new DesignRect(x - r - 10, y - r * 0.4f - 10, x + r + 10, y + r * 0.4f + 10);
                if (box.Bottom > 1160 || spots.Any(s => new DesignRect(s.X - s.R - 10, s.Y - s.R * 0.4f - 10, s.X + s.R + 10, s.Y + s.R * 0.4f + 10).Intersects(box)))
                    continue;
                spots.Add((x, y, r));
            }
            // Drawn from the far ones to the near ones, as larger y is closer to the viewer.
            foreach (var (x, y, r) in spots.OrderBy(s => s.Y))
            {
                string id = _scene.NewId("crater");
                Crater(layer, id, x, y, r);
                // Only the larger craters are offered; a small one that vanished would be too hard
                // to notice.
                if (r > 85)
                    Offer(DifferenceKind.Remove, "a crater is gone", new RemoveEdit(id));
            }

            // Pebbles for texture. They have no id and claim no room, and the objects drawn after
            // them may stand on top.
            for (int i = 0; i < 6; i++)
            {
                float px = _r.Range(40, 1560), py = _r.Range(h + 30, 1180), pr = _r.Range(8, 16);
                layer.Add(new EllipseNode(px, py, pr * 1.4f, pr) { Fill = new RadialGradientPaint(new(px - pr * 0.4f, py - pr * 0.5f), pr * 2, _g.Light, _g.Dark.Darken(0.2)), Stroke = _g.Dark.Darken(0.4), StrokeWidth = 2 });
            }

            // Standing on the ground: a rover, a flag, a lander and rocks.
            var items = new List<(float X, float Y, int Kind)>();
            // The codes are 0 for the rover, 1 for the flag, 2 for the lander and 3 for a rock,
            // which comes twice. The sizes below, the drawing switch and Footprint use the same
            // codes, so a new kind must be added in all of them.
            foreach (int kind in new[] { 0, 1, 2, 3, 3 })
            {
                if (kind == 2 && _r.Chance(0.35))
                    continue;
                // Size to look for: half the width, and the height above the point where the
                // object touches the ground. Footprint holds the same sizes, some slightly larger.
                float half = kind switch { 0 => 175, 1 => 125, 2 => 150, _ => 70 };
                float height = kind switch { 0 => 260, 1 => 230, 2 => 260, _ => 90 };
                // An object that finds no free place in these tries is simply left out, and with
                // it the changes it would have offered.
                for (int attempt = 0; attempt < 40; attempt++)
                {
                    // Here y is where the object stands, so its box reaches up from y and not to
                    // both sides of it. A rover, with a half width of 175, gets an x between 255
                    // and 1345.
                    float x = _r.Range(80 + half, 1520 - half), y = _r.Range(h + 80, 1140);
                    var box = new DesignRect(x - half, y - height, x + half, y);
                    // Things on the ground keep off the craters, so that a crater that goes is never hidden behind them.
                    if (box.Top < 40 || items.Any(it => Footprint(it).Intersects(box))
                        || spots.Any(s => new DesignRect(s.X - s.R, s.Y - s.R * 0.4f, s.X + s.R, s.Y + s.R * 0.4f).Intersects(box)))
                        continue;
                    items.Add((x, y, kind));
                    break;
                }
            }
            // Places are chosen first and drawn afterwards, sorted by y, so that nearer objects
            // overlap farther ones whatever the order in which they found room.
            foreach (var (x, y, kind) in items.OrderBy(i => i.Y))
            {
                switch (kind)
                {
                    case 0:
                        Rover(layer, x, y);
                        break;
                    case 1:
                        Flag(layer, x, y);
                        break;
                    case 2:
                        Lander(layer, x, y);
                        break;
                    default:
                        Rock(layer, x, y);
                        break;
                }
            }
            // Tall objects rise into the sky: a rover at y = 1010 claims up to 745, well above any
            // horizon. Claiming these boxes here keeps planets and machines from hanging behind
            // them.
            foreach (var item in items)
                _taken.Add(Footprint(item));
        }

        /// <summary>
        /// The space an object takes up, measured from the point where it stands. The numbers
        /// include the scale it is drawn at: the lander's mast ends at 256 * 1.05 = 269, within
        /// 270.
        /// </summary>
        private static DesignRect Footprint((float X, float Y, int Kind) item) => item.Kind switch
        {
            0 => new DesignRect(item.X - 180, item.Y - 265, item.X + 180, item.Y),
            1 => new DesignRect(item.X - 125, item.Y - 240, item.X + 125, item.Y),
            2 => new DesignRect(item.X - 160, item.Y - 270, item.X + 160, item.Y),
            _ => new DesignRect(item.X - 80, item.Y - 100, item.X + 80, item.Y),
        };

        private void Crater(GroupBuilder layer, string id, float x, float y, float r)
        {
            var crater = layer.Group(id);
            crater.Transform = Place(x, y);
            // Slightly flatter than the 0.4 used when placing craters, so the drawn crater stays
            // inside its reserved box.
            float ry = r * 0.36f;
            crater.Add(new EllipseNode(0, 0, r, ry) { Fill = _g.Light.Lighten(0.25), Stroke = _g.Dark.Darken(0.2), StrokeWidth = 3 });
            // The bowl is shifted down inside the lit ellipse, so the rim is wider at the back.
            // With r = 100 and ry = 36 the bowl runs from -22 to 31, leaving 14 at the back and 5
            // at the front. Its shading runs from dark at the back to lighter at the front.
            crater.Add(new EllipseNode(0, ry * 0.12f, r * 0.84f, ry * 0.74f) { Fill = Vertical(-ry, ry, _g.Dark.Darken(0.45), _g.Dark.Mix(_g.Light, 0.3)), Stroke = _g.Dark.Darken(0.5), StrokeWidth = 3 });
        }

        private void Rover(GroupBuilder layer, float x, float y)
        {
            var rover = layer.Group("rover");
            bool left = _r.Chance(0.5);
            rover.Transform = Place(x, y, 1.2f, left);
            var ink = C("#262a33");
            var body = C("#e6e8ec");
            rover.Add(new RectNode(-120, -96, 240, 50) { CornerRadius = 10, Id = "rover-body", Fill = Vertical(-96, -46, body, body.Darken(0.25)), Stroke = ink, StrokeWidth = 4 });
            rover.Add(new RectNode(-100, -128, 130, 30) { CornerRadius = 6, Fill = Vertical(-128, -98, C("#3a6fc4").Lighten(0.2), C("#3a6fc4").Darken(0.2)), Stroke = ink, StrokeWidth = 3 });
            // Holds the camera on its pole and also the thin aerial at the other end, so removing
            // this group takes both away.
            var mast = rover.Group("rover-mast");
            mast.Add(new PolygonNode([new(80, -96), new(80, -176)]) { Closed = false, Stroke = ink, StrokeWidth = 8 });
            mast.Add(new RectNode(46, -222, 78, 48) { CornerRadius = 6, Fill = body, Stroke = ink, StrokeWidth = 3 });
            mast.Add(new EllipseNode(100, -194, 11, 11) { Fill = C("#2f6fa8"), Stroke = ink, StrokeWidth = 2 });
            mast.Add(new PolygonNode([new(-60, -128), new(-60, -190)]) { Closed = false, Stroke = ink, StrokeWidth = 4 });
            mast.Add(new EllipseNode(-60, -194, 9, 9) { Fill = C("#e74c3c"), Stroke = ink, StrokeWidth = 2 });
            foreach (float wx in new[] { -86f, 0f, 86f })
            {
                // The wheels come after the body and cover its lower edge. Their bottom lies 4
                // below the point where the rover stands, so it seems to sink a little into the
                // dust.
                rover.Add(new EllipseNode(wx, -26, 30, 30) { Fill = C("#3a3e48"), Stroke = ink, StrokeWidth = 4 });
                rover.Add(new EllipseNode(wx, -26, 12, 12) { Fill = C("#a0a6b2"), Stroke = ink, StrokeWidth = 2 });
            }
            Offer(DifferenceKind.Detail, "the rover's camera mast is gone", new RemoveEdit("rover-mast"));
            Offer(DifferenceKind.Flip, "the rover faces the other way", new FlipEdit("rover") { Pivot = new Vector2(x, y) });
            // Drives towards the middle of the picture, so it cannot leave it: starting between
            // 255 and 1345, it ends between 425 and 1175.
            Offer(DifferenceKind.Move, "the rover has driven on", new MoveEdit("rover", new Vector2(x > 800 ? -170 : 170, 0)));
            Offer(DifferenceKind.Remove, "the rover is gone", new RemoveEdit("rover"));
        }

        private void Flag(GroupBuilder layer, float x, float y)
        {
            var flag = layer.Group("flag");
            flag.Transform = Place(x, y, 1.05f, _r.Chance(0.5));
            var ink = C("#262a33");
            flag.Add(new PolygonNode([new(0, 0), new(0, -220)]) { Closed = false, Stroke = C("#c7ccd4"), StrokeWidth = 7 });
            var cloth = _r.Pick(new[] { C("#d63b30"), C("#2f5fb3"), C("#2e8b57"), C("#f2c12e") });
            flag.Add(new PathNode(new PathData().MoveTo(4, -216).QuadTo(50, -230, 110, -210).LineTo(110, -140).QuadTo(50, -160, 4, -146).Close().ToString())
            {
                Id = "flag-cloth",
                Fill = cloth,
                Stroke = Ink(cloth),
                StrokeWidth = 3,
            });
            flag.Add(Scenery.Star(56, -180, 5, 20, 9) with { Fill = C("#ffffff"), Stroke = Ink(cloth), StrokeWidth = 2 });
            var other = Contrasting(_r, cloth, [C("#f2c12e"), C("#2b2b2b"), C("#f5f5f0"), C("#2f5fb3")]);
            // Names only the cloth, so the star and the pole keep their look when the flag changes
            // colour.
            Offer(DifferenceKind.Recolor, "the flag has another colour", Recolor("flag-cloth", other, 0.6));
            Offer(DifferenceKind.Remove, "the flag is gone", new RemoveEdit("flag"));
        }

        private void Lander(GroupBuilder layer, float x, float y)
        {
            var lander = layer.Group("lander");
            lander.Transform = Place(x, y, 1.05f);
            var ink = C("#262a33");
            var foil = C("#e0b34a");
            // The legs are added first so that the base covers their upper ends, which start at
            // -80, inside the base. The sign of side mirrors one leg into the other.
            foreach (float side in new[] { -1f, 1f })
            {
                lander.Add(new PolygonNode([new(side * 60, -80), new(side * 124, 0)]) { Closed = false, Stroke = C("#9aa2b0"), StrokeWidth = 8 });
                lander.Add(new EllipseNode(side * 126, -2, 22, 7) { Fill = C("#c7ccd4"), Stroke = ink, StrokeWidth = 2 });
            }
            lander.Add(new RectNode(-80, -130, 160, 70) { Id = "lander-base", Fill = Vertical(-130, -60, foil.Lighten(0.25), foil.Darken(0.2)), Stroke = ink, StrokeWidth = 4 });
            lander.Add(new PolygonNode([new(-62, -130), new(-44, -220), new(44, -220), new(62, -130)]) { Fill = Vertical(-220, -130, C("#e6e8ec"), C("#a8afbb")), Stroke = ink, StrokeWidth = 4 });
            lander.Add(new PolygonNode([new(-22, -200), new(22, -200), new(28, -160), new(-28, -160)]) { Fill = C("#2b3a52"), Stroke = ink, StrokeWidth = 3 });
            lander.Add(new PolygonNode([new(0, -220), new(0, -256)]) { Closed = false, Stroke = ink, StrokeWidth = 4 });
            lander.Add(new PolygonNode([new(-14, -100), new(14, -100), new(22, -60), new(-22, -60)]) { Fill = C("#5d6470"), Stroke = ink, StrokeWidth = 3 });
            var other = Contrasting(_r, foil, [C("#f2f2f2"), C("#4a4f5a")]);
            // The new fill is one flat colour in place of the gradient, while the outline is given
            // the ink it already has.
            Offer(DifferenceKind.Recolor, "the lander's base has another colour", new RecolorEdit("lander-base") { Fill = new SolidPaint(other), Stroke = ink });
            Offer(DifferenceKind.Remove, "the lander is gone", new RemoveEdit("lander"));
        }

        private void Rock(GroupBuilder layer, float x, float y)
        {
            // There can be two rocks, so the id is a generated one; the rover, flag and lander
            // occur at most once and use fixed ids.
            string id = _scene.NewId("rock");
            var rock = layer.Group(id);
            float s = _r.Range(0.8f, 1.1f);
            rock.Transform = Place(x, y, s, _r.Chance(0.5));
            // Works out the ground's colour at the rock's foot from the same gradient as the
            // ground, which runs from _horizon - 40 to 1200. With a horizon of 950 and y = 1095
            // that is 185 / 290, or 0.64 of the way from light to dark. If the ground's gradient
            // changes, this must change too.
            var ground = _g.Light.Mix(_g.Dark, (y - _horizon + 40) / (1240 - _horizon));
            // Takes whichever of a light and a dark stone differs more in lightness from the
            // ground there, so a rock stands out both near the horizon and at the bottom.
            var stone = new[] { _g.Light.Lighten(0.35), _g.Dark.Darken(0.45) }.MaxBy(c => Math.Abs(c.Lightness - ground.Lightness));
            rock.Add(new PathNode(new PathData().MoveTo(-70, 0).QuadTo(-76, -42, -36, -66).QuadTo(4, -88, 40, -64).QuadTo(74, -40, 70, 0).Close().ToString())
            {
                Fill = new RadialGradientPaint(new(-20, -60), 110, stone.Lighten(0.3), stone.Darken(0.3)),
                Stroke = Ink(stone),
                StrokeWidth = 4,
            });
            rock.Add(new PathNode(new PathData().MoveTo(-20, -76).QuadTo(-6, -50, 24, -34).ToString()) { Stroke = stone.Darken(0.35), StrokeWidth = 3 });
            rock.Add(new EllipseNode(0, 2, 74, 8) { Fill = _g.Dark.Darken(0.3).WithAlpha(120) });
            // A rock is offered either for removal or for growth, never both. The pivot for growth
            // is the point where it stands, so a bigger rock rises from the ground and does not
            // sink into it.
            if (_r.Chance(0.5))
                Offer(DifferenceKind.Remove, "a moon rock is gone", new RemoveEdit(id));
            else
                Offer(DifferenceKind.Resize, "a moon rock is bigger", new ScaleEdit(id, new Vector2(1.45f, 1.45f)) { Pivot = new Vector2(x, y) });
        }

        // ---- additions ----

        private void OfferAdditions()
        {
            // A blue world rising over the horizon, behind the ground and whatever stands on it.
            for (int attempt = 0; attempt < 30; attempt++)
            {
                // The centre lies a little below the horizon. With r = 100 and a horizon of 950 it
                // is at 965 and the top at 865, so 85 of the 200 show above the horizon and the
                // ground hides the rest.
                float r = _r.Range(95, 130), x = _r.Range(160 + r, 1440 - r), y = _horizon + r * 0.15f;
                var box = new DesignRect(x - r, y - r, x + r, _horizon + 40);
                // Skips the first claim, the ground strip, which this box always overlaps because
                // it reaches 40 below the horizon. All the others still count, so the world does
                // not rise behind a rover or a planet.
                if (_taken.Skip(1).Any(t => t.Intersects(box)))
                    continue;
                // Claimed by hand, since FindSpot was not used. The additions below then avoid
                // this place, so that several of them can appear together without covering each
                // other.
                _taken.Add(box);
                // The node goes only into the edit and not into the scene, so its id is registered
                // separately here. The other additions built by hand do the same.
                _scene.Reserve("rising-world");
                var sea = C("#2f7fd0");
                var land = C("#4caf50");
                var node = new GroupNode(
                [
                    new EllipseNode(0, 0, r + 16, r + 16) { Fill = new RadialGradientPaint(Vector2.Zero, r + 16, C("#8fd0ff").WithAlpha(120), C("#8fd0ff").WithAlpha(0)) },
                    new EllipseNode(0, 0, r, r) { Fill = new RadialGradientPaint(new(-r * 0.4f, -r * 0.4f), r * 1.7f, sea.Lighten(0.35), sea.Darken(0.35)), Stroke = Ink(sea), StrokeWidth = 4 },
                    new PathNode(new PathData().MoveTo(-r * 0.6f, -r * 0.3f).QuadTo(-r * 0.2f, -r * 0.75f, r * 0.1f, -r * 0.45f).QuadTo(r * 0.3f, -r * 0.1f, -r * 0.1f, r * 0.05f)
                        .QuadTo(-r * 0.5f, r * 0.1f, -r * 0.6f, -r * 0.3f).Close().ToString()) { Fill = land, Stroke = Ink(land), StrokeWidth = 3 },
                    new PathNode(new PathData().MoveTo(r * 0.35f, -r * 0.65f).QuadTo(r * 0.75f, -r * 0.45f, r * 0.6f, -r * 0.1f).QuadTo(r * 0.4f, -r * 0.2f, r * 0.35f, -r * 0.65f).Close().ToString()) { Fill = land, Stroke = Ink(land), StrokeWidth = 3 },
                    new PathNode(new PathData().MoveTo(-r * 0.8f, -r * 0.05f).QuadTo(-r * 0.2f, -r * 0.2f, r * 0.5f, r * 0.02f).ToString()) { Stroke = C("#ffffff").WithAlpha(200), StrokeWidth = 9 },
                ])
                { Id = "rising-world", Transform = Place(x, y) };
                Offer(DifferenceKind.Add, "a blue planet rises over the horizon", new AddEdit(node) { Parent = "background" });
                break;
            }

            if (FindSpot(220, 1380, 150, _horizon - 180, 100, 60) is { } ufo)
            {
                _scene.Reserve("ufo");
                var ink = C("#262a33");
                var hull = C("#b8c0cc");
                var node = new GroupNode(
                [
                    new EllipseNode(0, -16, 42, 34) { Fill = new RadialGradientPaint(new(-10, -30), 50, C("#d8fff0").WithAlpha(230), C("#5fd3b0").WithAlpha(200)), Stroke = ink, StrokeWidth = 3 },
                    new EllipseNode(0, 8, 96, 26) { Fill = Vertical(-18, 34, hull.Lighten(0.3), hull.Darken(0.3)), Stroke = ink, StrokeWidth = 4 },
                    new EllipseNode(-50, 10, 8, 6) { Fill = C("#ffd66b") },
                    new EllipseNode(0, 16, 8, 6) { Fill = C("#ffd66b") },
                    new EllipseNode(50, 10, 8, 6) { Fill = C("#ffd66b") },
                ])
                { Id = "ufo", Transform = Place(ufo.X, ufo.Y, 1, false, _r.Range(-12, 12)) };
                Offer(DifferenceKind.Add, "a flying saucer has appeared", new AddEdit(node) { Parent = "middle" });
            }

            float degrees = _r.Range(-20, 20);
            var (astroHalf, astroHalfHeight) = Turned(128, 208, degrees);
            // Tells from the list of offered changes whether the scene already has an astronaut,
            // so the text must stay the same as in DrawAstronaut. It keeps two from sharing one
            // id. The test comes before FindSpot, so no room is claimed when he is already there.
            if (!_candidates.Any(c => c.Description == "the astronaut is gone") && FindSpot(200, 1400, 230, _horizon - 230, astroHalf + 10, astroHalfHeight, 0.8f) is { } spot)
            {
                bool mirrored = _r.Chance(0.5);
                // The changes of one who is not there yet are not offered.
                _quiet = true;
                // Built by the same method as the one in the scene, so both look alike. _quiet has
                // to be switched off again right after, or the offers that follow would be held
                // back too.
                var node = Detached("astronaut", g => DrawAstronaut(g, "astronaut", spot.X, spot.Y, 1.38f, mirrored, degrees));
                _quiet = false;
                Offer(DifferenceKind.Add, "an astronaut floats by", new AddEdit(node) { Parent = "middle" });
            }

            // The box of 60 leaves some room around the radius of 52. This comes last, so it is
            // the addition most likely to find the sky full and be left out.
            if (FindSpot(120, 1480, 100, _horizon - 140, 60, 60) is { } world)
            {
                _scene.Reserve("extra-world");
                var body = _r.Pick(PlanetColors);
                var node = new GroupNode(
                [
                    new EllipseNode(0, 0, 52, 52) { Fill = new RadialGradientPaint(new(-20, -20), 88, body.Lighten(0.35), body.Darken(0.35)), Stroke = Ink(body), StrokeWidth = 3.5f },
                    new EllipseNode(-14, 10, 10, 8) { Fill = body.Darken(0.25) },
                    new EllipseNode(18, -8, 7, 6) { Fill = body.Darken(0.25) },
                ])
                { Id = "extra-world", Transform = Place(world.X, world.Y) };
                Offer(DifferenceKind.Add, "another planet has come into view", new AddEdit(node) { Parent = "middle" });
            }
        }
    }
}
