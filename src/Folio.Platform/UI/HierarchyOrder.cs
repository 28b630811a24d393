/*
 * Orders two transforms first by their scenes' positions in the given list, then by climbing
 * parent links to the level where their branches part and comparing sibling indexes there.
 */
using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>Orders transforms as a depth-first walk of the loaded scenes meets them, without allocating.</summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b, IReadOnlyList<Scene> scenes)
    {
        if (a == b)
        {
            return 0;
        }
        var sceneA = IndexOf(scenes, a.SceneObject.Scene);
        var sceneB = IndexOf(scenes, b.SceneObject.Scene);
        if (sceneA != sceneB)
        {
            return sceneA.CompareTo(sceneB);
        }
        var depthA = Depth(a);
        var depthB = Depth(b);
        var x = a;
        var y = b;
        // Levelling the depths lets the later loop climb both sides in step; with depths 5 and 3,
        // x rises twice and y stays.
        while (depthA > depthB)
        {
            x = x.Parent!;
            depthA--;
        }
        while (depthB > depthA)
        {
            y = y.Parent!;
            depthB--;
        }
        if (x == y)
        {
            // One is an ancestor of the other: the ancestor comes first.
            return Depth(a) < Depth(b) ? -1 : 1;
        }
        // Ends at the latest when both are roots, since both parents are then null.
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }

    private static int IndexOf(IReadOnlyList<Scene> scenes, Scene? scene)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i] == scene)
            {
                return i;
            }
        }
        // Transforms of a scene outside the list sort before those of listed scenes.
        return -1;
    }
}
