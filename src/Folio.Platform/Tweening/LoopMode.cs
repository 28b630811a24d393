namespace Folio.Platform.Tweening;

/// <summary>How a tween goes on after reaching its target.</summary>
public enum LoopMode
{
    /// <summary>Plays once and stays on the target.</summary>
    Once,

    /// <summary>Jumps back to the start value and plays again.</summary>
    Restart,

    /// <summary>Plays back to the start value, then forward again: each pass goes one way.</summary>
    PingPong,
}
