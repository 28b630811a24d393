using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons.labels;

/// <summary>
/// Names the tile under the pointer in the interface's own font, whatever the layout: the tiles' lettering
/// is small once they stand round a cylinder or a ball, so pointing at one (or tapping it) shows its
/// name, symbol, number and kind on a label plate pinned over it.
/// </summary>
public sealed class TileNameCard : Component
{
    /// <summary>Half a tile's width and height in its own space.</summary>
    public float halfSize = 0.1f;

    public Camera cam = null!;

    public Transform tiles = null!;

    /// <summary>The name shown for each tile, in the tiles' sibling order.</summary>
    public string[] names = [];

    public CalloutText callout = null!;

    public Text label = null!;

    private readonly Transform[] pointed = new Transform[1];
    private int shown = -2;

    /// <summary>The tile the ray meets first, or −1.</summary>
    public int Hit(Ray ray)
    {
        var best = -1;
        var nearest = float.MaxValue;
        for (var i = 0; i < tiles.ChildCount; i++)
        {
            var tile = tiles.GetChild(i);
            if (!tile.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            var origin = tile.InverseTransformPoint(ray.Origin);
            var direction = tile.InverseTransformDirection(ray.Direction);
            if (MathF.Abs(direction.Z) < 1e-6f)
            {
                continue;
            }
            var t = -origin.Z / direction.Z;
            var at = origin + (direction * t);
            if (t > 0 && t < nearest && MathF.Abs(at.X) <= halfSize && MathF.Abs(at.Y) <= halfSize)
            {
                nearest = t;
                best = i;
            }
        }
        return best;
    }

    protected override void OnUpdate()
    {
        var over = Engine.Interface.IsPointerOverInterface ? -1 : Hit(cam.ScreenPointToRay(Engine.Input.PointerPosition));
        if (over == shown)
        {
            return;
        }
        shown = over;
        if (over < 0 || over >= names.Length)
        {
            callout.feature = [];
            callout.cible[0].SceneObject.SetActive(false);
            return;
        }
        label.Value = names[over];
        pointed[0] = tiles.GetChild(over);
        callout.feature = pointed;
    }
}
