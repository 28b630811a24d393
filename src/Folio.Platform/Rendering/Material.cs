/*
 * Holds what a material gives to drawing: a shader, values set by property id, textures, matrices,
 * keywords and a queue. Floats, vectors and colours share one array of four-float entries, while
 * textures and matrices have arrays of their own; each is searched linearly and grows on demand.
 * The overloads taking a name turn it into an id and call the id versions. Setters raise Version
 * so that a reader can notice changes, and keyword or shader changes also mark the cached keyword
 * mask, which is rebuilt at its next read.
 */
using System.Numerics;

namespace Folio.Platform.Rendering;

/// <summary>
/// Tells how to read the four floats of a value: Float uses X alone, Vector and Color use all four.
/// </summary>
public enum MaterialPropertyKind
{
    Float,
    Vector,
    Color,
}

/// <summary>A float, vector or colour value of a material, by property id.</summary>
public struct MaterialValue
{
    public int Id;
    public MaterialPropertyKind Kind;
    public Vector4 Value;
}

/// <summary>A texture of a material with its offset and scale (uv × scale + offset).</summary>
public struct MaterialTexture
{
    public int Id;
    public Texture? Texture;
    public Vector2 Offset;
    public Vector2 Scale;
}

public struct MaterialMatrix
{
    public int Id;
    public Matrix4x4 Value;
}

/// <summary>
/// A shader with values for its properties and a set of keywords. Values are stored by property id
/// (<see cref="Shader.PropertyToID"/>); writing a property already set allocates nothing. Each
/// distinct set of the shader's keywords selects one compiled variant.
/// </summary>
public sealed class Material
{
    /// <summary>
    /// Ids looked up once for the shortcut properties, so Color and SetColor("_Color", ...) work on
    /// the same entry, as do MainTexture and "_BaseMap".
    /// </summary>
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int MainTextureId = Shader.PropertyToID("_BaseMap");
    public static readonly int EmissionColorId = Shader.PropertyToID("_EmissionColor");

    private readonly List<string> keywords = [];
    private MaterialValue[] values = new MaterialValue[8];
    private MaterialTexture[] textures = new MaterialTexture[2];
    private MaterialMatrix[] matrices = [];
    private int valueCount;
    private int textureCount;
    private int matrixCount;
    private Shader shader;
    /// <summary>
    /// Null means the shader's queue applies, and so follows a change of shader; a number set here
    /// outlasts such a change.
    /// </summary>
    private int? renderQueue;
    private uint keywordMask;
    /// <summary>
    /// Starts true so that the first read of KeywordMask computes it, in a copied material too.
    /// </summary>
    private bool maskDirty = true;

    public Material(Shader shader, string name = "")
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader), $"material '{name}' needs a shader");
        Name = name;
    }

    /// <summary>A copy with the same shader, values, keywords and queue.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        Name = source.Name;
        renderQueue = source.renderQueue;
        EnableInstancing = source.EnableInstancing;
        keywords.AddRange(source.keywords);
        // The arrays are cloned so that setting a value on one material leaves the other alone;
        // the Texture objects inside are still shared. Version isn't copied and starts at 0, so
        // equal versions of two materials don't mean equal contents.
        values = (MaterialValue[])source.values.Clone();
        textures = (MaterialTexture[])source.textures.Clone();
        matrices = (MaterialMatrix[])source.matrices.Clone();
        valueCount = source.valueCount;
        textureCount = source.textureCount;
        matrixCount = source.matrixCount;
    }

    public string Name { get; set; }

    /// <summary>Grows at every change of a value, texture, keyword or the shader (the backend re-sends values then).</summary>
    public int Version { get; private set; }

    public Shader Shader
    {
        get => shader;
        set
        {
            shader = value ?? throw new ArgumentNullException(nameof(value), $"material '{Name}' needs a shader");
            // Bit numbers come from the shader, so the same keywords can give another mask.
            // Values, textures and matrices stay, as they are stored by id and not by shader.
            maskDirty = true;
            Version++;
        }
    }

    /// <summary>The queue the material draws in: its own, or its shader's.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? shader.Queue;
        set => renderQueue = value;
    }

    /// <summary>
    /// Follows the effective queue, so setting RenderQueue or changing the shader can alter the
    /// answer.
    /// </summary>
    public bool IsTransparent => RenderQueue >= Rendering.RenderQueue.Transparent;

    /// <summary>Marks the material for instanced drawing (every material can be drawn instanced here; kept for content that sets it).</summary>
    public bool EnableInstancing { get; set; }

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureId);
        set => SetTexture(MainTextureId, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureId);
        set => SetTextureOffset(MainTextureId, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureId);
        set => SetTextureScale(MainTextureId, value);
    }

    /// <summary>
    /// A view of the live array up to the used count. Take it again after setting a property, since
    /// growth moves the entries to a new array.
    /// </summary>
    public ReadOnlySpan<MaterialValue> Values => values.AsSpan(0, valueCount);

    public ReadOnlySpan<MaterialTexture> Textures => textures.AsSpan(0, textureCount);

    public ReadOnlySpan<MaterialMatrix> Matrices => matrices.AsSpan(0, matrixCount);

    public IReadOnlyList<string> ShaderKeywords => keywords;

    /// <summary>Bits of the enabled keywords among the shader's declared ones; selects the variant.</summary>
    public uint KeywordMask
    {
        get
        {
            if (maskDirty)
            {
                keywordMask = 0;
                foreach (var k in keywords)
                {
                    var bit = shader.KeywordBit(k);
                    // A negative bit means this shader doesn't declare the keyword. It adds
                    // nothing to the mask but stays in the list, and can count after a change of
                    // shader. Keywords at bits 0 and 2 give 1 | 4 = 5.
                    if (bit >= 0)
                    {
                        keywordMask |= 1u << bit;
                    }
                }
                maskDirty = false;
            }
            return keywordMask;
        }
    }

    public void EnableKeyword(string keyword)
    {
        // Keeps each keyword once, so a single Remove is enough to disable it, and enabling it
        // again leaves Version alone.
        if (!keywords.Contains(keyword))
        {
            keywords.Add(keyword);
            maskDirty = true;
            Version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
        {
            maskDirty = true;
            Version++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void SetFloat(int id, float value) => SetValue(id, MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0));

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    /// <summary>
    /// Integers are stored as floats, which are exact only up to 16,777,216 in size.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => SetValue(id, MaterialPropertyKind.Vector, value);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => SetValue(id, MaterialPropertyKind.Color, value.ToVector4());

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    /// <summary>
    /// The pattern names the found index and tests it in one step; an id never set gives 0. For a
    /// vector or colour entry this returns the first component.
    /// </summary>
    public float GetFloat(int id) => FindValue(id) is var i and >= 0 ? values[i].Value.X : 0f;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    /// <summary>
    /// The cast drops the fraction, so a stored 2.9 gives 2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public Vector4 GetVector(int id) => FindValue(id) is var i and >= 0 ? values[i].Value : Vector4.Zero;

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    /// <summary>The colour of a property; white when it was never set.</summary>
    public Color GetColor(int id) => FindValue(id) is var i and >= 0 ? Color.FromVector4(values[i].Value) : Color.White;

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public void SetMatrix(int id, Matrix4x4 value)
    {
        // Raised before the search, so both overwriting and adding count as a change, even when
        // the value is the same.
        Version++;
        for (var i = 0; i < matrixCount; i++)
        {
            if (matrices[i].Id == id)
            {
                matrices[i].Value = value;
                return;
            }
        }
        if (matrixCount == matrices.Length)
        {
            // The array starts empty and doubling 0 would stay 0, hence the minimum of 2: it grows
            // 0, 2, 4, 8.
            Array.Resize(ref matrices, Math.Max(2, matrices.Length * 2));
        }
        matrices[matrixCount++] = new MaterialMatrix { Id = id, Value = value };
    }

    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(name), value);

    public Matrix4x4 GetMatrix(int id)
    {
        for (var i = 0; i < matrixCount; i++)
        {
            if (matrices[i].Id == id)
            {
                return matrices[i].Value;
            }
        }
        return Matrix4x4.Identity;
    }

    public Matrix4x4 GetMatrix(string name) => GetMatrix(Shader.PropertyToID(name));

    /// <summary>
    /// Setting null keeps the slot with its offset and scale, so HasProperty still returns true for
    /// it.
    /// </summary>
    public void SetTexture(int id, Texture? texture) => TextureSlot(id).Texture = texture;

    public void SetTexture(string name, Texture? texture) => SetTexture(Shader.PropertyToID(name), texture);

    public Texture? GetTexture(int id) => FindTexture(id) is var i and >= 0 ? textures[i].Texture : null;

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public void SetTextureOffset(int id, Vector2 offset) => TextureSlot(id).Offset = offset;

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(Shader.PropertyToID(name), offset);

    public Vector2 GetTextureOffset(int id) => FindTexture(id) is var i and >= 0 ? textures[i].Offset : Vector2.Zero;

    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToID(name));

    public void SetTextureScale(int id, Vector2 scale) => TextureSlot(id).Scale = scale;

    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(Shader.PropertyToID(name), scale);

    public Vector2 GetTextureScale(int id) => FindTexture(id) is var i and >= 0 ? textures[i].Scale : Vector2.One;

    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToID(name));

    /// <summary>True when a value or texture of that name was set on the material.</summary>
    public bool HasProperty(string name)
    {
        var id = Shader.PropertyToID(name);
        // Looks only at what was set on this material, not at what the shader declares. Setting
        // just a texture's offset or scale counts, since that creates its slot.
        return FindValue(id) >= 0 || FindTexture(id) >= 0 || GetMatrixIndex(id) >= 0;
    }

    public override string ToString() => $"{Name} ({shader.Name})";

    private void SetValue(int id, MaterialPropertyKind kind, Vector4 value)
    {
        Version++;
        var i = FindValue(id);
        if (i < 0)
        {
            if (valueCount == values.Length)
            {
                Array.Resize(ref values, values.Length * 2);
            }
            i = valueCount++;
            values[i].Id = id;
        }
        // An id has one entry whatever its kind: SetFloat followed by SetColor on the same id
        // leaves a single Color entry.
        values[i].Kind = kind;
        values[i].Value = value;
    }

    private int FindValue(int id)
    {
        // Stops at the used count because spare entries have Id 0 and must not match.
        for (var i = 0; i < valueCount; i++)
        {
            if (values[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    private int FindTexture(int id)
    {
        for (var i = 0; i < textureCount; i++)
        {
            if (textures[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    private int GetMatrixIndex(int id)
    {
        for (var i = 0; i < matrixCount; i++)
        {
            if (matrices[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Finds or creates the slot and returns a reference into the array, so the caller's assignment
    /// changes the stored entry and not a copy. Use the reference at once: after a later resize it
    /// would point into the old array. Version goes up here, so callers that only read use
    /// FindTexture instead.
    /// </summary>
    private ref MaterialTexture TextureSlot(int id)
    {
        Version++;
        var i = FindTexture(id);
        if (i < 0)
        {
            if (textureCount == textures.Length)
            {
                Array.Resize(ref textures, textures.Length * 2);
            }
            i = textureCount++;
            // A default scale of zero would reduce every uv to the offset; one leaves uvs
            // unchanged and matches what GetTextureScale returns for a missing slot.
            textures[i] = new MaterialTexture { Id = id, Scale = Vector2.One };
        }
        return ref textures[i];
    }
}
