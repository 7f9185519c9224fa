using System.Numerics;
using System.Text.Json;
using TwinFrames.Levels.Json;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Catalogue;

/// <summary>The level file format, both ways. See <see cref="LevelFile"/> for an example.</summary>
internal static class LevelJson
{
    public const int FormatVersion = 1;

    /// <summary>
    /// The most differences a level may have (the game's own have at most 7): a player could not find more,
    /// and the checker's work grows with the markers times the pixels.
    /// </summary>
    public const int MaxMarkers = 32;

    /// <summary>More nodes than this in one scene is a broken or hostile file, not a picture.</summary>
    public const int MaxNodes = 20_000;

    private const int Design = 2;
    private const int Local = 3;
    private const int Matrix = 4;

    // ---- reading ----

    public static LevelDefinition? Read(JsonElement root, JsonProblems problems)
    {
        var o = JsonObjectReader.Open(root, "", problems);
        if (o is null)
            return null;
        int before = problems.Count;
        var format = o.Integer("format", true, FormatVersion, FormatVersion);
        var theme = o.String("theme", false, 64);
        var look = o.Object("markerLook", false) is { } lookReader ? ReadLook(lookReader) : null;
        LevelPictures? pictures = o.Object("pictures", true) is { } p ? ReadPictures(p) : null;
        var markers = new List<LevelMarker>();
        foreach (var (element, path) in o.Array("markers", true, 1, "marker", MaxMarkers))
        {
            if (JsonObjectReader.Open(element, path, problems) is { } m && ReadMarker(m) is { } marker)
                markers.Add(marker);
        }
        o.Finish();
        if (problems.Count > before || format is null || pictures is null)
            return null;
        return new LevelDefinition(pictures, markers) { Theme = theme, MarkerLook = look };
    }

    public static MarkerLook? ReadLook(JsonObjectReader o)
    {
        var width = o.Number("lineWidth", true, NumberRule.Positive);
        if (width > 2)
        {
            o.Problems.Add(o.PathOf("lineWidth"), "must be at most 2 (local units)");
            width = null;
        }
        var color = o.Color("color", true);
        o.Finish();
        return width is { } w && color is { } c ? new MarkerLook(w, c) : null;
    }

    private static LevelPictures? ReadPictures(JsonObjectReader o)
    {
        var type = o.String("type", true);
        switch (type)
        {
            case "vector":
            {
                var background = o.Color("background", false) ?? new SceneColor(255, 255, 255);
                int count = 0;
                var nodes = ReadNodes(o, "nodes", true, ref count);
                var edits = new List<SceneEdit>();
                foreach (var (element, path) in o.Array("edits", true, 1, "edit"))
                {
                    if (JsonObjectReader.Open(element, path, o.Problems) is { } e && ReadEdit(e, ref count) is { } edit)
                        edits.Add(edit);
                }
                o.Finish();
                if (count > MaxNodes)
                    o.Problems.Add(o.PathOf("nodes"), $"holds more than {MaxNodes} nodes");
                return nodes is null ? null : new VectorPictures(new VectorScene(background, nodes), edits);
            }
            case "images":
            {
                var first = o.String("first", true);
                var second = o.String("second", true);
                o.Finish();
                return first is null || second is null ? null : new ImagePairPictures(first, second);
            }
            case null:
                o.Finish();
                return null;
            default:
                o.Problems.Add(o.PathOf("type"), "must be \"vector\" or \"images\"");
                return null;
        }
    }

    private static List<SceneNode>? ReadNodes(JsonObjectReader o, string name, bool required, ref int count)
    {
        if (!o.Has(name))
        {
            o.Get(name, required);
            return required ? null : [];
        }
        var list = new List<SceneNode>();
        bool ok = true;
        foreach (var (element, path) in o.Array(name, required))
        {
            if (++count > MaxNodes)
                return null;
            if (JsonObjectReader.Open(element, path, o.Problems) is { } n && ReadNode(n, ref count) is { } node)
                list.Add(node);
            else
                ok = false;
        }
        return ok ? list : null;
    }

    private static SceneNode? ReadNode(JsonObjectReader o, ref int count)
    {
        var type = o.String("type", true);
        var id = o.String("id", false, 200);
        var opacity = o.Number("opacity", false, NumberRule.Fraction) ?? 1f;
        var transform = ReadMatrix(o);
        SceneNode? node;
        if (type == "group")
        {
            var children = ReadNodes(o, "children", true, ref count);
            node = children is null ? null : new GroupNode(children);
        }
        else
        {
            ScenePaint? fill = o.Get("fill", false) is { } f ? ReadPaint(f, o.PathOf("fill"), o.Problems) : null;
            var stroke = o.Color("stroke", false);
            var strokeWidth = o.Number("strokeWidth", false, NumberRule.Positive) ?? 3f;
            ShapeNode? shape = type switch
            {
                "rect" => ReadRect(o),
                "ellipse" => ReadEllipse(o),
                "polygon" => ReadPolygon(o),
                "path" => ReadPath(o),
                null => null,
                _ => Unknown(o),
            };
            node = shape is null ? null : shape with { Fill = fill, Stroke = stroke, StrokeWidth = strokeWidth };
        }
        o.Finish();
        return node is null || transform is null ? null : node with { Id = id, Opacity = opacity, Transform = transform.Value };

        static ShapeNode? Unknown(JsonObjectReader o)
        {
            o.Problems.Add(o.PathOf("type"), "must be one of \"rect\", \"ellipse\", \"polygon\", \"path\", \"group\"");
            return null;
        }
    }

    private static EllipseNode? ReadEllipse(JsonObjectReader o)
    {
        var cx = o.Number("cx", true);
        var cy = o.Number("cy", true);
        var rx = o.Number("rx", true, NumberRule.Positive);
        var ry = o.Number("ry", true, NumberRule.Positive);
        return cx is null || cy is null || rx is null || ry is null ? null : new EllipseNode(cx.Value, cy.Value, rx.Value, ry.Value);
    }

    private static RectNode? ReadRect(JsonObjectReader o)
    {
        var x = o.Number("x", true);
        var y = o.Number("y", true);
        var w = o.Number("width", true, NumberRule.Positive);
        var h = o.Number("height", true, NumberRule.Positive);
        var r = o.Number("cornerRadius", false, NumberRule.NonNegative) ?? 0;
        return x is null || y is null || w is null || h is null ? null : new RectNode(x.Value, y.Value, w.Value, h.Value) { CornerRadius = r };
    }

    private static PolygonNode? ReadPolygon(JsonObjectReader o)
    {
        var closed = o.Bool("closed", false) ?? true;
        var items = o.Array("points", true).ToArray();
        if (items.Length == 0)
            return null;
        if (items.Length < 4 || items.Length % 2 != 0)
        {
            o.Problems.Add(o.PathOf("points"), "must hold an even number of coordinates x0, y0, x1, y1, ... (two points at least)");
            return null;
        }
        var values = items.Select(i => JsonObjectReader.ReadNumber(i.Element, i.Path, NumberRule.Coordinate, o.Problems)).ToArray();
        if (values.Any(v => v is null))
            return null;
        var points = new Vector2[values.Length / 2];
        for (int i = 0; i < points.Length; i++)
            points[i] = new Vector2(values[2 * i]!.Value, values[2 * i + 1]!.Value);
        return new PolygonNode(points) { Closed = closed };
    }

    private static PathNode? ReadPath(JsonObjectReader o)
    {
        var d = o.String("d", true, 200_000);
        if (d is null)
            return null;
        if (PathCache.Get(d) is not { } path || path.PointCount == 0)
        {
            o.Problems.Add(o.PathOf("d"), "must be SVG path data (M, L, C, Q, A, Z ...)");
            return null;
        }
        var bounds = path.Bounds;
        if (Math.Abs(bounds.Left) > JsonObjectReader.CoordinateLimit || Math.Abs(bounds.Right) > JsonObjectReader.CoordinateLimit
            || Math.Abs(bounds.Top) > JsonObjectReader.CoordinateLimit || Math.Abs(bounds.Bottom) > JsonObjectReader.CoordinateLimit)
        {
            o.Problems.Add(o.PathOf("d"), "has coordinates beyond 100000");
            return null;
        }
        return new PathNode(d);
    }

    private static Matrix3x2? ReadMatrix(JsonObjectReader o)
    {
        if (o.Get("transform", false) is not { } v)
            return Matrix3x2.Identity;
        string path = o.PathOf("transform");
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 6)
        {
            o.Problems.Add(path, "must be an array of six numbers [a, b, c, d, e, f]");
            return null;
        }
        var n = v.EnumerateArray().Select((e, i) => JsonObjectReader.ReadNumber(e, JsonProblems.Index(path, i), NumberRule.Coordinate, o.Problems)).ToArray();
        if (n.Any(x => x is null))
            return null;
        return new Matrix3x2(n[0]!.Value, n[1]!.Value, n[2]!.Value, n[3]!.Value, n[4]!.Value, n[5]!.Value);
    }

    private static ScenePaint? ReadPaint(JsonElement v, string path, JsonProblems problems)
    {
        if (v.ValueKind == JsonValueKind.String)
            return JsonObjectReader.ReadColor(v, path, problems) is { } c ? new SolidPaint(c) : null;
        if (JsonObjectReader.Open(v, path, problems) is not { } o)
            return null;
        var type = o.String("type", true);
        var stops = ReadStops(o);
        ScenePaint? paint = null;
        if (type == "linear")
        {
            var from = o.Vector("from", true);
            var to = o.Vector("to", true);
            if (from is not null && to is not null && stops is not null)
                paint = new LinearGradientPaint(from.Value, to.Value, stops);
        }
        else if (type == "radial")
        {
            var center = o.Vector("center", true);
            var radius = o.Number("radius", true, NumberRule.Positive);
            if (center is not null && radius is not null && stops is not null)
                paint = new RadialGradientPaint(center.Value, radius.Value, stops);
        }
        else if (type is not null)
        {
            o.Problems.Add(o.PathOf("type"), "must be \"linear\" or \"radial\"");
        }
        o.Finish();
        return paint;
    }

    private static GradientStop[]? ReadStops(JsonObjectReader o)
    {
        var stops = new List<GradientStop>();
        bool ok = true;
        foreach (var (element, path) in o.Array("stops", true, 2, "stops"))
        {
            if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2)
            {
                o.Problems.Add(path, "must be [offset, \"#rrggbb\"]");
                ok = false;
                continue;
            }
            var offset = JsonObjectReader.ReadNumber(element[0], JsonProblems.Index(path, 0), NumberRule.Fraction, o.Problems);
            var color = JsonObjectReader.ReadColor(element[1], JsonProblems.Index(path, 1), o.Problems);
            if (offset is null || color is null)
            {
                ok = false;
                continue;
            }
            if (stops.Count > 0 && offset < stops[^1].Offset)
            {
                o.Problems.Add(JsonProblems.Index(path, 0), "must not be smaller than the offset before it");
                ok = false;
            }
            stops.Add(new GradientStop(offset.Value, color.Value));
        }
        return ok && stops.Count >= 2 ? stops.ToArray() : null;
    }

    private static SceneEdit? ReadEdit(JsonObjectReader o, ref int count)
    {
        var op = o.String("op", true);
        SceneEdit? edit = null;
        switch (op)
        {
            case "recolor":
            {
                var target = o.String("target", true);
                ScenePaint? fill = o.Get("fill", false) is { } f ? ReadPaint(f, o.PathOf("fill"), o.Problems) : null;
                var stroke = o.Color("stroke", false);
                if (!o.Has("fill") && !o.Has("stroke"))
                    o.Problems.Add(o.Path, "a recolour needs \"fill\" or \"stroke\"");
                else if (target is not null && (fill is not null || !o.Has("fill")) && (stroke is not null || !o.Has("stroke")))
                    edit = new RecolorEdit(target) { Fill = fill, Stroke = stroke };
                break;
            }
            case "remove":
                edit = o.String("target", true) is { } t ? new RemoveEdit(t) : null;
                break;
            case "add":
            {
                var parent = o.String("parent", false);
                var before = o.String("before", false);
                var node = o.Object("node", true) is { } n ? ReadNode(n, ref count) : null;
                edit = node is null ? null : new AddEdit(node) { Parent = parent, Before = before };
                break;
            }
            case "replace":
            {
                var target = o.String("target", true);
                var node = o.Object("node", true) is { } n ? ReadNode(n, ref count) : null;
                edit = target is null || node is null ? null : new ReplaceEdit(target, node);
                break;
            }
            case "move":
            {
                var target = o.String("target", true);
                var by = o.Vector("by", true);
                edit = target is null || by is null ? null : new MoveEdit(target, by.Value);
                break;
            }
            case "scale":
            {
                var target = o.String("target", true);
                var by = o.Vector("by", true, NumberRule.NonZero);
                var pivot = o.Vector("pivot", false);
                edit = target is null || by is null ? null : new ScaleEdit(target, by.Value) { Pivot = pivot };
                break;
            }
            case "flip":
            {
                var target = o.String("target", true);
                var vertical = o.Bool("vertical", false) ?? false;
                var pivot = o.Vector("pivot", false);
                edit = target is null ? null : new FlipEdit(target) { Vertical = vertical, Pivot = pivot };
                break;
            }
            case "rotate":
            {
                var target = o.String("target", true);
                var degrees = o.Number("degrees", true);
                var pivot = o.Vector("pivot", false);
                edit = target is null || degrees is null ? null : new RotateEdit(target, degrees.Value) { Pivot = pivot };
                break;
            }
            case null:
                break;
            default:
                o.Problems.Add(o.PathOf("op"), "must be one of \"recolor\", \"remove\", \"add\", \"replace\", \"move\", \"scale\", \"flip\", \"rotate\"");
                break;
        }
        o.Finish();
        return edit;
    }

    private static LevelMarker? ReadMarker(JsonObjectReader o)
    {
        var position = o.Vector("position", true);
        if (position is { } p && (Math.Abs(p.X) > DesignSpace.LocalWidth / 2 || Math.Abs(p.Y) > DesignSpace.LocalHeight / 2))
        {
            o.Problems.Add(o.PathOf("position"), "must lie inside the picture (x from -8 to 8, y from -6 to 6)");
            position = null;
        }
        var rotation = o.Number("rotation", false) ?? 0f;
        var scale = o.Vector("scale", false, NumberRule.NonZero) ?? Vector2.One;
        var note = o.String("note", false, 500);
        MarkerCollider? collider = null;
        if (o.Object("collider", true) is { } c)
        {
            var type = c.String("type", true);
            if (type == "circle")
            {
                var radius = c.Number("radius", true, NumberRule.Positive);
                if (radius > 16)
                {
                    c.Problems.Add(c.PathOf("radius"), "must be at most 16 (local units)");
                    radius = null;
                }
                collider = radius is null ? null : new CircleCollider(radius.Value);
            }
            else if (type == "box")
            {
                var size = c.Vector("size", true, NumberRule.Positive);
                if (size is { } s && (s.X > 32 || s.Y > 32))
                {
                    c.Problems.Add(c.PathOf("size"), "must be at most 32 x 32 (local units)");
                    size = null;
                }
                var offset = c.Vector("offset", false) ?? Vector2.Zero;
                collider = size is null ? null : new BoxCollider(size.Value, offset);
            }
            else if (type is not null)
            {
                c.Problems.Add(c.PathOf("type"), "must be \"circle\" or \"box\"");
            }
            c.Finish();
        }
        o.Finish();
        return position is null || collider is null ? null : new LevelMarker(position.Value, rotation, scale, collider) { Note = note };
    }

    // ---- writing ----

    public static JsonOut Write(LevelDefinition level)
    {
        var root = JsonOut.Obj().Add("format", JsonOut.Int(FormatVersion));
        root.AddIf(level.Theme is not null, "theme", () => JsonOut.Str(level.Theme!));
        root.AddIf(level.MarkerLook is not null, "markerLook", () => WriteLook(level.MarkerLook!));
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

    public static JsonObjectOut WriteLook(MarkerLook look) => JsonOut.Obj()
        .Add("lineWidth", JsonOut.Num(look.LineWidth, Local))
        .Add("color", JsonOut.Str(look.Color.ToString()));

    private static JsonOut Vec(Vector2 v, int decimals) => JsonOut.Arr([JsonOut.Num(v.X, decimals), JsonOut.Num(v.Y, decimals)]);

    private static JsonOut WriteMarker(LevelMarker m)
    {
        var o = JsonOut.Obj().Add("position", Vec(m.Position, Local));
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
                o.Add("points", JsonOut.Arr(p.Points.SelectMany(pt => new[] { JsonOut.Num(pt.X, Design), JsonOut.Num(pt.Y, Design) })))
                    .AddIf(!p.Closed, "closed", () => JsonOut.Bool(false));
                break;
            case PathNode p:
                o.Add("d", JsonOut.Str(p.Data));
                break;
        }
        if (node is ShapeNode s)
        {
            o.AddIf(s.Fill is not null, "fill", () => WritePaint(s.Fill!));
            o.AddIf(s.Stroke is not null, "stroke", () => JsonOut.Str(s.Stroke!.Value.ToString()));
            o.AddIf(s.Stroke is not null && s.StrokeWidth != 3f, "strokeWidth", () => JsonOut.Num(s.StrokeWidth, Design));
        }
        o.AddIf(node.Opacity != 1f, "opacity", () => JsonOut.Num(node.Opacity, Local));
        o.AddIf(!node.Transform.IsIdentity, "transform", () => WriteMatrix(node.Transform));
        if (node is GroupNode g)
            o.Add("children", JsonOut.Arr(g.Children.Select(WriteNode)));
        return o;
    }

    private static JsonOut WriteMatrix(Matrix3x2 m) => JsonOut.Arr(
    [
        JsonOut.Num(m.M11, Matrix), JsonOut.Num(m.M12, Matrix), JsonOut.Num(m.M21, Matrix), JsonOut.Num(m.M22, Matrix),
        JsonOut.Num(m.M31, Design), JsonOut.Num(m.M32, Design),
    ]);

    private static JsonOut WritePaint(ScenePaint paint) => paint switch
    {
        SolidPaint s => JsonOut.Str(s.Color.ToString()),
        LinearGradientPaint g => JsonOut.Obj().Add("type", JsonOut.Str("linear"))
            .Add("from", Vec(g.From, Design)).Add("to", Vec(g.To, Design)).Add("stops", WriteStops(g.Stops)),
        RadialGradientPaint g => JsonOut.Obj().Add("type", JsonOut.Str("radial"))
            .Add("center", Vec(g.Center, Design)).Add("radius", JsonOut.Num(g.Radius, Design)).Add("stops", WriteStops(g.Stops)),
        _ => throw new ArgumentException("unknown paint"),
    };

    private static JsonOut WriteStops(IReadOnlyList<GradientStop> stops) =>
        JsonOut.Arr(stops.Select(s => JsonOut.Arr([JsonOut.Num(s.Offset, Local), JsonOut.Str(s.Color.ToString())])));

    private static JsonOut WriteEdit(SceneEdit edit)
    {
        var o = JsonOut.Obj();
        switch (edit)
        {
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
            default:
                throw new ArgumentException("unknown edit", nameof(edit));
        }
        return o;
    }
}
