using Folio.Platform.Scenes;

namespace Folio.Platform.Tracking;

/// <summary>
/// A marked area of a printed page that counts as a button: the tracking service reports it pressed
/// while a finger covers it and released when it shows again. <see cref="TargetName"/> may be left ""
/// for a button under the page's content or under its <see cref="ImageTarget"/>.
/// </summary>
public sealed class VirtualButton : Component
{
    /// <summary>The button's name in the target database.</summary>
    public string ButtonName = "";

    /// <summary>The page the button is printed on; "" takes it from the content or target above.</summary>
    public string TargetName = "";

    private readonly Notification<VirtualButton> pressed = new();
    private readonly Notification<VirtualButton> released = new();

    public bool IsPressed { get; private set; }

    /// <summary>The page name in use: <see cref="TargetName"/>, else the nearest target or content above.</summary>
    public string ResolvedTargetName
    {
        get
        {
            if (TargetName.Length > 0)
            {
                return TargetName;
            }
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<ImageTarget>() is { } target)
                {
                    return target.TargetName;
                }
                if (t.SceneObject.GetComponent<TargetContent>() is { } content)
                {
                    return content.TargetName;
                }
            }
            return "";
        }
    }

    public void RegisterPressedCallback(Action<VirtualButton> callback) => pressed.Add(callback);

    public void UnregisterPressedCallback(Action<VirtualButton> callback) => pressed.Remove(callback);

    public void RegisterReleasedCallback(Action<VirtualButton> callback) => released.Add(callback);

    public void UnregisterReleasedCallback(Action<VirtualButton> callback) => released.Remove(callback);

    /// <summary>Number of registered pressed and released callbacks (for checks that a handler cleaned up).</summary>
    public int CallbackCount => pressed.Count + released.Count;

    protected internal override void OnEnable() => Engine.Tracking.Register(this);

    protected internal override void OnDisable()
    {
        Engine.Tracking.Unregister(this);
        SetPressed(false);
    }

    internal void SetPressed(bool value)
    {
        if (IsPressed == value)
        {
            return;
        }
        IsPressed = value;
        (value ? pressed : released).Raise(this, Engine.Log);
    }
}
