namespace Folio.Platform.Tweening;

/// <summary>
/// The easing curves of tweens. Every curve maps progress 0 to 0 and progress 1 exactly to 1, except
/// <see cref="Punch"/>, which swings out and returns to 0.
/// </summary>
public enum Ease
{
    Linear,

    /// <summary>Slow start and slow end (smoothstep): the curve of the menus' "smooth" transitions.</summary>
    Smooth,

    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,

    /// <summary>Pulls back below the start before moving.</summary>
    InBack,

    /// <summary>Overshoots the target and settles on it: the curve of the menus' "back" transitions.</summary>
    OutBack,

    InOutBack,
    InElastic,

    /// <summary>Overshoots, oscillates around the target and settles exactly on it.</summary>
    OutElastic,

    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>A damped spring: overshoots a few times with a decaying swing and settles on the target.</summary>
    Spring,

    /// <summary>Kicks towards the target, swings back past the start and comes to rest at the start.</summary>
    Punch,
}
