/*
 * Turns a Figure, a plain description of a person, into groups of vector shapes, and offers the
 * single edits that can serve as differences on what was drawn. The drawing methods take their
 * lengths from Measures, place the person's group with a transform and call shared helpers such as
 * Legs, Top, Arm, Head and Hair from back to front, naming parts by a suffix on the person's id.
 * The methods that list changes address parts by those same suffixes, so they need the arguments
 * the person was drawn with, and a renamed suffix must change on both sides. New and replacement
 * parts come from the same helpers through Part, in the person's own coordinates, so they land
 * where drawn ones do. The lists are lazy: random draws and id reservations happen while a caller
 * enumerates them, and again on a second enumeration.
 */
using System.Numerics;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Toolkit;

/// <summary>
/// People for every theme: drawn standing on their soles at the origin (y up the picture is negative), facing
/// right, with a face, hair, bent arms and legs and clothes with a few folds; and the differences a person offers.
/// </summary>
public static class FigureKit
{
    /// <summary>
    /// Only the reference is read-only. Writing to an element, here or in the other palettes, would
    /// change the colours dealt to every person made afterwards.
    /// </summary>
    public static readonly SceneColor[] Skins =
    [
        C("#f9dcc8"), C("#f1c6a3"), C("#e2aa7d"), C("#c68b59"), C("#a0673d"), C("#7a4a2a"), C("#5a3520"),
    ];

    /// <summary>
    /// Random deals these to children and adults; elders draw from the grey list instead. The
    /// colour also reaches the eyebrows, which Head paints as a darker shade of the hair.
    /// </summary>
    public static readonly SceneColor[] Hairs =
    [
        C("#1f1712"), C("#3b2418"), C("#6a3f22"), C("#a0582c"), C("#d9b25f"), C("#e8d08c"), C("#2a2a2a"),
    ];

    private static readonly SceneColor[] GreyHairs = [C("#d8d8d8"), C("#b9b9b9"), C("#efefef")];

    /// <summary>
    /// Used for the eyes as it stands, without passing through the caller's tint, so the eyes keep
    /// this colour under any tint.
    /// </summary>
    private static readonly SceneColor FaceInk = C("#2a1a14");

    /// <summary>A person of the given age (any when null), dressed from <paramref name="clothes"/>.</summary>
    public static Figure Random(ThemeRandom r, IReadOnlyList<SceneColor> clothes, FigureAge? age = null)
    {
        // With no age given the chances are 30% child, then a quarter of the remaining 70%, or
        // 17.5%, elder, which leaves 52.5% adult. A given age skips both rolls, so the choices
        // below then use earlier values from the same random source. Adding, removing or moving a
        // draw anywhere in this method shifts the ones after it in the same way.
        var a = age ?? (r.Chance(0.3) ? FigureAge.Child : r.Chance(0.25) ? FigureAge.Elder : FigureAge.Adult);
        // Children vary evenly around 1. Others take one of four body types and a small wobble, so
        // the factor runs from about 0.85 (0.88 × 0.97) to about 1.34 (1.3 × 1.03). Measures and
        // Top turn it into width, limb thickness and waist.
        float build = a == FigureAge.Child ? r.Range(0.9f, 1.1f) : r.Pick(new[] { 0.88f, 1f, 1.12f, 1.3f }) * r.Range(0.97f, 1.03f);
        var skin = r.Pick(Skins);
        var hair = a == FigureAge.Elder ? r.Pick(GreyHairs) : r.Pick(Hairs);
        // The numbers are the cases Hair knows: 0 is the plain cap of hair, 1 the same with long
        // hair behind the head, 2 adds a bun on top, 3 is a ring of curls, 4 is thin on top and 5
        // adds a bunch at each side. Elders are kept to 0, 2 and 4.
        int hairStyle = a switch
        {
            FigureAge.Elder => r.Pick(new[] { 0, 4, 2 }),
            FigureAge.Child => r.Pick(new[] { 0, 1, 3, 5 }),
            _ => r.Int(0, 4),
        };
        var top = r.Pick(clothes);
        // Half the people get the same dark blue below the waist. For the rest the garment is
        // darkened by a quarter, which keeps it apart from the top even when both picks land on
        // the same colour.
        var bottom = r.Chance(0.5) ? C("#34495e") : r.Pick(clothes).Darken(0.25);
        var shoes = r.Pick(new[] { C("#3b2a20"), C("#1c1c1c"), C("#7b4a2a"), C("#f0f0f0") });
        bool skirt = r.Chance(a == FigureAge.Elder ? 0.3 : 0.35);
        // Walking stands in the list twice and so holds two of the five places.
        var pose = r.Pick(new[] { FigurePose.Standing, FigurePose.Walking, FigurePose.Walking, FigurePose.Waving, FigurePose.Carrying });
        // The second pick is made only when the roll succeeds, so a person without a hat uses one
        // random value fewer than one with a hat.
        SceneColor? hat = r.Chance(0.3) ? r.Pick(clothes).Darken(0.1) : null;
        bool glasses = r.Chance(a == FigureAge.Elder ? 0.6 : 0.2);
        bool stripes = r.Chance(0.3);
        // What is not passed here, such as the scarf, beard, bag, bare skin and short sleeves,
        // keeps the defaults of Figure; a caller that wants them sets them on the result using a
        // with expression.
        return new Figure(a, build, skin, hair, hairStyle, top, bottom, shoes, skirt, pose, hat, glasses, stripes);
    }

    /// <summary>Draws the person as group <paramref name="id"/>, feet at (x, y).</summary>
    public static void Draw(GroupBuilder layer, string id, float x, float y, float scale, bool facingLeft, Figure f, Func<SceneColor, SceneColor> tint)
    {
        // Later children paint over earlier ones, so the calls below run from the back of the
        // person to the front. The edits that insert a part with Before copy this order and have
        // to follow it if it changes.
        var g = layer.Group(id);
        // The parts are all drawn in the person's own units, with the soles at y = 0 and the head
        // at negative y. Position, scale and direction live in this one transform, so an edit that
        // adds a child to the group needs none of them.
        g.Transform = Place(x, y, scale, facingLeft);
        var m = new Measures(f);
        // Long hair is two groups: this one must come before the body so that it falls behind the
        // shoulders, and the front part comes after the head. Only style 1 has the back group, and
        // the edits for longer and shorter hair rest on its presence or absence.
        if (f.HairStyle == 1)
            Hair(g.Group(id + "-hair-back"), f, m, tint, back: true);
        Arm(g.Group(id + "-arm-back"), m, f, tint, front: false, f.Pose);
        // The feet get a group of their own inside the legs, which lets an edit recolour the shoes
        // and leave the trousers alone.
        Legs(g.Group(id + "-legs"), m, f, tint, id + "-shoes");
        Top(g.Group(id + "-top"), m, f, tint, f.Stripes);
        Arm(g.Group(id + "-arm"), m, f, tint, front: true, f.Pose);
        // The face goes straight into the person's group without ids, so no edit can address it.
        // It follows the top because the neck reaches slightly below the shoulder line and has to
        // lie over the collar.
        Head(g, m, f, tint);
        // Scarf, beard, bag and hat take a finished colour, not the tint function, so the tint is
        // applied here at the call, once.
        if (f.Scarf is { } scarf)
            Scarf(g.Group(id + "-scarf"), m, tint(scarf), f.ScarfStripes);
        if (f.Beard is { } beard)
            Beard(g.Group(id + "-beard"), m, tint(beard));
        // Drawn after the scarf and beard so that the hair lies over their upper edges, and before
        // the hat, which covers the crown of the head.
        Hair(g.Group(id + "-hair"), f, m, tint, back: false);
        if (f.Hat is { } hat)
            Hat(g.Group(id + "-hat"), m, tint(hat), f.PointedHat);
        if (f.Glasses)
            Glasses(g.Group(id + "-glasses"), m);
        if (f.Bag is { } bag)
            Bag(g.Group(id + "-bag"), m, tint(bag));
    }

    /// <summary>
    /// Draws the person lying on their back as group <paramref name="id"/>, head to the right (to the left when
    /// <paramref name="facingLeft"/>), face up, resting on the ground line at (x, y) with the middle of the body over x.
    /// </summary>
    public static void DrawLying(GroupBuilder layer, string id, float x, float y, float scale, bool facingLeft, Figure f, Func<SceneColor, SceneColor> tint)
    {
        var g = layer.Group(id);
        // Needed before the transform, which lifts the body until the back arm rests on the ground
        // line. For an adult of build 1 the lift is 19 + 12.5 × 0.7 + 7 = 34.75, while the back
        // elbow with its outline reaches about 33.8 from the body's axis. A change to the elbow in
        // Arm's default case therefore calls for a change to the lift. The matrices apply from
        // left to right: turn, mirror, shift, then place.
        var m = new Measures(f);
        // Turned a quarter so the soles point left and the front faces up, then lifted by the back arm's width.
        g.Transform = Matrix3x2.CreateRotation(-MathF.PI / 2) * Matrix3x2.CreateScale(-1, 1)
            * Matrix3x2.CreateTranslation(-f.Height * 0.5f, -(m.HalfWidth + m.Limb * 0.7f + 7)) * Place(x, y, scale, facingLeft);
        // Drawing uses the reduced figure from here on, and LyingChangesOf builds the same one, so
        // both agree on the pose and on the missing hat.
        var body = Lying(f);
        if (body.HairStyle == 1)
            Hair(g.Group(id + "-hair-back"), body, m, tint, back: true);
        // The pose is fixed to Standing, which lays the back arm along the body underneath. Only
        // the front arm follows the figure's pose.
        Arm(g.Group(id + "-arm-back"), m, body, tint, front: false, FigurePose.Standing);
        Legs(g.Group(id + "-legs"), m, body, tint, id + "-shoes");
        Top(g.Group(id + "-top"), m, body, tint, body.Stripes);
        // In this position the raised arm of the Waving pose points past the head, which is why
        // LyingChangesOf words it as an arm behind the head.
        Arm(g.Group(id + "-arm"), m, body, tint, front: true, body.Pose);
        Head(g, m, body, tint);
        Hair(g.Group(id + "-hair"), body, m, tint, back: false);
        if (body.Glasses)
            Glasses(g.Group(id + "-glasses"), m);
    }

    /// <summary>
    /// Draws the person swimming as group <paramref name="id"/>: head, shoulders and arms out of the water, the
    /// water line at (x, y); the back hand rests forward of the body (on a ring or the water) and the front arm
    /// waves when the pose is <see cref="FigurePose.Waving"/>. What the water covers is not drawn.
    /// </summary>
    public static void DrawSwimming(GroupBuilder layer, string id, float x, float y, float scale, bool facingLeft, Figure f, Func<SceneColor, SceneColor> tint)
    {
        var g = layer.Group(id);
        var m = new Measures(f);
        // The water crosses the chest one and a half head radii below the shoulders, 27.75 units
        // for an adult. SwimmingArm works out the same height for itself, so the two formulas have
        // to change together.
        float water = m.ShoulderY + m.HeadR * 1.5f;
        // The shift comes first, while the units are still the person's own, and brings the water
        // line to y = 0. Place then scales about that line and sets it at (x, y), so the waterline
        // holds at any scale.
        g.Transform = Matrix3x2.CreateTranslation(0, -water) * Place(x, y, scale, facingLeft);
        var skin = tint(f.Skin);
        float s = m.ShoulderY, w = m.HalfWidth;
        if (f.HairStyle == 1)
            Hair(g.Group(id + "-hair-back"), f, m, tint, back: true);
        // The back arm reaches out and rests on the water just behind the shoulder.
        Limb(g, skin.Darken(0.08), m.Limb * 0.85f, new(-(w - 4), s + 8), new(-(w + 18), s + 18), new(-(w + 34), water - 4));
        // The hand is a flat ellipse centred on the end of the limb, so it covers the cut end of
        // the stroke. It sits 4 units above the water line, and the arm is painted before the
        // chest so that its root is hidden.
        g.Add(new EllipseNode(-(w + 34), water - 4, m.Limb * 0.5f, m.Limb * 0.4f) { Fill = skin.Darken(0.08), Stroke = Ink(skin), StrokeWidth = 1.8f });
        var top = tint(f.Top);
        // The chest is drawn here and not by Top, since the outline has to end at the water, with
        // a lower edge that bows down by a control point 6 units below it. The group still uses
        // the usual suffix, so the recolour edit finds it.
        var chest = g.Group(id + "-top");
        chest.Add(new PathNode(new PathData().MoveTo(-w - 2, water).LineTo(-w, s + 10).QuadTo(-w + 1, s - 2, -w + 8, s - 2).QuadTo(0, s - 7, w - 8, s - 2)
            .QuadTo(w - 1, s - 2, w, s + 10).LineTo(w + 2, water).QuadTo(0, water + 6, -w - 2, water).Close().ToString())
        { Fill = Across(-w, w, top.Lighten(0.1), top.Darken(0.1)), Stroke = Ink(top), StrokeWidth = 2.5f });
        // A top of the same colour as the skin stands for a bare chest. The comparison uses the
        // figure's own colours, before the tint, here and in the lists of changes.
        if (f.Top != f.Skin)
        {
            // A swimsuit's straps over the shoulders.
            chest.Add(new PathNode(new PathData().MoveTo(-w * 0.55f, s - 4).LineTo(-w * 0.5f, s + 10).MoveTo(w * 0.5f, s - 4).LineTo(w * 0.55f, s + 10).ToString())
            { Stroke = Ink(top), StrokeWidth = 2 });
        }
        // A group of its own, even when the arm only rests on the water, because the waving edit
        // replaces it whole.
        SwimmingArm(g.Group(id + "-arm"), m, f, tint, f.Pose == FigurePose.Waving);
        Head(g, m, f, tint);
        Hair(g.Group(id + "-hair"), f, m, tint, back: false);
        if (f.Hat is { } hat)
            Hat(g.Group(id + "-hat"), m, tint(hat));
        if (f.Glasses)
            Glasses(g.Group(id + "-glasses"), m);
        // A ripple where the body meets the water.
        g.Add(new PathNode(new PathData().MoveTo(-w - 14, water + 1).QuadTo(0, water + 9, w + 14, water + 1).ToString()) { Stroke = C("#ffffff").WithAlpha(170), StrokeWidth = 2.5f });
    }

    /// <summary>
    /// Draws the person as a diver swimming face down as group <paramref name="id"/>: head forward (to the right unless
    /// <paramref name="facingLeft"/>), the middle of the body at (x, y), legs kicking, the front arm reaching ahead;
    /// <see cref="Figure.Top"/> is the wetsuit, <see cref="Figure.Shoes"/> the flippers (group id-fins), with a mask
    /// over the eyes and a tank of <paramref name="tank"/> on the back.
    /// </summary>
    public static void DrawDiving(GroupBuilder layer, string id, float x, float y, float scale, bool facingLeft, Figure f, SceneColor tank, Func<SceneColor, SceneColor> tint)
    {
        var g = layer.Group(id);
        var m = new Measures(f);
        // A quarter turn puts the head forward and the front of the body down.
        g.Transform = Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(-f.Height * 0.5f, 0) * Place(x, y, scale, facingLeft);
        // The figure's own pose, skirt, hat and glasses are dropped and the legs take the colour
        // of the top, so the wetsuit is one piece.
        var body = Diving(f);
        float w = m.HalfWidth, s = m.ShoulderY, hip = m.HipY;
        var t = tint(tank);
        // Drawn before the body, with its inner edge 2 units inside the torso's half width, so
        // that the top covers the seam. The back of the person is at negative x, which the turn
        // brings to the upper side. The id sits on the rectangle itself because the recolour edit
        // needs nothing more.
        g.Add(new RectNode(-w - 20, s - 4, 22, hip + 14 - s) { Id = id + "-tank", CornerRadius = 10, Fill = Vertical(s, hip, t.Lighten(0.2), t.Darken(0.12)), Stroke = Ink(t), StrokeWidth = 2.5f });
        // The back arm gets no group or id, as DivingChanges only ever moves the front one.
        Arm(g, m, body, tint, front: false, FigurePose.Standing);
        // The flippers trail past the soles; the legs' own feet are drawn over their roots.
        var fin = tint(f.Shoes);
        var fins = g.Group(id + "-fins");
        // These two positions are the x of the back and front foot in the Walking branch of Legs,
        // the pose Diving sets. If the feet move there, the flippers have to follow. They run from
        // y = -10, above the soles, to about 49 below them.
        foreach (float fx in new[] { -w * 0.5f - 14, w * 0.45f + 14 })
        {
            fins.Add(new PathNode(new PathData().MoveTo(fx - 9, -10).LineTo(fx + 9, -10).LineTo(fx + 22, 46).QuadTo(fx, 52, fx - 22, 46).Close().ToString())
            { Fill = Vertical(-10, 50, fin.Lighten(0.15), fin.Darken(0.1)), Stroke = Ink(fin), StrokeWidth = 2.5f });
        }
        // Without a group id for the shoes the feet stay in the legs group, drawn in the flippers'
        // colour over the flippers' roots.
        Legs(g.Group(id + "-legs"), m, body with { Shoes = f.Shoes }, tint);
        Top(g.Group(id + "-top"), m, body, tint, stripes: false);
        // A raised arm in the upright figure becomes an arm stretched ahead once the body is
        // turned. The pose is given outright, so the Walking pose of the figure moves the legs
        // only.
        Arm(g.Group(id + "-arm"), m, body, tint, front: true, FigurePose.Waving);
        // The head is lifted to look ahead: upright again, set on the shoulders and a little forward.
        var head = g.Group(id + "-head");
        // The turn about the middle of the shoulder line cancels the body's quarter turn, so the
        // face is upright in the picture. The shift that follows is still measured along the body,
        // where negative y is forward: 0.7 of the head radius, about 13 units for an adult.
        head.Transform = Matrix3x2.CreateRotation(-MathF.PI / 2, new Vector2(0, s)) * Matrix3x2.CreateTranslation(0, -m.HeadR * 0.7f);
        Head(head, m, body, tint);
        // Long hair has no back part in this view. Hair draws the same front for styles 0 and 1,
        // so the change of number keeps the look of the head.
        Hair(head.Group(id + "-hair"), body with { HairStyle = body.HairStyle == 1 ? 0 : body.HairStyle }, m, tint, back: false);
        // The offset mx equals the one Head uses to set the face a little to the right. The mask
        // spans mx - 0.6r to mx + 0.72r, which takes in both eyes at mx - 0.32r and mx + 0.34r.
        float r = m.HeadR, hy = m.HeadY, mx = r * 0.18f;
        var strap = C("#1c1c1c");
        // The strap ends just inside the left edge of the mask and is drawn first, so the mask
        // hides its end.
        head.Add(new PathNode(new PathData().MoveTo(-r * 0.92f, hy - r * 0.2f).QuadTo(-r * 0.3f, hy - r * 0.3f, mx - r * 0.5f, hy - r * 0.12f).ToString()) { Stroke = strap, StrokeWidth = 3.5f });
        head.Add(new RectNode(mx - r * 0.6f, hy - r * 0.36f, r * 1.32f, r * 0.58f) { CornerRadius = r * 0.22f, Fill = C("#aee3f5").WithAlpha(200), Stroke = tint(C("#f4d03f")), StrokeWidth = 3.5f });
        // The mouthpiece and its hose back to the tank.
        head.Add(new PathNode(new PathData().MoveTo(mx + r * 0.1f, hy + r * 0.52f).QuadTo(-r * 0.2f, hy + r * 1.5f, -r * 1.3f, hy + r * 1.2f).ToString()) { Stroke = C("#2c3e50"), StrokeWidth = 4 });
        // Painted last, over the start of the hose and the middle of the mouth that Head has
        // drawn.
        head.Add(new EllipseNode(mx + r * 0.1f, hy + r * 0.52f, r * 0.22f, r * 0.16f) { Fill = C("#2c3e50") });
    }

    /// <summary>
    /// Draws the person in a spacesuit, floating, as group <paramref name="id"/>: the middle of the body at (x, y),
    /// turned by <paramref name="degrees"/>, one arm raised; <see cref="Figure.Top"/> is the suit, <see cref="Figure.Shoes"/>
    /// the boots and gloves. The face shows through a tinted visor (id-visor); the backpack is id-pack.
    /// </summary>
    public static void DrawSpacesuit(GroupBuilder layer, string id, float x, float y, float scale, bool facingLeft, float degrees, Figure f, SceneColor visor, SceneColor badge)
    {
        var g = layer.Group(id);
        var m = new Measures(f);
        // Moving the figure down by half its height puts its middle at the origin first, so that
        // the turn by the given degrees goes round the middle of the body and not round the soles.
        g.Transform = Matrix3x2.CreateTranslation(0, f.Height * 0.5f) * Place(x, y, scale, facingLeft, degrees);
        var suit = f.Top;
        var gear = f.Shoes;
        var suited = Suited(f);
        // Arm paints the hand in the skin colour, so a copy whose skin is the gear colour gives
        // gloves. The copy is used for the arms only; the head needs the real skin.
        var gloved = suited with { Skin = gear };
        float w = m.HalfWidth, s = m.ShoulderY, hip = m.HipY, r = m.HeadR, hy = m.HeadY;
        // The pack is drawn first and is wider than the body by 0.45 of its half width on either
        // side, so its edges stay visible once the torso lies over it.
        g.Add(new RectNode(-w * 1.45f, s - 12, w * 2.9f, hip - s + 34) { Id = id + "-pack", CornerRadius = 10, Fill = Across(-w, w, C("#c7ccd4"), C("#8d95a3")), Stroke = Ink(gear), StrokeWidth = 2.5f });
        // The suit is drawn with an identity function where others pass a tint, and SuitChangesOf
        // does the same, so replacement parts match the drawn ones.
        Arm(g, m, gloved, c => c, front: false, FigurePose.Standing);
        Legs(g.Group(id + "-legs"), m, suited, c => c, id + "-boots");
        Top(g.Group(id + "-top"), m, suited, c => c, stripes: false);
        g.Add(new RectNode(-w * 0.7f, s + 18, w * 0.6f, 11) { Id = id + "-badge", Fill = badge, Stroke = Ink(badge), StrokeWidth = 1.5f });
        g.Add(new RectNode(w * 0.1f, s + 32, w * 0.6f, 13) { CornerRadius = 2, Fill = C("#c7ccd4"), Stroke = Ink(gear), StrokeWidth = 1.5f });
        Arm(g.Group(id + "-arm"), m, gloved, c => c, front: true, FigurePose.Waving);
        // The helmet: its shell behind the head, the visor's glass over the face, then the rim.
        float hr = r * 1.7f, hcy = hy + r * 0.15f;
        g.Add(new EllipseNode(0, hcy, hr, hr) { Fill = new RadialGradientPaint(new(-hr * 0.3f, hcy - hr * 0.3f), hr * 1.5f, suit, suit.Darken(0.2)), Stroke = Ink(gear), StrokeWidth = 3 });
        // A dark inside with exactly the outline of the visor. It has to come after the opaque
        // shell and before the head, and its size must match the visor's or a dark or pale edge
        // shows.
        g.Add(new EllipseNode(r * 0.1f, hy, r * 1.3f, r * 1.25f) { Fill = C("#10141c") });
        Head(g, m, suited, c => c);
        Hair(g.Group(id + "-hair"), suited with { HairStyle = suited.HairStyle == 1 ? 0 : suited.HairStyle }, m, c => c, back: false);
        // The glass goes over the head and hair and is translucent in the fill only; its outline
        // is the rim of the helmet. The gradient is worked out in head coordinates, so it needs
        // the same radius and height as the head.
        g.Add(new EllipseNode(r * 0.1f, hy, r * 1.3f, r * 1.25f) { Id = id + "-visor", Fill = Visor(visor, r, hy), Stroke = Ink(gear), StrokeWidth = 2.5f });
        g.Add(new PathNode(new PathData().MoveTo(-r * 0.7f, hy - r * 0.75f).QuadTo(-r * 0.2f, hy - r * 1.05f, r * 0.4f, hy - r * 0.95f).ToString()) { Stroke = C("#ffffff").WithAlpha(210), StrokeWidth = 3 });
    }

    /// <summary>The tinted glass of a helmet's visor: light enough that the face shows through.</summary>
    public static RadialGradientPaint Visor(SceneColor tint, float headRadius, float headY) =>
        new(new(-headRadius * 0.3f, headY - headRadius * 0.4f), headRadius * 1.8f, tint.Lighten(0.45).WithAlpha(70), tint.WithAlpha(130));

    /// <summary>The head radius and height of the head's centre above the soles, for placing what goes with a face.</summary>
    public static (float Radius, float Y) HeadOf(Figure f)
    {
        // The height keeps the sign of the picture: for an adult of height 160 the result is
        // (18.5, -141.5). Both values are in the person's own units, before any scale or position,
        // so they fit things drawn inside the person's group.
        var m = new Measures(f);
        return (m.HeadR, m.HeadY);
    }

    /// <summary>
    /// The changes a person drawn by <see cref="Draw"/> can take: other clothes, stripes, a hat or glasses more or less, an arm
    /// raised, another hairstyle, the other way round, other shoes, a sleeve rolled, a bag, a scarf, longer or shorter hair.
    /// </summary>
    public static IEnumerable<DifferenceCandidate> Changes(SceneBuilder scene, ThemeRandom r, string id, string who, Figure f, IReadOnlyList<SceneColor> clothes, Func<SceneColor, SceneColor> tint) =>
        SamePerson(ChangesOf(scene, r, id, who, f, clothes, tint), who);

    /// <summary>
    /// The iterator runs only as its caller asks for items, and each Part is drawn at once when its
    /// item is reached. Candidates that do not fit the figure are left out, so the number of items
    /// varies. The public method wraps the result in SamePerson, which needs a non-empty name, as
    /// replacing an empty string throws.
    /// </summary>
    private static IEnumerable<DifferenceCandidate> ChangesOf(SceneBuilder scene, ThemeRandom r, string id, string who, Figure f, IReadOnlyList<SceneColor> clothes, Func<SceneColor, SceneColor> tint)
    {
        var m = new Measures(f);
        // A bare chest has no top to change.
        if (f.Top != f.Skin)
        {
            // The present colour and the choices both go through the tint, so the comparison is
            // between colours as they appear in the picture. The outline is then derived from the
            // new colour, as it was for the old one.
            var other = Contrasting(r, tint(f.Top), clothes.Select(tint).ToArray());
            yield return new DifferenceCandidate(DifferenceKind.Recolor, $"{who} wears another colour", new RecolorEdit(id + "-top") { Fill = new SolidPaint(other), Stroke = Ink(other) });
            yield return new DifferenceCandidate(DifferenceKind.Detail, f.Stripes ? $"{who}'s top has lost its stripes" : $"{who}'s top has stripes",
                new ReplaceEdit(id + "-top", Part(id + "-top", g => Top(g, m, f, tint, !f.Stripes))));
        }
        if (f.Hat is not null)
        {
            yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} has no hat", new RemoveEdit(id + "-hat"));
        }
        else
        {
            // The picture has no such part yet, so its id is reserved in the scene before an edit
            // that brings it in is offered. Removing, replacing or recolouring works on an id that
            // is already drawn and needs no reservation.
            scene.Reserve(id + "-hat");
            // Picked before the edit is made, so one fixed colour goes into the part. This uses a
            // random value only for people who have no hat.
            var hat = tint(r.Pick(clothes).Darken(0.2));
            yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} wears a hat", new AddEdit(Part(id + "-hat", g => Hat(g, m, hat))) { Parent = id });
        }
        if (f.Glasses)
        {
            yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} has no glasses", new RemoveEdit(id + "-glasses"));
        }
        else
        {
            scene.Reserve(id + "-glasses");
            yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} wears glasses", new AddEdit(Part(id + "-glasses", g => Glasses(g, m))) { Parent = id });
        }
        // A hand that carries something the theme drew keeps to it.
        if (f.Pose != FigurePose.Carrying)
        {
            // Waving turns into Standing, and Standing or Walking turns into Waving, so the new
            // pose differs from the drawn one. Only the front arm is replaced; the back arm and
            // the legs keep the figure's pose.
            var pose = f.Pose == FigurePose.Waving ? FigurePose.Standing : FigurePose.Waving;
            yield return new DifferenceCandidate(DifferenceKind.Detail, pose == FigurePose.Waving ? $"{who} is waving" : $"{who} has lowered an arm",
                new ReplaceEdit(id + "-arm", Part(id + "-arm", g => Arm(g, m, f, tint, front: true, pose))));
        }
        // Curls (3) become a bun (2) and the other styles reaching the edit become curls, so the
        // outline of the head changes each time. Long hair is left out, since its back part is a
        // separate group that this edit would not touch; Clothing offers to shorten it instead.
        int style = f.HairStyle switch { 1 => 0, 3 => 2, 4 => 3, _ => 3 };
        if (f.HairStyle != 1)
        {
            yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} has another hairstyle",
                new ReplaceEdit(id + "-hair", Part(id + "-hair", g => Hair(g, f with { HairStyle = style }, m, tint, back: false))));
        }
        yield return new DifferenceCandidate(DifferenceKind.Flip, $"{who} faces the other way", new FlipEdit(id));
        // The arm's present pose goes along because the sleeve edit redraws the whole front arm
        // and must not move it.
        foreach (var c in Clothing(scene, r, id, who, f, m, f.Pose, clothes, tint, bag: true))
            yield return c;
    }

    /// <summary>The changes a person drawn by <see cref="DrawLying"/> can take: the swimsuit, glasses, an arm, the hair.</summary>
    public static IEnumerable<DifferenceCandidate> LyingChanges(SceneBuilder scene, ThemeRandom r, string id, string who, Figure f, IReadOnlyList<SceneColor> clothes, Func<SceneColor, SceneColor> tint) =>
        SamePerson(LyingChangesOf(scene, r, id, who, f, clothes, tint), who);

    private static IEnumerable<DifferenceCandidate> LyingChangesOf(SceneBuilder scene, ThemeRandom r, string id, string who, Figure f, IReadOnlyList<SceneColor> clothes, Func<SceneColor, SceneColor> tint)
    {
        var m = new Measures(f);
        // The same reduction as in DrawLying. Reading the pose or hat from the unreduced figure
        // could offer a change to something that was not drawn.
        var body = Lying(f);
        if (body.Top != body.Skin)
        {
            var other = Contrasting(r, tint(body.Top), clothes.Select(tint).ToArray());
            yield return new DifferenceCandidate(DifferenceKind.Recolor, $"{who} wears another colour", new RecolorEdit(id + "-top") { Fill = new SolidPaint(other), Stroke = Ink(other) });
            yield return new DifferenceCandidate(DifferenceKind.Detail, body.Stripes ? $"{who}'s top has lost its stripes" : $"{who}'s top has stripes",
                new ReplaceEdit(id + "-top", Part(id + "-top", g => Top(g, m, body, tint, !body.Stripes))));
        }
        foreach (var c in Glasses(scene, id, who, body, m))
            yield return c;
        // Lying leaves just the poses Waving and Standing, so this swap covers both states of the
        // front arm.
        var pose = body.Pose == FigurePose.Waving ? FigurePose.Standing : FigurePose.Waving;
        yield return new DifferenceCandidate(DifferenceKind.Detail, pose == FigurePose.Waving ? $"{who} has put an arm behind the head" : $"{who} has an arm at the side",
            new ReplaceEdit(id + "-arm", Part(id + "-arm", g => Arm(g, m, body, tint, front: true, pose))));
        foreach (var c in Clothing(scene, r, id, who, body, m, body.Pose, clothes, tint, bag: false))
            yield return c;
    }

    /// <summary>The changes a person drawn by <see cref="DrawSwimming"/> can take: a cap, glasses, the front arm, the swimsuit, the hair.</summary>
    public static IEnumerable<DifferenceCandidate> SwimmingChanges(SceneBuilder scene, ThemeRandom r, string id, string who, Figure f, IReadOnlyList<SceneColor> clothes, Func<SceneColor, SceneColor> tint) =>
        SamePerson(SwimmingChangesOf(scene, r, id, who, f, clothes, tint), who);

    private static IEnumerable<DifferenceCandidate> SwimmingChangesOf(SceneBuilder scene, ThemeRandom r, string id, string who, Figure f, IReadOnlyList<SceneColor> clothes, Func<SceneColor, SceneColor> tint)
    {
        // Shoes, sleeves, bag and scarf are not offered for a swimmer, as Clothing deals with
        // parts DrawSwimming does not draw.
        var m = new Measures(f);
        if (f.Hat is not null)
        {
            yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} has taken off the hat", new RemoveEdit(id + "-hat"));
        }
        else
        {
            scene.Reserve(id + "-hat");
            var hat = tint(r.Pick(clothes).Darken(0.2));
            yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} wears a hat", new AddEdit(Part(id + "-hat", g => Hat(g, m, hat))) { Parent = id });
        }
        foreach (var c in Glasses(scene, id, who, f, m))
            yield return c;
        // Any pose other than Waving was drawn as an arm resting on the water, so one flag is
        // enough to tell which arm to draw instead.
        bool waving = f.Pose == FigurePose.Waving;
        yield return new DifferenceCandidate(DifferenceKind.Detail, waving ? $"{who} has stopped waving" : $"{who} is waving",
            new ReplaceEdit(id + "-arm", Part(id + "-arm", g => SwimmingArm(g, m, f, tint, !waving))));
        if (f.Top != f.Skin)
        {
            var other = Contrasting(r, tint(f.Top), clothes.Select(tint).ToArray());
            yield return new DifferenceCandidate(DifferenceKind.Recolor, $"{who} wears another colour", new RecolorEdit(id + "-top") { Fill = new SolidPaint(other), Stroke = Ink(other) });
        }
        // No value means long hair, for which no new front is offered. The pattern tests for null
        // only, so a style numbered 0 would pass.
        if (Hairstyles(f) is { } style)
        {
            yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} has another hairstyle",
                new ReplaceEdit(id + "-hair", Part(id + "-hair", g => Hair(g, f with { HairStyle = style }, m, tint, back: false))));
        }
    }

    /// <summary>The changes a diver drawn by <see cref="DrawDiving"/> can take: the tank, a striped wetsuit, the front arm.</summary>
    public static IEnumerable<DifferenceCandidate> DivingChanges(ThemeRandom r, string id, string who, Figure f, SceneColor tank, IReadOnlyList<SceneColor> tanks, Func<SceneColor, SceneColor> tint) =>
        SamePerson(DivingChangesOf(r, id, who, f, tank, tanks, tint), who);

    private static IEnumerable<DifferenceCandidate> DivingChangesOf(ThemeRandom r, string id, string who, Figure f, SceneColor tank, IReadOnlyList<SceneColor> tanks, Func<SceneColor, SceneColor> tint)
    {
        var m = new Measures(f);
        // The stripes are offered without a look at the figure, because DrawDiving draws the
        // wetsuit plain whatever the figure says. In the same way the front arm was drawn raised,
        // so lowering it is a change each time.
        var body = Diving(f);
        var other = Contrasting(r, tint(tank), tanks.Select(tint).ToArray());
        yield return new DifferenceCandidate(DifferenceKind.Recolor, $"{who}'s tank has another colour", new RecolorEdit(id + "-tank") { Fill = new SolidPaint(other), Stroke = Ink(other) });
        yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who}'s wetsuit has stripes", new ReplaceEdit(id + "-top", Part(id + "-top", g => Top(g, m, body, tint, stripes: true))));
        yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} holds an arm back", new ReplaceEdit(id + "-arm", Part(id + "-arm", g => Arm(g, m, body, tint, front: true, FigurePose.Standing))));
    }

    /// <summary>The changes an astronaut drawn by <see cref="DrawSpacesuit"/> can take: an arm lowered, a striped suit, the boots, the badge.</summary>
    public static IEnumerable<DifferenceCandidate> SuitChanges(ThemeRandom r, string id, string who, Figure f, SceneColor badge, IReadOnlyList<SceneColor> colours) =>
        SamePerson(SuitChangesOf(r, id, who, f, badge, colours), who);

    private static IEnumerable<DifferenceCandidate> SuitChangesOf(ThemeRandom r, string id, string who, Figure f, SceneColor badge, IReadOnlyList<SceneColor> colours)
    {
        var m = new Measures(f);
        var suited = Suited(f);
        var gloved = suited with { Skin = f.Shoes };
        yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} has lowered an arm", new ReplaceEdit(id + "-arm", Part(id + "-arm", g => Arm(g, m, gloved, c => c, front: true, FigurePose.Standing))));
        yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who}'s suit has stripes", new ReplaceEdit(id + "-top", Part(id + "-top", g => Top(g, m, suited, c => c, stripes: true))));
        // Colours are compared as given, without a tint, since the suit is drawn without one. The
        // edit reaches the group of the feet only: the gloves share the boots' colour but belong
        // to the arms and keep it.
        var boots = Contrasting(r, f.Shoes, colours, 30);
        yield return new DifferenceCandidate(DifferenceKind.Recolor, $"{who}'s boots are another colour", new RecolorEdit(id + "-boots") { Fill = new SolidPaint(boots), Stroke = Ink(boots) });
        var patch = Contrasting(r, badge, colours, 30);
        yield return new DifferenceCandidate(DifferenceKind.Recolor, $"the badge on {who}'s suit has another colour", new RecolorEdit(id + "-badge") { Fill = new SolidPaint(patch), Stroke = Ink(patch) });
    }

    /// <summary>Two people who both put on a bag are one idea shown twice: the idea leaves out who it is.</summary>
    private static IEnumerable<DifferenceCandidate> SamePerson(IEnumerable<DifferenceCandidate> changes, string who) =>
        changes.Select(c => c with { Idea = "person: " + c.Description.Replace(who, "someone", StringComparison.Ordinal) });

    /// <summary>
    /// Holds the four colours Random deals for shoes and two brighter ones, a red and a yellow, to
    /// choose a contrasting pair from.
    /// </summary>
    private static readonly SceneColor[] ShoeColors = [C("#3b2a20"), C("#1c1c1c"), C("#f0f0f0"), C("#c0392b"), C("#f4d03f"), C("#7b4a2a")];

    /// <summary>
    /// Gives the style to change to, or null for long hair. The result is never the style the
    /// figure has: 3 gives 2, while 0, 2, 4 and 5 give 3.
    /// </summary>
    private static int? Hairstyles(Figure f) => f.HairStyle switch { 1 => null, 3 => 2, 4 => 3, _ => 3 };

    /// <summary>
    /// Yields exactly one candidate, taking glasses off or putting them on. It shares its name with
    /// the method that draws them, and the arguments tell the two apart.
    /// </summary>
    private static IEnumerable<DifferenceCandidate> Glasses(SceneBuilder scene, string id, string who, Figure f, Measures m)
    {
        if (f.Glasses)
        {
            yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} has no glasses", new RemoveEdit(id + "-glasses"));
            yield break;
        }
        scene.Reserve(id + "-glasses");
        yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} wears glasses", new AddEdit(Part(id + "-glasses", g => Glasses(g, m))) { Parent = id });
    }

    /// <summary>What a dressed person can change besides the top: the shoes, a sleeve, a bag, a scarf, the length of the hair.</summary>
    private static IEnumerable<DifferenceCandidate> Clothing(SceneBuilder scene, ThemeRandom r, string id, string who, Figure f, Measures m, FigurePose armPose,
        IReadOnlyList<SceneColor> clothes, Func<SceneColor, SceneColor> tint, bool bag)
    {
        // Bare people wear swimming trunks, so shoes, sleeves and scarf are passed over for them;
        // the bag and the length of the hair are still considered below.
        if (!f.Bare)
        {
            var shoes = Contrasting(r, tint(f.Shoes), ShoeColors.Select(tint).ToArray(), 30);
            yield return new DifferenceCandidate(DifferenceKind.Recolor, $"{who} wears other shoes", new RecolorEdit(id + "-shoes") { Fill = new SolidPaint(shoes), Stroke = Ink(shoes) });
            // The arm is drawn from a copy with the sleeve length turned round, in the pose given
            // by the caller. It replaces the same group as the waving edit does.
            yield return new DifferenceCandidate(DifferenceKind.Detail, f.ShortSleeves ? $"{who} has rolled a sleeve down" : $"{who} has rolled a sleeve up",
                new ReplaceEdit(id + "-arm", Part(id + "-arm", g => Arm(g, m, f with { ShortSleeves = !f.ShortSleeves }, tint, front: true, armPose))));
            if (f.Scarf is not null)
            {
                yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} has taken off the scarf", new RemoveEdit(id + "-scarf"));
                // Stripes go to 0 when there are any and to 3 when there are none, the most that
                // fit on the hanging end.
                yield return new DifferenceCandidate(DifferenceKind.Detail, f.ScarfStripes > 0 ? $"{who}'s scarf has lost its stripes" : $"{who}'s scarf has stripes",
                    new ReplaceEdit(id + "-scarf", Part(id + "-scarf", g => Scarf(g, m, tint(f.Scarf.Value), f.ScarfStripes > 0 ? 0 : 3))));
            }
            else if (f.Beard is null)
            {
                scene.Reserve(id + "-scarf");
                // Chosen against the top, because the hanging end lies on the chest and would be
                // lost on a similar colour. A bearded person is not offered a scarf: the beard
                // hangs to 2.6 head radii, over the place where the scarf is wound.
                var scarf = Contrasting(r, tint(f.Top), clothes.Select(tint).ToArray());
                // Inserted before the front hair, as in Draw, so that the hair falls over the
                // scarf.
                yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} wears a scarf", new AddEdit(Part(id + "-scarf", g => Scarf(g, m, scarf, 2))) { Parent = id, Before = id + "-hair" });
            }
        }
        if (bag)
        {
            if (f.Bag is not null)
            {
                yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} has put the bag down", new RemoveEdit(id + "-bag"));
            }
            else
            {
                scene.Reserve(id + "-bag");
                var colour = Contrasting(r, tint(f.Top), clothes.Select(tint).ToArray());
                yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} carries a bag", new AddEdit(Part(id + "-bag", g => Bag(g, m, colour))) { Parent = id });
            }
        }
        // Taking away the back group is enough to shorten the hair, because the front part of
        // style 1 is the complete cap of style 0.
        if (f.HairStyle == 1)
        {
            yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} has shorter hair", new RemoveEdit(id + "-hair-back"));
        }
        else if (f.HairStyle is 0 or 2 or 5)
        {
            scene.Reserve(id + "-hair-back");
            yield return new DifferenceCandidate(DifferenceKind.Detail, $"{who} has longer hair",
                new AddEdit(Part(id + "-hair-back", g => Hair(g, f, m, tint, back: true))) { Parent = id, Before = id + "-arm-back" });
        }
    }

    /// <summary>
    /// Draws one part in a throwaway scene and takes it out: the first node is the layer, and its
    /// first child is the group with the wanted id. That group has no placement of its own, so it
    /// takes the person's transform once it sits under the person. A replacement carries the id of
    /// the part it replaces.
    /// </summary>
    private static SceneNode Part(string id, Action<GroupBuilder> draw)
    {
        var builder = new SceneBuilder(default);
        draw(builder.Layer("detached").Group(id));
        return ((GroupNode)builder.Build().Nodes[0]).Children[0];
    }

    /// <summary>The proportions of a person: a child has a larger head for its size and shorter legs.</summary>
    private sealed class Measures(Figure f)
    {
        /// <summary>
        /// The head has a fixed size for each age and does not grow with the height or build, so a
        /// smaller person has a larger head in proportion.
        /// </summary>
        public readonly float HeadR = f.Age == FigureAge.Child ? 17 : 18.5f;
        /// <summary>
        /// The crown of the head is exactly at the figure's height. An adult of height 160 has the
        /// centre of the head at -(160 - 18.5) = -141.5.
        /// </summary>
        public readonly float HeadY = -(f.Height - (f.Age == FigureAge.Child ? 17 : 18.5f));
        /// <summary>
        /// One whole head and 8 units of neck below the crown: -(160 - 37 - 8) = -115 for the same
        /// adult. The shoulders stay above the hips only while the height exceeds about 85 for an
        /// adult or 70 for a child; Top and Arm divide that distance and rely on it.
        /// </summary>
        public readonly float ShoulderY = -(f.Height - 2 * (f.Age == FigureAge.Child ? 17 : 18.5f) - 8);
        /// <summary>
        /// A share of the height, so 160 gives -75.2 for an adult. The smaller share for a child
        /// makes the legs shorter against the body.
        /// </summary>
        public readonly float HipY = -f.Height * (f.Age == FigureAge.Child ? 0.40f : 0.47f);
        public readonly float HalfWidth = (f.Age == FigureAge.Child ? 14 : 19) * f.Build;
        /// <summary>
        /// The square root lets limbs thicken more slowly than the torso widens: at build 1.3 an
        /// adult's half width grows by 30% to 24.7, but the limb only by 14% to about 14.25.
        /// </summary>
        public readonly float Limb = (f.Age == FigureAge.Child ? 9.5f : 12.5f) * MathF.Sqrt(f.Build);
    }

    /// <summary>
    /// Draws a bent limb as one line stroked twice, first in ink and 5 units wider, then in the
    /// colour, which leaves a rim of 2.5 units on both sides. At least one point is required, as
    /// the first is read without a check.
    /// </summary>
    private static void Limb(GroupBuilder g, SceneColor color, float width, params Vector2[] points)
    {
        var path = new PathData().MoveTo(points[0].X, points[0].Y);
        foreach (var p in points.Skip(1))
            path.LineTo(p.X, p.Y);
        string d = path.ToString();
        g.Add(new PathNode(d) { Stroke = Ink(color), StrokeWidth = width + 5 });
        g.Add(new PathNode(d) { Stroke = color, StrokeWidth = width });
    }

    private static void Legs(GroupBuilder g, Measures m, Figure f, Func<SceneColor, SceneColor> tint, string? shoesId = null)
    {
        // Under a skirt or swimming trunks the legs are bare, so they take the skin colour, and
        // the lower garment is painted over them further down.
        var trousers = tint(f.Skirt || f.Bare ? f.Skin : f.Bottom);
        // The hip is negative and the soles are at 0, so a fraction of it is a point further down
        // the leg: with the hip at -75.2, half of it puts the knee at -37.6.
        float hip = m.HipY, w = m.HalfWidth;
        float legWidth = f.Skirt ? m.Limb * 0.8f : m.Limb;
        Vector2 backKnee, backFoot, frontKnee, frontFoot;
        // Walking is the only pose that changes the legs; waving and carrying people stand.
        // DrawDiving repeats the x of these two feet for the flippers.
        if (f.Pose == FigurePose.Walking)
        {
            backKnee = new(-w * 0.35f - 4, hip * 0.5f);
            backFoot = new(-w * 0.5f - 14, -8);
            frontKnee = new(w * 0.45f + 10, hip * 0.52f);
            frontFoot = new(w * 0.45f + 14, -4);
        }
        else
        {
            backKnee = new(-w * 0.42f, hip * 0.5f);
            backFoot = new(-w * 0.45f - 1, -4);
            frontKnee = new(w * 0.42f + 3, hip * 0.5f);
            frontFoot = new(w * 0.42f + 1, -4);
        }
        // The back leg goes first and slightly darker, so the front leg overlaps it and the two
        // can be told apart.
        Limb(g, trousers.Darken(0.08), legWidth, new(-w * 0.38f, hip), backKnee, backFoot);
        Limb(g, trousers, legWidth, new(w * 0.38f, hip), frontKnee, frontFoot);
        var shoe = tint(f.Shoes);
        float shoeW = m.Limb * 0.95f, shoeH = m.Limb * 0.5f;
        // Without an id the feet go directly into the legs group. Either way they are added after
        // both legs, to cover the lower ends.
        var feet = shoesId is null ? g : g.Group(shoesId);
        // The centre is moved a few units forward of the ankle so that the toes point the way the
        // person faces.
        feet.Add(new EllipseNode(backFoot.X + 4, backFoot.Y, shoeW, shoeH) { Fill = shoe, Stroke = Ink(shoe), StrokeWidth = 2 });
        feet.Add(new EllipseNode(frontFoot.X + 5, frontFoot.Y, shoeW, shoeH) { Fill = shoe, Stroke = Ink(shoe), StrokeWidth = 2 });
        if (f.Bare)
        {
            // The trunks reach 30 units below the hip, with a notch at 18 between the legs, and
            // hide the upper ends of the two leg strokes.
            var trunks = tint(f.Bottom);
            g.Add(new PathNode(new PathData().MoveTo(-w * 0.95f, hip).LineTo(w * 0.95f, hip).LineTo(w, hip + 30).LineTo(w * 0.1f, hip + 30)
                .LineTo(0, hip + 18).LineTo(-w * 0.1f, hip + 30).LineTo(-w, hip + 30).Close().ToString())
            { Fill = trunks, Stroke = Ink(trunks), StrokeWidth = 2.5f });
        }
        if (f.Skirt)
        {
            var skirt = tint(f.Bottom);
            // The hem is wider than the hips and ends at 0.42 of the hip's height, about -31.6 for
            // a hip at -75.2. The waist starts 14 units above the hip, where the top, drawn later,
            // covers it.
            float flare = w * 1.35f;
            g.Add(new PathNode(new PathData().MoveTo(-w * 0.9f, hip - 14).LineTo(w * 0.9f, hip - 14).QuadTo(flare, hip * 0.55f, flare + 2, hip * 0.42f)
                .QuadTo(0, hip * 0.36f, -flare - 2, hip * 0.42f).QuadTo(-flare, hip * 0.55f, -w * 0.9f, hip - 14).Close().ToString())
            { Fill = Vertical(hip - 14, hip * 0.42f, skirt.Lighten(0.08), skirt.Darken(0.1)), Stroke = Ink(skirt), StrokeWidth = 2.5f });
            g.Add(new PathNode(new PathData().MoveTo(-w * 0.3f, hip).QuadTo(-w * 0.45f, hip * 0.7f, -w * 0.55f, hip * 0.44f).MoveTo(w * 0.35f, hip).QuadTo(w * 0.4f, hip * 0.7f, w * 0.6f, hip * 0.45f).ToString())
            { Stroke = Ink(skirt).WithAlpha(150), StrokeWidth = 1.8f });
        }
    }

    private static void Top(GroupBuilder g, Measures m, Figure f, Func<SceneColor, SceneColor> tint, bool stripes)
    {
        var top = tint(f.Top);
        // The top hangs 10 units below the hip, over the upper ends of the legs or the waist of
        // the skirt, so no gap opens between them.
        float s = m.ShoulderY, hip = m.HipY + 10, w = m.HalfWidth;
        // Rounder people carry their width at the waist.
        float belly = w * (0.9f + (f.Build - 1) * 1.4f);
        var outline = new PathData().MoveTo(-w + 3, s).QuadTo(0, s - 6, w - 3, s).QuadTo(w + 2, s + 4, w, s + 16)
            .QuadTo(belly + 2, (s + hip) / 2 + 6, w * 0.92f, hip).QuadTo(0, hip + 5, -w * 0.92f, hip)
            .QuadTo(-belly - 2, (s + hip) / 2 + 6, -w, s + 16).QuadTo(-w - 2, s + 4, -w + 3, s).Close().ToString();
        g.Add(new PathNode(outline) { Fill = Across(-w, w, top.Lighten(0.1), top.Darken(0.12)), Stroke = Ink(top), StrokeWidth = 3 });
        if (stripes)
        {
            // Light cloth gets dark bands and dark cloth gets light ones, so stripes show on any
            // colour.
            var band = top.Lightness > 60 ? top.Darken(0.45) : top.Lighten(0.6);
            float h = hip - s;
            for (int i = 1; i <= 3; i++)
            {
                // The three bands are centred 0.44, 0.66 and 0.88 of the way down, which leaves
                // the chest and neckline free.
                float yy = s + h * (0.22f + 0.22f * i);
                // The narrower of chest and waist, less 8%, sets the length, so that the straight
                // bands keep within the curved sides.
                float half = Math.Min(w, belly) * 0.92f;
                g.Add(new RectNode(-half, yy - h * 0.05f, 2 * half, h * 0.1f) { Fill = band });
            }
        }
        // Folds where the cloth gathers: under the arm and at the waist.
        var fold = Ink(top).WithAlpha(140);
        g.Add(new PathNode(new PathData().MoveTo(w * 0.35f, s + 14).QuadTo(w * 0.55f, s + 26, w * 0.5f, s + 40).ToString()) { Stroke = fold, StrokeWidth = 1.8f });
        g.Add(new PathNode(new PathData().MoveTo(-w * 0.6f, hip - 10).QuadTo(-w * 0.3f, hip - 16, -w * 0.05f, hip - 9).ToString()) { Stroke = fold, StrokeWidth = 1.8f });
        g.Add(new PathNode(new PathData().MoveTo(-w * 0.35f, s + 2).QuadTo(0, s + 12, w * 0.35f, s + 2).ToString()) { Stroke = fold, StrokeWidth = 2 });
    }

    private static void Arm(GroupBuilder g, Measures m, Figure f, Func<SceneColor, SceneColor> tint, bool front, FigurePose pose)
    {
        // Bare arms are drawn as sleeves in the skin colour. The back arm is darker in either
        // case, so that it recedes behind the body.
        var sleeve = tint(f.Bare ? (front ? f.Skin : f.Skin.Darken(0.08)) : front ? f.Top : f.Top.Darken(0.12));
        var skin = tint(f.Skin);
        float s = m.ShoulderY + 8, hip = m.HipY, w = m.HalfWidth, side = front ? 1 : -1;
        // Half the drop from the shoulder joint to the hip, the unit for the elbow and hand
        // heights below. With the joint at -107 and the hip at -75.2 it is 15.9, so a hanging hand
        // ends 1.85 of these down, at about -77.6.
        float upper = (hip - s) * 0.5f;
        Vector2 shoulder = new(side * (w - 4), s), elbow, hand;
        switch (pose)
        {
            // Only the front arm waves or carries. The back arm of such a person fails the
            // condition and falls to the default, hanging at the side. The hand here goes above
            // the shoulder, as its height is subtracted.
            case FigurePose.Waving when front:
                elbow = new(w + 16, s + upper * 0.3f);
                hand = new(w + 20, s - upper * 1.1f);
                break;
            // Both arms swing, the front one forward and the back one behind, which is why this
            // case has no condition on the side.
            case FigurePose.Walking:
                elbow = new(side * (w + 4) + (front ? 8 : -8), s + upper);
                hand = new(side * (w + 2) + (front ? 20 : -16), s + upper * 1.75f);
                break;
            // The hand is held in front of the body, 24 units beyond its half width. Something a
            // theme draws in the hand depends on this point, so moving it parts the two.
            case FigurePose.Carrying when front:
                elbow = new(w + 6, s + upper);
                hand = new(w + 24, s + upper * 1.25f);
                break;
            // The elbow bends outwards on either side and the hand is shifted 4 units towards the
            // front. DrawLying lifts the body according to this elbow.
            default:
                elbow = new(side * (w + 7), s + upper);
                hand = new(side * (w + 3) + 4, s + upper * 1.85f);
                break;
        }
        if (f.ShortSleeves && !f.Bare)
        {
            // The bare arm, and over its top the sleeve, ending well above the elbow.
            Limb(g, front ? skin : skin.Darken(0.08), m.Limb * 0.8f, shoulder, elbow, hand);
            // The sleeve covers 45% of the way to the elbow and is thicker than the arm, so the
            // arm seems to come out of it.
            Limb(g, sleeve, m.Limb * 0.95f, shoulder, Vector2.Lerp(shoulder, elbow, 0.45f));
        }
        else
        {
            Limb(g, sleeve, m.Limb * 0.85f, shoulder, elbow, hand);
        }
        // The hand is painted last, over the end of the sleeve or arm, and in the skin colour for
        // both arms; the spacesuit relies on that for its gloves.
        g.Add(new EllipseNode(hand.X, hand.Y, m.Limb * 0.48f, m.Limb * 0.52f) { Fill = skin, Stroke = Ink(skin), StrokeWidth = 1.8f });
    }

    /// <summary>A swimmer's front arm: waving, or resting on the water ahead as the back one does behind.</summary>
    private static void SwimmingArm(GroupBuilder arm, Measures m, Figure f, Func<SceneColor, SceneColor> tint, bool waving)
    {
        if (waving)
        {
            Arm(arm, m, f, tint, front: true, FigurePose.Waving);
            return;
        }
        var skin = tint(f.Skin);
        // Repeats the water height of DrawSwimming, since an edit draws this arm without that
        // method. The hand then rests 4 units above the line, as the back one does.
        float s = m.ShoulderY, w = m.HalfWidth, water = s + m.HeadR * 1.5f;
        Limb(arm, skin, m.Limb * 0.85f, new(w - 4, s + 8), new(w + 16, s + 18), new(w + 30, water - 4));
        arm.Add(new EllipseNode(w + 30, water - 4, m.Limb * 0.5f, m.Limb * 0.4f) { Fill = skin, Stroke = Ink(skin), StrokeWidth = 1.8f });
    }

    /// <summary>A scarf wound round the neck, one end hanging down the chest with its stripes.</summary>
    private static void Scarf(GroupBuilder g, Measures m, SceneColor scarf, int stripes)
    {
        float r = m.HeadR, s = m.ShoulderY;
        var stripe = scarf.Lightness > 55 ? scarf.Darken(0.5) : scarf.Lighten(0.6);
        // The hanging end is drawn first, so that the part wound round the neck covers its upper
        // edge.
        var end = g.Group();
        end.Add(new RectNode(r * 0.05f, s - r * 0.1f, r * 0.55f, r * 1.9f) { CornerRadius = 3, Fill = Vertical(s, s + r * 1.8f, scarf, scarf.Darken(0.1)), Stroke = Ink(scarf), StrokeWidth = 2 });
        // Stripe i starts at 0.5 + 0.42i head radii below the shoulders, and the end stops at 1.8.
        // The third stripe finishes at 1.54, while a fourth would finish at 1.96, past the cloth,
        // so three is the most that fit. Zero draws none.
        for (int i = 0; i < stripes; i++)
            end.Add(new RectNode(r * 0.05f + 1, s + r * (0.5f + 0.42f * i), r * 0.55f - 2, r * 0.2f) { Fill = stripe });
        g.Add(new RectNode(-r * 0.8f, s - r * 0.55f, r * 1.6f, r * 0.6f) { CornerRadius = r * 0.28f, Fill = Across(-r, r, scarf.Lighten(0.08), scarf.Darken(0.08)), Stroke = Ink(scarf), StrokeWidth = 2.5f });
        g.Add(new PathNode(new PathData().MoveTo(-r * 0.3f, s - r * 0.5f).QuadTo(-r * 0.2f, s - r * 0.25f, -r * 0.3f, s).ToString()) { Stroke = Ink(scarf).WithAlpha(150), StrokeWidth = 1.6f });
    }

    /// <summary>A bag on a strap from the front shoulder across the chest, hanging at the back hip.</summary>
    private static void Bag(GroupBuilder g, Measures m, SceneColor bag)
    {
        float s = m.ShoulderY, hip = m.HipY, w = m.HalfWidth;
        string strap = new PathData().MoveTo(w * 0.55f, s + 2).LineTo(-w * 0.75f, hip - 6).ToString();
        g.Add(new PathNode(strap) { Stroke = Ink(bag), StrokeWidth = 6 });
        g.Add(new PathNode(strap) { Stroke = bag, StrokeWidth = 3.5f });
        // The bag grows with the body. At a half width of 19 it is about 35 by 25 and starts 8.9
        // above the hip, so the strap's lower end, 6 above the hip, falls inside it and is hidden
        // by the bag painted over it.
        float bw = 18 + w * 0.9f, bh = 14 + w * 0.6f, left = -w * 0.75f - bw * 0.6f, top = hip - bh * 0.35f;
        g.Add(new RectNode(left, top, bw, bh) { CornerRadius = 5, Fill = Vertical(top, top + bh, bag.Lighten(0.1), bag.Darken(0.12)), Stroke = Ink(bag), StrokeWidth = 2.5f });
        g.Add(new PathNode(new PathData().MoveTo(left, top + 3).LineTo(left + bw, top + 3).LineTo(left + bw, top + bh * 0.45f).QuadTo(left + bw / 2, top + bh * 0.6f, left, top + bh * 0.45f).Close().ToString())
        { Fill = bag.Darken(0.15), Stroke = Ink(bag), StrokeWidth = 2 });
    }

    /// <summary>
    /// Reduces the pose to raised or resting, since walking and carrying make no sense on the
    /// ground, and takes off the hat. Drawing and listing changes both go through here and so
    /// agree.
    /// </summary>
    private static Figure Lying(Figure f) => f with { Pose = f.Pose == FigurePose.Waving ? FigurePose.Waving : FigurePose.Standing, Hat = null };

    /// <summary>
    /// The Walking pose serves to spread the legs as if kicking; the arms get their poses from the
    /// caller. Making the lower garment equal to the top, with no skirt or bare skin, turns the
    /// clothes into one suit.
    /// </summary>
    private static Figure Diving(Figure f) => f with { Pose = FigurePose.Walking, Bare = false, Skirt = false, Hat = null, Glasses = false, Bottom = f.Top };

    /// <summary>
    /// Much the same as for the diver, with the stripes taken off as well. The skin and hair stay,
    /// because the face shows through the visor.
    /// </summary>
    private static Figure Suited(Figure f) => f with { Pose = FigurePose.Walking, Bare = false, Skirt = false, Hat = null, Stripes = false, Bottom = f.Top };

    private static void Head(GroupBuilder g, Measures m, Figure f, Func<SceneColor, SceneColor> tint)
    {
        var skin = tint(f.Skin);
        float r = m.HeadR, y = m.HeadY;
        // The neck starts inside the face and ends a tenth of the head radius below the shoulder
        // line, so neither joint shows a gap. It is drawn first, for the face to cover its upper
        // end.
        g.Add(new RectNode(-r * 0.3f, y + r * 0.6f, r * 0.6f, m.ShoulderY - y - r * 0.5f) { Fill = skin.Darken(0.08), Stroke = Ink(skin), StrokeWidth = 1.5f });
        // Only the front ear is drawn, before the face, which covers most of it and leaves the
        // outer edge showing.
        g.Add(new EllipseNode(r * 0.88f, y + 2, r * 0.2f, r * 0.28f) { Fill = skin, Stroke = Ink(skin), StrokeWidth = 1.5f });
        g.Add(new EllipseNode(0, y, r * 0.9f, r) { Fill = new RadialGradientPaint(new(-r * 0.3f, y - r * 0.3f), r * 1.4f, skin.Lighten(0.12), skin.Darken(0.06)), Stroke = Ink(skin), StrokeWidth = 2 });
        // The face looks a little to the right, the way the person faces.
        float fx = r * 0.18f;
        // Glasses and the diver's mask are placed by the same face offset and follow these eye
        // positions. Moving the eyes means moving both.
        foreach (float ex in new[] { fx - r * 0.32f, fx + r * 0.34f })
        {
            g.Add(new EllipseNode(ex, y - r * 0.05f, r * 0.11f, r * 0.15f) { Fill = FaceInk });
            g.Add(new EllipseNode(ex + r * 0.04f, y - r * 0.1f, r * 0.04f, r * 0.04f) { Fill = C("#ffffff") });
        }
        // Taken from the hair, so brows of elders with grey hair are grey as well.
        var brow = tint(f.Hair).Darken(0.2);
        g.Add(new PathNode(new PathData().MoveTo(fx - r * 0.45f, y - r * 0.32f).QuadTo(fx - r * 0.32f, y - r * 0.4f, fx - r * 0.18f, y - r * 0.32f)
            .MoveTo(fx + r * 0.2f, y - r * 0.32f).QuadTo(fx + r * 0.34f, y - r * 0.4f, fx + r * 0.48f, y - r * 0.32f).ToString())
        { Stroke = brow, StrokeWidth = 1.6f });
        g.Add(new PathNode(new PathData().MoveTo(fx + r * 0.02f, y + r * 0.05f).QuadTo(fx + r * 0.14f, y + r * 0.22f, fx - r * 0.02f, y + r * 0.25f).ToString())
        { Stroke = Ink(skin), StrokeWidth = 1.5f });
        g.Add(new PathNode(new PathData().MoveTo(fx - r * 0.25f, y + r * 0.45f).QuadTo(fx + r * 0.02f, y + r * 0.66f, fx + r * 0.3f, y + r * 0.44f).ToString())
        { Stroke = C("#8c2f2f"), StrokeWidth = 1.8f });
        var blush = C("#ff8a80").WithAlpha(70);
        g.Add(new EllipseNode(fx - r * 0.5f, y + r * 0.3f, r * 0.16f, r * 0.1f) { Fill = blush });
        g.Add(new EllipseNode(fx + r * 0.55f, y + r * 0.3f, r * 0.16f, r * 0.1f) { Fill = blush });
    }

    private static void Hair(GroupBuilder g, Figure f, Measures m, Func<SceneColor, SceneColor> tint, bool back)
    {
        var hair = tint(f.Hair);
        float r = m.HeadR, y = m.HeadY;
        var ink = Ink(hair);
        // The long hair behind the head looks the same for every style. The edit that lengthens
        // hair uses this to draw it for a figure whose style is not 1.
        if (back)
        {
            g.Add(new PathNode(new PathData().MoveTo(-r * 0.95f, y - r * 0.2f).QuadTo(-r * 1.2f, y + r * 1.3f, -r * 0.6f, y + r * 1.5f)
                .LineTo(r * 0.6f, y + r * 1.4f).QuadTo(r * 1.1f, y + r * 0.9f, r * 0.9f, y - r * 0.2f).Close().ToString())
            { Fill = hair.Darken(0.1), Stroke = ink, StrokeWidth = 2 });
            return;
        }
        switch (f.HairStyle)
        {
            case 4:
                // Thin on top, a little left over the ears.
                g.Add(new EllipseNode(-r * 0.78f, y - r * 0.1f, r * 0.22f, r * 0.4f) { Fill = hair, Stroke = ink, StrokeWidth = 1.5f });
                g.Add(new PathNode(new PathData().MoveTo(-r * 0.5f, y - r * 0.85f).QuadTo(0, y - r * 1.05f, r * 0.5f, y - r * 0.85f).ToString()) { Stroke = hair, StrokeWidth = 3 });
                break;
            case 3:
                // Seven curls stand 27 degrees apart from 189 to 351 degrees. With y pointing
                // down, the sine of these angles is negative, so they arch over the top of the
                // head from ear to ear.
                for (int i = 0; i < 7; i++)
                {
                    float a = MathF.PI * (1.05f + i * 0.15f);
                    g.Add(new EllipseNode(MathF.Cos(a) * r * 0.82f, y + MathF.Sin(a) * r * 0.82f, r * 0.36f, r * 0.36f) { Fill = hair, Stroke = ink, StrokeWidth = 1.5f });
                }
                break;
            // Styles 0, 1, 2 and 5, and any number without a case, share this cap with its fringe.
            // The bun and the bunches are then added over it.
            default:
                g.Add(new PathNode(new PathData().MoveTo(-r * 0.95f, y + r * 0.1f).QuadTo(-r * 1.05f, y - r * 1.2f, r * 0.1f, y - r * 1.08f)
                    .QuadTo(r * 1.05f, y - r * 1.0f, r * 0.92f, y - r * 0.2f).QuadTo(r * 0.4f, y - r * 0.62f, -r * 0.2f, y - r * 0.5f)
                    .QuadTo(-r * 0.6f, y - r * 0.3f, -r * 0.7f, y + r * 0.25f).Close().ToString())
                { Fill = hair, Stroke = ink, StrokeWidth = 2 });
                if (f.HairStyle == 2)
                    g.Add(new EllipseNode(-r * 0.2f, y - r * 1.2f, r * 0.42f, r * 0.36f) { Fill = hair, Stroke = ink, StrokeWidth = 2 });
                if (f.HairStyle == 5)
                {
                    g.Add(new EllipseNode(-r * 1.05f, y + r * 0.2f, r * 0.3f, r * 0.42f) { Fill = hair, Stroke = ink, StrokeWidth = 1.5f });
                    g.Add(new EllipseNode(r * 1.02f, y + r * 0.2f, r * 0.3f, r * 0.42f) { Fill = hair, Stroke = ink, StrokeWidth = 1.5f });
                }
                break;
        }
    }

    private static void Beard(GroupBuilder g, Measures m, SceneColor beard)
    {
        float r = m.HeadR, y = m.HeadY, fx = r * 0.18f;
        // The upper edge dips between the cheeks but stays above the mouth, so the beard hides the
        // mouth that Head has drawn. The tip hangs 2.6 head radii below the head's centre.
        g.Add(new PathNode(new PathData().MoveTo(-r * 0.8f, y + r * 0.1f).QuadTo(-r * 0.9f, y + r * 1.9f, fx + r * 0.1f, y + r * 2.6f)
            .QuadTo(r * 1.0f, y + r * 1.8f, r * 0.88f, y + r * 0.1f).QuadTo(r * 0.5f, y + r * 0.55f, fx, y + r * 0.38f).QuadTo(-r * 0.4f, y + r * 0.55f, -r * 0.8f, y + r * 0.1f).Close().ToString())
        { Fill = Vertical(y, y + r * 2.6f, beard, beard.Darken(0.12)), Stroke = Ink(beard, 0.35), StrokeWidth = 2 });
        // The curls of the beard and the nose resting on it.
        g.Add(new PathNode(new PathData().MoveTo(-r * 0.3f, y + r * 1.2f).QuadTo(-r * 0.2f, y + r * 1.7f, 0, y + r * 1.9f).MoveTo(r * 0.5f, y + r * 1.1f).QuadTo(r * 0.45f, y + r * 1.6f, r * 0.3f, y + r * 1.9f).ToString())
        { Stroke = Ink(beard, 0.3), StrokeWidth = 1.6f });
        // A fixed colour that takes no tint. The ellipse is painted over the beard's upper edge
        // and covers the thin nose line from Head.
        var nose = C("#f09a8a");
        g.Add(new EllipseNode(fx + r * 0.08f, y + r * 0.28f, r * 0.3f, r * 0.26f) { Fill = nose, Stroke = Ink(nose, 0.4), StrokeWidth = 1.5f });
    }

    private static void Hat(GroupBuilder g, Measures m, SceneColor hat, bool pointed = false)
    {
        float r = m.HeadR, y = m.HeadY;
        // The pointed hat is one shape with its tip bent back, 4.4 head radii above the head's
        // centre or about 81 units on an adult, which needs that much room over the person. It has
        // neither brim nor band, so the method ends here.
        if (pointed)
        {
            g.Add(new PathNode(new PathData().MoveTo(-r * 1.1f, y - r * 0.35f).CubicTo(-r * 0.8f, y - r * 2.2f, -r * 0.1f, y - r * 3.4f, -r * 0.9f, y - r * 4.4f)
                .CubicTo(r * 0.5f, y - r * 3.6f, r * 1.0f, y - r * 2.0f, r * 1.15f, y - r * 0.35f).QuadTo(0, y - r * 0.75f, -r * 1.1f, y - r * 0.35f).Close().ToString())
            { Fill = Across(-r, r, hat.Lighten(0.15), hat.Darken(0.12)), Stroke = Ink(hat), StrokeWidth = 2.5f });
            return;
        }
        // The brim comes first, then the crown over its back half, then the band along the crown's
        // foot.
        g.Add(new EllipseNode(r * 0.1f, y - r * 0.72f, r * 1.45f, r * 0.3f) { Fill = hat.Darken(0.1), Stroke = Ink(hat), StrokeWidth = 2 });
        g.Add(new PathNode(new PathData().MoveTo(-r * 0.8f, y - r * 0.75f).QuadTo(-r * 0.8f, y - r * 1.75f, r * 0.1f, y - r * 1.75f)
            .QuadTo(r * 0.95f, y - r * 1.75f, r * 0.95f, y - r * 0.75f).Close().ToString())
        { Fill = Vertical(y - r * 1.75f, y - r * 0.75f, hat.Lighten(0.12), hat), Stroke = Ink(hat), StrokeWidth = 2 });
        // The band has the crown's width and turns darker on a light hat and lighter on a dark
        // one, so it shows on either.
        g.Add(new RectNode(-r * 0.8f, y - r * 1.02f, r * 1.75f, r * 0.22f) { Fill = hat.Lightness > 55 ? hat.Darken(0.45) : hat.Lighten(0.5) });
    }

    private static void Glasses(GroupBuilder g, Measures m)
    {
        // The height and the sideways offset repeat those of the eyes in Head, so each lens is
        // centred on its eye or very close to it. The lenses are nearly clear, which keeps the
        // eyes visible.
        float r = m.HeadR, y = m.HeadY - r * 0.05f, fx = r * 0.18f;
        var frame = C("#222222");
        g.Add(new EllipseNode(fx - r * 0.32f, y, r * 0.26f, r * 0.22f) { Fill = C("#ffffff").WithAlpha(60), Stroke = frame, StrokeWidth = 2 });
        g.Add(new EllipseNode(fx + r * 0.36f, y, r * 0.26f, r * 0.22f) { Fill = C("#ffffff").WithAlpha(60), Stroke = frame, StrokeWidth = 2 });
        // The bridge joins the inner edges of the lenses, from -0.06r to 0.1r about the face
        // offset, and the side piece runs from the outer edge of the front lens to the ear. A
        // change to a lens's centre or width has to be carried over to these ends.
        g.Add(new PathNode(new PathData().MoveTo(fx - r * 0.06f, y).LineTo(fx + r * 0.1f, y).MoveTo(fx + r * 0.62f, y).LineTo(r * 0.85f, y - r * 0.05f).ToString()) { Stroke = frame, StrokeWidth = 2 });
    }
}
