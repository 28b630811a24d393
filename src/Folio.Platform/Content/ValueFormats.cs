using System.Text.Json;
using System.Text.Json.Nodes;

namespace Folio.Platform.Content;

/// <summary>
/// How value types that content reads and writes as a whole are converted, beyond the built-in ones
/// (a colour written "#RRGGBBAA", for instance). Register at start-up, before the first load.
/// </summary>
public sealed class ValueFormats
{
    private readonly Dictionary<Type, ValueFormat> formats = [];

    /// <summary>
    /// Reads <typeparamref name="T"/> with <paramref name="read"/>, which throws (a
    /// <see cref="FormatException"/>, say) with a message saying what it expected; writes it with <paramref name="write"/>.
    /// </summary>
    public void Register<T>(Func<JsonElement, T> read, Func<T, JsonNode> write) =>
        formats[typeof(T)] = new ValueFormat(typeof(T), e => read(e), v => write((T)v));

    internal ValueFormat? Find(Type type) => formats.GetValueOrDefault(type);
}

internal sealed record ValueFormat(Type Type, Func<JsonElement, object?> Read, Func<object, JsonNode> Write);
