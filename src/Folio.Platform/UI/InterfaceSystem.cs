using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>
/// The engine's 2D interface: it fits canvases to the window, routes the pointer and the keyboard to
/// interface elements, lays out layout groups and builds, once per frame, the list of graphics the
/// backend draws.
/// <para>
/// Frame by frame: in <see cref="FramePhase.Input"/> pointer events are delivered against what was drawn
/// last frame (the top-most graphic under the pointer that catches it, its event bubbling up to the
/// nearest object that handles it), then keyboard navigation runs. In <see cref="FramePhase.PreRender"/>
/// layout runs, scroll views glide, and <see cref="DrawItems"/> is rebuilt in draw order: canvases by
/// sort order then hierarchy order, each canvas depth first, later siblings over earlier ones.
/// </para>
/// </summary>
public sealed class InterfaceSystem
{
    public const float MinInterfaceScale = 0.75f;
    public const float MaxInterfaceScale = 3f;

    private readonly Engine engine;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> roots = [];
    private readonly List<ScrollRect> scrollRects = [];
    private readonly List<Selectable> visibleSelectables = [];
    private readonly InterfaceLayout layout;
    private readonly PointerRouter pointer;
    private readonly KeyboardNavigator keyboard;
    private InterfaceDrawItem[] drawItems = new InterfaceDrawItem[128];
    private int drawCount;
    private HitTarget[] hitTargets = new HitTarget[128];
    private int hitCount;
    private float interfaceScale = 1f;
    private float frameDelta;

    internal InterfaceSystem(Engine engine)
    {
        this.engine = engine;
        layout = new InterfaceLayout(this);
        pointer = new PointerRouter(this, engine);
        keyboard = new KeyboardNavigator(this, engine);
        engine.Schedule.Place(EngineSystem.PointerEvents, new Pass(this, input: true));
        engine.Schedule.Place(EngineSystem.Layout, new Pass(this, input: false));
    }

    /// <summary>
    /// An extra zoom over every canvas (the host's Ctrl + and Ctrl −), kept within
    /// <see cref="MinInterfaceScale"/>..<see cref="MaxInterfaceScale"/>.
    /// </summary>
    public float InterfaceScale
    {
        get => interfaceScale;
        set => interfaceScale = float.IsNaN(value) ? 1f : Math.Clamp(value, MinInterfaceScale, MaxInterfaceScale);
    }

    /// <summary>Measures text for layouts; the backend puts its own here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>How far, in canvas units, a held pointer travels before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>This frame's graphics in draw order, rebuilt before the cameras render.</summary>
    public ReadOnlySpan<InterfaceDrawItem> DrawItems => drawItems.AsSpan(0, drawCount);

    /// <summary>The enabled canvases.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The control that has the keyboard focus, or null.</summary>
    public Selectable? Selected => keyboard.Selected;

    /// <summary>True when the focus was last moved from the keyboard: the backend then draws a ring on <see cref="Selected"/>.</summary>
    public bool ShowFocusRing => keyboard.Selected is not null && keyboard.FromKeyboard;

    /// <summary>True when the pointer is over a graphic of the interface that catches it.</summary>
    public bool IsPointerOverInterface => pointer.Hit is not null;

    /// <summary>True while the held pointer went down over the interface: a camera drag should leave it alone.</summary>
    public bool IsPressOnInterface => pointer.PressedOnInterface;

    /// <summary>The object whose graphic is under the pointer, or null.</summary>
    public SceneObject? PointerTarget => pointer.Hit;

    /// <summary>Raised with the selected control (or null) when Escape is pressed: the application goes back.</summary>
    public Notification<Selectable?> Back { get; } = new();

    internal Log Log => engine.Log;

    /// <summary>Gives the keyboard focus to <paramref name="selectable"/> (null: to nothing).</summary>
    public void Select(Selectable? selectable) => keyboard.Select(selectable, keyboard.FromKeyboard);

    /// <summary>The object of the top-most graphic at a screen point that catches the pointer, as last drawn.</summary>
    public SceneObject? Raycast(Vector2 screenPoint) => RaycastTarget(screenPoint, out _)?.SceneObject;

    /// <summary>Lays out and rebuilds the draw list now, without advancing time (tools, tests after changes mid-frame).</summary>
    public void Refresh() => Build(0f);

    internal void Register(Canvas canvas)
    {
        if (canvas.RectTransform is null)
        {
            engine.Log.Error($"Canvas on '{canvas.SceneObject.Name}' needs a RectTransform; nothing under it is drawn");
            return;
        }
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(ScrollRect scrollRect)
    {
        if (!scrollRects.Contains(scrollRect))
        {
            scrollRects.Add(scrollRect);
        }
    }

    internal void Unregister(ScrollRect scrollRect) => scrollRects.Remove(scrollRect);

    internal void FitToScreen(Canvas canvas)
    {
        if (canvas.RectTransform is not { } rect)
        {
            return;
        }
        var screen = new Vector2(engine.Input.ScreenWidth, engine.Input.ScreenHeight);
        var scale = canvas.ScreenScale(screen) * interfaceScale;
        if (!float.IsFinite(scale) || scale <= 0)
        {
            scale = 1f;
        }
        canvas.ScaleFactor = scale;
        rect.FitScreen(screen / scale, scale, screen * 0.5f);
    }

    /// <summary>The top-most live graphic at the point, and the scale of its canvas.</summary>
    internal Graphic? RaycastTarget(Vector2 point, out float canvasScale)
    {
        for (var i = hitCount - 1; i >= 0; i--)
        {
            ref var target = ref hitTargets[i];
            var graphic = target.Graphic;
            // What changed since the list was built (a scene loaded at the end of last frame hid a canvas) counts.
            if (!graphic.IsActiveAndEnabled || graphic.SceneObject.IsMarkedForDestroy || !target.Canvas.IsActiveAndEnabled)
            {
                continue;
            }
            if (target.Clipped && !target.Clip.Contains(point))
            {
                continue;
            }
            if (target.Quad.Contains(point))
            {
                canvasScale = target.Canvas.ScaleFactor;
                return graphic;
            }
        }
        canvasScale = 1f;
        return null;
    }

    /// <summary>A press gives the focus to the control pressed, or takes it away; no focus ring is shown for it.</summary>
    internal void SelectFromPointer(Selectable? selectable) => keyboard.Select(selectable, fromKeyboard: false);

    /// <summary>The controls drawn last frame, in draw order, for keyboard navigation.</summary>
    internal List<Selectable> VisibleSelectables => visibleSelectables;

    private void ProcessInput()
    {
        pointer.Process();
        keyboard.Process();
    }

    private void Build(float deltaTime)
    {
        frameDelta = deltaTime;
        var (lastDraws, lastHits) = (drawCount, hitCount);
        drawCount = 0;
        hitCount = 0;
        visibleSelectables.Clear();
        CollectRoots();
        var input = engine.Input;
        layout.BeginFrame(input.SafeArea, new Vector2(input.ScreenWidth, input.ScreenHeight));
        for (var i = 0; i < roots.Count; i++)
        {
            FitToScreen(roots[i]);
            layout.Run(roots[i].RectTransform!, roots[i]);
        }
        for (var i = scrollRects.Count - 1; i >= 0; i--)
        {
            if (i < scrollRects.Count)
            {
                scrollRects[i].Advance(deltaTime);
            }
        }
        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            var rect = canvas.RectTransform!;
            var parentWorld = rect.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            var frame = new VisitFrame(canvas, default, false, 1f, true, true);
            Visit(rect, parentWorld, frame);
        }
        // Slots the last frame filled and this one did not would keep the graphics of closed scenes alive.
        Array.Clear(drawItems, drawCount, Math.Max(0, lastDraws - drawCount));
        Array.Clear(hitTargets, hitCount, Math.Max(0, lastHits - hitCount));
    }

    private void CollectRoots()
    {
        roots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                roots.Add(canvas);
            }
        }
        // Few canvases: an insertion sort keeps equal ones in hierarchy order without allocating.
        for (var i = 1; i < roots.Count; i++)
        {
            var item = roots[i];
            var j = i - 1;
            while (j >= 0 && CompareCanvases(roots[j], item) > 0)
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = item;
        }
    }

    private int CompareCanvases(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder)
        {
            return a.SortOrder.CompareTo(b.SortOrder);
        }
        return HierarchyOrder.Compare(a.Transform, b.Transform, engine.Scenes.LoadedScenes);
    }

    private void Visit(RectTransform node, in Matrix4x4 parentWorld, VisitFrame frame)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsMarkedForDestroy)
        {
            return;
        }
        Graphic? graphic = null;
        var masks = false;
        var hasSelectable = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                if (c is Canvas && c != frame.Canvas)
                {
                    return;
                }
                continue;
            }
            switch (c)
            {
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
                case CanvasGroup group:
                    frame = frame.Under(group);
                    break;
                case RectMask2D:
                    masks = true;
                    break;
                case Selectable:
                    hasSelectable = true;
                    break;
            }
        }
        var world = WorldMatrix(node, parentWorld);
        var quad = ScreenQuad.From(node.Rect, world);
        var bounds = quad.Bounds;
        var visible = !frame.Clipped || PixelRects.Overlaps(bounds, frame.Clip);
        if (graphic is not null && visible)
        {
            Emit(graphic, quad, bounds, world, frame);
        }
        if (hasSelectable)
        {
            UpdateSelectables(components, bounds, visible, frame);
        }
        if (masks)
        {
            frame = frame.ClippedTo(frame.Clipped ? PixelRects.Intersect(frame.Clip, bounds) : bounds);
        }
        var children = node.RawChildren;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                Visit(child, world, frame);
            }
        }
    }

    /// <summary>The element's local-to-screen matrix; most elements are neither turned nor scaled, and only move.</summary>
    private static Matrix4x4 WorldMatrix(RectTransform node, in Matrix4x4 parentWorld)
    {
        if (node.LocalRotation != Quaternion.Identity || node.LocalScale != Vector3.One)
        {
            return node.LocalMatrix * parentWorld;
        }
        var p = node.LocalPosition;
        var world = parentWorld;
        world.M41 = (p.X * parentWorld.M11) + (p.Y * parentWorld.M21) + (p.Z * parentWorld.M31) + parentWorld.M41;
        world.M42 = (p.X * parentWorld.M12) + (p.Y * parentWorld.M22) + (p.Z * parentWorld.M32) + parentWorld.M42;
        world.M43 = (p.X * parentWorld.M13) + (p.Y * parentWorld.M23) + (p.Z * parentWorld.M33) + parentWorld.M43;
        return world;
    }

    private void Emit(Graphic graphic, in ScreenQuad quad, in PixelRect bounds, in Matrix4x4 world, in VisitFrame frame)
    {
        if (graphic.RaycastTarget && frame.BlocksRaycasts)
        {
            if (hitCount == hitTargets.Length)
            {
                Array.Resize(ref hitTargets, hitTargets.Length * 2);
            }
            hitTargets[hitCount++] = new HitTarget(graphic, quad, frame.Clip, frame.Clipped, frame.Canvas);
        }
        var color = graphic.Color * graphic.TransitionTint;
        color.W *= frame.Alpha;
        if (!graphic.Shown || color.W <= 0 || !graphic.HasContent)
        {
            return;
        }
        if (drawCount == drawItems.Length)
        {
            Array.Resize(ref drawItems, drawItems.Length * 2);
        }
        ref var item = ref drawItems[drawCount++];
        item = new InterfaceDrawItem
        {
            Kind = graphic.Kind,
            Graphic = graphic,
            Quad = quad,
            Bounds = bounds,
            IsClipped = frame.Clipped,
            ClipRect = frame.Clip,
            Color = color,
            PixelScale = MathF.Sqrt((world.M11 * world.M11) + (world.M12 * world.M12)),
            Focused = ShowFocusRing && keyboard.Selected!.TargetGraphic == graphic,
        };
        graphic.Describe(ref item);
    }

    private void UpdateSelectables(IReadOnlyList<Component> components, in PixelRect bounds, bool visible, in VisitFrame frame)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Selectable { IsActiveAndEnabled: true } selectable)
            {
                continue;
            }
            selectable.ShowState();
            selectable.UpdateTransition(frameDelta, frame.Interactable);
            selectable.ScreenBounds = bounds;
            if (visible)
            {
                visibleSelectables.Add(selectable);
            }
        }
    }

    /// <summary>What a subtree inherits while it is walked: its canvas, clipping and canvas-group settings.</summary>
    private readonly record struct VisitFrame(Canvas Canvas, PixelRect Clip, bool Clipped, float Alpha, bool Interactable, bool BlocksRaycasts)
    {
        public VisitFrame Under(CanvasGroup group) => group.IgnoreParentGroups
            ? this with { Alpha = group.Alpha, Interactable = group.Interactable, BlocksRaycasts = group.BlocksRaycasts }
            : this with { Alpha = Alpha * group.Alpha, Interactable = Interactable && group.Interactable, BlocksRaycasts = BlocksRaycasts && group.BlocksRaycasts };

        public VisitFrame ClippedTo(PixelRect clip) => this with { Clip = clip, Clipped = true };
    }

    private readonly record struct HitTarget(Graphic Graphic, ScreenQuad Quad, PixelRect Clip, bool Clipped, Canvas Canvas);

    private sealed class Pass(InterfaceSystem system, bool input) : IFrameSystem
    {
        public void Advance(float deltaTime)
        {
            if (input)
            {
                system.ProcessInput();
            }
            else
            {
                system.Build(deltaTime);
            }
        }
    }
}
