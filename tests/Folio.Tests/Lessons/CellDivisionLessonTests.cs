using Folio.lessons;

namespace Folio.Tests.Lessons;

[Collection("app window")]
public class CellDivisionLessonTests
{
    [Fact]
    [Trait("Category", "window")]
    public void Every_stage_moves_the_cell_between_its_start_and_its_middle()
    {
        using var window = LessonWindow.Open("cell_division");
        for (var k = 1; k <= 5; k++)
        {
            window.Press($"StageBtn{k}");
            window.Seek($"CellDivision/Stage{k}", "Play", 0.02f);
            var start = window.Shot($"cell-stage{k}-start");
            window.Seek($"CellDivision/Stage{k}", "Play", 0.55f);
            var middle = window.Shot($"cell-stage{k}-middle");
            window.Seek($"CellDivision/Stage{k}", "Play", 0.985f);
            window.Shot($"cell-stage{k}-end");
            var controller = window.Scene.Find("CellDivision")!.GetComponent<ANimationStart>()!;
            for (var i = 0; i < 600 && controller.Started; i++)
            {
                window.Frames(1);
            }
            Assert.True(LessonWindow.Changed(start, middle, 0.25f, 0.15f, 0.75f, 0.7f) > 0.002, $"stage {k} should visibly move");
        }
    }
}
