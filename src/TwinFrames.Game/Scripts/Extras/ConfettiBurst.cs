using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Game.Art;

namespace TwinFrames.Game.Extras;

/// <summary>
/// A burst of confetti for a won level. Each time it is enabled it throws <see cref="Count"/> pieces up
/// from the bottom of <see cref="Area"/>; they tumble and flutter down under gravity and a little air
/// drag, fade out, and are put away within <see cref="Lifetime"/> seconds of game time, so they stand
/// still while the game is paused. The pieces are child objects on this object's layer, made on the
/// first burst and reused by the next ones; a frame of the burst allocates nothing.
/// </summary>
public sealed class ConfettiBurst : Component
{
    /// <summary>The part of its life at the end over which a piece fades out.</summary>
    private const float FadeShare = 0.3f;

    public int Count = 80;

    /// <summary>Seconds of game time after which every piece of a burst is gone.</summary>
    public float Lifetime = 3f;

    /// <summary>
    /// The world rectangle the burst fills, in world units: pieces start just below its bottom edge and
    /// rise up to its top. Left empty, it is the view of the camera on this object.
    /// </summary>
    public RectF Area;

    /// <summary>The longer side of a piece, in world units; zero makes it a thirty-second of the area's height.</summary>
    public float PieceSize;

    /// <summary>Downward pull, in heights of the area per second squared.</summary>
    public float Gravity = 1.6f;

    /// <summary>
    /// Air drag per second: the pieces shoot up, stop short and float down slowly, at about
    /// <see cref="Gravity"/> / <see cref="Drag"/> heights per second. Each piece varies it a little.
    /// </summary>
    public float Drag = 5f;

    /// <summary>Launches reach between this share of the area's height and the top.</summary>
    public float LowestRise = 0.5f;

    /// <summary>Sideways sway of a falling piece, in widths of the area per second.</summary>
    public float Flutter = 0.03f;

    public int SortingOrder = 100;

    /// <summary>The same seed throws the same burst.</summary>
    public int Seed = 20240611;

    /// <summary>The sprites the pieces are drawn with; empty takes the painted confetti.</summary>
    public Sprite[] Sprites = [];

    [NotCopied]
    private Piece[] _pieces = [];
    [NotCopied]
    private GameObject[] _objects = [];
    [NotCopied]
    private SpriteRenderer[] _renderers = [];
    [NotCopied]
    private uint _random;
    [NotCopied]
    private int _bursts;
    [NotCopied]
    private int _alive;

    /// <summary>Pieces still in the air.</summary>
    public int ActivePieces => _alive;

    /// <summary>Throws a new burst at once, putting away any pieces of the last one.</summary>
    public void Burst()
    {
        var area = CurrentArea();
        EnsurePieces();
        _random = ((uint)Seed * 2654435761u) ^ ((uint)_bursts++ * 0x9E3779B9u);
        if (_random == 0) _random = 1;
        var size = PieceSize > 0 ? PieceSize : area.Height / 32f;
        var sprites = Sprites.Length > 0 ? Sprites : GameArt.For(World).Confetti;
        var gravity = Gravity * area.Height;
        for (var i = 0; i < _pieces.Length; i++)
        {
            var x = area.X + Next() * area.Width;
            var start = area.Y - size * (0.5f + Next());
            var rise = area.Y - start + area.Height * (LowestRise + (1 - LowestRise) * Next());
            var drag = MathF.Max(0, Drag) * (0.8f + 0.45f * Next());
            var up = LaunchSpeed(rise, gravity, drag);

            // Thrown a little towards the middle, so the edges of the area do not lose their pieces.
            var sideways = ((area.Center.X - x) * 0.5f + (Next() - 0.5f) * 0.5f * area.Width) * (1 + drag * 0.3f);
            var sprite = sprites[i % sprites.Count];
            var spriteSize = sprite.Size;
            _pieces[i] = new Piece
            {
                Position = new Vector2(x, start),
                Velocity = new Vector2(sideways, up),
                Drag = drag,
                Rotation = Next() * 360f,
                Spin = (Next() - 0.5f) * 720f,
                Flip = Next() * MathF.Tau,
                FlipSpeed = 4f + 8f * Next(),
                Sway = Next() * MathF.Tau,
                Scale = size / MathF.Max(spriteSize.X, spriteSize.Y),
                Life = Lifetime * (0.8f + 0.2f * Next()),
                Age = 0,
            };
            _renderers[i].Sprite = sprite;
            _renderers[i].SortingOrder = SortingOrder;
            _renderers[i].Color = Color.White;
            _objects[i].Layer = GameObject.Layer;
            Place(i, 1f);
            _objects[i].SetActive(true);
        }
        _alive = _pieces.Length;
    }

    protected override void OnEnable()
    {
        // A player who asked for reduced motion gets the win without the flying pieces.
        if (!World.Tweens.ReducedMotion) Burst();
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < _objects.Length; i++)
        {
            if (!_objects[i].IsDestroyed) _objects[i].SetActive(false);
        }
        _alive = 0;
    }

    protected override void Update()
    {
        if (_alive == 0) return;
        var dt = World.Time.DeltaTime;
        if (dt <= 0) return;
        var area = CurrentArea();
        var gravity = Gravity * area.Height;
        var flutter = Flutter * area.Width;
        for (var i = 0; i < _pieces.Length; i++)
        {
            ref var piece = ref _pieces[i];
            if (piece.Age >= piece.Life) continue;
            piece.Age += dt;
            if (piece.Age >= piece.Life)
            {
                _objects[i].SetActive(false);
                _alive--;
                continue;
            }

            // Exact for a linear drag, so the flight does not depend on the frame rate.
            var keep = MathF.Exp(-piece.Drag * dt);
            var fall = piece.Drag > 0 ? gravity / piece.Drag * (1 - keep) : gravity * dt;
            piece.Velocity = new Vector2(piece.Velocity.X * keep, piece.Velocity.Y * keep - fall);

            // Falling pieces rock from side to side as paper does; rising ones fly straight.
            var falling = piece.Velocity.Y < 0 ? 1f : 0f;
            piece.Sway += dt * 5f;
            piece.Position += piece.Velocity * dt + new Vector2(MathF.Sin(piece.Sway) * flutter * falling * dt * 5f, 0);
            piece.Rotation += piece.Spin * dt;
            piece.Flip += piece.FlipSpeed * dt;
            var remaining = piece.Life - piece.Age;
            var fade = Math.Clamp(remaining / (piece.Life * FadeShare), 0f, 1f);
            Place(i, fade);
        }
    }

    private void Place(int i, float alpha)
    {
        ref var piece = ref _pieces[i];
        var transform = _objects[i].Transform;
        transform.Position = new Vector3(piece.Position, 0);
        transform.Rotation = piece.Rotation;

        // Turning over in the air: the piece narrows to an edge and widens again, never quite vanishing.
        var turn = MathF.Cos(piece.Flip);
        var width = MathF.CopySign(MathF.Max(0.15f, MathF.Abs(turn)), turn);
        transform.LocalScale = new Vector3(piece.Scale * width, piece.Scale, 1);
        _renderers[i].Color = new Color(1, 1, 1, alpha);
    }

    private RectF CurrentArea()
    {
        if (Area.Width > 0 && Area.Height > 0) return Area;
        if (GetComponent<Camera>() is { } camera && camera.PixelRect.Height > 0) return camera.ViewRect;
        var position = Transform.Position;
        return new RectF(position.X - 8, position.Y - 4.5f, 16, 9);
    }

    private void EnsurePieces()
    {
        var count = Math.Max(0, Count);
        if (_pieces.Length == count && Array.TrueForAll(_objects, o => !o.IsDestroyed)) return;
        foreach (var old in _objects)
        {
            if (!old.IsDestroyed) GameObject.Destroy(old);
        }
        _pieces = new Piece[count];
        _objects = new GameObject[count];
        _renderers = new SpriteRenderer[count];
        for (var i = 0; i < count; i++)
        {
            var piece = new GameObject("Confetti", Transform) { Layer = GameObject.Layer };
            _renderers[i] = piece.AddComponent<SpriteRenderer>();
            piece.SetActive(false);
            _objects[i] = piece;
        }
    }

    /// <summary>
    /// The upward speed that climbs <paramref name="rise"/> against gravity and a linear drag: the root of
    /// u / k - g / k² ln(1 + k u / g) = rise, by Newton's method.
    /// </summary>
    internal static float LaunchSpeed(float rise, float gravity, float drag)
    {
        if (rise <= 0 || gravity <= 0) return 0;
        if (drag <= 1e-4f) return MathF.Sqrt(2 * gravity * rise);
        double g = gravity, k = drag, h = rise;
        var u = h * k + Math.Sqrt(2 * g * h);
        for (var i = 0; i < 20; i++)
        {
            var q = k * u / g;
            var f = u / k - g / (k * k) * Math.Log(1 + q) - h;
            var slope = q / (k * (1 + q));
            var step = f / slope;
            u -= step;
            if (u <= 0) u = 1e-3;
            if (Math.Abs(step) < 1e-6 * u) break;
        }
        return (float)u;
    }

    /// <summary>A number in [0, 1) from a small xorshift generator, so bursts repeat exactly for one seed.</summary>
    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / (float)(1 << 24);
    }

    private struct Piece
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Rotation;
        public float Spin;
        public float Flip;
        public float FlipSpeed;
        public float Sway;
        public float Drag;
        public float Scale;
        public float Life;
        public float Age;
    }
}
