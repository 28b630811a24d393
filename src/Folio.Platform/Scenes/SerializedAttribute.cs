namespace Folio.Platform.Scenes;

/// <summary>
/// Marks a non-public field that content may set and that copies of a template carry over, like a
/// public field. Other non-public fields are run-time state: copies start them afresh.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
