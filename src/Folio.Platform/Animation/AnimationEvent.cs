namespace Folio.Platform.Animation;

/// <summary>
/// A call made when a clip's playhead reaches <see cref="Time"/>: the method named <see cref="Method"/>
/// on every component of the animated object that has it, with the optional argument.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string method)
    {
        Time = time;
        Method = method;
    }

    public AnimationEvent(float time, string method, string text)
        : this(time, method)
    {
        ArgumentKind = EventArgumentKind.Text;
        Text = text;
    }

    public AnimationEvent(float time, string method, float value)
        : this(time, method)
    {
        ArgumentKind = EventArgumentKind.Float;
        FloatValue = value;
    }

    public AnimationEvent(float time, string method, int value)
        : this(time, method)
    {
        ArgumentKind = EventArgumentKind.Int;
        IntValue = value;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    public string Method { get; }

    public EventArgumentKind ArgumentKind { get; }

    public string Text { get; } = "";

    public float FloatValue { get; }

    public int IntValue { get; }

    public override string ToString() => ArgumentKind switch
    {
        EventArgumentKind.Text => $"{Time} → {Method}(\"{Text}\")",
        EventArgumentKind.Float => $"{Time} → {Method}({FloatValue})",
        EventArgumentKind.Int => $"{Time} → {Method}({IntValue})",
        _ => $"{Time} → {Method}()",
    };
}
