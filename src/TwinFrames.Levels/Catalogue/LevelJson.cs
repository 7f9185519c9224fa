/*
 * Turns a LevelDefinition into a tree of JsonOut values and holds the limits that the reader
 * shares. Write builds the root object and goes down through the pictures, nodes, edits and
 * markers, with one small method for each kind of value, while Read hands the bytes straight to
 * LevelReader. Optional fields are left out when they hold the value LevelReader starts from, so a
 * default changed on one side must change on the other. The methods keep no state; a type without
 * a case here throws ArgumentException.
 */
using System.Numerics;
using System.Text.Json;
using TwinFrames.Levels.Json;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Catalogue;

/// <summary>The level file format, both ways. See <see cref="LevelFile"/> for an example.</summary>
internal static class LevelJson
{
    /// <summary>
    /// LevelReader passes this as both the lower and the upper bound of "format", so raising it
    /// makes files with the old number fail to load.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// The most differences a level may have (the game's own have at most 7): a player could not find more,
    /// and the checker's work grows with the markers times the pixels.
    /// </summary>
    public const int MaxMarkers = 32;

    /// <summary>More nodes than this in one scene is a broken or hostile file, not a picture.</summary>
    public const int MaxNodes = 20_000;

    /// <summary>
    /// Decimal places by kind of value: Design for scene coordinates and sizes, Local for marker
    /// geometry, angles, opacity and gradient offsets, Matrix for factors. A factor needs more
    /// places because it is multiplied by a coordinate: an error of 0.00005 over 1000 units already
    /// moves a point by 0.05.
    /// </summary>
    private const int Design = 2;
    private const int Local = 3;
    private const int Matrix = 4;

    /// <summary>The level in a level file's bytes, or null with its problems in <paramref name="problems"/>.</summary>
    public static LevelDefinition? Read(ReadOnlyMemory<byte> bytes, JsonProblems problems) => LevelReader.Read(bytes, problems);

    // ---- writing ----

    public static JsonOut Write(LevelDefinition level)
    {
        var root = JsonOut.Obj().Add("format", JsonOut.Int(FormatVersion));
        // The value is passed as a lambda, so the null-forgiving access is not evaluated at the
        // call itself when the theme is null.
        root.AddIf(level.Theme is not null, "theme", () => JsonOut.Str(level.Theme!));
        root.AddIf(level.MarkerLook is not null, "markerLook", () => WriteLook(level.MarkerLook!));
        // The "type" text picks the reader's branch. Nodes and edits are written even when empty,
        // because the reader requires both fields for vector pictures.
        root.Add("pictures", level.Pictures switch
        {
            VectorPictures v => JsonOut.Obj()
                .Add("type", JsonOut.Str("vector"))
                .Add("background", JsonOut.Str(v.Scene.Background.ToString()))
                .Add("nodes", JsonOut.Arr(v.Scene.Nodes.Select(WriteNode)))
                .Add("edits", JsonOut.Arr(v.Edits.Select(WriteEdit))),
            ImagePairPictures i => JsonOut.Obj()
                .Add("type", JsonOut.Str("images"))
                .Add("first", JsonOut.Str(i.First))
                .Add("second", JsonOut.Str(i.Second)),
            _ => throw new ArgumentException("unknown kind of pictures", nameof(level)),
        });
        root.Add("markers", JsonOut.Arr(level.Markers.Select(WriteMarker)));
        return root;
    }

    /// <summary>
    /// Neither field has a default to fall back on: LevelReader.ReadLook gives null unless it gets
    /// both.
    /// </summary>
    public static JsonObjectOut WriteLook(MarkerLook look) => JsonOut.Obj()
        .Add("lineWidth", JsonOut.Num(look.LineWidth, Local))
        .Add("color", JsonOut.Str(look.Color.ToString()));

    private static JsonOut Vec(Vector2 v, int decimals) => JsonOut.Arr([JsonOut.Num(v.X, decimals), JsonOut.Num(v.Y, decimals)]);

    private static JsonOut WriteMarker(LevelMarker m)
    {
        var o = JsonOut.Obj().Add("position", Vec(m.Position, Local));
        // Rotation 0, scale (1, 1) and a box offset of (0, 0) are what ReadMarker and ReadCollider
        // start from, so leaving them out loses nothing.
        o.AddIf(m.Rotation != 0, "rotation", () => JsonOut.Num(m.Rotation, Local));
        o.AddIf(m.Scale != Vector2.One, "scale", () => Vec(m.Scale, Local));
        o.Add("collider", m.Collider switch
        {
            CircleCollider c => JsonOut.Obj().Add("type", JsonOut.Str("circle")).Add("radius", JsonOut.Num(c.Radius, Local)),
            BoxCollider b => JsonOut.Obj().Add("type", JsonOut.Str("box")).Add("size", Vec(b.Size, Local))
                .AddIf(b.Offset != Vector2.Zero, "offset", () => Vec(b.Offset, Local)),
            _ => throw new ArgumentException("unknown collider"),
        });
        o.AddIf(m.Note is not null, "note", () => JsonOut.Str(m.Note!));
        return o;
    }

    private static JsonOut WriteNode(SceneNode node)
    {
        var o = JsonOut.Obj();
        o.Add("type", JsonOut.Str(node switch
        {
            RectNode => "rect",
            EllipseNode => "ellipse",
            PolygonNode => "polygon",
            PathNode => "path",
            GroupNode => "group",
            _ => throw new ArgumentException("unknown node"),
        }));
        o.AddIf(node.Id is not null, "id", () => JsonOut.Str(node.Id!));
        // Groups have no case here; their children are added at the end, after the short fields.
        switch (node)
        {
            case RectNode r:
                o.Add("x", JsonOut.Num(r.X, Design)).Add("y", JsonOut.Num(r.Y, Design))
                    .Add("width", JsonOut.Num(r.Width, Design)).Add("height", JsonOut.Num(r.Height, Design))
                    .AddIf(r.CornerRadius > 0, "cornerRadius", () => JsonOut.Num(r.CornerRadius, Design));
                break;
            case EllipseNode e:
                o.Add("cx", JsonOut.Num(e.CenterX, Design)).Add("cy", JsonOut.Num(e.CenterY, Design))
                    .Add("rx", JsonOut.Num(e.RadiusX, Design)).Add("ry", JsonOut.Num(e.RadiusY, Design));
                break;
            case PolygonNode p:
                // Points are flattened into one list, so (1, 2), (3, 4) becomes 1, 2, 3, 4, and
                // ReadPoints pairs them up again.
                o.Add("points", JsonOut.Arr(p.Points.SelectMany(pt => new[] { JsonOut.Num(pt.X, Design), JsonOut.Num(pt.Y, Design) })))
                    .AddIf(!p.Closed, "closed", () => JsonOut.Bool(false));
                break;
            case PathNode p:
                o.Add("d", JsonOut.Str(p.Data));
                break;
        }
        // Paint belongs to shapes alone; the reader's mask for groups does not allow these three
        // fields.
        if (node is ShapeNode s)
        {
            o.AddIf(s.Fill is not null, "fill", () => WritePaint(s.Fill!));
            o.AddIf(s.Stroke is not null, "stroke", () => JsonOut.Str(s.Stroke!.Value.ToString()));
            // 3 is the width ReadNode starts from. A width on a shape without a stroke is not
            // written, so it reads back as 3.
            o.AddIf(s.Stroke is not null && s.StrokeWidth != 3f, "strokeWidth", () => JsonOut.Num(s.StrokeWidth, Design));
        }
        o.AddIf(node.Opacity != 1f, "opacity", () => JsonOut.Num(node.Opacity, Local));
        o.AddIf(!node.Transform.IsIdentity, "transform", () => WriteMatrix(node.Transform));
        if (node is GroupNode g)
            o.Add("children", JsonOut.Arr(g.Children.Select(WriteNode)));
        return o;
    }

    /// <summary>
    /// The two rows of factors come first and the translation last, the order ReadMatrix expects: a
    /// move by (10, 20) is 1, 0, 0, 1, 10, 20. The translation is a distance, so it gets the
    /// scene's decimals.
    /// </summary>
    private static JsonOut WriteMatrix(Matrix3x2 m) => JsonOut.Arr(
    [
        JsonOut.Num(m.M11, Matrix), JsonOut.Num(m.M12, Matrix), JsonOut.Num(m.M21, Matrix), JsonOut.Num(m.M22, Matrix),
        JsonOut.Num(m.M31, Design), JsonOut.Num(m.M32, Design),
    ]);

    /// <summary>
    /// A solid paint is a bare string and a gradient an object; ReadPaint tells them apart by the
    /// token type.
    /// </summary>
    private static JsonOut WritePaint(ScenePaint paint) => paint switch
    {
        SolidPaint s => JsonOut.Str(s.Color.ToString()),
        LinearGradientPaint g => JsonOut.Obj().Add("type", JsonOut.Str("linear"))
            .Add("from", Vec(g.From, Design)).Add("to", Vec(g.To, Design)).Add("stops", WriteStops(g.Stops)),
        RadialGradientPaint g => JsonOut.Obj().Add("type", JsonOut.Str("radial"))
            .Add("center", Vec(g.Center, Design)).Add("radius", JsonOut.Num(g.Radius, Design)).Add("stops", WriteStops(g.Stops)),
        _ => throw new ArgumentException("unknown paint"),
    };

    /// <summary>
    /// Stops go out in list order without a check, and the reader wants at least two with offsets
    /// that do not fall, so the paint must already hold them that way.
    /// </summary>
    private static JsonOut WriteStops(IReadOnlyList<GradientStop> stops) =>
        JsonOut.Arr(stops.Select(s => JsonOut.Arr([JsonOut.Num(s.Offset, Local), JsonOut.Str(s.Color.ToString())])));

    /// <summary>
    /// The "op" texts must match LevelReader's EditOps, and the optional fields its masks for that
    /// op.
    /// </summary>
    private static JsonOut WriteEdit(SceneEdit edit)
    {
        var o = JsonOut.Obj();
        switch (edit)
        {
            // At least one of fill and stroke must be set, since ReadEdit reports a recolour that
            // has neither.
            case RecolorEdit e:
                o.Add("op", JsonOut.Str("recolor")).Add("target", JsonOut.Str(e.Target))
                    .AddIf(e.Fill is not null, "fill", () => WritePaint(e.Fill!))
                    .AddIf(e.Stroke is not null, "stroke", () => JsonOut.Str(e.Stroke!.Value.ToString()));
                break;
            case RemoveEdit e:
                o.Add("op", JsonOut.Str("remove")).Add("target", JsonOut.Str(e.Target));
                break;
            case AddEdit e:
                o.Add("op", JsonOut.Str("add"))
                    .AddIf(e.Parent is not null, "parent", () => JsonOut.Str(e.Parent!))
                    .AddIf(e.Before is not null, "before", () => JsonOut.Str(e.Before!))
                    .Add("node", WriteNode(e.Node));
                break;
            case ReplaceEdit e:
                o.Add("op", JsonOut.Str("replace")).Add("target", JsonOut.Str(e.Target)).Add("node", WriteNode(e.Node));
                break;
            // Here "by" is a distance, with the scene's decimals; for a scale it is a factor and
            // gets the finer Matrix ones.
            case MoveEdit e:
                o.Add("op", JsonOut.Str("move")).Add("target", JsonOut.Str(e.Target)).Add("by", Vec(e.Offset, Design));
                break;
            case ScaleEdit e:
                o.Add("op", JsonOut.Str("scale")).Add("target", JsonOut.Str(e.Target)).Add("by", Vec(e.Factor, Matrix))
                    .AddIf(e.Pivot is not null, "pivot", () => Vec(e.Pivot!.Value, Design));
                break;
            case FlipEdit e:
                o.Add("op", JsonOut.Str("flip")).Add("target", JsonOut.Str(e.Target))
                    .AddIf(e.Vertical, "vertical", () => JsonOut.Bool(true))
                    .AddIf(e.Pivot is not null, "pivot", () => Vec(e.Pivot!.Value, Design));
                break;
            case RotateEdit e:
                o.Add("op", JsonOut.Str("rotate")).Add("target", JsonOut.Str(e.Target)).Add("degrees", JsonOut.Num(e.Degrees, Local))
                    .AddIf(e.Pivot is not null, "pivot", () => Vec(e.Pivot!.Value, Design));
                break;
            // Throwing keeps a new kind of edit from being written as an empty object.
            default:
                throw new ArgumentException("unknown edit", nameof(edit));
        }
        return o;
    }
}
