using Folio.Platform.Scenes;

namespace Folio.widgets;

/// <summary>
/// Hides the other root objects of its scene (camera, lights, model, interface) while another scene is
/// the active one, so a scene added on top is seen alone; shows again, when its scene is active once
/// more, exactly the objects it hid.
/// </summary>
public sealed class HideWhileCovered : Component
{
    private readonly List<SceneObject> hidden = [];
    private bool covered;

    protected override void OnUpdate()
    {
        var active = Engine.Scenes.ActiveScene;
        var nowCovered = active is not null && active != SceneObject.Scene;
        if (nowCovered == covered)
        {
            return;
        }
        covered = nowCovered;
        if (covered)
        {
            foreach (var root in SceneObject.Scene!.GetRootObjects())
            {
                if (root != SceneObject && root.ActiveSelf)
                {
                    root.SetActive(false);
                    hidden.Add(root);
                }
            }
            return;
        }
        foreach (var root in hidden)
        {
            if (!root.IsDestroyed)
            {
                root.SetActive(true);
            }
        }
        hidden.Clear();
    }
}
