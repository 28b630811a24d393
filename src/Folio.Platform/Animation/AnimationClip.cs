namespace Folio.Platform.Animation;

/// <summary>
/// An animation: a length in seconds, a wrap mode, tracks keyed over that time and events at clip
/// times. Clips are immutable and shared by every animator that plays them; each animator binds the
/// tracks and events to its own objects. Build one with <see cref="AnimationClipBuilder"/> or load it
/// as part of a controller with <see cref="AnimatorControllerLoader"/>.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, WrapMode wrap, AnimationTrack[] tracks, AnimationEvent[] events)
    {
        Name = name;
        Length = length;
        Wrap = wrap;
        Tracks = tracks;
        EventArray = events;
    }

    public string Name { get; }

    /// <summary>Seconds; always above zero.</summary>
    public float Length { get; }

    public WrapMode Wrap { get; }

    public IReadOnlyList<AnimationTrack> Tracks { get; }

    /// <summary>The events in time order (events at the same time keep their written order).</summary>
    public IReadOnlyList<AnimationEvent> Events => EventArray;

    internal AnimationEvent[] EventArray { get; }

    public bool IsLooping => Wrap is WrapMode.Loop or WrapMode.PingPong;

    public override string ToString() => $"{Name} ({Length} s, {Wrap})";
}
