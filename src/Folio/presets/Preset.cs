using System.Globalization;
using System.Runtime.CompilerServices;
using Folio.Platform;
using Folio.Platform.Scenes;

namespace Folio.presets;

/// <summary>
/// A component's settings captured at run time, to apply to others of the same type later (a reset to
/// defaults, copying one setup to another). The values live in a hidden copy of the component on an
/// inactive holder object made for it, so the copy never runs.
/// </summary>
public sealed class Preset : Component
{
    private Component? _component;

    /// <summary>The exact type captured; null after <see cref="Free"/>.</summary>
    public Type? ComponentType => _component?.GetType();

    /// <summary>The component holding the captured values.</summary>
    public Component? TargetComponent
    {
        get => _component;
        set => _component = value;
    }

    /// <summary>Captures <paramref name="component"/> into a new preset on a holder "tmp_N" in its scene.</summary>
    public static Preset From<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var holder = new SceneObject(string.Format(CultureInfo.InvariantCulture, "tmp_{0}", Math.Abs((long)RuntimeHelpers.GetHashCode(component))));
        // Inactive before anything is added: the copy's creation and enable steps never run live.
        holder.SetActive(false);
        component.SceneObject.Scene?.Add(holder);
        var preset = holder.GetOrCreateComponent<Preset>();
        var copy = holder.GetOrCreateComponent(component.GetType());
        copy.TransferValuesFrom(component, considerBaseClasses: true, component.SceneObject.Engine?.Log);
        preset._component = copy;
        return preset;
    }

    /// <summary>Copies the captured values into <paramref name="target"/>; false when it is not a live component of exactly the captured type.</summary>
    public bool ApplyTo(object? target)
    {
        if (target is not Component component || component.IsDestroyed || !CanBeAppliedTo(component))
        {
            return false;
        }
        component.TransferValuesFrom(_component!, considerBaseClasses: true, Log);
        return true;
    }

    /// <summary>Applies to each target in order, stopping at the first that fails (false); true when all took it.</summary>
    public bool ApplyTo(IEnumerable<object?> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        foreach (var target in targets)
        {
            if (!ApplyTo(target))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Captures the values of <paramref name="component"/> again; false when the type differs or the preset is freed.</summary>
    public bool UpdateFrom(Component? component)
    {
        if (_component is null || !CanBeAppliedTo(component))
        {
            return false;
        }
        _component.TransferValuesFrom(component!, considerBaseClasses: true, Log);
        return true;
    }

    /// <summary>True when <paramref name="target"/> exists and is exactly of the captured type (not a subclass or base).</summary>
    public bool CanBeAppliedTo(object? target) =>
        target is Component { IsDestroyed: false } component && _component is not null && component.GetType() == _component.GetType();

    /// <summary>
    /// Drops the captured copy and destroys its holder (with this preset); false when the preset was freed
    /// already, or the holder belongs to no scene (the copy is still forgotten).
    /// </summary>
    public bool Free()
    {
        if (_component is null)
        {
            return false;
        }
        var holder = _component.SceneObject;
        _component = null;
        if (holder.Scene is null)
        {
            return false;
        }
        holder.Destroy();
        return true;
    }

    public string GetTargetFullTypeName() => _component?.GetType().FullName ?? "";

    public string GetTargetTypeName() => _component?.GetType().Name ?? "";

    private Log? Log => _component?.SceneObject.Engine?.Log;
}
