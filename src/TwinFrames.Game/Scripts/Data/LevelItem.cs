using System.Numerics;
using TwinFrames.Engine;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Physics2D;
using TwinFrames.Engine.Rendering;
using TwinFrames.Game.Game;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Painting;

namespace TwinFrames.Game.Data;

/// <summary>
/// One level: its number, its markers template and its two pictures. The pictures are painted when first
/// needed (or ahead, on a background task, with <see cref="Prepare"/>) at <see cref="LevelList.PictureWidth"/>.
/// </summary>
public sealed class LevelItem
{
    /// <summary>The layer of the markers: the only one the tap query looks at.</summary>
    public const int MarkerLayer = 8;

    public const string MarkerTag = "Point";

    private static readonly TimeSpan CollectionDelay = TimeSpan.FromSeconds(1);
    private static int _collectionDue;

    private readonly LevelEntry _entry;
    private readonly Lock _gate = new();
    private Task<(Texture First, Texture Second)>? _painting;
    private (Sprite First, Sprite Second)? _sprites;
    private GameObject? _points;

    internal LevelItem(LevelEntry entry, LevelList owner)
    {
        _entry = entry;
        Owner = owner;
        levelNumber = entry.LevelNumber;
    }

    public int levelNumber = 1;

    internal LevelList Owner { get; }

    public LevelEntry Entry => _entry;

    /// <summary>The markers template: one object whose direct children are the markers.</summary>
    public GameObject Points => _points is { IsDestroyed: false } points ? points : _points = BuildPoints();

    /// <summary>
    /// Paints the pictures if they are not painted yet; false, with the reason, when they cannot be (a
    /// damaged or lying image file): the level cannot be played, and nothing else is touched.
    /// </summary>
    public bool TryPaint(out string? problem)
    {
        problem = null;
        if (_sprites is not null) return true;
        try
        {
            Sprites();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e.Message;
            Engine.Platform.Log.Error($"Level {levelNumber} ({_entry.FileName}): its pictures could not be painted: {e.Message}");
            lock (_gate) _painting = null;
            return false;
        }
    }

    public Sprite Imagen1 => Sprites().First;

    public Sprite Imagen2 => Sprites().Second;

    /// <summary>True once the pictures' painting has started (and until they are let go).</summary>
    public bool PaintingStarted
    {
        get
        {
            lock (_gate) return _painting is not null || _sprites is not null;
        }
    }

    /// <summary>Starts painting both pictures in the background, if not started yet.</summary>
    public Task Prepare()
    {
        lock (_gate)
        {
            var width = Owner.PictureWidth;
            var height = width * 3 / 4;
            return _painting ??= Task.Run(() => Textures(_entry.Paint(width, height)));
        }
    }

    /// <summary>True once the pictures painted ahead are ready, so that taking them costs no wait.</summary>
    public bool PicturesPainted
    {
        get
        {
            lock (_gate) return _sprites is not null || _painting is { IsCompletedSuccessfully: true };
        }
    }

    /// <summary>True once the painting ahead has ended, well or not.</summary>
    public bool PaintingEnded
    {
        get
        {
            lock (_gate) return _sprites is not null || _painting is { IsCompleted: true };
        }
    }

    /// <summary>Lets the pictures' textures go (the next use paints them again).</summary>
    public void ReleasePictures()
    {
        lock (_gate)
        {
            if (_sprites is { } sprites)
            {
                sprites.First.Texture.Release();
                sprites.Second.Texture.Release();
            }
            _sprites = null;
            _painting = null;
        }
        // The pictures are large objects, freed only by a full collection that would otherwise come rarely: one
        // in the background keeps the memory flat from level to level. It waits until the next level is on
        // screen, so that its pauses never fall in the frames that start it.
        if (Interlocked.Exchange(ref _collectionDue, 1) == 0) _ = Task.Delay(CollectionDelay).ContinueWith(static _ => CollectReleased(), TaskScheduler.Default);
    }

    private static void CollectReleased()
    {
        Volatile.Write(ref _collectionDue, 0);
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    private (Sprite First, Sprite Second) Sprites()
    {
        if (_sprites is { } ready) return ready;
        var painting = Prepare();
        var (first, second) = ((Task<(Texture, Texture)>)painting).GetAwaiter().GetResult();
        var sprites = (ToSprite(first), ToSprite(second));
        lock (_gate) _sprites = sprites;
        return sprites;
    }

    // The smaller levels are made with the pictures, off the frame loop, so the level's first frame only uploads them.
    private (Texture First, Texture Second) Textures(PicturePair pair) =>
        (ToTexture(pair.First, $"level{levelNumber}-1"), ToTexture(pair.Second, $"level{levelNumber}-2"));

    private static Texture ToTexture(RgbaImage image, string name) => Texture.FromPixelsWithMipmaps(name, image.Width, image.Height, image.Pixels);

    private static Sprite ToSprite(Texture texture) => new(texture.Name, texture, pixelsPerUnit: texture.Width / LevelList.PictureUnitsWide);

    private static (Vector2 Position, Vector2 Scale) Normalised(LevelMarker marker)
    {
        switch (marker.Collider)
        {
            case Levels.Catalogue.CircleCollider circle:
                return (marker.Position, marker.Scale * (2 * circle.Radius));
            case Levels.Catalogue.BoxCollider box:
                var centre = Vector2.Transform(box.Offset, marker.ToPicture);
                return (centre, marker.Scale * box.Size);
            default:
                return (marker.Position, marker.Scale);
        }
    }

    /// <summary>The pictures' world rectangle, centred on the origin: outlines stay inside it.</summary>
    public static RectF PictureRect => new(-LevelList.PictureUnitsWide / 2, -LevelList.PictureUnitsHigh / 2, LevelList.PictureUnitsWide, LevelList.PictureUnitsHigh);

    private static Color CatalogueColor(Levels.Catalogue.MarkerLook look) =>
        new(look.Color.R / 255f, look.Color.G / 255f, look.Color.B / 255f, look.Color.A / 255f);

    /// <summary>The found colour of this level's markers.</summary>
    public Color FoundColor => OutlineColors.Current.Found ?? CatalogueColor(_entry.MarkerLook);

    private GameObject BuildPoints()
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        var root = GameObject.CreateTemplate($"Points {levelNumber}", world: world);
        var look = _entry.MarkerLook;
        var color = CatalogueColor(look);
        var outline = OutlineColors.Current;
        var index = 0;
        foreach (var marker in _entry.Markers)
        {
            index++;
            var point = GameObject.CreateChild($"Point {index}", root.Transform);
            point.Tag = MarkerTag;
            point.Layer = MarkerLayer;
            // Colliders are unit-sized and the marker's scale carries its size, so that the hint's unit mask
            // shapes, scaled like the marker, fit it. The hit area is exactly the level file's.
            var (position, scale) = Normalised(marker);
            point.Transform.LocalPosition = new Vector3(position, 0);
            point.Transform.LocalRotation = marker.Rotation;
            point.Transform.LocalScale = new Vector3(scale, 1);
            if (marker.Collider is Levels.Catalogue.CircleCollider) point.AddComponent(new CircleCollider2D { Radius = 0.5f });
            else point.AddComponent(new BoxCollider2D { Size = Vector2.One });
            point.AddComponent<Point>();
            point.AddComponent<DrawCollider>();
            var line = point.AddComponent<LineRenderer>();
            line.UseWorldSpace = false;
            line.Width = MathF.Max(look.LineWidth, outline.MinimumWidth);
            line.Color = outline.Found ?? color;
            line.Round = true;
            line.EdgeWidth = outline.EdgeWidth;
            line.EdgeColor = outline.Edge;
            line.KeepInside = PictureRect;
            line.SortingOrder = 20;
            line.Enabled = false;
            var sprite = point.AddComponent<SpriteRenderer>();
            sprite.SortingOrder = 19;
        }
        return root;
    }
}
