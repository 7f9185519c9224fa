using System.Text;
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
        using var document = LevelFile.ReadDocument(Path.Combine(directory, FileName), sink);
        if (document is null)
            return new CatalogueLoadResult(null, problems);
        var o = JsonObjectReader.Open(document.RootElement, "", sink);
        if (o is null)
            return new CatalogueLoadResult(null, problems);

        o.Integer("format", true, LevelJson.FormatVersion, LevelJson.FormatVersion);
        int nivelActual = o.Integer("NivelActual", true, 0) ?? 0;
        var look = o.Object("markerLook", true) is { } lookReader ? LevelJson.ReadLook(lookReader) : null;
        var files = new List<(string Name, string Full)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (element, path) in o.Array("levels", true, 1, "level"))
        {
            if (element.ValueKind != System.Text.Json.JsonValueKind.String)
            {
                sink.Add(path, "must be a string");
                continue;
            }
            var name = element.GetString()!;
            if (SafePaths.Resolve(directory, directory, name, out var error) is not { } full)
                sink.Add(path, error!);
            else if (!seen.Add(full))
                sink.Add(path, $"\"{name}\" is listed twice");
            else
                files.Add((name, full));
        }
        o.Finish();

        var levels = new List<LevelEntry>();
        foreach (var (name, full) in files)
        {
            var result = LevelFile.Read(full, directory, name);
            problems.AddRange(result.Problems);
            if (result.Level is { } level && look is not null)
                levels.Add(new LevelEntry(levels.Count + 1, name, level, level.MarkerLook ?? look));
        }
        return problems.Count > 0 || look is null
            ? new CatalogueLoadResult(null, problems)
            : new CatalogueLoadResult(new LevelCatalogue(nivelActual, look, levels, directory), problems);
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
