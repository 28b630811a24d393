using System.Collections.Concurrent;
using System.Reflection;
using Folio.Platform.Scenes;

namespace Folio.Platform.Content;

/// <summary>
/// The fields content sets on a class: public instance fields and non-public ones marked
/// <see cref="SerializedAttribute"/>, base class first, in declaration order. Read-only fields are left out.
/// </summary>
internal sealed class ContentFields
{
    private static readonly ConcurrentDictionary<Type, ContentFields> Cache = new();

    private readonly Dictionary<string, FieldInfo> byName = new(StringComparer.Ordinal);

    private ContentFields(Type type)
    {
        var levels = new List<List<FieldInfo>>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            var level = new List<FieldInfo>();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) && !f.Name.Contains('<', StringComparison.Ordinal))
                {
                    level.Add(f);
                }
            }
            levels.Add(level);
        }
        var all = new List<FieldInfo>();
        for (var i = levels.Count - 1; i >= 0; i--)
        {
            foreach (var f in levels[i])
            {
                // A field hidden by a derived one of the same name is the derived one's to set.
                if (byName.TryGetValue(f.Name, out var hidden))
                {
                    all.Remove(hidden);
                }
                byName[f.Name] = f;
                all.Add(f);
            }
        }
        All = all;
    }

    public IReadOnlyList<FieldInfo> All { get; }

    public IEnumerable<string> Names => byName.Keys;

    public static ContentFields Of(Type type) => Cache.GetOrAdd(type, static t => new ContentFields(t));

    public FieldInfo? Find(string name) => byName.GetValueOrDefault(name);
}
