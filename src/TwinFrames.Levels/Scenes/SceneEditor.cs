/*
 * Turns a scene and its edits into a new scene by rebuilding only the branches that change. Apply
 * sends additions to Insert and other edits through Rewrite, which finds the target by id and
 * calls Change on it. Insert reuses Rewrite to reach a parent group. A missing target, parent or
 * sibling raises SceneEditException, so an edit does not silently miss.
 */
using System.Numerics;

namespace TwinFrames.Levels.Scenes;

/// <summary>Applies edits to a scene, giving a new scene; the original is left as it was.</summary>
public static class SceneEditor
{
    /// <summary>
    /// Each edit sees the result of the ones before it, so a later edit can target a node added
    /// earlier. An exception abandons the whole sequence.
    /// </summary>
    public static VectorScene Apply(VectorScene scene, IEnumerable<SceneEdit> edits) =>
        edits.Aggregate(scene, Apply);

    /// <exception cref="SceneEditException">The edit names a node the scene does not have.</exception>
    public static VectorScene Apply(VectorScene scene, SceneEdit edit)
    {
        // Additions are handled first because they name a parent, not an existing target.
        if (edit is AddEdit add)
            return scene with { Nodes = Insert(scene, add) };

        var target = edit switch
        {
            RecolorEdit e => e.Target,
            RemoveEdit e => e.Target,
            MoveEdit e => e.Target,
            ScaleEdit e => e.Target,
            FlipEdit e => e.Target,
            RotateEdit e => e.Target,
            ReplaceEdit e => e.Target,
            _ => throw new SceneEditException($"unknown edit {edit.GetType().Name}"),
        };
        // Set from inside the callback, since an unchanged list alone would not tell a missing id
        // from a change that returned the same node.
        bool found = false;
        var nodes = Rewrite(scene.Nodes, target, node =>
        {
            found = true;
            return Change(node, edit);
        });
        return found ? scene with { Nodes = nodes } : throw new SceneEditException($"no node with id \"{target}\"");
    }

    /// <summary>
    /// Returning null removes the node. New matrices are multiplied on the right, so they act after
    /// the node's own transform, in parent coordinates: a node already shifted by (100, 0) and
    /// scaled by 2 about the origin ends up shifted by (200, 0).
    /// </summary>
    private static SceneNode? Change(SceneNode node, SceneEdit edit) => edit switch
    {
        RemoveEdit => null,
        RecolorEdit e => Recolor(node, e),
        MoveEdit e => node with { Transform = node.Transform * Matrix3x2.CreateTranslation(e.Offset) },
        ScaleEdit e => node with { Transform = node.Transform * Matrix3x2.CreateScale(e.Factor, e.Pivot ?? Pivot(node)) },
        FlipEdit e => node with
        {
            Transform = node.Transform * Matrix3x2.CreateScale(e.Vertical ? new Vector2(1, -1) : new Vector2(-1, 1), e.Pivot ?? Pivot(node)),
        },
        RotateEdit e => node with
        {
            Transform = node.Transform * Matrix3x2.CreateRotation(e.Degrees * MathF.PI / 180f, e.Pivot ?? Pivot(node)),
        },
        ReplaceEdit e => e.Node.Id is null ? e.Node with { Id = node.Id } : e.Node,
        _ => node,
    };

    /// <summary>
    /// Uses Bounds rather than OwnBounds because the pivot must be in parent coordinates, like the
    /// matrices built in Change.
    /// </summary>
    private static Vector2 Pivot(SceneNode node) => SceneGeometry.Bounds(node).Center;

    /// <summary>
    /// Only replaces paint that is already there, so a shape without a stroke does not gain one.
    /// Groups pass the edit down to all their descendants.
    /// </summary>
    private static SceneNode Recolor(SceneNode node, RecolorEdit e) => node switch
    {
        GroupNode g => g with { Children = g.Children.Select(c => Recolor(c, e)).ToArray() },
        ShapeNode s => s with
        {
            Fill = e.Fill is not null && s.Fill is not null ? e.Fill : s.Fill,
            Stroke = e.Stroke is not null && s.Stroke is not null ? e.Stroke : s.Stroke,
        },
        _ => node,
    };

    /// <summary>The nodes with every node of that id changed; lists and groups with nothing changed inside are kept as they were.</summary>
    private static IReadOnlyList<SceneNode> Rewrite(IReadOnlyList<SceneNode> nodes, string id, Func<SceneNode, SceneNode?> change)
    {
        // Stays null until the first difference, so an untouched list is returned as the same
        // instance, which the caller's ReferenceEquals check relies on.
        List<SceneNode>? result = null;
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            SceneNode? now = node;
            // A matching node is not searched further; its children are left to the callback.
            if (node.Id == id)
            {
                now = change(node);
            }
            else if (node is GroupNode g)
            {
                var children = Rewrite(g.Children, id, change);
                if (!ReferenceEquals(children, g.Children))
                    now = g with { Children = children };
            }
            // At the first change, the earlier siblings are copied over. Removing index 2 of 4
            // copies 0 and 1, skips the null, then appends 3.
            if (result is null && !ReferenceEquals(now, node))
            {
                result = new List<SceneNode>(nodes.Count);
                for (int k = 0; k < i; k++)
                    result.Add(nodes[k]);
            }
            if (result is not null && now is not null)
                result.Add(now);
        }
        return result is null ? nodes : result.ToArray();
    }

    private static IReadOnlyList<SceneNode> Insert(VectorScene scene, AddEdit add)
    {
        // Without a parent the node joins the top-level list, and Before is looked up there.
        if (add.Parent is null)
            return InsertInto(scene.Nodes, add);
        bool found = false;
        var nodes = Rewrite(scene.Nodes, add.Parent, node =>
        {
            found = true;
            return node is GroupNode g
                ? g with { Children = InsertInto(g.Children, add) }
                : throw new SceneEditException($"node \"{add.Parent}\" is not a group");
        });
        return found ? nodes : throw new SceneEditException($"no node with id \"{add.Parent}\"");
    }

    private static SceneNode[] InsertInto(IReadOnlyList<SceneNode> siblings, AddEdit add)
    {
        var list = siblings.ToList();
        if (add.Before is null)
        {
            list.Add(add.Node);
        }
        else
        {
            // Searches direct siblings only, so a Before id deeper in the tree is rejected.
            // Inserting at its index paints the new node just beneath it.
            int at = list.FindIndex(n => n.Id == add.Before);
            if (at < 0)
                throw new SceneEditException($"no node with id \"{add.Before}\" in the parent group");
            list.Insert(at, add.Node);
        }
        return list.ToArray();
    }
}
