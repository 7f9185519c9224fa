using System.Numerics;
using TwinFrames.Engine.Animation;
using TwinFrames.Engine.Audio;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Tweening;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Tweening;

public class FrameAllocationTests
{
    private sealed class Idle : Component
    {
    }

    [Fact]
    public void A_warm_frame_with_idle_components_tweens_animators_and_music_allocates_nothing()
    {
        using var host = new TestHost();
        var controller = new AnimatorController();
        var pulse = controller.AddState("Pulse", 0.4f);
        pulse.Loop = true;
        pulse.Animate = static (animated, t) => animated.Transform.LocalRotation = t * 10f;
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("MusicVolume", music);

        host.Build(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                var gameObject = new GameObject($"idle {i}");
                gameObject.AddComponent<Idle>();
                if (i % 10 == 0) host.World.Tweens.ScaleTo(gameObject, new Vector3(1.4f, 1.4f, 1), 0.5f).Loop(LoopType.PingPong);
                if (i % 100 == 0) gameObject.AddComponent<Animator>().Controller = controller;
            }
            var source = new GameObject("music").AddComponent<AudioSource>();
            source.Clip = new AudioClip("music", new float[44100]);
            source.Loop = true;
            source.OutputGroup = music;
            return source;
        });

        host.RunFrames(120);
        var allocated = Allocations.InSteps(300, () => host.Step());

        Assert.Equal(100, host.World.Tweens.RunningCount);
        Assert.Equal(0, allocated);
    }
}
