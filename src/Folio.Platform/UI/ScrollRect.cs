/*
 * Scrolls one rectangle inside another by drag, wheel, scrollbar or code, all of which end in
 * MoveContent, where the anchored position is written, the scrollbars are updated and the change
 * event is raised. Drag handlers place the content directly, while Advance, run once per frame
 * after layout, measures the drag's speed and later uses it to glide or spring back. TryBounds
 * brings view and content into the view's space, and Offset tells how far the content sits outside
 * its limits. Bounds are in view units but positions and velocity in units of the content's
 * parent, so ViewToContentScale has to be applied between them.
 */
using System.Numerics;
using Folio.Platform.Events;
using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>
/// Offset returns zero for Unrestricted, which switches off the limits for drag, wheel and glide
/// alike. The other two differ in drag and glide: Elastic softens the limit, Clamped enforces it.
/// </summary>
public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges and springs back when let go.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/>, and when let go the
/// content glides on (<see cref="Inertia"/>) and springs back inside its bounds. Linked scrollbars follow
/// the content, and writing a scrollbar's value moves the content: horizontally 0 shows the content's
/// left edge and 1 its right edge, vertically 0 its bottom and 1 its top. A disabled scroll view neither
/// responds to the pointer nor follows its scrollbars.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Canvas units the content moves per wheel notch at a sensitivity of 1.</summary>
    public const float WheelStep = 20f;

    /// <summary>Content springing back closer than this (in its parent's units) to its edge settles there.</summary>
    private const float SettleDistance = 0.01f;

    /// <summary>
    /// Kept in fields because RemoveListener needs the same delegate that was added.
    /// </summary>
    private readonly Action<float> horizontalBarMoved;
    private readonly Action<float> verticalBarMoved;
    /// <summary>
    /// The bars that hold our listeners now. The public fields can be reassigned at any time, and
    /// LinkScrollbars compares the two to move the listeners over.
    /// </summary>
    private Scrollbar? linkedHorizontal;
    private Scrollbar? linkedVertical;
    private bool dragging;
    /// <summary>
    /// Set while SyncScrollbars writes to the bars, so that their change events are not taken for
    /// the user moving them.
    /// </summary>
    private bool syncingBars;
    /// <summary>
    /// Start of the drag: the pointer in the view's own space, the content as an anchored position
    /// in its parent's units.
    /// </summary>
    private Vector2 pointerStart;
    private Vector2 contentStart;
    /// <summary>
    /// Anchored position at the end of the last Advance, against which the speed of a drag is
    /// measured.
    /// </summary>
    private Vector2 previousPosition;

    /// <summary>The moving element, usually a child of the viewport.</summary>
    public RectTransform? Content;

    /// <summary>The visible window; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport;

    /// <summary>
    /// An axis that is switched off keeps its position in MoveContent, whoever asks for the move.
    /// </summary>
    public bool Horizontal = true;

    public bool Vertical = true;

    public MovementType MovementType = MovementType.Elastic;

    /// <summary>Seconds the content takes (about) to spring back inside its bounds.</summary>
    public float Elasticity = 0.1f;

    /// <summary>
    /// When off, released content stops at once, but Elastic content outside its bounds still
    /// springs back.
    /// </summary>
    public bool Inertia = true;

    /// <summary>The fraction of its speed the gliding content keeps after one second.</summary>
    public float DecelerationRate = 0.135f;

    public float ScrollSensitivity = 1f;

    public Scrollbar? HorizontalScrollbar;

    public Scrollbar? VerticalScrollbar;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public SceneEvent<Vector2> OnValueChanged = new();

    public ScrollRect()
    {
        horizontalBarMoved = v =>
        {
            if (!syncingBars)
            {
                SetNormalized(0, v);
            }
        };
        verticalBarMoved = v =>
        {
            if (!syncingBars)
            {
                SetNormalized(1, v);
            }
        };
    }

    /// <summary>The content's speed in its parent's units per second while it glides.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => dragging;

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Both normalized positions: 0..1 from the left and bottom edges of the content.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            // The axes are moved one after the other, so changing both can raise OnValueChanged
            // twice, the first time with the old vertical position.
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Sent at the press, before any drag has started, so touching gliding content brings it to a
    /// stop.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // If no start point can be found, as with a view turned edge-on, dragging stays false and
        // OnDrag ignores the rest of the gesture.
        if (!IsActiveAndEnabled || Content is null || View is not { } view || !view.TryScreenToLocalPoint(eventData.Position, out pointerStart))
        {
            return;
        }
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !IsActiveAndEnabled || Content is null || View is not { } view || !view.TryScreenToLocalPoint(eventData.Position, out var pointer))
        {
            return;
        }
        var toContent = ViewToContentScale();
        // Worked out from the start of the drag instead of adding up deltas, so rounding and the
        // resistance at the edges do not build up and the content returns with the pointer.
        var position = contentStart + ((pointer - pointerStart) * toContent);
        if (!TryBounds(out var viewBounds, out var contentBounds))
        {
            return;
        }
        var offset = Offset(viewBounds, contentBounds, (position - Content.AnchoredPosition) / toContent);
        // Puts content that went too far exactly on its edge; for Clamped this is the final place.
        position += offset * toContent;
        if (MovementType == MovementType.Elastic)
        {
            var viewSize = viewBounds.Size;
            // Lets part of the overshoot show again. In a view 100 wide, content pulled 100 past
            // its left edge has an offset of -100, RubberBand gives about -35.5, and subtracting
            // it leaves the content 35.5 past the edge.
            position -= new Vector2(RubberBand(offset.X, viewSize.X), RubberBand(offset.Y, viewSize.Y)) * toContent;
        }
        MoveContent(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }
        var wheel = eventData.ScrollDelta;
        // Anchored y grows upwards, so a positive wheel value lowers the content and reveals what
        // lies above.
        var delta = new Vector2(wheel.X, -wheel.Y);
        // A view that scrolls only sideways also answers an ordinary vertical wheel; without this
        // the movement would be dropped in MoveContent.
        if (Horizontal && !Vertical && MathF.Abs(wheel.Y) > MathF.Abs(wheel.X))
        {
            delta = new Vector2(wheel.Y, 0f);
        }
        var position = Content.AnchoredPosition + (delta * ScrollSensitivity * WheelStep);
        if (MovementType != MovementType.Unrestricted && TryBounds(out var viewBounds, out var contentBounds))
        {
            var toContent = ViewToContentScale();
            // The wheel stops at the edges in Elastic mode too, with no rubber band.
            position += Offset(viewBounds, contentBounds, (position - Content.AnchoredPosition) / toContent) * toContent;
        }
        Velocity = Vector2.Zero;
        MoveContent(position);
    }

    /// <summary>One frame of gliding, springing back and following the content's size (after layout).</summary>
    internal void Advance(float deltaTime)
    {
        LinkScrollbars();
        if (Content is null)
        {
            return;
        }
        // A zero time step would divide by zero in the speed measurement below, so such a frame
        // just refreshes the links and the bars.
        if (deltaTime > 0 && TryBounds(out var viewBounds, out var contentBounds))
        {
            // Rounding leaves settled content a hair off its edge: that is not worth springing back from.
            var offset = Offset(viewBounds, contentBounds, Vector2.Zero);
            offset = new Vector2(MathF.Abs(offset.X) < SettleDistance ? 0f : offset.X, MathF.Abs(offset.Y) < SettleDistance ? 0f : offset.Y);
            if (!dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
            {
                Glide(deltaTime, offset, viewBounds, contentBounds);
            }
            if (dragging && Inertia)
            {
                var measured = (Content.AnchoredPosition - previousPosition) / deltaTime;
                // Smooths the speed over several frames so that one uneven frame does not decide
                // the throw. A frame of 0.02 s moves it a fifth of the way to the measured value;
                // from 0.1 s on the measured value is taken whole.
                Velocity = Vector2.Lerp(Velocity, measured, MathF.Min(1f, deltaTime * 10f));
            }
        }
        // Recorded in frames without a drag as well, so the first measurement of a new drag starts
        // from a recent position.
        previousPosition = Content.AnchoredPosition;
        // Needed even when nothing moved, since a change in the size of content or view alters the
        // bars without passing through MoveContent.
        SyncScrollbars();
    }

    protected internal override void OnEnable()
    {
        Engine.Interface.Register(this);
        LinkScrollbars();
    }

    protected internal override void OnDisable()
    {
        Engine.Interface.Unregister(this);
        // Without its listener a bar can no longer move the content of a disabled view; OnEnable
        // links it again.
        Unlink(ref linkedHorizontal, horizontalBarMoved);
        Unlink(ref linkedVertical, verticalBarMoved);
        // A drag cut off here does not resume when the view is enabled again; it takes a new
        // OnBeginDrag.
        dragging = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>
    /// Null when no viewport is set and the object has no RectTransform; callers then leave the
    /// content alone.
    /// </summary>
    private RectTransform? View => Viewport ?? Transform as RectTransform;

    private void Glide(float deltaTime, Vector2 offset, in Bounds viewBounds, in Bounds contentBounds)
    {
        var toContent = ViewToContentScale();
        var position = Content!.AnchoredPosition;
        var velocity = Velocity;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!Moves(axis))
            {
                velocity = SlideTrack.With(velocity, axis, 0f);
                continue;
            }
            var at = SlideTrack.Along(position, axis);
            var speed = SlideTrack.Along(velocity, axis);
            // The offset comes in view units and is converted here, since position and speed are
            // in the parent's units.
            var off = SlideTrack.Along(offset, axis) * SlideTrack.Along(toContent, axis);
            // Checked before Inertia, so outside the bounds the spring takes over from the glide
            // and starts with the speed the content already has.
            if (MovementType == MovementType.Elastic && off != 0)
            {
                var target = at + off;
                at = SmoothDamp(at, target, ref speed, Elasticity, deltaTime);
                // The spring only approaches its target, so it is ended once it is both close and
                // slow. Near the target but still fast, it goes on.
                if (MathF.Abs(target - at) < SettleDistance && MathF.Abs(speed) < 1f)
                {
                    at = target;
                    speed = 0f;
                }
            }
            else if (Inertia)
            {
                // Raising the rate to the elapsed time makes the slowing independent of the frame
                // rate: at 0.135 a speed of 1000 falls to 135 after one second, whether in one
                // step or in sixty.
                speed *= MathF.Pow(DecelerationRate, deltaTime);
                // Exponential slowing does not reach zero by itself, so below one unit per second
                // the glide ends.
                if (MathF.Abs(speed) < 1f)
                {
                    speed = 0f;
                }
                at += speed * deltaTime;
            }
            else
            {
                speed = 0f;
            }
            position = SlideTrack.With(position, axis, at);
            velocity = SlideTrack.With(velocity, axis, speed);
        }
        if (MovementType == MovementType.Clamped)
        {
            // Checks the new position, not the one the frame began with, and stops the speed only
            // on the axis that ran into its edge.
            var clamp = Offset(viewBounds, contentBounds, (position - Content.AnchoredPosition) / toContent);
            position += clamp * toContent;
            if (clamp.X != 0)
            {
                velocity.X = 0;
            }
            if (clamp.Y != 0)
            {
                velocity.Y = 0;
            }
        }
        // Stored before the move, so a listener of OnValueChanged that calls StopMovement is not
        // overwritten afterwards.
        Velocity = velocity;
        MoveContent(position);
    }

    private bool Moves(int axis) => axis == 0 ? Horizontal : Vertical;

    /// <summary>
    /// Callers must have checked that Content is set. A move that changes nothing on the enabled
    /// axes raises no event.
    /// </summary>
    private void MoveContent(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        if (position == current)
        {
            return;
        }
        content.AnchoredPosition = position;
        // Done before the event, so listeners find the bars already matching the content.
        SyncScrollbars();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private float GetNormalized(int axis)
    {
        if (!TryBounds(out var view, out var content))
        {
            return 0f;
        }
        var viewMin = SlideTrack.Along(view.Min, axis);
        var contentMin = SlideTrack.Along(content.Min, axis);
        var hidden = SlideTrack.Along(content.Size, axis) - SlideTrack.Along(view.Size, axis);
        // Content that fits has nothing hidden to divide by, so the result is one of the two ends.
        if (hidden <= 0)
        {
            return viewMin > contentMin ? 1f : 0f;
        }
        // With a view from 0 to 100 and content from -50 to 250, 200 units are hidden and 50 of
        // them lie before the view: 0.25. Content pulled past an edge gives values below 0 or
        // above 1.
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !TryBounds(out var view, out var content))
        {
            return;
        }
        var hidden = SlideTrack.Along(content.Size, axis) - SlideTrack.Along(view.Size, axis);
        // The reverse of GetNormalized. For the same view and content, 0.75 wants the content's
        // minimum at -150 and so moves it by -100. The value is not limited to 0..1 here.
        var wantedMin = SlideTrack.Along(view.Min, axis) - (value * hidden);
        var delta = (wantedMin - SlideTrack.Along(content.Min, axis)) * SlideTrack.Along(ViewToContentScale(), axis);
        // Ignores differences that are only rounding, which also leaves a running glide untouched.
        if (MathF.Abs(delta) < 1e-4f)
        {
            return;
        }
        var position = Content.AnchoredPosition;
        MoveContent(SlideTrack.With(position, axis, SlideTrack.Along(position, axis) + delta));
        // Stops the glide on the written axis, which would otherwise carry the content away from
        // the requested place; the other axis glides on.
        Velocity = SlideTrack.With(Velocity, axis, 0f);
    }

    private void SyncScrollbars()
    {
        if ((HorizontalScrollbar is null && VerticalScrollbar is null) || !TryBounds(out var view, out var content))
        {
            return;
        }
        var offset = Offset(view, content, Vector2.Zero);
        syncingBars = true;
        try
        {
            Sync(HorizontalScrollbar, 0, view, content, offset);
            Sync(VerticalScrollbar, 1, view, content, offset);
        }
        finally
        {
            // Reset even when a bar's listener throws; a flag left set would make the view ignore
            // its scrollbars.
            syncingBars = false;
        }
    }

    private void Sync(Scrollbar? bar, int axis, in Bounds view, in Bounds content, Vector2 offset)
    {
        if (bar is null)
        {
            return;
        }
        var contentSize = SlideTrack.Along(content.Size, axis);
        var viewSize = SlideTrack.Along(view.Size, axis);
        // The handle shows the visible share and shrinks while content is pulled past its edge: a
        // view of 100 over content of 400 gives 0.25, and pulled 20 too far (100 - 20) / 400 =
        // 0.2.
        bar.Size = contentSize > 0 ? Math.Clamp((viewSize - MathF.Abs(SlideTrack.Along(offset, axis))) / contentSize, 0f, 1f) : 1f;
        bar.Value = GetNormalized(axis);
    }

    private void LinkScrollbars()
    {
        Relink(ref linkedHorizontal, HorizontalScrollbar, horizontalBarMoved);
        Relink(ref linkedVertical, VerticalScrollbar, verticalBarMoved);
    }

    private static void Relink(ref Scrollbar? linked, Scrollbar? wanted, Action<float> listener)
    {
        // Runs each frame, so unchanged bars leave here without touching their listeners.
        if (linked == wanted)
        {
            return;
        }
        Unlink(ref linked, listener);
        wanted?.OnValueChanged.AddListener(listener);
        linked = wanted;
    }

    private static void Unlink(ref Scrollbar? linked, Action<float> listener)
    {
        linked?.OnValueChanged.RemoveListener(listener);
        linked = null;
    }

    /// <summary>The viewport's rectangle and the content's bounds in the viewport's space; content smaller than the view is widened about its pivot.</summary>
    private bool TryBounds(out Bounds view, out Bounds content)
    {
        view = default;
        content = default;
        if (Content is null || View is not { } viewport)
        {
            return false;
        }
        // Vectors are rows in System.Numerics, so the product applies content to world first and
        // world to view second. The bounds taken from it enclose content that is rotated or scaled
        // against the view.
        var toView = Content.LocalToWorldMatrix * viewport.WorldToLocalMatrix;
        var box = ScreenQuad.From(Content.Rect, toView).Bounds;
        var viewRect = viewport.Rect;
        view = new Bounds(new Vector2(viewRect.X, viewRect.Y), new Vector2(viewRect.XMax, viewRect.YMax));
        var min = new Vector2(box.X, box.Y);
        var max = new Vector2(box.XMax, box.YMax);
        // Positive where the content is smaller than the view. Content 40 high in a view of 100
        // with its pivot at the top gets all 60 added below, so resting at the top counts as in
        // bounds and it is not pulled elsewhere.
        var excess = view.Size - (max - min);
        var pivot = Content.Pivot;
        if (excess.X > 0)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1f - pivot.X);
        }
        if (excess.Y > 0)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1f - pivot.Y);
        }
        content = new Bounds(min, max);
        return true;
    }

    /// <summary>How far content moved by <paramref name="delta"/> (view units) would have to move back to sit inside the view.</summary>
    private Vector2 Offset(in Bounds view, in Bounds content, Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }
        var offset = Vector2.Zero;
        var min = content.Min + delta;
        var max = content.Max + delta;
        if (Horizontal)
        {
            // At most one edge per axis can need correcting, because TryBounds makes the content
            // at least as large as the view. Content from -50 to 250 moved by 70 starts at 20 in a
            // view starting at 0, giving -20.
            if (min.X > view.Min.X)
            {
                offset.X = view.Min.X - min.X;
            }
            else if (max.X < view.Max.X)
            {
                offset.X = view.Max.X - max.X;
            }
        }
        if (Vertical)
        {
            if (min.Y > view.Min.Y)
            {
                offset.Y = view.Min.Y - min.Y;
            }
            else if (max.Y < view.Max.Y)
            {
                offset.Y = view.Max.Y - max.Y;
            }
        }
        return offset;
    }

    /// <summary>Viewport units to units of the content's parent (where its anchored position lives).</summary>
    private Vector2 ViewToContentScale()
    {
        // With the viewport as direct parent, both sides use the same units and no scales are
        // needed.
        if (Content?.Parent is not { } parent || View is not { } view || parent == view)
        {
            return Vector2.One;
        }
        // A view at scale 2 over a parent at scale 1 gives 2: one view unit spans two parent
        // units. A parent scale of zero falls back to 1 to avoid dividing by it.
        var viewScale = view.LossyScale;
        var parentScale = parent.LossyScale;
        return new Vector2(
            parentScale.X != 0 ? viewScale.X / parentScale.X : 1f,
            parentScale.Y != 0 ? viewScale.Y / parentScale.Y : 1f);
    }

    /// <summary>How far content pulled <paramref name="overStretch"/> past its edge shows: less and less the further it goes.</summary>
    private static float RubberBand(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0f : (1f - (1f / ((MathF.Abs(overStretch) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretch);

    /// <summary>A critically damped spring towards <paramref name="target"/> taking about <paramref name="smoothTime"/> seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // Keeps an Elasticity of zero from dividing by zero; the content then snaps back almost at
        // once.
        smoothTime = MathF.Max(1e-4f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // A cheap approximation of e^-x. A smooth time of 0.1 s gives omega 20, and a frame of
        // 0.02 s gives x = 0.4 and a decay of about 0.67. Content at rest 30 units from its target
        // is then about 28.2 away after that frame.
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var result = target + ((change + temp) * decay);
        // True when the step passed the target, from either side: going from 0 to 10, a result of
        // 10.3 is cut to 10 and the speed dropped, so the spring does not swing back and forth.
        if ((target - current > 0) == (result > target))
        {
            velocity = 0f;
            return target;
        }
        return result;
    }

    /// <summary>
    /// A rectangle in the viewport's space kept as two corners, which lets Offset shift and compare
    /// its edges directly.
    /// </summary>
    private readonly record struct Bounds(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
    }
}
