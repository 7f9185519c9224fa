using System.Globalization;
using System.Numerics;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Data;
using TwinFrames.Game.Menu;
using TwinFrames.Game.Scenes;

namespace TwinFrames.Game.Tests.Menu;

public class CoinCounterTests
{
    [Fact]
    public void A_rise_counts_up_over_one_second_and_never_steps_back_and_a_second_rise_counts_from_the_start_value()
    {
        using var game = new GameTestHost();
        var (counter, label) = Counter(game, balance: 100);
        Assert.Equal("100", label.Text);

        Pay(game, counter, 15, anim: true);
        var first = Frames(game, label, 70);
        AssertNeverStepsBack(first);
        Assert.InRange(first[0], 100, 101);
        // 115 is reached only when the full second has passed.
        Assert.True(first[57] < 115, $"already {first[57]} before a second");
        Assert.Equal(115, first[^1]);
        Assert.Contains(first, v => v is > 102 and < 113);

        Pay(game, counter, 30, anim: true);
        var second = Frames(game, label, 70);
        AssertNeverStepsBack(second);
        Assert.InRange(second[0], 100, 101);
        Assert.Equal(145, second[^1]);
    }

    [Fact]
    public void A_fall_keeps_the_old_text_for_a_second_then_jumps()
    {
        using var game = new GameTestHost();
        var (counter, label) = Counter(game, balance: 100);
        Pay(game, counter, -10, anim: true);
        var values = Frames(game, label, 70);
        Assert.All(values.Take(57), v => Assert.Equal(100, v));
        Assert.Equal(90, values[^1]);
        Assert.Equal(2, values.Distinct().Count());
    }

    [Fact]
    public void An_update_without_animation_shows_the_balance_at_once_and_a_later_count_still_starts_from_the_start_value()
    {
        using var game = new GameTestHost();
        var (counter, label) = Counter(game, balance: 100);
        Pay(game, counter, -10, anim: false);
        Assert.Equal("90", label.Text);
        game.Host.RunFor(2);
        Assert.Equal("90", label.Text);

        Pay(game, counter, 30, anim: true);
        // Only values above the start value are written, so 90 stays until the count passes 100.
        var values = Frames(game, label, 70);
        Assert.Equal(90, values[0]);
        Assert.InRange(values.First(v => v != 90), 101, 102);
        Assert.Equal(120, values[^1]);
    }

    [Fact]
    public void A_count_stands_still_while_game_time_is_stopped()
    {
        using var game = new GameTestHost();
        var (counter, label) = Counter(game, balance: 100);
        Pay(game, counter, 15, anim: true);
        game.Host.RunFor(0.5);
        var halfway = Value(label);
        Assert.InRange(halfway, 106, 108);

        game.Host.World.Time.TimeScale = 0;
        game.Host.RunFor(3);
        Assert.Equal(halfway, Value(label));

        game.Host.World.Time.TimeScale = 1;
        game.Host.RunFor(0.4);
        Assert.True(Value(label) < 115);
        game.Host.RunFor(0.2);
        Assert.Equal(115, Value(label));
    }

    private static (CoinCounter Counter, UILabel Label) Counter(GameTestHost game, int balance)
    {
        var data = GlobalDataManager.Instance;
        data.initGameData();
        data.Datos!.coins = balance;
        var result = game.Host.Build(() =>
        {
            var canvas = UiKit.Canvas("Canvas", 0);
            var label = UiKit.Label(canvas.Transform, "Coins", "laid out", new Vector2(100, 100), new Vector2(100, 40), 30);
            return (label.GameObject.AddComponent<CoinCounter>(), label);
        });
        Assert.Equal("laid out", result.label.Text);
        game.Host.Step();
        return result;
    }

    private static void Pay(GameTestHost game, CoinCounter counter, int amount, bool anim) => game.Host.Build(() =>
    {
        GlobalDataManager.Instance.AddCoins(amount);
        counter.UpdateCounter(anim);
        return 0;
    });

    private static List<int> Frames(GameTestHost game, UILabel label, int count)
    {
        var values = new List<int>();
        for (var i = 0; i < count; i++)
        {
            game.Host.Step();
            values.Add(Value(label));
        }
        return values;
    }

    private static int Value(UILabel label) => int.Parse(label.Text, NumberStyles.None, CultureInfo.InvariantCulture);

    private static void AssertNeverStepsBack(List<int> values)
    {
        for (var i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1], $"stepped back from {values[i - 1]} to {values[i]}");
    }
}
