using System.Globalization;
using System.Numerics;

namespace Folio.Platform.Desktop.Host;

/// <summary>
/// A recorded accelerometer: lines of <c>time,x,y,z</c> (seconds, then gravity in device axes) in rising
/// time order. A first line of column names and lines starting with # are skipped. Between samples the reading
/// is interpolated; before the first and after the last it holds the nearest one.
/// </summary>
public sealed class AccelerometerRecording
{
    /// <summary>The largest recording read: hours of samples at 100 a second; a device or a stray file is refused, not read to the end.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private readonly double[] times;
    private readonly Vector3[] values;

    private AccelerometerRecording(double[] times, Vector3[] values)
    {
        this.times = times;
        this.values = values;
    }

    public int Count => times.Length;

    /// <summary>Duration from the first sample to the last, in seconds.</summary>
    public double Duration => times[^1] - times[0];

    /// <summary>Reads a recording; <paramref name="where"/> names the file in error messages.</summary>
    /// <exception cref="FormatException">A line is not four numbers, or time goes backwards; the message names file and line.</exception>
    public static AccelerometerRecording Parse(string text, string where)
    {
        var times = new List<double>();
        var values = new List<Vector3>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var parts = line.Split(',');
            var numbers = new double[4];
            var ok = parts.Length == 4;
            for (var p = 0; ok && p < 4; p++)
            {
                // The readings become floats: a value past a float's range would turn into infinity.
                ok = double.TryParse(parts[p].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[p])
                    && double.IsFinite(numbers[p]) && (p == 0 || float.IsFinite((float)numbers[p]));
            }
            if (!ok)
            {
                if (times.Count == 0 && !double.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                {
                    // A header line names the columns.
                    continue;
                }
                throw new FormatException($"{where} line {i + 1}: expected four numbers 'time,x,y,z', got '{line}'");
            }
            if (times.Count > 0 && numbers[0] < times[^1])
            {
                throw new FormatException($"{where} line {i + 1}: time {numbers[0].ToString(CultureInfo.InvariantCulture)} comes before the line above");
            }
            times.Add(numbers[0]);
            values.Add(new Vector3((float)numbers[1], (float)numbers[2], (float)numbers[3]));
        }
        if (times.Count == 0)
        {
            throw new FormatException($"{where}: no samples (lines of time,x,y,z)");
        }
        return new AccelerometerRecording([.. times], [.. values]);
    }

    /// <summary>The reading <paramref name="seconds"/> after the recording's first sample.</summary>
    public Vector3 At(double seconds)
    {
        var t = times[0] + seconds;
        if (t <= times[0])
        {
            return values[0];
        }
        if (t >= times[^1])
        {
            return values[^1];
        }
        var hi = Array.BinarySearch(times, t);
        if (hi >= 0)
        {
            return values[hi];
        }
        hi = ~hi;
        var lo = hi - 1;
        var span = times[hi] - times[lo];
        var f = span > 0 ? (float)((t - times[lo]) / span) : 1f;
        return Vector3.Lerp(values[lo], values[hi], f);
    }
}
