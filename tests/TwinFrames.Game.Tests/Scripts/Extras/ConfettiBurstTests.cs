using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Game.Art;
using TwinFrames.Game.Extras;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Extras;

public class ConfettiBurstTests
{
    private const int ParticleLayer = 9;

    [Fact]
    public void Enabling_throws_the_pieces_up_from_the_bottom_of_the_view_on_the_particle_layer()
    {
        using var host = new TestHost();
        var (emitter, burst) = ParticleCamera(host, count: 40);
        var view = emitter.GetComponent<Camera>()!.ViewRect;

        emitter.SetActive(true);

        var pieces = Pieces(emitter);
        Assert.Equal(40, pieces.Count);
        Assert.Equal(40, burst.ActivePieces);
        Assert.All(pieces, piece =>
        {
            Assert.True(piece.ActiveSelf);
            Assert.Equal(ParticleLayer, piece.Layer);
            var renderer = piece.GetComponent<SpriteRenderer>()!;
            Assert.Contains(renderer.Sprite!, GameArt.For(host.World).Confetti);
            Assert.Equal(burst.SortingOrder, renderer.SortingOrder);
            Assert.InRange(piece.Transform.Position.X, view.X, view.XMax);
            Assert.True(piece.Transform.Position.Y < view.Y, "a piece starts inside the view instead of below it");
        });
        Assert.True(pieces.Select(p => p.GetComponent<SpriteRenderer>()!.Sprite).Distinct().Count() > 4, "the pieces do not mix the confetti's shapes");
    }

    [Fact]
    public void Pieces_rise_into_the_area_then_fall_turning_fade_and_are_all_gone_after_their_lifetime()
    {
        using var host = new TestHost();
        var area = new RectF(100, 50, 20, 10);
        var (emitter, burst) = ParticleCamera(host, count: 60, area: area);
        emitter.SetActive(true);
        var pieces = Pieces(emitter);
        var start = pieces.Select(p => p.Transform.Position).ToArray();
        var turn = pieces.Select(p => p.Transform.Rotation).ToArray();

        var highest = new float[pieces.Count];
        var fadedBeforeTheEnd = false;
        for (var frame = 0; frame < 60 * 3 + 2; frame++)
        {
            host.Step();
            for (var i = 0; i < pieces.Count; i++)
            {
                if (!pieces[i].ActiveSelf) continue;
                highest[i] = Math.Max(highest[i], pieces[i].Transform.Position.Y);
                if (frame == 60 * 2 + 45) fadedBeforeTheEnd |= pieces[i].GetComponent<SpriteRenderer>()!.Color.A < 1;
            }
            if (frame == 30)
            {
                Assert.All(Enumerable.Range(0, pieces.Count), i => Assert.NotEqual(start[i], pieces[i].Transform.Position));
                Assert.Contains(Enumerable.Range(0, pieces.Count), i => pieces[i].Transform.Rotation != turn[i]);
                Assert.Equal(1f, pieces[0].GetComponent<SpriteRenderer>()!.Color.A);
            }
        }

        Assert.All(highest, top => Assert.InRange(top, area.Y + area.Height * 0.35f, area.YMax + area.Height * 0.2f));
        Assert.True(highest.Average() > area.Y + area.Height * 0.6f, $"the burst only reaches {highest.Average() - area.Y:0.0} units up");
        Assert.True(fadedBeforeTheEnd, "no piece was fading shortly before the end");
        Assert.Equal(0, burst.ActivePieces);
        Assert.All(pieces, piece => Assert.False(piece.ActiveSelf));
    }

    [Fact]
    public void The_burst_stands_still_while_game_time_is_stopped()
    {
        using var host = new TestHost();
        var (emitter, burst) = ParticleCamera(host, count: 10);
        emitter.SetActive(true);
        host.RunFrames(10);
        var pieces = Pieces(emitter);
        var before = pieces.Select(p => p.Transform.Position).ToArray();

        host.World.Time.TimeScale = 0;
        host.RunFor(5);

        Assert.Equal(before, pieces.Select(p => p.Transform.Position).ToArray());
        Assert.Equal(10, burst.ActivePieces);
        host.World.Time.TimeScale = 1;
        host.RunFor(3.1);
        Assert.Equal(0, burst.ActivePieces);
    }

    [Fact]
    public void Each_enabling_throws_a_new_burst_with_the_same_pieces_and_one_seed_throws_the_same_burst()
    {
        using var host = new TestHost();
        var (emitter, _) = ParticleCamera(host, count: 20);
        emitter.SetActive(true);
        var pieces = Pieces(emitter);
        host.RunFrames(20);
        var first = pieces.Select(p => p.Transform.Position).ToArray();

        emitter.SetActive(false);
        Assert.All(pieces, piece => Assert.False(piece.ActiveInHierarchy));
        emitter.SetActive(true);
        host.RunFrames(20);

        Assert.Equal(pieces, Pieces(emitter));
        Assert.NotEqual(first, pieces.Select(p => p.Transform.Position).ToArray());

        using var again = new TestHost();
        var (twin, _) = ParticleCamera(again, count: 20);
        twin.SetActive(true);
        again.RunFrames(20);
        Assert.Equal(first, Pieces(twin).Select(p => p.Transform.Position).ToArray());
    }

    [Fact]
    public void A_frame_of_a_burst_allocates_nothing()
    {
        using var host = new TestHost();
        var (emitter, burst) = ParticleCamera(host, count: 80);
        emitter.SetActive(true);
        host.RunFrames(10);

        var allocated = Allocations.InSteps(60, () => host.Step());

        Assert.Equal(80, burst.ActivePieces);
        Assert.Equal(0, allocated);
    }

    /// <summary>An inactive camera object of its own layer, as the game scene lays out its particle camera.</summary>
    private static (GameObject Emitter, ConfettiBurst Burst) ParticleCamera(TestHost host, int count, RectF area = default)
    {
        var emitter = host.Create("CameraParticulas");
        emitter.SetActive(false);
        emitter.Layer = ParticleLayer;
        emitter.Transform.Position = new Vector3(40, -20, -10);
        var camera = emitter.AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.CullingMask = 1 << ParticleLayer;
        var burst = emitter.AddComponent<ConfettiBurst>();
        burst.Count = count;
        burst.Area = area;
        return (emitter, burst);
    }

    private static List<GameObject> Pieces(GameObject emitter) =>
        emitter.Transform.Children.Select(t => t.GameObject).Where(o => o.GetComponent<SpriteRenderer>() is not null).ToList();
}
