using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.UI;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Objects;

public class GameEventTests
{
    private sealed class Row : Component
    {
        public string Code = "";
        public Picker? PanelIdioma;

        public void SetIdioma() => PanelIdioma!.Picked.Add(Code);
    }

    private sealed class Picker : Component
    {
        public List<string> Picked { get; } = [];
    }

    [Fact]
    public void A_template_copy_calls_the_copied_target_and_keeps_plain_listeners()
    {
        using var host = new TestHost();
        var picker = host.Create("UIIdioma").AddComponent<Picker>();
        var plain = 0;
        var template = host.Build(() => GameObject.CreateTemplate("ItemIdioma", ui: true));
        var row = template.AddComponent<Row>();
        row.Code = "template";
        row.PanelIdioma = picker;
        var button = template.AddComponent<Button>();
        button.OnClick.AddListener(row, static r => r.SetIdioma());
        button.OnClick.AddListener(() => plain++);

        var container = host.Create("Panel");
        var copies = new[] { "en", "es" }.Select(code =>
        {
            var copy = host.Build(() => GameObject.Instantiate(template, container.Transform));
            copy.GetComponent<Row>()!.Code = code;
            return copy;
        }).ToList();

        copies[1].GetComponent<Button>()!.OnClick.Invoke();
        copies[0].GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(["es", "en"], picker.Picked);
        Assert.Equal(2, plain);
        Assert.NotSame(button.OnClick, copies[0].GetComponent<Button>()!.OnClick);
    }

    [Fact]
    public void A_throwing_listener_is_logged_the_others_run_and_destroyed_targets_are_skipped()
    {
        using var host = new TestHost();
        var heard = new List<int>();
        var onTap = new GameEvent<int>();
        onTap.AddListener(n => heard.Add(n));
        onTap.AddListener(_ => throw new InvalidOperationException("listener broke"));
        var gone = host.Create("Gone").AddComponent<Picker>();
        onTap.AddListener(gone, static (p, n) => p.Picked.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        onTap.AddListener(n => heard.Add(n * 10));

        onTap.Invoke(1);
        GameObject.Destroy(gone.GameObject);
        host.Step();
        onTap.Invoke(2);

        Assert.Equal([1, 10, 2, 20], heard);
        Assert.Equal(["1"], gone.Picked);
        Assert.Equal(2, host.Log.Messages(LogLevel.Error).Count(m => m.Contains("listener broke")));
    }

    [Fact]
    public void Listeners_removed_or_added_while_invoking_take_effect_from_the_next_call()
    {
        var calls = new List<string>();
        var onClick = new GameEvent();
        Action? second = null;
        void First()
        {
            calls.Add("first");
            onClick.RemoveListener(second!);
            onClick.AddListener(() => calls.Add("third"));
        }
        second = () => calls.Add("second");
        onClick.AddListener(First);
        onClick.AddListener(second);

        onClick.Invoke();
        onClick.Invoke();

        Assert.Equal(["first", "second", "first", "third"], calls);
    }
}
