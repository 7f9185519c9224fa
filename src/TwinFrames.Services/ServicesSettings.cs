using System.Text.Json;
using TwinFrames.Engine.Platform;
using TwinFrames.IO;

namespace TwinFrames.Services;

/// <summary>
/// How the local services behave, read from "services.json" in the data directory so that every
/// path of the game (a service missing, slow or failing) can be reached by hand and by tests.
/// One section per service, e.g. <c>{"analytics": {"available": false}}</c>. A missing file,
/// section or field means its default; a damaged file or a field of the wrong type is reported as a
/// warning naming the file and the field, and the default applies. Unknown sections and fields are
/// ignored, so files written for later versions still load.
/// </summary>
public sealed record ServicesSettings
{
    public const string FileName = "services.json";

    public static ServicesSettings Defaults { get; } = new();

    /// <summary>A settings file is a few lines; anything larger is refused unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public AnalyticsSettings Analytics { get; init; } = new();

    public AdsSettings Ads { get; init; } = new();

    public RemoteConfigSettings RemoteConfig { get; init; } = new();

    public ConsentSettings Consent { get; init; } = new();

    public UpdateSettings Update { get; init; } = new();

    public ReviewSettings Review { get; init; } = new();

    public static ServicesSettings Load(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        byte[] bytes;
        try
        {
            bytes = GameFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Defaults;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the services settings file {path}: {e.Message}; the defaults apply");
            return Defaults;
        }

        JsonDocument document;
        try
        {
            document = GameFile.ParseJson(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Warning($"The services settings file {path} is not valid JSON ({e.Message}); the defaults apply");
            return Defaults;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"The services settings file {path} does not hold a JSON object; the defaults apply");
                return Defaults;
            }
            var root = document.RootElement;
            return new ServicesSettings
            {
                Analytics = AnalyticsSettings.Read(SettingsSection.Of(path, root, "analytics")),
                Ads = AdsSettings.Read(SettingsSection.Of(path, root, "ads")),
                RemoteConfig = RemoteConfigSettings.Read(SettingsSection.Of(path, root, "remoteConfig")),
                Consent = ConsentSettings.Read(SettingsSection.Of(path, root, "consent")),
                Update = UpdateSettings.Read(SettingsSection.Of(path, root, "update")),
                Review = ReviewSettings.Read(SettingsSection.Of(path, root, "review")),
            };
        }
    }
}
