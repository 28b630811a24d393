/*
 * Holds controller and clip content between its source, JSON or a code builder, and the compiler
 * that checks it. The classes are plain and mutable, and check no values themselves; a required
 * member must be present in the JSON, while the others fall back to the defaults here. KeyValue
 * has its own converter because one JSON value may take several shapes. The serializer context at
 * the end makes an unknown property an error, so a misspelt name is not silently ignored, and it
 * accepts comments and trailing commas.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Folio.Platform.Animation;

// The content form of controllers and clips, as written in JSON and as the code builders fill it.
// Names follow the JSON (camel case through the serializer context); docs/animation.md describes them.

internal sealed class ControllerData
{
    /// <summary>
    /// A file that names no format is read as format 1, the only one the compiler accepts.
    /// </summary>
    public int Format { get; set; } = 1;

    public List<ParameterData> Parameters { get; set; } = [];

    public List<ClipData> Clips { get; set; } = [];

    public List<StateData> States { get; set; } = [];

    /// <summary>
    /// Null selects the first entry of States.
    /// </summary>
    public string? DefaultState { get; set; }

    public List<TransitionData> Transitions { get; set; } = [];
}

internal sealed class ParameterData
{
    public required string Name { get; set; }

    public required AnimatorParameterType Type { get; set; }

    /// <summary>
    /// Null means false or 0 by type; for a trigger it must be null.
    /// </summary>
    public KeyValue? Default { get; set; }
}

internal sealed class ClipData
{
    public required string Name { get; set; }

    public required float Length { get; set; }

    public WrapMode Wrap { get; set; } = WrapMode.Once;

    public List<TrackData> Tracks { get; set; } = [];

    public List<EventData> Events { get; set; } = [];
}

internal sealed class TrackData
{
    public required string Path { get; set; }

    /// <summary>Interpolation of keys that do not name their own.</summary>
    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Linear;

    /// <summary>
    /// The compiler needs at least one key, with times that rise strictly from key to key.
    /// </summary>
    public required List<KeyData> Keys { get; set; }
}

internal sealed class KeyData
{
    public required float T { get; set; }

    public required KeyValue V { get; set; }

    /// <summary>
    /// Null takes the track's interpolation.
    /// </summary>
    public KeyInterpolation? Interpolation { get; set; }
}

internal sealed class EventData
{
    public required float Time { get; set; }

    public required string Method { get; set; }

    /// <summary>
    /// At most one of Text, Float and Int may be set. They are nullable so that a passed 0 differs
    /// from no argument.
    /// </summary>
    public string? Text { get; set; }

    public float? Float { get; set; }

    public int? Int { get; set; }
}

internal sealed class StateData
{
    public required string Name { get; set; }

    /// <summary>
    /// Null makes a state that plays no clip.
    /// </summary>
    public string? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Must name a float parameter when set, as must TimeParameter.
    /// </summary>
    public string? SpeedParameter { get; set; }

    public float CycleOffset { get; set; }

    public string? TimeParameter { get; set; }
}

internal sealed class TransitionData
{
    /// <summary>
    /// A state's name, or AnimatorController.AnyState.
    /// </summary>
    public required string From { get; set; }

    public required string To { get; set; }

    /// <summary>
    /// Null means no exit time, and then at least one condition is needed; 0 is a real exit time.
    /// </summary>
    public float? ExitTime { get; set; }

    public float Duration { get; set; }

    public List<ConditionData> Conditions { get; set; } = [];
}

internal sealed class ConditionData
{
    public required string Parameter { get; set; }

    public required ConditionMode Mode { get; set; }

    /// <summary>
    /// Must be a whole number when the parameter is an int.
    /// </summary>
    public float Value { get; set; }
}

/// <summary>A key or default value as written: a bool, a number or an array of numbers.</summary>
[JsonConverter(typeof(KeyValueConverter))]
internal sealed class KeyValue
{
    /// <summary>
    /// Private, so the Of methods allow just two forms: a flag with no numbers, or numbers with a
    /// null flag. Readers can tell them apart by testing Flag alone.
    /// </summary>
    private KeyValue(bool? flag, float[] numbers)
    {
        Flag = flag;
        Numbers = numbers;
    }

    public bool? Flag { get; }

    public float[] Numbers { get; }

    public static KeyValue Of(bool value) => new(value, []);

    public static KeyValue Of(params float[] numbers) => new(null, numbers);

    /// <summary>
    /// A one-element array is described as a number, since the two are stored alike.
    /// </summary>
    public string Describe() => Flag is not null ? "a bool" : Numbers.Length == 1 ? "a number" : $"{Numbers.Length} numbers";
}

internal sealed class KeyValueConverter : JsonConverter<KeyValue>
{
    public override KeyValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True:
                return KeyValue.Of(true);
            case JsonTokenType.False:
                return KeyValue.Of(false);
            case JsonTokenType.Number:
                return KeyValue.Of(reader.GetSingle());
            case JsonTokenType.StartArray:
                var numbers = new List<float>(4);
                // Ends on the closing bracket, the last token of the value, where the serializer
                // expects a converter to stop. A nested array fails the number test below.
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType != JsonTokenType.Number)
                    {
                        throw new JsonException("expected only numbers in the array");
                    }
                    numbers.Add(reader.GetSingle());
                }
                return KeyValue.Of([.. numbers]);
            default:
                throw new JsonException("expected a bool, a number or an array of numbers");
        }
    }

    /// <summary>
    /// A single number is written bare, so [2.5] is written back as 2.5, which reads as the same
    /// value.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, KeyValue value, JsonSerializerOptions options)
    {
        if (value.Flag is { } flag)
        {
            writer.WriteBooleanValue(flag);
        }
        else if (value.Numbers.Length == 1)
        {
            writer.WriteNumberValue(value.Numbers[0]);
        }
        else
        {
            writer.WriteStartArray();
            foreach (var n in value.Numbers)
            {
                writer.WriteNumberValue(n);
            }
            writer.WriteEndArray();
        }
    }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UseStringEnumConverter = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(ControllerData))]
internal sealed partial class AnimationJsonContext : JsonSerializerContext;
