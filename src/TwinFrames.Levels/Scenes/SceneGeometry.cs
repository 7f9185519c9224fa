using System.Numerics;
using TwinFrames.Levels.Painting;

namespace TwinFrames.Levels.Scenes;

/// <summary>Bounds and look-ups of scene nodes, in design units.</summary>
public static class SceneGeometry
{
    /// <summary>Bounds of a node in its own coordinates (before its transform), strokes included.</summary>
    public static DesignRect OwnBounds(SceneNode node)
    {
        var r = node switch
        {
            RectNode n => new DesignRect(n.X, n.Y, n.X + n.Width, n.Y + n.Height),
            EllipseNode n => new DesignRect(n.CenterX - n.RadiusX, n.CenterY - n.RadiusY, n.CenterX + n.RadiusX, n.CenterY + n.RadiusY),
            PolygonNode n => DesignRect.FromPoints(n.Points),
            PathNode n => PathCache.Get(n.Data) is { } path && path.PointCount > 0
                ? new DesignRect(path.TightBounds.Left, path.TightBounds.Top, path.TightBounds.Right, path.TightBounds.Bottom)
                : DesignRect.Empty,
            GroupNode g => g.Children.Aggregate(DesignRect.Empty, (acc, c) => acc.Union(Bounds(c))),
            _ => DesignRect.Empty,
        };
        if (node is ShapeNode { Stroke: not null } shape)
            r = r.Inflate(shape.StrokeWidth / 2 + 1);
        return r;
    }

    /// <summary>Bounds of a node in its parent's coordinates.</summary>
    public static DesignRect Bounds(SceneNode node) => OwnBounds(node).Transform(node.Transform);

    /// <summary>Bounds of the node with this id in design space, or null when the scene has none.</summary>
    public static DesignRect? WorldBounds(VectorScene scene, string id) =>
        Find(scene, id) is { } found ? Bounds(found.Node).Transform(found.ParentToWorld) : null;

    /// <summary>The node with this id and the transform from its parent's coordinates to design space.</summary>
    public static (SceneNode Node, Matrix3x2 ParentToWorld)? Find(VectorScene scene, string id) =>
        Find(scene.Nodes, id, Matrix3x2.Identity);

    private static (SceneNode, Matrix3x2)? Find(IReadOnlyList<SceneNode> nodes, string id, Matrix3x2 toWorld)
    {
        foreach (var node in nodes)
        {
            if (node.Id == id)
                return (node, toWorld);
            if (node is GroupNode g && Find(g.Children, id, node.Transform * toWorld) is { } inner)
                return inner;
        }
        return null;
    }

    /// <summary>Every node of the scene, parents before their children.</summary>
    public static IEnumerable<SceneNode> AllNodes(VectorScene scene) => AllNodes(scene.Nodes);

    private static IEnumerable<SceneNode> AllNodes(IReadOnlyList<SceneNode> nodes)
    {
        foreach (var node in nodes)
        {
            yield return node;
            if (node is GroupNode g)
            {
                foreach (var inner in AllNodes(g.Children))
                    yield return inner;
            }
        }
    }
}
