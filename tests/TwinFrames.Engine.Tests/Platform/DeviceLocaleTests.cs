using System.Globalization;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Engine.Tests.Platform;

public sealed class DeviceLocaleTests
{
    private static readonly CultureInfo German = CultureInfo.GetCultureInfo("de-DE");

    // Each case: LC_ALL, LC_MESSAGES, LANG, LANGUAGE (null for unset), and the languages wanted.
    [Theory]
    [InlineData(null, null, "pt_BR.UTF-8", null, "pt-BR")]
    [InlineData(null, null, "zh_CN", null, "zh-CN")]
    [InlineData(null, null, "ru_RU.KOI8-R", null, "ru-RU")]
    [InlineData(null, null, "sr_RS@latin", null, "sr-RS")]
    [InlineData(null, null, "fr", null, "fr")]
    [InlineData(null, null, "C", null, "")]
    [InlineData(null, null, "C.UTF-8", null, "")]
    [InlineData(null, null, "POSIX", null, "")]
    [InlineData("C", null, "es_ES.UTF-8", "es", "")]
    [InlineData("it_IT.UTF-8", "ja_JP.UTF-8", "es_ES.UTF-8", null, "it-IT")]
    [InlineData(null, "ja_JP.UTF-8", "es_ES.UTF-8", null, "ja-JP")]
    [InlineData(null, null, "en_GB.UTF-8", "nl:de_AT", "nl,de-AT,en-GB")]
    [InlineData(null, null, null, "pl", "pl")]
    [InlineData(null, null, "tr_TR.UTF-8", "", "tr-TR")]
    [InlineData(null, null, "", null, "de-DE")]
    [InlineData(null, null, null, null, "de-DE")]
    [InlineData(null, null, "??", null, "")]
    public void The_locale_variables_give_the_languages_wanted(string? all, string? messages, string? lang, string? language, string expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LANGUAGE"] = language };
        var wanted = DeviceLocale.FromEnvironment(name => variables.GetValueOrDefault(name), German);
        Assert.Equal(expected, string.Join(',', wanted));
    }

    [Fact]
    public void The_invariant_culture_asks_for_no_language()
    {
        Assert.Empty(DeviceLocale.FromCulture(CultureInfo.InvariantCulture));
        Assert.Equal(["pt-BR"], DeviceLocale.FromCulture(CultureInfo.GetCultureInfo("pt-BR")));
    }
}
