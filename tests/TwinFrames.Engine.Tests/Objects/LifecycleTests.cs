using TwinFrames.Engine.Objects;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Objects;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public static List<string> Calls { get; } = [];

        public string Label = "";
        public Action<Recorder>? OnUpdate;

        protected internal override void Awake() => Calls.Add($"{Label}.Awake");

        protected internal override void OnEnable() => Calls.Add($"{Label}.OnEnable");

        protected internal override void Start() => Calls.Add($"{Label}.Start");

        protected internal override void Update()
        {
            Calls.Add($"{Label}.Update");
            OnUpdate?.Invoke(this);
        }

        protected internal override void OnDisable() => Calls.Add($"{Label}.OnDisable");

        protected internal override void OnDestroy() => Calls.Add($"{Label}.OnDestroy");
    }

    private static Recorder Add(GameObject gameObject, string label, Action<Recorder>? onUpdate = null)
    {
        var recorder = new Recorder { Label = label, OnUpdate = onUpdate };
        gameObject.AddComponent(recorder);
        return recorder;
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_objects_made_during_a_frame_start_in_the_next()
    {
        lock (Recorder.Calls)
        {
            Recorder.Calls.Clear();
            using var host = new TestHost();
            var a = host.Create("a");
            GameObject? spawned = null;
            Add(a, "A", self =>
            {
                if (spawned is not null) return;
                spawned = new GameObject("b");
                Add(spawned, "B");
            });
            Assert.Equal(["A.Awake", "A.OnEnable"], Recorder.Calls);

            host.Step();
            Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "B.Awake", "B.OnEnable"], Recorder.Calls);

            Recorder.Calls.Clear();
            host.Step();
            Assert.Equal(["B.Start", "A.Update", "B.Update"], Recorder.Calls);

            Recorder.Calls.Clear();
            GameObject.Destroy(spawned!);
            Assert.Empty(Recorder.Calls);
            Assert.False(spawned!.IsDestroyed);
            host.Step();
            Assert.Equal(["A.Update", "B.Update", "B.OnDisable", "B.OnDestroy"], Recorder.Calls);
            Assert.True(spawned.IsDestroyed);
        }
    }

    [Fact]
    public void Inactive_objects_get_no_frame_calls_and_start_only_once_active()
    {
        lock (Recorder.Calls)
        {
            Recorder.Calls.Clear();
            using var host = new TestHost();
            var parent = host.Create("parent");
            var child = host.Create("child", parent.Transform);
            parent.SetActive(false);
            Add(child, "C");
            host.RunFrames(2);
            Assert.Equal(["C.Awake"], Recorder.Calls);
            Assert.False(child.ActiveInHierarchy);

            parent.SetActive(true);
            host.Step();
            Assert.Equal(["C.Awake", "C.OnEnable", "C.Start", "C.Update"], Recorder.Calls);

            Recorder.Calls.Clear();
            parent.SetActive(false);
            host.Step();
            Assert.Equal(["C.OnDisable"], Recorder.Calls);
        }
    }

    [Fact]
    public void A_copy_keeps_the_template_layout_and_points_at_its_own_parts()
    {
        using var host = new TestHost();
        var template = host.Build(() => GameObject.CreateTemplate("marker"));
        template.Tag = "Point";
        template.Layer = 8;
        template.Transform.LocalPosition = new(1, 2, 0);
        template.Transform.LocalRotation = 30;
        var child = GameObject.CreateChild("outline", template.Transform);
        var linker = template.AddComponent<Linker>();
        linker.Target = child;
        linker.Values.Add(3);

        var parent = host.Create("picture");
        parent.Transform.LocalPosition = new(10, 0, 0);
        var copy = GameObject.Instantiate(template, parent.Transform);

        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), copy.Transform.LocalPosition);
        Assert.Equal(30, copy.Transform.LocalRotation);
        Assert.Equal(("Point", 8), (copy.Tag, copy.Layer));
        var copiedLinker = copy.GetComponent<Linker>()!;
        Assert.Same(copy.Transform.GetChild(0).GameObject, copiedLinker.Target);
        Assert.NotSame(linker.Values, copiedLinker.Values);
        Assert.Equal([3], copiedLinker.Values);
        Assert.True(copiedLinker.WasAwoken);
        Assert.False(linker.WasAwoken);
    }

    private sealed class Linker : Component
    {
        public GameObject? Target;
        public List<int> Values = [];
        public bool WasAwoken;

        protected internal override void Awake() => WasAwoken = true;
    }

    [Fact]
    public void Survivors_stay_across_scene_loads_and_the_rest_is_destroyed()
    {
        using var host = new TestHost();
        GameObject? inScene = null;
        host.World.Scenes.Register(0, "First", _ => inScene = new GameObject("local"));
        host.World.Scenes.Register(1, "Second", _ => { });
        host.World.Scenes.LoadSceneNow(0);
        var survivor = host.Create("survivor");
        GameObject.DontDestroyOnLoad(survivor);
        string? loaded = null;
        host.World.Scenes.SceneLoaded += (scene, _) => loaded = scene.Name;

        host.World.Scenes.LoadScene(1);
        Assert.Equal("First", host.World.Scenes.ActiveScene.Name);
        host.Step();

        Assert.Equal(("Second", "Second"), (host.World.Scenes.ActiveScene.Name, loaded));
        Assert.True(inScene!.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.Same(survivor, host.World.Find("survivor"));
    }

    [Fact]
    public void Background_load_holds_at_ninety_percent_until_allowed()
    {
        using var host = new TestHost();
        host.World.Scenes.Register(1, "Menu", _ => { });
        var operation = host.World.Scenes.LoadSceneAsync(1);
        operation.AllowSceneActivation = false;
        host.RunFrames(10);
        Assert.Equal(0.9f, operation.Progress);
        Assert.False(operation.IsDone);

        operation.AllowSceneActivation = true;
        host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal("Menu", host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Delayed_destruction_follows_game_time()
    {
        using var host = new TestHost();
        var mark = host.Create("mark");
        GameObject.Destroy(mark, 0.5f);
        host.RunFor(0.45);
        Assert.False(mark.IsDestroyed);
        host.RunFor(0.1);
        Assert.True(mark.IsDestroyed);
    }
}
