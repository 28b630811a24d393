using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>
/// The root of an interface drawn over the whole window. Its rectangle always covers the screen, at
/// the scale its <see cref="CanvasScaler"/> and the interface scale ask for, so children laid out in
/// canvas units keep their proportions as the window changes. Canvases draw in <see cref="SortOrder"/>
/// (higher on top), equal orders in hierarchy order. A disabled canvas hides and blocks nothing; a
/// canvas under another canvas only groups its children and hides them when disabled.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    /// <summary>Screen pixels per canvas unit, as the last frame fitted it.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    protected internal override void OnEnable()
    {
        var system = Engine.Interface;
        system.Register(this);
        if (IsRootCanvas)
        {
            system.FitToScreen(this);
        }
    }

    protected internal override void OnDisable() => Engine.Interface.Unregister(this);

    /// <summary>The scale this canvas shows at on a screen of the given size, before the interface scale.</summary>
    internal float ScreenScale(Vector2 screen) => GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ScaleFor(screen) : 1f;
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas scales so that the reference resolution fills the screen, blending width and height.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a canvas scales with the window.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ConstantPixelSize;

    public float ScaleFactor = 1f;

    /// <summary>The screen size the interface was laid out for.</summary>
    public Vector2 ReferenceResolution = new(800, 600);

    /// <summary>0 scales with the width, 1 with the height, in between a blend (on a logarithmic scale).</summary>
    public float MatchWidthOrHeight;

    /// <summary>Screen pixels per canvas unit on a screen of this size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
        {
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        }
        // Blending the logarithms keeps a width-doubling and a height-halving screen symmetric.
        var byWidth = MathF.Log2(screen.X / ReferenceResolution.X);
        var byHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, byWidth + ((byHeight - byWidth) * match));
    }
}

/// <summary>Fits its element to the screen's safe area (the part no notch or rounded corner hides) each frame.</summary>
public sealed class SafeArea : Component
{
    internal void Fit(RectTransform rect, Input.PixelRect safe, Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0)
        {
            return;
        }
        var min = new Vector2(safe.X / screen.X, safe.Y / screen.Y);
        var max = new Vector2(safe.XMax / screen.X, safe.YMax / screen.Y);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
