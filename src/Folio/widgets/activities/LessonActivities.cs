using Folio.lessons;
using Folio.location;

namespace Folio.widgets.activities;

/// <summary>What a lesson scene gets beside its record's teaching: the narration's progress and the stars at its end, and the lesson's own activity.</summary>
public static class LessonActivities
{
    public static void Add(LessonKit kit)
    {
        LessonEnd.Add(kit);
        switch (kit.Record.SceneName)
        {
            case "heart":
                HeartLabels.Add(kit);
                break;
            case "eye":
                EyeLabels.Add(kit);
                break;
            case "globe":
            case "day_and_night":
                YouAreHere.Add(kit, "EarthTilt/Earth/Pin");
                break;
        }
    }
}
