/*
 * Checks how an Animator moves through the timed states of an AnimatorController: when a state is
 * entered, what its behaviours are told and what its Animate callback receives. A test links
 * states with Then, gives the controller to an Animator in a TestHost world and advances that
 * world in fixed steps before looking at the outcome. Recorder is the probe: a test adds one
 * instance to the states, then reads the copies that Clone made of it.
 */
using System.Numerics;
using TwinFrames.Engine.Animation;
using TwinFrames.Engine.Objects;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Animation;

public class AnimatorTests
{
    private sealed class Recorder : StateBehaviour
    {
        public List<(GameObject Animated, float Length, double At)> Entries { get; private set; } = [];

        public override void OnStateEnter(GameObject animated, float stateLength) =>
            Entries.Add((animated, stateLength, animated.World.Time.Time));

        /// <summary>
        /// The copy gets a list of its own, so that two animators sharing a controller don't mix
        /// their entries. It is registered with the instance that was cloned, which is how a test
        /// holding only the added recorder reaches the copies.
        /// </summary>
        protected internal override StateBehaviour Clone()
        {
            var copy = (Recorder)base.Clone();
            copy.Entries = [];
            All.Add(copy);
            return copy;
        }

        public List<Recorder> All { get; } = [];
    }

    // What the game's self-removing marks do: go once the state's length and a delay have passed.
    private sealed class RemoveAfterState : StateBehaviour
    {
        public float Delay;

        public override void OnStateEnter(GameObject animated, float stateLength) => GameObject.Destroy(animated, stateLength + Delay);
    }

    /// <summary>
    /// Pop lasts 0.25 s and leads to Stay, which lasts 1.5 s. The same recorder sits on both
    /// states, so one list shows the whole passage from one to the other.
    /// </summary>
    private static (AnimatorController Controller, Recorder Recorder) PopThenStay()
    {
        var controller = new AnimatorController("ErrorMark");
        var pop = controller.AddState("Pop", 0.25f);
        var stay = controller.AddState("Stay", 1.5f);
        var recorder = new Recorder();
        pop.Then(stay).Add(recorder);
        stay.Add(recorder);
        pop.Animate = static (animated, t) => animated.Transform.LocalScale = new Vector3(t, t, 1);
        return (controller, recorder);
    }

    [Fact]
    public void Each_copy_enters_its_states_with_the_animated_object_and_the_state_length()
    {
        using var host = new TestHost();
        var (controller, recorder) = PopThenStay();
        var template = host.Build(() => GameObject.CreateTemplate("mark"));
        template.AddComponent<Animator>().Controller = controller;
        var parent = host.Create("picture");

        var first = host.Build(() => GameObject.Instantiate(template, parent.Transform));
        // One copy, although the recorder sits on two states: an animator's states share it. The
        // template made none.
        Assert.Single(recorder.All);
        Assert.Equal([(first, 0.25f, 0.0)], recorder.All[0].Entries);
        // Pop's callback has already run with t = 0 on instantiation, before any frame, giving the
        // scale (0, 0, 1).
        Assert.Equal(Vector3.UnitZ, first.Transform.LocalScale);

        // The second object starts at 0.2 s. At 0.4 s the first has passed Pop's 0.25 s and is in
        // Stay, while the second has had only 0.2 s of Pop.
        host.RunFrames(2, 0.1);
        var second = host.Build(() => GameObject.Instantiate(template, parent.Transform));
        host.RunFrames(2, 0.1);

        Assert.Empty(recorder.Entries);
        Assert.Equal(2, recorder.All.Count);
        var (firstEntries, secondEntries) = (recorder.All[0].Entries, recorder.All[1].Entries);
        Assert.Equal(2, firstEntries.Count);
        Assert.Equal((first, 1.5f), (firstEntries[1].Animated, firstEntries[1].Length));
        // Entered in the first frame that reached the end of "Pop".
        Assert.Equal(0.3, firstEntries[1].At, 6);
        Assert.Equal([(second, 0.25f)], secondEntries.Select(e => (e.Animated, e.Length)));
        Assert.Equal("Stay", first.GetComponent<Animator>()!.CurrentState!.Name);
        Assert.Equal("Pop", second.GetComponent<Animator>()!.CurrentState!.Name);
    }

    [Fact]
    public void A_behaviour_told_the_length_on_entry_can_remove_its_object_after_it()
    {
        using var host = new TestHost();
        var controller = new AnimatorController();
        controller.AddState("Show", 1.5f).Add(new RemoveAfterState { Delay = 0.2f });
        var mark = host.Create("mark");
        mark.AddComponent<Animator>().Controller = controller;

        // Removal is due at 1.5 + 0.2 = 1.7 s; the checks at 1.65 s and 1.75 s lie one frame to
        // either side of it.
        host.RunFor(1.65, 0.05);
        Assert.False(mark.IsDestroyed);
        host.RunFor(0.1, 0.05);
        Assert.True(mark.IsDestroyed);
    }

    [Theory]
    [InlineData(0.05)]
    [InlineData(1.0 / 7.0)]
    public void State_changes_keep_to_game_time_at_any_frame_rate_and_stop_with_it(double step)
    {
        using var host = new TestHost();
        var controller = new AnimatorController();
        var grow = controller.AddState("Grow", 0.5f);
        var spin = controller.AddState("Spin", 0.4f);
        grow.Then(spin);
        spin.Loop = true;
        var seen = new List<(string State, float T)>();
        grow.Animate = (_, t) => seen.Add(("Grow", t));
        spin.Animate = (_, t) => seen.Add(("Spin", t));
        var animator = host.Create("icon").AddComponent<Animator>();
        animator.Controller = controller;

        host.RunFor(1.2, step);
        var time = host.World.Time.Time;
        Assert.Equal("Spin", animator.CurrentState!.Name);
        // Spin's progress counts from Grow's exact end at 0.5 s, not from the frame that noticed
        // it: with steps of 1/7 s that frame comes at about 0.571 s, when Spin is already 0.071 s
        // in. At 1.2 s the sum is 0.7 / 0.4 = 1.75, which the loop wraps to 0.75.
        Assert.Equal((float)((time - 0.5) / 0.4 % 1), animator.NormalizedTime, 4);
        Assert.All(seen, s => Assert.InRange(s.T, 0f, 1f));

        host.World.Time.TimeScale = 0;
        var frozen = animator.NormalizedTime;
        host.RunFrames(10, step);
        Assert.Equal(frozen, animator.NormalizedTime);
    }

    [Fact]
    public void Disabling_stops_the_animator_and_enabling_enters_the_default_state_again()
    {
        using var host = new TestHost();
        var (controller, _) = PopThenStay();
        var mark = host.Create("mark");
        var animator = mark.AddComponent<Animator>();
        animator.Controller = controller;
        host.RunFrames(5, 0.1);
        Assert.Equal("Stay", animator.CurrentState!.Name);

        // Deactivating clears the state at once, and activating enters Pop again without a frame
        // in between; Stay is not resumed.
        mark.SetActive(false);
        Assert.Null(animator.CurrentState);
        mark.SetActive(true);
        Assert.Equal("Pop", animator.CurrentState!.Name);
        Assert.True(animator.Play("Stay"));
        // An unknown name is answered with false and leaves the current state alone.
        Assert.False(animator.Play("Missing"));
        Assert.Equal("Stay", animator.CurrentState!.Name);
    }
}
