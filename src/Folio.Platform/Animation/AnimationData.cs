using System.Text.Json;
using System.Text.Json.Serialization;

namespace Folio.Platform.Animation;

// The content form of controllers and clips, as written in JSON and as the code builders fill it.
// Names follow the JSON (camel case through the serializer context); docs/animation.md describes them.

internal sealed class ControllerData
{
    public int Format { get; init; } = 1;

    public List<ParameterData> Parameters { get; init; } = [];

    public List<ClipData> Clips { get; init; } = [];

    public List<StateData> States { get; init; } = [];

    public string? DefaultState { get; set; }

    public List<TransitionData> Transitions { get; init; } = [];
}

internal sealed class ParameterData
{
    public required string Name { get; init; }

    public required AnimatorParameterType Type { get; init; }

    public KeyValue? Default { get; init; }
}

internal sealed class ClipData
{
    public required string Name { get; init; }

    public required float Length { get; init; }

    public WrapMode Wrap { get; init; } = WrapMode.Once;

    public List<TrackData> Tracks { get; init; } = [];

    public List<EventData> Events { get; init; } = [];
}

internal sealed class TrackData
{
    public required string Path { get; init; }

    /// <summary>Interpolation of keys that do not name their own.</summary>
    public KeyInterpolation Interpolation { get; init; } = KeyInterpolation.Linear;

    public required List<KeyData> Keys { get; init; }
}

internal sealed class KeyData
{
    public required float T { get; init; }

    public required KeyValue V { get; init; }

    public KeyInterpolation? Interpolation { get; init; }
}

internal sealed class EventData
{
    public required float Time { get; init; }

    public required string Method { get; init; }

    public string? Text { get; init; }

    public float? Float { get; init; }

    public int? Int { get; init; }
}

internal sealed class StateData
{
    public required string Name { get; init; }

    public string? Clip { get; init; }

    public float Speed { get; init; } = 1f;

    public string? SpeedParameter { get; init; }

    public float CycleOffset { get; init; }

    public string? TimeParameter { get; init; }
}

internal sealed class TransitionData
{
    public required string From { get; init; }

    public required string To { get; init; }

    public float? ExitTime { get; init; }

    public float Duration { get; set; }

    public List<ConditionData> Conditions { get; init; } = [];
}

internal sealed class ConditionData
{
    public required string Parameter { get; init; }

    public required ConditionMode Mode { get; init; }

    public float Value { get; init; }
}

/// <summary>A key or default value as written: a bool, a number or an array of numbers.</summary>
[JsonConverter(typeof(KeyValueConverter))]
internal sealed class KeyValue
{
    private KeyValue(bool? flag, float[] numbers)
    {
        Flag = flag;
        Numbers = numbers;
    }

    public bool? Flag { get; }

    public float[] Numbers { get; }

    public static KeyValue Of(bool value) => new(value, []);

    public static KeyValue Of(params float[] numbers) => new(null, numbers);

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
