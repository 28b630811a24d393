using System.Numerics;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>The lesson "Fertilisation in five stages".</summary>
internal static class FertilisationLesson
{
    public static LessonRecord Record { get; } = new()
    {
        SceneName = "fertilisation",
        Title = "Fertilisation in five stages",
        Book = Books.LifeSciences,
        RootName = "Fertilisation",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(-0.3f, 0, -2.7f),
        CameraTarget = new(-0.3f, 0, 0),
        Model = FertilisationModel.Build,
        Loops = ["fluid"],
    };
}
