/*
 * Draws a random farm scene in three layers and, while drawing, records edits that would make a
 * second picture differ from it. Build hands the random source to a new Painter, whose Paint
 * method picks a palette, chooses positions and then draws. Large objects claim rectangles in
 * _taken, and later searches get that list so that they can look for free ground or sky. Objects
 * in the middle layer are planned first as callbacks in _middle and drawn together afterwards.
 * Edits find their targets by string id, so the ids in drawing code and in Offer calls must agree.
 * The order of steps in Paint matters, because later steps read what earlier ones stored.
 */
using System.Numerics;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Themes;

/// <summary>A farm in rolling hills: sky and far hills, a barn, a farmhouse, a windmill, trees, animals, a pond and a tractor.</summary>
public sealed class CountrysideTheme : ILevelTheme
{
    public string Id => "countryside";

    /// <summary>
    /// A new Painter is made for every call because it carries the claimed areas, the planned
    /// objects and the scene under construction. Painting twice with one instance would start from
    /// the areas and callbacks left by the first run.
    /// </summary>
    public ThemeScene Build(ThemeRandom random) => new Painter(random).Paint();

    /// <summary>
    /// One coherent set of colours for a whole scene. Some members serve several objects: Roof
    /// covers the barn, house and windmill, and Leaves also tints the pines, the bushes and the
    /// distant trees, so changing one value shifts them together.
    /// </summary>
    private sealed record Palette(
        SceneColor SkyTop, SceneColor SkyBottom, SceneColor Sun, SceneColor FarHill, SceneColor NearHill,
        SceneColor GrassTop, SceneColor GrassBottom, SceneColor Leaves, SceneColor Barn, SceneColor Roof, SceneColor HouseWall);

    private static readonly Palette[] Palettes =
    [
        new(C("#6fbdf0"), C("#e4f5ff"), C("#ffe066"), C("#a7d0c0"), C("#86bf7a"), C("#9bd15f"), C("#4f9a33"), C("#4e9a3a"), C("#c0392b"), C("#5b3a29"), C("#f4e7c5")),
        new(C("#4b9ee3"), C("#cfeaff"), C("#ffd23f"), C("#9cc4b4"), C("#7db36a"), C("#8cc63f"), C("#468c2a"), C("#3f8a34"), C("#a93226"), C("#40495a"), C("#fbf1d9")),
        new(C("#6a9fd4"), C("#ffe3b3"), C("#ffb347"), C("#b6c7a6"), C("#9db564"), C("#b3c94e"), C("#6f8f2c"), C("#5c8a2e"), C("#b5472f"), C("#6b4a36"), C("#f7e0b5")),
        new(C("#7fc3e8"), C("#f0f9ff"), C("#fff08a"), C("#b0d6c8"), C("#8fc78a"), C("#a4d86e"), C("#579f3c"), C("#47963f"), C("#8e2f25"), C("#2f3b4c"), C("#eadcc0")),
    ];

    /// <summary>
    /// Fixes the outline strength at 0.6 for the theme. The Recolor calls for the house door, the
    /// shirt and the tractor pass the same 0.6, which has to follow if this number changes.
    /// </summary>
    private static SceneColor Ink(SceneColor c) => Paints.Ink(c, 0.6);

    /// <summary>Colours with lightness far from the given one, for recolours that stay fair to colour-blind players.</summary>
    private static SceneColor Contrasting(ThemeRandom random, SceneColor from, IReadOnlyList<SceneColor> choices) => Paints.Contrasting(random, from, choices, 22);

    /// <summary>
    /// Replacement colours for the barn wall, house door, scarecrow shirt and tractor. The list
    /// runs from near white to near black, so Contrasting has candidates on both sides of a light
    /// or a dark starting colour. Dropping either end would narrow the choice for some paints.
    /// </summary>
    private static readonly SceneColor[] StrongColors =
    [
        C("#f2d43d"), C("#1f3a93"), C("#f5f5f0"), C("#2e2e2e"), C("#e67e22"), C("#7d3c98"), C("#8ad0f0"), C("#5a3d2b"), C("#ff9fb6"),
    ];

    /// <summary>
    /// Holds the state of one painting run. Coordinates follow a page about 1600 wide and 1200 high
    /// with y growing downwards, and standing objects are drawn with their foot at local y = 0, so
    /// parts above the ground have negative y.
    /// </summary>
    private sealed class Painter(ThemeRandom random) : ThemePainter(random)
    {
        /// <summary>
        /// Claimed areas in scene coordinates, given as left, top, right and bottom. The order of
        /// claims is the order of priority: whoever comes first gets the place, and later objects
        /// must fit round it or be left out.
        /// </summary>
        private readonly List<DesignRect> _taken = [];
        /// <summary>
        /// Pairs a depth, normally the y of an object's foot, with the callback that draws it. This
        /// lets planning run in order of importance while drawing happens later in one go.
        /// </summary>
        private readonly DepthRow _middle = new();
        /// <summary>
        /// Null until the first statement of Paint sets it, so nothing that reads a colour may run
        /// before that.
        /// </summary>
        private Palette _p = null!;
        /// <summary>
        /// Foot of the house in scene coordinates. PlanBuildings writes it and Hills reads it to
        /// start the dirt track, so the buildings must be planned before the hills are drawn.
        /// </summary>
        private Vector2 _houseDoor;

        public ThemeScene Paint()
        {
            // Random choices in this class come from the shared _r, some of them inside the
            // delayed callbacks. Adding, removing or moving a draw therefore shifts the choices
            // that come after it.
            _p = _r.Pick(Palettes);
            _scene = new SceneBuilder(_p.SkyBottom);
            var background = _scene.Layer("background");
            var middle = _scene.Layer("middle");
            var foreground = _scene.Layer("foreground");

            // Decides the whole composition. The house, windmill, pond, tractor and fence derive
            // their ranges from this one flag, so a range changed for one side usually needs its
            // mirrored counterpart changed as well.
            bool barnLeft = _r.Chance(0.5);
            // Comes first for two reasons: the barn and house get their ground before anything
            // searches for space, and _houseDoor is ready when Hills draws the track.
            PlanBuildings(barnLeft);
            // The tractor stands on the side away from the barn. Its area is claimed here although
            // it is drawn much later in Foreground: at tractorY 1160 the claim reaches from 905 to
            // 1160, which overlaps the band where animals are placed.
            float tractorX = barnLeft ? _r.Range(1180, 1380) : _r.Range(220, 420);
            float tractorY = _r.Range(1150, 1170);
            _taken.Add(new DesignRect(tractorX - 110, tractorY - 255, tractorX + 110, tractorY));
            Sky(background);
            Hills(background);
            // The pond is wide and has a narrow range to stand in, so it searches before the trees
            // and animals. After them it would more often find no room.
            PlanPond(barnLeft);
            PlanTrees();
            PlanAnimals();
            // Runs the callbacks collected so far, so planning must be finished by now; an object
            // added to _middle later would not be drawn. Edits offered inside Barn, House,
            // Windmill, Tree, Scarecrow and the pond callback are also registered only at this
            // point.
            _middle.DrawInto(middle);

            Foreground(foreground, barnLeft, tractorX, tractorY);
            // Runs last so that added objects look for space among the areas the finished scene
            // has already claimed.
            OfferAdditions();
            return WithinMargins(_scene.Build());
        }

        /// <summary>A free spot for an object of this size, or null after a few tries.</summary>
        private (float X, float Y)? FindSpot(float minX, float maxX, float minY, float maxY, float halfWidth, float height) =>
            FreeSpot(_taken, minX, maxX, minY, maxY, halfWidth, height, keep: 8) is { } v ? (v.X, v.Y) : null;

        // ---- background ----

        private void Sky(GroupBuilder layer)
        {
            // The sky reaches down to 760 while its gradient already ends at 640. The extra height
            // lies behind the hills and the meadow, so no gap opens where their edges curve.
            layer.Add(new RectNode(0, 0, 1600, 760) { Id = "sky", Fill = new LinearGradientPaint(new(0, 0), new(0, 640), _p.SkyTop, _p.SkyBottom) });

            float sunX = _r.Range(180, 1420), sunY = _r.Range(110, 200);
            var sun = layer.Group("sun");
            // The parts of the sun are drawn round (0, 0) and the group carries the position, so
            // an edit on "sun" moves or scales the glow and the disc as one.
            sun.Transform = Place(sunX, sunY);
            // The glow fades to alpha 0 exactly at its own radius of 130, so it has no visible
            // rim. It is drawn before the disc, which covers its bright centre.
            sun.Add(new EllipseNode(0, 0, 130, 130) { Fill = new RadialGradientPaint(Vector2.Zero, 130, _p.Sun.WithAlpha(150), _p.Sun.WithAlpha(0)) });
            sun.Add(new EllipseNode(0, 0, 58, 58)
            {
                Id = "sun-disc",
                Fill = new RadialGradientPaint(new(-15, -15), 70, _p.Sun.Lighten(0.6), _p.Sun),
                Stroke = _p.Sun.Darken(0.2),
                StrokeWidth = 4,
            });
            // Claims a box of 80 units to each side, enough for the disc of radius 58 but not for
            // the whole glow of 130. Clouds may thus touch the faint outer glow. The claim must
            // precede the cloud loop.
            _taken.Add(new DesignRect(sunX - 80, sunY - 80, sunX + 80, sunY + 80));
            Offer(DifferenceKind.Remove, "the sun is gone", new RemoveEdit("sun"));
            Offer(DifferenceKind.Resize, "the sun is smaller", new ScaleEdit("sun", new Vector2(0.55f, 0.55f)));
            // Only the disc has an id, so this edit leaves the coloured glow round it as it was.
            Offer(DifferenceKind.Recolor, "the sun is white", new RecolorEdit("sun-disc") { Fill = new SolidPaint(C("#fdfdf5")), Stroke = C("#d8d8cc") });

            int clouds = _r.Int(3, 6);
            for (int i = 0; i < clouds; i++)
            {
                float scale = _r.Range(0.75f, 1.25f);
                // A cloud without room is skipped, so the number drawn above is an upper limit.
                // The needed space grows with the scale: at 1.2 the box is 276 wide and 72 high.
                // The id is taken only after a spot is found.
                if (FindSpot(140, 1460, 110, 330, 115 * scale, 60 * scale) is not { } spot)
                    continue;
                string id = _scene.NewId("cloud");
                Cloud(layer, id, spot.X, spot.Y - 20 * scale, scale);
                OfferGoneOrMoved(id, spot.X, 170, "a cloud is gone", "a cloud has moved");
            }

            // The group id is also an anchor: OfferAdditions inserts the extra cloud before
            // "birds", so renaming or dropping this group breaks that edit.
            var birds = layer.Group("birds");
            float bx = _r.Range(300, 1300), by = _r.Range(250, 380);
            for (int i = 0; i < 3; i++)
            {
                // Birds stand 46 apart and the middle one hangs 22 lower. The sideways jitter of
                // up to 8 leaves at least 30 between neighbouring centres, so their order cannot
                // change.
                float x = bx + i * 46 + _r.Range(-8, 8), y = by + (i % 2) * 22 + _r.Range(-6, 6);
                birds.Add(new PathNode(new PathData().MoveTo(x - 18, y).QuadTo(x - 9, y - 10, x, y).QuadTo(x + 9, y - 10, x + 18, y).ToString())
                {
                    Stroke = C("#34495e"),
                    StrokeWidth = 3.5f,
                });
            }
        }

        /// <summary>
        /// Takes the layer as a parameter so that the same drawing serves the clouds in Sky and the
        /// detached extra cloud in OfferAdditions.
        /// </summary>
        private static void Cloud(GroupBuilder layer, string id, float x, float y, float scale) =>
            Scenery.Cloud(layer, id, x, y, scale, Scenery.RoundPuffs, C("#b9cde0"), 7, Vertical(-60, 45, C("#ffffff"), C("#e3edf7")));

        /// <summary>
        /// Paints from far to near: far ridge, small trees, near hills, fields, meadow, track and
        /// grass. Each filled shape of land hides the straight lower edge of the one behind it, for
        /// example the near hills cover the far ridge's edge at 700, so the order must stay.
        /// </summary>
        private void Hills(GroupBuilder layer)
        {
            float a = _r.Range(420, 480), b = _r.Range(470, 530), c = _r.Range(430, 490);
            layer.Add(new PathNode(new PathData().MoveTo(0, a + 40).QuadTo(260, a - 40, 520, b).QuadTo(800, b + 60, 1080, c)
                .QuadTo(1340, c - 60, 1600, a + 30).LineTo(1600, 700).LineTo(0, 700).Close().ToString())
            {
                Fill = new LinearGradientPaint(new(0, 420), new(0, 640), _p.FarHill.Lighten(0.15), _p.FarHill),
                Stroke = _p.FarHill.Darken(0.15),
                StrokeWidth = 3,
            });

            // A row of small trees along the far ridge gives the distance a scale.
            int count = _r.Int(7, 12);
            // Splits 1480 units into equal steps and jitters each tree by at most 30. With eight
            // trees the step is 185, so neighbours stay at least 125 apart and the row looks
            // irregular without clumping.
            for (int i = 0; i < count; i++)
            {
                float x = 60 + i * (1480f / count) + _r.Range(-30, 30);
                float y = _r.Range(545, 580);
                float s = _r.Range(0.8f, 1.2f);
                // Mixing the leaf colour with that of the far hill makes these trees look pale and
                // distant. The near hills are drawn afterwards and may cover their lower parts.
                var leaves = _p.FarHill.Mix(_p.Leaves, 0.45).Darken(0.15);
                layer.Add(new EllipseNode(x, y - 14 * s, 16 * s, 20 * s) { Fill = leaves, Stroke = leaves.Darken(0.2), StrokeWidth = 2 });
            }

            // The near hills start above the far ridge's lower edge and run down to 760, where the
            // meadow takes over.
            float d = _r.Range(560, 600), e = _r.Range(590, 630);
            layer.Add(new PathNode(new PathData().MoveTo(0, d).QuadTo(400, d - 70, 800, e).QuadTo(1200, e + 50, 1600, d - 20)
                .LineTo(1600, 760).LineTo(0, 760).Close().ToString())
            {
                Fill = new LinearGradientPaint(new(0, 540), new(0, 700), _p.NearHill.Lighten(0.1), _p.NearHill),
                Stroke = _p.NearHill.Darken(0.2),
                StrokeWidth = 3,
            });

            // Crop fields on the near hills, with rows that run towards the viewer.
            int fields = _r.Int(2, 4);
            // Fields are spread evenly and then pushed right by up to 140. With three fields the
            // step is about 453, and the largest push plus the largest width is 420, so they
            // cannot overlap one another.
            for (int i = 0; i < fields; i++)
            {
                float fx = 120 + i * (1360f / fields) + _r.Range(0, 140), fy = _r.Range(630, 660);
                float w = _r.Range(200, 280);
                // Tests the claimed areas directly instead of calling FindSpot, because a field
                // keeps its place in the even spread or is dropped. The barn and house boxes reach
                // high enough to block fields behind them.
                if (_taken.Any(t => t.Intersects(new DesignRect(fx, fy - 10, fx + w, fy + 40))))
                    continue;
                string id = _scene.NewId("field");
                var crop = _r.Pick(new[] { C("#e3c75a"), C("#d9b44a"), C("#c8d96a") });
                var field = layer.Group(id);
                // The upper edge is 20 shorter at both ends than the lower one, which makes the
                // field look as if it recedes.
                field.Add(new PolygonNode([new(fx + 20, fy), new(fx + w - 20, fy), new(fx + w, fy + 38), new(fx, fy + 38)])
                {
                    Id = id + "-soil",
                    Fill = new LinearGradientPaint(new(0, fy), new(0, fy + 38), crop.Lighten(0.15), crop),
                    Stroke = crop.Darken(0.35),
                    StrokeWidth = 2.5f,
                });
                // Five furrows divide the field into six strips, using the same fraction on both
                // edges. For w = 240, row 1 runs from fx + 53 at the top to fx + 40 at the bottom,
                // while row 3 is vertical at fx + 120, so the lines fan out towards the viewer.
                for (int row = 1; row < 6; row++)
                {
                    float t = row / 6f;
                    field.Add(new PolygonNode([new(fx + 20 + (w - 40) * t, fy + 2), new(fx + w * t, fy + 36)])
                    {
                        // An open polygon of two points serves as a plain line here and in many
                        // later places.
                        Closed = false,
                        Stroke = crop.Darken(0.3),
                        StrokeWidth = 2,
                    });
                }
                // Claimed because trees planned later stand with their foot at 700 or lower but
                // reach well above it, a full-size tree by 240 units, and could otherwise hide a
                // field that has an edit on it.
                _taken.Add(new DesignRect(fx, fy, fx + w, fy + 38));
                // Only the soil changes colour. The furrow lines have no id and keep the shade of
                // the crop.
                Offer(DifferenceKind.Recolor, "a field is ploughed", new RecolorEdit(id + "-soil")
                {
                    Fill = new LinearGradientPaint(new(0, fy), new(0, fy + 38), C("#8a5a3b"), C("#6b4226")),
                });
            }

            // Drawn after the fields on purpose: they can reach down to 698, while the meadow's
            // edge rises to about 672 on the left, so the grass overlaps their lower edge and they
            // seem to lie behind it.
            layer.Add(new PathNode(new PathData().MoveTo(0, 700).QuadTo(500, 650, 900, 690).QuadTo(1250, 720, 1600, 680)
                .LineTo(1600, 1200).LineTo(0, 1200).Close().ToString())
            {
                Id = "meadow",
                Fill = new LinearGradientPaint(new(0, 660), new(0, 1200), _p.GrassTop, _p.GrassBottom),
            });

            // A dirt track from the farmhouse door down to the viewer, narrow far away and wide in front.
            float hx = _houseDoor.X, hy = _houseDoor.Y - 2;
            // Bends the track towards the centre of the page. A house at x = 1000 with a draw of
            // 200 gives an end at 800. The track is 40 wide at the door and 220 wide at the
            // bottom, from 690 to 910.
            float end = hx + (hx < 800 ? _r.Range(120, 300) : -_r.Range(120, 300));
            var dirt = C("#d9c08f");
            layer.Add(new PathNode(new PathData().MoveTo(hx - 20, hy).CubicTo(hx - 40, hy + 160, end - 260, 950, end - 110, 1200)
                .LineTo(end + 110, 1200).CubicTo(end - 120, 950, hx + 60, hy + 160, hx + 20, hy).Close().ToString())
            {
                Id = "track",
                Fill = new LinearGradientPaint(new(0, hy), new(0, 1200), dirt.Lighten(0.2), dirt),
                Stroke = dirt.Darken(0.3),
                StrokeWidth = 3,
            });
            // Grass tufts neither check nor claim space. They lie in the background layer, so
            // objects in the middle layer may simply stand in front of them.
            int tufts = _r.Int(10, 16);
            for (int i = 0; i < tufts; i++)
            {
                float tx = _r.Range(40, 1560), ty = _r.Range(760, 1060);
                var grass = _p.GrassBottom.Darken(0.2);
                layer.Add(new PathNode(new PathData().MoveTo(tx - 12, ty).LineTo(tx - 8, ty - 14).LineTo(tx - 3, ty).LineTo(tx, ty - 18)
                    .LineTo(tx + 4, ty).LineTo(tx + 9, ty - 13).LineTo(tx + 12, ty).ToString())
                {
                    Stroke = grass,
                    StrokeWidth = 2.5f,
                });
            }
        }

        // ---- middle ----

        private void PlanBuildings(bool barnLeft)
        {
            // The ranges keep barn and house apart without a search. With the barn on the left,
            // its box ends at 570 at most and the house's begins at 720 at least; mirrored, the
            // house ends at 880 and the barn begins at 1030. Widening a range needs this check
            // again.
            float barnX = barnLeft ? _r.Range(260, 420) : _r.Range(1180, 1340);
            float houseX = barnLeft ? _r.Range(900, 1080) : _r.Range(520, 700);
            float barnY = _r.Range(760, 800), houseY = _r.Range(730, 760);
            _houseDoor = new Vector2(houseX, houseY);
            // The boxes are sized for the shapes as drawn. The barn roof reaches 135 sideways and
            // 255 up, inside 150 and 270. The house is scaled by 1.2, so its roof reaches about
            // 170 and 288, inside 180 and 300.
            _taken.Add(new DesignRect(barnX - 150, barnY - 270, barnX + 150, barnY));
            _taken.Add(new DesignRect(houseX - 180, houseY - 300, houseX + 180, houseY));
            _middle.Add(barnY, layer => Barn(layer, barnX, barnY));
            _middle.Add(houseY, layer => House(layer, houseX, houseY));

            // The windmill stands on the far side of the house from the barn. Here the ranges can
            // collide: a house at 1080 claims up to 1260, while a mill at 1340 needs space from
            // 1210.
            float millX = barnLeft ? _r.Range(1340, 1460) : _r.Range(140, 260);
            float millY = _r.Range(700, 720);
            // The search range is only 2 units wide, so this mostly asks whether the chosen place
            // is free. If not, there is no windmill, and its edits are not offered either, since
            // Windmill itself offers them. The size fits the turning sails: (238 + 150) × 0.85 is
            // just under 330.
            if (FindSpot(millX - 1, millX + 1, millY - 1, millY + 1, 130, 330) is { } mill)
                _middle.Add(mill.Y, layer => Windmill(layer, mill.X, mill.Y));
        }

        private void Barn(GroupBuilder layer, float x, float y)
        {
            var barn = layer.Group("barn");
            barn.Transform = Place(x, y);
            var wall = _p.Barn;
            // The wall is shaded from left to right over -115 to 115. The recolour edit below
            // repeats the same span, so a repainted barn keeps its shading.
            barn.Add(new RectNode(-115, -150, 230, 150)
            {
                Id = "barn-wall",
                Fill = new LinearGradientPaint(new(-115, 0), new(115, 0), wall.Lighten(0.1), wall.Darken(0.15)),
                Stroke = Ink(wall),
                StrokeWidth = 4,
            });
            // White trim boards, the way barns are painted.
            var trim = C("#f6f1e7");
            // Has a stroke but no fill, so it adds the trim without hiding the wall. Being a
            // separate node without an id, it stays white when "barn-wall" is recoloured.
            barn.Add(new RectNode(-115, -150, 230, 150) { Stroke = trim, StrokeWidth = 6, Transform = Matrix3x2.Identity });
            barn.Add(new PolygonNode([new(-135, -145), new(-95, -215), new(0, -255), new(95, -215), new(135, -145)])
            {
                Id = "barn-roof",
                Fill = new LinearGradientPaint(new(0, -255), new(0, -145), _p.Roof.Lighten(0.15), _p.Roof),
                Stroke = Ink(_p.Roof),
                StrokeWidth = 4,
            });
            var door = barn.Group("barn-door");
            // The door's trim is 6 wide, and the two braces start 3 units inside the panel's
            // corners, which puts their ends in the middle of the trim.
            door.Add(new RectNode(-48, -105, 96, 105) { Id = "barn-door-panel", Fill = wall.Darken(0.25), Stroke = trim, StrokeWidth = 6 });
            door.Add(new PolygonNode([new(-45, -102), new(45, -3)]) { Closed = false, Stroke = trim, StrokeWidth = 6 });
            door.Add(new PolygonNode([new(45, -102), new(-45, -3)]) { Closed = false, Stroke = trim, StrokeWidth = 6 });
            barn.Add(new RectNode(-36, -222, 72, 56)
            {
                Id = "barn-loft",
                Fill = C("#3a2a20"),
                Stroke = trim,
                StrokeWidth = 5,
            });

            var newWall = Contrasting(_r, wall, StrongColors);
            Offer(DifferenceKind.Recolor, "the barn has another colour", new RecolorEdit("barn-wall")
            {
                Fill = new LinearGradientPaint(new(-115, 0), new(115, 0), newWall.Lighten(0.1), newWall.Darken(0.15)),
            });
            Offer(DifferenceKind.Remove, "the barn's loft window is gone", new RemoveEdit("barn-loft"));
            Offer(DifferenceKind.Detail, "a light is on in the barn's loft", new RecolorEdit("barn-loft") { Fill = new SolidPaint(C("#ffd54f")) });
            Offer(DifferenceKind.Recolor, "the barn door is light", new RecolorEdit("barn-door-panel") { Fill = new SolidPaint(C("#f2e2a0")) });
            Offer(DifferenceKind.Recolor, "the barn roof is another colour", new RecolorEdit("barn-roof")
            {
                Fill = new SolidPaint(Contrasting(_r, _p.Roof, [C("#d9d2c5"), C("#e8a33d"), C("#9bb7d4")])),
            });
            Offer(DifferenceKind.Remove, "the barn is gone", new RemoveEdit("barn"));
        }

        private void House(GroupBuilder layer, float x, float y)
        {
            var house = layer.Group("house");
            house.Transform = Place(x, y, 1.2f);
            float chimneyX = _r.Chance(0.5) ? 55 : -85;
            // Drawn before the roof so that the roof covers its foot: at x = 55 the roof's edge
            // lies near -204, leaving the part up to -232 visible. The two possible positions, 55
            // to 85 and -85 to -55, mirror each other.
            house.Add(new RectNode(chimneyX, -232, 30, 70) { Id = "house-chimney", Fill = C("#a0523d"), Stroke = Ink(C("#a0523d")), StrokeWidth = 3 });
            house.Add(new RectNode(-120, -150, 240, 150)
            {
                Id = "house-wall",
                Fill = new LinearGradientPaint(new(0, -150), new(0, 0), _p.HouseWall, _p.HouseWall.Darken(0.12)),
                Stroke = Ink(_p.HouseWall),
                StrokeWidth = 4,
            });
            house.Add(new PolygonNode([new(-142, -146), new(0, -240), new(142, -146)])
            {
                Id = "house-roof",
                Fill = new LinearGradientPaint(new(0, -240), new(0, -146), _p.Roof.Lighten(0.2), _p.Roof),
                Stroke = Ink(_p.Roof),
                StrokeWidth = 4,
            });
            var doorColor = _r.Pick(new[] { C("#2e7d32"), C("#1f4e79"), C("#7b241c") });
            house.Add(new RectNode(-24, -88, 48, 88) { Id = "house-door", CornerRadius = 6, Fill = doorColor, Stroke = Ink(doorColor), StrokeWidth = 3 });
            house.Add(new EllipseNode(13, -44, 4, 4) { Fill = C("#f1c40f") });

            // Collects the pane ids of both windows, because one edit lights them together and
            // another removes one whole window.
            var panes = new List<string>();
            foreach (float wx in new[] { -72f, 72f })
            {
                string id = _scene.NewId("house-window");
                panes.Add(id + "-pane");
                var window = house.Group(id);
                // The glazing bars that follow stop 3 units inside the pane's edge, half the width
                // of its 6-unit frame, so they meet the frame without crossing it.
                window.Add(new RectNode(wx - 30, -122, 60, 56) { Id = id + "-pane", Fill = C("#2c4a6e"), Stroke = C("#f8f8f2"), StrokeWidth = 6 });
                window.Add(new PolygonNode([new(wx, -119), new(wx, -69)]) { Closed = false, Stroke = C("#f8f8f2"), StrokeWidth = 4 });
                window.Add(new PolygonNode([new(wx - 27, -94), new(wx + 27, -94)]) { Closed = false, Stroke = C("#f8f8f2"), StrokeWidth = 4 });
                window.Add(new RectNode(wx - 34, -64, 68, 12) { Fill = C("#8e5b3a"), Stroke = Ink(C("#8e5b3a")), StrokeWidth = 2 });
            }
            Offer(DifferenceKind.Detail, "the windows are lit", panes.Select(p => (SceneEdit)new RecolorEdit(p) { Fill = new SolidPaint(C("#ffe27a")) }).ToArray());
            // Cutting the last five characters removes "-pane" and gives the id of the window's
            // group, so the frame, bars and sill disappear with the glass. The suffix and the 5
            // must change together. With two panes, the index relies on the upper bound of Int
            // being exclusive.
            Offer(DifferenceKind.Remove, "a window has gone", new RemoveEdit(panes[_r.Int(0, 2)][..^5]));

            var newDoor = Contrasting(_r, doorColor, StrongColors);
            Offer(DifferenceKind.Recolor, "the house door has another colour", Recolor("house-door", newDoor, 0.6));
            Offer(DifferenceKind.Remove, "the chimney is gone", new RemoveEdit("house-chimney"));
            // The smoke exists only inside an edit and is not drawn into the scene, so its fixed
            // id is announced to the scene separately.
            _scene.Reserve("house-smoke");
            // The puffs use the house's local coordinates, but the edit adds them to "middle" and
            // not to the house. The group must therefore repeat the house's position and scale of
            // 1.2; change one and the smoke leaves the chimney. The first puff is centred over the
            // chimney, whose width is 30.
            var smoke = new GroupNode(
            [
                new EllipseNode(chimneyX + 15, -262, 20, 16) { Fill = C("#8d8f94"), Stroke = C("#6b6d72"), StrokeWidth = 2 },
                new EllipseNode(chimneyX + 32, -296, 26, 20) { Fill = C("#9a9ca1"), Stroke = C("#6b6d72"), StrokeWidth = 2 },
                new EllipseNode(chimneyX + 56, -334, 32, 24) { Fill = C("#a7a9ad"), Stroke = C("#6b6d72"), StrokeWidth = 2 },
            ])
            { Id = "house-smoke", Transform = Place(x, y, 1.2f) };
            Offer(DifferenceKind.Add, "smoke rises from the chimney", new AddEdit(smoke) { Parent = "middle" });
            Offer(DifferenceKind.Recolor, "the house roof is another colour", new RecolorEdit("house-roof")
            {
                Fill = new SolidPaint(Contrasting(_r, _p.Roof, [C("#e0d6c8"), C("#d35400"), C("#a3c1da")])),
            });
        }

        private void Windmill(GroupBuilder layer, float x, float y)
        {
            var mill = layer.Group("windmill");
            mill.Transform = Place(x, y, 0.85f);
            var stone = C("#e9e2d0");
            mill.Add(new PolygonNode([new(-48, 0), new(48, 0), new(30, -230), new(-30, -230)])
            {
                Fill = new LinearGradientPaint(new(-48, 0), new(48, 0), stone, stone.Darken(0.2)),
                Stroke = Ink(stone),
                StrokeWidth = 4,
            });
            mill.Add(new RectNode(-14, -56, 28, 56) { CornerRadius = 12, Fill = C("#6b4423"), Stroke = Ink(C("#6b4423")), StrokeWidth = 3 });
            mill.Add(new EllipseNode(0, -150, 11, 11) { Id = "windmill-window", Fill = C("#2c4a6e"), Stroke = C("#6b4423"), StrokeWidth = 3 });
            mill.Add(new PolygonNode([new(-40, -226), new(40, -226), new(0, -280)])
            {
                Fill = _p.Roof,
                Stroke = Ink(_p.Roof),
                StrokeWidth = 4,
            });
            var sails = mill.Group("windmill-sails");
            // System.Numerics applies the left matrix first, so the sails turn round their own hub
            // and are then lifted to the top of the tower. In the other order the hub itself would
            // swing round the tower's foot.
            sails.Transform = Matrix3x2.CreateRotation(_r.Range(0, MathF.PI / 4)) * Matrix3x2.CreateTranslation(0, -238);
            var canvas = C("#b5543c");
            // Four identical arms stand 90 degrees apart, each drawn pointing up and then turned.
            // The canvas lies on one side of its arm, from 6 to 40, which gives the sails a
            // direction.
            for (int i = 0; i < 4; i++)
            {
                var arm = Matrix3x2.CreateRotation(i * MathF.PI / 2);
                sails.Add(new RectNode(-5, -150, 10, 150) { Fill = C("#5d4037"), Transform = arm });
                sails.Add(new RectNode(6, -145, 34, 110) { Fill = canvas, Stroke = Ink(canvas), StrokeWidth = 3, Transform = arm });
            }
            sails.Add(new EllipseNode(0, 0, 12, 12) { Fill = C("#5d4037") });
            // Four equal arms look the same again after 90 degrees, so 45 is the most visible
            // turn. The pivot is the hub in the windmill's coordinates and must match the
            // translation of the sails above.
            Offer(DifferenceKind.Detail, "the windmill's sails have turned", new RotateEdit("windmill-sails", 45) { Pivot = new Vector2(0, -238) });
            Offer(DifferenceKind.Remove, "the windmill's window is gone", new RemoveEdit("windmill-window"));
        }

        private void PlanTrees()
        {
            int count = _r.Int(6, 10);
            for (int i = 0; i < count; i++)
            {
                float scale = _r.Range(0.7f, 1.1f);
                bool pine = _r.Chance(0.35);
                // Space needed on each side of the trunk and above the foot. A leafy tree at scale
                // 1 asks for 180 by 240, a pine for 120 by 230, so pines fit into gaps where other
                // trees do not.
                float half = (pine ? 60 : 90) * scale, height = (pine ? 230 : 240) * scale;
                if (FindSpot(90, 1510, 700, 840, half, height) is not { } spot)
                    continue;
                string id = _scene.NewId(pine ? "pine" : "tree");
                bool fruit = !pine && _r.Chance(0.4);
                // The callback keeps this round's own id, spot and scale, as they are declared
                // inside the loop. The edits below are offered at once although the tree is drawn
                // later, which works because they name it only by id.
                _middle.Add(spot.Y, layer =>
                {
                    if (pine)
                        Pine(layer, id, spot.X, spot.Y, scale);
                    else
                        Tree(layer, id, spot.X, spot.Y, scale, fruit);
                });
                Offer(DifferenceKind.Remove, "a tree is gone", new RemoveEdit(id));
                // Scaling about the foot, in scene coordinates, makes the tree grow upwards from
                // where it stands instead of sinking into the ground or drifting away.
                if (_r.Chance(0.5))
                    Offer(DifferenceKind.Resize, "a tree is bigger", new ScaleEdit(id, new Vector2(1.3f, 1.3f)) { Pivot = new Vector2(spot.X, spot.Y) });
            }
        }

        private void Tree(GroupBuilder layer, string id, float x, float y, float scale, bool fruit)
        {
            var tree = layer.Group(id);
            tree.Transform = Place(x, y, scale);
            var bark = C("#7a4e2d");
            tree.Add(new PolygonNode([new(-16, 0), new(16, 0), new(10, -120), new(-10, -120)])
            {
                Fill = new LinearGradientPaint(new(-16, 0), new(16, 0), bark.Lighten(0.1), bark.Darken(0.2)),
                Stroke = Ink(bark),
                StrokeWidth = 3,
            });
            (float X, float Y, float R)[] blobs = [(0, -170, 62), (-48, -135, 46), (48, -135, 46), (-30, -200, 42), (32, -204, 44)];
            var leaves = _p.Leaves;
            var outline = Ink(leaves);
            // The crown has a group of its own, so a colour edit reaches the leaves and spares the
            // trunk and the fruit.
            var crown = tree.Group(id + "-crown");
            var fill = new RadialGradientPaint(new(-25, -200), 130, leaves.Lighten(0.25), leaves.Darken(0.1));
            Scenery.Puffs(crown, blobs, outline, 7, fill);
            // A tree with fruit offers only the loss of its fruit here; a tree without fruit has
            // an even chance of offering a new leaf colour. One tree therefore does not get both
            // of these edits.
            if (fruit)
            {
                var pears = tree.Group(id + "-fruit");
                (float X, float Y)[] at = [(-50, -140), (-12, -160), (30, -190), (45, -138), (-30, -205), (8, -128), (-60, -180)];
                foreach (var a in at)
                    pears.Add(new EllipseNode(a.X, a.Y, 12, 13) { Fill = C("#ffd23f"), Stroke = C("#b7860b"), StrokeWidth = 2.5f });
                Offer(DifferenceKind.Detail, "the fruit has gone from a tree", new RemoveEdit(id + "-fruit"));
            }
            else if (_r.Chance(0.5))
            {
                var autumn = Contrasting(_r, leaves, [C("#f0a030"), C("#f4d03f"), C("#2f5a1f")]);
                // Repeats the centre and radius of the original crown gradient, so only the colour
                // differs and not the way the light falls.
                Offer(DifferenceKind.Recolor, "a tree has turned another colour",
                    new RecolorEdit(id + "-crown") { Fill = new RadialGradientPaint(new(-25, -200), 130, autumn.Lighten(0.25), autumn.Darken(0.1)) });
            }
        }

        private void Pine(GroupBuilder layer, string id, float x, float y, float scale)
        {
            var pine = layer.Group(id);
            pine.Transform = Place(x, y, scale);
            pine.Add(new RectNode(-9, -40, 18, 40) { Fill = C("#6d4c2f"), Stroke = Ink(C("#6d4c2f")), StrokeWidth = 3 });
            var needles = _p.Leaves.Darken(0.25);
            // Tiers are drawn from the top down, each wider and overlapping the one above. Tier 0
            // spans -230 to -100 with a half width of 40, and tier 1 spans -175 to -50 with 56, so
            // it covers the lower part of tier 0.
            for (int i = 0; i < 3; i++)
            {
                float top = -230 + i * 55, bottom = -100 + i * 50, half = 40 + i * 16;
                pine.Add(new PolygonNode([new(0, top), new(half, bottom), new(-half, bottom)])
                {
                    Fill = new LinearGradientPaint(new(-half, 0), new(half, 0), needles.Lighten(0.2), needles.Darken(0.1)),
                    Stroke = Ink(needles),
                    StrokeWidth = 3,
                });
            }
        }

        private void PlanAnimals()
        {
            // At most one scarecrow is planned, which is why its parts can use fixed ids instead
            // of NewId. Without a free spot there is none, and no edits for it.
            if (FindSpot(200, 1400, 840, 980, 70, 200) is { } post)
                _middle.Add(post.Y, layer => Scarecrow(layer, post.X, post.Y));
            // Upper limits, since an animal or bale without room is skipped. Larger things search
            // first: a cow asks for 190 by 120, a sheep for 140 by 90 and a bale for 120 by 80, so
            // the small ones fill what is left.
            int cows = _r.Int(2, 4), sheep = _r.Int(2, 5), bales = _r.Int(1, 4);
            for (int i = 0; i < cows; i++)
            {
                if (FindSpot(150, 1450, 860, 1010, 95, 120) is not { } spot)
                    continue;
                string id = _scene.NewId("cow");
                bool left = _r.Chance(0.5);
                _middle.Add(spot.Y, layer => Cow(layer, id, spot.X, spot.Y, left));
                OfferAnimal(id, "cow", spot.X);
            }
            for (int i = 0; i < sheep; i++)
            {
                if (FindSpot(150, 1450, 820, 1000, 70, 90) is not { } spot)
                    continue;
                string id = _scene.NewId("sheep");
                bool left = _r.Chance(0.5);
                _middle.Add(spot.Y, layer => Sheep(layer, id, spot.X, spot.Y, left, 1f));
                OfferAnimal(id, "sheep", spot.X);
            }
            for (int i = 0; i < bales; i++)
            {
                if (FindSpot(120, 1480, 780, 1000, 60, 80) is not { } spot)
                    continue;
                string id = _scene.NewId("bale");
                _middle.Add(spot.Y, layer => HayBale(layer, id, spot.X, spot.Y));
                Offer(DifferenceKind.Remove, "a hay bale is gone", new RemoveEdit(id));
            }
        }

        /// <summary>
        /// Registers exactly one edit per animal, chosen at random, so that removal, flipping and
        /// moving are not all offered for the same one. The default branch takes every draw other
        /// than 0 and 1.
        /// </summary>
        private void OfferAnimal(string id, string name, float x)
        {
            switch (_r.Int(0, 3))
            {
                case 0:
                    Offer(DifferenceKind.Remove, $"a {name} is gone", new RemoveEdit(id));
                    break;
                case 1:
                    Offer(DifferenceKind.Flip, $"a {name} faces the other way", new FlipEdit(id));
                    break;
                default:
                    // Walks towards the centre of the page, so the animal cannot leave it: one at
                    // 1450 goes to 1330 and one at 150 goes to 270.
                    Offer(DifferenceKind.Move, $"a {name} has walked on", new MoveEdit(id, new Vector2(x > 800 ? -120 : 120, 0)));
                    break;
            }
        }

        /// <summary>
        /// The cow is drawn facing right, with its head at positive x, and Place receives the flag
        /// for the other direction. Legs and tail come first so that the body covers their upper
        /// ends.
        /// </summary>
        private void Cow(GroupBuilder layer, string id, float x, float y, bool facingLeft)
        {
            var cow = layer.Group(id);
            cow.Transform = Place(x, y, 1f, facingLeft);
            var ink = C("#2b2b2b");
            foreach (float lx in new[] { -45f, -25f, 25f, 45f })
            {
                cow.Add(new RectNode(lx - 7, -45, 14, 45) { Fill = C("#f4f1ea"), Stroke = ink, StrokeWidth = 3 });
                cow.Add(new RectNode(lx - 7, -10, 14, 10) { Fill = ink });
            }
            cow.Add(new PathNode(new PathData().MoveTo(-66, -70).QuadTo(-86, -50, -80, -22).ToString()) { Stroke = ink, StrokeWidth = 4 });
            cow.Add(new EllipseNode(0, -70, 70, 38) { Fill = new LinearGradientPaint(new(0, -108), new(0, -32), C("#ffffff"), C("#dcd8cf")), Stroke = ink, StrokeWidth = 4 });
            cow.Add(new EllipseNode(-25, -80, 22, 16) { Id = id + "-spot", Fill = ink });
            cow.Add(new EllipseNode(22, -60, 16, 12) { Fill = ink });
            cow.Add(new EllipseNode(78, -92, 26, 22) { Fill = C("#ffffff"), Stroke = ink, StrokeWidth = 4 });
            cow.Add(new EllipseNode(92, -80, 17, 12) { Fill = C("#f5b7b1"), Stroke = ink, StrokeWidth = 3 });
            cow.Add(new EllipseNode(58, -110, 12, 7) { Fill = C("#ffffff"), Stroke = ink, StrokeWidth = 3 });
            cow.Add(new PolygonNode([new(68, -112), new(72, -128), new(78, -112)]) { Fill = C("#e8dcc0"), Stroke = ink, StrokeWidth = 2 });
            cow.Add(new EllipseNode(80, -98, 3.5f, 3.5f) { Fill = ink });
        }

        /// <summary>
        /// Draws into whatever builder it gets, so the planned sheep and the extra one in
        /// OfferAdditions look alike. The wool is drawn after the legs to hide their tops and
        /// before the head so that the face stays in front.
        /// </summary>
        private void Sheep(GroupBuilder layer, string id, float x, float y, bool facingLeft, float scale)
        {
            var sheep = layer.Group(id);
            sheep.Transform = Place(x, y, scale, facingLeft);
            var ink = C("#3b3b3b");
            foreach (float lx in new[] { -30f, -14f, 14f, 30f })
                sheep.Add(new RectNode(lx - 5, -36, 10, 36) { Fill = C("#2f2f2f") });
            (float X, float Y, float R)[] wool = [(-35, -58, 24), (-12, -70, 27), (14, -68, 27), (35, -56, 23), (0, -48, 32), (-22, -44, 22), (24, -44, 22)];
            Scenery.Puffs(sheep, wool, ink, 6, new RadialGradientPaint(new(-10, -75), 70, C("#ffffff"), C("#e4e0d6")));
            sheep.Add(new EllipseNode(58, -64, 17, 20) { Fill = C("#333333"), Stroke = ink, StrokeWidth = 2 });
            sheep.Add(new EllipseNode(48, -78, 10, 5) { Fill = C("#333333") });
            sheep.Add(new EllipseNode(63, -68, 3, 3) { Fill = C("#ffffff") });
        }

        private void HayBale(GroupBuilder layer, string id, float x, float y)
        {
            var bale = layer.Group(id);
            bale.Transform = Place(x, y);
            var hay = C("#e1b84c");
            bale.Add(new RectNode(-55, -80, 80, 80) { CornerRadius = 14, Fill = new LinearGradientPaint(new(0, -80), new(0, 0), hay.Lighten(0.2), hay.Darken(0.1)), Stroke = Ink(hay), StrokeWidth = 3 });
            // The end face is centred on the right edge of the body, at -55 + 80 = 25, and has the
            // same height, so the two shapes read as one cylinder lying on its side.
            bale.Add(new EllipseNode(25, -40, 28, 40) { Fill = new RadialGradientPaint(new(25, -40), 40, hay.Lighten(0.3), hay), Stroke = Ink(hay), StrokeWidth = 3 });
            // Three half-turns cross the line y = -40 at 35, 13 and back at 25, which gives the
            // look of rolled hay without a computed spiral.
            bale.Add(new PathNode(new PathData().MoveTo(25, -40).ArcTo(10, 14, 0, false, true, 35, -40).ArcTo(18, 26, 0, false, true, 13, -40).ArcTo(10, 14, 0, false, true, 25, -40).ToString())
            {
                Stroke = hay.Darken(0.35),
                StrokeWidth = 2.5f,
            });
        }

        private void Scarecrow(GroupBuilder layer, float x, float y)
        {
            var scarecrow = layer.Group("scarecrow");
            scarecrow.Transform = Place(x, y);
            var wood = C("#8d6e63");
            scarecrow.Add(new RectNode(-5, -160, 10, 160) { Fill = wood, Stroke = Ink(wood), StrokeWidth = 2 });
            scarecrow.Add(new RectNode(-60, -120, 120, 9) { Fill = wood, Stroke = Ink(wood), StrokeWidth = 2 });
            var shirt = _r.Pick(new[] { C("#2e86c1"), C("#c0392b"), C("#8e44ad") });
            // Drawn over the pole and crossbar. The bar reaches 60 to each side and the shirt 50
            // at its top, so 10 units of wood stick out as hands.
            scarecrow.Add(new PolygonNode([new(-50, -124), new(50, -124), new(32, -50), new(-32, -50)]) { Id = "scarecrow-shirt", Fill = shirt, Stroke = Ink(shirt), StrokeWidth = 3 });
            scarecrow.Add(new EllipseNode(0, -150, 20, 22) { Fill = C("#f0d9a0"), Stroke = Ink(C("#f0d9a0")), StrokeWidth = 3 });
            // Brim and crown share a group so that one edit removes the whole hat. The head
            // underneath is drawn completely and needs no repair.
            var hat = scarecrow.Group("scarecrow-hat");
            hat.Add(new EllipseNode(0, -168, 38, 8) { Fill = C("#d4a531"), Stroke = Ink(C("#d4a531")), StrokeWidth = 2 });
            hat.Add(new RectNode(-20, -198, 40, 30) { CornerRadius = 6, Fill = C("#d4a531"), Stroke = Ink(C("#d4a531")), StrokeWidth = 2 });
            var newShirt = Contrasting(_r, shirt, StrongColors);
            Offer(DifferenceKind.Recolor, "the scarecrow wears another shirt", Recolor("scarecrow-shirt", newShirt, 0.6));
            Offer(DifferenceKind.Remove, "the scarecrow's hat is gone", new RemoveEdit("scarecrow-hat"));
        }

        private void PlanPond(bool barnLeft)
        {
            // Keeps the pond in the region in front of the house, which lies on the side away from
            // the barn.
            float min = barnLeft ? 750 : 380, max = barnLeft ? 1220 : 850;
            if (FindSpot(min, max, 940, 1000, 175, 75) is not { } spot)
                return;
            // The pond lies flat, so its depth is set 60 above its foot: at spot.Y = 980 it counts
            // as 920, and an animal standing at 950 ranks as nearer to the viewer than the water.
            _middle.Add(spot.Y - 60, layer =>
            {
                var pond = layer.Group("pond");
                pond.Transform = Place(spot.X, spot.Y - 30);
                pond.Add(new EllipseNode(0, 0, 165, 44) { Fill = new LinearGradientPaint(new(0, -44), new(0, 44), C("#5dade2"), C("#2e86c1")), Stroke = C("#6e5a3a"), StrokeWidth = 5 });
                pond.Add(new EllipseNode(-40, -10, 60, 8) { Fill = C("#aed6f1").WithAlpha(200) });
                var reed = C("#3d6b2a");
                // Five reeds rise from the right edge of the water and fan out. The first leans 4
                // to the left, the third is upright and the last leans 4 to the right, with each 6
                // taller than the one before. The brown head after the loop sits near the tip of
                // the third, at (148, -62).
                for (int i = 0; i < 5; i++)
                {
                    float rx = 130 + i * 9;
                    pond.Add(new PolygonNode([new(rx, 10), new(rx - 4 + i * 2, -50 - i * 6)]) { Closed = false, Stroke = reed, StrokeWidth = 4 });
                }
                pond.Add(new EllipseNode(150, -56, 6, 16) { Fill = C("#6e4b2a") });
                // The duck is a child of the pond, so its position is relative to the centre of
                // the water. Its edit is offered inside the callback, and so exists only when a
                // pond was placed.
                var duck = pond.Group("duck");
                duck.Transform = Place(_r.Range(-60, 30), 4, 1.5f, _r.Chance(0.5));
                duck.Add(new EllipseNode(0, -12, 28, 16) { Fill = C("#fdfefe"), Stroke = C("#555555"), StrokeWidth = 3 });
                duck.Add(new EllipseNode(22, -34, 12, 12) { Fill = C("#fdfefe"), Stroke = C("#555555"), StrokeWidth = 3 });
                duck.Add(new PolygonNode([new(32, -36), new(46, -32), new(32, -28)]) { Fill = C("#f39c12"), Stroke = C("#a35a00"), StrokeWidth = 2 });
                Offer(DifferenceKind.Remove, "the duck has swum away", new RemoveEdit("duck"));
            });
        }

        // ---- foreground ----

        private void Foreground(GroupBuilder layer, bool barnLeft, float tractorX, float tractorY)
        {
            // Drawn first in this layer so that the fence, tractor, flowers and bushes stand on
            // it. It also covers the lower end of the dirt track.
            layer.Add(new PathNode(new PathData().MoveTo(0, 1090).QuadTo(400, 1050, 800, 1085).QuadTo(1200, 1120, 1600, 1070)
                .LineTo(1600, 1200).LineTo(0, 1200).Close().ToString())
            {
                Fill = new LinearGradientPaint(new(0, 1060), new(0, 1200), _p.GrassBottom.Lighten(0.1), _p.GrassBottom.Darken(0.2)),
                Stroke = _p.GrassBottom.Darken(0.3),
                StrokeWidth = 3,
            });

            // A wooden fence runs along the front, in sections that can go missing.
            float fenceY = 1080;
            int sections = _r.Int(4, 7);
            // The fence runs along the barn's side, away from the tractor. On the left it starts
            // at 40; on the right it is counted back from 1560, so six sections start at 780 and
            // the last post still stands at 1560.
            float start = barnLeft ? 40 : 1560 - sections * 130;
            for (int i = 0; i < sections; i++)
            {
                string id = _scene.NewId("fence");
                var section = layer.Group(id);
                float sx = start + i * 130;
                var wood = C("#9c6b3f");
                for (int rail = 0; rail < 2; rail++)
                    section.Add(new RectNode(sx, fenceY - 80 + rail * 36, 130, 14) { Fill = wood.Lighten(0.15), Stroke = Ink(wood), StrokeWidth = 3 });
                // Each section owns its two rails and only its left post. The post is drawn after
                // the rails, and it also covers the end of the previous section's rails.
                section.Add(new RectNode(sx - 8, fenceY - 100, 16, 100) { CornerRadius = 3, Fill = wood, Stroke = Ink(wood), StrokeWidth = 3 });
                // Offers every second section, so two neighbouring sections are not both up for
                // removal and a gap always has fence beside it.
                if (i % 2 == 1)
                    Offer(DifferenceKind.Remove, "a piece of fence is missing", new RemoveEdit(id));
            }
            var lastWood = C("#9c6b3f");
            // Closes the row, since sections bring only their left post. It belongs to no
            // section's group and so remains when the last one is removed.
            layer.Add(new RectNode(start + sections * 130 - 8, fenceY - 100, 16, 100) { CornerRadius = 3, Fill = lastWood, Stroke = Ink(lastWood), StrokeWidth = 3 });

            // Facing left when it stands on the left and right when on the right, the tractor
            // looks towards the nearer side of the page.
            Tractor(layer, tractorX, tractorY, !barnLeft);
            // Compares centres only and rejects anything within 200 units. With the tractor at
            // 1280, a bed at 1100 is dropped. The check is needed because beds and bushes are
            // drawn after the tractor and would cover it.
            bool ClearOfTractor(float fx) => Math.Abs(fx - tractorX) > 200;

            int flowerBeds = _r.Int(3, 6);
            for (int i = 0; i < flowerBeds; i++)
            {
                // Beds are spread evenly with a jitter of 40 to either side. One that lands near
                // the tractor is dropped and not moved, so fewer may appear than were drawn by
                // lot.
                float fx = 120 + i * (1360f / flowerBeds) + _r.Range(-40, 40), fy = _r.Range(1130, 1160);
                if (!ClearOfTractor(fx))
                    continue;
                string id = _scene.NewId("flowers");
                var petal = _r.Pick(new[] { C("#ffffff"), C("#f7dc6f"), C("#f1948a"), C("#bb8fce") });
                Flowers(layer, id, fx, fy, petal);
                var other = Contrasting(_r, petal, [C("#c0392b"), C("#6c3483"), C("#ffffff"), C("#1f618d")]);
                // Targets the "-petals" group that Flowers creates, so the suffix must stay the
                // same in both places. Stems and yellow hearts keep their colours.
                Offer(DifferenceKind.Recolor, "some flowers have another colour", new RecolorEdit(id + "-petals") { Fill = new SolidPaint(other) });
            }

            int bushes = _r.Int(2, 4);
            for (int i = 0; i < bushes; i++)
            {
                float bx = _r.Range(120, 1480), by = _r.Range(1150, 1185);
                if (!ClearOfTractor(bx))
                    continue;
                string id = _scene.NewId("bush");
                var bush = layer.Group(id);
                bush.Transform = Place(bx, by, _r.Range(0.85f, 1.15f));
                (float X, float Y, float R)[] blobs = [(-45, -30, 36), (0, -48, 44), (45, -30, 36), (0, -18, 40)];
                var green = _p.Leaves.Darken(0.2);
                Scenery.Puffs(bush, blobs, Ink(green), 7, new RadialGradientPaint(new(-15, -60), 90, green.Lighten(0.25), green));
                Offer(DifferenceKind.Remove, "a bush is gone", new RemoveEdit(id));
            }
        }

        /// <summary>
        /// Builds the bed in three passes so that stems lie at the back, petals over them and
        /// hearts on top. Gathering the petals of all seven flowers in one group lets a single edit
        /// recolour the whole bed.
        /// </summary>
        private void Flowers(GroupBuilder layer, string id, float x, float y, SceneColor petal)
        {
            var bed = layer.Group(id);
            var stems = new List<SceneNode>();
            var heads = new List<SceneNode>();
            var hearts = new List<SceneNode>();
            for (int i = 0; i < 7; i++)
            {
                // Seven flowers are centred on x, from -78 to 78 in steps of 26, and every second
                // head stands 16 higher.
                float fx = x + (i - 3f) * 26, fy = y - 44 - (i % 2) * 16;
                stems.Add(new PolygonNode([new(fx, y), new(fx, fy)]) { Closed = false, Stroke = C("#2e6b22"), StrokeWidth = 3.5f });
                for (int k = 0; k < 5; k++)
                {
                    // Spaces five petals 72 degrees apart on a circle of radius 11. Each has a
                    // radius of 10, so they overlap slightly and leave the middle to the heart.
                    float a = k * MathF.PI * 2 / 5;
                    heads.Add(new EllipseNode(fx + MathF.Cos(a) * 11, fy + MathF.Sin(a) * 11, 10, 10) { Fill = petal, Stroke = Ink(petal), StrokeWidth = 1.5f });
                }
                hearts.Add(new EllipseNode(fx, fy, 6, 6) { Fill = C("#f5b041") });
            }
            foreach (var s in stems)
                bed.Add(s);
            bed.Add(new GroupNode(heads) { Id = id + "-petals" });
            foreach (var h in hearts)
                bed.Add(h);
        }

        private void Tractor(GroupBuilder layer, float x, float y, bool facingLeft)
        {
            var tractor = layer.Group("tractor");
            tractor.Transform = Place(x, y, 1f, facingLeft);
            var paint = _r.Pick(new[] { C("#c0392b"), C("#27ae60"), C("#2874a6") });
            var ink = C("#1c1c1c");
            // Drawn before the body, whose top at -150 hides the last 5 units of the pipe.
            tractor.Add(new RectNode(40, -215, 14, 70) { Id = "tractor-exhaust", CornerRadius = 3, Fill = C("#555555"), Stroke = ink, StrokeWidth = 2 });
            // Only the painted metal goes into this group. Window, wheels and hubs stay outside
            // it, so the recolour of "tractor-body" does not tint them.
            var body = tractor.Group("tractor-body");
            body.Add(new RectNode(-95, -150, 200, 70) { CornerRadius = 10, Fill = new LinearGradientPaint(new(0, -150), new(0, -80), paint.Lighten(0.15), paint.Darken(0.15)), Stroke = Ink(paint), StrokeWidth = 4 });
            body.Add(new PolygonNode([new(-95, -150), new(-95, -250), new(-10, -250), new(5, -150)]) { Fill = paint, Stroke = Ink(paint), StrokeWidth = 4 });
            tractor.Add(new PolygonNode([new(-80, -160), new(-80, -235), new(-22, -235), new(-10, -160)]) { Id = "tractor-window", Fill = C("#aed6f1"), Stroke = Ink(paint), StrokeWidth = 3 });
            // Both wheels touch the ground line because their centre height equals their radius:
            // 70 for the rear wheel and 40 for the front one. Change one number only together with
            // the other.
            tractor.Add(new EllipseNode(-50, -70, 70, 70) { Fill = C("#2b2b2b"), Stroke = ink, StrokeWidth = 4 });
            tractor.Add(new EllipseNode(-50, -70, 32, 32) { Id = "tractor-hub", Fill = C("#f4d03f"), Stroke = ink, StrokeWidth = 3 });
            tractor.Add(new EllipseNode(75, -40, 40, 40) { Fill = C("#2b2b2b"), Stroke = ink, StrokeWidth = 4 });
            tractor.Add(new EllipseNode(75, -40, 17, 17) { Id = "tractor-front-hub", Fill = C("#f4d03f"), Stroke = ink, StrokeWidth = 3 });
            tractor.Add(new EllipseNode(100, -125, 8, 8) { Fill = C("#fffbe0"), Stroke = ink, StrokeWidth = 2 });

            var newPaint = Contrasting(_r, paint, StrongColors);
            Offer(DifferenceKind.Recolor, "the tractor has another colour", Recolor("tractor-body", newPaint, 0.6));
            Offer(DifferenceKind.Flip, "the tractor faces the other way", new FlipEdit("tractor"));
            // Passes both hubs as one difference, so that they change together and count as a
            // single thing to spot.
            Offer(DifferenceKind.Recolor, "the wheel hubs are red", new RecolorEdit("tractor-hub") { Fill = new SolidPaint(C("#b03a2e")) },
                new RecolorEdit("tractor-front-hub") { Fill = new SolidPaint(C("#b03a2e")) });
            Offer(DifferenceKind.Remove, "the exhaust pipe is gone", new RemoveEdit("tractor-exhaust"));
        }

        // ---- additions ----

        private void OfferAdditions()
        {
            // A balloon drifting in an empty part of the sky, the most obvious thing to spot.
            if (FindSpot(200, 1400, 200, 420, 70, 190) is { } balloonSpot)
            {
                // As with the smoke, the balloon is not part of the painted scene, so its fixed id
                // is reserved by hand.
                _scene.Reserve("balloon");
                var stripes = _r.Pick(new[] { (C("#e74c3c"), C("#f7dc6f")), (C("#8e44ad"), C("#f5cba7")), (C("#1f618d"), C("#f9e79f")) });
                // A narrow ellipse of the same height over the wide one makes the coloured stripe.
                // The open end of the basket ropes at -55 meets the envelope and the other end
                // meets the basket near -28.
                var parts = new List<SceneNode>
                {
                    new EllipseNode(0, -120, 66, 76) { Fill = stripes.Item1, Stroke = Ink(stripes.Item1), StrokeWidth = 4 },
                    new EllipseNode(0, -120, 26, 76) { Fill = stripes.Item2, Stroke = Ink(stripes.Item1), StrokeWidth = 3 },
                    new PolygonNode([new(-30, -55), new(-15, -28)]) { Closed = false, Stroke = C("#5d4037"), StrokeWidth = 2.5f },
                    new PolygonNode([new(30, -55), new(15, -28)]) { Closed = false, Stroke = C("#5d4037"), StrokeWidth = 2.5f },
                    new RectNode(-17, -30, 34, 26) { CornerRadius = 4, Fill = C("#a0522d"), Stroke = C("#5d2f16"), StrokeWidth = 3 },
                };
                Offer(DifferenceKind.Add, "a balloon floats in the sky",
                    new AddEdit(new GroupNode(parts) { Id = "balloon", Transform = Place(balloonSpot.X, balloonSpot.Y) }) { Parent = "background" });
            }

            if (FindSpot(200, 1400, 840, 990, 70, 90) is { } sheepSpot)
            {
                string id = _scene.NewId("sheep");
                // Builds the sheep outside the scene with the normal drawing method, so it matches
                // the others and appears only through the edit.
                var sheep = Detached(l => Sheep(l, id, sheepSpot.X, sheepSpot.Y, _r.Chance(0.5), 1f));
                Offer(DifferenceKind.Add, "another sheep has come", new AddEdit(sheep) { Parent = "middle" });
            }

            if (FindSpot(200, 1400, 150, 330, 110, 70) is { } cloudSpot)
            {
                string id = _scene.NewId("cloud");
                // The cloud is lifted by 20 as in Sky, here at scale 1. Inserting it before
                // "birds" puts it behind the birds and also behind the hills, which are drawn
                // after them.
                var cloud = Detached(l => Cloud(l, id, cloudSpot.X, cloudSpot.Y - 20, 1f));
                Offer(DifferenceKind.Add, "one more cloud", new AddEdit(cloud) { Parent = "background", Before = "birds" });
            }
        }
    }
}
