using System.Numerics;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Services;
using TwinFrames.Services.Review;

namespace TwinFrames.Game.Tests.Data;

public class ReviewPromptTests
{
    private static readonly TimeSpan Patience = Testing.TestHost.BackgroundPatience;

    /// <summary>A player with <paramref name="completed"/> levels before this run, and the review keys as given.</summary>
    private sealed class ReviewRun : IDisposable
    {
        public ReviewRun(int completed, int rateCount = 0, TimeSpan? sinceLastRate = null, ReviewSettings? review = null, [System.Runtime.CompilerServices.CallerMemberName] string testName = "test")
        {
            Game = new GameTestHost(testName: testName, services: ServicesSettings.Defaults with { Review = review ?? new ReviewSettings { DelaySeconds = 0 } });
            var prefs = Game.Host.World.Prefs;
            prefs.SetInt(PrefKeys.LastRateCount, rateCount);
            prefs.SetString(PrefKeys.LastRateDate, BinaryDateText.ToText(DateTime.Now - (sinceLastRate ?? TimeSpan.FromDays(30))));
            Data.initGameData();
            Data.LoadPlayerPrefs();
            Data.Datos!.ultimoNivel = completed;
            Game.Host.Step();
        }

        public GameTestHost Game { get; }

        public GlobalDataManager Data => GlobalDataManager.Instance;

        public LocalStoreReviewService Service => (LocalStoreReviewService)GameServices.For(Game.Host.World).Review;

        /// <summary>Wins a level and runs the check as the level controller does.</summary>
        public bool Win()
        {
            Data.FinNivel();
            return Data.CheckShowReviewAndroid();
        }

        public void RunUntil(Func<bool> condition, string what) => Game.Host.RunUntilBackground(condition, Patience, what);

        public void Press(string name)
        {
            var world = Game.Host.World;
            world.Canvases.ForceLayout();
            var corners = new Vector3[4];
            world.Find(name)!.RectTransform!.GetWorldCorners(corners);
            Game.Host.Tap((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void No_check_before_ten_completed_levels_nor_on_the_first_win_of_a_run_and_a_failed_check_is_not_used_up()
    {
        using var run = new ReviewRun(completed: 8);
        Assert.False(run.Win());
        Assert.False(GlobalDataManager.ShowRateSession);
        Assert.True(run.Win());
        Assert.True(GlobalDataManager.ShowRateSession);
        run.RunUntil(() => run.Data.ReviewReady, "the review flow");

        using var firstWin = new ReviewRun(completed: 20, testName: "first win");
        Assert.False(firstWin.Win());
        Assert.False(GlobalDataManager.ShowRateSession);
    }

    [Theory]
    [InlineData(0, -48, true)]
    [InlineData(1, 4 * 24 - 1, false)]
    [InlineData(1, 4 * 24, true)]
    [InlineData(1, -48, false)]
    [InlineData(2, 10 * 24 - 1, false)]
    [InlineData(3, 30 * 24, true)]
    [InlineData(4, 30 * 24, false)]
    public void The_back_off_spaces_the_flows_out_and_every_passed_check_uses_up_the_run(int rateCount, int hoursSinceLast, bool requested)
    {
        using var run = new ReviewRun(completed: 20, rateCount, TimeSpan.FromHours(hoursSinceLast) + TimeSpan.FromMinutes(hoursSinceLast >= 0 ? 1 : 0));
        run.Data.FinNivel();
        Assert.Equal(requested, run.Win());
        Assert.True(GlobalDataManager.ShowRateSession);
        Assert.False(run.Win());
    }

    [Fact]
    public void A_submitted_rating_completes_the_flow_then_the_menu_goes_on_and_the_keys_are_stored()
    {
        using var run = new ReviewRun(completed: 20);
        run.Data.FinNivel();
        run.Win();
        run.RunUntil(() => run.Data.ReviewReady, "the review flow");
        var wentOn = 0;
        run.Data.ShowReview(() => wentOn++);
        run.Game.Host.RunFrames(2);
        Assert.NotNull(run.Service.Showing);
        Assert.Equal(0, wentOn);

        run.Press(ReviewDialogOverlay.StarButtonPrefix + "4");
        run.Press(ReviewDialogOverlay.SubmitButtonName);
        run.RunUntil(() => wentOn == 1, "the menu going on");

        Assert.Equal(1, run.Game.Host.World.Prefs.GetInt(PrefKeys.LastRateCount));
        Assert.True(BinaryDateText.TryParse(run.Game.Host.World.Prefs.GetString(PrefKeys.LastRateDate), out var date));
        Assert.InRange(DateTime.Now - date, TimeSpan.Zero, TimeSpan.FromMinutes(1));
        Assert.Contains("open_rate_android", run.Game.Events());
        Assert.Contains("LaunchReview finish", run.Game.CrashLogLines());
        var line = File.ReadLines(Path.Combine(run.Game.DataDirectory, LocalStoreReviewService.FileName)).Single();
        Assert.Contains("\"answer\":\"submitted\",\"stars\":4", line);
    }

    [Theory]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, ReviewErrorCode.NoError, true, "ReviewManagerRequest error: ErrorRequestingFlow", 0)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.PlayStoreNotFound, true, "LaunchReview error: PlayStoreNotFound", 0)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.NoError, false, null, 1)]
    public void Errors_leave_the_counters_and_the_menu_always_goes_on(ReviewErrorCode request, ReviewErrorCode launch, bool showsDialog, string? error, int count)
    {
        using var run = new ReviewRun(completed: 20, review: new ReviewSettings { Request = request, Launch = launch, ShowsDialog = showsDialog, DelaySeconds = 0 });
        run.Data.FinNivel();
        run.Win();
        run.RunUntil(() => run.Data.ReviewReady || run.Game.Host.Log.Entries.Any(e => e.Level == LogLevel.Error), "the request to end");
        var wentOn = 0;
        run.Data.ShowReview(() => wentOn++);
        run.RunUntil(() => wentOn == 1, "the menu going on");

        Assert.Null(run.Service.Showing);
        Assert.Equal(count, run.Game.Host.World.Prefs.GetInt(PrefKeys.LastRateCount));
        if (error is not null) Assert.Contains(run.Game.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message == error);
    }
}
