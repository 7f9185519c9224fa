/*
 * Paints one random underwater picture and, alongside it, offers the edits that could later tell a
 * second picture apart from it, such as recolouring, removing, moving or adding a thing. Water,
 * reef and sand go straight into the background layer. The planning methods then pick places,
 * record them as rectangles in shared lists, queue the drawing as lambdas in depth rows, and offer
 * edits that name scene nodes by id. The rows are drawn afterwards, and the additions come last,
 * in whatever room is left. Ids, local coordinates and gradients used in an edit must therefore
 * agree with the method that draws the thing.
 */
using System.Numerics;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Themes;

/// <summary>
/// The sea floor seen through clear water: light rays from the surface, far reefs, fish, a turtle, jellyfish and a
/// diver in the water, and on the sand corals, seaweed, rocks, a shipwreck or a treasure chest, shells, starfish and bubbles.
/// In a bright lagoon, in deep blue water or at dusk.
/// </summary>
public sealed class UnderwaterTheme : ILevelTheme
{
    public string Id => "underwater";

    /// <summary>
    /// A new painter is made for each call because it gathers reservations, flags and queued
    /// drawings while it works; none of that may leak into the next picture.
    /// </summary>
    public ThemeScene Build(ThemeRandom random) => new Painter(random).Paint();

    /// <summary>
    /// One colour mood for a whole picture. Dim is the switch that matters beyond the colours: it
    /// makes Tint shift colours towards blue and gives the jellyfish their glow.
    /// </summary>
    private sealed record Look(string Name, SceneColor Top, SceneColor Bottom, SceneColor Ray, SceneColor SandLight, SceneColor SandDark, SceneColor Rock, bool Dim);

    /// <summary>
    /// One entry is picked per picture. Two entries carry the tropical name, so with five entries
    /// an even pick lands on that mood two times in five; adding or repeating a row changes the
    /// odds of the others.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new("tropical", C("#6fd8ea"), C("#0d6a98"), C("#ffffff"), C("#f3e2b5"), C("#d9bf86"), C("#7d8c99"), false),
        new("tropical", C("#5fcfe0"), C("#0b5e8e"), C("#f6fff0"), C("#efdcae"), C("#d1b47c"), C("#84909c"), false),
        new("deep", C("#4a9bd8"), C("#0a2d63"), C("#dff1ff"), C("#cdbb94"), C("#a99670"), C("#66768a"), false),
        new("lagoon", C("#86dcc0"), C("#1d6e70"), C("#fffbe0"), C("#dcd3a2"), C("#b9ad7c"), C("#7c8a80"), false),
        new("dusk", C("#4e74b8"), C("#151b4d"), C("#c9d8ff"), C("#a99c8c"), C("#857866"), C("#545c78"), true),
    ];

    /// <summary>
    /// Serves three uses: bodies, chosen by how well they stand out from the water; fins, chosen
    /// freely; and the candidates when a fish is to be recoloured. Clown fish take their body
    /// colour from elsewhere.
    /// </summary>
    private static readonly SceneColor[] FishColors =
    [
        C("#f39c12"), C("#f4d03f"), C("#e74c3c"), C("#2e86c1"), C("#8e44ad"), C("#1abc9c"), C("#ec407a"), C("#f5f5f0"), C("#2c3e50"),
    ];

    /// <summary>
    /// Used for the near corals, for the pale coral heads on the far reef and as recolouring
    /// choices. The palest entries are filtered out for two of the coral kinds in PlanFloorLife.
    /// </summary>
    private static readonly SceneColor[] CoralColors =
    [
        C("#ff7f7f"), C("#ff9f43"), C("#c56cf0"), C("#f8a5c2"), C("#ffd166"), C("#e84393"), C("#7bed9f"), C("#f3f3e9"),
    ];

    /// <summary>
    /// Cast from a random number in the range 0 to 4, so the members must keep consecutive values
    /// from zero, and a new one needs the bounds raised in both PlanSwimmers and OfferAdditions.
    /// Fish handles Striped in its default branch.
    /// </summary>
    private enum FishKind
    {
        Clown,
        Angel,
        Tang,
        Puffer,
        Striped,
    }

    /// <summary>
    /// Holds the state of one picture in the making. Paint is meant to run once per instance,
    /// because the lists, rows and flags are filled and not cleared.
    /// </summary>
    private sealed class Painter(ThemeRandom random) : ThemePainter(random)
    {
        /// <summary>
        /// Rectangles already taken in the open water, the wreck's included. A successful search
        /// appends its rectangle at the end, and several callers rely on that to find or undo their
        /// own entry.
        /// </summary>
        private readonly List<DesignRect> _water = [];
        /// <summary>
        /// The parts of floor objects that have to stay visible. Later floor objects and the
        /// drifting bubble columns are tested against these.
        /// </summary>
        private readonly List<DesignRect> _floor = [];
        /// <summary>
        /// Where floor objects touch the sand, as opposed to how much of the view they fill. The
        /// foreground creatures search for their places here.
        /// </summary>
        private readonly List<DesignRect> _ground = [];

        /// <summary>The sea floor from its back edge down to the bottom of the picture; things grow nearer.</summary>
        private GroundPlane _seabed = null!;
        /// <summary>
        /// Floor objects, each queued with the height of its foot on the picture as the depth key,
        /// so a larger y means nearer to the viewer.
        /// </summary>
        private readonly DepthRow _middle = new();
        /// <summary>
        /// Swimmers have no foot on the ground, so their key is a size-like number instead: 0.5 for
        /// the manta ray, 1.2 for jellyfish, the scale itself for fish. Keys here can't be compared
        /// with those of the other two rows.
        /// </summary>
        private readonly DepthRow _swimmers = new();
        /// <summary>
        /// Things close to the viewer, drawn into the foreground layer and so on top of everything
        /// in the middle layer.
        /// </summary>
        private readonly DepthRow _front = new();
        private Look _look = null!;
        /// <summary>
        /// The height where sand meets water, between 840 and 900 in a picture 1200 high. Nearly
        /// every vertical range is measured from it, so it has to be set before anything is
        /// planned.
        /// </summary>
        private float _floorY;
        /// <summary>
        /// The tone that distant things fade towards. It sits slightly nearer the bottom colour
        /// than the top one and must be set before Far is called.
        /// </summary>
        private SceneColor _waterMid;
        /// <summary>
        /// Set once a turtle is in the picture. OfferAdditions reads it so that a second one with
        /// the same id is not offered as an addition.
        /// </summary>
        private bool _turtle;
        /// <summary>
        /// Does the same for the diver, whose id is fixed as well.
        /// </summary>
        private bool _diver;

        /// <summary>
        /// Runs the steps in a fixed order: choose the mood, paint the background, plan, draw the
        /// queued rows, then offer additions. Some drawing methods take random numbers too, so
        /// moving a step changes the picture that a given random sequence produces.
        /// </summary>
        public ThemeScene Paint()
        {
            _look = _r.Pick(Looks);
            _floorY = _r.Range(840, 900);
            _seabed = new GroundPlane(_floorY, 1200);
            _waterMid = _look.Top.Mix(_look.Bottom, 0.55);
            _scene = new SceneBuilder(_look.Bottom);
            var background = _scene.Layer("background");
            var middle = _scene.Layer("middle");
            var foreground = _scene.Layer("foreground");

            // These three draw at once instead of queuing, so their call order is their stacking
            // order: the reef covers the water, and the sand covers the foot of the reef.
            Water(background);
            FarReef(background);
            Floor(background);
            // The chest gets the side that the wreck does not. A left wreck covers at most x 0 to
            // 700, while the chest is then looked for between 900 and 1400.
            bool wreckLeft = _r.Chance(0.5);
            // The wreck goes first because it claims a fixed area without searching, while
            // everything planned afterwards searches for room around it.
            PlanWreck(wreckLeft);
            PlanChest(!wreckLeft);
            PlanFloorLife();
            PlanSwimmers();
            PlanForeground();
            // The middle layer receives the floor row first and the swimmers second, so a fish
            // that crosses a tall weed passes in front of it.
            _middle.DrawInto(middle);
            _swimmers.DrawInto(middle);
            _front.DrawInto(foreground);
            // Has to come after all planning, since it uses only the gaps that remain, and before
            // the scene is built.
            OfferAdditions();

            var scene = _scene.Build();
            return WithinMargins(scene);
        }

        // ---- helpers ----

        /// <summary>Things further off take on the colour of the water.</summary>
        private SceneColor Far(SceneColor c, double amount) => c.Mix(_waterMid, amount);

        /// <summary>The water's colour at a height, as its gradient paints it.</summary>
        private SceneColor WaterAt(float y) => _look.Top.Mix(_look.Bottom.Mix(_look.Top, 0.25), Math.Clamp(y / _floorY, 0, 1));

        /// <summary>A colour from the list that stands out from the water at that height by lightness, so that it shows to everyone.</summary>
        private SceneColor StandingOut(IReadOnlyList<SceneColor> choices, float y)
        {
            // The test is made at the height where the thing will swim, because water that is pale
            // near the surface is much darker near the sand.
            var water = WaterAt(y);
            // Colours are tinted before they are measured, so the check holds for what is really
            // painted in dusk water. With water of lightness 55, only colours at 35 or below, or
            // at 75 or above, remain.
            var fair = choices.Select(Tint).Where(c => Math.Abs(c.Lightness - water.Lightness) >= 20).ToArray();
            // When no colour is far enough from the water, the fallback is near-black on water
            // lighter than 50 and near-white otherwise, so a caller gets a usable colour even from
            // an unlucky list.
            return fair.Length > 0 ? _r.Pick(fair) : water.Lightness > 50 ? Tint(C("#1b2631")) : Tint(C("#fdfefe"));
        }

        /// <summary>Colours dim a little in the dusk water.</summary>
        private SceneColor Tint(SceneColor c) => _look.Dim ? c.Mix(C("#2a3170"), 0.25) : c;

        /// <summary>
        /// Searches for a free rectangle of twice halfWidth by height and gives up with null after
        /// 50 attempts. The result is the middle of its bottom edge, so callers that draw around a
        /// centre subtract half the height. On success the rectangle has been appended to the list
        /// passed in.
        /// </summary>
        private (float X, float Y)? FindSpot(List<DesignRect> taken, float minX, float maxX, float minY, float maxY, float halfWidth, float height) =>
            FreeSpot(taken, minX, maxX, minY, maxY, halfWidth, height, attempts: 50) is { } v ? (v.X, v.Y) : null;

        /// <summary>A free place on the floor for an object that grows towards the viewer; its foot is kept clear of the things in front.</summary>
        /// <param name="keep">How much of the object, from its top, must stay in view; things planned later may stand in front of the rest.</param>
        private (float X, float Y, float Scale)? FloorSpot(float minX, float maxX, float minY, float maxY, float halfWidth, float height, float scale, float grow, float keep = 1) =>
            GroundSpot(_floor, _ground, _seabed, minX, maxX, minY, maxY, halfWidth, height, scale, grow, keep);

        /// <summary>
        /// Tints the candidates before comparing, so pass a starting colour that is tinted already;
        /// otherwise dusk pictures would compare unlike with unlike.
        /// </summary>
        private SceneColor Contrasting(SceneColor from, IReadOnlyList<SceneColor> choices) => Paints.Contrasting(_r, from, choices.Select(Tint).ToArray(), 24);

        // ---- the water ----

        private void Water(GroupBuilder layer)
        {
            // Starts 10 units outside the picture and ends 50 below the sand line, so no gap shows
            // under the uneven edge of the sand. WaterAt repeats this gradient as a formula;
            // change both together or colours will be judged against the wrong water.
            layer.Add(new RectNode(-10, -10, 1620, _floorY + 60) { Id = "water", Fill = Vertical(0, _floorY, _look.Top, _look.Bottom.Mix(_look.Top, 0.25)) });

            // The underside of the surface, bright and rippled.
            float sx = _r.Range(300, 1300);
            // Its centre sx is used again below as the point from which the rays fan out.
            layer.Add(new EllipseNode(sx, -40, 420, 200) { Id = "surface-glow", Fill = new RadialGradientPaint(new(sx, -40), 420, _look.Ray.WithAlpha(130), _look.Ray.WithAlpha(0)) });
            var surface = new PathData().MoveTo(-10, -10).LineTo(1610, -10).LineTo(1610, 36);
            // Draws the ripples from right to left in steps of 80. The last step starts at x 10
            // and ends at -70, so the pattern runs past the left edge and the closing line stays
            // out of view.
            for (float x = 1610; x > -10; x -= 80)
                surface.QuadTo(x - 40, 56, x - 80, 36);
            surface.Close();
            layer.Add(new PathNode(surface.ToString()) { Id = "surface", Fill = _look.Top.Lighten(0.35).WithAlpha(200), Stroke = _look.Top.Lighten(0.55), StrokeWidth = 3 });

            // Rays of light fanning down from the surface.
            int rays = _r.Int(4, 7);
            for (int i = 0; i < rays; i++)
            {
                // A ray leans away from the glow by half its distance from it, give or take 80:
                // with the glow at 500 and the ray at 1300, its foot lands about 400 further
                // right. The foot is 3.2 times as wide as the top.
                float top = _r.Range(100, 1500), w = _r.Range(40, 90), lean = (top - sx) * 0.5f + _r.Range(-80, 80);
                float bottom = _floorY - _r.Range(0, 160);
                layer.Add(new PolygonNode([new(top - w / 2, 0), new(top + w / 2, 0), new(top + lean + w * 1.6f, bottom), new(top + lean - w * 1.6f, bottom)])
                {
                    Id = _scene.NewId("ray"),
                    Fill = Vertical(0, bottom, _look.Ray.WithAlpha(70), _look.Ray.WithAlpha(0)),
                });
            }

            // A far shoal, dim with distance.
            if (FindSpot(_water, 200, 1400, 180, 420, 170, 110) is { } shoal)
            {
                bool left = _r.Chance(0.5);
                // Starts from a darkened bottom colour and mixes in only a little water, so the
                // shoal reads as a silhouette and not as coloured fish.
                var shade = Far(_look.Bottom.Darken(0.25), 0.15);
                var fish = new List<SceneNode>();
                for (int i = 0; i < 11; i++)
                {
                    // The two remainders scatter eleven fish without a visible grid: the first
                    // sits at (-150, -90), the second at (-97, -53), the third at (-44, -16) and
                    // the fourth at (9, -69), before the small random shift in x.
                    float fx = -150 + (i * 53) % 300 + _r.Range(-10, 10), fy = -90 + (i * 37) % 90;
                    fish.Add(new PathNode(new PathData().MoveTo(fx - 22, fy).QuadTo(fx, fy - 12, fx + 22, fy).QuadTo(fx, fy + 12, fx - 22, fy).Close()
                        .MoveTo(fx - 20, fy).LineTo(fx - 34, fy - 10).LineTo(fx - 34, fy + 10).Close().ToString())
                    { Fill = shade });
                }
                layer.Add(new GroupNode(fish) { Id = "shoal", Transform = Place(shoal.X, shoal.Y, 1.15f, left) });
                // One edit is offered, not both, since a shoal that has gone cannot also be seen
                // to turn round.
                if (_r.Chance(0.5))
                    Offer(DifferenceKind.Remove, "the far shoal has swum off", new RemoveEdit("shoal"));
                else
                    Offer(DifferenceKind.Flip, "the far shoal swims the other way", new FlipEdit("shoal"));
            }
        }

        /// <summary>
        /// Draws a row of humps and some pale corals behind the sand. Nothing here is reserved or
        /// offered as a change, so nearer things may cover any of it.
        /// </summary>
        private void FarReef(GroupBuilder layer)
        {
            var tone = Far(_look.Rock, 0.6);
            float baseY = _floorY + 30;
            var ridge = new PathData().MoveTo(-10, baseY);
            float x = -10;
            while (x < 1610)
            {
                float w = _r.Range(160, 320), h = _r.Range(90, 230);
                // The control point is raised by twice the wanted height because a quadratic curve
                // reaches only halfway to it. With h at 150 it lies 300 above the base, and the
                // hump peaks at about 150.
                ridge.QuadTo(x + w / 2, baseY - h * 2, x + w, baseY - _r.Range(0, 40));
                x += w;
            }
            // The last hump can overshoot the right edge. The outline then drops to 70 below the
            // sand line, which the sand painted later hides.
            ridge.LineTo(1610, baseY + 40).LineTo(-10, baseY + 40).Close();
            layer.Add(new PathNode(ridge.ToString()) { Id = "far-reef", Fill = Vertical(_floorY - 300, baseY, tone.Lighten(0.08), tone), Stroke = tone.Darken(0.12), StrokeWidth = 3 });
            // Far coral heads on the ridge, pale with the distance.
            int heads = _r.Int(4, 8);
            for (int i = 0; i < heads; i++)
            {
                float cx = _r.Range(60, 1540), cy = baseY - _r.Range(20, 110);
                var coral = Far(Tint(_r.Pick(CoralColors)), 0.65);
                var g = layer.Group(_scene.NewId("far-coral"));
                var branches = new PathData();
                for (int k = -2; k <= 2; k++)
                    branches.MoveTo(cx, cy).QuadTo(cx + k * 10, cy - 30, cx + k * 18, cy - 50 - Math.Abs(k) * -6);
                g.Add(new PathNode(branches.ToString()) { Stroke = coral, StrokeWidth = 8 });
            }
        }

        /// <summary>
        /// Paints the sand over the lower edge of the water and the reef, so it has to follow both.
        /// </summary>
        private void Floor(GroupBuilder layer)
        {
            var light = Tint(_look.SandLight);
            var dark = Tint(_look.SandDark);
            var edge = new PathData().MoveTo(-10, _floorY + 10);
            float x = -10;
            while (x < 1610)
            {
                float w = _r.Range(200, 360);
                // The crest of a dune lies above the sand line while its ends wander from 10 above
                // to 20 below it. The water reaches 50 below the line, so even the deepest dip has
                // water behind it.
                edge.QuadTo(x + w / 2, _floorY - _r.Range(10, 40), x + w, _floorY + _r.Range(-10, 20));
                x += w;
            }
            edge.LineTo(1610, 1210).LineTo(-10, 1210).Close();
            // The far edge is mixed with water colour and the near sand is left pure, which gives
            // the flat floor its depth.
            layer.Add(new PathNode(edge.ToString()) { Id = "floor", Fill = Vertical(_floorY - 20, 1200, Far(light, 0.25), dark), Stroke = Far(dark, 0.3), StrokeWidth = 3 });
            Scenery.Ripples(layer, _r, 12, new DesignRect(30, _floorY + 40, 1500, 1180), 60, 140, 10, dark.Darken(0.12));
            // Pebbles are painted into the background and not recorded in any list, so plants and
            // creatures may stand on top of them.
            int pebbles = _r.Int(3, 6);
            for (int i = 0; i < pebbles; i++)
            {
                float px = _r.Range(80, 1520), py = _r.Range(_floorY + 40, 1170);
                var stone = Tint(_look.Rock.Lighten(_r.Range(0f, 0.3f)));
                var g = layer.Group(_scene.NewId("pebbles"));
                g.Add(new EllipseNode(px, py, 13, 8) { Fill = stone, Stroke = Ink(stone), StrokeWidth = 2 });
                g.Add(new EllipseNode(px + 20, py + 3, 9, 6) { Fill = stone.Lighten(0.15), Stroke = Ink(stone), StrokeWidth = 2 });
            }
        }

        // ---- the floor ----

        private void PlanWreck(bool left)
        {
            if (_r.Chance(0.25))
                return;
            // The range keeps the 280 units on either side of the middle inside the picture, which
            // is 1600 wide.
            float x = left ? _r.Range(280, 420) : _r.Range(1180, 1320);
            float y = _floorY + _r.Range(50, 90);
            var box = new DesignRect(x - 280, y - 430, x + 280, y);
            // Things on the sand in front may hide the bottom of the hull, never its deck or mast.
            _floor.Add(new DesignRect(x - 280, y - 430, x + 280, y - 130));
            // Swimmers keep clear of the whole wreck, lower hull included, so the full box goes
            // here and not the shortened one.
            _water.Add(box);
            // The footprint is a band from 160 above the foot to 6 below it. Only this strip of
            // sand is blocked, not the sand in front of the wreck.
            _ground.Add(new DesignRect(x - 280, y - 160, x + 280, y + 6));
            bool mirrored = !left;
            var wood = Tint(_r.Pick(new[] { C("#8b5a3c"), C("#6d4c35"), C("#9c6b45") }));
            var flag = Tint(_r.Pick(new[] { C("#c0392b"), C("#1b2631"), C("#f5f1e6") }));
            _middle.Add(y, l => Wreck(l, "wreck", x, y, mirrored, wood, flag));
            var other = Contrasting(wood, [C("#d9c7a0"), C("#2b2b2b"), C("#5d6d7e")]);
            // The fill runs from -190 to 0 in the hull's own coordinates and shades by 0.15 both
            // ways, exactly as Wreck paints it. If the hull's shape or shading changes, this has
            // to follow.
            Offer(DifferenceKind.Recolor, "the wreck's hull is another colour", new RecolorEdit("wreck-hull") { Fill = Vertical(-190, 0, other.Lighten(0.15), other.Darken(0.15)), Stroke = Ink(other) });
            // The flag is part of the mast's group, so it disappears together with the mast.
            Offer(DifferenceKind.Remove, "the wreck's mast has fallen", new RemoveEdit("wreck-mast"));
            Offer(DifferenceKind.Detail, "the flag on the wreck is another colour", new RecolorEdit("wreck-flag") { Fill = new SolidPaint(Contrasting(flag, [C("#1b2631"), C("#f5f1e6"), C("#f4d03f")])) });
            // With the wreck as its parent, the hole is drawn in the wreck's local coordinates and
            // so takes on its place, mirroring and tilt.
            Offer(DifferenceKind.Detail, "the wreck has a hole in its side", new AddEdit(Detached(l => WreckHole(l, "wreck-hole"))) { Parent = "wreck" });
            Offer(DifferenceKind.Remove, "the shipwreck is gone", new RemoveEdit("wreck"));
        }

        /// <summary>
        /// Draws around a local origin at the middle of the hull's foot, with heights negative. The
        /// edits in PlanWreck reach the parts through the suffixes -mast, -flag and -hull, so these
        /// must not change alone.
        /// </summary>
        private void Wreck(GroupBuilder layer, string id, float x, float y, bool mirrored, SceneColor wood, SceneColor flag)
        {
            var wreck = layer.Group(id);
            // The rotation follows the placing and therefore turns about the foot in scene
            // coordinates. As mirroring has happened by then, the angle's sign is swapped too;
            // otherwise a mirrored wreck would lean the other way relative to its own shape. The
            // tilt is about 7 degrees.
            wreck.Transform = Place(x, y, 1f, mirrored) * Matrix3x2.CreateRotation(mirrored ? 0.12f : -0.12f, new Vector2(x, y));
            // The mast is added before the hull, which hides its foot: the pole reaches down to
            // -160 and the hull begins at -190.
            var mast = wreck.Group(id + "-mast");
            var pole = wood.Darken(0.15);
            mast.Add(new RectNode(-14, -430, 20, 270) { Fill = Across(-14, 6, pole.Lighten(0.15), pole.Darken(0.1)), Stroke = Ink(pole), StrokeWidth = 3 });
            mast.Add(new RectNode(-90, -370, 170, 14) { Fill = pole, Stroke = Ink(pole), StrokeWidth = 3, Transform = Matrix3x2.CreateRotation(0.18f, new Vector2(-4, -364)) });
            mast.Add(new PathNode(new PathData().MoveTo(6, -424).QuadTo(70, -430, 120, -410).QuadTo(90, -380, 110, -350).QuadTo(60, -366, 6, -360).Close().ToString())
            {
                Id = id + "-flag",
                Fill = flag,
                Stroke = Ink(flag),
                StrokeWidth = 3,
            });
            wreck.Add(new PathNode(new PathData().MoveTo(-270, -190).LineTo(230, -190).QuadTo(280, -170, 270, -120).QuadTo(230, -20, 150, 10).LineTo(-180, 10).QuadTo(-240, -60, -270, -190).Close().ToString())
            {
                Id = id + "-hull",
                Fill = Vertical(-190, 0, wood.Lighten(0.15), wood.Darken(0.15)),
                Stroke = Ink(wood),
                StrokeWidth = 5,
            });
            var planks = new PathData();
            for (int i = 1; i < 5; i++)
            {
                // Four seams, at -152, -114, -76 and -38. Each is shorter than the one above, by
                // 14 on the left and 22 on the right, to stay within the narrowing hull: the first
                // spans -248 to 240, the last -206 to 174.
                float py = -190 + i * 38;
                planks.MoveTo(-262 + i * 14, py).QuadTo(0, py + 6, 262 - i * 22, py - 4);
            }
            wreck.Add(new PathNode(planks.ToString()) { Stroke = wood.Darken(0.35), StrokeWidth = 3 });
            wreck.Add(new RectNode(-280, -214, 530, 28) { CornerRadius = 6, Fill = wood.Darken(0.1), Stroke = Ink(wood), StrokeWidth = 4 });
            var brass = Tint(C("#c8a24a"));
            foreach (float px in new[] { -160f, -70f, 20f, 110f })
            {
                wreck.Add(new EllipseNode(px, -140, 24, 24) { Fill = Far(Tint(C("#1d3557")), 0.2), Stroke = brass, StrokeWidth = 7 });
            }
            // Weed hanging from the rail.
            var weed = Tint(C("#4c7a3a"));
            wreck.Add(new PathNode(new PathData().MoveTo(-230, -200).QuadTo(-240, -160, -222, -120).MoveTo(180, -200).QuadTo(170, -150, 188, -110).MoveTo(60, -200).QuadTo(54, -170, 66, -150).ToString())
            { Stroke = weed, StrokeWidth = 7 });
        }

        /// <summary>
        /// Has no transform of its own, so its points only make sense inside the wreck's group.
        /// </summary>
        private void WreckHole(GroupBuilder layer, string id)
        {
            var hole = layer.Group(id);
            var dark = Tint(C("#1b1f2a"));
            hole.Add(new PathNode(new PathData().MoveTo(-40, -90).LineTo(-10, -118).LineTo(30, -104).LineTo(56, -70).LineTo(30, -34).LineTo(-16, -40).LineTo(-48, -60).Close().ToString())
            { Fill = dark, Stroke = Tint(C("#4a2f20")), StrokeWidth = 5 });
        }

        /// <summary>
        /// Takes the side as an argument, so that the chest ends up opposite the place where the
        /// wreck was planned.
        /// </summary>
        private void PlanChest(bool left)
        {
            if (_r.Chance(0.3))
                return;
            // No room means no chest and no offers about one; an edit must not name a node that
            // does not exist.
            if (FloorSpot(left ? 200 : 900, left ? 700 : 1400, _floorY + 120, _floorY + 200, 110, 150, 1.05f, 0.4f) is not { } spot)
                return;
            var wood = Tint(_r.Pick(new[] { C("#8b5a3c"), C("#7b4a2c") }));
            _middle.Add(spot.Y, l => Chest(l, "chest", spot.X, spot.Y, spot.Scale, wood, true));
            // The shut chest is built at once with the same spot, scale and wood, so only the lid
            // and the gold differ. Its coins vanish as well, because the spilled coins are drawn
            // for an open chest alone.
            Offer(DifferenceKind.Detail, "the treasure chest is shut", new ReplaceEdit("chest", Detached(l => Chest(l, "chest-shut", spot.X, spot.Y, spot.Scale, wood, false))));
            Offer(DifferenceKind.Remove, "the gold coins beside the chest are gone", new RemoveEdit("chest-coins"));
            Offer(DifferenceKind.Remove, "the treasure chest is gone", new RemoveEdit("chest"));
            var other = Contrasting(wood, [C("#d9c7a0"), C("#2c3e50"), C("#c0392b")]);
            Offer(DifferenceKind.Recolor, "the treasure chest is another colour", Recolor("chest-wood", other));
        }

        /// <summary>
        /// The same method draws the open chest in the picture and the shut one in the edit. The
        /// order of the parts makes the depth: raised lid, gold, box, then the metal.
        /// </summary>
        private void Chest(GroupBuilder layer, string id, float x, float y, float scale, SceneColor wood, bool open)
        {
            var chest = layer.Group(id);
            chest.Transform = Place(x, y, scale);
            var gold = Tint(C("#f4c430"));
            var metal = Tint(C("#b8860b"));
            // Lid and box share this group so that one recolouring reaches both, while the bands,
            // the lock and the gold stay outside it and keep their colours.
            var woodGroup = chest.Group(id + "-wood");
            if (open)
            {
                woodGroup.Add(new PathNode(new PathData().MoveTo(-78, -96).LineTo(-70, -150).QuadTo(0, -176, 74, -150).LineTo(82, -96).Close().ToString()) { Fill = wood.Darken(0.15), Stroke = Ink(wood), StrokeWidth = 4 });
                chest.Add(new EllipseNode(0, -98, 70, 18) { Fill = gold, Stroke = Ink(gold), StrokeWidth = 3 });
                var coins = new PathData();
                foreach (var (cx, cy) in new[] { (-40f, -110f), (-10f, -118f), (22f, -114f), (48f, -106f), (6f, -104f) })
                    coins.MoveTo(cx - 9, cy).ArcTo(9, 6, 0, true, true, cx + 9, cy).ArcTo(9, 6, 0, true, true, cx - 9, cy).Close();
                chest.Add(new PathNode(coins.ToString()) { Fill = gold.Lighten(0.2), Stroke = Ink(gold), StrokeWidth = 2 });
            }
            woodGroup.Add(new RectNode(-80, -100, 160, 100) { CornerRadius = 6, Fill = wood, Stroke = Ink(wood), StrokeWidth = 4 });
            // The shut lid is added after the box because it overlaps the top edge from the front,
            // whereas the raised lid above goes behind it.
            if (!open)
                woodGroup.Add(new PathNode(new PathData().MoveTo(-84, -96).QuadTo(0, -150, 84, -96).Close().ToString()) { Fill = wood.Lighten(0.08), Stroke = Ink(wood), StrokeWidth = 4 });
            var bands = new PathData().MoveTo(-50, -100).LineTo(-50, 0).MoveTo(50, -100).LineTo(50, 0).MoveTo(-80, -60).LineTo(80, -60);
            chest.Add(new PathNode(bands.ToString()) { Stroke = metal, StrokeWidth = 8 });
            chest.Add(new RectNode(-12, -74, 24, 28) { CornerRadius = 4, Fill = metal, Stroke = Ink(metal), StrokeWidth = 2.5f });
            if (open)
            {
                // The id of this group is what the offer about missing coins refers to. The gold
                // inside the chest is not in it and stays.
                var spill = chest.Group(id + "-coins");
                foreach (var (cx, cy) in new[] { (100f, -6f), (128f, -2f), (112f, -20f), (146f, -12f), (120f, -34f), (-104f, -4f), (-130f, -10f), (-116f, -24f) })
                    spill.Add(new EllipseNode(cx, cy, 17, 11) { Fill = gold, Stroke = Ink(gold), StrokeWidth = 2.5f });
            }
        }

        /// <summary>
        /// Fills the sand with weeds, corals, rocks and perhaps an anchor. Earlier kinds have the
        /// first choice of space, and the counts are upper limits, because a thing that finds no
        /// room is skipped.
        /// </summary>
        private void PlanFloorLife()
        {
            // Tall seaweed.
            int weeds = _r.Int(2, 5);
            for (int i = 0; i < weeds; i++)
            {
                // The tallest possible height, 420, is reserved, whatever the weed turns out to
                // be. The last argument lets later things hide its lower half.
                if (FloorSpot(100, 1500, _floorY + 10, _floorY + 80, 60, 420, 0.85f, 0.4f, 0.5f) is not { } spot)
                    continue;
                string id = _scene.NewId("seaweed");
                var green = Tint(_r.Pick(new[] { C("#2e8b57"), C("#4c8c2b"), C("#6b8e23"), C("#7a5c2e") }));
                int blades = _r.Int(3, 6);
                float height = _r.Range(300, 420);
                _middle.Add(spot.Y, l => Seaweed(l, id, spot.X, spot.Y, spot.Scale, green, blades, height));
                switch (_r.Int(0, 3))
                {
                    case 0:
                        Offer(DifferenceKind.Remove, "some seaweed is gone", new RemoveEdit(id));
                        break;
                    case 1:
                        // Pivoting on the foot keeps the weed rooted while it shrinks to 65 per
                        // cent: a weed 400 high becomes 260 high without lifting off the sand.
                        Offer(DifferenceKind.Resize, "some seaweed has grown shorter", new ScaleEdit(id, new Vector2(1f, 0.65f)) { Pivot = new Vector2(spot.X, spot.Y) });
                        break;
                    default:
                        var other = Contrasting(green, [C("#c0392b"), C("#f4d03f"), C("#a3e4a0"), C("#1b3a1b")]);
                        Offer(DifferenceKind.Recolor, "some seaweed is another colour", Recolor(id, other));
                        break;
                }
            }

            // Corals of several sorts.
            int corals = _r.Int(3, 7);
            for (int i = 0; i < corals; i++)
            {
                int kind = _r.Int(0, 5);
                // The space to reserve for each kind, indexed by the same number that Coral
                // switches on. Kind 3 has no case there and falls to the default, the tubes, whose
                // tallest is 140. A new kind needs an entry here as well as a case.
                float[] heights = [190, 120, 175, 140, 135];
                if (FloorSpot(120, 1480, _floorY + 30, 1060, 95, heights[kind], 0.85f, 0.5f) is not { } spot)
                    continue;
                string id = _scene.NewId("coral");
                // Kinds 0 and 4, the branching coral and the anemone, are drawn mainly as coloured
                // strokes, and for them colours of lightness 85 or more are left out.
                var color = Tint(_r.Pick(kind is 0 or 4 ? CoralColors.Where(c => c.Lightness < 85).ToArray() : CoralColors));
                _middle.Add(spot.Y, l => Coral(l, id, spot.X, spot.Y, spot.Scale, kind, color));
                var other = Contrasting(color, CoralColors.Concat([C("#1b2631"), C("#5b2c6f")]).ToArray());
                // A recolouring is considered only from scale 1 upwards, where the coral is large
                // enough to compare; smaller ones are removed instead. In kind 0 the coral's own
                // colour lies in the stroke of its body, so the new colour goes there and not an
                // ink tone.
                if (spot.Scale >= 1 && _r.Chance(0.6))
                    Offer(DifferenceKind.Recolor, "a coral is another colour", new RecolorEdit(id + "-body") { Fill = new SolidPaint(other), Stroke = kind == 0 ? other : Ink(other) });
                else
                    Offer(DifferenceKind.Remove, "a coral is gone", new RemoveEdit(id));
            }

            // Rocks.
            int rocks = _r.Int(1, 4);
            for (int i = 0; i < rocks; i++)
            {
                // Half of a rock may be hidden by things planned later, as with the seaweed.
                if (FloorSpot(150, 1450, _floorY + 40, _floorY + 160, 140, 150, 0.9f, 0.5f, 0.5f) is not { } spot)
                    continue;
                string id = _scene.NewId("rock");
                bool octopus = _r.Chance(0.35);
                var octo = Tint(_r.Pick(new[] { C("#e74c3c"), C("#8e44ad"), C("#f39c12") }));
                _middle.Add(spot.Y, l => Rock(l, id, spot.X, spot.Y, spot.Scale, octopus, octo));
                // A rock with an octopus offers changes to the octopus and never its own removal,
                // so the guest is not taken away with the stone it sits on.
                if (octopus)
                {
                    var other = Contrasting(octo, [C("#f5f1e6"), C("#1b2631"), C("#f4d03f"), C("#2e86c1")]);
                    if (_r.Chance(0.5))
                        Offer(DifferenceKind.Recolor, "the octopus has changed colour", Recolor(id + "-octopus", other));
                    else
                        Offer(DifferenceKind.Remove, "the octopus has hidden", new RemoveEdit(id + "-octopus"));
                }
                else
                {
                    Offer(DifferenceKind.Remove, "a rock is gone", new RemoveEdit(id));
                }
            }

            // An anchor lost long ago.
            if (_r.Chance(0.5) && FloorSpot(150, 1450, _floorY + 60, 1040, 80, 190, 1f, 0.4f) is { } anchor)
            {
                _middle.Add(anchor.Y, l => Anchor(l, "anchor", anchor.X, anchor.Y, anchor.Scale));
                Offer(DifferenceKind.Remove, "the anchor is gone", new RemoveEdit("anchor"));
            }
        }

        private void Rock(GroupBuilder layer, string id, float x, float y, float scale, bool octopus, SceneColor octo)
        {
            var rock = layer.Group(id);
            // The flip is decided while drawing, not while planning, so it uses the random
            // sequence later than the choices made for the same rock. The octopus lies inside this
            // group and is flipped along with it.
            rock.Transform = Place(x, y, scale, _r.Chance(0.5));
            var stone = Tint(_look.Rock);
            rock.Add(new PathNode(new PathData().MoveTo(-140, 0).QuadTo(-150, -70, -90, -110).QuadTo(-30, -160, 40, -130).QuadTo(130, -110, 140, -40).QuadTo(146, -6, 130, 0).Close().ToString())
            {
                Fill = new RadialGradientPaint(new(-30, -120), 190, stone.Lighten(0.3), stone.Darken(0.15)),
                Stroke = Ink(stone),
                StrokeWidth = 4,
            });
            rock.Add(new PathNode(new PathData().MoveTo(-60, -100).QuadTo(-20, -124, 30, -112).MoveTo(60, -60).QuadTo(90, -56, 110, -30).ToString()) { Stroke = stone.Lighten(0.4), StrokeWidth = 4 });
            var moss = Tint(C("#5f8f3a"));
            rock.Add(new PathNode(new PathData().MoveTo(-100, -100).QuadTo(-60, -136, -10, -138).QuadTo(-30, -120, -100, -100).Close().ToString()) { Fill = moss, Stroke = Ink(moss), StrokeWidth = 2 });
            if (octopus)
            {
                var o = rock.Group(id + "-octopus");
                // Moves the octopus onto the top of the rock in the rock's own coordinates, so it
                // also follows the rock's scale.
                o.Transform = Matrix3x2.CreateTranslation(20, -130);
                var arms = new PathData();
                for (int k = 0; k < 6; k++)
                {
                    // Six arms start from -50 to 50 in steps of 20, drawn in towards the body at
                    // the root and spread out at the tip. Their ends curl left and right by turns,
                    // so the outermost tips lie at -94 and 94.
                    float ax = -50 + k * 20;
                    arms.MoveTo(ax * 0.5f, -10).QuadTo(ax * 1.2f, 20, ax * 1.6f + (k % 2 == 0 ? -14 : 14), 6);
                }
                o.Add(new PathNode(arms.ToString()) { Stroke = octo.Darken(0.1), StrokeWidth = 12 });
                // The head follows the arms in order to cover their upper ends.
                o.Add(new PathNode(new PathData().MoveTo(-44, -10).QuadTo(-50, -90, 0, -96).QuadTo(50, -90, 44, -10).Close().ToString())
                {
                    Fill = new RadialGradientPaint(new(-14, -70), 80, octo.Lighten(0.3), octo),
                    Stroke = Ink(octo),
                    StrokeWidth = 3,
                });
                o.Add(new EllipseNode(-16, -36, 10, 11) { Fill = C("#ffffff"), Stroke = Ink(octo), StrokeWidth = 2 });
                o.Add(new EllipseNode(16, -36, 10, 11) { Fill = C("#ffffff"), Stroke = Ink(octo), StrokeWidth = 2 });
                o.Add(new EllipseNode(-14, -34, 4, 5) { Fill = C("#1b1b1b") });
                o.Add(new EllipseNode(18, -34, 4, 5) { Fill = C("#1b1b1b") });
            }
        }

        /// <summary>
        /// Every kind must create a node whose id ends in -body, because the recolouring offer
        /// names it without knowing how that kind is built.
        /// </summary>
        private void Coral(GroupBuilder layer, string id, float x, float y, float scale, int kind, SceneColor color)
        {
            var coral = layer.Group(id);
            coral.Transform = Place(x, y, scale);
            var ink = Ink(color);
            switch (kind)
            {
                case 0:
                {
                    // Branching coral, drawn as a thick outline under a thinner stroke of its colour.
                    var branches = new PathData();
                    branches.MoveTo(0, 0).QuadTo(-4, -60, -30, -100).QuadTo(-50, -130, -46, -170)
                        .MoveTo(-30, -100).QuadTo(-10, -130, -6, -160)
                        .MoveTo(0, -40).QuadTo(30, -80, 40, -130).QuadTo(44, -160, 64, -180)
                        .MoveTo(40, -130).QuadTo(20, -150, 18, -186)
                        .MoveTo(-30, -100).QuadTo(-70, -110, -80, -140)
                        .MoveTo(10, -60).QuadTo(60, -70, 80, -100);
                    string data = branches.ToString();
                    // The same path is stroked twice, 24 wide in ink and then 17 wide in colour,
                    // which leaves an outline of 3.5 on each side. Stroking both from one string
                    // keeps the two in step.
                    coral.Add(new PathNode(data) { Stroke = ink, StrokeWidth = 24 });
                    coral.Add(new PathNode(data) { Id = id + "-body", Stroke = color, StrokeWidth = 17 });
                    break;
                }
                case 1:
                {
                    // Brain coral.
                    var body = coral.Group(id + "-body");
                    body.Add(new PathNode(new PathData().MoveTo(-95, 0).QuadTo(-100, -110, 0, -116).QuadTo(100, -110, 95, 0).Close().ToString())
                    {
                        Fill = new RadialGradientPaint(new(-30, -90), 140, color.Lighten(0.3), color),
                        Stroke = ink,
                        StrokeWidth = 4,
                    });
                    var folds = new PathData();
                    for (int k = 0; k < 4; k++)
                    {
                        // Four wavy folds at -90, -68, -46 and -24, each 6 shorter at both ends
                        // than the one above.
                        float fy = -90 + k * 22;
                        folds.MoveTo(-70 + k * 6, fy).QuadTo(-50, fy - 14, -30, fy).QuadTo(-10, fy + 14, 10, fy).QuadTo(30, fy - 14, 50, fy).QuadTo(62, fy + 8, 72 - k * 6, fy);
                    }
                    coral.Add(new PathNode(folds.ToString()) { Stroke = color.Darken(0.3), StrokeWidth = 3.5f });
                    break;
                }
                case 2:
                {
                    // A sea fan, spreading flat from a narrow foot.
                    coral.Add(new PathNode(new PathData().MoveTo(-14, 0).QuadTo(-40, -30, -96, -80).QuadTo(-120, -150, -60, -176).QuadTo(-20, -150, 0, -182)
                        .QuadTo(20, -150, 60, -176).QuadTo(120, -150, 96, -80).QuadTo(40, -30, 14, 0).Close().ToString())
                    {
                        Id = id + "-body",
                        Fill = color,
                        Stroke = ink,
                        StrokeWidth = 4,
                    });
                    var veins = new PathData();
                    for (int k = -4; k <= 4; k++)
                        veins.MoveTo(0, -4).QuadTo(k * 10, -80, k * 24, -150 + Math.Abs(k) * 6);
                    for (int k = 1; k < 4; k++)
                        veins.MoveTo(-26 - k * 20, -30 - k * 34).QuadTo(0, -44 - k * 38, 26 + k * 20, -30 - k * 34);
                    coral.Add(new PathNode(veins.ToString()) { Stroke = color.Darken(0.3), StrokeWidth = 3 });
                    break;
                }
                case 4:
                {
                    // A sea anemone, its tentacles waving.
                    var tentacles = new PathData();
                    for (int k = 0; k < 11; k++)
                    {
                        // Lean grows with the distance from the middle tentacle and wave
                        // alternates between neighbours. The first one ends at (-95, -100), the
                        // sixth at (0, -130) and the last at (95, -100), which just fills the half
                        // width of 95 reserved for a coral.
                        float tx = -50 + k * 10, lean = (k - 5) * 9, wave = k % 2 == 0 ? 10 : -10;
                        tentacles.MoveTo(tx * 0.7f, -50).CubicTo(tx + wave, -80, tx + lean * 0.5f - wave, -104, tx + lean, -130 + Math.Abs(k - 5) * 6);
                    }
                    string data = tentacles.ToString();
                    // The ink is laid down outside the body group, so a recolouring leaves it
                    // alone. Under the 10 wide colour it shows as an edge of 2 on each side.
                    coral.Add(new PathNode(data) { Stroke = ink, StrokeWidth = 14 });
                    var body = coral.Group(id + "-body");
                    body.Add(new PathNode(data) { Stroke = color.Lighten(0.3), StrokeWidth = 10 });
                    body.Add(new PathNode(new PathData().MoveTo(-36, 0).QuadTo(-26, -26, -38, -52).QuadTo(0, -64, 38, -52).QuadTo(26, -26, 36, 0).Close().ToString())
                    { Fill = Across(-40, 40, color.Darken(0.05), color.Darken(0.3)), Stroke = ink, StrokeWidth = 3 });
                    break;
                }
                default:
                {
                    // Tube corals.
                    var body = coral.Group(id + "-body");
                    (float X, float H, float W)[] tubes = [(-50, 90, 26), (-18, 140, 30), (18, 120, 28), (50, 80, 24)];
                    foreach (var t in tubes)
                    {
                        body.Add(new RectNode(t.X - t.W / 2, -t.H, t.W, t.H) { CornerRadius = 8, Fill = Across(t.X - t.W / 2, t.X + t.W / 2, color.Lighten(0.2), color.Darken(0.15)), Stroke = ink, StrokeWidth = 3 });
                        // The dark mouth is centred on the tube's top edge and added after it, so
                        // it covers the rounded corners.
                        body.Add(new EllipseNode(t.X, -t.H, t.W / 2, 7) { Fill = color.Darken(0.45), Stroke = ink, StrokeWidth = 2.5f });
                    }
                    break;
                }
            }
        }

        /// <summary>
        /// Draws both the weeds on the sand and the kelp in the foreground. The height is in local
        /// units, before the scale is applied.
        /// </summary>
        private void Seaweed(GroupBuilder layer, string id, float x, float y, float scale, SceneColor green, int blades, float height)
        {
            var weed = layer.Group(id);
            weed.Transform = Place(x, y, scale);
            for (int b = 0; b < blades; b++)
            {
                // Blades are centred on the foot: three stand at -20, 0 and 20, four at -30, -10,
                // 10 and 30. Their heights vary by a fixed pattern of 0.7, 0.85, 1, 0.775 and
                // 0.925, so the third blade is the one that reaches the full height. Sway changes
                // side with each blade.
                float bx = (b - (blades - 1) / 2f) * 20, h = height * (0.7f + 0.3f * ((b * 7) % 5) / 4f), sway = (b % 2 == 0 ? 1 : -1) * 28;
                // The way down repeats the control points of the way up in reverse, shifted 26 to
                // the right, so the blade bends as one strip and narrows to a point.
                var blade = new PathData().MoveTo(bx - 13, 0)
                    .CubicTo(bx - 13 + sway, -h * 0.3f, bx - 13 - sway, -h * 0.6f, bx + sway * 0.5f, -h)
                    .CubicTo(bx + 13 - sway, -h * 0.6f, bx + 13 + sway, -h * 0.3f, bx + 13, 0).Close();
                weed.Add(new PathNode(blade.ToString()) { Fill = Vertical(-h, 0, green.Lighten(0.2), green.Darken(0.15)), Stroke = Ink(green), StrokeWidth = 3 });
            }
        }

        private void Anchor(GroupBuilder layer, string id, float x, float y, float scale)
        {
            var anchor = layer.Group(id);
            // Tilts the anchor by up to 0.35 radians, about 20 degrees, around its foot after it
            // has been placed. The angle is drawn at painting time.
            anchor.Transform = Place(x, y, scale) * Matrix3x2.CreateRotation(_r.Range(-0.35f, 0.35f), new Vector2(x, y));
            var iron = Tint(C("#4a5560"));
            var shape = new PathData().MoveTo(0, -170).LineTo(0, -20).MoveTo(-34, -140).LineTo(34, -140)
                .MoveTo(-70, -60).QuadTo(-66, -10, 0, -14).QuadTo(66, -10, 70, -60);
            // A wide ink stroke under a narrower iron one gives an edge of 3.5, as in the
            // branching coral. The ring added below has a stroke and no fill, so the water shows
            // through it.
            anchor.Add(new PathNode(shape.ToString()) { Stroke = Ink(iron), StrokeWidth = 22 });
            anchor.Add(new PathNode(shape.ToString()) { Stroke = iron, StrokeWidth = 15 });
            anchor.Add(new EllipseNode(0, -184, 16, 16) { Stroke = iron, StrokeWidth = 9 });
            anchor.Add(new PolygonNode([new(-84, -72), new(-56, -66), new(-74, -44)]) { Fill = iron, Stroke = Ink(iron), StrokeWidth = 3 });
            anchor.Add(new PolygonNode([new(84, -72), new(56, -66), new(74, -44)]) { Fill = iron, Stroke = Ink(iron), StrokeWidth = 3 });
        }

        // ---- in the water ----

        private void PlanSwimmers()
        {
            if (_r.Chance(0.8) && FindSpot(_water, 200, 1400, 300, _floorY - 80, 170, 200) is { } turtle)
            {
                _turtle = true;
                bool left = _r.Chance(0.5);
                var shell = Tint(_r.Pick(new[] { C("#6b8e23"), C("#8b6b3e"), C("#4e7d4a") }));
                // The index of the rectangle that the search has just appended. It must be read
                // before the next search adds another, and it tells RoomToMove which entry belongs
                // to the turtle itself.
                int own = _water.Count - 1;
                // The spot is the bottom edge of a space 200 high and the turtle is drawn around
                // its middle, hence the 100 subtracted.
                _swimmers.Add(1.3f, l => Turtle(l, "turtle", turtle.X, turtle.Y - 100, left, shell));
                Offer(DifferenceKind.Flip, "the turtle swims the other way", new FlipEdit("turtle"));
                Offer(DifferenceKind.Remove, "the turtle has swum away", new RemoveEdit("turtle"));
                var other = Contrasting(shell, [C("#d4b483"), C("#2f3b1f"), C("#c0392b")]);
                // Repeats the gradient that Turtle gives the shell, so the recoloured shell keeps
                // its shading. Keep the two the same.
                Offer(DifferenceKind.Recolor, "the turtle's shell is another colour", new RecolorEdit("turtle-shell") { Fill = new RadialGradientPaint(new(-20, -30), 120, other.Lighten(0.25), other), Stroke = Ink(other) });
                // The move goes towards the middle of the picture, left from beyond 800 and right
                // otherwise, so it cannot leave the view. The distance tested here has to equal
                // the one in the edit.
                if (RoomToMove(_water, own, turtle.X > 800 ? -240 : 240))
                    Offer(DifferenceKind.Move, "the turtle has swum along", new MoveEdit("turtle", new Vector2(turtle.X > 800 ? -240 : 240, 0)));
            }

            // The pattern matches only when the search returned a spot. The facing comes from
            // there too, because the side on which the bubbles rise depends on it.
            if (_r.Chance(0.6) && DiverSpot() is ({ } diver, bool diverLeft))
            {
                _diver = true;
                bool left = diverLeft;
                var fins = Tint(_r.Pick(new[] { C("#f4d03f"), C("#e74c3c"), C("#1abc9c"), C("#2e86c1") }));
                _swimmers.Add(1.5f, l => Diver(l, "diver", diver.X, diver.Y - 120, left, fins));
                var other = Contrasting(fins, [C("#f4d03f"), C("#1b2631"), C("#fdfefe"), C("#e74c3c")]);
                Offer(DifferenceKind.Recolor, "the diver's flippers are another colour", Recolor("diver-figure-fins", other));
                Offer(DifferenceKind.Remove, "the diver's bubbles are gone", new RemoveEdit("diver-bubbles"));
                Offer(DifferenceKind.Flip, "the diver swims the other way", new FlipEdit("diver"));
                Offer(DifferenceKind.Remove, "the diver has swum off", new RemoveEdit("diver"));
            }

            int fish = _r.Int(5, 9);
            for (int i = 0; i < fish; i++)
            {
                float scale = _r.Range(1.05f, 1.75f);
                var kind = (FishKind)_r.Int(0, 5);
                // A fish's space grows with its scale, and the lowest allowed y grows too, so the
                // top stays at 150 or below it. At scale 1.5 the space is 225 wide and 165 high,
                // and its bottom edge is at least at 315.
                if (FindSpot(_water, 120, 1480, 150 + 110 * scale, _floorY - 40, 75 * scale, 110 * scale) is not { } spot)
                    continue;
                int own = _water.Count - 1;
                string id = _scene.NewId("fish");
                bool left = _r.Chance(0.5);
                var body = kind == FishKind.Clown ? Tint(C("#f57c00")) : StandingOut(FishColors, spot.Y - 55 * scale);
                var fin = Tint(_r.Pick(FishColors));
                int stripes = _r.Int(2, 4);
                // Smaller fish are further off, so they take on more of the water's colour.
                float far = Math.Clamp((1.75f - scale) * 0.35f, 0, 0.25f);
                // The scale doubles as the depth key, so small and distant fish are kept apart
                // from large and near ones.
                _swimmers.Add(scale, l => Fish(l, id, spot.X, spot.Y - 55 * scale, scale, left, kind, Far(body, far), Far(fin, far), stripes));
                switch (_r.Int(0, 4))
                {
                    case 0:
                        // Compares with the faded colour, the one that is seen, and not with the
                        // original body colour.
                        var other = Contrasting(Far(body, far), FishColors);
                        Offer(DifferenceKind.Recolor, "a fish has another colour", Recolor(id + "-body", other));
                        break;
                    case 1:
                        Offer(DifferenceKind.Flip, "a fish swims the other way", new FlipEdit(id));
                        break;
                    // When there is no room to move, the guard fails and control goes to the
                    // default, so the fish still gets an offer, its removal.
                    case 2 when RoomToMove(_water, own, spot.X > 800 ? -190 : 190):
                        Offer(DifferenceKind.Move, "a fish has swum along", new MoveEdit(id, new Vector2(spot.X > 800 ? -190 : 190, 0)));
                        break;
                    default:
                        Offer(DifferenceKind.Remove, "a fish has swum away", new RemoveEdit(id));
                        break;
                }
            }

            int jellies = _r.Int(0, 3);
            for (int i = 0; i < jellies; i++)
            {
                if (FindSpot(_water, 150, 1450, 300, 700, 70, 220) is not { } spot)
                    continue;
                string id = _scene.NewId("jellyfish");
                // The colour is judged at the top of the reserved space, because that is where the
                // bell hangs; the strands trail 207 units below it.
                var color = StandingOut([C("#f8a5c2"), C("#c39bd3"), C("#aed6f1"), C("#f5cba7"), C("#fdfefe"), C("#b03a7a"), C("#6c3483")], spot.Y - 220);
                _swimmers.Add(1.2f, l => Jellyfish(l, id, spot.X, spot.Y - 220, color, _look.Dim));
                if (_r.Chance(0.5))
                    Offer(DifferenceKind.Remove, "a jellyfish has drifted away", new RemoveEdit(id));
                else
                {
                    var other = Contrasting(color, [C("#8e44ad"), C("#1f618d"), C("#fdfefe"), C("#e74c3c")]);
                    Offer(DifferenceKind.Recolor, "a jellyfish is another colour", Recolor(id + "-bell", other));
                }
            }

            if (_r.Chance(0.4) && FindSpot(_water, 260, 1340, 200, 420, 200, 140) is { } ray)
            {
                bool left = _r.Chance(0.5);
                // The key 0.5 is the smallest in this row, which matches its pale shade: the ray
                // is meant to be the most distant swimmer.
                _swimmers.Add(0.5f, l => MantaRay(l, "manta", ray.X, ray.Y - 70, left));
                Offer(DifferenceKind.Remove, "the manta ray has glided away", new RemoveEdit("manta"));
            }
        }

        /// <summary>
        /// Draws a fish facing right around its centre and lets the transform mirror it. Each kind
        /// names its main shape with the suffix -body, on which the recolouring offer depends.
        /// </summary>
        private void Fish(GroupBuilder layer, string id, float x, float y, float scale, bool facingLeft, FishKind kind, SceneColor body, SceneColor fin, int stripes)
        {
            var fish = layer.Group(id);
            fish.Transform = Place(x, y, scale, facingLeft);
            var ink = Ink(body);
            var white = Tint(C("#fdfefe"));
            switch (kind)
            {
                case FishKind.Clown:
                {
                    var orange = body;
                    fish.Add(new PolygonNode([new(-44, 0), new(-70, -24), new(-66, 24)]) { Fill = orange, Stroke = Ink(orange), StrokeWidth = 3 });
                    fish.Add(new PathNode(new PathData().MoveTo(-20, -22).QuadTo(0, -48, 24, -24).Close().ToString()) { Fill = orange, Stroke = Ink(orange), StrokeWidth = 3 });
                    fish.Add(new EllipseNode(0, 0, 50, 28) { Id = id + "-body", Fill = orange, Stroke = Ink(orange), StrokeWidth = 3 });
                    float[] at = [26, 0, -26];
                    for (int k = 0; k < 3; k++)
                    {
                        float sx = at[k];
                        // Half the height of the body's ellipse, 50 by 28, at the stripe's
                        // position, so a stripe ends at the outline: 28 in the middle and about
                        // 23.9 at 26 to either side. The lower limit of zero keeps the root valid
                        // if a stripe were placed beyond 50.
                        float half = MathF.Sqrt(Math.Max(0, 1 - sx * sx / 2500f)) * 28;
                        fish.Add(new PathNode(new PathData().MoveTo(sx - 7, -half + 2).QuadTo(sx + 4, 0, sx - 7, half - 2).LineTo(sx + 5, half - 2).QuadTo(sx + 16, 0, sx + 5, -half + 2).Close().ToString())
                        { Id = k == 1 ? id + "-stripe-1" : null, Fill = white, Stroke = C("#1b1b1b"), StrokeWidth = 2 });
                    }
                    break;
                }
                case FishKind.Angel:
                {
                    fish.Add(new PolygonNode([new(-30, 0), new(-58, -22), new(-58, 22)]) { Fill = fin, Stroke = Ink(fin), StrokeWidth = 3 });
                    fish.Add(new PathNode(new PathData().MoveTo(40, 0).QuadTo(20, -30, -14, -70).QuadTo(-24, -30, -36, 0).QuadTo(-24, 30, -14, 70).QuadTo(20, 30, 40, 0).Close().ToString())
                    { Id = id + "-body", Fill = body, Stroke = ink, StrokeWidth = 3 });
                    var lines = new PathData();
                    // Each further stripe lies 16 nearer the tail and is 2 shorter at both ends,
                    // as the body narrows.
                    for (int k = 0; k < stripes; k++)
                        lines.MoveTo(16 - k * 16, -24 + k * 2).QuadTo(12 - k * 16, 0, 16 - k * 16, 24 - k * 2);
                    fish.Add(new PathNode(lines.ToString()) { Stroke = fin, StrokeWidth = 6 });
                    break;
                }
                case FishKind.Tang:
                {
                    fish.Add(new PolygonNode([new(-44, 0), new(-72, -26), new(-64, 0), new(-72, 26)]) { Fill = fin, Stroke = Ink(fin), StrokeWidth = 3 });
                    fish.Add(new EllipseNode(0, 0, 54, 32) { Id = id + "-body", Fill = body, Stroke = ink, StrokeWidth = 3 });
                    fish.Add(new PathNode(new PathData().MoveTo(-30, -22).QuadTo(0, -44, 34, -22).QuadTo(0, -30, -30, -22).Close().ToString()) { Fill = fin, Stroke = Ink(fin), StrokeWidth = 2 });
                    fish.Add(new PathNode(new PathData().MoveTo(-24, 4).QuadTo(0, -14, 30, 2).ToString()) { Stroke = body.Darken(0.35), StrokeWidth = 5 });
                    break;
                }
                case FishKind.Puffer:
                {
                    var spikes = new PathData();
                    for (int k = 0; k < 14; k++)
                    {
                        // Fourteen spikes at equal angles, from radius 38 to 52. They are drawn
                        // before the body, which hides their inner ends.
                        float a = k * MathF.PI * 2 / 14;
                        spikes.MoveTo(MathF.Cos(a) * 38, MathF.Sin(a) * 38).LineTo(MathF.Cos(a) * 52, MathF.Sin(a) * 52);
                    }
                    fish.Add(new PathNode(spikes.ToString()) { Stroke = ink, StrokeWidth = 4 });
                    fish.Add(new PolygonNode([new(-36, 0), new(-60, -18), new(-60, 18)]) { Fill = fin, Stroke = Ink(fin), StrokeWidth = 3 });
                    fish.Add(new EllipseNode(0, 0, 42, 40) { Id = id + "-body", Fill = body, Stroke = ink, StrokeWidth = 3 });
                    fish.Add(new EllipseNode(6, 16, 26, 16) { Fill = body.Lighten(0.45) });
                    break;
                }
                default:
                {
                    fish.Add(new PolygonNode([new(-50, 0), new(-80, -22), new(-80, 22)]) { Fill = fin, Stroke = Ink(fin), StrokeWidth = 3 });
                    fish.Add(new PathNode(new PathData().MoveTo(62, 0).QuadTo(30, -34, -52, -4).LineTo(-52, 4).QuadTo(30, 34, 62, 0).Close().ToString())
                    { Id = id + "-body", Fill = body, Stroke = ink, StrokeWidth = 3 });
                    var bands = new PathData();
                    // One band more than the number passed in, spaced 18 apart from the tail
                    // towards the head.
                    for (int k = 0; k < stripes + 1; k++)
                        bands.MoveTo(-30 + k * 18, -10).LineTo(-26 + k * 18, 10);
                    fish.Add(new PathNode(bands.ToString()) { Stroke = fin, StrokeWidth = 7 });
                    break;
                }
            }
            // The eye sits at a different distance from the centre for each body shape; the clown
            // fish and the tang share the default of 30.
            float eyeX = kind switch { FishKind.Angel => 22, FishKind.Puffer => 22, FishKind.Striped => 40, _ => 30 };
            fish.Add(new EllipseNode(eyeX, -6, 8, 8) { Fill = white, Stroke = C("#1b1b1b"), StrokeWidth = 2 });
            fish.Add(new EllipseNode(eyeX + 2, -6, 3.5f, 3.5f) { Fill = C("#1b1b1b") });
        }

        /// <summary>
        /// Flippers and head are added before the shell so that it covers where they join. The
        /// lines between the plates are a separate path and are not touched when the shell is
        /// recoloured.
        /// </summary>
        private void Turtle(GroupBuilder layer, string id, float x, float y, bool facingLeft, SceneColor shell)
        {
            var turtle = layer.Group(id);
            turtle.Transform = Place(x, y, 1.25f, facingLeft);
            var skin = Tint(C("#9fc27a"));
            var ink = Ink(skin);
            turtle.Add(new PathNode(new PathData().MoveTo(20, 20).QuadTo(60, 70, 110, 76).QuadTo(70, 40, 50, 14).Close().ToString()) { Fill = skin, Stroke = ink, StrokeWidth = 3 });
            turtle.Add(new PathNode(new PathData().MoveTo(20, -20).QuadTo(70, -80, 120, -80).QuadTo(80, -40, 50, -10).Close().ToString()) { Fill = skin, Stroke = ink, StrokeWidth = 3 });
            turtle.Add(new PathNode(new PathData().MoveTo(-60, 10).QuadTo(-100, 40, -120, 40).QuadTo(-100, 14, -70, 0).Close().ToString()) { Fill = skin, Stroke = ink, StrokeWidth = 3 });
            turtle.Add(new EllipseNode(96, -4, 30, 22) { Fill = skin, Stroke = ink, StrokeWidth = 3 });
            turtle.Add(new EllipseNode(108, -10, 5, 5) { Fill = C("#1b1b1b") });
            turtle.Add(new EllipseNode(-2, 0, 86, 56) { Id = id + "-shell", Fill = new RadialGradientPaint(new(-20, -30), 120, shell.Lighten(0.25), shell), Stroke = Ink(shell), StrokeWidth = 4 });
            var plates = new PathData().MoveTo(-30, -30).LineTo(20, -30).LineTo(40, 0).LineTo(20, 30).LineTo(-30, 30).LineTo(-50, 0).Close()
                .MoveTo(-30, -30).LineTo(-50, -44).MoveTo(20, -30).LineTo(34, -46).MoveTo(40, 0).LineTo(80, 0).MoveTo(20, 30).LineTo(34, 46).MoveTo(-30, 30).LineTo(-50, 44).MoveTo(-50, 0).LineTo(-86, 0);
            turtle.Add(new PathNode(plates.ToString()) { Stroke = shell.Darken(0.4), StrokeWidth = 3.5f });
        }

        private void Jellyfish(GroupBuilder layer, string id, float x, float y, SceneColor color, bool glow)
        {
            var jelly = layer.Group(id);
            jelly.Transform = Place(x, y, 1.15f);
            // The halo fades to nothing at its own edge and lies behind everything else, so it has
            // no visible outline.
            if (glow)
                jelly.Add(new EllipseNode(0, 0, 110, 100) { Fill = new RadialGradientPaint(Vector2.Zero, 110, color.WithAlpha(110), color.WithAlpha(0)) });
            var strands = new PathData();
            for (int k = 0; k < 5; k++)
            {
                // Five strands, 18 apart from -36 to 36. The bell is drawn afterwards and hides
                // their upper ends.
                float sx = -36 + k * 18;
                strands.MoveTo(sx, 10).QuadTo(sx + 18, 60, sx - 4, 110).QuadTo(sx - 20, 150, sx + 6, 180);
            }
            jelly.Add(new PathNode(strands.ToString()) { Stroke = color.Darken(0.2), StrokeWidth = 5 });
            jelly.Add(new PathNode(new PathData().MoveTo(-60, 14).QuadTo(-64, -70, 0, -72).QuadTo(64, -70, 60, 14).QuadTo(40, 4, 20, 14).QuadTo(0, 4, -20, 14).QuadTo(-40, 4, -60, 14).Close().ToString())
            {
                Id = id + "-bell",
                Fill = color,
                Stroke = Ink(color),
                StrokeWidth = 3,
            });
            jelly.Add(new EllipseNode(-18, -40, 16, 10) { Fill = C("#ffffff").WithAlpha(150) });
        }

        /// <summary>A place for the diver, facing left or right, whose trail of bubbles above the head also keeps clear of the fish.</summary>
        private ((float X, float Y)? Spot, bool Left) DiverSpot()
        {
            // The facing is settled before the search because it decides on which side of the
            // diver the trail has to be free.
            bool left = _r.Chance(0.5);
            for (int attempt = 0; attempt < 6; attempt++)
            {
                // If the search itself fails, another round would face the same full water, so the
                // loop ends early. A further try is worthwhile only when the trail was what got in
                // the way.
                if (FindSpot(_water, 300, 1300, 340, 640, 240, 260) is not { } spot)
                    break;
                // The trail rises from the head, 100 to 215 units ahead of the middle, up to 300 units above the diver.
                float near = spot.X + (left ? -100 : 100), far = spot.X + (left ? -215 : 215);
                // For a diver at x 800 facing right, the trail takes x 900 to 1015; facing left,
                // 585 to 700. Min and Max put the edges in order for both cases.
                var trail = new DesignRect(Math.Min(near, far), spot.Y - 120 - 300, Math.Max(near, far), spot.Y - 120);
                // The last entry is the diver's own space, just added by the search. It overlaps
                // the trail by design and so is left out of the test.
                if (_water.Take(_water.Count - 1).All(t => !t.Intersects(trail)))
                {
                    // Reserving the trail keeps later swimmers out of the bubbles. After this, the
                    // last entry in the list is the trail and not the diver.
                    _water.Add(trail);
                    return (spot, left);
                }
                // Gives the rejected place back; otherwise every failed try would block water that
                // nobody uses.
                _water.RemoveAt(_water.Count - 1);
            }
            return (null, left);
        }

        /// <summary>A diver from the figure kit in a dark wetsuit, mask and tank, with a trail of bubbles above the head.</summary>
        private void Diver(GroupBuilder layer, string id, float x, float y, bool facingLeft, SceneColor fins)
        {
            var diver = layer.Group(id);
            diver.Transform = Place(x, y, 1.3f, facingLeft);
            var suit = Tint(C("#1f2a38"));
            var tanks = new[] { C("#f4d03f"), C("#e74c3c"), C("#ecf0f1"), C("#1b2631") };
            // Only the first three colours are used for the tank in the picture. The dark fourth
            // one is passed along below as a possible change.
            var tank = Tint(_r.Pick(tanks.Take(3).ToArray()));
            var who = FigureKit.Random(_r, [suit], FigureAge.Adult);
            // The flipper colour travels as the figure's shoe colour. Skin and hair are tinted
            // here so that the diver matches the dusk water.
            who = who with { Skin = Tint(who.Skin), Hair = Tint(who.Hair), Top = suit, Shoes = fins };
            FigureKit.DrawDiving(diver, id + "-figure", 10, 0, 1.05f, false, who, tank, c => c);
            // These changes are offered while the diver is being drawn, not while it is planned,
            // because the random figure does not exist before then. Drawing a diver thus has a
            // side effect, which OfferAdditions has to silence.
            Offer(FigureKit.DivingChanges(_r, id + "-figure", "the diver", who, tank, tanks.Select(Tint).ToArray(), c => c));
            var bubbles = diver.Group(id + "-bubbles");
            var white = C("#ffffff");
            // Positions and radii before scaling by 1.3. Scaled, the bubbles reach from 121 to 186
            // ahead of the middle and up to 294 above it, which stays inside the trail that
            // DiverSpot keeps free.
            foreach (var (bx, by, br) in new[] { (110f, -60f, 10f), (122f, -96f, 14f), (104f, -136f, 11f), (126f, -172f, 17f), (110f, -214f, 12f) })
            {
                bubbles.Add(new EllipseNode(bx, by, br, br) { Fill = white.WithAlpha(90), Stroke = white.WithAlpha(230), StrokeWidth = 3 });
                bubbles.Add(new EllipseNode(bx - br * 0.35f, by - br * 0.35f, br * 0.3f, br * 0.3f) { Fill = white });
            }
        }

        private void MantaRay(GroupBuilder layer, string id, float x, float y, bool facingLeft)
        {
            // Mixed halfway into the water's colour, so the ray stays a faint shape in the
            // distance.
            var shade = Far(Tint(C("#2c3e50")), 0.5);
            var ray = new List<SceneNode>
            {
                new PathNode(new PathData().MoveTo(-40, 0).QuadTo(-180, -10, -230, 40).LineTo(-150, 50).QuadTo(-200, 44, -260, 60).ToString()) { Stroke = shade, StrokeWidth = 5 },
                new PathNode(new PathData().MoveTo(120, 0).QuadTo(40, -100, -40, -110).QuadTo(-20, -40, -60, 0).QuadTo(-20, 40, -40, 110).QuadTo(40, 100, 120, 0).Close().ToString())
                { Fill = shade, Stroke = shade.Darken(0.3), StrokeWidth = 3 },
                new PathNode(new PathData().MoveTo(120, -10).LineTo(146, -22).MoveTo(120, 10).LineTo(146, 22).ToString()) { Stroke = shade.Darken(0.2), StrokeWidth = 6 },
            };
            layer.Add(new GroupNode(ray) { Id = id, Transform = Place(x, y, 0.8f, facingLeft) });
        }

        // ---- foreground ----

        private void PlanForeground()
        {
            // Tall kelp at the sides frames the view.
            foreach (float kx in new[] { _r.Range(10, 90), _r.Range(1510, 1590) })
            {
                string id = _scene.NewId("kelp");
                var green = Tint(_r.Pick(new[] { C("#2e7d4f"), C("#3f7d2a"), C("#556b2f") }));
                float height = _r.Range(700, 950);
                // The foot at 1215 lies below the picture's edge at 1200, so the roots are out of
                // sight. The height is divided by the scale that is applied later: 800 becomes 500
                // local units and is drawn as 800 again.
                _front.Add(1200, l => Seaweed(l, id, kx, 1215, 1.6f, green, 3, height / 1.6f));
            }

            if (FindSpot(_ground, 200, 1400, 1120, 1150, 120, 90) is { } near)
            {
                string id = _scene.NewId("rock");
                // The octopus is switched off, so the default colour passed for it is not used.
                _front.Add(near.Y, l => Rock(l, id, near.X, near.Y + 10, 0.8f, false, default));
            }

            int stars = _r.Int(1, 3);
            for (int i = 0; i < stars; i++)
            {
                if (FindSpot(_ground, 180, 1420, 1070, 1150, 74, 140) is not { } spot)
                    continue;
                // Hands over the local Contrasting method, so that the starfish's changes are
                // tinted like everything else in this theme.
                PlanStarfish(_front, spot.X, spot.Y, Tint(_r.Pick(new[] { C("#f39c12"), C("#e74c3c"), C("#f5b7b1"), C("#8e44ad") })), Contrasting);
            }

            if (FindSpot(_ground, 180, 1420, 1110, 1150, 90, 100) is { } clam)
            {
                _front.Add(clam.Y, l => Clam(l, "clam", clam.X, clam.Y));
                // Only the lid is replaced. The new one is drawn without a transform, in the
                // clam's own coordinates, just like the lid whose place it takes.
                Offer(DifferenceKind.Detail, "the clam has closed", new ReplaceEdit("clam-lid", Detached(l => ClamLid(l, "clam-shut", false))));
            }

            if (_r.Chance(0.7) && FindSpot(_ground, 180, 1420, 1100, 1150, 70, 90) is { } urchin)
            {
                var color = Tint(_r.Pick(new[] { C("#4a235a"), C("#1b2631"), C("#922b21") }));
                _front.Add(urchin.Y, l => Urchin(l, "urchin", urchin.X, urchin.Y, color));
                Offer(DifferenceKind.Remove, "the sea urchin is gone", new RemoveEdit("urchin"));
            }

            if (_r.Chance(0.6) && FindSpot(_ground, 180, 1420, 1110, 1150, 80, 80) is { } crab)
            {
                bool left = _r.Chance(0.5);
                _front.Add(crab.Y, l => Scenery.Crab(l, "crab", crab.X, crab.Y, left, Tint(C("#e4572e")), C("#fdfefe"), eyeStalks: false));
                // The crab's rectangle is the last in the list because its search has only just
                // succeeded. As with the turtle, the move goes towards the middle, and the tested
                // distance must equal the offered one.
                if (RoomToMove(_ground, _ground.Count - 1, crab.X > 800 ? -170 : 170))
                    Offer(DifferenceKind.Move, "the crab has scuttled off", new MoveEdit("crab", new Vector2(crab.X > 800 ? -170 : 170, 0)));
                else
                    Offer(DifferenceKind.Remove, "the crab is gone", new RemoveEdit("crab"));
            }

            // Bubbles drifting up through the water, clear of the fish and of what stands on the floor.
            int columns = _r.Int(1, 3);
            for (int i = 0; i < columns; i++)
            {
                if (FindSpot(_water, 150, 1450, 400, _floorY, 45, 260) is not { } spot)
                    continue;
                // Rebuilds the space that the search has just reserved, since the search returns
                // only the middle of its bottom edge.
                var column = new DesignRect(spot.X - 45, spot.Y - 260, spot.X + 45, spot.Y);
                if (_floor.Any(t => t.Intersects(column)))
                {
                    // The water was free but something on the floor is in the way, so the
                    // reservation is withdrawn before moving on to the next column.
                    _water.RemoveAt(_water.Count - 1);
                    continue;
                }
                string id = _scene.NewId("bubbles");
                // The key 0 is smaller than the ground heights given to the other things planned
                // here, so the bubbles are kept apart from them as the most distant.
                _front.Add(0, l => Bubbles(l, id, spot.X, spot.Y));
                Offer(DifferenceKind.Remove, "some bubbles are gone", new RemoveEdit(id));
            }
        }

        private void Clam(GroupBuilder layer, string id, float x, float y)
        {
            var clam = layer.Group(id);
            clam.Transform = Place(x, y, 1.3f);
            var shell = Tint(C("#e8c9d8"));
            clam.Add(new PathNode(new PathData().MoveTo(-66, -20).QuadTo(-70, 10, 0, 10).QuadTo(70, 10, 66, -20).Close().ToString()) { Fill = shell.Darken(0.1), Stroke = Ink(shell), StrokeWidth = 3 });
            // The pearl comes before the lid, which is added last and can therefore lie over it.
            clam.Add(new EllipseNode(0, -24, 18, 18) { Id = id + "-pearl", Fill = new RadialGradientPaint(new(-6, -30), 20, C("#ffffff"), Tint(C("#dcd6f7"))), Stroke = Tint(C("#8e86b5")), StrokeWidth = 2 });
            ClamLid(clam, id + "-lid", true);
        }

        /// <summary>
        /// Called for the open lid in the picture and for the shut one in the edit. The id is a
        /// parameter because the two nodes are named differently.
        /// </summary>
        private void ClamLid(GroupBuilder parent, string id, bool open)
        {
            var lid = parent.Group(id);
            var shell = Tint(C("#e8c9d8"));
            if (open)
            {
                lid.Add(new PathNode(new PathData().MoveTo(-66, -22).QuadTo(-80, -110, 0, -116).QuadTo(80, -110, 66, -22).QuadTo(0, -46, -66, -22).Close().ToString())
                { Fill = new RadialGradientPaint(new(0, -100), 110, shell.Lighten(0.3), shell), Stroke = Ink(shell), StrokeWidth = 3 });
                var ribs = new PathData();
                for (int k = -3; k <= 3; k++)
                    ribs.MoveTo(k * 8, -36).LineTo(k * 22, -106 + Math.Abs(k) * 6);
                lid.Add(new PathNode(ribs.ToString()) { Stroke = shell.Darken(0.25), StrokeWidth = 2.5f });
            }
            else
            {
                lid.Add(new PathNode(new PathData().MoveTo(-66, -18).QuadTo(-70, -60, 0, -62).QuadTo(70, -60, 66, -18).QuadTo(0, -6, -66, -18).Close().ToString())
                { Fill = new RadialGradientPaint(new(0, -50), 80, shell.Lighten(0.3), shell), Stroke = Ink(shell), StrokeWidth = 3 });
                var ribs = new PathData();
                for (int k = -3; k <= 3; k++)
                    ribs.MoveTo(k * 10, -12).LineTo(k * 18, -56 + Math.Abs(k) * 3);
                lid.Add(new PathNode(ribs.ToString()) { Stroke = shell.Darken(0.25), StrokeWidth = 2.5f });
            }
        }

        private void Urchin(GroupBuilder layer, string id, float x, float y, SceneColor color)
        {
            var urchin = layer.Group(id);
            urchin.Transform = Place(x, y, 1.2f);
            var spines = new PathData();
            for (int k = 0; k < 15; k++)
            {
                // Half a turn from left to right over the top, since y grows downwards: the first
                // spine points left, the eighth straight up to (0, -86) and the last right.
                // Fifteen spines make fourteen gaps, hence the divisor.
                float a = MathF.PI + k * MathF.PI / 14;
                spines.MoveTo(MathF.Cos(a) * 30, -26 + MathF.Sin(a) * 26).LineTo(MathF.Cos(a) * 62, -26 + MathF.Sin(a) * 60);
            }
            urchin.Add(new PathNode(spines.ToString()) { Stroke = color, StrokeWidth = 4 });
            // Covers the inner ends of the spines, so it has to be added after them.
            urchin.Add(new PathNode(new PathData().MoveTo(-38, 0).QuadTo(-40, -54, 0, -56).QuadTo(40, -54, 38, 0).Close().ToString())
            { Fill = new RadialGradientPaint(new(-10, -40), 50, color.Lighten(0.35), color), Stroke = Ink(color), StrokeWidth = 3 });
        }

        private static void Bubbles(GroupBuilder layer, string id, float x, float y)
        {
            var bubbles = layer.Group(id);
            var white = C("#ffffff");
            (float X, float Y, float R)[] at = [(0, -20, 12), (14, -64, 18), (-10, -112, 14), (12, -160, 24), (-6, -220, 16), (20, -250, 10)];
            foreach (var b in at)
            {
                bubbles.Add(new EllipseNode(x + b.X, y + b.Y, b.R, b.R) { Fill = white.WithAlpha(80), Stroke = white.WithAlpha(235), StrokeWidth = 3.5f });
                bubbles.Add(new EllipseNode(x + b.X - b.R * 0.35f, y + b.Y - b.R * 0.35f, b.R * 0.3f, b.R * 0.3f) { Fill = white });
            }
        }

        // ---- things that can appear ----

        private void OfferAdditions()
        {
            // Looks for the same space as PlanSwimmers does. It can also succeed when the turtle
            // was left out by chance there.
            if (!_turtle && FindSpot(_water, 200, 1400, 300, _floorY - 80, 170, 200) is { } turtle)
            {
                var shell = Tint(_r.Pick(new[] { C("#6b8e23"), C("#8b6b3e"), C("#4e7d4a") }));
                bool left = _r.Chance(0.5);
                var node = Detached(l => Turtle(l, "turtle", turtle.X, turtle.Y - 100, left, shell));
                Offer(DifferenceKind.Add, "a turtle swims by", new AddEdit(node) { Parent = "middle" });
            }

            if (!_diver && FindSpot(_water, 300, 1300, 300, 640, 240, 260) is { } diver)
            {
                var fins = Tint(_r.Pick(new[] { C("#f4d03f"), C("#e74c3c"), C("#1abc9c") }));
                bool left = _r.Chance(0.5);
                // The changes of one who is not there yet are not offered.
                _quiet = true;
                var node = Detached(l => Diver(l, "diver", diver.X, diver.Y - 120, left, fins));
                // Must be cleared right after the node is built, because the offers that follow,
                // starting with the diver's own, are meant to count.
                _quiet = false;
                Offer(DifferenceKind.Add, "a diver has come down", new AddEdit(node) { Parent = "middle" });
            }

            if (FindSpot(_water, 150, 1450, 260, _floorY - 60, 130, 120) is { } spot)
            {
                string id = _scene.NewId("fish");
                var kind = (FishKind)_r.Int(0, 5);
                var body = kind == FishKind.Clown ? Tint(C("#f57c00")) : StandingOut(FishColors, spot.Y - 45);
                var fin = Tint(_r.Pick(FishColors));
                bool left = _r.Chance(0.5);
                // At scale 1.7 this fish is among the nearest, and its colours are used without
                // any water mixed in.
                var node = Detached(l => Fish(l, id, spot.X, spot.Y - 60, 1.7f, left, kind, body, fin, 3));
                Offer(DifferenceKind.Add, "another fish swims by", new AddEdit(node) { Parent = "middle" });
            }

            if (FindSpot(_water, 150, 1450, 320, 720, 70, 230) is { } jelly)
            {
                string id = _scene.NewId("jellyfish");
                // As in PlanSwimmers, the top edge of the space is both where the bell is drawn
                // and where the water's colour is taken.
                var color = StandingOut([C("#f8a5c2"), C("#c39bd3"), C("#f5cba7"), C("#fdfefe"), C("#b03a7a"), C("#6c3483")], jelly.Y - 220);
                var node = Detached(l => Jellyfish(l, id, jelly.X, jelly.Y - 220, color, _look.Dim));
                Offer(DifferenceKind.Add, "a jellyfish drifts by", new AddEdit(node) { Parent = "middle" });
            }

            if (FindSpot(_water, 150, 1450, 420, _floorY, 45, 260) is { } bubbles)
            {
                string id = _scene.NewId("bubbles");
                var node = Detached(l => Bubbles(l, id, bubbles.X, bubbles.Y));
                // Goes into the foreground, the layer that the picture's other bubble columns are
                // drawn into, and not into the middle one like the swimmers above.
                Offer(DifferenceKind.Add, "bubbles rise from the sand", new AddEdit(node) { Parent = "foreground" });
            }
        }
    }
}
