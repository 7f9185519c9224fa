using TwinFrames.Engine.Localization;
using TwinFrames.Engine.Platform;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Localization;

public sealed class LocalizationServiceTests : IDisposable
{
    private const string List = """
        {
          "version": 4,
          "cultures": [
            {"code": "en", "englishName": "English", "nativeName": "English", "rightToLeft": false},
            {"code": "es", "englishName": "Spanish", "nativeName": "Español"},
            {"code": "fr", "englishName": "French", "nativeName": "Français"},
            {"code": "pt-BR", "englishName": "Portuguese (Brazil)", "nativeName": "Português"},
            {"code": "ar", "englishName": "Arabic", "nativeName": "العربية", "rightToLeft": true},
          ]
        }
        """;

    private readonly string _content = Path.Combine(Path.GetTempPath(), "twinframes-tests", $"content-{Guid.NewGuid():N}");

    public LocalizationServiceTests()
    {
        Write("AvailableCultures.json", List);
        Write("language.en.json", """{"texts": {"Game.Level": "Level", "Game.Lvl": "Lvl"}}""");
        Write("language.es.json", """{"texts": {"Game.Level": "Nivel", "Game.Lvl": "Niv"}}""");
        Write("language.pt-BR.json", """{"texts": {"Game.Level": "Nível"}}""");
        Write("language.ar.json", """{"texts": {"Game.Level": "المستوى"}}""");
        // fr is listed without a file.
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private void Write(string name, string text)
    {
        var folder = Path.Combine(_content, LocalizationService.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name), text);
    }

    private TestHost Host(string deviceLanguage = "en") =>
        new(new WorldOptions(new Application(Path.GetTempPath(), _content, deviceLanguage)), contentPath: _content);

    [Fact]
    public void Made_on_first_use_with_the_list_in_order_and_its_first_language()
    {
        using var host = Host();
        Assert.False(host.World.HasLocalization);
        var service = host.World.Localization;
        Assert.True(host.World.HasLocalization);

        Assert.Equal(4, service.ListVersion);
        Assert.Equal(["en", "es", "fr", "pt-BR", "ar"], service.AvailableLanguages.Select(l => l.Code));
        Assert.Equal(new LanguageRecord("es", "Spanish", "Español", false), service.AvailableLanguages[1]);
        Assert.True(service.AvailableLanguages[4].RightToLeft);
        Assert.Equal("en", service.CurrentLanguage!.Code);
        Assert.Equal("Level", service.GetText("Game.Level"));
        Assert.Equal("", service.GetText("INSERT_KEY_HERE"));
        Assert.Equal("", service.GetText(null));
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void Switching_raises_the_notification_with_the_service_inside_the_call()
    {
        using var host = Host();
        var service = host.World.Localization;
        var inCall = false;
        var seen = new List<(LocalizationService Service, string Text, bool InCall)>();
        Action<LocalizationService> handler = s => seen.Add((s, s.GetText("Game.Level"), inCall));
        service.LanguageChanged += handler;

        inCall = true;
        Assert.True(service.SwitchLanguage("es"));
        Assert.True(service.SwitchLanguage(service.AvailableLanguages[3]));
        Assert.True(service.SwitchLanguage("pt-br"));
        inCall = false;

        Assert.Equal([(service, "Nivel", true), (service, "Nível", true), (service, "Nível", true)], seen);
        Assert.Equal("pt-BR", service.CurrentLanguage!.Code);
        Assert.Equal("", service.GetText("Game.Lvl"));

        service.LanguageChanged -= handler;
        service.SwitchLanguage("en");
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        using var host = Host();
        var service = host.World.Localization;
        var reached = false;
        service.LanguageChanged += _ => throw new InvalidOperationException("broken label");
        service.LanguageChanged += _ => reached = true;

        Assert.True(service.SwitchLanguage("es"));
        Assert.True(reached);
        Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.StartsWith("Localization: a language-change handler failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("de", "Localization: language \"de\" is not in the language list.")]
    [InlineData("fr", "Localization: no language file LanguageData/language.fr.json for \"fr\".")]
    [InlineData("../es", "Localization: refused the language code \"../es\": a code is letters, digits and hyphens.")]
    [InlineData("es/../en", "Localization: refused the language code \"es/../en\": a code is letters, digits and hyphens.")]
    [InlineData("..\\es", "Localization: refused the language code \"..\\es\": a code is letters, digits and hyphens.")]
    [InlineData("/etc/passwd", "Localization: refused the language code \"/etc/passwd\": a code is letters, digits and hyphens.")]
    [InlineData("es.json", "Localization: refused the language code \"es.json\": a code is letters, digits and hyphens.")]
    [InlineData("es\nforged line", "Localization: refused the language code \"es?forged line\": a code is letters, digits and hyphens.")]
    [InlineData("", "Localization: refused the language code \"\": a code is letters, digits and hyphens.")]
    [InlineData(null, "Localization: refused the language code \"(none)\": a code is letters, digits and hyphens.")]
    public void A_code_that_cannot_be_switched_to_logs_an_error_and_changes_nothing(string? code, string error)
    {
        using var host = Host();
        var service = host.World.Localization;
        service.SwitchLanguage("es");
        var raised = 0;
        service.LanguageChanged += _ => raised++;

        Assert.False(service.SwitchLanguage(code));

        Assert.Equal(error, Assert.Single(host.Log.Entries).Message);
        Assert.Equal(LogLevel.Error, host.Log.Entries[0].Level);
        Assert.Equal("es", service.CurrentLanguage!.Code);
        Assert.Equal("Nivel", service.GetText("Game.Level"));
        Assert.Equal(0, raised);
    }

    [Theory]
    [InlineData("{\"texts\": {\"Game.Level\": ", "Localization: LanguageData/language.es.json is damaged: ")]
    [InlineData("[\"Nivel\"]", "Localization: LanguageData/language.es.json is damaged: the file is not a JSON object.")]
    [InlineData("{\"text\": {}}", "Localization: LanguageData/language.es.json is damaged: \"texts\" is missing or not an object.")]
    [InlineData("{\"texts\": {\"Game.Level\": 3}}", "Localization: LanguageData/language.es.json is damaged: the text of \"Game.Level\" is not a text.")]
    public void A_damaged_language_file_is_reported_with_its_name_and_never_switched_to(string content, string error)
    {
        Write("language.es.json", content);
        using var host = Host();
        var service = host.World.Localization;

        Assert.False(service.SwitchLanguage("es"));

        Assert.StartsWith(error, Assert.Single(host.Log.Messages(LogLevel.Error)), StringComparison.Ordinal);
        Assert.Equal("en", service.CurrentLanguage!.Code);
    }

    [Fact]
    public async Task A_language_file_of_bytes_that_are_not_text_or_a_pipe_is_reported_and_a_byte_order_mark_is_fine()
    {
        var folder = Path.Combine(_content, LocalizationService.FolderName);
        File.WriteAllBytes(Path.Combine(folder, "language.es.json"), [.. "{\"texts\": {\"Game.Level\": \"Nivel "u8, 0xFF, .. "\"}}"u8]);
        ChildProcess.RunTool("mkfifo", Path.Combine(folder, "language.fr.json"));
        File.WriteAllBytes(Path.Combine(folder, "language.ar.json"), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("""{"texts": {"Game.Level": "المستوى"}}""")]);
        using var host = Host();
        var service = host.World.Localization;

        Assert.False(service.SwitchLanguage("es"));
        Assert.False(await Task.Run(() => service.SwitchLanguage("fr")).WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.True(service.SwitchLanguage("ar"));

        var errors = host.Log.Messages(LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("Localization: LanguageData/language.es.json is damaged: bytes that are not UTF-8 text at line 1, byte 33", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("Localization: LanguageData/language.fr.json could not be read: ", errors[1], StringComparison.Ordinal);
        Assert.EndsWith("is a named pipe, not a regular file", errors[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"version\": 4, \"cultures\": [", "Localization: LanguageData/AvailableCultures.json is damaged: ")]
    [InlineData("{\"cultures\": []}", "Localization: LanguageData/AvailableCultures.json is damaged: \"version\" is missing or not a whole number.")]
    [InlineData("{\"version\": 4}", "Localization: LanguageData/AvailableCultures.json is damaged: \"cultures\" is missing or not a list.")]
    public void A_damaged_language_list_leaves_no_languages(string content, string error)
    {
        Write("AvailableCultures.json", content);
        using var host = Host();
        var service = host.World.Localization;

        Assert.StartsWith(error, Assert.Single(host.Log.Messages(LogLevel.Error)), StringComparison.Ordinal);
        Assert.Empty(service.AvailableLanguages);
        Assert.Null(service.CurrentLanguage);
        Assert.Equal("", service.GetText("Game.Level"));
        Assert.False(service.SwitchLanguage("en"));
    }

    [Fact]
    public void Damaged_entries_and_unsafe_codes_in_the_list_are_skipped_with_their_place()
    {
        Write("AvailableCultures.json", """
            {"version": 4, "cultures": [
              {"code": "../../secret", "englishName": "Escape", "nativeName": "Escape"},
              {"code": "es", "englishName": "Spanish"},
              {"code": "en", "englishName": "English", "nativeName": "English", "rightToLeft": "no"},
              {"code": "es", "englishName": "Spanish", "nativeName": "Español"},
              {"code": "ES", "englishName": "Spanish", "nativeName": "Español"}
            ]}
            """);
        using var host = Host();
        var service = host.World.Localization;

        Assert.Equal(
            [
                "Localization: LanguageData/AvailableCultures.json, culture 0: the code \"../../secret\" is not letters, digits and hyphens; skipped.",
                "Localization: LanguageData/AvailableCultures.json, culture 1: \"nativeName\" is missing or not a text; skipped.",
                "Localization: LanguageData/AvailableCultures.json, culture 2: \"rightToLeft\" is not true or false; skipped.",
                "Localization: LanguageData/AvailableCultures.json, culture 4: the code \"ES\" is listed twice; skipped.",
            ],
            host.Log.Messages(LogLevel.Error));
        Assert.Equal(["es"], service.AvailableLanguages.Select(l => l.Code));
        Assert.Equal("Nivel", service.GetText("Game.Level"));
    }

    [Fact]
    public void A_missing_list_is_reported_and_the_first_language_that_loads_becomes_the_default()
    {
        File.Delete(Path.Combine(_content, "LanguageData", "AvailableCultures.json"));
        using (var host = Host())
        {
            Assert.Empty(host.World.Localization.AvailableLanguages);
            Assert.Equal("Localization: the language list LanguageData/AvailableCultures.json is missing.", Assert.Single(host.Log.Entries).Message);
        }

        Write("AvailableCultures.json", List);
        Write("language.en.json", "not json");
        using (var host = Host())
        {
            Assert.Equal("es", host.World.Localization.CurrentLanguage!.Code);
            Assert.StartsWith("Localization: LanguageData/language.en.json is damaged", Assert.Single(host.Log.Entries).Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("es", "es")]
    [InlineData("es-MX", "es")]
    [InlineData("ES_es", "es")]
    [InlineData("pt", "pt-BR")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("de", null)]
    [InlineData("", null)]
    public void The_device_language_is_matched_on_its_language_part(string device, string? expected)
    {
        using var host = Host(device);
        Assert.Equal(expected, host.World.Localization.GetDeviceLanguageIfSupported()?.Code);
    }

    [Theory]
    [InlineData("de,es-MX,en", "es")]
    [InlineData("de,it,fr-FR", "fr")]
    [InlineData("de,it", null)]
    public void The_first_of_the_device_languages_in_the_list_wins(string wanted, string? expected)
    {
        var application = new Application(Path.GetTempPath(), _content, wanted.Split(','));
        using var host = new TestHost(new WorldOptions(application), contentPath: _content);
        Assert.Equal(expected, host.World.Localization.GetDeviceLanguageIfSupported()?.Code);
    }
}
