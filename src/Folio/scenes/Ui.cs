/*
 * Builds interface objects from a few layered helpers, so a scene can state its layout in code.
 * Canvas makes the root; Rect makes a child under a given parent, and Fill and At are Rect with
 * the anchors chosen. Image and Text then add a component to an object that already exists, and
 * IconButton combines these steps. The class holds no state beyond its constant colours, so the
 * caller keeps whatever it needs from the returned objects.
 */
using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.scenes;

/// <summary>Short forms for building interface objects in code-built scenes.</summary>
internal static class Ui
{
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 DarkGrey = Hex(0x404040);
    public static readonly Vector4 MidGrey = Hex(0x8C8C8C);
    /// <summary>
    /// This and the four colours below are from the Okabe–Ito palette, chosen to stay distinct
    /// under common forms of colour blindness.
    /// </summary>
    public static readonly Vector4 Orange = Hex(0xE69F00);
    public static readonly Vector4 Sky = Hex(0x56B4E9);
    public static readonly Vector4 Green = Hex(0x009E73);
    public static readonly Vector4 Blue = Hex(0x0072B2);
    public static readonly Vector4 Vermilion = Hex(0xD55E00);

    /// <summary>
    /// Takes red, green and blue from the three low bytes and scales each to 0–1: 0xE69F00 gives
    /// 230/255, 159/255 and 0, about (0.90, 0.62, 0). Bits above the low 24 are ignored, so opacity
    /// comes only from the alpha argument.
    /// </summary>
    public static Vector4 Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>An interface object under <paramref name="parent"/>, anchored and sized.</summary>
    public static SceneObject Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        // SizeDelta is added to the span between the anchors. With equal anchors it is the size
        // itself; with anchors at opposite edges it is the difference from the parent, which is
        // why Fill passes -2 × inset: an inset of 6 in a 170 × 52 parent leaves 158 × 40.
        var rect = new RectTransform
        {
            AnchorMin = anchorMin,
            AnchorMax = anchorMax,
            Pivot = pivot ?? new Vector2(0.5f, 0.5f),
            SizeDelta = size,
            AnchoredPosition = position,
        };
        var obj = new SceneObject(name, rect);
        // Keeps the layout values just set as relative to the parent; holding the world position
        // instead would recompute them.
        rect.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    /// <summary>An object filling its parent.</summary>
    public static SceneObject Fill(Transform parent, string name, float inset = 0) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(-2 * inset, -2 * inset));

    /// <summary>An object of a fixed size anchored at one point of its parent.</summary>
    public static SceneObject At(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default) =>
        Rect(parent, name, anchor, anchor, size, position);

    /// <summary>
    /// A sprite with a non-zero border is drawn sliced even when Simple is asked for, so its
    /// corners keep their shape when stretched; other types are kept as given. A null sprite also
    /// keeps the given type, and a null colour means white.
    /// </summary>
    public static Image Image(SceneObject obj, Sprite? sprite, Vector4? color = null, ImageType type = ImageType.Simple)
    {
        var image = obj.AddComponent(new Image { Sprite = sprite, Type = sprite is { Border: var b } && b != Vector4.Zero && type == ImageType.Simple ? ImageType.Sliced : type });
        image.Color = color ?? White;
        return image;
    }

    public static Text Text(SceneObject obj, string value, int size, Vector4 color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = obj.AddComponent(new Text());
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        // Lets the pointer through to what lies beneath, so a label does not take the press meant
        // for its button.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A root canvas scaled from a 1280 × 720 design, blending width and height.</summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder)
    {
        var obj = new SceneObject(name, new RectTransform());
        scene.Add(obj);
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        obj.AddComponent(new CanvasScaler { ScaleMode = CanvasScaleMode.ScaleWithScreenSize, ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        return obj;
    }

    /// <summary>A round icon button: a tinted disc with a white icon.</summary>
    public static Button IconButton(Transform parent, string name, Vector2 anchor, Vector2 position, Sprite? disc, Sprite? icon, Vector4 color, float size = 84)
    {
        var obj = At(parent, name, anchor, new Vector2(size, size), position);
        Image(obj, disc, color);
        var button = obj.AddComponent(new Button());
        // The icon is centred at 56% of the disc, about 47 across at the default size of 84. It
        // ignores the pointer, leaving the disc to receive it.
        var glyph = At(obj.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(size * 0.56f, size * 0.56f));
        Image(glyph, icon, White).RaycastTarget = false;
        return button;
    }
}
