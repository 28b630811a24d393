using System.Numerics;
using Folio.Platform.Jobs;
using Folio.Platform.Scenes;

namespace Folio.rendering;

/// <summary>On its first frame, advances 500 positions by their velocities in one job and logs the first.</summary>
public sealed class jobvelmo : Component
{
    private const int Count = 500;

    /// <summary>The job system the step runs on; the shared pool unless a test gives its own.</summary>
    public JobWorkers Workers { get; set; } = JobWorkers.Shared;

    protected override void OnStart() => Advance();

    public void Advance()
    {
        var position = new NativeArray<Vector3>(Count);
        var velocity = new NativeArray<Vector3>(Count);
        for (var i = 0; i < velocity.Length; i++)
        {
            velocity[i] = new Vector3(0, 10, 0);
        }
        var job = new VelocityJob { velocity = velocity, position = position, deltaTime = Engine.Clock.DeltaTime };
        Workers.Schedule(job).Complete();
        Engine.Log.Info(position[0].ToString());
        position.Dispose();
        velocity.Dispose();
    }

    public struct VelocityJob : IJob
    {
        public NativeArray<Vector3> velocity;
        public NativeArray<Vector3> position;
        public float deltaTime;

        public readonly void Execute()
        {
            for (var i = 0; i < position.Length; i++)
            {
                position[i] += velocity[i] * deltaTime;
            }
        }
    }
}
