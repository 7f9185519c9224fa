/*
 * Builds one random winter village picture together with the list of differences that may be made
 * to it. Build hands a fresh Painter the random source, and Paint picks a palette, draws the
 * background at once and then runs the Plan methods, which claim room in _taken and queue drawing
 * actions by depth. Draw runs those actions layer by layer; snowflakes, proposed additions and the
 * final margin pass follow. Planning order is priority: an earlier item gets its place, a later
 * one finds other room or is dropped. Several drawing actions also pick colours and offer
 * differences, so drawing has to finish before the additions are worked out.
 */
using System.Numerics;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Themes;

/// <summary>
/// A village under snow: snowy mountains, a church on the hill, houses with lit windows and smoking chimneys,
/// pines heavy with snow, a frozen pond with a skater, a street lamp, a snowman, children with a sled, and falling snow.
/// </summary>
public sealed class WinterVillageTheme : ILevelTheme
{
    public string Id => "wintervillage";

    /// <summary>
    /// A new Painter serves one scene, because its lists of claimed boxes, queued drawings and
    /// houses are filled as it works and are not cleared for a second run.
    /// </summary>
    public ThemeScene Build(ThemeRandom random) => new Painter(random).Paint();

    /// <summary>
    /// Dusk shares its lit windows and street lamp with Night through Lit, but stars and the
    /// shooting star are tested against Night alone, and clouds and the plain sun against Day.
    /// </summary>
    private enum Daylight
    {
        Day,
        Dusk,
        Night,
    }

    /// <summary>
    /// Top and Bottom are the ends of the sky gradient, and Bottom is also the colour the scene is
    /// started with. SnowLit and SnowShade colour all the snow on ground, roofs and trees, so that
    /// it changes with the light. Orb is the sun by day and the moon otherwise.
    /// </summary>
    private sealed record Sky(Daylight Light, SceneColor Top, SceneColor Bottom, SceneColor Mountain, SceneColor SnowLit, SceneColor SnowShade, SceneColor Orb);

    /// <summary>
    /// Two palettes stand here for each Daylight value, so adding one changes the mix of day, dusk
    /// and night that Pick draws from.
    /// </summary>
    private static readonly Sky[] Skies =
    [
        new(Daylight.Day, C("#6fa8dc"), C("#e6f0fa"), C("#8aa3c2"), C("#ffffff"), C("#c9d9ec"), C("#fff6d8")),
        new(Daylight.Day, C("#86b8e6"), C("#f4f1ea"), C("#9aaccb"), C("#fffdf8"), C("#d3dcea"), C("#fff1c4")),
        new(Daylight.Dusk, C("#3c4c86"), C("#f2b49a"), C("#6f6d9a"), C("#fbefef"), C("#b9b4d6"), C("#fbe3b0")),
        new(Daylight.Dusk, C("#2f5b8f"), C("#f6d2a2"), C("#6c7fa6"), C("#fdf4ea"), C("#b6c2dd"), C("#fff0c8")),
        new(Daylight.Night, C("#0d1736"), C("#34497c"), C("#3d4d78"), C("#dfe7f5"), C("#8d9cc2"), C("#f4f1dc")),
        new(Daylight.Night, C("#141233"), C("#3d3a72"), C("#46457a"), C("#e2e2f4"), C("#9592c4"), C("#fbf7e4")),
    ];

    /// <summary>
    /// Entry i here is named by entry i of WallNames, and House finds the name by searching this
    /// table for the wall's colour. Both arrays must therefore keep the same length and order, and
    /// the colours must differ, since the search stops at the first match.
    /// </summary>
    private static readonly SceneColor[] WallColors =
    [
        C("#c0392b"), C("#e7b75a"), C("#3f6f9f"), C("#f2e6d0"), C("#2f7d5b"), C("#8e5a3c"), C("#e58f6a"), C("#6d4c8a"),
    ];

    /// <summary>Names of <see cref="WallColors"/>, so that each house's differences read apart in the level file.</summary>
    private static readonly string[] WallNames = ["red", "yellow", "blue", "cream", "green", "brown", "orange", "purple"];

    /// <summary>
    /// Serves both as the choice of coat for a new child and as the choice of replacement colours
    /// when a figure's clothes change.
    /// </summary>
    private static readonly SceneColor[] CoatColors =
    [
        C("#d63b30"), C("#2f5fb3"), C("#f2c12e"), C("#2e8b57"), C("#8e44ad"), C("#f07f2e"),
    ];

    /// <summary>
    /// Fixes the outline strength at 0.6 for the whole theme. The qualified call is needed: inside
    /// this class a bare Ink means this one-argument method, which hides the statically imported
    /// one.
    /// </summary>
    private static SceneColor Ink(SceneColor c) => Paints.Ink(c, 0.6);

    private sealed class Painter(ThemeRandom random) : ThemePainter(random)
    {
        /// <summary>
        /// The sky gradient ends at this height and the ground plane starts from it.
        /// SkyAndMountains writes the same 640 as a literal, so a change here has to be made there
        /// too.
        /// </summary>
        private const float Horizon = 640f;

        /// <summary>
        /// Boxes that are already spoken for, in scene coordinates. PlanHouses counts on a
        /// successful FindSpot leaving its new box as the last entry, and PlanPond and
        /// PlanForeground lend the list extra boxes for one search.
        /// </summary>
        private readonly List<DesignRect> _taken = [];
        /// <summary>
        /// Queued drawings of the two layers whose contents overlap in depth. The background and
        /// the snowfall are drawn directly and have no row, so passing their names to Later would
        /// throw for a missing key.
        /// </summary>
        private readonly Dictionary<string, DepthRow> _items = new(StringComparer.Ordinal)
        {
            ["middle"] = new(),
            ["foreground"] = new(),
        };
        /// <summary>
        /// Set by the first statement of Paint; everything that asks for a colour or for Lit
        /// depends on that having happened.
        /// </summary>
        private Sky _sky = null!;
        private Vector2 _orb;

        /// <summary>
        /// True at dusk as well as at night. It also steers the wording of differences: lit windows
        /// can go dark, and dark ones can light up.
        /// </summary>
        private bool Lit => _sky.Light != Daylight.Day;

        public ThemeScene Paint()
        {
            // The palette comes first because the scene builder takes its Bottom colour and the
            // later steps read the daylight from it.
            _sky = _r.Pick(Skies);
            _scene = new SceneBuilder(_sky.Bottom);
            // Layers are requested from the farthest to the nearest, with the snowfall last so
            // that the flakes lie in front of the village.
            var background = _scene.Layer("background");
            var middle = _scene.Layer("middle");
            var foreground = _scene.Layer("foreground");
            var snowfall = _scene.Layer("snowfall");

            bool churchLeft = _r.Chance(0.5);
            // The two ranges mirror each other about the middle at 800: 260 pairs with 1340 and
            // 520 with 1080. The hill gets its place even when no church is planned, since Hill
            // draws it in either case.
            _hillX = churchLeft ? _r.Range(260, 520) : _r.Range(1080, 1340);
            // The church claims its place first, so that nothing in the sky hides its spire.
            if (_r.Chance(0.85))
                PlanChurch(churchLeft);
            // Claims the places of the moon, clouds and birds before the village is planned, so
            // tall things such as pines and houses look for room around them. It also sets _flock,
            // which House reads later when it shapes its smoke.
            SkyAndMountains(background);
            Hill(background);
            // Houses go ahead of the pond, the foreground and the extras, because those read the
            // house boxes and house positions gathered here.
            PlanHouses();
            PlanPond();
            PlanForeground();
            PlanLamp();
            PlanTree();
            PlanPines();
            PlanBackPines();
            PlanExtras();
            // Runs the queued actions from the smallest depth to the largest. Church, House,
            // Snowman and Sled choose colours and offer their differences in here, so the random
            // sequence depends on the depth order as well as on the planning order.
            Draw("middle", middle);
            Draw("foreground", foreground);
            // By now _taken holds the boxes of what has been planned, which is what the flakes
            // must avoid. It runs before OfferAdditions, so the places of proposed additions do
            // not thin out the snow.
            Snowfall(snowfall);
            OfferAdditions();
            // The additions for these two layers were collected in their depth rows, because where
            // a new object goes depends on what stands behind and in front of it. They join the
            // other candidates here.
            foreach (string layer in new[] { "middle", "foreground" })
                Offer(_items[layer].Additions(layer));
            return WithinMargins(_scene.Build());
        }

        private void Draw(string layer, GroupBuilder group)
        {
            _items[layer].DrawInto(group);
        }

        /// <summary>Draws an object later, in order of depth within its layer; <paramref name="id"/> is the first node it adds.</summary>
        private void Later(string layer, float depth, string id, Action<GroupBuilder> draw) =>
            _items[layer].Add(depth, draw, id);

        /// <summary>The village's snow from the horizon down: a thing standing on it is drawn small far away, large in front.</summary>
        private static readonly GroundPlane Square = new(Horizon, 1200, 0.55f, 1.25f);

        /// <summary>
        /// The spot returned is the middle of the object's foot: X is its centre and Y the ground
        /// line, with the box reaching halfWidth to both sides and height upwards. With scaled true
        /// the size is multiplied by the ground scale at the spot; things in the sky and objects of
        /// fixed size pass false. Null means that no room was found, and callers then leave the
        /// object out or use a fallback.
        /// </summary>
        private (float X, float Y)? FindSpot(float minX, float maxX, float minY, float maxY, float halfWidth, float height, bool scaled = true) =>
            DepthSpot(_taken, scaled ? Square.ScaleAt : null, minX, maxX, minY, maxY, halfWidth, height);

        /// <summary>
        /// Lit snow at the start of the gradient and shaded snow from shadeAt onwards. The hill and
        /// the roofs share it, so their snow follows the same palette.
        /// </summary>
        private GradientStop[] SnowStops(float shadeAt = 1f) =>
            [new GradientStop(0, _sky.SnowLit), new GradientStop(shadeAt, _sky.SnowShade)];

        // ---- sky, mountains and the hill ----

        private void SkyAndMountains(GroupBuilder layer)
        {
            // The rectangle reaches 760 although its gradient ends at 640, so the uneven top edges
            // of the hill and the snowfield have sky behind them and leave no gap.
            layer.Add(new RectNode(0, 0, 1600, 760) { Id = "sky", Fill = Vertical(0, 640, _sky.Top, _sky.Bottom) });

            if (_sky.Light == Daylight.Night)
            {
                // Stars are placed on a loose grid so that they spread evenly, never in clumps.
                for (int gx = 0; gx < 9; gx++)
                {
                    // Three rows in nine columns give 27 cells, and about seven in ten of them
                    // receive a star.
                    for (int gy = 0; gy < 3; gy++)
                    {
                        if (!_r.Chance(0.7))
                            continue;
                        // Columns are 180 apart and shift by up to 50, so neighbouring centres
                        // stay at least 80 apart; rows are 120 apart, shift by up to 30 and keep
                        // 60. With a radius of at most 12, two stars cannot touch.
                        float x = 80 + gx * 180 + _r.Range(-50, 50), y = 60 + gy * 120 + _r.Range(-30, 30);
                        float r = _r.Range(6, 12);
                        // A four-pointed star gets a thinner waist, 0.3 of its radius against 0.45
                        // for five points, which makes it read as a sparkle.
                        var star = _r.Chance(0.5) ? Scenery.Star(x, y, 4, r, r * 0.3f) : Scenery.Star(x, y, 5, r, r * 0.45f);
                        layer.Add(star with { Fill = C("#fff8d6"), Stroke = C("#fff8d6").WithAlpha(120), StrokeWidth = 2 });
                    }
                }
            }

            // The box is 210 high and its foot lies between 260 and 340, which puts the centre,
            // 105 higher, between 155 and 235. If the church leaves no room, the fallback still
            // supplies a sun or moon, centred at 800, 235.
            var orbSpot = FindSpot(180, 1420, 260, 340, 112, 210, false) ?? (800, 340);
            _orb = new Vector2(orbSpot.X, orbSpot.Y - 105);
            var orb = layer.Group("moon");
            // The group is moved to the centre and its parts are drawn around zero, which is why
            // the resize further down can use a zero pivot.
            orb.Transform = Place(_orb.X, _orb.Y);
            orb.Add(new EllipseNode(0, 0, 108, 108) { Fill = new RadialGradientPaint(Vector2.Zero, 108, _sky.Orb.WithAlpha(110), _sky.Orb.WithAlpha(0)) });
            // Disc and craters sit in a group of their own, so the resize shrinks them together
            // while the halo keeps its size. The ids say moon by day as well, so code that refers
            // to them need not ask for the daylight.
            var face = orb.Group("moon-face");
            face.Add(new EllipseNode(0, 0, 58, 58) { Id = "moon-disc", Fill = new RadialGradientPaint(new(-18, -18), 76, _sky.Orb.Lighten(0.5), _sky.Orb), Stroke = _sky.Orb.Darken(0.2), StrokeWidth = 3 });
            if (_sky.Light != Daylight.Day)
            {
                var craters = face.Group("moon-craters");
                foreach (var (cx, cy, cr) in new[] { (-18f, -12f, 12f), (16f, 10f, 16f), (12f, -26f, 8f), (-22f, 22f, 7f) })
                    craters.Add(new EllipseNode(cx, cy, cr, cr) { Fill = _sky.Orb.Darken(0.12), Stroke = _sky.Orb.Darken(0.25), StrokeWidth = 2 });
            }
            // Works out the sky colour right behind the orb from the same 0 to 640 span as the sky
            // gradient. A centre at 160 gives 160 / 640 = 0.25, a quarter of the way from Top to
            // Bottom.
            var skyBehind = _sky.Top.Mix(_sky.Bottom, _orb.Y / 640);
            // A pale orb on a pale sky would make its change almost impossible to spot, so below a
            // lightness gap of 25 neither the resize nor the removal is offered.
            if (Math.Abs(_sky.Orb.Lightness - skyBehind.Lightness) >= 25)
            {
                // The pivot is in the coordinates of the moon group, where zero is the centre of
                // the disc, so the disc shrinks in place instead of sliding towards a corner of
                // the scene.
                Offer(DifferenceKind.Resize, _sky.Light == Daylight.Day ? "the sun is smaller" : "the moon is smaller",
                    new ScaleEdit("moon-face", new Vector2(0.55f, 0.55f)) { Pivot = Vector2.Zero });
                if (_sky.Light != Daylight.Day)
                    Offer(DifferenceKind.Remove, "the moon is gone", new RemoveEdit("moon"));
            }

            if (_sky.Light == Daylight.Day)
            {
                int clouds = _r.Int(1, 3);
                for (int i = 0; i < clouds; i++)
                {
                    float scale = _r.Range(0.9f, 1.2f);
                    // The size is multiplied by the cloud's own scale here and the ground scale is
                    // switched off, since distance on the snow means nothing in the sky. A cloud
                    // without room is skipped, so fewer may appear than were drawn for.
                    if (FindSpot(160, 1440, 170, 340, 130 * scale, 110 * scale, false) is not { } spot)
                        continue;
                    string id = _scene.NewId("cloud");
                    // The spot is the foot of the claimed box, so the cloud's centre is raised by
                    // 45 times its scale to lie inside it.
                    Cloud(layer, id, spot.X, spot.Y - 45 * scale, scale);
                    OfferGoneOrMoved(id, spot.X, 190, "a cloud is gone", "a cloud has drifted");
                }
            }

            // The order of the test matters: at night FindSpot is not called, so no room is
            // claimed for birds that will not be drawn.
            if (_sky.Light != Daylight.Night && FindSpot(260, 1340, 170, 420, 200, 110, false) is { } flock)
            {
                Scenery.Flock(layer, "birds", _r, flock.X, flock.Y - 50);
                // Remembers the same 400 by 110 box that was claimed, so that House can keep
                // chimney smoke off the birds. It stays empty when there is no flock.
                _flock = new DesignRect(flock.X - 200, flock.Y - 110, flock.X + 200, flock.Y);
                Offer(DifferenceKind.Remove, "the birds have flown away", new RemoveEdit("birds"));
            }

            // Snowy peaks: shaded rock with white caps that catch the light.
            float baseY = 600;
            // The whole range is one outline and all the caps are another, so both can be drawn
            // with a single node and a single gradient.
            var range = new PathData().MoveTo(0, baseY);
            var caps = new PathData();
            float x0 = -60;
            while (x0 < 1660)
            {
                float w = _r.Range(220, 360), h = _r.Range(170, 280);
                float peakX = x0 + w / 2, peakY = baseY - h;
                range.LineTo(peakX, peakY).LineTo(x0 + w, baseY);
                // The cap reaches 22 percent of the width to either side and about a third of the
                // way down: a peak 300 wide and 200 high gets a cap 66 to each side and 64 deep.
                // The uneven lower points make its edge ragged.
                float capW = w * 0.22f, capH = h * 0.32f;
                caps.MoveTo(peakX, peakY).LineTo(peakX + capW, peakY + capH).LineTo(peakX + capW * 0.45f, peakY + capH * 0.8f)
                    .LineTo(peakX, peakY + capH * 1.05f).LineTo(peakX - capW * 0.5f, peakY + capH * 0.78f).LineTo(peakX - capW, peakY + capH).Close();
                // Advancing by less than the full width makes the peaks overlap. With x0 at -60, a
                // width of 300 and a factor of 0.6, the first peak ends at 240 but the next starts
                // at 120, and the outline steps back to that point 40 to 90 above the base, so no
                // flat gap shows.
                x0 += w * _r.Range(0.55f, 0.8f);
                range.LineTo(x0, baseY - _r.Range(40, 90));
            }
            // The outline is carried down to 700, where the hill and the snowfield drawn
            // afterwards cover its straight lower edge.
            range.LineTo(1660, 700).LineTo(-60, 700).Close();
            var rock = _sky.Mountain;
            layer.Add(new PathNode(range.ToString())
            {
                Fill = Vertical(300, 620, rock.Lighten(0.1), rock.Mix(_sky.Bottom, 0.35)),
                Stroke = rock.Darken(0.25),
                StrokeWidth = 3,
            });
            layer.Add(new PathNode(caps.ToString()) { Fill = _sky.SnowLit.Mix(rock, 0.1), Stroke = rock.Darken(0.15), StrokeWidth = 2 });
        }

        /// <summary>
        /// The whites and greys are fixed instead of coming from the palette, which works because
        /// clouds are drawn by day only.
        /// </summary>
        private static void Cloud(GroupBuilder layer, string id, float x, float y, float scale) =>
            Scenery.Cloud(layer, id, x, y, scale, Scenery.LongPuffs, C("#b8c6d8"), 7, Vertical(-60, 45, C("#ffffff"), C("#e3eaf3")));

        private void Hill(GroupBuilder layer)
        {
            // The church's hill rises on one side; a row of far pines dark against the snow runs along the other.
            float hillX = _hillX;
            // The crest is the middle of a curve from 600 through a control point at 550 back to
            // 600, which peaks at 575 above hillX. At 160 to either side the slope is at 600, and
            // PlanChurch relies on those heights.
            var hill = new PathData().MoveTo(-20, 660).QuadTo(hillX - 340, 640, hillX - 160, 600).QuadTo(hillX, 550, hillX + 160, 600)
                .QuadTo(hillX + 340, 640, 1620, 655).LineTo(1620, 760).LineTo(-20, 760).Close();
            layer.Add(new PathNode(hill.ToString())
            {
                Fill = new LinearGradientPaint(new(0, 550), new(0, 760), SnowStops()),
                Stroke = _sky.SnowShade.Darken(0.2),
                StrokeWidth = 3,
            });
            var green = C("#2f5d50").Mix(_sky.Mountain, 0.45);
            for (float x = 30; x < 1580; x += _r.Range(50, 90))
            {
                // Leaves 230 clear on both sides of the hill's centre, more than the church's half
                // width of about 167. The step in the loop header still runs after this skip, so
                // the row simply resumes beyond the hill.
                if (Math.Abs(x - hillX) < 230)
                    continue;
                float h = _r.Range(50, 80), y = 660 + _r.Range(-6, 6);
                var far = layer.Group();
                far.Add(new PolygonNode([new(x, y - h), new(x + h * 0.32f, y), new(x - h * 0.32f, y)]) { Fill = green, Stroke = green.Darken(0.3), StrokeWidth = 2 });
                far.Add(new PolygonNode([new(x, y - h), new(x + h * 0.14f, y - h * 0.55f), new(x - h * 0.14f, y - h * 0.55f)]) { Fill = _sky.SnowLit });
            }
            // Drawn after the hill and the far pines, so it covers the hill's lower edge and gives
            // the village one continuous ground. Lit snow in the middle of the gradient sets off
            // the shaded snow at the horizon and at the bottom.
            layer.Add(new PathNode(new PathData().MoveTo(-20, 690).QuadTo(400, 660, 800, 690).QuadTo(1200, 715, 1620, 680)
                .LineTo(1620, 1220).LineTo(-20, 1220).Close().ToString())
            {
                Id = "snowfield",
                Fill = new LinearGradientPaint(new(0, 680), new(0, 1200), [new GradientStop(0, _sky.SnowShade.Mix(_sky.SnowLit, 0.4f)), new GradientStop(0.5f, _sky.SnowLit), new GradientStop(1, _sky.SnowShade)]),
            });

            // The village street: trodden snow that widens towards the viewer, with sled tracks along it.
            float top = _r.Range(620, 980), bottom = _r.Range(560, 1040), bend = _r.Range(300, 1300);
            var trodden = _sky.SnowShade.Mix(C("#b8a890"), 0.25);
            // The two sides run through the same three centres, top, bend and bottom, at half
            // widths of 50, 120 and 240, which gives the widening. The shape ends at 1220, so its
            // lower outline falls below the point where the gradient ends at 1200.
            layer.Add(new PathNode(new PathData().MoveTo(top - 50, 760).QuadTo(bend - 120, 960, bottom - 240, 1220).LineTo(bottom + 240, 1220)
                .QuadTo(bend + 120, 960, top + 50, 760).Close().ToString())
            {
                Id = "street",
                Fill = Vertical(760, 1200, trodden.Lighten(0.25), trodden),
                Stroke = trodden.Darken(0.12),
                StrokeWidth = 3,
            });
            // A factor of 0.4 applied to the street's half widths puts the tracks 20, 48 and 96
            // from its centre line, so they spread at the same rate as the street and stay inside
            // it.
            foreach (float k in new[] { -0.4f, 0.4f })
            {
                layer.Add(new PathNode(new PathData().MoveTo(top + 50 * k, 764).QuadTo(bend + 120 * k, 960, bottom + 240 * k, 1220).ToString())
                {
                    Stroke = trodden.Darken(0.2),
                    StrokeWidth = 4,
                });
            }
        }

        /// <summary>
        /// Chosen in Paint and shared by Hill and PlanChurch, so that the church stands in the
        /// middle of the hill.
        /// </summary>
        private float _hillX;

        // ---- the church ----

        private void PlanChurch(bool churchLeft)
        {
            // The foot at 625 lies below the hill's crest at 575 and below its height of 600 at
            // 160 from the centre. The walls reach about 147 to either side, so the whole base
            // rests on snow and none of it hangs in the air.
            float x = _hillX, y = 625;
            float s = 0.98f;
            // Two versions of the box are kept: the plain one here is tested against far houses,
            // while the claim in _taken is 30 larger all round to leave some air around the spire.
            _church = new DesignRect(x - 170 * s, y - 590 * s, x + 170 * s, y + 10);
            _taken.Add(_church.Inflate(30));
            // The depth of 425 places the church in front of the far houses, queued at 200 to 230,
            // and behind the near houses at 780 to 850. Its true foot height would not leave that
            // order to the far houses' offset alone.
            Later("middle", y - 200, "church", layer => Church(layer, x, y, s, churchLeft));
        }

        private void Church(GroupBuilder layer, float x, float y, float s, bool towerLeft)
        {
            var church = layer.Group("church");
            // The tower is drawn on the right in local coordinates, so mirroring puts it on the
            // left for a church on the left. In both cases it stands on the side nearer the edge
            // of the picture.
            church.Transform = Place(x, y, s, towerLeft);
            var stone = _r.Pick(new[] { C("#e8dcc8"), C("#d9c4a3"), C("#cfd6dc") });
            var roof = C("#4a3a3a");
            var glass = Lit ? C("#ffd66b") : C("#3d5576");

            church.Add(new RectNode(-150, -190, 200, 190) { Fill = Across(-150, 50, stone, stone.Darken(0.15)), Stroke = Ink(stone), StrokeWidth = 4 });
            church.Add(new PolygonNode([new(-166, -186), new(-50, -276), new(66, -186)]) { Fill = Vertical(-276, -186, roof.Lighten(0.2), roof), Stroke = Ink(roof), StrokeWidth = 4 });
            church.Add(SnowCap("church-roof-snow", new Vector2(-176, -184), new Vector2(-50, -284), new Vector2(76, -184), 38));

            // One group holds the panes, so a single recolour switches all the church lights
            // together. The clock, door and tower stay outside it and keep their colours.
            var windows = church.Group("church-windows");
            foreach (float wx in new[] { -122f, -78f })
            {
                windows.Add(new PathNode(new PathData().MoveTo(wx - 18, -36).LineTo(wx - 18, -126).ArcTo(18, 18, 0, false, true, wx + 18, -126).LineTo(wx + 18, -36).Close().ToString())
                {
                    Fill = glass,
                    Stroke = Ink(stone),
                    StrokeWidth = 3,
                });
            }
            church.Add(new PathNode(new PathData().MoveTo(-22, 0).LineTo(-22, -80).ArcTo(22, 22, 0, false, true, 22, -80).LineTo(22, 0).Close().ToString())
            {
                Fill = C("#6b3f26"),
                Stroke = Ink(stone),
                StrokeWidth = 3,
            });

            // The tower, with its bell, a clock and the spire.
            church.Add(new RectNode(40, -380, 110, 380) { Id = "church-tower", Fill = Across(40, 150, stone.Lighten(0.05), stone.Darken(0.18)), Stroke = Ink(stone), StrokeWidth = 4 });
            church.Add(new PathNode(new PathData().MoveTo(70, -250).LineTo(70, -320).ArcTo(25, 25, 0, false, true, 120, -320).LineTo(120, -250).Close().ToString())
            {
                Fill = C("#2a2430"),
                Stroke = Ink(stone),
                StrokeWidth = 3,
            });
            var bell = church.Group("church-bell");
            bell.Add(new PathNode(new PathData().MoveTo(78, -262).QuadTo(80, -310, 95, -312).QuadTo(110, -310, 112, -262).Close().ToString())
            {
                Fill = Vertical(-312, -262, C("#f4d36b"), C("#b8860b")),
                Stroke = C("#5a4205"),
                StrokeWidth = 3,
            });
            church.Add(new EllipseNode(95, -180, 30, 30) { Fill = C("#fbf6e6"), Stroke = Ink(stone), StrokeWidth = 4 });
            // The round gable window joins the windows group opened earlier, so it goes dark or
            // lights up with the arched ones.
            windows.Add(new EllipseNode(-50, -228, 20, 20) { Fill = glass, Stroke = Ink(stone), StrokeWidth = 3 });
            var hands = church.Group("church-clock-hands");
            hands.Add(new PolygonNode([new(95, -180), new(95, -202)]) { Closed = false, Stroke = C("#222222"), StrokeWidth = 4 });
            hands.Add(new PolygonNode([new(95, -180), new(110, -172)]) { Closed = false, Stroke = C("#222222"), StrokeWidth = 4 });
            // The cross and the spire's own snow belong to this group, so removing the spire
            // leaves nothing floating above the tower. Its snow has no id because no difference
            // aims at it alone.
            var spire = church.Group("church-spire");
            spire.Add(new PolygonNode([new(30, -376), new(95, -530), new(160, -376)]) { Fill = Across(30, 160, roof.Lighten(0.25), roof), Stroke = Ink(roof), StrokeWidth = 4 });
            spire.Add(new PolygonNode([new(95, -530), new(95, -584)]) { Closed = false, Stroke = C("#c9a227"), StrokeWidth = 8 });
            spire.Add(new PolygonNode([new(78, -566), new(112, -566)]) { Closed = false, Stroke = C("#c9a227"), StrokeWidth = 8 });
            spire.Add(SnowCap(null, new Vector2(26, -372), new Vector2(95, -536), new Vector2(164, -372), 20));

            // These offers are made while the church is being drawn, so a scene without a church
            // has none of them.
            Offer(DifferenceKind.Remove, "the church spire is gone", new RemoveEdit("church-spire"));
            Offer(DifferenceKind.Detail, Lit ? "the church windows are dark" : "the church windows are lit",
                new RecolorEdit("church-windows") { Fill = new SolidPaint(Lit ? C("#2e3d57") : C("#ffd66b")) });
            Offer(DifferenceKind.Detail, "the snow has slid off the church roof", new RemoveEdit("church-roof-snow"));
            Offer(DifferenceKind.Remove, "the church is gone", new RemoveEdit("church"));
        }

        /// <summary>A thick layer of snow along the two slopes of a roof, with soft drips along its lower edge.</summary>
        private PathNode SnowCap(string? id, Vector2 left, Vector2 apex, Vector2 right, float thickness)
        {
            // The outline runs up one slope and down the other, then returns along a lower edge
            // that is the same pair of slopes shifted down by the thickness.
            var path = new PathData().MoveTo(left.X, left.Y).LineTo(apex.X, apex.Y).LineTo(right.X, right.Y);
            var down = new Vector2(0, thickness);
            var inner = new List<Vector2>();
            const int bumps = 6;
            // Even points hang by the full thickness and odd ones by 0.6 of it, which makes the
            // drips: a thickness of 26 alternates between 26 and 15.6.
            for (int i = 0; i <= bumps; i++)
                inner.Add(Vector2.Lerp(right, apex, i / (float)bumps) + down * (i % 2 == 0 ? 1f : 0.6f));
            // Starts at 1 because the first loop has already added the point under the apex. That
            // point is the even one, number 6, so the alternation carries on without a break.
            for (int i = 1; i <= bumps; i++)
                inner.Add(Vector2.Lerp(apex, left, i / (float)bumps) + down * (i % 2 == 0 ? 1f : 0.6f));
            foreach (var p in inner)
                path.LineTo(p.X, p.Y);
            path.Close();
            return new PathNode(path.ToString())
            {
                Id = id,
                Fill = new LinearGradientPaint(new(0, apex.Y), new(0, left.Y + thickness), SnowStops()),
                Stroke = _sky.SnowShade.Darken(0.3),
                StrokeWidth = 2.5f,
            };
        }

        // ---- houses ----

        private void PlanHouses()
        {
            int count = _r.Int(3, 5);
            var walls = WallColors.ToList();
            // Shuffling once and then taking walls in turn gives the near houses different
            // colours, which matters because the descriptions tell houses apart by colour name.
            _r.Shuffle(walls);
            int made = 0;
            // Twenty attempts bound the search when the street is crowded, so fewer houses than
            // planned may result, even none. Code that uses the houses has to cope with that.
            for (int attempt = 0; attempt < 20 && made < count; attempt++)
            {
                float size = _r.Range(1.4f, 1.6f);
                if (FindSpot(200, 1400, 780, 850, 185 * size, 380 * size) is not { } spot)
                    continue;
                // People and things may stand in front of the lower walls; only the roofs and upper walls stay clear.
                // Houses keep a gap between them, so that markers around two of them do not touch.
                _taken[^1] = _taken[^1] with { Left = _taken[^1].Left - 36, Right = _taken[^1].Right + 36, Bottom = spot.Y - 110 * size * Square.ScaleAt(spot.Y) };
                // Keeps the full outline of the house apart from the claim just trimmed above,
                // whose foot was raised by 110 times the scale. The pond, the snowman and the
                // snowflakes must avoid the whole house and therefore use this list.
                _houseBoxes.Add(new DesignRect(spot.X - 185 * size * Square.ScaleAt(spot.Y), spot.Y - 380 * size * Square.ScaleAt(spot.Y), spot.X + 185 * size * Square.ScaleAt(spot.Y), spot.Y));
                string id = _scene.NewId("house");
                var wall = walls[made % walls.Count];
                float scale = Square.ScaleAt(spot.Y) * size;
                int style = _r.Int(0, 3);
                // The house is drawn later, but its place, colour and style are settled now and
                // captured, so the drawing matches the room that was claimed.
                Later("middle", spot.Y, id, layer => House(layer, id, spot.X, spot.Y, scale, wall, style));
                // The scale stored here already combines the ground scale and the house's own
                // size; PlanExtras uses it to find the side wall when it places the letterbox.
                _houses.Add((spot.X, spot.Y, scale));
                made++;
            }

            // Houses further up the street fill the village; they sit behind everything that can change.
            int far = _r.Int(1, 4);
            for (int i = 0; i < far; i++)
            {
                float x = _r.Range(120, 1480), y = _r.Range(700, 730);
                // A far house that would overlap the church is dropped without a second try. Far
                // houses claim no room in _taken either, so near objects may cover them.
                if (_church.Intersects(new DesignRect(x - 120, y - 300, x + 120, y)))
                    continue;
                string id = _scene.NewId("far-house");
                // Carries on in the shuffled order after the near houses: with four of those, the
                // first far house takes the fifth colour. The remainder starts the list again once
                // the eight colours are used up.
                var wall = walls[(made + i) % walls.Count];
                int style = _r.Int(0, 3);
                float scale = Square.ScaleAt(y) * 0.95f;
                // Subtracting 500 gives depths of 200 to 230, behind the church at 425 and in
                // front of the back pines, which subtract 1000.
                Later("middle", y - 500, id, layer =>
                {
                    // House offers differences as it draws, and it runs when the queue is drawn,
                    // not here. The flag must therefore be raised inside the action and lowered
                    // again before the next queued object takes its turn.
                    _quiet = true;
                    House(layer, id, x, y, scale, wall, style);
                    _quiet = false;
                });
            }
        }

        /// <summary>
        /// Foot position and scale of the near houses alone; the far ones are left out, so the
        /// letterbox is not placed beside a house in the distance.
        /// </summary>
        private readonly List<(float X, float Y, float Scale)> _houses = [];
        private readonly List<DesignRect> _houseBoxes = [];
        /// <summary>
        /// Stays empty in a scene without a church.
        /// </summary>
        private DesignRect _church = DesignRect.Empty;
        private DesignRect _flock = DesignRect.Empty;

        private void House(GroupBuilder layer, string id, float x, float y, float scale, SceneColor wall, int style)
        {
            // The wall must come from WallColors itself: for any other colour the search returns
            // -1, and indexing the names with that throws.
            string name = WallNames[Array.IndexOf(WallColors, wall)];
            var house = layer.Group(id);
            house.Transform = Place(x, y, scale, _r.Chance(0.5));
            // Style 1 is narrow and tall, 2 has a low roof, and the rest are wide with a steep
            // roof. Style 1 sets the greatest height, 240 + 140 = 380 from ground to ridge, the
            // figure PlanHouses uses when it claims room.
            float w = style == 1 ? 220 : 270, h = style == 1 ? 240 : 180, roofH = style == 2 ? 95 : 140;
            var roof = _r.Pick(new[] { C("#5b2e26"), C("#394655"), C("#4a4038") });
            float chimneyX = w * 0.22f;

            // The chimney is added before the roof and reaches below the roof line, so the roof
            // hides its lower end and no joint has to be drawn.
            house.Add(new RectNode(chimneyX, -h - roofH - 10, 40, roofH * 0.75f + 10) { Fill = Across(chimneyX, chimneyX + 40, C("#a2523e"), C("#7a3a2b")), Stroke = C("#3d1d15"), StrokeWidth = 3 });
            house.Add(new EllipseNode(chimneyX + 20, -h - roofH - 12, 26, 10) { Fill = _sky.SnowLit, Stroke = _sky.SnowShade.Darken(0.3), StrokeWidth = 2 });
            house.Add(new RectNode(-w / 2, -h, w, h) { Id = id + "-wall", Fill = Across(-w / 2, w / 2, wall.Lighten(0.1), wall.Darken(0.12)), Stroke = Ink(wall), StrokeWidth = 4 });
            for (float ly = -h + 26; ly < -10; ly += 26)
                house.Add(new PolygonNode([new(-w / 2 + 3, ly), new(w / 2 - 3, ly)]) { Closed = false, Stroke = wall.Darken(0.2).WithAlpha(140), StrokeWidth = 2 });
            house.Add(new PolygonNode([new(-w / 2 - 24, -h + 6), new(0, -h - roofH), new(w / 2 + 24, -h + 6)]) { Fill = Vertical(-h - roofH, -h, roof.Lighten(0.2), roof), Stroke = Ink(roof), StrokeWidth = 4 });
            house.Add(SnowCap(id + "-snow", new Vector2(-w / 2 - 30, -h + 8), new Vector2(0, -h - roofH - 4), new Vector2(w / 2 + 30, -h + 8), 26));

            // Windows: dark panes by day, warm light once the sun is low; the lamps go on or off together.
            var panes = new List<SceneNode>();
            // Panes and crossbars are collected apart because the light change repaints the whole
            // windows group. Bars and snowy sills in that group would be painted over with the
            // glass.
            var frames = new List<SceneNode>();
            var glass = Lit ? C("#ffd66b") : C("#3c5a7c");
            // Takes the centre and size of a window and adds to both lists, so a new window joins
            // the lighting change without further work.
            void Window(float wx, float wy, float ww, float wh)
            {
                panes.Add(new RectNode(wx - ww / 2, wy - wh / 2, ww, wh) { Fill = glass, Stroke = C("#f6efe2"), StrokeWidth = 6 });
                frames.Add(new PolygonNode([new(wx, wy - wh / 2 + 3), new(wx, wy + wh / 2 - 3)]) { Closed = false, Stroke = C("#f6efe2"), StrokeWidth = 4 });
                frames.Add(new PolygonNode([new(wx - ww / 2 + 3, wy), new(wx + ww / 2 - 3, wy)]) { Closed = false, Stroke = C("#f6efe2"), StrokeWidth = 4 });
                frames.Add(new RectNode(wx - ww / 2 - 6, wy + wh / 2, ww + 12, 10) { Fill = _sky.SnowLit, Stroke = _sky.SnowShade.Darken(0.3), StrokeWidth = 2 });
            }
            if (style == 1)
            {
                Window(-w * 0.24f, -h * 0.78f, 62, 58);
                Window(w * 0.24f, -h * 0.78f, 62, 58);
                Window(-w * 0.24f, -h * 0.36f, 62, 58);
            }
            else
            {
                Window(-w * 0.28f, -h * 0.55f, 70, 64);
                Window(w * 0.3f, -h * 0.55f, 70, 64);
            }
            Window(0, -h - roofH * 0.42f, 44, 40);
            // The panes go in first and the frames after them, so that the crossbars lie on top of
            // the glass.
            house.Add(new GroupNode(panes) { Id = id + "-windows" });
            house.Add(new GroupNode(frames));

            // A narrow house has a lower window on its left, so its door moves to the right: with
            // a width of 220 the door spans about 14 to 82 and the window ends at about -22. The
            // other styles have their door just left of the middle, between two windows.
            float doorX = style == 1 ? w * 0.22f : -w * 0.02f;
            var door = _r.Pick(new[] { C("#2e5e3e"), C("#6b2a22"), C("#2c3e66"), C("#3b2a20") });
            house.Add(new RectNode(doorX - 34, -120, 68, 120) { Id = id + "-door", CornerRadius = 8, Fill = Across(doorX - 34, doorX + 34, door.Lighten(0.1), door.Darken(0.1)), Stroke = Ink(door), StrokeWidth = 3 });
            house.Add(new EllipseNode(doorX + 20, -60, 5, 5) { Fill = C("#e8c35a") });

            // A wreath on the door, or shutters beside a window, hung since the first picture.
            string wreathId = id + "-wreath";
            // The wreath is not in the scene yet and would enter it through the edit, so its id is
            // set aside now to keep it for that node.
            _scene.Reserve(wreathId);
            // The rings have no fill, so the door shows through. The dark stroke of 18 under the
            // green one of 12 leaves a rim of 3 on either side.
            var wreath = new GroupNode(
            [
                new EllipseNode(doorX, -84, 30, 30) { Stroke = C("#173d22"), StrokeWidth = 18 },
                new EllipseNode(doorX, -84, 30, 30) { Stroke = C("#2e7d43"), StrokeWidth = 12 },
                new PolygonNode([new(doorX - 16, -50), new(doorX, -58), new(doorX + 16, -50), new(doorX + 16, -66), new(doorX, -58), new(doorX - 16, -66)]) { Fill = C("#d63b30"), Stroke = C("#6e1a14"), StrokeWidth = 2 },
            ])
            { Id = wreathId };
            // The new node becomes a child of the house group, so its coordinates are the house's
            // own, and it takes on the house's position, scale and mirroring.
            Offer(DifferenceKind.Add, $"a wreath hangs on the {name} house's door", new AddEdit(wreath) { Parent = id });
            // Repeats the position and size of the window that gets the shutters: the lower left
            // one for style 1 and the left one otherwise. If the matching Window call changes,
            // these numbers must change with it.
            var (sx, sy, sw, sh) = style == 1 ? (-w * 0.24f, -h * 0.36f, 62f, 58f) : (-w * 0.28f, -h * 0.55f, 70f, 64f);
            var wood = Contrasting(_r, wall, [C("#2e5e3e"), C("#6b2a22"), C("#2c3e66"), C("#f2ead8")], 30);
            var shutters = new List<SceneNode>();
            foreach (float side in new[] { -1f, 1f })
            {
                // A shutter is half as wide as the window and starts 6 from its edge, which clears
                // the window's frame. The left one is set back by its own width as well, since a
                // rectangle is placed by its left side.
                float left = side < 0 ? sx - sw / 2 - 6 - sw * 0.5f : sx + sw / 2 + 6;
                shutters.Add(new RectNode(left, sy - sh / 2 - 4, sw * 0.5f, sh + 8) { Fill = Vertical(sy - sh / 2, sy + sh / 2, wood.Lighten(0.1), wood.Darken(0.1)), Stroke = Ink(wood), StrokeWidth = 3 });
                for (float ly = sy - sh / 2 + 8; ly < sy + sh / 2; ly += 12)
                    shutters.Add(new PolygonNode([new(left + 4, ly), new(left + sw * 0.5f - 4, ly)]) { Closed = false, Stroke = Ink(wood).WithAlpha(160), StrokeWidth = 2 });
            }
            _scene.Reserve(id + "-shutters");
            Offer(DifferenceKind.Detail, $"a window of the {name} house has shutters", new AddEdit(new GroupNode(shutters) { Id = id + "-shutters" }) { Parent = id });

            var newWall = Contrasting(_r, wall, WallColors);
            var newDoor = Contrasting(_r, door, [C("#f2c12e"), C("#e8e2d4"), C("#d63b30"), C("#8ad0f0")]);
            // Two of the four changes a house can show, so that houses differ in what they offer.
            int first = _r.Int(0, 4);
            // The second change is the first moved on by an offset and wrapped at 4: first 3 with
            // offset 2 gives 5 % 4 = 1, so the pair can be any two kinds of change.
            foreach (int change in new[] { first, (first + _r.Int(1, 4)) % 4 })
            {
                // The gradient repeats the span of the original wall, and the outline is replaced
                // too, since its old colour was derived from the old wall.
                if (change == 0)
                    Offer(DifferenceKind.Recolor, $"the {name} house is painted another colour", new RecolorEdit(id + "-wall") { Fill = Across(-w / 2, w / 2, newWall.Lighten(0.1), newWall.Darken(0.12)), Stroke = Ink(newWall) });
                else if (change == 1)
                    Offer(DifferenceKind.Detail, "the snow has slid off a house's roof", new RemoveEdit(id + "-snow"));
                else if (change == 2)
                    Offer(DifferenceKind.Detail, Lit ? $"the lights are out in the {name} house" : $"the lights are on in the {name} house",
                        new RecolorEdit(id + "-windows") { Fill = new SolidPaint(Lit ? C("#33435e") : C("#ffd66b")) });
                else
                    Offer(DifferenceKind.Recolor, $"the {name} house's door is painted", Recolor(id + "-door", newDoor, 0.6));
            }

            string smokeId = id + "-smoke";
            var smokeColor = Lit ? C("#c3c6d4") : C("#9a9ea8");
            // A drift of 1 sends the puffs right and -1 sends them left; the puffs count takes
            // them from the chimney upwards. The choice below tries three puffs right, three left
            // and one alone, and keeps the first whose bounds, carried into scene coordinates by
            // the house's transform, miss the flock by 12. If all fail, the single puff is used.
            GroupNode Smoke(float drift, int puffs)
            {
                (float X, float Y, float Rx, float Ry, double Light)[] all = [(4, 48, 26, 20, 0), (24, 94, 32, 25, 0.1), (54, 146, 40, 30, 0.2)];
                var nodes = all.Take(puffs).Select(p => (SceneNode)new EllipseNode(chimneyX + 20 + drift * p.X, -h - roofH - p.Y, p.Rx, p.Ry)
                {
                    Fill = smokeColor.Lighten(p.Light),
                    Stroke = smokeColor.Darken(0.3),
                    StrokeWidth = 3,
                });
                return new GroupNode(nodes.ToArray()) { Id = smokeId };
            }
            // The smoke drifts away from the birds, or stays a puff, so that it never hides the flock that can fly away.
            var smoke = new[] { Smoke(1, 3), Smoke(-1, 3), Smoke(1, 1) }
                .FirstOrDefault(p => !SceneGeometry.OwnBounds(p).Transform(house.Transform).Intersects(_flock.Inflate(12))) ?? Smoke(1, 1);
            // The same smoke serves two opposite differences. If it is drawn, it may be taken
            // away; if not, its id is reserved and it may be added. The two cases exclude each
            // other, so the id is used once.
            if (_r.Chance(0.6))
            {
                house.Add(smoke);
                if (_r.Chance(0.5))
                    Offer(DifferenceKind.Remove, $"no smoke comes from the {name} house", new RemoveEdit(smokeId));
            }
            else
            {
                _scene.Reserve(smokeId);
                Offer(DifferenceKind.Add, $"smoke rises from the {name} house", new AddEdit(smoke) { Parent = id });
            }
            Offer(DifferenceKind.Remove, $"the {name} house is gone", new RemoveEdit(id));
        }

        // ---- the pond, the pines and the lamp ----

        private void PlanPond()
        {
            // The pond lies in front of the houses, never over their walls.
            int mark = _taken.Count;
            // Lends the full house boxes to the search, because the claims in _taken stop above
            // the lower walls and would let the pond run into them.
            _taken.AddRange(_houseBoxes);
            // A half width of 300 holds the widest pond: 280 for the ice and 16 for its snowy rim.
            var found = FindSpot(300, 1300, 930, 1000, 300, 160, false);
            // Takes back the lent boxes and leaves the pond's own claim, which was appended behind
            // them. With 10 entries before and 4 houses, entries 10 to 13 go and the pond moves
            // from 14 to 10. This has to come before the early return, or a failed search would
            // leave the houses blocked.
            _taken.RemoveRange(mark, _houseBoxes.Count);
            if (found is not { } spot)
                return;
            float rx = _r.Range(230, 280), ry = _r.Range(58, 72);
            // The depth is 20 less than the skater's, so the ice is drawn first. It is also at
            // least 850, so the pond does not slip behind a house.
            Later("middle", spot.Y - 80, "pond", layer =>
            {
                var pond = layer.Group("pond");
                pond.Transform = Place(spot.X, spot.Y - 70);
                pond.Add(new EllipseNode(0, 0, rx + 16, ry + 10) { Fill = _sky.SnowShade, Stroke = _sky.SnowShade.Darken(0.25), StrokeWidth = 3 });
                var ice = Lit ? C("#8fb1d9") : C("#b9dcf2");
                pond.Add(new EllipseNode(0, 0, rx, ry) { Fill = Vertical(-ry, ry, ice.Lighten(0.35), ice.Darken(0.1)), Stroke = ice.Darken(0.35), StrokeWidth = 3 });
                // The scratches are given as fractions of the radii, so they keep their places on
                // a pond of any size.
                foreach (var (sx, sy, len) in new[] { (-0.5f, -0.3f, 0.3f), (0.1f, 0.1f, 0.4f), (0.35f, -0.35f, 0.2f) })
                    pond.Add(new PolygonNode([new(rx * sx, ry * sy), new(rx * (sx + len), ry * (sy - 0.25f))]) { Closed = false, Stroke = C("#ffffff").WithAlpha(200), StrokeWidth = 4 });
            });
            // Stays within 0.4 of the half width from the centre, which leaves ice on both sides
            // for the move offered below.
            float skaterX = spot.X + _r.Range(-rx * 0.4f, rx * 0.4f);
            bool left = _r.Chance(0.5);
            var coat = _r.Pick(CoatColors);
            // The figure is made now and not in the drawing action, because the same figure has to
            // be drawn and be compared when its possible changes are worked out.
            var skater = WinterChild(coat, 2);
            Later("middle", spot.Y - 60, "skater", layer => Child(layer, "skater", skaterX, spot.Y - 62, Square.ScaleAt(spot.Y) * 1.15f, left, skater, 2));
            // The prefix must equal the one Child passes to the figure kit, the object's id
            // followed by -figure, or the edits would aim at nodes that do not exist. Turning the
            // figure round is filtered out for the skater.
            Offer(FigureKit.Changes(_scene, _r, "skater-figure", "the skater", skater, CoatColors, c => c).Where(c => c.Kind != DifferenceKind.Flip));
            // The skater crosses to the other half of the pond. With a half width of 250, one
            // standing 100 right of the centre moves by -150 and ends 50 left of it; no start
            // leads farther out than 0.6 of the half width.
            Offer(DifferenceKind.Move, "the skater has glided on", new MoveEdit("skater", new Vector2(skaterX > spot.X ? -rx * 0.6f : rx * 0.6f, 0)));
            Offer(DifferenceKind.Remove, "the skater has gone home", new RemoveEdit("skater"));
        }

        private void PlanPines()
        {
            int count = _r.Int(4, 8);
            for (int i = 0; i < count; i++)
            {
                float size = _r.Range(0.9f, 1.3f);
                // The search takes the tree's own size and applies the ground scale itself, while
                // the drawing needs both factors multiplied, as is done just below.
                if (FindSpot(100, 1500, 700, 900, 105 * size, 330 * size) is not { } spot)
                    continue;
                string id = _scene.NewId("pine");
                float scale = Square.ScaleAt(spot.Y) * size;
                Later("middle", spot.Y, id, layer => SnowyPine(layer, id, spot.X, spot.Y, scale));
                // A pine offers one change, so several pines in a scene do not all invite the same
                // one.
                switch (_r.Int(0, 3))
                {
                    case 0:
                        Offer(DifferenceKind.Remove, "a pine is gone", new RemoveEdit(id));
                        break;
                    case 1:
                        // Half the width of the tree after growing by 1.3, used to test whether
                        // the larger tree still fits in the picture.
                        float grown = 105 * scale * 1.3f;
                        // Growth is offered if the enlarged tree keeps 45 from the sides and the
                        // top; otherwise it shrinks. At scale 1 and x 170 the half width becomes
                        // 136.5 and the left side 33.5, so this tree gets shorter. The pivot is
                        // its foot, which keeps the trunk on the ground.
                        if (spot.X - grown > 45 && spot.X + grown < 1555 && spot.Y - 330 * scale * 1.3f > 45)
                            Offer(DifferenceKind.Resize, "a pine is taller", new ScaleEdit(id, new Vector2(1.3f, 1.3f)) { Pivot = new Vector2(spot.X, spot.Y) });
                        else
                            Offer(DifferenceKind.Resize, "a pine is shorter", new ScaleEdit(id, new Vector2(0.7f, 0.7f)) { Pivot = new Vector2(spot.X, spot.Y) });
                        break;
                    default:
                        Offer(DifferenceKind.Detail, "a pine has lost its snow", new RemoveEdit(id + "-snow"));
                        break;
                }
            }
        }

        private void PlanBackPines()
        {
            // Pines behind the houses may stand behind one another; drawn first, they never hide a difference.
            int count = _r.Int(4, 8);
            for (int i = 0; i < count; i++)
            {
                float x = _r.Range(60, 1540), y = _r.Range(690, 740), scale = Square.ScaleAt(y) * _r.Range(0.8f, 1.15f);
                string id = _scene.NewId("back-pine");
                // Depths of about -310 to -260 come before everything else in the layer. These
                // trees claim no room and offer no change, so it does no harm that others cover
                // them.
                Later("middle", y - 1000, id, layer => SnowyPine(layer, id, x, y, scale));
            }
        }

        private void SnowyPine(GroupBuilder layer, string id, float x, float y, float scale)
        {
            // Parts are drawn upwards from zero at the foot of the trunk. The big decorated tree
            // uses this method too, so a change of shape here shifts its garlands and baubles out
            // of place.
            var pine = layer.Group(id);
            pine.Transform = Place(x, y, scale);
            var trunk = C("#5e3f26");
            pine.Add(new RectNode(-12, -50, 24, 50) { Fill = Across(-12, 12, trunk.Lighten(0.15), trunk.Darken(0.2)), Stroke = Ink(trunk), StrokeWidth = 3 });
            var needles = _sky.Light == Daylight.Night ? C("#1f4a3c") : C("#2b6a4c");
            var snow = new List<SceneNode>();
            for (int i = 0; i < 4; i++)
            {
                // Tips run from -330 down to -144, lower edges from -170 to -50, and half widths
                // from 38 to 104. A tier starts well above the lower edge of the one before it and
                // is drawn over it, so no trunk shows between them.
                float top = -330 + i * 62, bottom = -170 + i * 40, half = 38 + i * 22;
                pine.Add(new PathNode(new PathData().MoveTo(0, top).LineTo(half, bottom).QuadTo(half * 0.5f, bottom - 10, 0, bottom + 4)
                    .QuadTo(-half * 0.5f, bottom - 10, -half, bottom).Close().ToString())
                {
                    Fill = Across(-half, half, needles.Lighten(0.2), needles.Darken(0.15)),
                    Stroke = Ink(needles),
                    StrokeWidth = 3.5f,
                });
                // At 55 percent of the way down a straight-sided tier is 55 percent as wide as at
                // its base, so using the factor twice makes the ends of the snow land on its
                // slopes.
                float sy = top + (bottom - top) * 0.55f, sw = half * 0.55f;
                snow.Add(new PathNode(new PathData().MoveTo(0, top + 4).LineTo(sw, sy).QuadTo(sw * 0.6f, sy + 12, sw * 0.3f, sy + 2)
                    .QuadTo(0, sy + 16, -sw * 0.3f, sy + 2).QuadTo(-sw * 0.6f, sy + 12, -sw, sy).Close().ToString())
                {
                    Fill = Vertical(top, sy + 10, _sky.SnowLit, _sky.SnowShade),
                    Stroke = _sky.SnowShade.Darken(0.3),
                    StrokeWidth = 2,
                });
                snow.Add(new PathNode(new PathData().MoveTo(-half + 4, bottom - 2).QuadTo(-half * 0.5f, bottom - 18, 0, bottom - 6).QuadTo(half * 0.5f, bottom - 18, half - 4, bottom - 2)
                    .QuadTo(half * 0.5f, bottom - 8, 0, bottom + 2).QuadTo(-half * 0.5f, bottom - 8, -half + 4, bottom - 2).Close().ToString())
                {
                    Fill = _sky.SnowLit,
                    Stroke = _sky.SnowShade.Darken(0.3),
                    StrokeWidth = 2,
                });
            }
            // The snow is gathered and added after the last tier, so no branch covers it, and one
            // id removes it from the whole tree.
            pine.Add(new GroupNode(snow) { Id = id + "-snow" });
        }

        private void PlanLamp()
        {
            if (FindSpot(120, 1480, 860, 960, 118, 470) is not { } spot)
                return;
            float s = Square.ScaleAt(spot.Y) * 1.1f;
            Later("middle", spot.Y, "lamp", layer =>
            {
                var lamp = layer.Group("lamp");
                lamp.Transform = Place(spot.X, spot.Y, s);
                var iron = C("#2b2f38");
                lamp.Add(new RectNode(-18, -24, 36, 24) { CornerRadius = 4, Fill = iron, Stroke = C("#111318"), StrokeWidth = 3 });
                lamp.Add(new RectNode(-7, -300, 14, 280) { Fill = Across(-7, 7, iron.Lighten(0.25), iron), Stroke = C("#111318"), StrokeWidth = 3 });
                // The glow goes in before the glass, so the bright lantern stays crisp on top of
                // it. By day the node does not exist.
                if (Lit)
                    lamp.Add(new EllipseNode(0, -330, 110, 110) { Id = "lamp-glow", Fill = new RadialGradientPaint(new(0, -330), 110, C("#ffe9a0").WithAlpha(170), C("#ffe9a0").WithAlpha(0)) });
                lamp.Add(new PolygonNode([new(-30, -300), new(30, -300), new(38, -366), new(-38, -366)]) { Id = "lamp-glass", Fill = Lit ? C("#ffe27a") : C("#c9d4df"), Stroke = iron, StrokeWidth = 5 });
                lamp.Add(new PolygonNode([new(-46, -364), new(46, -364), new(0, -400)]) { Fill = iron, Stroke = C("#111318"), StrokeWidth = 3 });
                lamp.Add(new EllipseNode(0, -398, 24, 9) { Fill = _sky.SnowLit, Stroke = _sky.SnowShade.Darken(0.3), StrokeWidth = 2 });
            });
            // Putting the lamp out takes two edits that form one difference, removing the glow and
            // dulling the glass. By day there is no glow to remove, so the whole lamp may vanish
            // instead.
            if (Lit)
                Offer(DifferenceKind.Detail, "the street lamp is out", new RemoveEdit("lamp-glow"), new RecolorEdit("lamp-glass") { Fill = new SolidPaint(C("#5d6675")) });
            else
                Offer(DifferenceKind.Remove, "the street lamp is gone", new RemoveEdit("lamp"));
        }

        // ---- the people in front ----

        private void PlanForeground()
        {
            // A bank of snow along the bottom, then the snowman, the children and the sled standing on it.
            // The snowman is large: it stays clear of the houses altogether, so that neither hides the other's changes.
            int mark = _taken.Count;
            // Borrows the full house boxes for one search in the same way as PlanPond. They must
            // be removed again before the children are placed, as those may stand in front of the
            // lower walls.
            _taken.AddRange(_houseBoxes);
            var snowman = FindSpot(200, 1400, 1110, 1145, 130, 380, false);
            _taken.RemoveRange(mark, _houseBoxes.Count);
            if (snowman is not null)
            {
                var (sx, sy) = snowman.Value;
                // The snowman is drawn with its nose to the right, so mirroring it in the right
                // half makes it look towards the middle of the picture.
                bool facingLeft = sx > 800;
                Later("foreground", sy, "snowman", layer => Snowman(layer, sx, sy, 0.85f, facingLeft));
            }

            int children = _r.Int(1, 3);
            for (int i = 0; i < children; i++)
            {
                if (FindSpot(160, 1440, 1000, 1110, 92, 262) is not { } spot)
                    continue;
                string id = _scene.NewId("child");
                bool left = _r.Chance(0.5);
                var coat = _r.Pick(CoatColors);
                int pose = _r.Int(0, 2);
                // Made at planning time so that the drawing and the offered changes use one and
                // the same figure. For pose 1 the filter below drops edits that replace the arm,
                // since the snowball is a separate node and would be left in the air.
                var child = WinterChild(coat, pose);
                Later("foreground", spot.Y, id, layer => Child(layer, id, spot.X, spot.Y, Square.ScaleAt(spot.Y) * 1.08f, left, child, pose));
                // The snowball stays in the raised hand.
                Offer(FigureKit.Changes(_scene, _r, id + "-figure", "a child", child, CoatColors, c => c)
                    .Where(c => c.Kind != DifferenceKind.Flip && (pose != 1 || !c.Edits.Any(e => e is ReplaceEdit { Target: var t } && t == id + "-figure-arm"))));
                // Adds one further change to whatever the figure kit has offered for this child.
                switch (_r.Int(0, 3))
                {
                    case 0:
                        Offer(DifferenceKind.Remove, "a child has gone home", new RemoveEdit(id));
                        break;
                    // Turning round is offered for a raised snowball, where the side is plain to
                    // see; another pose drawn with this number falls through to the new coat. The
                    // pivot is the child's foot, so it turns on the spot.
                    case 1 when pose == 1:
                        Offer(DifferenceKind.Flip, "a child turns the other way", new FlipEdit(id) { Pivot = new Vector2(spot.X, spot.Y) });
                        break;
                    default:
                        // Near white and near black widen the choice beyond the coats in use. The
                        // edit aims at the top of the figure, so hat and scarf keep their colours.
                        var other = Contrasting(_r, coat, CoatColors.Append(C("#f5f5f0")).Append(C("#2b2b2b")).ToArray());
                        Offer(DifferenceKind.Recolor, "a child wears another coat", Recolor(id + "-figure-top", other, 0.6));
                        break;
                }
            }

            if (FindSpot(180, 1420, 1040, 1120, 240, 90) is { } sled)
            {
                bool left = _r.Chance(0.5);
                Later("foreground", sled.Y, "sled", layer => Sled(layer, sled.X, sled.Y, Square.ScaleAt(sled.Y) * 1.1f, left));
            }

            int fences = _r.Int(2, 4);
            bool fenceLeft = _r.Chance(0.5);
            float fenceY = _r.Range(980, 1020);
            // A fence on the left starts at 60 and one on the right ends at 1540, so three pieces
            // of 120 start at 1180 there.
            float start = fenceLeft ? 60 : 1540 - fences * 120;
            var fenceBox = new DesignRect(start - 10, fenceY - 90, start + fences * 120 + 10, fenceY);
            // The fence is placed whole or not at all: one occupied box anywhere along its length
            // drops it, so that it has no unplanned gaps.
            if (_taken.All(t => !t.Intersects(fenceBox)))
            {
                _taken.Add(fenceBox);
                for (int i = 0; i < fences; i++)
                {
                    string id = _scene.NewId("fence");
                    float sx = start + i * 120;
                    Later("middle", fenceY, id, layer => Fence(layer, id, sx, fenceY));
                    // Offers pieces 1, 3 and so on. Two neighbours can then not both go missing,
                    // and the first piece stays to show where the fence begins.
                    if (i % 2 == 1)
                        Offer(DifferenceKind.Remove, "a piece of fence is missing", new RemoveEdit(id));
                }
            }
        }

        /// <summary>
        /// Works in layer coordinates without a transform of its own, so x is the left end of the
        /// piece and y the ground.
        /// </summary>
        private void Fence(GroupBuilder layer, string id, float x, float y)
        {
            var section = layer.Group(id);
            var wood = C("#8a5a36");
            foreach (float rail in new[] { -64f, -32f })
                section.Add(new RectNode(x, y + rail, 120, 13) { Fill = wood.Lighten(0.1), Stroke = Ink(wood), StrokeWidth = 3 });
            // With posts at 8 and 112, the last post of one piece and the first of the next stand
            // 16 apart, and a missing piece still leaves a post at both sides of the gap.
            foreach (float px in new[] { 8f, 112f })
            {
                section.Add(new RectNode(x + px - 8, y - 90, 16, 90) { CornerRadius = 3, Fill = wood, Stroke = Ink(wood), StrokeWidth = 3 });
                section.Add(new EllipseNode(x + px, y - 92, 12, 6) { Fill = _sky.SnowLit, Stroke = _sky.SnowShade.Darken(0.3), StrokeWidth = 2 });
            }
            section.Add(new PathNode(new PathData().MoveTo(x, y - 64).QuadTo(x + 60, y - 78, x + 120, y - 64).LineTo(x + 120, y - 60).QuadTo(x + 60, y - 66, x, y - 60).Close().ToString())
            {
                Fill = _sky.SnowLit,
                Stroke = _sky.SnowShade.Darken(0.3),
                StrokeWidth = 2,
            });
        }

        private void Snowman(GroupBuilder layer, float x, float y, float scale, bool facingLeft)
        {
            var man = layer.Group("snowman");
            man.Transform = Place(x, y, scale, facingLeft);
            var snow = new RadialGradientPaint(new(-30, -200), 260, _sky.SnowLit, _sky.SnowShade);
            var outline = _sky.SnowShade.Darken(0.4);
            var twig = C("#5a3b22");
            // The arms are added before the body, and their inner ends lie within the middle ball,
            // so the snow covers them and they seem to stick out of it.
            man.Add(new PathNode(new PathData().MoveTo(50, -200).LineTo(140, -270).MoveTo(112, -248).LineTo(124, -290).MoveTo(112, -248).LineTo(150, -246).ToString())
            {
                Id = "snowman-arm",
                Stroke = twig,
                StrokeWidth = 9,
            });
            man.Add(new PathNode(new PathData().MoveTo(-50, -200).LineTo(-130, -170).MoveTo(-104, -180).LineTo(-128, -206).ToString()) { Stroke = twig, StrokeWidth = 9 });
            man.Add(new EllipseNode(0, -90, 100, 90) { Fill = snow, Stroke = outline, StrokeWidth = 4 });
            man.Add(new EllipseNode(0, -225, 72, 64) { Fill = snow, Stroke = outline, StrokeWidth = 4 });
            man.Add(new EllipseNode(0, -330, 54, 50) { Fill = snow, Stroke = outline, StrokeWidth = 4 });
            var coal = C("#26262b");
            var buttons = man.Group("snowman-buttons");
            foreach (float by in new[] { -250f, -215f, -180f })
                buttons.Add(new EllipseNode(0, by, 9, 9) { Fill = coal });
            man.Add(new EllipseNode(-18, -342, 7, 7) { Fill = coal });
            man.Add(new EllipseNode(18, -342, 7, 7) { Fill = coal });
            // The mouth is a row of coals at -310 in the middle and -315 at the ends, because 20 *
            // 0.25 = 5 is taken off. A smaller y is higher, so the row curves into a smile.
            foreach (float mx in new[] { -20f, -10f, 0f, 10f, 20f })
                man.Add(new EllipseNode(mx, -310 + Math.Abs(mx) * -0.25f, 3.5f, 3.5f) { Fill = coal });
            // The nose ends at 58, just beyond the head's half width of 54. It shows most clearly
            // which way the snowman looks, and so makes the flip visible.
            man.Add(new PolygonNode([new(0, -334), new(58, -322), new(0, -322)]) { Id = "snowman-nose", Fill = C("#f0802a"), Stroke = C("#8a4210"), StrokeWidth = 2 });

            var scarfColor = _r.Pick(new[] { C("#d63b30"), C("#2f5fb3"), C("#2e8b57"), C("#f2c12e") });
            // The band and the hanging end share a group, so that a recolour of the scarf changes
            // both.
            var scarf = man.Group("snowman-scarf");
            scarf.Add(new PathNode(new PathData().MoveTo(-56, -300).QuadTo(0, -272, 56, -300).LineTo(62, -262).QuadTo(0, -232, -62, -262).Close().ToString())
            {
                Fill = scarfColor,
                Stroke = Ink(scarfColor),
                StrokeWidth = 3,
            });
            scarf.Add(new PathNode(new PathData().MoveTo(-42, -268).LineTo(-66, -160).LineTo(-22, -154).LineTo(-6, -258).Close().ToString())
            {
                Fill = scarfColor.Darken(0.1),
                Stroke = Ink(scarfColor),
                StrokeWidth = 3,
            });

            var hat = man.Group("snowman-hat");
            var hatColor = _r.Pick(new[] { C("#23232a"), C("#7a1f2b") });
            hat.Add(new EllipseNode(0, -372, 62, 13) { Fill = hatColor, Stroke = Ink(hatColor), StrokeWidth = 3 });
            hat.Add(new RectNode(-40, -452, 80, 80) { CornerRadius = 4, Fill = Across(-40, 40, hatColor.Lighten(0.2), hatColor), Stroke = Ink(hatColor), StrokeWidth = 3 });
            hat.Add(new RectNode(-40, -396, 80, 14) { Fill = C("#c0392b") });

            Offer(DifferenceKind.Remove, "the snowman has lost its hat", new RemoveEdit("snowman-hat"));
            var newScarf = Contrasting(_r, scarfColor, [C("#f2c12e"), C("#2f5fb3"), C("#f5f5f0"), C("#2b2b2b"), C("#d63b30")]);
            Offer(DifferenceKind.Recolor, "the snowman's scarf has another colour", Recolor("snowman-scarf", newScarf, 0.6));
            // The pivot is in layer coordinates because the edit turns the group as placed;
            // mirroring about its own foot keeps it standing where it is.
            Offer(DifferenceKind.Flip, "the snowman looks the other way", new FlipEdit("snowman") { Pivot = new Vector2(x, y) });
            // OfferAdditions looks for this exact text to learn whether a snowman is already
            // there, so the two strings must be changed together.
            Offer(DifferenceKind.Remove, "the snowman is gone", new RemoveEdit("snowman"));
        }

        /// <summary>A child from the figure kit in winter clothes, many in a scarf; pose 0 stands, 1 has a snowball raised, 2 skates.</summary>
        private Figure WinterChild(SceneColor coat, int pose)
        {
            var skin = _r.Pick(FigureKit.Skins);
            var hat = _r.Pick(new[] { C("#d63b30"), C("#2f5fb3"), C("#2e8b57"), C("#f2c12e") });
            // Without a scarf the value is null. With one, the colour is chosen against the coat,
            // so that the scarf does not merge with it.
            var scarf = _r.Chance(0.6) ? Contrasting(_r, coat, [C("#f2c12e"), C("#f5f5f0"), C("#2b2b2b"), C("#d63b30"), C("#2f5fb3")]) : (SceneColor?)null;
            // The kit draws the random features and the values below then overrule its clothing
            // and pose. Coat and trousers are pinned so that a skirt or stripes do not appear in
            // the snow. Any pose number other than 1 or 2 stands.
            return FigureKit.Random(_r, [coat], FigureAge.Child) with
            {
                Scarf = scarf,
                ScarfStripes = _r.Int(0, 4),
                Skin = skin,
                Top = coat,
                Bottom = C("#3a4250"),
                Shoes = C("#3b2a20"),
                Skirt = false,
                Pose = pose switch { 1 => FigurePose.Waving, 2 => FigurePose.Walking, _ => FigurePose.Standing },
                Hat = hat,
                Stripes = false,
            };
        }

        /// <summary>
        /// The figure is drawn at zero with scale 1 and the group does the placing, enlarging and
        /// mirroring. Skate and snowball are added to the same group and so follow it, also when an
        /// edit moves or flips the child.
        /// </summary>
        private void Child(GroupBuilder layer, string id, float x, float y, float scale, bool facingLeft, Figure child, int pose)
        {
            var g = layer.Group(id);
            g.Transform = Place(x, y, scale * 1.55f, facingLeft);
            FigureKit.Draw(g, id + "-figure", 0, 0, 1, false, child, c => c);
            if (pose == 2)
                g.Add(new PolygonNode([new(-40, 4), new(40, 4)]) { Closed = false, Stroke = C("#c8ccd2"), StrokeWidth = 3 });
            // The position fits the raised hand of the waving pose in the figure's own
            // coordinates, so it has to be adjusted if that pose is changed.
            if (pose == 1)
                g.Add(new EllipseNode(36, -106, 8, 8) { Fill = _sky.SnowLit, Stroke = _sky.SnowShade.Darken(0.4), StrokeWidth = 2 });
        }

        private void Sled(GroupBuilder layer, float x, float y, float scale, bool facingLeft)
        {
            var sled = layer.Group("sled");
            sled.Transform = Place(x, y, scale, facingLeft);
            var wood = _r.Pick(new[] { C("#c0392b"), C("#a0683a"), C("#2f5fb3") });
            var metal = C("#4d5460");
            sled.Add(new PathNode(new PathData().MoveTo(-120, -6).LineTo(96, -6).CubicTo(140, -6, 150, -52, 118, -62).CubicTo(100, -66, 96, -44, 112, -40).ToString())
            {
                Stroke = metal,
                StrokeWidth = 8,
            });
            // The struts go in before the seat, which hides their upper ends.
            foreach (float px in new[] { -90f, -30f, 30f, 80f })
                sled.Add(new RectNode(px - 5, -40, 10, 34) { Fill = metal, Stroke = C("#22262d"), StrokeWidth = 2 });
            var seat = new List<SceneNode>();
            foreach (float px in new[] { -118f, -60f, -2f, 56f })
                seat.Add(new RectNode(px, -62, 52, 24) { CornerRadius = 5, Fill = Vertical(-62, -38, wood.Lighten(0.15), wood.Darken(0.1)), Stroke = Ink(wood), StrokeWidth = 3 });
            seat.Add(new RectNode(-124, -48, 238, 10) { Fill = wood.Darken(0.2), Stroke = Ink(wood), StrokeWidth = 2 });
            // The planks and the beam below them form one node, so the recolour leaves the metal
            // runners and the rope as they are.
            sled.Add(new GroupNode(seat) { Id = "sled-seat" });
            sled.Add(new PathNode(new PathData().MoveTo(112, -52).QuadTo(150, -30, 190, -24).ToString()) { Stroke = C("#8a6a4a"), StrokeWidth = 5 });
            var newWood = Contrasting(_r, wood, [C("#f2c12e"), C("#2b2b2b"), C("#e8e2d4"), C("#2f5fb3")]);
            Offer(DifferenceKind.Recolor, "the sled has another colour", Recolor("sled-seat", newWood, 0.6));
            // The sled slides 170 towards the middle of the picture. With places between 180 and
            // 1420, it ends between 350 and 1250, well away from the sides.
            Offer(DifferenceKind.Move, "the sled has slid along", new MoveEdit("sled", new Vector2(x > 800 ? -170 : 170, 0)));
        }

        // ---- a decorated tree, a bench, bushes and a letterbox ----

        private void PlanTree()
        {
            if (FindSpot(200, 1400, 840, 920, 150, 440) is not { } spot)
                return;
            float scale = Square.ScaleAt(spot.Y) * 1.35f;
            Later("middle", spot.Y, "big-tree", layer =>
            {
                // The bare tree comes from the method used for the other pines, drawn at 1.35
                // times the ground scale to make it the biggest of them in its place.
                SnowyPine(layer, "big-tree", spot.X, spot.Y, scale);
                // The decorations are a group beside the tree, not inside it, so they need the
                // same placement as the tree to fit it. They are also a separate target for edits.
                var decorations = layer.Group("big-tree-decorations");
                decorations.Transform = Place(spot.X, spot.Y, scale);
                var garland = C("#e8c35a");
                // A garland is drawn twice along the same curve, dark at 10 and gold at 6, which
                // leaves an outline of 2 on both sides.
                foreach (var (y0, half) in new[] { (-250f, 46f), (-190f, 70f), (-130f, 94f) })
                {
                    decorations.Add(new PathNode(new PathData().MoveTo(-half, y0).QuadTo(0, y0 + 34, half, y0 - 8).ToString()) { Stroke = Ink(garland), StrokeWidth = 10 });
                    decorations.Add(new PathNode(new PathData().MoveTo(-half, y0).QuadTo(0, y0 + 34, half, y0 - 8).ToString()) { Stroke = garland, StrokeWidth = 6 });
                }
                (float X, float Y, string Color)[] baubles = [(-30, -226, "#d63b30"), (26, -250, "#2f5fb3"), (-58, -160, "#2f5fb3"), (8, -176, "#d63b30"), (60, -150, "#f2c12e"), (-84, -100, "#f2c12e"), (-20, -108, "#8e44ad"), (44, -96, "#d63b30"), (90, -90, "#2f5fb3")];
                foreach (var (bx, by, color) in baubles)
                    decorations.Add(new EllipseNode(bx, by, 13, 13) { Fill = new RadialGradientPaint(new(bx - 4, by - 4), 16, C(color).Lighten(0.4), C(color)), Stroke = Ink(C(color)), StrokeWidth = 2 });
                decorations.Add(Scenery.Star(0, -338, 5, 34, 15) with { Fill = C("#ffd84a"), Stroke = C("#a87d00"), StrokeWidth = 3 });
            });
            Offer(DifferenceKind.Remove, "the big tree has lost its decorations", new RemoveEdit("big-tree-decorations"));
            // Removing the tree takes two edits, since its decorations are not among its children
            // and would otherwise stay hanging in the air.
            Offer(DifferenceKind.Remove, "the big decorated tree is gone", new RemoveEdit("big-tree"), new RemoveEdit("big-tree-decorations"));
        }

        private void PlanExtras()
        {
            if (FindSpot(160, 1440, 900, 1000, 110, 110) is { } bench)
            {
                float s = Square.ScaleAt(bench.Y) * 1.1f;
                Later("middle", bench.Y, "bench", layer =>
                {
                    var g = layer.Group("bench");
                    g.Transform = Place(bench.X, bench.Y, s);
                    var wood = C("#7a4e2d");
                    var iron = C("#2b2f38");
                    // The legs go in before the planks and the back posts after them, so that the
                    // seat rests on the legs and the back is held from the front.
                    foreach (float lx in new[] { -80f, 80f })
                        g.Add(new RectNode(lx - 6, -50, 12, 50) { Fill = iron });
                    g.Add(new RectNode(-100, -60, 200, 16) { CornerRadius = 4, Fill = wood, Stroke = Ink(wood), StrokeWidth = 3 });
                    g.Add(new RectNode(-100, -110, 200, 14) { CornerRadius = 4, Fill = wood, Stroke = Ink(wood), StrokeWidth = 3 });
                    g.Add(new RectNode(-100, -88, 200, 14) { CornerRadius = 4, Fill = wood, Stroke = Ink(wood), StrokeWidth = 3 });
                    foreach (float lx in new[] { -80f, 80f })
                        g.Add(new RectNode(lx - 6, -116, 12, 60) { Fill = iron });
                    g.Add(new PathNode(new PathData().MoveTo(-104, -60).QuadTo(0, -84, 104, -60).LineTo(104, -56).QuadTo(0, -66, -104, -56).Close().ToString())
                    {
                        Id = "bench-snow",
                        Fill = _sky.SnowLit,
                        Stroke = _sky.SnowShade.Darken(0.3),
                        StrokeWidth = 2,
                    });
                });
                Offer(DifferenceKind.Remove, "the bench is gone", new RemoveEdit("bench"));
                Offer(DifferenceKind.Detail, "the snow has gone from the bench", new RemoveEdit("bench-snow"));
            }

            // Picks one of the near houses as the owner. A scene in which no house found room uses
            // a made-up spot at 800, 900, so the letterbox may still appear.
            var home = _houses.Count > 0 ? _r.Pick(_houses) : (X: 800f, Y: 900f, Scale: 1f);
            float side = home.X > 800 ? -1 : 1;
            // Goes past the half width of the house and 60 further, on the side facing the middle.
            // A house at 1000 with scale 1 gives 1000 - 210 = 790.
            float boxX = home.X + side * (150 * home.Scale + 60);
            // The range is 20 wide and 20 deep, just in front of the house, so if that place is
            // occupied the letterbox is left out instead of landing far from its house.
            if (FindSpot(boxX - 10, boxX + 10, home.Y + 20, home.Y + 40, 62, 210) is { } box)
            {
                float s = Square.ScaleAt(box.Y) * 1.4f;
                var red = C("#c0392b");
                Later("middle", box.Y, "letterbox", layer =>
                {
                    var g = layer.Group("letterbox");
                    g.Transform = Place(box.X, box.Y, s);
                    g.Add(new RectNode(-8, -100, 16, 100) { Fill = C("#6b4a2e"), Stroke = C("#2e1f12"), StrokeWidth = 3 });
                    g.Add(new PathNode(new PathData().MoveTo(-44, -96).LineTo(-44, -140).ArcTo(44, 30, 0, false, true, 44, -140).LineTo(44, -96).Close().ToString())
                    {
                        Id = "letterbox-box",
                        Fill = Across(-44, 44, red.Lighten(0.15), red.Darken(0.1)),
                        Stroke = Ink(red),
                        StrokeWidth = 3,
                    });
                    g.Add(new RectNode(40, -150, 8, 36) { Fill = C("#f2c12e"), Stroke = C("#6b5200"), StrokeWidth = 2 });
                    g.Add(new EllipseNode(0, -166, 40, 10) { Fill = _sky.SnowLit, Stroke = _sky.SnowShade.Darken(0.3), StrokeWidth = 2 });
                });
                var other = Contrasting(_r, red, [C("#f2c12e"), C("#2b2b2b"), C("#8ad0f0")]);
                Offer(DifferenceKind.Recolor, "the letterbox has another colour", Recolor("letterbox-box", other, 0.6));
            }

            int bushes = _r.Int(2, 4);
            for (int i = 0; i < bushes; i++)
            {
                // Bushes have a fixed size here, and the drawing varies it by up to a tenth. At
                // 1.1 the outer blobs reach (54 + 42) * 1.1 = 105.6, inside the claimed half width
                // of 118.
                if (FindSpot(140, 1460, 1080, 1125, 118, 110, false) is not { } spot)
                    continue;
                string id = _scene.NewId("bush");
                Later("foreground", spot.Y, id, layer =>
                {
                    var bush = layer.Group(id);
                    bush.Transform = Place(spot.X, spot.Y, _r.Range(0.9f, 1.1f));
                    (float X, float Y, float R)[] blobs = [(-54, -34, 42), (0, -58, 52), (54, -34, 42)];
                    var green = C("#2f6a4a");
                    foreach (var b in blobs)
                        bush.Add(new EllipseNode(b.X, b.Y, b.R, b.R * 0.9f) { Fill = new RadialGradientPaint(new(-20, -80), 120, green.Lighten(0.2), green.Darken(0.2)), Stroke = Ink(green), StrokeWidth = 4 });
                    // The snow is a child of the bush, so removing the bush takes it along, while
                    // its own id allows it to be removed alone.
                    var snow = bush.Group(id + "-snow");
                    // A cap is the sliver between two arcs with the same ends: the upper one is
                    // pulled to 1.3 radii above the blob's centre and the lower one to 0.55, so it
                    // is thickest in the middle.
                    foreach (var b in blobs)
                        snow.Add(new PathNode(new PathData().MoveTo(b.X - b.R * 0.9f, b.Y - b.R * 0.2f).QuadTo(b.X, b.Y - b.R * 1.3f, b.X + b.R * 0.9f, b.Y - b.R * 0.2f)
                            .QuadTo(b.X, b.Y - b.R * 0.55f, b.X - b.R * 0.9f, b.Y - b.R * 0.2f).Close().ToString())
                        {
                            Fill = _sky.SnowLit,
                            Stroke = _sky.SnowShade.Darken(0.3),
                            StrokeWidth = 2,
                        });
                });
                Offer(DifferenceKind.Remove, "a snowy bush is gone", new RemoveEdit(id));
                Offer(DifferenceKind.Detail, "the snow has gone from a bush", new RemoveEdit(id + "-snow"));
            }
        }

        // ---- falling snow ----

        private void Snowfall(GroupBuilder layer)
        {
            // A few large flakes on a loose grid read as falling snow; a dense scatter would read as noise.
            var white = C("#ffffff");
            var edge = _sky.SnowShade.Darken(0.15);
            for (int gx = 0; gx < 8; gx++)
            {
                for (int gy = 0; gy < 5; gy++)
                {
                    // Of the 40 cells, about 18 pass this test, and those that would cover
                    // something are dropped afterwards.
                    if (!_r.Chance(0.45))
                        continue;
                    float x = 100 + gx * 200 + _r.Range(-70, 70), y = 80 + gy * 230 + _r.Range(-80, 80);
                    float r = _r.Range(11, 20);
                    // A flake looks the same after a sixth of a turn, so angles up to 60 degrees
                    // cover every way it can lie.
                    float turn = _r.Range(0, MathF.PI / 3);
                    // Snow falls in front of the sky and the open snow, never across a house, a child or a tree.
                    var box = new DesignRect(x - r - 6, y - r - 6, x + r + 6, y + r + 6);
                    // The house boxes are tested as well, because the claims in _taken leave out
                    // the lower walls. A flake that hits something is dropped, not moved, so
                    // crowded areas have fewer.
                    if (_taken.Concat(_houseBoxes).Any(t => t.Intersects(box)))
                        continue;
                    var flake = layer.Group();
                    // The rotation comes first and turns the flake about its own centre at zero.
                    // In the opposite order the flake would swing around the corner of the scene.
                    flake.Transform = Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateTranslation(x, y);
                    var arms = new PathData();
                    // Three full lines through the centre, at 0, 60 and 120 degrees, make the six
                    // arms.
                    for (int k = 0; k < 3; k++)
                    {
                        float a = k * MathF.PI / 3;
                        var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                        arms.MoveTo(-d.X, -d.Y).LineTo(d.X, d.Y);
                    }
                    // Puts a small arrowhead on every arm: its feet lie at 0.6 of the radius, 0.28
                    // to either side, and its tip at 0.88 * 0.95, about 0.84. For a radius of 20
                    // that is 12, 5.6 and 16.7.
                    for (int k = 0; k < 6; k++)
                    {
                        float a = k * MathF.PI / 3;
                        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        var at = d * r * 0.6f;
                        var side = new Vector2(-d.Y, d.X) * r * 0.28f;
                        var tip = d * r * 0.88f;
                        arms.MoveTo(at.X + side.X, at.Y + side.Y).LineTo(tip.X * 0.95f, tip.Y * 0.95f).LineTo(at.X - side.X, at.Y - side.Y);
                    }
                    string data = arms.ToString();
                    // The same path is drawn dark at 4.5 and then white at 2.2, which leaves an
                    // edge of about 1.15 so that the flake shows on white snow.
                    flake.Add(new PathNode(data) { Stroke = edge, StrokeWidth = 4.5f });
                    flake.Add(new PathNode(data) { Stroke = white, StrokeWidth = 2.2f });
                }
            }
        }

        // ---- additions ----

        private void OfferAdditions()
        {
            // A second snowman would repeat the ids of the first, so one is proposed only if none
            // was drawn. The test reads the offer that Snowman makes while drawing, which is why
            // this must run after Draw.
            if (FindSpot(220, 1380, 1110, 1145, 130, 380, false) is { } second && !_candidates.Any(c => c.Description == "the snowman is gone"))
            {
                bool left = second.X > 800;
                _items["foreground"].Offer(second.Y, DifferenceKind.Add, "a snowman has been built", Detached("snowman", g => Snowman(g, second.X, second.Y, 0.85f, left)));
            }

            // Searches with the same size as for the children in the scene, so a newcomer fits
            // among them and does not cover what is already there.
            if (FindSpot(200, 1400, 1020, 1110, 92, 262) is { } spot)
            {
                string id = _scene.NewId("child");
                var coat = _r.Pick(CoatColors);
                bool left = _r.Chance(0.5);
                // The new child is drawn by the same method and at the same scale as the others,
                // with a raised snowball, but into a detached node. It enters the picture if the
                // difference is chosen.
                _items["foreground"].Offer(spot.Y, DifferenceKind.Add, "another child has come out to play", Detached(id, g => Child(g, id, spot.X, spot.Y, Square.ScaleAt(spot.Y) * 1.08f, left, WinterChild(coat, 1), 1)));
            }

            // The daylight test comes first, so no sky is claimed by day or at dusk.
            if (_sky.Light == Daylight.Night && FindSpot(380, 1220, 210, 400, 200, 100, false) is { } meteor)
            {
                _scene.Reserve("shooting-star");
                // The head is at zero and the tail trails up to the left, fading out. At scale 2
                // it stretches 300 left and 44 right, so shifting the node by 120 centres it in
                // the claimed width of 400.
                var node = new GroupNode(
                [
                    new PolygonNode([new(-150, -40), new(0, -6), new(0, 6)]) { Fill = new LinearGradientPaint(new(-150, -40), new(0, 0), C("#fff8d6").WithAlpha(0), C("#fff8d6")) },
                    Scenery.Star(0, 0, 5, 22, 10) with { Fill = C("#fff8d6"), Stroke = C("#f2d46b"), StrokeWidth = 3 },
                ])
                { Id = "shooting-star", Transform = Place(meteor.X + 120, meteor.Y - 40, 2f) };
                // Placing it before the moon in the background leaves it in front of the sky and
                // the stars but behind the moon, the hill and the mountains.
                Offer(DifferenceKind.Add, "a shooting star crosses the sky", new AddEdit(node) { Parent = "background", Before = "moon" });
            }

            if (FindSpot(200, 1400, 1050, 1130, 100, 110, false) is { } dog)
            {
                _scene.Reserve("dog");
                var fur = _r.Pick(new[] { C("#6b4226"), C("#2e2a28"), C("#b5651d") });
                var ink = Ink(fur);
                // The parts are listed from back to front: tail and two darker legs, then the
                // body, then the near legs and the head. The dog is drawn facing right and
                // mirrored in the right half, so it runs towards the middle.
                var node = new GroupNode(
                [
                    new PathNode(new PathData().MoveTo(-66, -62).QuadTo(-96, -90, -88, -112).ToString()) { Stroke = fur, StrokeWidth = 10 },
                    new RectNode(-56, -44, 14, 44) { CornerRadius = 5, Fill = fur.Darken(0.15), Stroke = ink, StrokeWidth = 2 },
                    new RectNode(34, -44, 14, 44) { CornerRadius = 5, Fill = fur.Darken(0.15), Stroke = ink, StrokeWidth = 2 },
                    new EllipseNode(-6, -62, 70, 30) { Fill = Vertical(-92, -32, fur.Lighten(0.2), fur), Stroke = ink, StrokeWidth = 3 },
                    new RectNode(-40, -44, 14, 44) { CornerRadius = 5, Fill = fur, Stroke = ink, StrokeWidth = 2 },
                    new RectNode(50, -44, 14, 44) { CornerRadius = 5, Fill = fur, Stroke = ink, StrokeWidth = 2 },
                    new EllipseNode(70, -100, 30, 26) { Fill = fur, Stroke = ink, StrokeWidth = 3 },
                    new EllipseNode(98, -92, 18, 13) { Fill = fur.Lighten(0.2), Stroke = ink, StrokeWidth = 2 },
                    new EllipseNode(114, -96, 6, 5) { Fill = C("#111111") },
                    new EllipseNode(76, -108, 4, 4) { Fill = C("#111111") },
                    new EllipseNode(54, -104, 12, 24) { Fill = fur.Darken(0.3), Stroke = ink, StrokeWidth = 2, Transform = Matrix3x2.CreateRotation(0.4f, new Vector2(54, -104)) },
                    new RectNode(44, -84, 36, 10) { CornerRadius = 4, Fill = C("#d63b30") },
                ])
                { Id = "dog", Transform = Place(dog.X, dog.Y, 1.05f, dog.X > 800) };
                // Goes through the depth row with its ground line, so that it is inserted among
                // the foreground objects at the right depth and not simply on top of them.
                _items["foreground"].Offer(dog.Y, DifferenceKind.Add, "a dog runs in the snow", node);
            }
        }
    }
}
