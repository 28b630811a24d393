using System.Text;

namespace Folio.Platform.Content;

/// <summary>
/// A place inside a JSON file. It is formatted as a JSON path ("$.objects[3].fields.delay") only
/// when an error names it, so reading a large file builds no path strings.
/// </summary>
internal sealed class JsonLocation
{
    public static readonly JsonLocation Root = new(null, null, -1);

    private readonly JsonLocation? parent;
    private readonly string? property;
    private readonly int index;

    private JsonLocation(JsonLocation? parent, string? property, int index)
    {
        this.parent = parent;
        this.property = property;
        this.index = index;
    }

    public JsonLocation Property(string name) => new(this, name, -1);

    public JsonLocation Index(int i) => new(this, null, i);

    public override string ToString()
    {
        var parts = new Stack<JsonLocation>();
        for (var l = this; l.parent is not null; l = l.parent)
        {
            parts.Push(l);
        }
        var text = new StringBuilder("$");
        foreach (var p in parts)
        {
            if (p.property is null)
            {
                text.Append('[').Append(p.index).Append(']');
            }
            else if (Identifiers.IsPlain(p.property))
            {
                text.Append('.').Append(NameHints.Shown(p.property));
            }
            else
            {
                text.Append("['").Append(NameHints.Shown(p.property).Replace("'", "\\'", StringComparison.Ordinal)).Append("']");
            }
        }
        return text.ToString();
    }
}
