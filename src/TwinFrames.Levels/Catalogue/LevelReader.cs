/*
 * Builds a LevelDefinition from the JSON tokens of a level file. Read borrows the thread's idle
 * reader and has JsonFields call ReadRoot, which goes down through pictures, nodes, edits and
 * markers. The object methods share a pattern: find the type if there is one, loop over the fields
 * its mask allows, check the required ones with End, then build the object or return null. A
 * field's number in a switch is its position in the matching name table, so tables, masks and
 * switches must change together. Problems are collected while reading goes on, and a single one
 * makes Read return null.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using SkiaSharp;
using TwinFrames.Levels.Json;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Catalogue;

/// <summary>
/// Reads a level file (see <see cref="LevelFile"/> for the format) in one pass over its bytes, building the
/// level as it goes. Nodes, edits and points are gathered on stacks kept from file to file and copied out at
/// their exact size, so a file costs its level and little else.
/// </summary>
internal sealed class LevelReader
{
    /// <summary>
    /// Position of "type" in the picture, node, paint and collider tables, used as the case label
    /// in their loops.
    /// </summary>
    private const int Type = 0;

    /// <summary>
    /// These messages repeat the names in the type tables below, so a new type has to be added to
    /// both.
    /// </summary>
    private const string UnknownPictures = "must be \"vector\" or \"images\"";
    private const string UnknownNode = "must be one of \"rect\", \"ellipse\", \"polygon\", \"path\", \"group\"";
    private const string UnknownPaint = "must be \"linear\" or \"radial\"";
    private const string UnknownEdit = "must be one of \"recolor\", \"remove\", \"add\", \"replace\", \"move\", \"scale\", \"flip\", \"rotate\"";
    private const string UnknownCollider = "must be \"circle\" or \"box\"";

    /// <summary>
    /// ReadRoot switches on these positions: "pictures" is 3 and "markers" falls to the default
    /// case. A sixth name would also need a sixth bit in the literal mask 0b11111 there.
    /// </summary>
    private static readonly JsonFieldNames RootFields = new("format", "theme", "markerLook", "pictures", "markers");
    private static readonly JsonFieldNames LookFields = new("lineWidth", "color");

    /// <summary>
    /// One table serves both kinds of pictures; the masks decide which fields belong to which.
    /// </summary>
    private static readonly JsonFieldNames PictureFields = new("type", "background", "nodes", "edits", "first", "second");
    /// <summary>
    /// The position picks the row in PictureAllowed and PictureRequired: 0 is vector, 1 is images.
    /// </summary>
    private static readonly JsonFieldNames PictureTypes = new("vector", "images");

    /// <summary>
    /// Numbered 0 to 19, so "x" is 8 and "d" is 19. Masks hold a bit per field in a ulong, which
    /// leaves room for 64 names.
    /// </summary>
    private static readonly JsonFieldNames NodeFields = new(
        "type", "id", "opacity", "transform", "children", "fill", "stroke", "strokeWidth",
        "x", "y", "width", "height", "cornerRadius", "cx", "cy", "rx", "ry", "points", "closed", "d");
    private static readonly JsonFieldNames NodeTypes = new("rect", "ellipse", "polygon", "path", "group");

    private static readonly JsonFieldNames PaintFields = new("type", "stops", "from", "to", "center", "radius");
    private static readonly JsonFieldNames PaintTypes = new("linear", "radial");

    private static readonly JsonFieldNames EditFields = new("op", "target", "fill", "stroke", "parent", "before", "node", "by", "pivot", "vertical", "degrees");
    /// <summary>
    /// ReadEdit uses these positions as plain numbers, for example 5 for "scale", so a new op is
    /// best added at the end.
    /// </summary>
    private static readonly JsonFieldNames EditOps = new("recolor", "remove", "add", "replace", "move", "scale", "flip", "rotate");

    private static readonly JsonFieldNames MarkerFields = new("position", "rotation", "scale", "note", "collider");
    private static readonly JsonFieldNames ColliderFields = new("type", "radius", "size", "offset");
    private static readonly JsonFieldNames ColliderTypes = new("circle", "box");

    /// <summary>
    /// Static fields are initialised in the order they are written, so the masks must stay below
    /// the name tables they call. This one covers positions 0 to 3, which gives 0b1111.
    /// </summary>
    private static readonly ulong NodeCommon = NodeFields.Mask("type", "id", "opacity", "transform");
    private static readonly ulong NodeShape = NodeCommon | NodeFields.Mask("fill", "stroke", "strokeWidth");
    /// <summary>
    /// Rows follow NodeTypes. The group row is built on NodeCommon, so a fill or stroke on a group
    /// is not an allowed field.
    /// </summary>
    private static readonly ulong[] NodeAllowed =
    [
        NodeShape | NodeFields.Mask("x", "y", "width", "height", "cornerRadius"),
        NodeShape | NodeFields.Mask("cx", "cy", "rx", "ry"),
        NodeShape | NodeFields.Mask("points", "closed"),
        NodeShape | NodeFields.Mask("d"),
        NodeCommon | NodeFields.Mask("children"),
    ];
    /// <summary>
    /// Rows follow NodeTypes too. Allowed fields missing here, such as "cornerRadius" and "closed",
    /// get their defaults in ReadNode.
    /// </summary>
    private static readonly ulong[] NodeRequired =
    [
        NodeFields.Mask("type", "x", "y", "width", "height"),
        NodeFields.Mask("type", "cx", "cy", "rx", "ry"),
        NodeFields.Mask("type", "points"),
        NodeFields.Mask("type", "d"),
        NodeFields.Mask("type", "children"),
    ];

    /// <summary>
    /// Rows follow EditOps. An add has no target, because it names its place by "parent" and
    /// "before".
    /// </summary>
    private static readonly ulong[] EditAllowed =
    [
        EditFields.Mask("op", "target", "fill", "stroke"),
        EditFields.Mask("op", "target"),
        EditFields.Mask("op", "parent", "before", "node"),
        EditFields.Mask("op", "target", "node"),
        EditFields.Mask("op", "target", "by"),
        EditFields.Mask("op", "target", "by", "pivot"),
        EditFields.Mask("op", "target", "vertical", "pivot"),
        EditFields.Mask("op", "target", "degrees", "pivot"),
    ];
    /// <summary>
    /// A mask can demand fields but not "one of two", so the recolour row asks for the target alone
    /// and ReadEdit checks the paints itself.
    /// </summary>
    private static readonly ulong[] EditRequired =
    [
        EditFields.Mask("op", "target"),
        EditFields.Mask("op", "target"),
        EditFields.Mask("op", "node"),
        EditFields.Mask("op", "target", "node"),
        EditFields.Mask("op", "target", "by"),
        EditFields.Mask("op", "target", "by"),
        EditFields.Mask("op", "target"),
        EditFields.Mask("op", "target", "degrees"),
    ];

    // The type (or op) is the first field of each kind, so an object whose type is unknown has just that one.
    private const ulong TypeOnly = 1;

    private static readonly ulong RootRequired = RootFields.Mask("format", "pictures", "markers");
    private static readonly ulong[] PictureAllowed = [PictureFields.Mask("type", "background", "nodes", "edits"), PictureFields.Mask("type", "first", "second")];
    /// <summary>
    /// "background" is missing from the vector row because ReadPictures falls back to white.
    /// </summary>
    private static readonly ulong[] PictureRequired = [PictureFields.Mask("type", "nodes", "edits"), PictureFields.Mask("type", "first", "second")];
    /// <summary>
    /// These rows serve as the required masks as well, since neither gradient has an optional
    /// field.
    /// </summary>
    private static readonly ulong[] PaintAllowed = [PaintFields.Mask("type", "stops", "from", "to"), PaintFields.Mask("type", "stops", "center", "radius")];
    /// <summary>
    /// Used for a gradient whose type is not known, so that its stops are still read and checked.
    /// </summary>
    private static readonly ulong PaintCommon = PaintFields.Mask("type", "stops");
    /// <summary>
    /// Tested against the fields given, to see whether a recolour has at least one of the two.
    /// </summary>
    private static readonly ulong RecolourPaints = EditFields.Mask("fill", "stroke");
    private static readonly ulong MarkerRequired = MarkerFields.Mask("position", "collider");
    private static readonly ulong[] ColliderAllowed = [ColliderFields.Mask("type", "radius"), ColliderFields.Mask("type", "size", "offset")];
    private static readonly ulong[] ColliderRequired = [ColliderFields.Mask("type", "radius"), ColliderFields.Mask("type", "size")];

    /// <summary>
    /// Each thread has its own slot, so no lock is needed. It is null on a thread's first read and
    /// while a read is running.
    /// </summary>
    [ThreadStatic]
    private static LevelReader? s_idle;

    private readonly JsonFields _json = new();
    /// <summary>
    /// Kept in a field so that the delegate is made once for each reader and not for each file.
    /// </summary>
    private readonly RootReader<LevelDefinition> _readRoot;
    /// <summary>
    /// A stack shared by nested ReadNodes calls: a call owns the items from its start index to the
    /// end and must cut the list back before it returns.
    /// </summary>
    private readonly List<SceneNode> _nodes = [];
    private readonly List<SceneEdit> _edits = [];
    /// <summary>
    /// Scratch space for ReadPoints, which doubles it when full and leaves it grown for later
    /// lists. One buffer is enough because ReadPoints starts no other point list while using it.
    /// </summary>
    private double[] _numbers = new double[256];
    /// <summary>
    /// Counts the items ReadNodes meets at any depth, including children of groups inside edits.
    /// The node directly under an edit goes to ReadNode and is not counted.
    /// </summary>
    private int _nodeCount;

    private LevelReader() => _readRoot = ReadRoot;

    /// <summary>The level in the file's bytes, or null with its problems in <paramref name="problems"/>.</summary>
    public static LevelDefinition? Read(ReadOnlyMemory<byte> bytes, JsonProblems problems)
    {
        var reader = s_idle ?? new LevelReader();
        // Emptying the slot first means that a read started on this thread before this one ends
        // gets a reader of its own, not one with half-filled stacks.
        s_idle = null;
        try
        {
            reader._nodeCount = 0;
            var level = reader._json.Parse(bytes, problems, reader._readRoot);
            // The methods below often report a problem and carry on with a default, so a level
            // object alone does not prove the file good; the problem count decides.
            return problems.Count == 0 ? level : null;
        }
        finally
        {
            // After an exception the stacks may still hold items. They are cleared before the
            // reader goes back, so the next file starts empty and the idle reader keeps no nodes
            // alive.
            reader._nodes.Clear();
            reader._edits.Clear();
            s_idle = reader;
        }
    }

    /// <summary>A marker look object, for the catalogue's default look as well as a level's own.</summary>
    public static MarkerLook? ReadLook(JsonFields json, ref Utf8JsonReader r)
    {
        if (!json.IsObject(ref r))
            return null;
        float? width = null;
        SceneColor? color = null;
        var seen = default(FieldsSeen);
        // 0b11 allows both look fields, and the same mask makes both required in End.
        while (json.Next(ref r, LookFields, 0b11, ref seen, out int field))
        {
            if (field == 0)
            {
                width = json.Number(ref r, NumberRule.Positive);
                // Comparing null with 2 gives false, so a width that could not be read does not
                // get this message as well.
                if (width > 2)
                {
                    json.Report("must be at most 2 (local units)");
                    width = null;
                }
            }
            else
            {
                color = json.Color(ref r);
            }
        }
        json.End(ref seen, LookFields, 0b11);
        return width is { } w && color is { } c ? new MarkerLook(w, c) : null;
    }

    private LevelDefinition? ReadRoot(ref Utf8JsonReader r)
    {
        var json = _json;
        if (!json.IsObject(ref r))
            return null;
        int? format = null;
        string? theme = null;
        MarkerLook? look = null;
        LevelPictures? pictures = null;
        LevelMarker[] markers = [];
        var seen = default(FieldsSeen);
        while (json.Next(ref r, RootFields, 0b11111, ref seen, out int field))
        {
            switch (field)
            {
                case 0:
                    // With equal bounds, the current version is the single number accepted.
                    format = json.Integer(ref r, LevelJson.FormatVersion, LevelJson.FormatVersion);
                    break;
                case 1:
                    theme = json.String(ref r, 64);
                    break;
                case 2:
                    look = ReadLook(json, ref r);
                    break;
                case 3:
                    // ReadPictures expects to be inside an object already, so the check is made
                    // here. ReadEdit, ReadMarker and ReadCollider rely on their callers in the
                    // same way.
                    pictures = json.IsObject(ref r) ? ReadPictures(ref r) : null;
                    break;
                default:
                    markers = ReadMarkers(ref r);
                    break;
            }
        }
        json.End(ref seen, RootFields, RootRequired);
        // This check must come before the level is built: the marker array can hold null where a
        // marker was broken, and it must not leave the reader.
        if (json.Problems.Count > 0 || format is null || pictures is null)
            return null;
        return new LevelDefinition(pictures, markers) { Theme = theme, MarkerLook = look };
    }

    private LevelPictures? ReadPictures(ref Utf8JsonReader r)
    {
        var json = _json;
        var seen = default(FieldsSeen);
        // The type is needed before the loop, because it decides which of the other fields are
        // allowed. A negative result means no known type, and then the type field alone is allowed
        // and required.
        int type = json.ReadType(ref r, PictureFields, PictureTypes, UnknownPictures, ref seen);
        ulong allowed = type >= 0 ? PictureAllowed[type] : TypeOnly;
        ulong required = type >= 0 ? PictureRequired[type] : TypeOnly;
        var background = new SceneColor(255, 255, 255);
        // Null stands for missing or broken nodes and prevents a result; edits start as an empty
        // array and have no such mark.
        SceneNode[]? nodes = null;
        SceneEdit[] edits = [];
        string? first = null, second = null;
        while (json.Next(ref r, PictureFields, allowed, ref seen, out int field))
        {
            switch (field)
            {
                case Type:
                    if (json.Choice(ref r, PictureTypes) == -1)
                        json.Report(UnknownPictures);
                    break;
                case 1:
                    // A bad colour leaves white in place so that reading can go on.
                    background = json.Color(ref r) ?? background;
                    break;
                case 2:
                    nodes = ReadNodes(ref r);
                    break;
                case 3:
                    edits = ReadEdits(ref r);
                    break;
                case 4:
                    first = json.String(ref r);
                    break;
                default:
                    second = json.String(ref r);
                    break;
            }
        }
        // A picture of an unknown type is not read further, so its other fields are not called unknown.
        json.End(ref seen, PictureFields, required, reportUnknown: type != -1);
        // ReadNodes skips nodes past the limit without a message, so this adds one problem for the
        // whole scene: 20,003 nodes give one message, not three. It stands after the loop because
        // edits add to the count too.
        if (type == 0 && _nodeCount > LevelJson.MaxNodes)
            json.Problems.Add(json.PathOf("nodes"), $"holds more than {LevelJson.MaxNodes} nodes");
        return type switch
        {
            0 => nodes is null ? null : new VectorPictures(new VectorScene(background, nodes), edits),
            1 => first is null || second is null ? null : new ImagePairPictures(first, second),
            _ => null,
        };
    }

    /// <summary>Null when a node is broken, or when the scene holds more nodes than any picture needs (the rest then go unread).</summary>
    private SceneNode[]? ReadNodes(ref Utf8JsonReader r)
    {
        var json = _json;
        if (!json.IsArray(ref r))
            return [];
        // Marks where this call's part of the shared stack begins. If the outer list has pushed 3
        // nodes when a group with 2 children is read, start is 3, items 3 and 4 are copied out and
        // the list is cut back to 3.
        int start = _nodes.Count;
        bool ok = true;
        for (int i = 0; JsonFields.NextItem(ref r); i++)
        {
            // Push adds the index to the path shown in problems, and it needs its Pop at the end
            // of the item, or later problems would name the wrong place.
            json.Push(i);
            // The count goes up before the test, so node 20,000 is still read and node 20,001 is
            // skipped.
            if (++_nodeCount > LevelJson.MaxNodes)
            {
                json.Skip(ref r);
                ok = false;
            }
            else if (ReadNode(ref r) is { } node)
            {
                _nodes.Add(node);
            }
            else
            {
                // The loop goes on after a broken node so that problems in the later ones are
                // reported in the same read.
                ok = false;
            }
            json.Pop();
        }
        // The span looks into the list's own storage, so it has to be copied before the range is
        // removed.
        var read = ok ? CollectionsMarshal.AsSpan(_nodes)[start..].ToArray() : null;
        _nodes.RemoveRange(start, _nodes.Count - start);
        return read;
    }

    private SceneNode? ReadNode(ref Utf8JsonReader r)
    {
        var json = _json;
        // The object check is made here because both ReadNodes and ReadEdit call this method.
        if (!json.IsObject(ref r))
            return null;
        var seen = default(FieldsSeen);
        int type = json.ReadType(ref r, NodeFields, NodeTypes, UnknownNode, ref seen);
        // With an unknown type the common and paint fields are still allowed, so mistakes in them
        // are found too.
        ulong allowed = type >= 0 ? NodeAllowed[type] : NodeShape;
        ulong required = type >= 0 ? NodeRequired[type] : TypeOnly;
        string? id = null;
        float opacity = 1f;
        // Identity stands for a missing transform and null for one that failed to read.
        Matrix3x2? transform = Matrix3x2.Identity;
        SceneNode[]? children = null;
        ScenePaint? fill = null;
        SceneColor? stroke = null;
        float strokeWidth = 3f;
        // Null marks a required value that has not been read; cornerRadius starts at 0 because it
        // is optional.
        float? x = null, y = null, width = null, height = null, cornerRadius = 0, cx = null, cy = null, rx = null, ry = null;
        Vector2[]? points = null;
        bool closed = true;
        string? d = null;
        while (json.Next(ref r, NodeFields, allowed, ref seen, out int field))
        {
            switch (field)
            {
                case Type:
                    if (json.Choice(ref r, NodeTypes) == -1)
                        json.Report(UnknownNode);
                    break;
                case 1: id = json.String(ref r, 200); break;
                case 2: opacity = json.Number(ref r, NumberRule.Fraction) ?? 1f; break;
                case 3: transform = ReadMatrix(ref r); break;
                // Groups nest through this call: ReadNodes calls ReadNode again for each child, on
                // the same node stack.
                case 4: children = ReadNodes(ref r); break;
                case 5: fill = ReadPaint(ref r); break;
                case 6: stroke = json.Color(ref r); break;
                case 7: strokeWidth = json.Number(ref r, NumberRule.Positive) ?? 3f; break;
                case 8: x = json.Number(ref r); break;
                case 9: y = json.Number(ref r); break;
                case 10: width = json.Number(ref r, NumberRule.Positive); break;
                case 11: height = json.Number(ref r, NumberRule.Positive); break;
                case 12: cornerRadius = json.Number(ref r, NumberRule.NonNegative) ?? 0; break;
                case 13: cx = json.Number(ref r); break;
                case 14: cy = json.Number(ref r); break;
                case 15: rx = json.Number(ref r, NumberRule.Positive); break;
                case 16: ry = json.Number(ref r, NumberRule.Positive); break;
                case 17: points = ReadPoints(ref r); break;
                case 18: closed = json.Bool(ref r) ?? true; break;
                default: d = ReadPathData(ref r); break;
            }
        }
        json.End(ref seen, NodeFields, required);
        // A broken transform rejects the node whatever its type, and the pattern also unwraps the
        // value for the constructors below.
        if (transform is not { } matrix)
            return null;
        // Built once, with every field, since a broken file is thrown away whole.
        SceneNode? node = type switch
        {
            0 when x is { } a && y is { } b && width is { } w && height is { } h =>
                new RectNode(a, b, w, h) { CornerRadius = cornerRadius ?? 0, Fill = fill, Stroke = stroke, StrokeWidth = strokeWidth, Id = id, Opacity = opacity, Transform = matrix },
            1 when cx is { } a && cy is { } b && rx is { } w && ry is { } h =>
                new EllipseNode(a, b, w, h) { Fill = fill, Stroke = stroke, StrokeWidth = strokeWidth, Id = id, Opacity = opacity, Transform = matrix },
            2 when points is not null =>
                new PolygonNode(points) { Closed = closed, Fill = fill, Stroke = stroke, StrokeWidth = strokeWidth, Id = id, Opacity = opacity, Transform = matrix },
            3 when d is not null =>
                new PathNode(d) { Fill = fill, Stroke = stroke, StrokeWidth = strokeWidth, Id = id, Opacity = opacity, Transform = matrix },
            4 when children is not null =>
                new GroupNode(children) { Id = id, Opacity = opacity, Transform = matrix },
            _ => null,
        };
        return node;
    }

    private Vector2[]? ReadPoints(ref Utf8JsonReader r)
    {
        // Works in two passes: the numbers are gathered in the scratch buffer until the count is
        // known, then checked and paired into an array of the exact size.
        var json = _json;
        if (!json.IsArray(ref r))
            return null;
        int count = 0;
        while (JsonFields.NextItem(ref r))
        {
            if (count == _numbers.Length)
                Array.Resize(ref _numbers, _numbers.Length * 2);
            // An item that is not a number keeps its place as NaN, so the pairs after it do not
            // shift, and the second pass judges it at its own index.
            double value = double.NaN;
            if (r.TokenType == JsonTokenType.Number)
            {
                value = JsonFields.NumberValue(ref r);
            }
            else
            {
                json.Push(count);
                json.Skip(ref r);
                json.Pop();
            }
            _numbers[count++] = value;
        }
        // Two points need four numbers; five would leave an x without a y.
        if (count < 4 || count % 2 != 0)
        {
            json.Report("must hold an even number of coordinates x0, y0, x1, y1, ... (two points at least)");
            return null;
        }
        var points = new Vector2[count / 2];
        bool ok = true;
        for (int i = 0; i < count; i += 2)
        {
            // Both coordinates are checked even if x fails, so each gets its own problem under its
            // own index. At i = 4, numbers 4 and 5 make point 2.
            json.Push(i);
            var px = json.Number(_numbers[i], NumberRule.Coordinate);
            json.Pop();
            json.Push(i + 1);
            var py = json.Number(_numbers[i + 1], NumberRule.Coordinate);
            json.Pop();
            if (px is { } a && py is { } b)
                points[i / 2] = new Vector2(a, b);
            else
                ok = false;
        }
        return ok ? points : null;
    }

    private string? ReadPathData(ref Utf8JsonReader r)
    {
        var json = _json;
        // Looks at the raw bytes to avoid the full parse for simple data. An escaped string
        // differs in its bytes from the text it stands for, so it takes the slower way.
        bool plain = r.TokenType == JsonTokenType.String && !r.ValueIsEscaped && PlainPathData.IsSoundWithin(r.ValueSpan, JsonFields.CoordinateLimit);
        if (json.String(ref r, 200_000) is not { } d)
            return null;
        if (plain)
            return d;
        // Parsed to be checked and let go: the painter parses (and keeps) the paths of the level it paints, and
        // holding every level's paths from the start would cost memory and make every collection slower.
        using var path = SKPath.ParseSvgPathData(d);
        if (path is null || path.PointCount == 0)
        {
            json.Report("must be SVG path data (M, L, C, Q, A, Z ...)");
            return null;
        }
        // The bounds hold the smallest and largest x and y of the path, so four comparisons cover
        // all its points.
        var bounds = path.Bounds;
        const double limit = JsonFields.CoordinateLimit;
        if (Math.Abs(bounds.Left) > limit || Math.Abs(bounds.Right) > limit || Math.Abs(bounds.Top) > limit || Math.Abs(bounds.Bottom) > limit)
        {
            // The number is written out in the text and does not follow JsonFields.CoordinateLimit
            // by itself.
            json.Report("has coordinates beyond 100000");
            return null;
        }
        return d;
    }

    private Matrix3x2? ReadMatrix(ref Utf8JsonReader r)
    {
        var json = _json;
        Span<double> values = stackalloc double[6];
        if (!json.Numbers(ref r, values, "must be an array of six numbers [a, b, c, d, e, f]"))
            return null;
        Span<float> m = stackalloc float[6];
        bool ok = true;
        for (int i = 0; i < 6; i++)
        {
            // Items are checked one by one without stopping, so each bad number is judged under
            // its own index.
            if (json.Item(values[i], i, NumberRule.Coordinate) is { } value)
                m[i] = value;
            else
                ok = false;
        }
        return ok ? new Matrix3x2(m[0], m[1], m[2], m[3], m[4], m[5]) : null;
    }

    private ScenePaint? ReadPaint(ref Utf8JsonReader r)
    {
        var json = _json;
        // A string is a solid colour; anything else has to be a gradient object.
        if (r.TokenType == JsonTokenType.String)
            return json.Color(ref r) is { } c ? new SolidPaint(c) : null;
        if (!json.IsObject(ref r))
            return null;
        var seen = default(FieldsSeen);
        int type = json.ReadType(ref r, PaintFields, PaintTypes, UnknownPaint, ref seen);
        ulong allowed = type >= 0 ? PaintAllowed[type] : PaintCommon;
        // All the allowed fields are required. For an unknown type that still means "type" and
        // "stops".
        ulong required = allowed;
        Vector2? from = null, to = null, center = null;
        float? radius = null;
        GradientStop[]? stops = null;
        while (json.Next(ref r, PaintFields, allowed, ref seen, out int field))
        {
            switch (field)
            {
                case Type:
                    if (json.Choice(ref r, PaintTypes) == -1)
                        json.Report(UnknownPaint);
                    break;
                case 1: stops = ReadStops(ref r); break;
                case 2: from = json.Vector(ref r); break;
                case 3: to = json.Vector(ref r); break;
                case 4: center = json.Vector(ref r); break;
                default: radius = json.Number(ref r, NumberRule.Positive); break;
            }
        }
        json.End(ref seen, PaintFields, required);
        if (stops is null)
            return null;
        return type switch
        {
            0 when from is { } a && to is { } b => new LinearGradientPaint(a, b, stops),
            1 when center is { } c && radius is { } rad => new RadialGradientPaint(c, rad, stops),
            _ => null,
        };
    }

    private GradientStop[]? ReadStops(ref Utf8JsonReader r)
    {
        var json = _json;
        if (!json.IsArray(ref r))
            return null;
        // The reader is a struct and is passed without ref here, so counting ahead does not move r
        // from the start of the array.
        int count = JsonFields.CountItems(r);
        json.CheckCount(count, 2, "stops");
        var stops = new GradientStop[count];
        int read = 0;
        bool ok = true;
        for (int i = 0; JsonFields.NextItem(ref r); i++)
        {
            json.Push(i);
            // On a bad shape the item is given up here, so this branch has to do its own Pop
            // before it continues.
            if (!json.IsTuple(ref r, 2, "must be [offset, \"#rrggbb\"]"))
            {
                ok = false;
                json.Pop();
                continue;
            }
            var offset = json.Item(ref r, 0, NumberRule.Fraction);
            // Steps from the offset to the colour; the second Advance below then leaves the
            // colour, so that the loop can look for the next item.
            JsonFields.Advance(ref r);
            json.Push(1);
            var color = json.Color(ref r);
            json.Pop();
            JsonFields.Advance(ref r);
            if (offset is { } o && color is { } c)
            {
                // Equal offsets are allowed, which gives a hard edge between two colours. With 0,
                // 0.6, 0.4 the third stop is reported, under its index 0.
                if (read > 0 && o < stops[read - 1].Offset)
                {
                    json.Push(0);
                    json.Report("must not be smaller than the offset before it");
                    json.Pop();
                    ok = false;
                }
                // The stop is stored even when it is out of order, and the next one is compared
                // with it: in 0, 0.6, 0.4, 0.5 the 0.4 alone is reported.
                stops[read++] = new GradientStop(o, c);
            }
            else
            {
                ok = false;
            }
            json.Pop();
        }
        // If ok still holds, no item was left out, so read equals the array's length and there are
        // no empty entries at the end.
        return ok && read >= 2 ? stops : null;
    }

    private SceneEdit[] ReadEdits(ref Utf8JsonReader r)
    {
        var json = _json;
        if (!json.IsArray(ref r))
            return [];
        int start = _edits.Count;
        int count = 0;
        for (; JsonFields.NextItem(ref r); count++)
        {
            json.Push(count);
            // A broken edit is left out of the array, and the problem it caused keeps the
            // shortened list from reaching a level.
            if (json.IsObject(ref r) && ReadEdit(ref r) is { } edit)
                _edits.Add(edit);
            json.Pop();
        }
        // Checks the items met, not the edits kept, so a file whose one edit is broken is not also
        // told that it has too few.
        json.CheckCount(count, 1, "edit");
        var edits = CollectionsMarshal.AsSpan(_edits)[start..].ToArray();
        _edits.RemoveRange(start, _edits.Count - start);
        return edits;
    }

    private SceneEdit? ReadEdit(ref Utf8JsonReader r)
    {
        var json = _json;
        var seen = default(FieldsSeen);
        int op = json.ReadType(ref r, EditFields, EditOps, UnknownEdit, ref seen);
        // An unknown op allows nothing but "op" itself, since the meaning of the other fields
        // depends on it.
        ulong allowed = op >= 0 ? EditAllowed[op] : TypeOnly;
        ulong required = op >= 0 ? EditRequired[op] : TypeOnly;
        string? target = null, parent = null, before = null;
        ScenePaint? fill = null;
        SceneColor? stroke = null;
        SceneNode? node = null;
        Vector2? by = null, pivot = null;
        bool vertical = false;
        float? degrees = null;
        while (json.Next(ref r, EditFields, allowed, ref seen, out int field))
        {
            switch (field)
            {
                case 0:
                    if (json.Choice(ref r, EditOps) == -1)
                        json.Report(UnknownEdit);
                    break;
                case 1: target = json.String(ref r); break;
                case 2: fill = ReadPaint(ref r); break;
                case 3: stroke = json.Color(ref r); break;
                case 4: parent = json.String(ref r); break;
                case 5: before = json.String(ref r); break;
                case 6: node = ReadNode(ref r); break;
                // For a scale (op 5) this is a factor, and a zero would flatten the target. For a
                // move it is a distance, where zero is an ordinary value.
                case 7: by = json.Vector(ref r, op == 5 ? NumberRule.NonZero : NumberRule.Coordinate); break;
                case 8: pivot = json.Vector(ref r); break;
                case 9: vertical = json.Bool(ref r) ?? false; break;
                default: degrees = json.Number(ref r); break;
            }
        }
        // Tests which fields were given, not what was read from them, so a recolour with a bad
        // "fill" is not also told that it lacks one.
        if (op == 0 && (seen.Given & RecolourPaints) == 0)
            json.Report("a recolour needs \"fill\" or \"stroke\"");
        json.End(ref seen, EditFields, required);
        // The optional values may be null here and are passed on so; a missing target, node,
        // offset, factor or angle that the op needs gives null instead.
        return op switch
        {
            0 when target is not null => new RecolorEdit(target) { Fill = fill, Stroke = stroke },
            1 when target is not null => new RemoveEdit(target),
            2 when node is not null => new AddEdit(node) { Parent = parent, Before = before },
            3 when target is not null && node is not null => new ReplaceEdit(target, node),
            4 when target is not null && by is { } offset => new MoveEdit(target, offset),
            5 when target is not null && by is { } factor => new ScaleEdit(target, factor) { Pivot = pivot },
            6 when target is not null => new FlipEdit(target) { Vertical = vertical, Pivot = pivot },
            7 when target is not null && degrees is { } angle => new RotateEdit(target, angle) { Pivot = pivot },
            _ => null,
        };
    }

    private LevelMarker[] ReadMarkers(ref Utf8JsonReader r)
    {
        var json = _json;
        if (!json.IsArray(ref r))
            return [];
        // Counted first so that the limit is checked before the array is made, and the array gets
        // its exact size.
        int count = JsonFields.CountItems(r);
        json.CheckCount(count, 1, "marker", LevelJson.MaxMarkers);
        if (count > LevelJson.MaxMarkers)
        {
            // Past the limit the whole array is passed over without reading any marker, and the
            // empty result goes back to ReadRoot.
            json.Skip(ref r);
            return [];
        }
        var markers = new LevelMarker[count];
        for (int i = 0; JsonFields.NextItem(ref r); i++)
        {
            json.Push(i);
            // A broken marker leaves null at its index. The null-forgiving mark hides this from
            // the compiler, and ReadRoot's problem check keeps such an array out of a level.
            if (json.IsObject(ref r))
                markers[i] = ReadMarker(ref r)!;
            json.Pop();
        }
        return markers;
    }

    private LevelMarker? ReadMarker(ref Utf8JsonReader r)
    {
        var json = _json;
        // Position and collider start as null because they are required; rotation, scale and note
        // have usable defaults, which WriteMarker relies on when it leaves them out.
        Vector2? position = null;
        float rotation = 0;
        Vector2 scale = Vector2.One;
        string? note = null;
        MarkerCollider? collider = null;
        var seen = default(FieldsSeen);
        while (json.Next(ref r, MarkerFields, 0b11111, ref seen, out int field))
        {
            switch (field)
            {
                case 0:
                    position = json.Vector(ref r);
                    // The origin is the picture's centre, so the limits are half its size: (8, 6)
                    // is a corner and passes, (8.1, 0) does not. This checks the marker's position
                    // alone; its collider may reach past the edge.
                    if (position is { } p && (Math.Abs(p.X) > DesignSpace.LocalWidth / 2 || Math.Abs(p.Y) > DesignSpace.LocalHeight / 2))
                    {
                        json.Report("must lie inside the picture (x from -8 to 8, y from -6 to 6)");
                        position = null;
                    }
                    break;
                case 1: rotation = json.Number(ref r) ?? 0f; break;
                // A zero factor would leave the marker's matrix without an inverse, and
                // LevelMarker.Contains would then return false for any point.
                case 2: scale = json.Vector(ref r, NumberRule.NonZero) ?? Vector2.One; break;
                case 3: note = json.String(ref r, 500); break;
                default: collider = json.IsObject(ref r) ? ReadCollider(ref r) : null; break;
            }
        }
        json.End(ref seen, MarkerFields, MarkerRequired);
        return position is null || collider is null ? null : new LevelMarker(position.Value, rotation, scale, collider) { Note = note };
    }

    private MarkerCollider? ReadCollider(ref Utf8JsonReader r)
    {
        var json = _json;
        var seen = default(FieldsSeen);
        int type = json.ReadType(ref r, ColliderFields, ColliderTypes, UnknownCollider, ref seen);
        ulong allowed = type >= 0 ? ColliderAllowed[type] : TypeOnly;
        ulong required = type >= 0 ? ColliderRequired[type] : TypeOnly;
        float? radius = null;
        Vector2? size = null;
        // Zero is also the offset at which WriteMarker leaves the field out. Circles have no
        // offset; the marker's position places them.
        Vector2 offset = Vector2.Zero;
        while (json.Next(ref r, ColliderFields, allowed, ref seen, out int field))
        {
            switch (field)
            {
                case Type:
                    if (json.Choice(ref r, ColliderTypes) == -1)
                        json.Report(UnknownCollider);
                    break;
                case 1:
                    radius = json.Number(ref r, NumberRule.Positive);
                    // A radius that could not be read is null, and the comparison is then false,
                    // so this message is not added to it.
                    if (radius > 16)
                    {
                        json.Report("must be at most 16 (local units)");
                        radius = null;
                    }
                    break;
                case 2:
                    size = json.Vector(ref r, NumberRule.Positive);
                    // Size is the full width and height, which LevelMarker halves around the
                    // offset. The limit applies to the numbers in the file, before the marker's
                    // scale.
                    if (size is { } s && (s.X > 32 || s.Y > 32))
                    {
                        json.Report("must be at most 32 x 32 (local units)");
                        size = null;
                    }
                    break;
                default:
                    offset = json.Vector(ref r) ?? Vector2.Zero;
                    break;
            }
        }
        json.End(ref seen, ColliderFields, required);
        // A radius or size refused above was set back to null, so it falls through to the last
        // case and gives no collider.
        return type switch
        {
            0 when radius is { } rad => new CircleCollider(rad),
            1 when size is { } s => new BoxCollider(s, offset),
            _ => null,
        };
    }
}
