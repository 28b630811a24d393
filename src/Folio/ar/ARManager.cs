using Folio.Platform;
using Folio.Platform.Routines;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;

namespace Folio.ar;

/// <summary>
/// Loads the lesson content of a page when the page is found and removes it when the page is lost. The
/// content is the scene named after the target, opened beside the AR scene; its root object carries the
/// same name. One load or unload runs at a time across every target of the application: the four flags
/// are shared by all instances and outlive scenes.
/// </summary>
public class ARManager : DefaultTargetHandler
{
    /// <summary>The application is paused; found pages load nothing meanwhile.</summary>
    public static bool appIsPaused { get; set; }

    /// <summary>Some page's content has been asked for and not removed since.</summary>
    public static bool loaded { get; set; }

    /// <summary>A load or an unload is under way.</summary>
    public static bool working { get; set; }

    /// <summary>A lost page arrived while working; it blocks loads until the next lost page is handled.</summary>
    public static bool lostQueued { get; set; }

    private AsyncOperation? contentLoad;
    private string contentName = "";

    /// <summary>Shows the page's own child content, then loads the page's lesson unless something blocks it.</summary>
    protected override void OnTrackingFound()
    {
        base.OnTrackingFound();
        if (appIsPaused || working || loaded || lostQueued)
        {
            return;
        }
        working = true;
        loaded = true;
        StartRoutine(LoadLevel(TargetName));
    }

    /// <summary>Removes the page's lesson, or remembers the loss while a load runs.</summary>
    protected override void OnTrackingLost()
    {
        if (working)
        {
            lostQueued = true;
            return;
        }
        lostQueued = false;
        working = true;
        base.OnTrackingLost();
        DestroyLevelData(TargetName);
        contentLoad = null;
        Engine.CollectGarbage();
        working = false;
        loaded = false;
    }

    /// <summary>Opens the scene <paramref name="levelName"/> beside the open ones and waits for it.</summary>
    public IEnumerator<Wait> LoadLevel(string levelName)
    {
        var operation = Engine.Scenes.LoadSceneAsync(levelName, LoadSceneMode.Additive);
        if (operation.Failed)
        {
            // No scene of that name: the loader has said so; give it the frame a load would have taken.
            yield return Wait.NextFrame;
        }
        else
        {
            contentLoad = operation;
            contentName = levelName;
            operation.Completed += KeepLessonSceneActive;
            yield return Wait.For(operation);
        }
        working = false;
    }

    /// <summary>Destroys the lesson content named <paramref name="objectName"/> and lets unused assets go.</summary>
    public void DestroyLevelData(string objectName)
    {
        var content = FindContentRoot(objectName);
        if (content is not null)
        {
            var scene = content.Scene;
            content.Destroy();
            // The content came with a scene of its own: once its root is gone the scene is empty, and
            // found and lost pages would otherwise pile empty scenes up.
            if (scene is not null && scene != SceneObject.Scene && scene.GetRootObjects().Length == 0)
            {
                Engine.Scenes.UnloadSceneAsync(scene);
            }
        }
        Engine.Scenes.UnloadUnusedAssets();
    }

    /// <summary>The application was paused (true) or resumed (false); resuming loads nothing by itself.</summary>
    protected override void OnApplicationPause(bool paused) => appIsPaused = paused;

    /// <summary>
    /// The AR scene is closing (or this target goes): a load it started may never be waited for again,
    /// so the content it opened is closed with it and the shared flags return to idle.
    /// </summary>
    protected override void OnDestroy()
    {
        if (contentLoad is { } load)
        {
            contentLoad = null;
            var scenes = Engine.Scenes;
            var name = contentName;
            if (load.IsDone)
            {
                CloseContentScenes(scenes, name);
            }
            else
            {
                load.Completed += _ => CloseContentScenes(scenes, name);
            }
        }
        working = false;
        loaded = false;
        lostQueued = false;
    }

    /// <summary>
    /// The content root: in the scene named after the page first, since the page's own target object in
    /// the AR scene bears the same name; elsewhere only an object that is not an image target.
    /// </summary>
    private SceneObject? FindContentRoot(string objectName)
    {
        var scenes = Engine.Scenes.LoadedScenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].Name == objectName && scenes[i].Find(objectName) is { } root)
            {
                return root;
            }
        }
        return Engine.Find(objectName) is { } found && found.GetComponent<ImageTarget>() is null ? found : null;
    }

    /// <summary>The loaded content scene must not take over as the active scene: the home button closes the active one.</summary>
    private void KeepLessonSceneActive(AsyncOperation operation)
    {
        if (!IsDestroyed && SceneObject.Scene is { IsLoaded: true } lesson)
        {
            Engine.Scenes.SetActiveScene(lesson);
        }
    }

    private static void CloseContentScenes(SceneManager scenes, string name)
    {
        foreach (var scene in scenes.LoadedScenes.ToArray())
        {
            if (scene.Name == name)
            {
                // Hidden at once, so a load that finishes as its AR scene closes never shows for a frame.
                foreach (var root in scene.GetRootObjects())
                {
                    root.SetActive(false);
                }
                scenes.UnloadSceneAsync(scene);
            }
        }
    }
}
