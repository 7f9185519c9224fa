using System.Numerics;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Themes;

/// <summary>
/// A day at the seaside: sky and sea with boats on the horizon and an island, the beach with a lifeguard hut,
/// palm trees, parasols over towels and bathers, and a sandcastle, buckets and shells in front.
/// In the morning, at midday or at sunset.
/// </summary>
public sealed class BeachTheme : ILevelTheme
{
    public string Id => "beach";

    public ThemeScene Build(ThemeRandom random) => new Painter(random).Paint();

    private enum Daytime
    {
        Morning,
        Midday,
        Sunset,
    }

    private sealed record Look(
        Daytime Time, SceneColor SkyTop, SceneColor SkyBottom, SceneColor Sun, SceneColor SeaFar, SceneColor SeaNear,
        SceneColor SandLight, SceneColor SandDark, SceneColor Island);

    private static readonly Look[] Looks =
    [
        new(Daytime.Midday, C("#3d9be9"), C("#bfe6ff"), C("#fff3a0"), C("#1f6fb2"), C("#3ec7c2"), C("#f6e2b3"), C("#e2c27f"), C("#6f9f7a")),
        new(Daytime.Midday, C("#2f8fdc"), C("#d3efff"), C("#fff8c0"), C("#18609e"), C("#2fb8b0"), C("#f8e7c0"), C("#e6c88d"), C("#5f9470")),
        new(Daytime.Morning, C("#7fb7e6"), C("#fde3c8"), C("#ffe08a"), C("#3a78a8"), C("#66c4c0"), C("#f3dfba"), C("#dcbf89"), C("#8aa38f")),
        new(Daytime.Morning, C("#8ec5e8"), C("#fff0d2"), C("#fff0a8"), C("#2f7fae"), C("#72d0c6"), C("#f5e4c2"), C("#dfc493"), C("#7d9f8a")),
        new(Daytime.Sunset, C("#4a4b8f"), C("#ffb27a"), C("#ff9a3c"), C("#3b4d8a"), C("#c77d7a"), C("#f0c9a0"), C("#d29d72"), C("#5b4a6e")),
        new(Daytime.Sunset, C("#2f3b78"), C("#ff9e7a"), C("#ffb347"), C("#2e4379"), C("#b86f86"), C("#edc29c"), C("#c9946c"), C("#4e4266")),
    ];

    private static readonly (SceneColor A, SceneColor B)[] Stripes =
    [
        (C("#e74c3c"), C("#fdfefe")), (C("#2e86c1"), C("#fdfefe")), (C("#f4d03f"), C("#e67e22")), (C("#27ae60"), C("#f9e79f")),
        (C("#8e44ad"), C("#f5cba7")), (C("#ec407a"), C("#fff3e0")), (C("#1b4f72"), C("#f7dc6f")),
    ];

    private static readonly SceneColor[] BrightColors =
    [
        C("#e74c3c"), C("#2e86c1"), C("#f4d03f"), C("#27ae60"), C("#8e44ad"), C("#ec407a"), C("#f39c12"), C("#1abc9c"), C("#fdfefe"), C("#1b2631"),
    ];

    private static readonly SceneColor[] Hairs = [C("#2b1d14"), C("#5a3825"), C("#a0522d"), C("#e3c16f"), C("#1b1b1b"), C("#d35400")];

    private sealed class Painter(ThemeRandom random) : ThemePainter(random)
    {
        private readonly List<DesignRect> _sky = [];
        private readonly List<DesignRect> _sand = [];
        private readonly List<DesignRect> _sea = [];
        private readonly List<DesignRect> _ground = [];

        /// <summary>The sand from the water's edge down to the bottom of the picture; things grow nearer.</summary>
        private GroundPlane _beach = null!;
        private readonly DepthRow _middle = new();
        private readonly DepthRow _front = new();
        private Look _look = null!;
        private float _horizon;
        private float _shore;
        private float _sunX;

        private bool Sunset => _look.Time == Daytime.Sunset;

        public ThemeScene Paint()
        {
            _look = _r.Pick(Looks);
            _horizon = _r.Range(440, 500);
            _shore = _horizon + _r.Range(210, 250);
            _beach = new GroundPlane(_shore, 1200);
            _scene = new SceneBuilder(_look.SkyBottom);
            var background = _scene.Layer("background");
            var middle = _scene.Layer("middle");
            var foreground = _scene.Layer("foreground");

            bool hutLeft = _r.Chance(0.5);
            PlanHut(hutLeft);
            PlanPalms(hutLeft);
            Sky(background);
            Sea(background);
            Sand(background);
            PlanSea();
            PlanCastle();
            PlanParasols();
            PlanBeachThings();
            PlanForeground();
            _middle.DrawInto(middle);
            _front.DrawInto(foreground);
            OfferAdditions();

            var scene = _scene.Build();
            return WithinMargins(scene);
        }

        // ---- helpers ----

        /// <summary>The colour in the light of the hour: warm and a little dim at sunset.</summary>
        private SceneColor Tint(SceneColor c) => _look.Time switch
        {
            Daytime.Sunset => c.Mix(C("#ff8a5c"), 0.16).Darken(0.12),
            Daytime.Morning => c.Mix(C("#ffe2c0"), 0.06),
            _ => c,
        };

        /// <summary>
        /// A free place on the sand for an object whose size grows towards the viewer. Its whole box must be free
        /// among the beach's objects; its foot is kept clear of the things in front as well.
        /// </summary>
        private (float X, float Y, float Scale)? SandSpot(float minX, float maxX, float minY, float maxY, float halfWidth, float height, float scale, float grow) =>
            GroundSpot(_sand, _ground, _beach, minX, maxX, minY, maxY, halfWidth, height, scale, grow);

        /// <summary>A free place in front, clear of the feet of the beach's objects.</summary>
        private Vector2? FrontSpot(float minX, float maxX, float minY, float maxY, float halfWidth, float height) => FreeSpot(_ground, minX, maxX, minY, maxY, halfWidth, height);

        private SceneColor Contrasting(SceneColor from, IReadOnlyList<SceneColor> choices) => Paints.Contrasting(_r, from, choices.Select(Tint).ToArray(), 24);

        // ---- sky ----

        private void Sky(GroupBuilder layer)
        {
            layer.Add(new RectNode(-10, -10, 1620, _horizon + 20) { Id = "sky", Fill = Vertical(0, _horizon, _look.SkyTop, _look.SkyBottom) });

            float sunX, sunY, radius;
            if (Sunset)
            {
                sunX = _r.Range(450, 1150);
                sunY = _horizon - _r.Range(70, 130);
                radius = 78;
            }
            else
            {
                sunX = _r.Range(200, 1400);
                sunY = _r.Range(110, _look.Time == Daytime.Morning ? 260 : 170);
                radius = 60;
                for (int attempt = 0; attempt < 12 && _crowns.Any(c => c.Intersects(new DesignRect(sunX - radius, sunY - radius, sunX + radius, sunY + radius))); attempt++)
                    sunX = _r.Range(200, 1400);
            }
            _sky.Add(new DesignRect(sunX - radius * 1.6f, sunY - radius * 1.6f, sunX + radius * 1.6f, sunY + radius * 1.6f));
            _sea.Add(_sky[^1]);
            var sun = layer.Group("sun");
            sun.Transform = Place(sunX, sunY);
            sun.Add(new EllipseNode(0, 0, radius * 2.3f, radius * 2.3f) { Fill = new RadialGradientPaint(Vector2.Zero, radius * 2.3f, _look.Sun.WithAlpha(150), _look.Sun.WithAlpha(0)) });
            sun.Add(new EllipseNode(0, 0, radius, radius)
            {
                Id = "sun-disc",
                Fill = new RadialGradientPaint(new(-radius * 0.25f, -radius * 0.25f), radius * 1.2f, _look.Sun.Lighten(0.55), _look.Sun),
                Stroke = _look.Sun.Darken(0.25),
                StrokeWidth = 4,
            });
            Offer(DifferenceKind.Resize, "the sun is smaller", new ScaleEdit("sun", new Vector2(0.6f, 0.6f)));
            _sunX = sunX;
            if (Sunset)
                _sea.Add(new DesignRect(sunX - 120, _horizon, sunX + 120, _horizon + 150));

            int clouds = _r.Int(2, 5);
            for (int i = 0; i < clouds; i++)
            {
                float scale = _r.Range(0.7f, 1.15f);
                if (FreeSpot(_sky, 160, 1440, 100, _horizon - 140, 130 * scale, 70 * scale) is not { } spot)
                    continue;
                _sea.Add(_sky[^1]);
                string id = _scene.NewId("cloud");
                Cloud(layer, id, spot.X, spot.Y - 30 * scale, scale);
                OfferGoneOrMoved(id, spot.X, 200, "a cloud is gone", "a cloud has drifted");
            }

            if (FreeSpot(_sky, 220, 1380, 150, _horizon - 120, 150, 70) is { } flock)
            {
                _sea.Add(_sky[^1]);
                Gulls(layer, "gulls", flock.X, flock.Y - 35);
                if (_r.Chance(0.5))
                    Offer(DifferenceKind.Remove, "the gulls have flown away", new RemoveEdit("gulls"));
                else
                    Offer(DifferenceKind.Flip, "the gulls fly the other way", new FlipEdit("gulls"));
            }
        }

        private void Cloud(GroupBuilder layer, string id, float x, float y, float scale)
        {
            var white = Sunset ? C("#ffd9c2") : C("#ffffff");
            var shade = Sunset ? C("#d98c8c") : C("#d9e7f2");
            Scenery.Cloud(layer, id, x, y, scale, Scenery.WidePuffs, shade.Darken(0.18), 7, Vertical(-60, 45, white, shade));
        }

        private void Gulls(GroupBuilder layer, string id, float x, float y)
        {
            var gulls = layer.Group(id);
            gulls.Transform = Place(x, y);
            var white = Tint(C("#fbfcfc"));
            var ink = C("#4a5560");
            (float X, float Y, float S)[] birds = [(-80, 10, 1.1f), (10, -16, 1.3f), (92, 18, 1f)];
            foreach (var b in birds)
            {
                var bird = new List<SceneNode>
                {
                    new PathNode(new PathData().MoveTo(-46, -6).QuadTo(-24, -30, 0, 0).QuadTo(24, -30, 46, -6).QuadTo(22, -14, 6, 8).LineTo(-6, 8).QuadTo(-22, -14, -46, -6).Close().ToString())
                    { Fill = white, Stroke = ink, StrokeWidth = 3 },
                    new PathNode(new PathData().MoveTo(-46, -6).LineTo(-36, -14).MoveTo(46, -6).LineTo(36, -14).ToString()) { Stroke = ink, StrokeWidth = 5 },
                    new EllipseNode(0, 4, 9, 7) { Fill = white, Stroke = ink, StrokeWidth = 2 },
                };
                gulls.Add(new GroupNode(bird) { Transform = Place(b.X, b.Y, b.S) });
            }
        }

        // ---- sea ----

        private void Sea(GroupBuilder layer)
        {
            var far = Tint(_look.SeaFar);
            var near = Tint(_look.SeaNear);
            layer.Add(new RectNode(-10, _horizon, 1620, _shore - _horizon + 40) { Id = "sea", Fill = Vertical(_horizon, _shore, far, near) });
            layer.Add(new PolygonNode([new(-10, _horizon), new(1610, _horizon)]) { Closed = false, Stroke = far.Darken(0.2), StrokeWidth = 3 });
            if (Sunset)
            {
                var glow = layer.Group("sun-path");
                for (int i = 0; i < 6; i++)
                {
                    float y = _horizon + 14 + i * 22, half = 30 + i * 16;
                    float cx = _sunX + _r.Range(-14, 14);
                    glow.Add(new RectNode(cx - half, y, half * 2, 6) { CornerRadius = 3, Fill = _look.Sun.Lighten(0.3).WithAlpha(200) });
                }
            }

            // Far island on one side of the horizon, sometimes with a lighthouse.
            bool islandLeft = _r.Chance(0.5);
            float ix = islandLeft ? _r.Range(180, 420) : _r.Range(1180, 1420), iw = _r.Range(220, 320);
            var hill = Tint(_look.Island).Mix(_look.SkyBottom, 0.25);
            var island = layer.Group("island");
            island.Add(new PathNode(new PathData().MoveTo(ix - iw, _horizon + 2).QuadTo(ix - iw * 0.5f, _horizon - 90, ix, _horizon - 100).QuadTo(ix + iw * 0.6f, _horizon - 80, ix + iw, _horizon + 2).Close().ToString())
            {
                Fill = Vertical(_horizon - 100, _horizon, hill.Lighten(0.1), hill.Darken(0.1)),
                Stroke = hill.Darken(0.25),
                StrokeWidth = 3,
            });
            _sea.Add(new DesignRect(ix - iw, _horizon - 110, ix + iw, _horizon + 10));
            float lx = ix + (islandLeft ? iw * 0.3f : -iw * 0.3f);
            float ly = _horizon - 82;
            if (_r.Chance(0.6) && !_crowns.Any(c => c.Intersects(new DesignRect(lx - 30, ly - 200, lx + 30, ly))))
            {
                var house = layer.Group("lighthouse");
                house.Transform = Place(lx, ly);
                var white = Tint(C("#f7f4ee"));
                var red = Tint(C("#c0392b"));
                house.Add(new PolygonNode([new(-20, 0), new(20, 0), new(13, -150), new(-13, -150)]) { Id = "lighthouse-tower", Fill = white, Stroke = Ink(white).Darken(0.3), StrokeWidth = 3 });
                var bands = house.Group("lighthouse-bands");
                bands.Add(new PolygonNode([new(-18.5f, -28), new(18.5f, -28), new(17, -56), new(-17, -56)]) { Fill = red });
                bands.Add(new PolygonNode([new(-16, -84), new(16, -84), new(14.5f, -112), new(-14.5f, -112)]) { Fill = red });
                house.Add(new RectNode(-17, -172, 34, 22) { Fill = Sunset ? C("#fff2b0") : Tint(C("#fdf2c8")), Stroke = Ink(red), StrokeWidth = 3 });
                house.Add(new PolygonNode([new(-22, -172), new(0, -196), new(22, -172)]) { Fill = red, Stroke = Ink(red), StrokeWidth = 3 });
                _sea.Add(new DesignRect(lx - 30, ly - 200, lx + 30, ly));
                Offer(DifferenceKind.Remove, "the lighthouse is gone", new RemoveEdit("lighthouse"));
            }

            // Boats sail along the horizon.
            int boats = _r.Int(1, 4);
            for (int i = 0; i < boats; i++)
            {
                float scale = _r.Range(1f, 1.2f);
                if (FreeSpot(_sea, 160, 1440, _horizon + 10, _horizon + 40, 70 * scale, 170 * scale) is not { } spot)
                    continue;
                int own = _sea.Count - 1;
                string id = _scene.NewId("sailboat");
                var sail = Tint(_r.Pick(new[] { C("#fdfefe"), C("#f4d03f"), C("#e74c3c"), C("#f5cba7") }));
                Sailboat(layer, id, spot.X, spot.Y, scale, _r.Chance(0.5), sail);
                switch (_r.Int(0, 3))
                {
                    case 0:
                        Offer(DifferenceKind.Remove, "a sailing boat is gone", new RemoveEdit(id));
                        break;
                    case 1 when RoomToMove(_sea, own, spot.X > 800 ? -180 : 180):
                        Offer(DifferenceKind.Move, "a sailing boat has sailed on", new MoveEdit(id, new Vector2(spot.X > 800 ? -180 : 180, 0)));
                        break;
                    case 1:
                        Offer(DifferenceKind.Remove, "a sailing boat is gone", new RemoveEdit(id));
                        break;
                    default:
                        var other = Contrasting(sail, [C("#1f618d"), C("#e74c3c"), C("#fdfefe"), C("#1b2631")]);
                        Offer(DifferenceKind.Recolor, "a boat has other sails", Recolor(id + "-sails", other));
                        break;
                }
            }
            if (FreeSpot(_sea, 200, 1400, _horizon + 6, _horizon + 14, 150, 80) is { } ship)
            {
                Ship(layer, "ship", ship.X, ship.Y, _r.Chance(0.5));
                Offer(DifferenceKind.Remove, "the ship on the horizon is gone", new RemoveEdit("ship"));
                Offer(DifferenceKind.Detail, "the ship has lost its funnel", new RemoveEdit("ship-funnel"));
            }

            // Floats mark where bathers may swim.
            int buoys = _r.Int(3, 6);
            float buoyY = _shore - _r.Range(150, 175);
            float start = _r.Range(100, 400), step = _r.Range(220, 300);
            for (int i = 0; i < buoys; i++)
            {
                float bx = start + i * step + _r.Range(-20, 20), by = buoyY + _r.Range(-8, 8);
                if (bx > 1520)
                    break;
                var red = Tint(C("#e74c3c"));
                var white = Tint(C("#fdfefe"));
                var buoy = layer.Group(_scene.NewId("buoy"));
                buoy.Add(new EllipseNode(bx, by + 2, 22, 5) { Fill = near.Lighten(0.4).WithAlpha(200) });
                buoy.Add(new PathNode(new PathData().MoveTo(bx - 14, by).QuadTo(bx - 14, by - 26, bx, by - 26).QuadTo(bx + 14, by - 26, bx + 14, by).Close().ToString()) { Fill = red, Stroke = Ink(red), StrokeWidth = 2.5f });
                buoy.Add(new RectNode(bx - 13, by - 16, 26, 7) { Fill = white });
            }

            // Rows of little waves, closer together and wider near the shore.
            for (int row = 0; row < 5; row++)
            {
                float t = row / 5f;
                float y = _horizon + 30 + (_shore - _horizon - 60) * t * (0.6f + t * 0.4f);
                var waves = new PathData();
                float len = 30 + 30 * t, gap = 90 + 110 * t;
                for (float x = _r.Range(0, gap); x < 1600; x += len + gap)
                    waves.MoveTo(x, y).QuadTo(x + len / 2, y - 6 - 4 * t, x + len, y);
                layer.Add(new PathNode(waves.ToString()) { Stroke = near.Lighten(0.45).WithAlpha(220), StrokeWidth = 2.5f + 2 * t });
            }
        }

        private void Sailboat(GroupBuilder layer, string id, float x, float y, float scale, bool mirrored, SceneColor sail)
        {
            var boat = layer.Group(id);
            boat.Transform = Place(x, y, scale, mirrored);
            var hull = Tint(_r.Pick(new[] { C("#fdfefe"), C("#1f3a5f"), C("#a04000") }));
            boat.Add(new PathNode(new PathData().MoveTo(-64, -22).LineTo(64, -22).QuadTo(52, 0, 36, 0).LineTo(-40, 0).QuadTo(-56, -4, -64, -22).Close().ToString())
            {
                Fill = hull,
                Stroke = Ink(hull),
                StrokeWidth = 3,
            });
            boat.Add(new RectNode(-3, -150, 5, 128) { Fill = Tint(C("#5d4037")) });
            var sails = boat.Group(id + "-sails");
            sails.Add(new PolygonNode([new(4, -146), new(58, -30), new(4, -30)]) { Fill = sail, Stroke = Ink(sail), StrokeWidth = 3 });
            sails.Add(new PolygonNode([new(-6, -128), new(-6, -30), new(-46, -30)]) { Fill = sail, Stroke = Ink(sail), StrokeWidth = 3 });
            boat.Add(new PolygonNode([new(-3, -150), new(-3, -166), new(18, -158)]) { Fill = Tint(C("#e74c3c")) });
        }

        private void Ship(GroupBuilder layer, string id, float x, float y, bool mirrored)
        {
            var ship = layer.Group(id);
            ship.Transform = Place(x, y, 1f, mirrored);
            var hull = Tint(C("#34495e"));
            var deck = Tint(C("#ecf0f1"));
            ship.Add(new PathNode(new PathData().MoveTo(-140, -30).LineTo(150, -30).LineTo(124, 0).LineTo(-128, 0).Close().ToString()) { Fill = hull, Stroke = Ink(hull), StrokeWidth = 3 });
            ship.Add(new RectNode(-110, -58, 170, 28) { Fill = deck, Stroke = Ink(deck).Darken(0.2), StrokeWidth = 2.5f });
            ship.Add(new RectNode(-80, -80, 110, 22) { Fill = deck, Stroke = Ink(deck).Darken(0.2), StrokeWidth = 2.5f });
            var windows = new PathData();
            for (float wx = -100; wx < 50; wx += 18)
                windows.MoveTo(wx, -44).LineTo(wx + 8, -44);
            ship.Add(new PathNode(windows.ToString()) { Stroke = Tint(C("#2c3e50")), StrokeWidth = 5 });
            var funnel = ship.Group(id + "-funnel");
            var red = Tint(C("#c0392b"));
            funnel.Add(new PolygonNode([new(-40, -80), new(-6, -80), new(-2, -128), new(-36, -128)]) { Fill = red, Stroke = Ink(red), StrokeWidth = 3 });
            funnel.Add(new RectNode(-37, -128, 36, 12) { Fill = Tint(C("#1b2631")) });
        }

        // ---- sand ----

        private void Sand(GroupBuilder layer)
        {
            var wet = Tint(_look.SandDark).Darken(0.12);
            var light = Tint(_look.SandLight);
            var dark = Tint(_look.SandDark);
            float a = _shore + _r.Range(-14, 14), b = _shore + _r.Range(-14, 14), c = _shore + _r.Range(-14, 14);
            string Edge(float lift) => new PathData().MoveTo(-10, a - lift).QuadTo(400, b - 30 - lift, 800, b - lift).QuadTo(1200, c + 24 - lift, 1610, c - lift)
                .LineTo(1610, 1210).LineTo(-10, 1210).Close().ToString();
            layer.Add(new PathNode(Edge(18)) { Fill = wet });
            layer.Add(new PathNode(Edge(0)) { Id = "sand", Fill = Vertical(_shore, 1200, light, dark) });
            // Foam where the waves run up the beach.
            var foam = new PathData().MoveTo(-10, a - 20).QuadTo(400, b - 50, 800, b - 20).QuadTo(1200, c + 4, 1610, c - 20);
            layer.Add(new PathNode(foam.ToString()) { Stroke = C("#ffffff").WithAlpha(230), StrokeWidth = 9 });
            Scenery.Ripples(layer, _r, 9, new DesignRect(40, _shore + 60, 1500, 1160), 50, 110, 8, dark.Darken(0.12));

            // Pebbles and strands of seaweed lie about, flat on the sand under everything else.
            int pebbles = _r.Int(3, 6);
            for (int i = 0; i < pebbles; i++)
            {
                float px = _r.Range(80, 1520), py = _r.Range(_shore + 40, 1170);
                var stone = Tint(_r.Pick(new[] { C("#a39e93"), C("#c9c2b4"), C("#8d8478") }));
                var group = layer.Group(_scene.NewId("pebbles"));
                group.Add(new EllipseNode(px, py, 14, 8) { Fill = stone, Stroke = Ink(stone), StrokeWidth = 2 });
                group.Add(new EllipseNode(px + 20, py + 4, 9, 6) { Fill = stone.Lighten(0.15), Stroke = Ink(stone), StrokeWidth = 2 });
                group.Add(new EllipseNode(px - 16, py + 6, 7, 5) { Fill = stone.Darken(0.1), Stroke = Ink(stone), StrokeWidth = 2 });
            }
            int weeds = _r.Int(2, 4);
            for (int i = 0; i < weeds; i++)
            {
                float wx = _r.Range(80, 1500), wy = _shore + _r.Range(0, 30);
                var weed = Tint(C("#5b6e2e"));
                layer.Add(new PathNode(new PathData().MoveTo(wx, wy).QuadTo(wx + 20, wy - 10, wx + 40, wy).QuadTo(wx + 60, wy + 10, wx + 80, wy - 2).MoveTo(wx + 20, wy + 4).QuadTo(wx + 34, wy + 14, wx + 50, wy + 8).ToString())
                {
                    Id = _scene.NewId("seaweed"),
                    Stroke = weed,
                    StrokeWidth = 5,
                });
            }
        }

        // ---- on the beach ----

        // The palms' crowns, planned first: the sun and the lighthouse keep out from behind them.
        private readonly List<DesignRect> _crowns = [];

        private void PlanPalms(bool hutLeft)
        {
            int palms = _r.Int(1, 3);
            var sides = new List<bool> { !hutLeft, hutLeft };
            for (int i = 0; i < palms; i++)
            {
                bool left = sides[i];
                float x = left ? _r.Range(110, 240) : _r.Range(1360, 1490);
                float baseY = _r.Range(900, 1020);
                float scale = _r.Range(0.95f, 1.15f);
                var trunk = new DesignRect(left ? x - 60 : x - 60 - 120 * scale, baseY - 460 * scale, left ? x + 60 + 120 * scale : x + 60, baseY);
                if (_sand.Any(t => t.Intersects(trunk)))
                    continue;
                string id = _scene.NewId("palm");
                bool leanRight = left;
                // The crown reaches down to the tips of its drooping fronds.
                var crown = new DesignRect(x - 250 * scale + (leanRight ? 120 : -120) * scale, baseY - 720 * scale, x + 250 * scale + (leanRight ? 120 : -120) * scale, baseY - 350 * scale);
                _sky.Add(crown);
                _crowns.Add(crown);
                _sea.Add(crown);
                _sand.Add(trunk);
                _ground.Add(new DesignRect(x - 60, baseY - 120, x + 60, baseY + 6));
                bool coconuts = _r.Chance(0.7);
                _middle.Add(baseY, l => Palm(l, id, x, baseY, scale, leanRight, coconuts));
                if (coconuts)
                    Offer(DifferenceKind.Detail, "the coconuts are gone from a palm", new RemoveEdit(id + "-coconuts"));
                _sea.Add(new DesignRect(leanRight ? x - 40 : x - 40 - 140 * scale, baseY - 520 * scale, leanRight ? x + 40 + 140 * scale : x + 40, baseY));
                Offer(DifferenceKind.Remove, "a palm tree is gone", new RemoveEdit(id));
                if (_r.Chance(0.5))
                    Offer(DifferenceKind.Resize, "a palm tree is smaller", new ScaleEdit(id, new Vector2(0.75f, 0.75f)) { Pivot = new Vector2(x, baseY) });
                else
                    Offer(DifferenceKind.Flip, "a palm tree leans the other way", new FlipEdit(id) { Pivot = new Vector2(x, baseY) });
            }
        }

        private void Palm(GroupBuilder layer, string id, float x, float y, float scale, bool leanRight, bool coconuts)
        {
            var palm = layer.Group(id);
            palm.Transform = Place(x, y, scale, !leanRight);
            var bark = Tint(C("#9c7248"));
            palm.Add(new EllipseNode(20, 0, 70, 14) { Fill = Tint(_look.SandDark).Darken(0.15) });
            palm.Add(new PathNode(new PathData().MoveTo(-22, 0).CubicTo(-10, -200, 40, -380, 120, -520).LineTo(140, -508).CubicTo(70, -370, 24, -200, 22, 0).Close().ToString())
            {
                Fill = Across(-22, 140, bark.Lighten(0.15), bark.Darken(0.2)),
                Stroke = Ink(bark),
                StrokeWidth = 4,
            });
            var rings = new PathData();
            for (int i = 1; i < 10; i++)
            {
                float t = i / 10f;
                float cx = -1 + 130 * t * t * 0.9f + 10 * t, cy = -520 * t;
                rings.MoveTo(cx - 18 + 6 * t, cy + 4).QuadTo(cx, cy - 6, cx + 20 - 6 * t, cy + 2);
            }
            palm.Add(new PathNode(rings.ToString()) { Stroke = bark.Darken(0.35), StrokeWidth = 3 });
            var leaf = Tint(C("#3f8f3a"));
            var fronds = palm.Group(id + "-fronds");
            float topX = 128, topY = -516;
            (float Angle, float Length, float Droop)[] leaves = [(-170, 230, 60), (-140, 210, 40), (-100, 170, 20), (-60, 200, 30), (-25, 230, 55), (10, 220, 80), (160, 200, 90), (-200, 200, 90)];
            foreach (var l in leaves)
            {
                float a = l.Angle * MathF.PI / 180;
                float ex = topX + MathF.Cos(a) * l.Length, ey = topY + MathF.Sin(a) * l.Length + l.Droop;
                float mx = topX + MathF.Cos(a) * l.Length * 0.5f, my = topY + MathF.Sin(a) * l.Length * 0.5f - 30;
                float nx = -MathF.Sin(a) * 26, ny = MathF.Cos(a) * 26;
                fronds.Add(new PathNode(new PathData().MoveTo(topX, topY).QuadTo(mx + nx, my + ny, ex, ey).QuadTo(mx - nx, my - ny, topX, topY).Close().ToString())
                {
                    Fill = new LinearGradientPaint(new(topX, topY), new(ex, ey), leaf.Lighten(0.2), leaf.Darken(0.15)),
                    Stroke = Ink(leaf),
                    StrokeWidth = 3,
                });
                fronds.Add(new PathNode(new PathData().MoveTo(topX, topY).QuadTo(mx, my, ex, ey).ToString()) { Stroke = leaf.Darken(0.35), StrokeWidth = 2.5f });
            }
            if (coconuts)
            {
                var nuts = palm.Group(id + "-coconuts");
                var brown = Tint(C("#6d4c2f"));
                foreach (var (cx, cy) in new[] { (108f, -490f), (144f, -488f), (126f, -462f), (92f, -468f), (160f, -466f) })
                    nuts.Add(new EllipseNode(cx, cy, 22, 22) { Fill = new RadialGradientPaint(new(cx - 6, cy - 6), 22, brown.Lighten(0.25), brown), Stroke = Ink(brown), StrokeWidth = 3 });
            }
        }

        private void PlanHut(bool left)
        {
            if (_r.Chance(0.2))
                return;
            float x = left ? _r.Range(300, 470) : _r.Range(1130, 1300);
            float y = _shore + _r.Range(120, 170);
            var box = new DesignRect(x - 140, y - 400, x + 140, y);
            _sand.Add(box.Inflate(10));
            _ground.Add(new DesignRect(x - 140, y - 160, x + 140, y + 6));
            // The flag flies beyond the roof on either side.
            _sea.Add(new DesignRect(x - 210, y - 470, x + 210, y));
            var wall = Tint(_r.Pick(new[] { C("#e74c3c"), C("#f4d03f"), C("#f5f1e6"), C("#2e86c1") }));
            var roof = Tint(_r.Pick(new[] { C("#c0392b"), C("#1f618d"), C("#f5f1e6") }));
            if (Math.Abs(roof.Lightness - wall.Lightness) < 12)
                roof = wall.Lightness > 50 ? Tint(C("#1f618d")) : Tint(C("#f5f1e6"));
            bool flagLeft = _r.Chance(0.5);
            _middle.Add(y, l => Hut(l, "hut", x, y, wall, roof, flagLeft));
            var newWall = Contrasting(wall, [C("#f5f1e6"), C("#1f618d"), C("#f4d03f"), C("#27ae60")]);
            Offer(DifferenceKind.Recolor, "the lifeguard hut is painted another colour", new RecolorEdit("hut-walls")
            {
                Fill = Across(-90, 90, newWall.Lighten(0.1), newWall.Darken(0.12)),
                Stroke = Ink(newWall),
            });
            var newRoof = Contrasting(roof, [C("#f5f1e6"), C("#1b2631"), C("#e74c3c")]);
            Offer(DifferenceKind.Recolor, "the hut's roof is another colour", Recolor("hut-roof", newRoof));
            Offer(DifferenceKind.Remove, "the lifebuoy is gone from the hut", new RemoveEdit("hut-ring"));
            Offer(DifferenceKind.Remove, "the lifeguard hut is gone", new RemoveEdit("hut"));
            Offer(DifferenceKind.Detail, "the flag on the hut is another colour", new RecolorEdit("hut-flag") { Fill = new SolidPaint(Tint(C("#1b2631"))), Stroke = Ink(Tint(C("#1b2631"))) });
            Offer(DifferenceKind.Add, "the lifeguard looks out of the window", new AddEdit(Detached(l => Lifeguard(l, "hut-lifeguard"))) { Parent = "hut", Before = "hut-frame" });
        }

        private void Hut(GroupBuilder layer, string id, float x, float y, SceneColor wall, SceneColor roof, bool flagLeft)
        {
            var hut = layer.Group(id);
            hut.Transform = Place(x, y);
            var wood = Tint(C("#a47148"));
            var legs = new PathData().MoveTo(-80, 0).LineTo(-74, -150).MoveTo(80, 0).LineTo(74, -150).MoveTo(-30, -6).LineTo(-28, -150).MoveTo(30, -6).LineTo(28, -150)
                .MoveTo(-76, -30).LineTo(76, -120).MoveTo(76, -30).LineTo(-76, -120);
            hut.Add(new PathNode(legs.ToString()) { Stroke = wood.Darken(0.2), StrokeWidth = 10 });
            hut.Add(new RectNode(-110, -164, 220, 18) { Fill = wood, Stroke = Ink(wood), StrokeWidth = 3 });
            var ladder = hut.Group(id + "-ladder");
            var rungs = new PathData().MoveTo(92, 0).LineTo(118, -150).MoveTo(128, 0).LineTo(150, -150);
            for (int i = 1; i < 6; i++)
            {
                float t = i / 6f;
                rungs.MoveTo(92 + 26 * t, -150 * t).LineTo(128 + 22 * t, -150 * t);
            }
            ladder.Add(new PathNode(rungs.ToString()) { Stroke = wood.Darken(0.1), StrokeWidth = 7 });
            hut.Add(new RectNode(-90, -290, 180, 128) { Id = id + "-walls", Fill = Across(-90, 90, wall.Lighten(0.1), wall.Darken(0.12)), Stroke = Ink(wall), StrokeWidth = 4 });
            var planks = new PathData();
            for (float py = -270; py < -170; py += 22)
                planks.MoveTo(-88, py).LineTo(88, py);
            hut.Add(new PathNode(planks.ToString()) { Stroke = wall.Darken(0.2), StrokeWidth = 2 });
            hut.Add(new RectNode(-54, -270, 108, 60) { Id = id + "-window", Fill = Sunset ? C("#ffd98a") : Tint(C("#2c3e50")), Stroke = Tint(C("#f5f1e6")), StrokeWidth = 6 });
            hut.Add(new RectNode(-54, -270, 108, 60) { Id = id + "-frame", Stroke = Tint(C("#f5f1e6")), StrokeWidth = 6 });
            hut.Add(new PolygonNode([new(-122, -284), new(0, -350), new(122, -284)]) { Id = id + "-roof", Fill = roof, Stroke = Ink(roof), StrokeWidth = 4 });
            var ring = hut.Group(id + "-ring");
            var orange = Tint(C("#f05a28"));
            ring.Add(new EllipseNode(-62, -206, 32, 32) { Stroke = Ink(orange), StrokeWidth = 24 });
            ring.Add(new EllipseNode(-62, -206, 32, 32) { Stroke = orange, StrokeWidth = 18 });
            ring.Add(new PathNode(new PathData().MoveTo(-94, -206).LineTo(-82, -206).MoveTo(-42, -206).LineTo(-30, -206).MoveTo(-62, -238).LineTo(-62, -226).MoveTo(-62, -186).LineTo(-62, -174).ToString())
            { Stroke = Tint(C("#fdfefe")), StrokeWidth = 19 });
            float fx = flagLeft ? -100 : 100;
            hut.Add(new RectNode(fx - 3, -440, 6, 150) { Fill = Tint(C("#7f8c8d")), Stroke = Ink(C("#7f8c8d")), StrokeWidth = 1.5f });
            var flag = Tint(C("#e74c3c"));
            float dir = flagLeft ? -1 : 1;
            hut.Add(new PathNode(new PathData().MoveTo(fx, -436).QuadTo(fx + dir * 44, -450, fx + dir * 92, -430).LineTo(fx + dir * 92, -376).QuadTo(fx + dir * 44, -396, fx, -382).Close().ToString())
            {
                Id = id + "-flag",
                Fill = flag,
                Stroke = Ink(flag),
                StrokeWidth = 3,
            });
        }

        private void Lifeguard(GroupBuilder layer, string id)
        {
            var guard = layer.Group(id);
            guard.Transform = Matrix3x2.CreateScale(1.35f, 1.35f, new Vector2(0, -212));
            var skin = Tint(_r.Pick(Palettes.Skins));
            var shirt = Tint(C("#e74c3c"));
            guard.Add(new PathNode(new PathData().MoveTo(-34, -210).QuadTo(0, -236, 34, -210).LineTo(34, -212).Close().ToString()) { Fill = shirt });
            guard.Add(new RectNode(-34, -232, 68, 22) { CornerRadius = 10, Fill = shirt, Stroke = Ink(shirt), StrokeWidth = 2 });
            guard.Add(new EllipseNode(0, -250, 20, 22) { Fill = skin, Stroke = Ink(skin), StrokeWidth = 2.5f });
            guard.Add(new RectNode(-20, -264, 40, 10) { CornerRadius = 4, Fill = Tint(C("#1b2631")) });
            var cap = Tint(C("#f4d03f"));
            guard.Add(new PathNode(new PathData().MoveTo(-22, -262).QuadTo(0, -290, 22, -262).LineTo(36, -260).LineTo(22, -256).LineTo(-22, -258).Close().ToString()) { Fill = cap, Stroke = Ink(cap), StrokeWidth = 2 });
        }

        /// <summary>The sandcastle goes first, so that the beach's other things leave room in front for it.</summary>
        private void PlanCastle()
        {
            if (FreeSpot(_sand, 260, 1340, 1120, 1150, 185, 300) is { } castle)
            {
                _ground.Add(_sand[^1]);
                var sand = Tint(_look.SandLight).Darken(0.08);
                var flag = Tint(_r.Pick(new[] { C("#e74c3c"), C("#2e86c1"), C("#f4d03f") }));
                _front.Add(castle.Y, l => Sandcastle(l, "castle", castle.X, castle.Y, sand, flag));
                Offer(DifferenceKind.Remove, "a tower of the sandcastle has fallen", new RemoveEdit("castle-tower-" + (_r.Chance(0.5) ? "left" : "right")));
                Offer(DifferenceKind.Remove, "the sandcastle is gone", new RemoveEdit("castle"));
                var other = Contrasting(flag, [C("#1b2631"), C("#fdfefe"), C("#f4d03f"), C("#27ae60")]);
                Offer(DifferenceKind.Recolor, "the sandcastle's flag is another colour", Recolor("castle-flag", other));
                Offer(DifferenceKind.Detail, "a shell decorates the sandcastle", new AddEdit(Detached(l => Shell(l, "castle-shell", 0, -106, 1.1f, Tint(C("#f8c9c0"))))) { Parent = "castle" });
            }
        }

        private void PlanParasols()
        {
            int count = _r.Int(2, 5);
            for (int i = 0; i < count; i++)
            {
                if (SandSpot(160, 1440, _shore + 150, 1010, 135, 300, 0.8f, 0.45f) is not { } spot)
                    continue;
                int own = _sand.Count - 1;
                float scale = spot.Scale;
                string id = _scene.NewId("parasol");
                var colors = _r.Pick(Stripes);
                var a = Tint(colors.A);
                var b = Tint(colors.B);
                bool towel = _r.Chance(0.8);
                bool bather = towel && _r.Chance(0.45);
                var towelColors = _r.Pick(Stripes);
                var look = NewBather();
                _middle.Add(spot.Y, l => Parasol(l, id, spot.X, spot.Y, scale, a, b, towel, Tint(towelColors.A), Tint(towelColors.B), bather ? look : null));
                switch (_r.Int(0, 3))
                {
                    case 0:
                        var other = Contrasting(a, BrightColors);
                        Offer(DifferenceKind.Recolor, "a parasol has other stripes", Recolor(id + "-stripes", other));
                        break;
                    case 1:
                        Offer(DifferenceKind.Remove, "a parasol is gone", new RemoveEdit(id + "-shade"));
                        break;
                    default:
                        // A parasol moved would leave its sunbather behind.
                        if (!bather && RoomToMove(_sand, own, spot.X > 800 ? -170 : 170, _ground))
                            Offer(DifferenceKind.Move, "a parasol has been moved", new MoveEdit(id, new Vector2(spot.X > 800 ? -170 : 170, 0)));
                        else
                            Offer(DifferenceKind.Remove, "a parasol is gone", new RemoveEdit(id + "-shade"));
                        break;
                }
                if (towel)
                {
                    var other = Contrasting(Tint(towelColors.A), BrightColors);
                    Offer(DifferenceKind.Recolor, "a towel has another colour", Recolor(id + "-towel", other));
                }
                if (towel && _r.Chance(0.5) && !bather)
                    Offer(DifferenceKind.Remove, "a parasol and its towel are gone", new RemoveEdit(id));
                if (bather)
                {
                    Offer(DifferenceKind.Remove, "a sunbather has gone for a swim", new RemoveEdit(id + "-bather"));
                    Offer(FigureKit.LyingChanges(_scene, _r, id + "-bather-figure", "a sunbather", SunbatherFigure(look), BrightColors.Select(Tint).ToArray(), c => c));
                }
                else if (towel)
                    Offer(DifferenceKind.Add, "someone is sunbathing on a towel", new AddEdit(Detached(l => Sunbather(l, id + "-newbather", look, Matrix3x2.Identity))) { Parent = id });
            }
        }

        private void Parasol(GroupBuilder layer, string id, float x, float y, float scale, SceneColor a, SceneColor b, bool towel, SceneColor towelA, SceneColor towelB, Bather? bather)
        {
            var set = layer.Group(id);
            set.Transform = Place(x, y, scale);
            if (towel)
            {
                var t = set.Group(id + "-towel");
                t.Add(new PolygonNode([new(-180, -50), new(100, -50), new(140, 20), new(-150, 20)]) { Fill = towelA, Stroke = Ink(towelA), StrokeWidth = 3 });
                for (int k = 0; k < 2; k++)
                {
                    float t0 = k == 0 ? 0.1f : 0.8f, t1 = t0 + 0.1f;
                    set.Add(new PolygonNode([new(-180 + 280 * t0, -50), new(-180 + 280 * t1, -50), new(-150 + 290 * t1, 20), new(-150 + 290 * t0, 20)]) { Fill = towelB });
                }
            }
            var shade = set.Group(id + "-shade");
            var pole = Tint(C("#ecf0f1"));
            shade.Add(new EllipseNode(6, 4, 14, 4) { Fill = Tint(_look.SandDark).Darken(0.2) });
            shade.Add(new PolygonNode([new(-3, 0), new(3, 0), new(8, -262), new(2, -262)]) { Fill = pole, Stroke = Ink(pole), StrokeWidth = 2 });
            const float Rim = -200, Top = -286;
            float half = 140;
            shade.Add(new PathNode(new PathData().MoveTo(-half, Rim).QuadTo(-half + 10, Top + 16, 4, Top).QuadTo(half - 10, Top + 16, half, Rim).Close().ToString()) { Fill = b, Stroke = Ink(a), StrokeWidth = 3 });
            var stripesGroup = shade.Group(id + "-stripes");
            int segments = 8;
            for (int k = 0; k < segments; k += 2)
            {
                float x0 = -half + 2 * half * k / segments, x1 = -half + 2 * half * (k + 1) / segments;
                stripesGroup.Add(new PathNode(new PathData().MoveTo(4, Top).LineTo(x0, Rim).QuadTo((x0 + x1) / 2, Rim + 20, x1, Rim).Close().ToString()) { Fill = a, Stroke = Ink(a), StrokeWidth = 2.5f });
            }
            for (int k = 1; k < segments; k += 2)
            {
                float x0 = -half + 2 * half * k / segments, x1 = -half + 2 * half * (k + 1) / segments;
                shade.Add(new PathNode(new PathData().MoveTo(x0, Rim).QuadTo((x0 + x1) / 2, Rim + 20, x1, Rim).Close().ToString()) { Fill = b, Stroke = Ink(a), StrokeWidth = 2.5f });
            }
            shade.Add(new EllipseNode(4, Top - 6, 8, 8) { Fill = a, Stroke = Ink(a), StrokeWidth = 2 });
            // Lying on the front of the towel, the bather hides the foot of the pole; a person of their own, not a part of the parasol.
            if (towel && bather is { } who)
                Sunbather(layer, id + "-bather", who, set.Transform);
        }

        private sealed record Bather(SceneColor Skin, SceneColor Hair, SceneColor Suit, int HairStyle, bool OnePiece, bool Hat);

        private Bather NewBather() => new(Tint(_r.Pick(Palettes.Skins)), Tint(_r.Pick(Hairs)), Tint(_r.Pick(BrightColors)), _r.Int(0, 3), _r.Chance(0.5), _r.Chance(0.3));

        /// <summary>A bather in swimwear from the figure kit, built and face told apart by the look's few choices.</summary>
        private static Figure Dressed(Bather who, FigurePose pose, SceneColor? hat, bool glasses)
        {
            int variety = who.HairStyle + (who.OnePiece ? 3 : 0) + (who.Hat ? 1 : 0);
            return new Figure(
                FigureAge.Adult,
                new[] { 0.9f, 1f, 1.12f, 1.28f }[variety % 4],
                who.Skin,
                who.Hair,
                who.HairStyle == 1 ? 1 : variety % 3 == 2 ? 3 : 0,
                who.OnePiece ? who.Suit : who.Skin,
                who.Suit,
                who.Skin,
                false,
                pose,
                hat,
                glasses,
                false)
            { Bare = true };
        }

        /// <summary>A bather lying on their back on the front of a towel, in sunglasses, one arm behind the head or both at the sides.</summary>
        private void Sunbather(GroupBuilder layer, string id, Bather who, Matrix3x2 place)
        {
            var person = layer.Group(id);
            person.Transform = place;
            FigureKit.DrawLying(person, id + "-figure", -18, 12, 1.15f, false, SunbatherFigure(who), c => c);
        }

        private static Figure SunbatherFigure(Bather who) => Dressed(who, who.Hat ? FigurePose.Waving : FigurePose.Standing, null, glasses: true);

        private Figure StandingFigure(Bather who, int holding) =>
            Dressed(who, holding > 0 ? FigurePose.Carrying : FigurePose.Standing, who.Hat ? Tint(C("#f0d78c")) : null, glasses: false);

        private Figure SwimmerFigure(Bather who) => Dressed(who, FigurePose.Waving, who.Hat ? Tint(C("#f0d78c")) : null, glasses: false);

        private void PlanBeachThings()
        {
            // Bathers standing on the sand.
            int people = _r.Int(3, 6);
            for (int i = 0; i < people; i++)
            {
                if (SandSpot(150, 1450, _shore + 90, 1040, 48, 200, 0.95f, 0.6f) is not { } spot)
                    continue;
                int own = _sand.Count - 1;
                float scale = spot.Scale;
                string id = _scene.NewId("bather");
                var who = NewBather();
                bool left = _r.Chance(0.5);
                int holding = _r.Int(0, 3);
                _middle.Add(spot.Y, l => Standing(l, id, spot.X, spot.Y, scale, left, who, holding));
                Offer(FigureKit.Changes(_scene, _r, id + "-figure", "a bather", StandingFigure(who, holding), BrightColors.Select(Tint).ToArray(), c => c)
                    .Where(c => c.Kind != DifferenceKind.Flip));
                switch (_r.Int(0, 3))
                {
                    case 0:
                        Offer(DifferenceKind.Remove, "a bather has left the beach", new RemoveEdit(id));
                        break;
                    case 1 when RoomToMove(_sand, own, spot.X > 800 ? -150 : 150, _ground):
                        Offer(DifferenceKind.Move, "a bather has walked along", new MoveEdit(id, new Vector2(spot.X > 800 ? -150 : 150, 0)));
                        break;
                    case 1:
                        Offer(DifferenceKind.Remove, "a bather has left the beach", new RemoveEdit(id));
                        break;
                    default:
                        Offer(DifferenceKind.Flip, "a bather has turned round", new FlipEdit(id));
                        break;
                }
            }

            // A rowing boat pulled up at the water's edge.
            if (_r.Chance(0.6) && SandSpot(160, 1440, _shore + 50, _shore + 90, 150, 90, 1, 0) is { } rowing)
            {
                var hull = Tint(_r.Pick(new[] { C("#2e86c1"), C("#c0392b"), C("#27ae60"), C("#f5f1e6") }));
                bool left = _r.Chance(0.5);
                _middle.Add(rowing.Y, l => RowingBoat(l, "rowing-boat", rowing.X, rowing.Y, hull, left));
                var other = Contrasting(hull, [C("#f5f1e6"), C("#1b2631"), C("#f4d03f"), C("#c0392b")]);
                Offer(DifferenceKind.Recolor, "the rowing boat is painted another colour", new RecolorEdit("rowing-boat-hull") { Fill = Vertical(-60, 0, other.Lighten(0.15), other.Darken(0.15)), Stroke = Ink(other) });
                if (_r.Chance(0.5))
                    Offer(DifferenceKind.Flip, "the rowing boat points the other way", new FlipEdit("rowing-boat"));
                else
                    Offer(DifferenceKind.Remove, "the oars are gone from the boat", new RemoveEdit("rowing-boat-oars"));
                Offer(DifferenceKind.Remove, "the rowing boat is gone", new RemoveEdit("rowing-boat"));
            }

            // A striped windbreak.
            if (_r.Chance(0.55))
            {
                if (SandSpot(160, 1440, _shore + 140, 1010, 150, 120, 0.85f, 0.5f) is { } spot)
                {
                    float scale = spot.Scale;
                    var colors = _r.Pick(Stripes);
                    _middle.Add(spot.Y, l => Windbreak(l, "windbreak", spot.X, spot.Y, scale, Tint(colors.A), Tint(colors.B)));
                    var other = Contrasting(Tint(colors.A), BrightColors);
                    Offer(DifferenceKind.Recolor, "the windbreak has other stripes", new RecolorEdit("windbreak-stripes") { Fill = new SolidPaint(other) });
                    Offer(DifferenceKind.Remove, "the windbreak is gone", new RemoveEdit("windbreak"));
                }
            }

            // An ice cream kiosk.
            if (_r.Chance(0.55) && SandSpot(160, 1440, _shore + 170, _shore + 260, 120, 260, 1, 0) is { } kiosk)
            {
                var colors = _r.Pick(Stripes);
                _middle.Add(kiosk.Y, l => Kiosk(l, "kiosk", kiosk.X, kiosk.Y, Tint(colors.A), Tint(colors.B)));
                var other = Contrasting(Tint(colors.A), BrightColors);
                Offer(DifferenceKind.Recolor, "the kiosk's awning has other stripes", Recolor("kiosk-stripes", other));
                Offer(DifferenceKind.Remove, "the big ice cream is gone from the kiosk", new RemoveEdit("kiosk-cone"));
                Offer(DifferenceKind.Remove, "the ice cream kiosk is gone", new RemoveEdit("kiosk"));
                Offer(DifferenceKind.Detail, "the kiosk's shutter is down", new AddEdit(Detached(l => KioskShutter(l, "kiosk-shutter"))) { Parent = "kiosk", Before = "kiosk-awning" });
            }

            // Towels spread out on their own.
            int towels = _r.Int(1, 4);
            for (int i = 0; i < towels; i++)
            {
                if (SandSpot(150, 1450, _shore + 170, 1060, 150, 70, 0.85f, 0.55f) is not { } spot)
                    continue;
                float scale = spot.Scale;
                string id = _scene.NewId("towel");
                var colors = _r.Pick(Stripes);
                bool things = _r.Chance(0.6);
                _middle.Add(spot.Y, l => Towel(l, id, spot.X, spot.Y, scale, Tint(colors.A), Tint(colors.B), things));
                var other = Contrasting(Tint(colors.A), BrightColors);
                if (_r.Chance(0.5))
                    Offer(DifferenceKind.Recolor, "a towel has another colour", Recolor(id + "-cloth", other));
                else
                    Offer(DifferenceKind.Remove, "a towel is gone", new RemoveEdit(id));
            }

            // A surfboard stands in the sand.
            if (_r.Chance(0.7) && SandSpot(150, 1450, _shore + 120, _shore + 220, 40, 240, 1, 0) is { } board)
            {
                var color = Tint(_r.Pick(BrightColors.Take(8).ToArray()));
                _middle.Add(board.Y, l => Surfboard(l, "surfboard", board.X, board.Y, color));
                var other = Contrasting(color, BrightColors);
                Offer(DifferenceKind.Recolor, "the surfboard is another colour", new RecolorEdit("surfboard-board") { Fill = Vertical(-230, 0, other.Lighten(0.2), other.Darken(0.1)), Stroke = Ink(other) });
                Offer(DifferenceKind.Remove, "the surfboard is gone", new RemoveEdit("surfboard"));
            }

            // A deckchair or two.
            int chairs = _r.Int(0, 3);
            for (int i = 0; i < chairs; i++)
            {
                if (SandSpot(150, 1450, _shore + 120, 1000, 80, 150, 0.9f, 0.5f) is not { } spot)
                    continue;
                float scale = spot.Scale;
                string id = _scene.NewId("deckchair");
                var colors = _r.Pick(Stripes);
                bool left = _r.Chance(0.5);
                _middle.Add(spot.Y, l => Deckchair(l, id, spot.X, spot.Y, scale, left, Tint(colors.A), Tint(colors.B)));
                if (_r.Chance(0.5))
                {
                    var other = Contrasting(Tint(colors.A), BrightColors);
                    Offer(DifferenceKind.Recolor, "a deckchair has other stripes", new RecolorEdit(id + "-stripes") { Fill = new SolidPaint(other) });
                }
                else
                {
                    Offer(DifferenceKind.Flip, "a deckchair faces the other way", new FlipEdit(id));
                }
            }

            // A cool box.
            if (_r.Chance(0.6) && SandSpot(150, 1450, _shore + 140, 1020, 70, 100, 1, 0) is { } cool)
            {
                var lid = Tint(_r.Pick(new[] { C("#2e86c1"), C("#e74c3c"), C("#27ae60") }));
                _middle.Add(cool.Y, l => CoolBox(l, "coolbox", cool.X, cool.Y, lid));
                var other = Contrasting(lid, [C("#fdfefe"), C("#f4d03f"), C("#1b2631")]);
                Offer(DifferenceKind.Recolor, "the cool box has another colour", Recolor("coolbox-lid", other));
                Offer(DifferenceKind.Remove, "the cool box is gone", new RemoveEdit("coolbox"));
            }

            // The beach ball.
            if (SandSpot(150, 1450, _shore + 160, 1040, 56, 110, 0.9f, 0.5f) is { } ball)
            {
                int own = _sand.Count - 1;
                float scale = ball.Scale;
                var colors = _r.Pick(Stripes);
                _middle.Add(ball.Y, l => Ball(l, "ball", ball.X, ball.Y, scale, Tint(colors.A), Tint(colors.B)));
                if (_r.Chance(0.5) && RoomToMove(_sand, own, ball.X > 800 ? -160 : 160, _ground))
                    Offer(DifferenceKind.Move, "the beach ball has rolled", new MoveEdit("ball", new Vector2(ball.X > 800 ? -160 : 160, 0)));
                else
                    Offer(DifferenceKind.Remove, "the beach ball is gone", new RemoveEdit("ball"));
            }
        }

        private void PlanSea()
        {
            // A pedalo out on the water.
            if (_r.Chance(0.55) && FreeSpot(_sea, 220, 1380, _shore - 130, _shore - 90, 110, 120) is { } pedalo)
            {
                _sand.Add(new DesignRect(pedalo.X - 110, pedalo.Y - 120, pedalo.X + 110, pedalo.Y + 20));
                var color = Tint(_r.Pick(new[] { C("#fdfefe"), C("#f4d03f"), C("#ec407a") }));
                bool left = _r.Chance(0.5);
                _middle.Add(-1, l => Pedalo(l, "pedalo", pedalo.X, pedalo.Y, color, left));
                Offer(DifferenceKind.Flip, "the pedalo swims the other way", new FlipEdit("pedalo"));
                var other = Contrasting(color, [C("#1b2631"), C("#fdfefe"), C("#e74c3c"), C("#2e86c1")]);
                Offer(DifferenceKind.Recolor, "the pedalo is another colour", Recolor("pedalo-body", other));
            }

            // Someone out in the sea on a float, nearer than the buoys and low enough to miss the boats on the horizon.
            if (FreeSpot(_sea, 200, 1400, _shore - 110, _shore - 60, 100, 110) is { } swim)
            {
                _sand.Add(new DesignRect(swim.X - 100, swim.Y - 110, swim.X + 100, swim.Y + 24));
                var ring = Tint(_r.Pick(new[] { C("#ec407a"), C("#f4d03f"), C("#2e86c1"), C("#e74c3c") }));
                var who = NewBather();
                _middle.Add(0, l => Swimmer(l, "swimmer", swim.X, swim.Y, ring, who));
                Offer(DifferenceKind.Remove, "a swimmer has gone", new RemoveEdit("swimmer"));
                Offer(FigureKit.SwimmingChanges(_scene, _r, "swimmer-figure", "the swimmer", SwimmerFigure(who), BrightColors.Select(Tint).ToArray(), c => c));
                var other = Contrasting(ring, [C("#fdfefe"), C("#1b2631"), C("#f4d03f"), C("#8e44ad")]);
                Offer(DifferenceKind.Recolor, "the swimming ring is another colour", Recolor("swimmer-ring", other));
            }
        }

        /// <summary>A bather sitting in a swimming ring, one hand on the ring and the other waving.</summary>
        private void Swimmer(GroupBuilder l, string id, float x, float y, SceneColor ring, Bather who)
        {
            var swimmer = l.Group(id);
            swimmer.Transform = Place(x, y, 1.35f);
            var water = Tint(_look.SeaNear);
            swimmer.Add(new EllipseNode(0, 0, 80, 16) { Fill = water.Lighten(0.35).WithAlpha(180) });
            swimmer.Add(new PathNode(new PathData().MoveTo(-70, -4).QuadTo(-70, -30, 0, -30).QuadTo(70, -30, 70, -4).QuadTo(70, 16, 0, 16).QuadTo(-70, 16, -70, -4).Close()
                .MoveTo(-40, -6).QuadTo(-40, -14, 0, -14).QuadTo(40, -14, 40, -6).QuadTo(40, 2, 0, 2).QuadTo(-40, 2, -40, -6).Close().ToString())
            { Id = id + "-ring", Fill = ring, Stroke = Ink(ring), StrokeWidth = 3 });
            FigureKit.DrawSwimming(swimmer, id + "-figure", 0, 0, 1, false, SwimmerFigure(who), c => c);
        }

        /// <summary>A bather standing on the sand, from the figure kit in swimwear, holding an ice cream or a spade or nothing.</summary>
        private void Standing(GroupBuilder layer, string id, float x, float y, float scale, bool facingLeft, Bather who, int holding)
        {
            var p = layer.Group(id);
            p.Transform = Place(x, y, scale, facingLeft);
            p.Add(new EllipseNode(0, 0, 34, 7) { Fill = Tint(_look.SandDark).Darken(0.2) });
            FigureKit.Draw(p, id + "-figure", 0, 0, 1, false, StandingFigure(who, holding), c => c);
            var held = p.Group(id + "-held");
            if (holding == 1)
            {
                var cone = Tint(C("#d9a05b"));
                var cream = Tint(_r.Pick(new[] { C("#f8c8dc"), C("#fdf2c8"), C("#8d5524") }));
                held.Add(new PolygonNode([new(18, -100), new(36, -100), new(27, -62)]) { Fill = cone, Stroke = Ink(cone), StrokeWidth = 2 });
                held.Add(new EllipseNode(27, -110, 14, 14) { Fill = cream, Stroke = Ink(cream), StrokeWidth = 2 });
                held.Transform = Matrix3x2.CreateScale(1.4f, 1.4f, new Vector2(26, -96)) * Matrix3x2.CreateTranslation(17, -14);
            }
            else if (holding == 2)
            {
                held.Transform = Matrix3x2.CreateTranslation(17, -14);
                var spade = Tint(_r.Pick(new[] { C("#e74c3c"), C("#2e86c1"), C("#f4d03f") }));
                held.Add(new PathNode(new PathData().MoveTo(26, -100).LineTo(30, -40).ToString()) { Stroke = spade.Darken(0.2), StrokeWidth = 5 });
                held.Add(new PathNode(new PathData().MoveTo(20, -44).LineTo(40, -44).LineTo(36, -18).QuadTo(30, -12, 24, -18).Close().ToString()) { Fill = spade, Stroke = Ink(spade), StrokeWidth = 2.5f });
            }
        }

        private void RowingBoat(GroupBuilder layer, string id, float x, float y, SceneColor hull, bool mirrored)
        {
            var boat = layer.Group(id);
            boat.Transform = Place(x, y, 1f, mirrored);
            boat.Add(new EllipseNode(0, 0, 150, 12) { Fill = Tint(_look.SandDark).Darken(0.25) });
            var inside = Tint(C("#b07d4f"));
            boat.Add(new PathNode(new PathData().MoveTo(-140, -62).QuadTo(0, -78, 150, -70).LineTo(130, -58).QuadTo(0, -66, -126, -52).Close().ToString()) { Fill = inside, Stroke = Ink(inside), StrokeWidth = 3 });
            boat.Add(new PathNode(new PathData().MoveTo(-140, -62).QuadTo(0, -52, 150, -70).QuadTo(120, -10, 70, 0).LineTo(-90, 0).QuadTo(-130, -20, -140, -62).Close().ToString())
            {
                Id = id + "-hull",
                Fill = Vertical(-60, 0, hull.Lighten(0.15), hull.Darken(0.15)),
                Stroke = Ink(hull),
                StrokeWidth = 4,
            });
            var trim = Tint(C("#fdfefe"));
            boat.Add(new PathNode(new PathData().MoveTo(-134, -48).QuadTo(0, -38, 140, -58).ToString()) { Stroke = hull.Lightness > 60 ? Tint(C("#c0392b")) : trim, StrokeWidth = 6 });
            var oars = boat.Group(id + "-oars");
            var wood = Tint(C("#c8a06a"));
            oars.Add(new PathNode(new PathData().MoveTo(-70, -70).LineTo(60, -112).MoveTo(-50, -64).LineTo(90, -92).ToString()) { Stroke = Ink(wood), StrokeWidth = 10 });
            oars.Add(new PathNode(new PathData().MoveTo(-70, -70).LineTo(60, -112).MoveTo(-50, -64).LineTo(90, -92).ToString()) { Stroke = wood, StrokeWidth = 6 });
            oars.Add(new EllipseNode(74, -116, 26, 10) { Fill = wood, Stroke = Ink(wood), StrokeWidth = 3, Transform = Matrix3x2.CreateRotation(-0.3f, new Vector2(74, -116)) });
            oars.Add(new EllipseNode(104, -96, 26, 10) { Fill = wood, Stroke = Ink(wood), StrokeWidth = 3, Transform = Matrix3x2.CreateRotation(-0.2f, new Vector2(104, -96)) });
        }

        private void Windbreak(GroupBuilder layer, string id, float x, float y, float scale, SceneColor a, SceneColor b)
        {
            var wind = layer.Group(id);
            wind.Transform = Place(x, y, scale);
            var wood = Tint(C("#b07d4f"));
            wind.Add(new PathNode(new PathData().MoveTo(-150, -110).QuadTo(0, -128, 150, -110).LineTo(150, -14).QuadTo(0, -30, -150, -14).Close().ToString()) { Fill = b, Stroke = Ink(a), StrokeWidth = 3 });
            var stripes = wind.Group(id + "-stripes");
            for (int k = 0; k < 4; k++)
            {
                float x0 = -150 + 300 * (k * 2 + 0.5f) / 8, x1 = x0 + 300 / 8f;
                float sag0 = 18 * (1 - MathF.Pow(x0 / 150, 2)), sag1 = 18 * (1 - MathF.Pow(x1 / 150, 2));
                stripes.Add(new PolygonNode([new(x0, -110 - sag0), new(x1, -110 - sag1), new(x1, -14 - sag1), new(x0, -14 - sag0)]) { Fill = a });
            }
            var poles = new PathData();
            foreach (float px in new[] { -150f, -50f, 50f, 150f })
                poles.MoveTo(px, 6).LineTo(px, -124);
            wind.Add(new PathNode(poles.ToString()) { Stroke = wood, StrokeWidth = 7 });
        }

        private void Kiosk(GroupBuilder layer, string id, float x, float y, SceneColor a, SceneColor b)
        {
            var kiosk = layer.Group(id);
            kiosk.Transform = Place(x, y);
            var wall = Tint(C("#fdfefe"));
            kiosk.Add(new EllipseNode(0, 0, 120, 12) { Fill = Tint(_look.SandDark).Darken(0.2) });
            kiosk.Add(new RectNode(-100, -170, 200, 170) { Fill = Across(-100, 100, wall, wall.Darken(0.1)), Stroke = Ink(wall).Darken(0.3), StrokeWidth = 4 });
            kiosk.Add(new RectNode(-80, -150, 160, 70) { Id = id + "-hatch", Fill = Tint(C("#5d4037")), Stroke = Ink(wall).Darken(0.3), StrokeWidth = 3 });
            kiosk.Add(new RectNode(-104, -84, 208, 14) { Fill = Tint(C("#b07d4f")), Stroke = Ink(C("#b07d4f")), StrokeWidth = 3 });
            var panel = new PathData();
            for (float px = -80; px <= 80; px += 40)
                panel.MoveTo(px, -60).LineTo(px, -12);
            kiosk.Add(new PathNode(panel.ToString()) { Stroke = a, StrokeWidth = 10 });
            var awning = kiosk.Group(id + "-awning");
            awning.Add(new PolygonNode([new(-110, -200), new(110, -200), new(124, -160), new(-124, -160)]) { Fill = b, Stroke = Ink(a), StrokeWidth = 3 });
            var stripes = awning.Group(id + "-stripes");
            for (int k = 0; k < 5; k++)
            {
                float t0 = (k * 2) / 10f, t1 = (k * 2 + 1) / 10f;
                stripes.Add(new PolygonNode([new(-110 + 220 * t0, -200), new(-110 + 220 * t1, -200), new(-124 + 248 * t1, -160), new(-124 + 248 * t0, -160)]) { Fill = a, Stroke = Ink(a), StrokeWidth = 2 });
            }
            var cone = kiosk.Group(id + "-cone");
            var wafer = Tint(C("#d9a05b"));
            var pink = Tint(C("#f8a5c2"));
            cone.Add(new PathNode(new PathData().MoveTo(0, -200).LineTo(0, -214).ToString()) { Stroke = Tint(C("#7f8c8d")), StrokeWidth = 5 });
            cone.Add(new PolygonNode([new(-30, -260), new(30, -260), new(0, -212)]) { Fill = wafer, Stroke = Ink(wafer), StrokeWidth = 3 });
            cone.Add(new EllipseNode(0, -276, 32, 26) { Fill = pink, Stroke = Ink(pink), StrokeWidth = 3 });
            cone.Add(new EllipseNode(0, -298, 20, 16) { Fill = Tint(C("#fdf2c8")), Stroke = Ink(C("#fdf2c8")), StrokeWidth = 3 });
            cone.Add(new EllipseNode(4, -318, 7, 7) { Fill = Tint(C("#c0392b")), Stroke = Ink(C("#c0392b")), StrokeWidth = 2 });
        }

        private void KioskShutter(GroupBuilder layer, string id)
        {
            var shutter = layer.Group(id);
            var metal = Tint(C("#95a5a6"));
            shutter.Add(new RectNode(-80, -150, 160, 70) { Fill = metal, Stroke = Ink(metal), StrokeWidth = 3 });
            var slats = new PathData();
            for (float sy = -140; sy < -82; sy += 10)
                slats.MoveTo(-78, sy).LineTo(78, sy);
            shutter.Add(new PathNode(slats.ToString()) { Stroke = metal.Darken(0.25), StrokeWidth = 2 });
        }

        private void Towel(GroupBuilder layer, string id, float x, float y, float scale, SceneColor a, SceneColor b, bool things)
        {
            var towel = layer.Group(id);
            towel.Transform = Place(x, y, scale);
            var cloth = towel.Group(id + "-cloth");
            cloth.Add(new PolygonNode([new(-130, -62), new(110, -62), new(150, 0), new(-150, 0)]) { Fill = a, Stroke = Ink(a), StrokeWidth = 3 });
            towel.Add(new PolygonNode([new(-92, -62), new(-62, -62), new(-72, 0), new(-106, 0)]) { Fill = b });
            towel.Add(new PolygonNode([new(62, -62), new(92, -62), new(110, 0), new(76, 0)]) { Fill = b });
            if (things)
            {
                var book = Tint(_r.Pick(new[] { C("#2e86c1"), C("#c0392b"), C("#27ae60") }));
                towel.Add(new PolygonNode([new(-20, -44), new(30, -48), new(36, -18), new(-18, -14)]) { Fill = book, Stroke = Ink(book), StrokeWidth = 2.5f });
                towel.Add(new PathNode(new PathData().MoveTo(5, -46).LineTo(9, -16).ToString()) { Stroke = Ink(book), StrokeWidth = 2 });
                var glasses = Tint(C("#1b2631"));
                towel.Add(new EllipseNode(-58, -30, 12, 9) { Fill = glasses });
                towel.Add(new EllipseNode(-30, -30, 12, 9) { Fill = glasses });
                towel.Add(new PathNode(new PathData().MoveTo(-46, -32).LineTo(-42, -32).ToString()) { Stroke = glasses, StrokeWidth = 3 });
            }
        }

        private void Pedalo(GroupBuilder layer, string id, float x, float y, SceneColor color, bool mirrored)
        {
            var pedalo = layer.Group(id);
            pedalo.Transform = Place(x, y, 1f, mirrored);
            var water = Tint(_look.SeaNear);
            pedalo.Add(new EllipseNode(0, 0, 110, 14) { Fill = water.Lighten(0.35).WithAlpha(180) });
            var body = pedalo.Group(id + "-body");
            body.Add(new PathNode(new PathData().MoveTo(-96, -40).QuadTo(-100, 0, -60, 0).LineTo(70, 0).QuadTo(96, -4, 96, -34).Close().ToString()) { Fill = color, Stroke = Ink(color), StrokeWidth = 3 });
            body.Add(new PathNode(new PathData().MoveTo(60, -30).QuadTo(56, -80, 74, -110).QuadTo(92, -130, 104, -110).QuadTo(84, -96, 84, -30).Close().ToString()) { Fill = color, Stroke = Ink(color), StrokeWidth = 3 });
            pedalo.Add(new PolygonNode([new(104, -114), new(124, -106), new(102, -100)]) { Fill = Tint(C("#f39c12")), Stroke = Ink(C("#f39c12")), StrokeWidth = 2 });
            pedalo.Add(new EllipseNode(92, -114, 3.5f, 3.5f) { Fill = C("#1b2631") });
            var seat = Tint(C("#2e86c1"));
            pedalo.Add(new RectNode(-60, -62, 70, 24) { CornerRadius = 6, Fill = seat, Stroke = Ink(seat), StrokeWidth = 3 });
        }

        private void Dog(GroupBuilder layer, string id, float x, float y, float scale, bool mirrored, SceneColor fur)
        {
            var dog = layer.Group(id);
            dog.Transform = Place(x, y, scale * 1.4f, mirrored);
            var ink = Ink(fur).Darken(0.3);
            dog.Add(new EllipseNode(0, 0, 50, 6) { Fill = Tint(_look.SandDark).Darken(0.2) });
            dog.Add(new PathNode(new PathData().MoveTo(-30, -40).LineTo(-50, -8).MoveTo(-20, -40).LineTo(-30, -4).MoveTo(20, -40).LineTo(40, -6).MoveTo(28, -40).LineTo(56, -14).ToString()) { Stroke = fur.Darken(0.1), StrokeWidth = 9 });
            dog.Add(new PathNode(new PathData().MoveTo(-40, -50).QuadTo(-62, -60, -66, -78).ToString()) { Stroke = ink, StrokeWidth = 6 });
            dog.Add(new EllipseNode(0, -48, 44, 18) { Fill = fur, Stroke = ink, StrokeWidth = 3 });
            dog.Add(new EllipseNode(44, -68, 18, 16) { Fill = fur, Stroke = ink, StrokeWidth = 3 });
            dog.Add(new EllipseNode(60, -64, 10, 7) { Fill = fur, Stroke = ink, StrokeWidth = 2 });
            dog.Add(new EllipseNode(68, -66, 4, 4) { Fill = ink });
            dog.Add(new PathNode(new PathData().MoveTo(34, -78).QuadTo(24, -96, 18, -74).ToString()) { Fill = fur.Darken(0.25), Stroke = ink, StrokeWidth = 2 });
            dog.Add(new EllipseNode(50, -74, 2.5f, 2.5f) { Fill = ink });
            dog.Add(new PathNode(new PathData().MoveTo(62, -58).QuadTo(66, -46, 60, -44).ToString()) { Stroke = Tint(C("#e57373")), StrokeWidth = 5 });
        }

        private void Banner(GroupBuilder layer, string id, float x, float y, float scale, SceneColor a, SceneColor b)
        {
            var banner = layer.Group(id);
            banner.Transform = Place(x, y, scale);
            banner.Add(new EllipseNode(0, 0, 24, 5) { Fill = Tint(_look.SandDark).Darken(0.2) });
            banner.Add(new PathNode(new PathData().MoveTo(0, 0).LineTo(0, -270).QuadTo(10, -282, 24, -276).ToString()) { Stroke = Tint(C("#7f8c8d")), StrokeWidth = 5 });
            banner.Add(new PathNode(new PathData().MoveTo(2, -266).QuadTo(60, -272, 56, -200).QuadTo(50, -120, 2, -60).Close().ToString()) { Fill = a, Stroke = Ink(a), StrokeWidth = 3 });
            banner.Add(new PathNode(new PathData().MoveTo(2, -200).QuadTo(30, -200, 50, -180).QuadTo(40, -140, 2, -110).Close().ToString()) { Fill = b, Stroke = Ink(a), StrokeWidth = 2 });
        }

        private void Surfboard(GroupBuilder layer, string id, float x, float y, SceneColor color)
        {
            var board = layer.Group(id);
            board.Transform = Place(x, y) * Matrix3x2.CreateRotation(_r.Range(-0.12f, 0.12f), new Vector2(x, y));
            board.Add(new EllipseNode(0, 0, 40, 8) { Fill = Tint(_look.SandDark).Darken(0.2) });
            board.Add(new PathNode(new PathData().MoveTo(0, -240).QuadTo(38, -180, 34, -40).QuadTo(30, 0, 0, 4).QuadTo(-30, 0, -34, -40).QuadTo(-38, -180, 0, -240).Close().ToString())
            {
                Id = id + "-board",
                Fill = Vertical(-230, 0, color.Lighten(0.2), color.Darken(0.1)),
                Stroke = Ink(color),
                StrokeWidth = 4,
            });
            board.Add(new PathNode(new PathData().MoveTo(-6, -226).LineTo(-6, -10).MoveTo(6, -226).LineTo(6, -10).ToString()) { Stroke = Tint(C("#fdfefe")), StrokeWidth = 4 });
        }

        private void Deckchair(GroupBuilder layer, string id, float x, float y, float scale, bool mirrored, SceneColor a, SceneColor b)
        {
            var chair = layer.Group(id);
            chair.Transform = Place(x, y, scale, mirrored);
            var wood = Tint(C("#b07d4f"));
            chair.Add(new PathNode(new PathData().MoveTo(-60, 0).LineTo(30, -140).MoveTo(60, 0).LineTo(-10, -70).MoveTo(-40, 0).LineTo(10, -70).MoveTo(-20, -52).LineTo(44, -52).ToString())
            { Stroke = wood, StrokeWidth = 8 });
            chair.Add(new PathNode(new PathData().MoveTo(-30, -62).LineTo(30, -136).LineTo(52, -126).LineTo(-4, -54).Close().ToString()) { Fill = b, Stroke = Ink(a), StrokeWidth = 3 });
            var stripes = chair.Group(id + "-stripes");
            for (int k = 0; k < 3; k++)
            {
                float t0 = (k * 2 + 0.5f) / 6f, t1 = (k * 2 + 1.5f) / 6f;
                stripes.Add(new PolygonNode([new(-30 + 60 * t0, -62 - 74 * t0), new(-30 + 60 * t1, -62 - 74 * t1), new(-4 + 56 * t1, -54 - 72 * t1), new(-4 + 56 * t0, -54 - 72 * t0)]) { Fill = a });
            }
            chair.Add(new PathNode(new PathData().MoveTo(-30, -62).QuadTo(-16, -40, -4, -54).ToString()) { Stroke = Ink(a), StrokeWidth = 3 });
        }

        private void CoolBox(GroupBuilder layer, string id, float x, float y, SceneColor lid)
        {
            var box = layer.Group(id);
            box.Transform = Place(x, y);
            var white = Tint(C("#f5f6f7"));
            box.Add(new EllipseNode(6, 0, 72, 8) { Fill = Tint(_look.SandDark).Darken(0.2) });
            box.Add(new RectNode(-62, -74, 124, 74) { CornerRadius = 8, Fill = Vertical(-74, 0, white, white.Darken(0.1)), Stroke = Ink(white).Darken(0.2), StrokeWidth = 3 });
            var colour = box.Group(id + "-lid");
            colour.Add(new RectNode(-66, -96, 132, 28) { CornerRadius = 8, Fill = lid, Stroke = Ink(lid), StrokeWidth = 3 });
            colour.Add(new RectNode(-62, -40, 124, 22) { Fill = lid, Stroke = Ink(lid), StrokeWidth = 2 });
            box.Add(new PathNode(new PathData().MoveTo(-26, -96).QuadTo(0, -124, 26, -96).ToString()) { Stroke = Ink(lid), StrokeWidth = 6 });
        }

        private void Ball(GroupBuilder layer, string id, float x, float y, float scale, SceneColor a, SceneColor b)
        {
            var ball = layer.Group(id);
            ball.Transform = Place(x, y, scale);
            const float R = 48;
            ball.Add(new EllipseNode(8, 0, 46, 8) { Fill = Tint(_look.SandDark).Darken(0.2) });
            ball.Add(new EllipseNode(0, -R, R, R) { Fill = b, Stroke = Ink(a), StrokeWidth = 3 });
            for (int k = 0; k < 3; k++)
            {
                float a0 = k * MathF.PI * 2 / 3 - 0.5f;
                var segment = new PathData().MoveTo(0, -R).LineTo(MathF.Cos(a0) * R, -R + MathF.Sin(a0) * R).ArcTo(R, R, 0, false, true, MathF.Cos(a0 + 1.05f) * R, -R + MathF.Sin(a0 + 1.05f) * R).Close();
                ball.Add(new PathNode(segment.ToString()) { Fill = a, Stroke = Ink(a), StrokeWidth = 2.5f });
            }
            ball.Add(new EllipseNode(0, -R, 10, 10) { Fill = Tint(C("#fdfefe")), Stroke = Ink(a), StrokeWidth = 2 });
            ball.Add(new EllipseNode(-18, -R - 20, 12, 7) { Fill = C("#ffffff").WithAlpha(150) });
        }

        // ---- foreground ----

        private void PlanForeground()
        {
            if (FrontSpot(180, 1420, 1130, 1150, 70, 130) is { } bucket)
            {
                var color = Tint(_r.Pick(new[] { C("#e74c3c"), C("#2e86c1"), C("#f4d03f"), C("#27ae60") }));
                _front.Add(bucket.Y, l => Bucket(l, "bucket", bucket.X, bucket.Y, color, _r.Chance(0.5)));
                var other = Contrasting(color, BrightColors);
                Offer(DifferenceKind.Recolor, "the bucket is another colour", new RecolorEdit("bucket-body") { Fill = Across(-44, 44, other.Lighten(0.15), other.Darken(0.12)), Stroke = Ink(other) });
                if (RoomToMove(_ground, _ground.Count - 1, bucket.X > 800 ? -160 : 160))
                    Offer(DifferenceKind.Move, "the bucket has been moved", new MoveEdit("bucket", new Vector2(bucket.X > 800 ? -160 : 160, 0)));
            }

            if (_r.Chance(0.7) && FrontSpot(180, 1420, 1110, 1150, 75, 80) is { } crab)
            {
                bool left = _r.Chance(0.5);
                _front.Add(crab.Y, l => Scenery.Crab(l, "crab", crab.X, crab.Y, left, Tint(C("#e4572e")), Tint(C("#fdfefe")), eyeStalks: true));
                if (_r.Chance(0.5) && RoomToMove(_ground, _ground.Count - 1, crab.X > 800 ? -170 : 170))
                    Offer(DifferenceKind.Move, "the crab has scuttled off", new MoveEdit("crab", new Vector2(crab.X > 800 ? -170 : 170, 0)));
                else
                    Offer(DifferenceKind.Remove, "the crab is gone", new RemoveEdit("crab"));
            }

            int stars = _r.Int(1, 3);
            for (int i = 0; i < stars; i++)
            {
                if (FrontSpot(160, 1440, 1080, 1150, 74, 140) is not { } spot)
                    continue;
                PlanStarfish(_front, spot.X, spot.Y, Tint(_r.Pick(new[] { C("#f39c12"), C("#e74c3c"), C("#f5b7b1") })), Contrasting);
            }

            if (FrontSpot(160, 1440, 1100, 1150, 90, 80) is { } shells)
            {
                var tint = Tint(_r.Pick(new[] { C("#f8c9c0"), C("#fdf2e9"), C("#f5d5a0") }));
                _front.Add(shells.Y, l =>
                {
                    var group = l.Group("shells");
                    Shell(group, "shell-1", shells.X - 50, shells.Y - 10, 1.2f, tint);
                    Shell(group, "shell-2", shells.X + 40, shells.Y - 24, 1f, tint.Darken(0.06));
                    Shell(group, "shell-3", shells.X + 2, shells.Y - 4, 0.9f, tint.Lighten(0.1));
                });
                Offer(DifferenceKind.Remove, "some shells are gone", new RemoveEdit("shells"));
            }

            if (_r.Chance(0.6) && FrontSpot(160, 1440, 1120, 1150, 80, 70) is { } flops)
            {
                var color = Tint(_r.Pick(new[] { C("#ec407a"), C("#2e86c1"), C("#f4d03f"), C("#27ae60") }));
                _front.Add(flops.Y, l => FlipFlops(l, "flipflops", flops.X, flops.Y, color));
                var other = Contrasting(color, BrightColors);
                Offer(DifferenceKind.Recolor, "the flip-flops are another colour", Recolor("flipflops-soles", other));
            }

            // Dune grass at the bottom corners frames the view.
            foreach (float gx in new[] { _r.Range(0, 80), _r.Range(1520, 1600) })
            {
                string id = _scene.NewId("grass");
                _front.Add(1200, l => DuneGrass(l, id, gx, 1215));
            }
        }

        private void Sandcastle(GroupBuilder layer, string id, float x, float y, SceneColor sand, SceneColor flag)
        {
            var castle = layer.Group(id);
            castle.Transform = Place(x, y, 1.15f);
            var ink = Ink(sand);
            castle.Add(new EllipseNode(0, 0, 150, 18) { Fill = sand.Darken(0.15) });
            castle.Add(new PathNode(new PathData().MoveTo(-140, 0).QuadTo(-130, -46, -100, -50).LineTo(100, -50).QuadTo(130, -46, 140, 0).Close().ToString()) { Fill = sand, Stroke = ink, StrokeWidth = 3 });
            castle.Add(new RectNode(-64, -130, 128, 84) { Fill = Across(-64, 64, sand.Lighten(0.1), sand.Darken(0.1)), Stroke = ink, StrokeWidth = 3 });
            castle.Add(new PathNode(Crenels(-64, 64, -130, 16)) { Fill = sand, Stroke = ink, StrokeWidth = 3 });
            foreach (var (side, tx) in new[] { ("left", -96f), ("right", 96f) })
            {
                var tower = castle.Group($"{id}-tower-{side}");
                tower.Add(new RectNode(tx - 34, -170, 68, 124) { Fill = Across(tx - 34, tx + 34, sand.Lighten(0.12), sand.Darken(0.12)), Stroke = ink, StrokeWidth = 3 });
                tower.Add(new PathNode(Crenels(tx - 38, tx + 38, -170, 14)) { Fill = sand, Stroke = ink, StrokeWidth = 3 });
                tower.Add(new PathNode(new PathData().MoveTo(tx - 8, -120).LineTo(tx - 8, -136).QuadTo(tx, -146, tx + 8, -136).LineTo(tx + 8, -120).Close().ToString()) { Fill = sand.Darken(0.4) });
            }
            castle.Add(new RectNode(-10, -204, 10, 10) { Fill = sand.Darken(0.3) });
            castle.Add(new PathNode(new PathData().MoveTo(-22, -48).LineTo(-22, -82).QuadTo(0, -104, 22, -82).LineTo(22, -48).Close().ToString()) { Fill = sand.Darken(0.45), Stroke = ink, StrokeWidth = 2 });
            castle.Add(new PathNode(new PathData().MoveTo(0, -146).LineTo(0, -250).ToString()) { Stroke = Tint(C("#6d4c2f")), StrokeWidth = 4 });
            castle.Add(new PathNode(new PathData().MoveTo(0, -250).QuadTo(34, -258, 74, -240).LineTo(74, -196).QuadTo(34, -212, 0, -204).Close().ToString()) { Id = id + "-flag", Fill = flag, Stroke = Ink(flag), StrokeWidth = 3 });
        }

        private static string Crenels(float left, float right, float top, float size)
        {
            var path = new PathData().MoveTo(left, top + 4);
            int count = Math.Max(2, (int)((right - left) / (size * 2)));
            float step = (right - left) / count;
            for (int i = 0; i < count; i++)
            {
                float x = left + i * step;
                path.LineTo(x, top - size).LineTo(x + step / 2, top - size).LineTo(x + step / 2, top).LineTo(x + step, top);
            }
            return path.LineTo(right, top + 4).Close().ToString();
        }

        private void Bucket(GroupBuilder layer, string id, float x, float y, SceneColor color, bool mirrored)
        {
            var bucket = layer.Group(id);
            bucket.Transform = Place(x, y, 1.2f, mirrored);
            bucket.Add(new EllipseNode(6, 0, 52, 8) { Fill = Tint(_look.SandDark).Darken(0.2) });
            var spade = bucket.Group(id + "-spade");
            var handle = Tint(C("#f4d03f"));
            spade.Add(new PathNode(new PathData().MoveTo(30, -4).LineTo(74, -96).ToString()) { Stroke = handle.Darken(0.3), StrokeWidth = 7 });
            spade.Add(new PathNode(new PathData().MoveTo(22, -16).LineTo(46, -6).LineTo(36, 18).QuadTo(24, 22, 18, 12).Close().ToString()) { Fill = handle, Stroke = Ink(handle), StrokeWidth = 3 });
            var body = bucket.Group(id + "-body");
            body.Add(new PolygonNode([new(-40, -76), new(40, -76), new(30, 0), new(-30, 0)]) { Fill = Across(-44, 44, color.Lighten(0.15), color.Darken(0.12)), Stroke = Ink(color), StrokeWidth = 3 });
            body.Add(new EllipseNode(0, -76, 40, 10) { Fill = Across(-44, 44, color.Lighten(0.15), color.Darken(0.12)), Stroke = Ink(color), StrokeWidth = 3 });
            bucket.Add(new PathNode(new PathData().MoveTo(-38, -72).QuadTo(0, -130, 38, -72).ToString()) { Stroke = Tint(C("#7f8c8d")), StrokeWidth = 3 });
        }

        private static void Shell(GroupBuilder layer, string id, float x, float y, float scale, SceneColor color)
        {
            var shell = layer.Group(id);
            shell.Transform = Place(x, y, scale);
            shell.Add(new PathNode(new PathData().MoveTo(-34, 0).QuadTo(-40, -40, 0, -46).QuadTo(40, -40, 34, 0).LineTo(10, 8).LineTo(-10, 8).Close().ToString())
            { Fill = new RadialGradientPaint(new(0, -30), 46, color.Lighten(0.35), color), Stroke = Ink(color), StrokeWidth = 3 });
            var ribs = new PathData();
            for (int i = -2; i <= 2; i++)
                ribs.MoveTo(0, 6).LineTo(i * 15, -38 + Math.Abs(i) * 6);
            shell.Add(new PathNode(ribs.ToString()) { Stroke = color.Darken(0.3), StrokeWidth = 2.5f });
        }

        private void FlipFlops(GroupBuilder layer, string id, float x, float y, SceneColor color)
        {
            var pair = layer.Group(id);
            pair.Transform = Place(x, y, 1.1f);
            var soles = pair.Group(id + "-soles");
            foreach (float s in new[] { -1f, 1f })
            {
                var m = Matrix3x2.CreateRotation(s * 0.25f) * Matrix3x2.CreateTranslation(s * 36, -40);
                soles.Add(new PathNode(new PathData().MoveTo(0, -46).QuadTo(24, -46, 22, -6).QuadTo(20, 40, 0, 44).QuadTo(-20, 40, -20, -6).QuadTo(-22, -46, 0, -46).Close().ToString())
                { Fill = color, Stroke = Ink(color), StrokeWidth = 3, Transform = m });
            }
            var strap = Tint(C("#fdfefe"));
            foreach (float s in new[] { -1f, 1f })
            {
                var m = Matrix3x2.CreateRotation(s * 0.25f) * Matrix3x2.CreateTranslation(s * 36, -40);
                pair.Add(new PathNode(new PathData().MoveTo(-18, 4).QuadTo(0, -40, 18, 4).ToString()) { Stroke = strap, StrokeWidth = 6, Transform = m });
            }
        }

        private void DuneGrass(GroupBuilder layer, string id, float x, float y)
        {
            var grass = layer.Group(id);
            var green = Tint(C("#7a9a4a"));
            var blades = new PathData();
            for (int i = 0; i < 9; i++)
            {
                float bx = x + (i - 4) * 14, h = 110 + (i * 37 % 70);
                float lean = (i - 4) * 12;
                blades.MoveTo(bx, y).QuadTo(bx + lean * 0.3f, y - h * 0.6f, bx + lean, y - h);
            }
            grass.Add(new PathNode(blades.ToString()) { Stroke = green, StrokeWidth = 6 });
        }

        // ---- things that can appear ----

        private void OfferAdditions()
        {
            if (FreeSpot(_sky, 260, 1340, 160, _horizon - 170, 60, 200) is { } kite)
            {
                var colors = _r.Pick(Stripes);
                var a = Tint(colors.A);
                var b = Tint(colors.B);
                var node = new GroupNode(
                [
                    new PathNode(new PathData().MoveTo(0, 60).QuadTo(-30, 110, 10, 150).QuadTo(40, 180, 0, 210).ToString()) { Stroke = C("#555555"), StrokeWidth = 3 },
                    new PolygonNode([new(0, -70), new(52, 0), new(0, 62), new(-52, 0)]) { Fill = a, Stroke = Ink(a), StrokeWidth = 3 },
                    new PolygonNode([new(0, -70), new(52, 0), new(0, 0)]) { Fill = b },
                    new PolygonNode([new(0, 62), new(-52, 0), new(0, 0)]) { Fill = b },
                    new PolygonNode([new(0, -70), new(52, 0), new(0, 62), new(-52, 0)]) { Stroke = Ink(a), StrokeWidth = 3 },
                    new PolygonNode([new(-6, 130), new(8, 122), new(2, 140)]) { Fill = a },
                    new PolygonNode([new(10, 178), new(24, 172), new(18, 190)]) { Fill = b, Stroke = Ink(a), StrokeWidth = 1.5f },
                ])
                { Id = "kite", Transform = Place(kite.X, kite.Y - 200) * Matrix3x2.CreateRotation(0.2f, new Vector2(kite.X, kite.Y - 200)) };
                _scene.Reserve("kite");
                Offer(DifferenceKind.Add, "a kite flies in the sky", new AddEdit(node) { Parent = "background" });
            }

            if (FreeSpot(_sea, 200, 1400, _horizon + 14, _horizon + 30, 70, 150) is { } boat)
            {
                string id = _scene.NewId("sailboat");
                var sail = Tint(C("#fdfefe"));
                var node = Detached(l => Sailboat(l, id, boat.X, boat.Y, 1f, _r.Chance(0.5), sail));
                Offer(DifferenceKind.Add, "another boat is out at sea", new AddEdit(node) { Parent = "background", Before = "sand" });
            }

            if (SandSpot(160, 1440, _shore + 150, 1010, 180, 300, 0.8f, 0.45f) is { } place)
            {
                string id = _scene.NewId("parasol");
                var colors = _r.Pick(Stripes);
                var towel = _r.Pick(Stripes);
                var node = Detached(l => Parasol(l, id, place.X, place.Y, place.Scale, Tint(colors.A), Tint(colors.B), true, Tint(towel.A), Tint(towel.B), null));
                Offer(DifferenceKind.Add, "someone has put up a parasol", new AddEdit(node) { Parent = "middle" });
            }

            if (SandSpot(160, 1440, _shore + 120, 1000, 90, 110, 1f, 0.5f) is { } run)
            {
                var fur = Tint(_r.Pick(new[] { C("#c8894a"), C("#2b2b2b"), C("#f4f1ea"), C("#8d6e63") }));
                bool left = _r.Chance(0.5);
                var node = Detached(l => Dog(l, "dog", run.X, run.Y, run.Scale, left, fur));
                Offer(DifferenceKind.Add, "a dog runs along the beach", new AddEdit(node) { Parent = "middle" });
            }

            if (SandSpot(160, 1440, _shore + 120, 1000, 40, 280, 1f, 0.3f) is { } banner)
            {
                var colors = _r.Pick(Stripes);
                var node = Detached(l => Banner(l, "banner", banner.X, banner.Y, banner.Scale, Tint(colors.A), Tint(colors.B)));
                Offer(DifferenceKind.Add, "a beach flag has been put up", new AddEdit(node) { Parent = "middle" });
            }

            if (SandSpot(160, 1440, _shore + 110, 1000, 50, 110, 0.9f, 0.5f) is { } spot)
            {
                var colors = _r.Pick(Stripes);
                float scale = spot.Scale;
                var node = Detached(l => Ball(l, "ball-added", spot.X, spot.Y, scale, Tint(colors.A), Tint(colors.B)));
                Offer(DifferenceKind.Add, "a beach ball lies on the sand", new AddEdit(node) { Parent = "middle" });
            }
        }
    }
}
