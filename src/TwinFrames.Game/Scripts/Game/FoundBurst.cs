using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Game;

/// <summary>
/// The moment of a find: a bright ring that widens and fades around the spot and a few sparkles thrown
/// outwards, then the object removes itself. Laid on the layer both picture cameras see, so both pictures
/// show it. <see cref="Radius"/> is set to the found marker's size before the burst starts.
/// </summary>
public sealed class FoundBurst : Component
{
    public float Seconds = 0.6f;
    public float Radius = 1f;
    public float Spread = 1.1f;
    public Color RingColor = Color.Hex("#fff2b0");
    public Sprite? Sparkle;
    public int Sparkles = 8;

    private const int RingSteps = 48;

    private LineRenderer? _ring;
    private SpriteRenderer[] _sparkles = [];
    private float _elapsed;

    protected override void Start()
    {
        _ring = GameObject.AddComponent<LineRenderer>();
        _ring.UseWorldSpace = false;
        _ring.Loop = true;
        _ring.Round = true;
        _ring.SortingOrder = 26;
        _ring.KeepInside = Data.LevelItem.PictureRect;
        _ring.PositionCount = RingSteps;

        _sparkles = new SpriteRenderer[Sparkle is null ? 0 : Sparkles];
        for (var i = 0; i < _sparkles.Length; i++)
        {
            var child = GameObject.CreateChild("Sparkle", Transform);
            child.Layer = GameObject.Layer;
            _sparkles[i] = (SpriteRenderer)child.AddComponent(new SpriteRenderer { Sprite = Sparkle, SortingOrder = 27 });
        }
        Draw();
    }

    protected override void Update()
    {
        _elapsed += World.Time.DeltaTime;
        if (_elapsed >= Seconds)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Draw();
    }

    private void Draw()
    {
        var t = Math.Clamp(_elapsed / Seconds, 0, 1);
        var grow = 1 - (1 - t) * (1 - t);
        var fade = 1 - t * t;
        if (_ring is not null)
        {
            var radius = Radius + Spread * grow;
            for (var i = 0; i < RingSteps; i++)
            {
                var angle = i * MathF.Tau / RingSteps;
                _ring.SetPosition(i, new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0));
            }
            _ring.Width = 0.22f * (1 - t) + 0.03f;
            _ring.Color = RingColor.WithAlpha(fade);
        }
        for (var i = 0; i < _sparkles.Length; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / _sparkles.Length;
            var distance = Radius * 0.8f + (Spread + 0.6f) * grow;
            var sparkle = _sparkles[i];
            sparkle.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0);
            var size = 0.55f * (1 - t * 0.7f);
            sparkle.Transform.LocalScale = new Vector3(size, size, 1);
            sparkle.Transform.LocalRotation = t * 180f;
            sparkle.Color = Color.White.WithAlpha(fade);
        }
    }
}
