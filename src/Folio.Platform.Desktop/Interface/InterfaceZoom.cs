namespace Folio.Platform.Desktop.Interface;

/// <summary>The interface scale steps Ctrl + and Ctrl − move through (75 % to 300 %); Ctrl 0 goes back to 100 %.</summary>
public static class InterfaceZoom
{
    private static readonly float[] Steps = [0.75f, 0.9f, 1f, 1.1f, 1.25f, 1.5f, 1.75f, 2f, 2.5f, 3f];

    /// <summary>The next step above (<paramref name="direction"/> &gt; 0) or below (&lt; 0) <paramref name="current"/>; 1 when 0.</summary>
    public static float Next(float current, int direction)
    {
        if (direction == 0)
        {
            return 1f;
        }
        if (direction > 0)
        {
            foreach (var step in Steps)
            {
                if (step > current + 1e-3f)
                {
                    return step;
                }
            }
            return Steps[^1];
        }
        for (var i = Steps.Length - 1; i >= 0; i--)
        {
            if (Steps[i] < current - 1e-3f)
            {
                return Steps[i];
            }
        }
        return Steps[0];
    }
}
