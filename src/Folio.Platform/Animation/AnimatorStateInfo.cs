namespace Folio.Platform.Animation;

/// <summary>
/// Where an animator is: the state playing, its playhead as normalised time (clip seconds over the
/// state's length, not wrapped, so 2.5 is half way through the third pass of a loop; it falls while the
/// state plays backwards), the state's length and its current speed.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, int Index, float NormalizedTime, float Length, float Speed, bool IsLooping)
{
    public bool IsName(string name) => Name == name;
}
