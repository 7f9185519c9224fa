/*
 * Paints a randomised mountain lake scene and, while painting it, offers the differences that
 * could be made to it, each as an edit aimed at a node by its id. Build hands the random source to
 * a new Painter, whose Paint picks the palette and the two horizontal lines, water top and shore
 * top, from which the other methods take their heights. The boathouse, boat and ducks go straight
 * into the water layer, while pines and walkers are first planned into a queue and drawn together
 * afterwards. The order of calls matters, because later methods look for free space among
 * rectangles that earlier ones have recorded, and because the calls draw from one random sequence.
 */
using System.Numerics;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Themes;

/// <summary>
/// A lake high in the mountains: snowy peaks mirrored in still water, pines on the slopes, a boathouse and a
/// jetty where someone fishes, a rowing boat and ducks on the water, and walkers and children on the near shore.
/// </summary>
public sealed class MountainLakeTheme : ILevelTheme
{
    public string Id => "mountain-lake";

    /// <summary>
    /// A new Painter for each call means that the lists of occupied rectangles start empty and no
    /// palette or height carries over from one scene to the next.
    /// </summary>
    public ThemeScene Build(ThemeRandom random) => new Painter(random).Paint();

    private sealed record Look(SceneColor SkyTop, SceneColor SkyBottom, SceneColor Peak, SceneColor Water, SceneColor Grass, SceneColor Pine);

    /// <summary>
    /// A scene takes one whole entry, so sky, rock, water and plants stay matched to each other.
    /// Single colours are not mixed across entries.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new(C("#5fa8e8"), C("#e6f4ff"), C("#8b9bb4"), C("#3b7fb0"), C("#7fb85a"), C("#2f6b3a")),
        new(C("#79b8e0"), C("#fdebd3"), C("#9c8fa8"), C("#4a86a8"), C("#93b862"), C("#3a6a3e")),
        new(C("#3d8fd6"), C("#d3ecfa"), C("#7c8ea6"), C("#2f6f9e"), C("#6aa84f"), C("#285c35")),
    ];

    private static readonly SceneColor[] Clothes =
    [
        C("#c0392b"), C("#2471a3"), C("#f4d03f"), C("#229954"), C("#7d3c98"), C("#e67e22"), C("#f8f9f9"), C("#1c2833"), C("#a04000"), C("#48c9b0"),
    ];

    /// <summary>
    /// Serves twice: the hull colour is picked from here, and so is the contrasting colour offered
    /// as a recolour.
    /// </summary>
    private static readonly SceneColor[] BoatColors = [C("#c0392b"), C("#f4d03f"), C("#1f618d"), C("#f8f9f9"), C("#117a65")];

    private sealed class Painter(ThemeRandom random) : ThemePainter(random)
    {
        /// <summary>
        /// Holds the drawing actions of pines and walkers together with the y of their feet.
        /// Nothing of them reaches a layer until Paint calls DrawInto.
        /// </summary>
        private readonly DepthRow _shore = new();
        /// <summary>
        /// Space on the near shore, shared by pines and walkers. The water rectangles are lent to
        /// this list only for the length of a search.
        /// </summary>
        private readonly List<DesignRect> _taken = [];
        /// <summary>
        /// Rectangles around things on the lake. Boathouse and Boat add theirs, Ducks searches
        /// among them, and the two planning methods use them to keep the view of the lake open.
        /// </summary>
        private readonly List<DesignRect> _water = [];
        /// <summary>
        /// Stays null until Paint assigns it, as does the ground plane below, so no drawing method
        /// may be called before Paint has set them.
        /// </summary>
        private Look _look = null!;
        private float _waterTop;
        private float _shoreTop;
        private GroundPlane _ground = null!;

        public ThemeScene Paint()
        {
            _look = _r.Pick(Looks);
            _waterTop = _r.Range(500, 540);
            // With the water top between 500 and 540, the lake is 340 to 420 deep. The height
            // ranges used for the boat and the ducks rely on that depth to stay the right way
            // round.
            _shoreTop = _r.Range(880, 920);
            _ground = new GroundPlane(_shoreTop, 1200, 0.95f, 1.4f);
            _scene = new SceneBuilder(_look.SkyBottom);
            var background = _scene.Layer("background");
            var water = _scene.Layer("water");
            var middle = _scene.Layer("middle");
            var foreground = _scene.Layer("foreground");

            Sky(background);
            Mountains(background);
            FarPines(background);
            Lake(water);
            // Decided once and used for both, so that the boat's centre lies in the half of the
            // lake away from the boathouse.
            bool houseLeft = _r.Chance(0.5);
            Boathouse(water, houseLeft ? _r.Range(230, 330) : _r.Range(1270, 1370));
            Boat(water, houseLeft);
            // Has to follow Boathouse and Boat, since the search for a duck's place reads the
            // rectangles those two put in the water list.
            Ducks(water);
            Shore(middle);
            // Pines are planned before walkers and so get the first choice of space. Both must
            // come before DrawInto, which would otherwise have nothing queued.
            PlanShorePines();
            PlanWalkers();
            _shore.DrawInto(middle);
            Reeds(foreground);
            return WithinMargins(_scene.Build());
        }

        private void Sky(GroupBuilder layer)
        {
            // Starting at -10, the rectangle ends 10 below the water top, so the lake overlaps it
            // and no gap can show along the horizon.
            layer.Add(new RectNode(-10, -10, 1620, _waterTop + 20) { Id = "sky", Fill = Vertical(0, _waterTop, _look.SkyTop, _look.SkyBottom) });
            var sky = new List<DesignRect>();
            int clouds = _r.Int(1, 4);
            for (int i = 0; i < clouds; i++)
            {
                float s = _r.Range(0.55f, 0.85f);
                // Without a free spot the cloud is skipped before it gets an id or an offer, so a
                // scene can have fewer clouds than were drawn by lot.
                if (FreeSpot(sky, 200, 1400, 110, 220, 150 * s, 70 * s) is not { } spot)
                    continue;
                string id = _scene.NewId("cloud");
                Scenery.Cloud(layer, id, spot.X, spot.Y - 35 * s, s, C("#ffffff"), C("#dfe9f3"));
                // The drift goes towards the middle of the picture, which keeps the cloud in view:
                // one at x 1300 moves to 1130, one at 300 to 470.
                Offer(DifferenceKind.Move, "a cloud has drifted", new MoveEdit(id, new Vector2(spot.X > 800 ? -170 : 170, 0)));
            }
            if (_r.Chance(0.6))
            {
                float bx = _r.Range(400, 1200), by = _r.Range(90, 150);
                var bird = C("#37474f");
                layer.Add(new PathNode(new PathData().MoveTo(bx - 36, by).QuadTo(bx - 18, by - 18, bx, by).QuadTo(bx + 18, by - 18, bx + 36, by).ToString()) { Id = "eagle", Stroke = bird, StrokeWidth = 6 });
                Offer(DifferenceKind.Move, "the bird has flown on", new MoveEdit("eagle", new Vector2(bx > 800 ? -200 : 200, 40)));
            }
        }

        private void Mountains(GroupBuilder layer)
        {
            int peaks = _r.Int(3, 5);
            // Peaks are spread evenly and then shifted by up to 60. Four peaks give a step of 425
            // and centres near 163, 588, 1013 and 1438. Each base is 1.2 to 1.6 steps wide, so
            // neighbours run into each other unless the shifts pull them far apart.
            float step = 1700f / peaks;
            for (int i = 0; i < peaks; i++)
            {
                float x = -50 + step * (i + 0.5f) + _r.Range(-60, 60);
                float top = _r.Range(150, 260), half = step * _r.Range(0.6f, 0.8f);
                // Even and odd peaks take different shares of the sky colour, so that two
                // neighbours stand out from one another.
                var rock = _look.Peak.Mix(_look.SkyBottom, i % 2 == 0 ? 0.25 : 0.05);
                string id = _scene.NewId("peak");
                var g = layer.Group(id);
                g.Add(new PolygonNode([new(x - half, _waterTop + 4), new(x - half * 0.2f, top + 40), new(x, top), new(x + half * 0.3f, top + 60), new(x + half, _waterTop + 4)])
                { Fill = Vertical(top, _waterTop, rock.Lighten(0.1), rock.Darken(0.15)), Stroke = Ink(rock, 0.35), StrokeWidth = 3 });
                // Snow on the cap, with a ragged lower edge.
                float snowY = top + (_waterTop - top) * 0.3f;
                // Left and right ends of the snow line, which lies 30 percent of the way down.
                // With x 0, top 200, half 300 and water top 520, it is at 296 and runs from -68.4
                // to 99. The factors 0.15 and 0.25 are less than the slant of the rock's flanks,
                // which keeps the snow inside the peak.
                float l = x - half * 0.2f - (snowY - top - 40) * 0.15f, r = x + half * 0.3f + (snowY - top - 60) * 0.25f;
                // The first three points repeat the summit and shoulders of the rock polygon
                // above, so a change to one shape must be made in the other. The snow line is at
                // least 72 below the summit, and so below both shoulders.
                g.Add(new PolygonNode([new(x - half * 0.2f, top + 40), new(x, top), new(x + half * 0.3f, top + 60), new(r, snowY), new((x + r) / 2, snowY - 24), new(x, snowY + 6), new((x + l) / 2, snowY - 20), new(l, snowY)])
                { Id = id + "-snow", Fill = C("#fbfdff"), Stroke = C("#c5d3e3"), StrokeWidth = 2 });
                // One description for every peak, so that a level never takes the snow off two of them.
                Offer(DifferenceKind.Detail, "a peak has lost its snow", new RemoveEdit(id + "-snow"));
            }
        }

        private void FarPines(GroupBuilder layer)
        {
            var far = _look.Pine.Mix(_look.Peak, 0.45);
            // The gap is drawn anew after each tree, giving an irregular row that starts and ends
            // outside the picture. These trees get no id, and no edit is offered for them.
            for (float x = -20; x < 1640; x += _r.Range(26, 44))
            {
                float h = _r.Range(40, 80);
                layer.Add(new PolygonNode([new(x - h * 0.28f, _waterTop + 6), new(x, _waterTop - h), new(x + h * 0.28f, _waterTop + 6)]) { Fill = far });
            }
        }

        private void Lake(GroupBuilder layer)
        {
            layer.Add(new RectNode(-10, _waterTop, 1620, _shoreTop - _waterTop + 80) { Id = "lake", Fill = Vertical(_waterTop, _shoreTop, _look.Water.Lighten(0.2), _look.Water) });
            // The mountains mirrored, faint, and ripples that give the water its flatness.
            var ripple = C("#ffffff").WithAlpha(90);
            var ripples = new PathData();
            for (int i = 0; i < 14; i++)
            {
                // Each of the 14 ripples has its own row, with only its start and length left to
                // chance. In a lake 380 deep the rows lie 25 apart, from 20 to 345 below the water
                // top.
                float y = _waterTop + 20 + i * (_shoreTop - _waterTop - 30) / 14, x = _r.Range(60, 1500), w = _r.Range(60, 160);
                ripples.MoveTo(x, y).LineTo(x + w, y);
            }
            layer.Add(new PathNode(ripples.ToString()) { Stroke = ripple, StrokeWidth = 3 });
        }

        /// <summary>
        /// Draws the house in coordinates around its own origin at (x, y), then the jetty and the
        /// angler. Parts that an edit can change are given ids of their own.
        /// </summary>
        private void Boathouse(GroupBuilder layer, float x)
        {
            float y = _waterTop + 90;
            _water.Add(new DesignRect(x - 200, y - 200, x + 330, y + 60));
            var wood = C("#8d5a3b");
            var roof = _r.Pick(new[] { C("#7b241c"), C("#1b4f72"), C("#4d5656") });
            var house = layer.Group("boathouse");
            house.Transform = Place(x, y);
            house.Add(new RectNode(-150, -120, 300, 130) { Fill = Across(-150, 150, wood.Lighten(0.12), wood.Darken(0.12)), Stroke = Ink(wood), StrokeWidth = 3 });
            var planks = new PathData();
            for (float px = -120; px < 150; px += 30)
                planks.MoveTo(px, -118).LineTo(px, 8);
            house.Add(new PathNode(planks.ToString()) { Stroke = Ink(wood).WithAlpha(110), StrokeWidth = 2 });
            house.Add(new PolygonNode([new(-175, -115), new(0, -215), new(175, -115)]) { Id = "boathouse-roof", Fill = Vertical(-215, -115, roof.Lighten(0.15), roof), Stroke = Ink(roof), StrokeWidth = 3 });
            house.Add(new PathNode(new PathData().MoveTo(-60, 10).LineTo(-60, -60).QuadTo(0, -100, 60, -60).LineTo(60, 10).Close().ToString()) { Id = "boathouse-door", Fill = C("#2c1d14"), Stroke = Ink(wood), StrokeWidth = 3 });
            house.Add(new RectNode(78, -104, 60, 56) { Id = "boathouse-window", Fill = C("#d6eaf8"), Stroke = Ink(wood), StrokeWidth = 3 });
            house.Add(new PathNode(new PathData().MoveTo(108, -104).LineTo(108, -48).MoveTo(78, -76).LineTo(138, -76).ToString()) { Id = "boathouse-bars", Stroke = Ink(wood), StrokeWidth = 5 });
            Offer(DifferenceKind.Detail, "the boathouse window has no bars", new RemoveEdit("boathouse-bars"));
            // The opened door is shown by a lighter fill alone; its outline stays as it is.
            Offer(DifferenceKind.Detail, "the boathouse door is open", new RecolorEdit("boathouse-door") { Fill = Vertical(-100, 10, C("#f5cba7"), C("#a0522d")) });
            // The lifebuoy is not part of the painted scene and exists only inside the edit below,
            // so its id is claimed here separately.
            _scene.Reserve("lifebuoy");
            // Coordinates are those of the boathouse group, because the edit names it as parent.
            // With its stroke the ring spans -134 to -66, between the wall's left edge at -150 and
            // the door at -60.
            var ring = new GroupNode([
                new EllipseNode(-100, -60, 26, 26) { Stroke = C("#7b241c"), StrokeWidth = 16 },
                new EllipseNode(-100, -60, 26, 26) { Stroke = C("#e74c3c"), StrokeWidth = 11 },
                new PathNode(new PathData().MoveTo(-126, -60).LineTo(-118, -60).MoveTo(-82, -60).LineTo(-74, -60).MoveTo(-100, -86).LineTo(-100, -78).MoveTo(-100, -42).LineTo(-100, -34).ToString()) { Stroke = C("#fdfefe"), StrokeWidth = 12 },
            ]) { Id = "lifebuoy" };
            Offer(DifferenceKind.Add, "a lifebuoy hangs on the boathouse", new AddEdit(ring) { Parent = "boathouse" });
            var other = Contrasting(_r, roof, [C("#f5b041"), C("#d5d8dc"), C("#a93226"), C("#2e4053")]);
            Offer(DifferenceKind.Recolor, "the boathouse roof has another colour", Recolor("boathouse-roof", other));
            // The jetty runs out from the house onto the water, with someone fishing at its end.
            float dir = x < 800 ? 1 : -1;
            var jetty = layer.Group("jetty");
            jetty.Transform = Place(x, y);
            float end = dir * 320;
            // Taking the smaller end and the absolute length lets one line serve both directions:
            // the planks cover 140 to 320 on the right or -320 to -140 on the left, 180 long, and
            // start 10 inside the wall.
            jetty.Add(new RectNode(Math.Min(dir * 140, end), -4, Math.Abs(end - dir * 140), 18) { Fill = wood.Lighten(0.15), Stroke = Ink(wood), StrokeWidth = 2.5f });
            // The absolute value lets the loop end in either direction, with posts at 170, 220,
            // 270 and 320 from the origin.
            for (float px = dir * 170; Math.Abs(px) < 330; px += dir * 50)
                jetty.Add(new RectNode(px - 5, 14, 10, 40) { Fill = wood.Darken(0.2) });
            var angler = FigureKit.Random(_r, Clothes, FigureAge.Adult) with { Pose = FigurePose.Carrying };
            // The angler goes into the layer and not into the jetty group, so the position is
            // absolute: 30 short of the jetty's end, facing away from the house.
            FigureKit.Draw(layer, "angler", x + end - dir * 30, y - 2, 0.75f, dir < 0, angler, c => c);
            // Follows the angler's position and the 0.75 scale, so these must change together. For
            // x 300 and a jetty to the right, the figure stands at 590 and the rod starts at
            // 612.5.
            float hand = x + end - dir * 30 + dir * 30 * 0.75f;
            layer.Add(new PathNode(new PathData().MoveTo(hand, y - 95).LineTo(hand + dir * 120, y - 170).LineTo(hand + dir * 130, y + 30).ToString()) { Id = "fishing-rod", Stroke = C("#3e2723"), StrokeWidth = 3 });
            Offer(DifferenceKind.Detail, "the angler has no fishing rod", new RemoveEdit("fishing-rod"));
            // The planks of the jetty hide the angler's shoes.
            Offer(FigureKit.Changes(_scene, _r, "angler", "the angler", angler, Clothes, c => c).Where(c => !c.Edits.Any(e => e is RecolorEdit { Target: "angler-shoes" })));
        }

        private void Boat(GroupBuilder layer, bool houseLeft)
        {
            // Even in the shallowest lake, 340 deep, this leaves a range of 90 to choose from.
            float y = _r.Range(_waterTop + 170, _shoreTop - 80);
            float x = houseLeft ? _r.Range(800, 1200) : _r.Range(400, 800);
            var color = _r.Pick(BoatColors);
            var boat = layer.Group("boat");
            boat.Transform = Place(x, y, 1.5f, _r.Chance(0.5));
            // Covers the boat at its scale of 1.5: the oar reaches 150 * 1.5 = 225 to the side,
            // and the pale ellipse under the hull ends 30 * 1.5 = 45 below the origin.
            _water.Add(new DesignRect(x - 240, y - 240, x + 240, y + 45));
            var rower = FigureKit.Random(_r, Clothes, FigureAge.Adult) with { Pose = FigurePose.Carrying, Skirt = false };
            // Drawn before the hull, which then covers the lower part of the rower.
            FigureKit.Draw(boat, "rower", 0, 0, 0.72f, false, rower, c => c);
            boat.Add(new PathNode(new PathData().MoveTo(-130, -40).LineTo(130, -40).QuadTo(110, 10, 60, 14).LineTo(-80, 14).QuadTo(-120, 6, -130, -40).Close().ToString())
            { Id = "boat-hull", Fill = Vertical(-40, 14, color.Lighten(0.15), color.Darken(0.15)), Stroke = Ink(color), StrokeWidth = 3 });
            var stripe = color.Lightness > 60 ? C("#1b2631") : C("#f8f9f9");
            boat.Add(new PathNode(new PathData().MoveTo(-124, -28).LineTo(124, -28).ToString()) { Id = "boat-stripe", Stroke = stripe, StrokeWidth = 5 });
            boat.Add(new PathNode(new PathData().MoveTo(30, -70).LineTo(150, 20).ToString()) { Id = "boat-oar", Stroke = C("#6e4b2f"), StrokeWidth = 6 });
            boat.Add(new EllipseNode(0, 22, 150, 8) { Fill = C("#ffffff").WithAlpha(70) });
            int number = _r.Int(1, 10);
            var ink = color.Lightness > 60 ? C("#1b2631") : C("#fdfefe");
            // The scale applies first and the shift second, so the anchor (-80, -6) becomes (-40,
            // -3) and ends at (-80, 0). The replacement below must repeat the id, stroke and
            // transform, or more than the digit would change.
            boat.Add(Scenery.Digit("boat-number", number, -80, -6, ink) with { StrokeWidth = 6, Transform = Matrix3x2.CreateScale(0.5f) * Matrix3x2.CreateTranslation(-40, 3) });
            // The added amount is never a multiple of 10, so the new digit always differs: 7 + 5 =
            // 12 gives 2.
            Offer(DifferenceKind.Detail, "the number on the boat has changed", new ReplaceEdit("boat-number", Scenery.Digit("boat-number", (number + _r.Int(2, 8)) % 10, -80, -6, ink) with { StrokeWidth = 6, Transform = Matrix3x2.CreateScale(0.5f) * Matrix3x2.CreateTranslation(-40, 3) }));
            Offer(DifferenceKind.Detail, "the boat has lost its stripe", new RemoveEdit("boat-stripe"));
            Offer(DifferenceKind.Detail, "the oar is gone", new RemoveEdit("boat-oar"));
            Offer(DifferenceKind.Move, "the boat has moved", new MoveEdit("boat", new Vector2(x > 800 ? -220 : 220, 0)));
            var other = Contrasting(_r, color, BoatColors);
            Offer(DifferenceKind.Recolor, "the boat has another colour", Recolor("boat-hull", other));
        }

        private void Ducks(GroupBuilder layer)
        {
            int ducks = _r.Int(2, 4);
            for (int i = 0; i < ducks; i++)
            {
                float y0 = _r.Range(_waterTop + 120, _shoreTop - 40);
                // Size grows with nearness, from 1.1 at the water top towards 1.7 at the shore. A
                // duck halfway down gets 1.4.
                float s = 1.1f + (y0 - _waterTop) / (_shoreTop - _waterTop) * 0.6f;
                // The y range is only one unit high because the scale has already been worked out
                // for that height.
                if (FreeSpot(_water, 150, 1450, y0, y0 + 1, 50 * s, 60 * s) is not { } spot)
                    continue;
                string id = _scene.NewId("duck");
                var duck = layer.Group(id);
                duck.Transform = Place(spot.X, spot.Y, s, _r.Chance(0.5));
                var body = C("#8d6e63");
                duck.Add(new PathNode(new PathData().MoveTo(-40, -10).QuadTo(-40, -36, 0, -34).LineTo(26, -30).QuadTo(44, -14, 30, 0).LineTo(-34, 0).Close().ToString()) { Fill = body, Stroke = Ink(body), StrokeWidth = 2.5f });
                var head = i % 2 == 0 ? C("#1e8449") : C("#a1887f");
                duck.Add(new EllipseNode(26, -46, 13, 12) { Id = id + "-head", Fill = head, Stroke = Ink(head), StrokeWidth = 2 });
                duck.Add(new PolygonNode([new(37, -48), new(52, -44), new(37, -40)]) { Fill = C("#f39c12"), Stroke = C("#a04000"), StrokeWidth = 1.5f });
                duck.Add(new EllipseNode(30, -49, 2.2f, 2.2f) { Fill = C("#111111") });
                duck.Add(new EllipseNode(-4, 2, 44, 4) { Fill = C("#ffffff").WithAlpha(80) });
                Offer(DifferenceKind.Flip, "a duck swims the other way", new FlipEdit(id));
                var otherHead = head.Lightness > 45 ? C("#3e2723") : C("#e8daef");
                Offer(DifferenceKind.Recolor, "a duck's head has another colour", Recolor(id + "-head", otherHead));
                // Limits this offer to the first duck, so it is made at most once in a scene, and
                // not at all if that duck found no place.
                if (i == 0)
                    Offer(DifferenceKind.Remove, "a duck is gone", new RemoveEdit(id));
            }
        }

        private void Shore(GroupBuilder layer)
        {
            var grass = _look.Grass;
            // The outline goes on to -10, 1610 and 1210, outside the picture, so that the sandy
            // stroke shows only along the water's edge.
            layer.Add(new PathNode(new PathData().MoveTo(-10, _shoreTop + 10).QuadTo(400, _shoreTop - 20, 800, _shoreTop + 5).QuadTo(1200, _shoreTop + 25, 1610, _shoreTop - 5)
                .LineTo(1610, 1210).LineTo(-10, 1210).Close().ToString())
            { Id = "shore", Fill = Vertical(_shoreTop, 1200, grass.Lighten(0.08), grass.Darken(0.12)), Stroke = C("#d7c9a7"), StrokeWidth = 10 });
            int stones = _r.Int(3, 6);
            for (int i = 0; i < stones; i++)
            {
                // Stones are placed without a search for free space. They are painted before the
                // queued pines and walkers, which may therefore cover them.
                float sx = _r.Range(80, 1520), sy = _r.Range(_shoreTop + 40, 1170);
                var stone = C("#9e9e9e");
                float sr = 14 + _ground.Nearness(sy) * 14;
                layer.Add(new EllipseNode(sx, sy, sr * 1.4f, sr) { Fill = Vertical(sy - sr, sy + sr, stone.Lighten(0.2), stone.Darken(0.15)), Stroke = Ink(stone, 0.5), StrokeWidth = 2 });
            }
        }

        /// <summary>Tufts of reeds along the bottom edge, nearest of all.</summary>
        private void Reeds(GroupBuilder layer)
        {
            var reed = _look.Grass.Darken(0.25);
            // One tuft near each side, which leaves the middle of the foreground open.
            foreach (float x in new[] { _r.Range(20, 120), _r.Range(1480, 1580) })
            {
                var tuft = new PathData();
                for (int i = 0; i < 7; i++)
                {
                    float bx = x - 45 + i * 15, h = _r.Range(70, 130);
                    // Blades are rooted at 1215, below the visible edge, so their lower ends do
                    // not show. The tip sways further than the control point, which bends the
                    // blade.
                    tuft.MoveTo(bx, 1215).QuadTo(bx + _r.Range(-10, 10), 1215 - h * 0.6f, bx + _r.Range(-25, 25), 1215 - h);
                }
                layer.Add(new PathNode(tuft.ToString()) { Stroke = reed, StrokeWidth = 6 });
            }
        }

        /// <summary>
        /// Chooses place, size and cones for each pine and queues its drawing. The offers are made
        /// at once and refer to ids that Pine creates later, so the id suffixes must match in both
        /// methods.
        /// </summary>
        private void PlanShorePines()
        {
            int pines = _r.Int(2, 4);
            for (int i = 0; i < pines; i++)
            {
                float y = _r.Range(_shoreTop + 40, 1120);
                float s = _ground.ScaleAt(y) * 1.2f;
                // A pine on the shore never hides the boathouse, the boat or a duck behind it.
                int mark = _taken.Count;
                _taken.AddRange(_water);
                var found = FreeSpot(_taken, 100, 1500, y, y + 1, 70 * s, 300 * s);
                // Takes out only the borrowed water rectangles, and whatever the search appended
                // behind them stays. With 2 entries before and 4 borrowed, indexes 2 to 5 go and
                // an entry at 6 moves to 2. Cutting everything from the mark would lose it.
                _taken.RemoveRange(mark, _water.Count);
                if (found is not { } spot)
                    continue;
                string id = _scene.NewId("pine");
                bool cones = _r.Chance(0.5);
                // The lambda is kept for later, and its captured values are declared inside the
                // loop, so each pine keeps its own.
                _shore.Add(spot.Y, l => Pine(l, id, spot.X, spot.Y, s, cones), id);
                Offer(DifferenceKind.Detail, "a pine has lost its top", new RemoveEdit(id + "-tier-0"));
                // The pivot is the pine's own origin at the foot of the trunk, so the smaller tree
                // still stands on the ground.
                Offer(DifferenceKind.Resize, "a pine is smaller", new ScaleEdit(id, new Vector2(0.75f, 0.75f)) { Pivot = Vector2.Zero });
                // The offer depends on what is drawn: a pine with cones can lose them, a bare one
                // can gain them. Both cases use Cones, so the cones hang in the same places.
                Offer(DifferenceKind.Detail, cones ? "the cones are gone from a pine" : "a pine has cones", cones
                    ? new RemoveEdit(id + "-cones")
                    : new AddEdit(Detached(id + "-cones", Matrix3x2.Identity, c => Cones(c))) { Parent = id });
            }
        }

        private void Pine(GroupBuilder layer, string id, float x, float y, float s, bool cones)
        {
            var g = layer.Group(id);
            g.Transform = Place(x, y, s);
            var trunk = C("#6d4c41");
            g.Add(new RectNode(-10, -60, 20, 62) { Fill = trunk, Stroke = Ink(trunk), StrokeWidth = 2.5f });
            var needles = _look.Pine;
            for (int t = 0; t < 3; t++)
            {
                // Tiers go from top to bottom: tips at -300, -230 and -160, half widths 44, 62 and
                // 80. Each lower tier is painted over the one above, and without tier 0 the tree
                // ends at -230.
                float top = -300 + t * 70, bottom = -120 + t * 55, half = 44 + t * 18;
                g.Add(new PolygonNode([new(-half, bottom), new(0, top), new(half, bottom)]) { Id = id + "-tier-" + t, Fill = Across(-half, half, needles.Lighten(0.12), needles.Darken(0.15)), Stroke = Ink(needles), StrokeWidth = 2.5f });
            }
            if (cones)
                Cones(g.Group(id + "-cones"));
        }

        /// <summary>
        /// Positions are local to the pine, so the same method can fill a group within the tree or
        /// the detached node that an edit adds.
        /// </summary>
        private static void Cones(GroupBuilder g)
        {
            var cone = C("#8d5524");
            foreach (var (cx, cy) in new[] { (-40f, -100f), (30f, -160f), (-22f, -205f), (50f, -110f), (0f, -130f) })
                g.Add(new EllipseNode(cx, cy, 11, 16) { Fill = cone, Stroke = Ink(cone), StrokeWidth = 1.5f });
        }

        private void PlanWalkers()
        {
            int people = _r.Int(2, 4);
            for (int i = 0; i < people; i++)
            {
                // The first walker is asked for as a child, the others with no age given. The
                // figure must be known before the search, since its build and height decide how
                // much space it needs.
                var who = FigureKit.Random(_r, Clothes, i == 0 ? FigureAge.Child : null);
                float y = _r.Range(_shoreTop + 60, 1110);
                float s = _ground.ScaleAt(y) * 1.9f;
                // Walkers on the shore never hide the boathouse, the boat or a duck.
                int mark = _taken.Count;
                _taken.AddRange(_water);
                var found = FreeSpot(_taken, 160, 1440, y, y + 1, 45 * s * who.Build, who.Height * s + 20);
                // Same borrowing as for the pines: only the water rectangles are removed, so space
                // claimed by the search stays claimed for the next walker.
                _taken.RemoveRange(mark, _water.Count);
                if (found is not { } spot)
                    continue;
                string id = _scene.NewId("walker");
                bool left = _r.Chance(0.5);
                _shore.Add(spot.Y, l => FigureKit.Draw(l, id, spot.X, spot.Y, s, left, who, c => c), id);
                string name = who.Age switch { FigureAge.Child => "a child", FigureAge.Elder => "an old walker", _ => "a walker" };
                // The edits are made from the same figure and id that the queued drawing uses, so
                // they fit the walker that is drawn later.
                Offer(FigureKit.Changes(_scene, _r, id, name, who, Clothes, c => c));
            }
        }
    }
}
