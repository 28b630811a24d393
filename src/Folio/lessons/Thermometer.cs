using System.Numerics;
using Folio.Platform.Physics;
using Folio.Platform.Routines;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>
/// A liquid-in-glass thermometer: while a "hot" or "cold" object touches its trigger the column
/// (<see cref="mercry"/>, its local y scale is the reading) creeps a growing share of the way towards
/// 0.98 or 0.4 each physics step; when anything leaves the trigger the column returns to the room's 0.7
/// over about ten seconds, unless a dish touches the bulb again first.
/// </summary>
public sealed class Thermometer : Component
{
    public const float HotLevel = 0.98f;
    public const float ColdLevel = 0.4f;
    public const float AmbientLevel = 0.7f;

    /// <summary>
    /// The largest share of the way one contact step moves the column. With both dishes at the bulb each
    /// physics step pulls it towards one and then the other; unbounded, the share reaches 1 after ten
    /// seconds and the reading jumps to whichever dish was reported last, instead of resting between.
    /// </summary>
    public const float MostPerStep = 0.5f;

    public SceneObject? mercry;
    public Vector3 offset;
    public float time;
    public bool temp;
    public float yt;

    protected override void OnStart() => offset = new Vector3(1, 0, 1);

    protected override void OnUpdate()
    {
        if (temp)
        {
            time += Engine.Clock.DeltaTime * 0.1f;
        }
        else
        {
            time = 0.01f;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag == "cold")
        {
            temp = true;
            yt = Level;
            StartRoutine(Cold(yt));
        }
        else if (other.SceneObject.Tag == "hot")
        {
            yt = Level;
            StartRoutine(Hot(yt));
            temp = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        temp = false;
        yt = Level;
        StartRoutine(ambient(yt));
    }

    private IEnumerator<Wait> Cold(float yt)
    {
        Write(Lerp(yt, ColdLevel, MathF.Min(time, MostPerStep)));
        yield return Wait.NextFrame;
    }

    private IEnumerator<Wait> Hot(float yt)
    {
        Write(Lerp(yt, HotLevel, MathF.Min(time, MostPerStep)));
        yield return Wait.NextFrame;
    }

    private IEnumerator<Wait> ambient(float yt)
    {
        var t = 0f;
        do
        {
            if (temp)
            {
                yield return Wait.NextFrame;
                yield break;
            }
            Write(Lerp(yt, AmbientLevel, t));
            t += Engine.Clock.DeltaTime * 0.1f;
            yield return Wait.EndOfFrame;
        }
        while (t <= 1f);
        yield return Wait.NextFrame;
    }

    private float Level => mercry!.Transform.LocalScale.Y;

    private void Write(float level)
    {
        offset.Y = level;
        // x and z are 1 on every write, whatever the scene gave them.
        offset.X = 1f;
        offset.Z = 1f;
        mercry!.Transform.LocalScale = offset;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
