using Folio.Platform.Events;
using Folio.Platform.Scenes;

namespace Folio.widgets;

/// <summary>What a hit carries: how hard, and whether it ended the target.</summary>
public sealed record HitEventArgs(float damage, bool IsDead);

/// <summary>A scene-wired event with one <see cref="HitEventArgs"/>.</summary>
public sealed class CustomEvents
{
    public SceneEvent<HitEventArgs> Event { get; } = new();

    public void Invoke(HitEventArgs args) => Event.Invoke(args);
}

/// <summary>A player as the hit event's listeners may keep it.</summary>
public sealed class Player
{
    public float health;

    public string name = "";
}

/// <summary>
/// Raises <see cref="m_MyEvent"/> with a hit of 50 once in every frame in which any key or mouse button
/// went down, however many did: a "press any key" trigger for what listens to it.
/// </summary>
public sealed class Print : Component
{
    public Player? tovric;

    public CustomEvents? m_MyEvent;

    protected override void OnStart() => m_MyEvent ??= new CustomEvents();

    protected override void OnUpdate()
    {
        if (Engine.Input.AnyKeyDown && m_MyEvent is not null)
        {
            m_MyEvent.Invoke(new HitEventArgs(50, false));
        }
    }
}
