using System.Text.Json;
using TwinFrames.Engine.Localization;
using TwinFrames.Engine.Platform;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Content;

public sealed class LanguageFilesTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Content", LocalizationService.FolderName);

    public static TheoryData<string> Codes()
    {
        var codes = new TheoryData<string>();
        using var list = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder, LocalizationService.ListName + ".json")));
        foreach (var culture in list.RootElement.GetProperty("cultures").EnumerateArray()) codes.Add(culture.GetProperty("code").GetString()!);
        return codes;
    }

    [Fact]
    public void The_list_holds_the_twelve_languages_each_with_a_file_and_no_other_file_lies_beside_them()
    {
        using var host = new TestHost();
        var service = host.World.Localization;
        Assert.Equal(["en", "es", "pt", "fr", "de", "it", "ru", "tr", "pl", "nl", "ja", "zh"], service.AvailableLanguages.Select(l => l.Code));
        foreach (var language in service.AvailableLanguages)
        {
            Assert.True(service.SwitchLanguage(language), $"switching to {language.Code}");
            Assert.False(string.IsNullOrWhiteSpace(language.NativeName));
        }
        Assert.Empty(host.Log.Messages(LogLevel.Error));

        var files = Directory.GetFiles(Folder, LocalizationService.FileBaseName + ".*.json").Select(Path.GetFileName).Order();
        Assert.Equal(service.AvailableLanguages.Select(l => $"{LocalizationService.FileBaseName}.{l.Code}.json").Order(), files);
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_language_has_exactly_the_english_keys_and_no_empty_text(string code)
    {
        var english = Texts("en");
        var texts = Texts(code);
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), texts.Keys.Order(StringComparer.Ordinal));
        var blank = texts.Where(t => string.IsNullOrWhiteSpace(t.Value) || t.Value != t.Value.Trim()).Select(t => t.Key);
        Assert.Empty(blank);
    }

    private static Dictionary<string, string> Texts(string code)
    {
        using var file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder, $"{LocalizationService.FileBaseName}.{code}.json")));
        return file.RootElement.GetProperty("texts").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }
}
