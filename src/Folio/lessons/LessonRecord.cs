using System.Numerics;
using Folio.Platform.Scenes;
using Folio.lessons.models;

namespace Folio.lessons;

/// <summary>How the lesson's camera moves.</summary>
public enum CameraStyle
{
    /// <summary>The pupil flies it with keys and mouse.</summary>
    Fly,

    /// <summary>It stays where it starts.</summary>
    Fixed,

    /// <summary>It swings round the model as the device tilts.</summary>
    Tilt,

    /// <summary>It is the tracking camera looking at a printed page.</summary>
    AR,
}

/// <summary>The catalogue books, by the name of their data asset under <c>content/data/</c>.</summary>
public static class Books
{
    public const string LifeSciences = "life_sciences";
    public const string PhysicsChemistry = "physics_chemistry";
    public const string EarthSky = "earth_sky";
}

/// <summary>
/// Everything about one lesson in one place: its scene name, the title a pupil sees, the book that lists
/// it, the model and where the camera starts (looking from <see cref="CameraPosition"/> at
/// <see cref="CameraTarget"/> with <see cref="CameraUp"/> up on the screen), its narration and sounds,
/// its printed page for AR lessons, and <see cref="Teach"/>, which gives the model its animations,
/// controllers and buttons. The scene list, the menus, the lesson scene and the content tools read it.
/// </summary>
public sealed record LessonRecord
{
    public required string SceneName { get; init; }

    public required string Title { get; init; }

    /// <summary>The catalogue book (<see cref="Books"/>) whose topics open this lesson.</summary>
    public required string Book { get; init; }

    /// <summary>The name of the model's root object.</summary>
    public required string RootName { get; init; }

    public required CameraStyle Camera { get; init; }

    public required Vector3 CameraPosition { get; init; }

    public required Vector3 CameraTarget { get; init; }

    public Vector3 CameraUp { get; init; } = Vector3.UnitY;

    /// <summary>Builds the model outside any scene (plain objects, meshes, materials from the shaders it is handed); safe on the loader thread.</summary>
    public required Func<LessonMaterials, SceneObject> Model { get; init; }

    /// <summary>
    /// The narration's name under <c>audio/narration/</c> (its cues beside it, <c>NAME.cues.json</c>);
    /// null for a lesson whose voice is not one file.
    /// </summary>
    public string? Narration { get; init; }

    /// <summary>The effect loops the sound manager plays (names under <c>audio/sfx/</c>).</summary>
    public IReadOnlyList<string> Loops { get; init; } = [];

    /// <summary>Sounds the lesson plays on its own sources, outside the sound manager: one-shots and a controller's own loop (names under <c>audio/sfx/</c>).</summary>
    public IReadOnlyList<string> Sounds { get; init; } = [];

    /// <summary>The printed page an AR lesson stands on; null for a lesson seen on the screen.</summary>
    public string? ArPage { get; init; }

    /// <summary>The play button pauses the lesson's sound when pressed again.</summary>
    public bool PlayPauses { get; init; }

    /// <summary>Gives the model its animators, controllers and lesson buttons; null for a lesson with none.</summary>
    public Action<LessonKit>? Teach { get; init; }

    /// <summary>The narration's content path, or null.</summary>
    public string? NarrationPath => Narration is null ? null : $"audio/narration/{Narration}.ogg";

    /// <summary>The content path of the cues of the narration <paramref name="name"/>.</summary>
    public static string CuesPath(string name) => $"audio/narration/{name}.cues.json";

    /// <summary>The content path of the effect <paramref name="name"/>.</summary>
    public static string EffectPath(string name) => $"audio/sfx/{name}.ogg";
}
