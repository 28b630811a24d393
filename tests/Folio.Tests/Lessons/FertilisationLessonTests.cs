using Folio.lessons;

namespace Folio.Tests.Lessons;

[Collection("app window")]
public class FertilisationLessonTests
{
    [Fact]
    [Trait("Category", "window")]
    public void Every_stage_moves_between_its_start_and_its_middle()
    {
        using var window = LessonWindow.Open("fertilisation");
        var rest = window.Shot("fertilisation-rest");
        float[] starts = [0f, 8f, 19f, 31f, 41f];
        float[] ends = [8f, 19f, 31f, 41f, 52f];
        for (var k = 0; k < 5; k++)
        {
            window.Press("Play");
            window.Seek("Fertilisation", "Run", (starts[k] + 0.2f) / 52f);
            var start = window.Shot($"fertilisation-stage{k + 1}-start");
            window.Seek("Fertilisation", "Run", ((starts[k] + ends[k]) / 2f) / 52f);
            var middle = window.Shot($"fertilisation-stage{k + 1}-middle");
            window.Seek("Fertilisation", "Run", (ends[k] - 1f) / 52f);
            window.Shot($"fertilisation-stage{k + 1}-end");
            var animator = window.Scene.Find("Fertilisation")!.GetComponent<Folio.Platform.Animation.Animator>()!;
            for (var i = 0; i < 600 && animator.Speed > 0; i++)
            {
                window.Frames(1);
            }
            window.Shot($"fertilisation-stage{k + 1}-paused");
            Assert.True(LessonWindow.Changed(start, middle, 0.1f, 0.15f, 0.8f, 0.85f) > 0.002, $"stage {k + 1} should visibly move");
        }
        _ = rest;
    }
}
