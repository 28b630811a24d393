using Folio.Platform.Animation;
using Folio.Platform.Scenes;

namespace Folio.widgets;

/// <summary>
/// Five stars whose changes are played as animations: the animator has one state per change,
/// "Rating" + new + "_f" + previous ("Rating3_f1"), each ending on the new rating.
/// </summary>
public sealed class RatingSystem : Component
{
    public Animator? ratingAnimator;

    /// <summary>The stars shown (1 to 5): the start value, then the current rating.</summary>
    public int startupRating = 1;

    protected override void OnStart()
    {
        var state = startupRating switch
        {
            1 => "Rating1_f5",
            2 => "Rating2_f1",
            3 => "Rating3_f1",
            4 => "Rating4_f1",
            5 => "Rating5_f1",
            _ => null,
        };
        if (state is not null)
        {
            ratingAnimator?.Play(state);
        }
    }

    /// <summary>The press of the star button of <paramref name="btnRating"/> stars (1 to 5).</summary>
    public void setRating(float btnRating)
    {
        if (!IsStars(btnRating) || !IsStars(startupRating) || (int)btnRating == startupRating)
        {
            return;
        }
        var rating = (int)btnRating;
        ratingAnimator?.Play(StateName(rating, startupRating));
        startupRating = rating;
    }

    /// <summary>The state that shows the change from <paramref name="from"/> stars to <paramref name="to"/>.</summary>
    public static string StateName(int to, int from) => $"Rating{to}_f{from}";

    private static bool IsStars(float value) => value is 1 or 2 or 3 or 4 or 5;
}
