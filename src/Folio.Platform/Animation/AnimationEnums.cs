namespace Folio.Platform.Animation;

/// <summary>What a clip does when its playhead passes either end.</summary>
public enum WrapMode
{
    /// <summary>Plays once; past the end the clip stops writing, so its targets keep the end pose and may be moved by others.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Plays forwards, then backwards, then forwards again.</summary>
    PingPong,

    /// <summary>Plays once and keeps writing the end pose every frame.</summary>
    ClampForever,
}

/// <summary>How a track moves from one key to the next; set per key, for the span that starts at it.</summary>
public enum KeyInterpolation
{
    Linear,

    /// <summary>Cubic Hermite through the keys (tangents from the neighbouring keys, flat at the first and last key).</summary>
    Smooth,

    /// <summary>Holds the key's value until the next key.</summary>
    Step,
}

/// <summary>The kind of value a track's keys hold.</summary>
public enum TrackValueKind
{
    Float,
    Bool,
    Vector3,
    Vector4,
    Quaternion,
}

/// <summary>The optional argument an animation event passes to its method.</summary>
public enum EventArgumentKind
{
    None,
    Text,
    Float,
    Int,
}

public enum AnimatorParameterType
{
    Bool,
    Float,
    Int,
    Trigger,
}

/// <summary>The test a transition condition makes of its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool parameter is true.</summary>
    True,

    /// <summary>A bool parameter is false.</summary>
    False,

    /// <summary>A float or int parameter is above the threshold.</summary>
    Greater,

    /// <summary>A float or int parameter is below the threshold.</summary>
    Less,

    /// <summary>An int parameter equals the threshold.</summary>
    Equals,

    /// <summary>An int parameter differs from the threshold.</summary>
    NotEquals,

    /// <summary>A trigger is set; the transition that uses it clears it.</summary>
    Triggered,
}
