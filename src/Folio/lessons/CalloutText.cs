using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons;

/// <summary>
/// Keeps flat labels pinned over points of the model: every frame each label of <see cref="cible"/> goes to
/// the screen point of the feature of the same index as <see cref="cam"/> sees it. A label whose point is
/// behind the camera or outside its view, or whose part is hidden, is hidden until the point comes back,
/// so it is never drawn mirrored, left at the window's edge or naming nothing. With fewer labels than
/// features the extra features are skipped. Until it has a camera (on a printed page, the AR host's camera
/// is found once the page shows) it leaves its labels where they are.
/// </summary>
public sealed class CalloutText : Component
{
    public Camera? cam;

    public RectTransform[] cible = [];

    public Transform[] feature = [];

    protected override void OnUpdate()
    {
        if (cam is null)
        {
            return;
        }
        var view = cam.PixelRect;
        var count = Math.Min(cible.Length, feature.Length);
        for (var i = 0; i < count; i++)
        {
            var label = cible[i];
            var point = cam.WorldToScreenPoint(feature[i].Position);
            var inView = point.Z > 0 && feature[i].SceneObject.ActiveInHierarchy && point.X >= view.X && point.X <= view.X + view.Width && point.Y >= view.Y && point.Y <= view.Y + view.Height;
            if (label.SceneObject.ActiveSelf != inView)
            {
                label.SceneObject.SetActive(inView);
            }
            if (inView)
            {
                label.Position = point;
            }
        }
    }
}
