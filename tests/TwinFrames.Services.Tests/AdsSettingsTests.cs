using TwinFrames.Engine.Platform;

namespace TwinFrames.Services.Tests;

public class AdsSettingsTests
{
    [Fact]
    public void Every_field_of_the_ads_section_is_read_and_missing_ones_keep_their_defaults()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(ServicesSettings.FileName), """{"ads": {"initSeconds": 0, "loadSeconds": 2.5, "fill": "alternate", "videoSeconds": 1, "showFails": true}}""");
        using var log = LogCapture.Begin();

        var ads = ServicesSettings.Load(folder.Path).Ads;

        Assert.Equal(new AdsSettings { InitSeconds = 0, LoadSeconds = 2.5, Fill = AdsSettings.FillAlternate, VideoSeconds = 1, ShowFails = true }, ads);
        Assert.Empty(log.Entries);
        Assert.Equal(new AdsSettings { InitSeconds = 0.5, LoadSeconds = 1.0, Fill = "always", VideoSeconds = 5, ShowFails = false }, ServicesSettings.Defaults.Ads);
    }

    [Theory]
    [InlineData("\"initSeconds\": \"1\"", "\"ads.initSeconds\" should be a number from 0 to 600; the default (0.5) applies")]
    [InlineData("\"loadSeconds\": -1", "\"ads.loadSeconds\" should be a number from 0 to 600; the default (1) applies")]
    [InlineData("\"videoSeconds\": 1e9", "\"ads.videoSeconds\" should be a number from 0 to 600; the default (5) applies")]
    [InlineData("\"fill\": \"sometimes\"", "\"ads.fill\" should be one of \"always\", \"never\", \"alternate\"; the default (\"always\") applies")]
    [InlineData("\"fill\": \"Never\"", "\"ads.fill\" should be one of \"always\", \"never\", \"alternate\"; the default (\"always\") applies")]
    [InlineData("\"fill\": null", "\"ads.fill\" should be one of \"always\", \"never\", \"alternate\"; the default (\"always\") applies")]
    [InlineData("\"showFails\": \"yes\"", "\"ads.showFails\" should be true or false; the default (false) applies")]
    public void A_bad_value_is_a_warning_naming_the_file_and_the_field_and_only_that_field_takes_its_default(string field, string problem)
    {
        using var folder = new TempFolder();
        var path = folder.File(ServicesSettings.FileName);
        File.WriteAllText(path, "{\"ads\": {\"initSeconds\": 2, \"loadSeconds\": 3, \"fill\": \"never\", \"videoSeconds\": 4, \"showFails\": true, " + field + "}}");
        using var log = LogCapture.Begin();

        var ads = ServicesSettings.Load(folder.Path).Ads;

        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal($"The services settings file {path}: {problem}", warning.Message);
        var defaults = new AdsSettings();
        var expected = new AdsSettings { InitSeconds = 2, LoadSeconds = 3, Fill = AdsSettings.FillNever, VideoSeconds = 4, ShowFails = true };
        expected = field.Split(':')[0].Trim('"') switch
        {
            "initSeconds" => expected with { InitSeconds = defaults.InitSeconds },
            "loadSeconds" => expected with { LoadSeconds = defaults.LoadSeconds },
            "videoSeconds" => expected with { VideoSeconds = defaults.VideoSeconds },
            "fill" => expected with { Fill = defaults.Fill },
            _ => expected with { ShowFails = defaults.ShowFails },
        };
        Assert.Equal(expected, ads);
    }
}
