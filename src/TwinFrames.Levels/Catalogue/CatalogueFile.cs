using System.Buffers;
using System.Text;
using System.Text.Json;
using TwinFrames.Levels.Json;

namespace TwinFrames.Levels.Catalogue;

/// <summary>
/// Loads and writes catalogue.json:
/// <code>
/// {"format": 1, "NivelActual": 0, "markerLook": {"lineWidth": 0.080, "color": "#ff3b30"}, "levels": ["level01.json", "level02.json"]}
/// </code>
/// Level files are named relative to the catalogue's folder and must stay inside it.
/// </summary>
public static class CatalogueFile
{
    public const string FileName = "catalogue.json";

    private static readonly JsonFieldNames Fields = new("format", "NivelActual", "markerLook", "levels");

    /// <summary>Reads the catalogue in <paramref name="directory"/> and every level it names, validating all of it.</summary>
    public static CatalogueLoadResult Load(string directory)
    {
        var problems = new List<LevelProblem>();
        var sink = new JsonProblems(FileName, problems);
        directory = Path.GetFullPath(directory);
        if (!Directory.Exists(directory))
        {
            sink.Add("", $"folder \"{directory}\" not found");
            return new CatalogueLoadResult(null, problems);
        }
        if (LevelFile.ReadBytes(Path.Combine(directory, FileName), sink, out int length) is not { } bytes)
            return new CatalogueLoadResult(null, problems);
        var json = new JsonFields();
        Content? content;
        try
        {
            content = json.Parse(bytes.AsMemory(0, length), sink, (ref Utf8JsonReader r) => ReadCatalogue(json, ref r, directory));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
        if (content is null)
            return new CatalogueLoadResult(null, problems);

        var look = content.Look;
        var levels = new List<LevelEntry>(content.Files.Count);
        foreach (var (name, full) in content.Files)
        {
            var result = LevelFile.Read(full, directory, name);
            problems.AddRange(result.Problems);
            if (result.Level is { } level && look is not null)
                levels.Add(new LevelEntry(levels.Count + 1, name, level, level.MarkerLook ?? look));
        }
        return problems.Count > 0 || look is null
            ? new CatalogueLoadResult(null, problems)
            : new CatalogueLoadResult(new LevelCatalogue(content.NivelActual, look, levels, directory), problems);
    }

    private static Content? ReadCatalogue(JsonFields json, ref Utf8JsonReader r, string directory)
    {
        if (!json.IsObject(ref r))
            return null;
        var content = new Content();
        var seen = default(FieldsSeen);
        while (json.Next(ref r, Fields, 0b1111, ref seen, out int field))
        {
            switch (field)
            {
                case 0:
                    json.Integer(ref r, LevelJson.FormatVersion, LevelJson.FormatVersion);
                    break;
                case 1:
                    content.NivelActual = json.Integer(ref r, 0) ?? 0;
                    break;
                case 2:
                    content.Look = LevelReader.ReadLook(json, ref r);
                    break;
                default:
                    ReadLevelNames(json, ref r, directory, content.Files);
                    break;
            }
        }
        json.End(ref seen, Fields, 0b1111);
        return content;
    }

    private static void ReadLevelNames(JsonFields json, ref Utf8JsonReader r, string directory, List<(string Name, string Full)> files)
    {
        if (!json.IsArray(ref r))
            return;
        int count = JsonFields.CountItems(r);
        files.EnsureCapacity(count);
        var seen = new HashSet<string>(count, StringComparer.Ordinal);
        string realDirectory = SafePaths.RealPath(directory);
        for (int i = 0; JsonFields.NextItem(ref r); i++)
        {
            json.Push(i);
            if (json.String(ref r, int.MaxValue) is { } name)
            {
                if (SafePaths.ResolveInRoot(directory, realDirectory, name, out var error) is not { } full)
                    json.Report(error!);
                else if (!seen.Add(full))
                    json.Report($"\"{name}\" is listed twice");
                else
                    files.Add((name, full));
            }
            json.Pop();
        }
        json.CheckCount(count, 1, "level");
    }

    private sealed class Content
    {
        public int NivelActual;
        public MarkerLook? Look;
        public readonly List<(string Name, string Full)> Files = [];
    }

    public static string Serialize(int nivelActual, MarkerLook look, IEnumerable<string> levelFiles) =>
        JsonOut.Obj()
            .Add("format", JsonOut.Int(LevelJson.FormatVersion))
            .Add("NivelActual", JsonOut.Int(nivelActual))
            .Add("markerLook", LevelJson.WriteLook(look))
            .Add("levels", JsonOut.Arr(levelFiles.Select(JsonOut.Str)))
            .Print();

    public static void Write(string directory, int nivelActual, MarkerLook look, IEnumerable<string> levelFiles) =>
        File.WriteAllText(Path.Combine(directory, FileName), Serialize(nivelActual, look, levelFiles), new UTF8Encoding(false));
}
