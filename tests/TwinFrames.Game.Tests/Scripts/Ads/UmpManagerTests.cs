using System.Numerics;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Ads;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Services;
using TwinFrames.Services.Consent;

namespace TwinFrames.Game.Tests.Ads;

public class UmpManagerTests
{
    private static readonly TimeSpan Patience = Testing.TestHost.BackgroundPatience;

    private sealed class ConsentRun : IDisposable
    {
        public ConsentRun(ConsentSettings consent, bool analytics = true, string? remoteShowConsent = null, [System.Runtime.CompilerServices.CallerMemberName] string testName = "test")
        {
            Game = new GameTestHost(analytics, testName, ServicesSettings.Defaults with { Consent = consent });
            if (remoteShowConsent is not null)
                File.WriteAllText(Path.Combine(Game.DataDirectory, "remote-config.json"), $$"""{"show_consent": "{{remoteShowConsent}}"}""");
            Manager = Game.Host.Build(() => new Engine.Objects.GameObject("UmpManager").AddComponent<UmpManager>());
            Game.Host.Step();
            Manager.GetConsentIfRequired();
        }

        public GameTestHost Game { get; }

        public UmpManager Manager { get; }

        public LocalConsentService Service => (LocalConsentService)GameServices.For(Game.Host.World).Consent;

        public IEnumerable<LogEntry> Log => Game.Host.Log.Entries;

        public void RunUntil(Func<bool> condition, string what) => Game.Host.RunUntilBackground(condition, Patience, what);

        public void Press(string name)
        {
            var world = Game.Host.World;
            world.Canvases.ForceLayout();
            var button = world.Find(name)!.GetComponent<Button>()!;
            var corners = new Vector3[4];
            button.GameObject.RectTransform!.GetWorldCorners(corners);
            Game.Host.Tap((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_required_consent_shows_the_form_which_the_player_answers_once_and_for_later_starts()
    {
        using (var run = new ConsentRun(new ConsentSettings()))
        {
            run.RunUntil(() => run.Service.Showing is not null, "the form");
            run.Game.Host.RunFrames(5);
            Assert.False(run.Manager.ConsetCheck);
            Assert.True(GlobalDataManager.PrivacyOptionsRequirement);

            var first = run.Manager.ConsentForm;
            run.Press(ConsentFormOverlay.AcceptButtonName);
            run.RunUntil(() => run.Manager.ConsetCheck, "the end of the step");
            Assert.Contains(run.Log, e => e.Level == LogLevel.Information && e.Message == "consent OK");
            // The fresh form loaded after the answer is not shown: consent is no longer required.
            run.RunUntil(() => run.Manager.ConsentForm != first, "the reloaded form");
            run.Game.Host.RunFrames(5);
            Assert.Null(run.Service.Showing);
            Assert.Equal(ConsentStatus.Obtained, run.Service.ConsentStatus);
            Assert.True(run.Service.StoredAnswer);

            // The same data folder at the next start.
            var data = run.Game.DataDirectory;
            var next = new LocalConsentService(data, new ConsentSettings());
            next.Update(new ConsentRequestParameters(false), _ => { });
            Assert.True(SpinWait.SpinUntil(() => next.ConsentStatus != ConsentStatus.Unknown, Patience));
            Assert.Equal(ConsentStatus.Obtained, next.ConsentStatus);
        }
    }

    [Fact]
    public void A_declined_form_ends_the_step_too()
    {
        using var run = new ConsentRun(new ConsentSettings());
        run.RunUntil(() => run.Service.Showing is not null, "the form");
        run.Press(ConsentFormOverlay.DeclineButtonName);
        run.RunUntil(() => run.Manager.ConsetCheck, "the end of the step");
        Assert.False(run.Service.StoredAnswer);
    }

    public static TheoryData<string, ConsentSettings, bool, string?, bool, bool, string?> Paths => new()
    {
        // name, settings, analytics, remote show_consent, form loaded, privacy options required, message logged as an error or reported
        { "not required", new ConsentSettings { Status = ConsentStatus.NotRequired, PrivacyOptions = PrivacyOptionsRequirementStatus.NotRequired }, true, null, true, false, null },
        { "remote switch off", new ConsentSettings(), true, "false", false, true, null },
        { "no form", new ConsentSettings { FormAvailable = false, PrivacyOptions = PrivacyOptionsRequirementStatus.Unknown }, true, null, false, true, null },
        { "no network", new ConsentSettings { InfoError = "No network" }, true, null, false, false, "No network" },
        { "form load error", new ConsentSettings { LoadError = "The form did not load" }, true, null, false, true, "The form did not load" },
        { "update raises", new ConsentSettings { UpdateThrows = true }, true, null, false, false, "UMP ConsentInformation.Update Error: " },
        { "load raises", new ConsentSettings { LoadThrows = true }, true, null, false, true, "UMP ConsentForm.Load Error: " },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_other_path_ends_the_step_without_a_form_on_screen(string name, ConsentSettings settings, bool analytics, string? remote, bool loaded, bool privacy, string? message)
    {
        using var run = new ConsentRun(settings, analytics, remote, testName: name);
        run.RunUntil(() => run.Manager.ConsetCheck, "the end of the step");
        run.Game.Host.RunFrames(3);

        Assert.Null(run.Service.Showing);
        Assert.Equal(loaded, run.Manager.ConsentForm is not null);
        Assert.Equal(privacy, GlobalDataManager.PrivacyOptionsRequirement);
        if (message is null) return;
        // The report follows the flag on the consent service's thread.
        if (message.StartsWith("UMP ", StringComparison.Ordinal)) run.RunUntil(() => run.Game.CrashLogLines().Any(l => l.StartsWith(message, StringComparison.Ordinal)), "the crash-log report");
        else Assert.Contains(run.Log, e => e.Level == LogLevel.Error && e.Message == message);
    }

    [Fact]
    public void With_analytics_unavailable_the_remote_switch_is_not_consulted()
    {
        using var run = new ConsentRun(new ConsentSettings(), analytics: false, remoteShowConsent: "false");
        run.RunUntil(() => run.Service.Showing is not null, "the form");
        Assert.False(run.Manager.ConsetCheck);
    }
}
