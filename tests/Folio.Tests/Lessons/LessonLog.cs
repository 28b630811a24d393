namespace Folio.Tests.Lessons;

internal static class LessonLog
{
    /// <summary>Fails when a clip of the lesson addressed a part, member or receiver it lacks, or played a sound it does not have: the animator and the clip sounds say so in the log.</summary>
    public static void AssertClipsBound(LessonFixture lesson) =>
        Assert.DoesNotContain(lesson.Host.Engine.Log.Recent, line => line.StartsWith("Animator", StringComparison.Ordinal) || line.StartsWith("ClipSounds", StringComparison.Ordinal));
}
