using SkiaSharp;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Scenes;
using TwinFrames.Testing;

namespace TwinFrames.Levels.Tests.Catalogue;

public class CatalogueFileTests
{
    private const string Look = "\"markerLook\": {\"lineWidth\": 0.08, \"color\": \"#ff3b30\"}";

    private const string GoodLevel = """
        {"format": 1,
         "pictures": {"type": "vector", "background": "#ffffff",
                      "nodes": [{"type": "rect", "id": "a", "x": 100, "y": 100, "width": 200, "height": 200, "fill": "#ff0000"}],
                      "edits": [{"op": "remove", "target": "a"}]},
         "markers": [{"position": [-6, 4], "collider": {"type": "circle", "radius": 1.5}}]}
        """;

    private static string Catalogue(params string[] files) =>
        $"{{\"format\": 1, \"NivelActual\": 4, {Look}, \"levels\": [{string.Join(", ", files.Select(f => $"\"{f}\""))}]}}";

    private static IReadOnlyList<string> ProblemsOf(TempFolder folder) =>
        CatalogueFile.Load(folder.Path).Problems.Select(p => p.ToString()).ToArray();

    [Fact]
    public void A_sound_catalogue_loads_in_play_order_with_its_looks()
    {
        using var folder = new TempFolder();
        folder.File("catalogue.json", Catalogue("one.json", "sub/two.json"));
        folder.File("one.json", GoodLevel);
        // The second one gives its fields in another order than the game writes them.
        folder.File("sub/two.json", GoodLevel
            .Replace("\"format\": 1,", "\"format\": 1, \"markerLook\": {\"lineWidth\": 0.2, \"color\": \"#00ff00\"},")
            .Replace("\"type\": \"rect\", \"id\": \"a\"", "\"id\": \"a\", \"type\": \"rect\"")
            .Replace("{\"type\": \"circle\", \"radius\": 1.5}", "{\"radius\": 1.5, \"type\": \"circle\"}"));

        var result = CatalogueFile.Load(folder.Path);

        Assert.Empty(result.Problems);
        var catalogue = result.Catalogue!;
        Assert.Equal(4, catalogue.NivelActual);
        Assert.Equal([1, 2], catalogue.Levels.Select(l => l.LevelNumber));
        Assert.Equal(["one.json", "sub/two.json"], catalogue.Levels.Select(l => l.FileName));
        Assert.Equal(MarkerLook.Default, catalogue.Levels[0].MarkerLook);
        Assert.Equal(new MarkerLook(0.2f, new SceneColor(0, 255, 0)), catalogue.Levels[1].MarkerLook);
        var marker = Assert.Single(catalogue.Levels[0].Markers);
        Assert.Equal(new CircleCollider(1.5f), marker.Collider);
    }

    [Theory]
    [InlineData("\"radius\": 1.5", "\"radius\": \"big\"", "level07.json: markers[0].collider.radius: must be a positive number")]
    [InlineData("\"radius\": 1.5", "\"radius\": -1", "level07.json: markers[0].collider.radius: must be a positive number")]
    [InlineData("\"radius\": 1.5", "\"radius\": 1e400", "level07.json: markers[0].collider.radius: must be a positive number")]
    [InlineData("\"radius\": 1.5", "\"radius\": 1.5, \"colour\": 3", "level07.json: markers[0].collider.colour: is not a known field")]
    [InlineData("\"type\": \"circle\", \"radius\": 1.5", "\"type\": \"box\", \"size\": [0, 1]", "level07.json: markers[0].collider.size[0]: must be a positive number")]
    [InlineData("\"type\": \"circle\", \"radius\": 1.5", "\"type\": \"triangle\"", "level07.json: markers[0].collider.type: must be \"circle\" or \"box\"")]
    [InlineData("\"type\": \"circle\", \"radius\": 1.5", "\"radius\": 1.5, \"type\": \"triangle\"", "level07.json: markers[0].collider.radius: is not a known field")]
    [InlineData("\"position\": [-6, 4]", "\"position\": [-9, 4]", "level07.json: markers[0].position: must lie inside the picture (x from -8 to 8, y from -6 to 6)")]
    [InlineData("\"position\": [-6, 4]", "\"position\": -6", "level07.json: markers[0].position: must be an array of two numbers [x, y]")]
    [InlineData("\"position\": [-6, 4], ", "", "level07.json: markers[0].position: is required")]
    [InlineData("[{\"position\": [-6, 4], \"collider\": {\"type\": \"circle\", \"radius\": 1.5}}]", "[]", "level07.json: markers: must hold at least one marker")]
    [InlineData("\"fill\": \"#ff0000\"", "\"fill\": \"red\"", "level07.json: pictures.nodes[0].fill: must be a colour written #rrggbb or #rrggbbaa")]
    [InlineData("\"width\": 200", "\"width\": 200, \"height\": 3", "level07.json: pictures.nodes[0].height: is given more than once")]
    [InlineData("\"target\": \"a\"", "\"target\": \"zzz\"", "level07.json: pictures.edits[0]: no node with id \"zzz\"")]
    [InlineData("\"op\": \"remove\"", "\"op\": \"explode\"", "level07.json: pictures.edits[0].op: must be one of \"recolor\", \"remove\", \"add\", \"replace\", \"move\", \"scale\", \"flip\", \"rotate\"")]
    [InlineData("\"type\": \"rect\", \"id\": \"a\", \"x\": 100, \"y\": 100, \"width\": 200, \"height\": 200", "\"type\": \"path\", \"id\": \"a\", \"d\": \"hello\"", "level07.json: pictures.nodes[0].d: must be SVG path data (M, L, C, Q, A, Z ...)")]
    [InlineData("\"format\": 1", "\"format\": 2", "level07.json: format: must be 1")]
    [InlineData("\"type\": \"rect\", \"id\": \"a\", \"x\": 100, \"y\": 100, \"width\": 200, \"height\": 200", "\"type\": \"polygon\", \"id\": \"a\", \"points\": []", "level07.json: pictures.nodes[0].points: must hold an even number of coordinates x0, y0, x1, y1, ... (two points at least)")]
    public void A_broken_level_is_reported_with_its_file_and_field(string replace, string with, string expected)
    {
        using var folder = new TempFolder();
        folder.File("catalogue.json", Catalogue("level07.json"));
        var text = GoodLevel.Replace(replace, with);
        Assert.NotEqual(GoodLevel, text);
        folder.File("level07.json", text);

        var result = CatalogueFile.Load(folder.Path);

        Assert.Null(result.Catalogue);
        Assert.Contains(expected, result.Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void Every_problem_of_every_file_is_reported_not_just_the_first()
    {
        using var folder = new TempFolder();
        folder.File("catalogue.json", Catalogue("a.json", "b.json", "missing.json"));
        folder.File("a.json", GoodLevel.Replace("\"radius\": 1.5", "\"radius\": 0").Replace("\"fill\": \"#ff0000\"", "\"fill\": \"#ff00\""));
        folder.File("b.json", "{\"format\": 1, \"pictures\": ");

        var problems = ProblemsOf(folder);

        Assert.Equal(
        [
            "a.json: pictures.nodes[0].fill: must be a colour written #rrggbb or #rrggbbaa",
            "a.json: markers[0].collider.radius: must be a positive number",
            "b.json: is not valid JSON (line 1, byte 27)",
            "missing.json: file not found",
        ], problems);
    }

    private const string OneLineLevel =
        """{"format": 1, "pictures": {"type": "vector", "nodes": [{"type": "rect", "id": "a", "x": 0, "y": 0, "width": 1, "height": 1}], "edits": [{"op": "remove", "target": "a"}]}, "markers": [{"position": [0, 0], "collider": {"type": "circle", "radius": 1}}]}""";

    [Theory]
    [InlineData("\"width\": 1", "\"width\": -1", true, "level.json: is not valid JSON (line 1, byte 251)")]
    [InlineData("\"id\": \"a\"", "\"id\": \"\\ud800\"", false, "level.json: holds a string that is not valid text (a lone surrogate escape) at $.pictures.nodes[0].id")]
    [InlineData("\"id\": \"a\"", "\"id\": \"\\ud800\"", true, "level.json: is not valid JSON (line 1, byte 255)")]
    [InlineData("\"type\": \"vector\",", "\"type\": \"vector\", \"extra\": [1, {\"n\": \"\\ud800\"}],", false, "level.json: holds a string that is not valid text (a lone surrogate escape) at $.pictures.extra[1].n")]
    [InlineData("\"type\": \"vector\",", "\"type\": \"vector\", \"\\ud800\": 1,", false, "level.json: holds a name that is not valid text (a lone surrogate escape) in $.pictures")]
    public void A_file_that_is_not_sound_JSON_text_further_on_is_refused_with_that_alone(string replace, string with, bool cutShort, string expected)
    {
        using var folder = new TempFolder();
        folder.File("catalogue.json", Catalogue("level.json"));
        var text = OneLineLevel.Replace(replace, with);
        Assert.NotEqual(OneLineLevel, text);
        folder.File("level.json", cutShort ? text[..^1] : text);

        Assert.Equal([expected], ProblemsOf(folder));
    }

    [Fact]
    public void A_level_with_more_markers_than_any_player_could_find_is_refused_unread()
    {
        using var folder = new TempFolder();
        folder.File("catalogue.json", Catalogue("many.json"));
        const string marker = "{\"position\": [-6, 4], \"collider\": {\"type\": \"circle\", \"radius\": 1.5}}";
        var many = string.Join(", ", Enumerable.Repeat(marker, 100_000));
        folder.File("many.json", GoodLevel.Replace("\"markers\": [" + marker + "]", "\"markers\": [" + many + "]"));

        Assert.Equal(["many.json: markers: must hold at most 32 markers, not 100000"], ProblemsOf(folder));
    }

    [Fact]
    public async Task Bytes_that_are_not_text_deep_nesting_and_special_files_are_reported_by_name_and_a_byte_order_mark_is_fine()
    {
        using var folder = new TempFolder();
        folder.File("catalogue.json", Catalogue("bom.json", "latin1.json", "deep.json", "pipe.json", "folder.json"));
        File.WriteAllBytes(folder.Combine("bom.json"), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(GoodLevel)]);
        File.WriteAllBytes(folder.Combine("latin1.json"), System.Text.Encoding.Latin1.GetBytes(GoodLevel.Replace("\"id\": \"a\"", "\"id\": \"caf\u00e9\"")));
        folder.File("deep.json", new string('[', 100) + new string(']', 100));
        ChildProcess.RunTool("mkfifo", folder.Combine("pipe.json"));
        Directory.CreateDirectory(folder.Combine("folder.json"));

        var problems = await Task.Run(() => ProblemsOf(folder)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(
        [
            "latin1.json: holds bytes that are not UTF-8 text at line 3, byte 52",
            "deep.json: nests deeper than 64 levels (line 1, byte 65)",
            "pipe.json: is a named pipe, not a regular file",
            "folder.json: is a folder, not a file",
        ], problems);
    }

    [Theory]
    [InlineData("NivelActual\": 4", "NivelActual\": \"four\"", "catalogue.json: NivelActual: must be an integer")]
    [InlineData(Look + ", ", "", "catalogue.json: markerLook: is required")]
    [InlineData("\"lineWidth\": 0.08", "\"lineWidth\": 0", "catalogue.json: markerLook.lineWidth: must be a positive number")]
    [InlineData("\"#ff3b30\"", "\"#ff3b3\"", "catalogue.json: markerLook.color: must be a colour written #rrggbb or #rrggbbaa")]
    [InlineData("[\"one.json\"]", "[]", "catalogue.json: levels: must hold at least one level")]
    [InlineData("[\"one.json\"]", "[\"one.json\", \"one.json\"]", "catalogue.json: levels[1]: \"one.json\" is listed twice")]
    [InlineData("[\"one.json\"]", "[\"../one.json\"]", "catalogue.json: levels[0]: must stay inside the catalogue's folder (no \"..\" and no empty parts)")]
    [InlineData("[\"one.json\"]", "[\"sub/../../one.json\"]", "catalogue.json: levels[0]: must stay inside the catalogue's folder (no \"..\" and no empty parts)")]
    [InlineData("[\"one.json\"]", "[\"/etc/passwd\"]", "catalogue.json: levels[0]: must be a path relative to the catalogue's folder, with / between folders")]
    [InlineData("[\"one.json\"]", "[7]", "catalogue.json: levels[0]: must be a string")]
    [InlineData("\"format\": 1,", "\"format\": 1, \"extra\": true,", "catalogue.json: extra: is not a known field")]
    public void A_broken_catalogue_is_reported_with_the_field(string replace, string with, string expected)
    {
        using var folder = new TempFolder();
        var text = Catalogue("one.json").Replace(replace, with);
        Assert.NotEqual(Catalogue("one.json"), text);
        folder.File("catalogue.json", text);
        folder.File("one.json", GoodLevel);

        Assert.Contains(expected, ProblemsOf(folder));
    }

    [Fact]
    public void Links_that_lead_out_of_the_folder_are_refused_and_links_inside_are_followed()
    {
        using var outside = new TempFolder();
        using var folder = new TempFolder();
        outside.File("level.json", GoodLevel);
        Directory.CreateDirectory(folder.Combine("real"));
        folder.File("real/level.json", GoodLevel);
        File.CreateSymbolicLink(folder.Combine("out.json"), outside.Combine("level.json"));
        Directory.CreateSymbolicLink(folder.Combine("outdir"), outside.Path);
        File.CreateSymbolicLink(folder.Combine("in.json"), folder.Combine("real", "level.json"));
        folder.File("catalogue.json", Catalogue("out.json", "outdir/level.json", "in.json"));

        var problems = ProblemsOf(folder);

        Assert.Equal(
        [
            "catalogue.json: levels[0]: leads outside the catalogue's folder",
            "catalogue.json: levels[1]: leads outside the catalogue's folder",
        ], problems);
    }

    [Fact]
    public void Image_levels_need_two_readable_images_of_one_size_inside_the_folder()
    {
        using var outside = new TempFolder();
        using var folder = new TempFolder();
        SavePng(folder.Combine("a.png"), 400, 300);
        SavePng(folder.Combine("b.png"), 400, 300);
        SavePng(folder.Combine("small.png"), 200, 150);
        SavePng(outside.Combine("far.png"), 400, 300);
        folder.File("notimage.png", "hello");
        string Level(string first, string second) =>
            $"{{\"format\": 1, \"pictures\": {{\"type\": \"images\", \"first\": \"{first}\", \"second\": \"{second}\"}}, \"markers\": [{{\"position\": [0, 0], \"collider\": {{\"type\": \"box\", \"size\": [1, 1]}}}}]}}";
        folder.File("good.json", Level("a.png", "b.png"));
        folder.File("sizes.json", Level("a.png", "small.png"));
        folder.File("escape.json", Level("a.png", "../" + Path.GetFileName(outside.Path) + "/far.png"));
        folder.File("broken.json", Level("notimage.png", "nothere.png"));
        folder.File("catalogue.json", Catalogue("good.json", "sizes.json", "escape.json", "broken.json"));

        var problems = ProblemsOf(folder);

        Assert.Equal(
        [
            "sizes.json: pictures.second: is 200 x 150 pixels but the first picture is 400 x 300; both must be the same size",
            "escape.json: pictures.second: must stay inside the catalogue's folder (no \"..\" and no empty parts)",
            "broken.json: pictures.first: \"notimage.png\" is not a PNG or JPEG image",
            "broken.json: pictures.second: \"nothere.png\" file not found",
        ], problems);
    }

    [Fact]
    public void A_missing_folder_or_catalogue_is_a_problem_not_a_crash()
    {
        using var folder = new TempFolder();
        Assert.Equal(["catalogue.json: file not found"], ProblemsOf(folder));
        folder.File("catalogue.json", "[1, 2]");
        Assert.Equal(["catalogue.json: must be an object"], ProblemsOf(folder));
    }

    private static void SavePng(string path, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.CornflowerBlue);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
