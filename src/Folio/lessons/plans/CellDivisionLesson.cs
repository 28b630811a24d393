using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "Cell division in five stages".</summary>
internal static class CellDivisionLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "cell_division",
        Title = "Cell division in five stages",
        Book = Books.LifeSciences,
        RootName = "CellDivision",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(0, 0, -2.6f),
        CameraTarget = Vector3.Zero,
        Model = CellDivisionModel.Build,
        Narration = "cell_division",
        Loops = ["lab_hum"],
        Sounds = ["pop"],
    };
}
