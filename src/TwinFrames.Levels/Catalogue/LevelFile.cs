using System.Buffers;
using TwinFrames.IO;
using System.Globalization;
using System.Text;
using TwinFrames.Levels.Json;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Catalogue;

/// <summary>
/// Reads and writes level files (UTF-8 JSON). A painted level:
/// <code>
/// {
///   "format": 1,
///   "theme": "countryside",
///   "pictures": {
///     "type": "vector",
///     "background": "#e4f5ff",
///     "nodes": [
///       {"type": "rect", "id": "sky", "x": 0.00, "y": 0.00, "width": 1600.00, "height": 760.00,
///        "fill": {"type": "linear", "from": [0.00, 0.00], "to": [0.00, 640.00], "stops": [[0.000, "#6fbdf0"], [1.000, "#e4f5ff"]]}},
///       {"type": "group", "id": "barn", "transform": [1.0000, 0.0000, 0.0000, 1.0000, 340.00, 780.00], "children": [
///         {"type": "rect", "id": "barn-wall", "x": -115.00, "y": -150.00, "width": 230.00, "height": 150.00, "fill": "#c0392b", "stroke": "#4d1711"}
///       ]}
///     ],
///     "edits": [{"op": "recolor", "target": "barn-wall", "fill": "#f2d43d"}]
///   },
///   "markers": [{"position": [-4.600, 0.950], "collider": {"type": "circle", "radius": 1.650}, "note": "the barn has another colour"}]
/// }
/// </code>
/// Node types: rect (x, y, width, height, cornerRadius), ellipse (cx, cy, rx, ry), polygon (points: x0, y0, x1, y1 ...;
/// closed), path (d: SVG path data), group (children); every node may have id, opacity, transform [a, b, c, d, e, f];
/// shapes may have fill (colour or gradient), stroke and strokeWidth. Edit ops: recolor (fill, stroke), remove, add (node,
/// parent, before), replace (node), move (by), scale (by, pivot), flip (vertical, pivot), rotate (degrees, pivot).
/// Markers: position, rotation (degrees), scale, collider (circle: radius; box: size, offset), note; all in local units
/// (see <see cref="DesignSpace"/>). An image-pair level has "pictures": {"type": "images", "first": "a.jpg", "second": "b.jpg"}.
/// </summary>
public static class LevelFile
{
    /// <summary>Level files larger than this are refused unread.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    /// <summary>
    /// Reads and fully validates a level file. <paramref name="root"/> is the folder that image paths must stay
    /// inside (the catalogue's; the file's own folder by default); <paramref name="displayName"/> names the file in problems.
    /// </summary>
    public static LevelReadResult Read(string path, string? root = null, string? displayName = null)
    {
        var problems = new List<LevelProblem>();
        var sink = new JsonProblems(displayName ?? Path.GetFileName(path), problems);
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (ReadBytes(path, sink, out int length) is not { } bytes)
            return new LevelReadResult(null, problems);
        try
        {
            return Read(bytes.AsMemory(0, length), directory, root ?? directory, sink, problems);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Validates a level file already in memory, as <see cref="Read(string, string?, string?)"/> does once it has the bytes.</summary>
    internal static LevelReadResult Read(ReadOnlyMemory<byte> bytes, string directory, string root, string displayName)
    {
        var problems = new List<LevelProblem>();
        return Read(bytes, directory, root, new JsonProblems(displayName, problems), problems);
    }

    private static LevelReadResult Read(ReadOnlyMemory<byte> bytes, string directory, string root, JsonProblems sink, List<LevelProblem> problems)
    {
        var level = LevelJson.Read(bytes, sink);
        if (level is null)
            return new LevelReadResult(null, problems);
        level = level with { Directory = directory };
        switch (level.Pictures)
        {
            case VectorPictures v:
                CheckScene(v, sink);
                break;
            case ImagePairPictures i:
                CheckImages(i, root, directory, sink);
                break;
        }
        return new LevelReadResult(problems.Count == 0 ? level : null, problems);
    }

    /// <summary>
    /// The bytes of a level or catalogue file, the first <paramref name="length"/> of an array of
    /// <see cref="ArrayPool{T}.Shared"/> to be returned there once read; or null with the reason it cannot be read.
    /// </summary>
    internal static byte[]? ReadBytes(string path, JsonProblems sink, out int length)
    {
        length = 0;
        try
        {
            if (GameFile.NotRegular(path) is { } refusal)
            {
                sink.Add("", refusal);
                return null;
            }
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                sink.Add("", "file not found");
                return null;
            }
            if (info.Length > MaxBytes)
            {
                sink.Add("", $"is larger than {MaxBytes / (1024 * 1024)} MB");
                return null;
            }
            return GameFile.RentAllBytes(path, MaxBytes, out length);
        }
        catch (IOException e)
        {
            sink.Add("", "cannot be read: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            sink.Add("", "cannot be read: " + e.Message);
        }
        return null;
    }

    [ThreadStatic]
    private static HashSet<string>? s_ids;

    private static void CheckScene(VectorPictures pictures, JsonProblems sink)
    {
        // Kept from level to level, so that checking a level does not grow a set of its own.
        var seen = s_ids ??= new HashSet<string>(StringComparer.Ordinal);
        seen.Clear();
        // The indices down to the node being looked at; its path is only written out for a problem.
        var trail = new List<int>();
        void Walk(IReadOnlyList<SceneNode> nodes)
        {
            for (int i = 0; i < nodes.Count; i++)
            {
                trail.Add(i);
                if (nodes[i].Id is { } id && !seen.Add(id))
                    sink.Add(NodePath(trail) + ".id", $"\"{id}\" is the id of another node");
                if (nodes[i] is GroupNode g)
                    Walk(g.Children);
                trail.RemoveAt(trail.Count - 1);
            }
        }
        Walk(pictures.Scene.Nodes);
        seen.Clear();

        var scene = pictures.Scene;
        for (int i = 0; i < pictures.Edits.Count; i++)
        {
            try
            {
                scene = SceneEditor.Apply(scene, pictures.Edits[i]);
            }
            catch (SceneEditException e)
            {
                sink.Add($"pictures.edits[{i}]", e.Message);
            }
        }
    }

    private static string NodePath(List<int> trail)
    {
        var path = new StringBuilder("pictures.nodes");
        for (int depth = 0; depth < trail.Count; depth++)
            path.Append(depth > 0 ? ".children[" : "[").Append(trail[depth].ToString(CultureInfo.InvariantCulture)).Append(']');
        return path.ToString();
    }

    private static void CheckImages(ImagePairPictures pictures, string root, string directory, JsonProblems sink)
    {
        (int, int)? Check(string relative, string field)
        {
            if (SafePaths.Resolve(root, directory, relative, out var error) is not { } full)
            {
                sink.Add("pictures." + field, error!);
                return null;
            }
            var size = ImageFiles.ReadSize(full, out error);
            if (size is null)
                sink.Add("pictures." + field, $"\"{relative}\" {error}");
            return size;
        }
        var first = Check(pictures.First, "first");
        var second = Check(pictures.Second, "second");
        if (first is { } a && second is { } b && a != b)
            sink.Add("pictures.second", $"is {b.Item1} x {b.Item2} pixels but the first picture is {a.Item1} x {a.Item2}; both must be the same size");
    }

    /// <summary>The file's text; the same level always gives the same bytes.</summary>
    public static string Serialize(LevelDefinition level) => LevelJson.Write(level).Print();

    public static void Write(string path, LevelDefinition level) =>
        File.WriteAllText(path, Serialize(level), new UTF8Encoding(false));

    /// <summary>Full path of an image of an image-pair level (the level must have been read from a file).</summary>
    public static string ImagePath(LevelDefinition level, string relative) =>
        Path.GetFullPath(Path.Combine(level.Directory ?? Environment.CurrentDirectory, relative));
}
