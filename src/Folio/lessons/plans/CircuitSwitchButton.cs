using System.Numerics;
using Folio.Platform.Events;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.scenes;

namespace Folio.lessons.plans;

/// <summary>The on-screen knife-switch button both circuit lessons put in the lesson row.</summary>
internal static class CircuitSwitchButton
{
    public const string Name = "Switch";

    /// <summary>A round button with the knife-switch glyph calling <paramref name="method"/> of <paramref name="component"/> on <paramref name="target"/>.</summary>
    public static Button Add(LessonKit kit, SceneObject target, string component, string method)
    {
        var button = Ui.IconButton(kit.Ui.Row.Transform, Name, new Vector2(0.5f, 0.5f), Vector2.Zero, kit.Sprite("circle"), kit.Sprite("icon_switch"), Ui.Blue, 84);
        button.OnClick.Persistent.Add(new PersistentListener(target, component, method));
        kit.Ui.AddToRow(button.SceneObject);
        return button;
    }
}
