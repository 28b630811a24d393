using System.Numerics;

namespace Folio.Platform.Animation;

/// <summary>
/// Named values that clips may key on a component besides its fields, such as a material's colour or
/// opacity on a renderer. Each method returns false when the component has no value of that name.
/// </summary>
public interface IAnimatableProperties
{
    bool TrySetFloat(string name, float value);

    bool TrySetVector(string name, Vector4 value);
}
