using System.Numerics;

namespace TwinFrames.Levels.Scenes;

/// <summary>Collects the nodes of one group (a layer or an object); see <see cref="SceneBuilder"/>.</summary>
public sealed class GroupBuilder
{
    private readonly SceneBuilder _scene;
    private readonly List<object> _items = [];

    internal GroupBuilder(SceneBuilder scene, string? id)
    {
        _scene = scene;
        _scene.Claim(id);
        Id = id;
    }

    public string? Id { get; }

    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    public float Opacity { get; set; } = 1f;

    /// <summary>Adds a finished node (a shape, or a group built elsewhere) on top of this group's nodes.</summary>
    public T Add<T>(T node)
        where T : SceneNode
    {
        foreach (var inner in node is GroupNode g ? SceneGeometry.AllNodes(new VectorScene(default, [g])) : [node])
            _scene.Claim(inner.Id);
        _items.Add(node);
        return node;
    }

    /// <summary>A child group (an object made of several shapes), painted at this point of the group.</summary>
    public GroupBuilder Group(string? id = null)
    {
        var child = new GroupBuilder(_scene, id);
        _items.Add(child);
        return child;
    }

    public GroupNode Build() => new(_items.Select(i => i is GroupBuilder b ? b.Build() : (SceneNode)i).ToArray())
    {
        Id = Id,
        Transform = Transform,
        Opacity = Opacity,
    };
}
