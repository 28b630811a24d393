using System.Numerics;
using Folio.Platform.Input;

namespace Folio.Platform.UI;

/// <summary>
/// Keyboard focus among the interactable controls drawn last frame where a tap would reach them: Tab and Shift+Tab step through them
/// in navigation order (then reading order: top to bottom, left to right), wrapping at either end; the
/// arrow keys move to the nearest control that way (sliders and scrollbars take the arrows along their
/// own direction); Enter and Space submit the selection; Escape raises <see cref="InterfaceSystem.Back"/>.
/// No control keeps the focus from leaving.
/// </summary>
internal sealed class KeyboardNavigator
{
    private static readonly Comparison<Selectable> ByNavigationOrder = CompareNavigation;

    private readonly InterfaceSystem system;
    private readonly Engine engine;
    private readonly List<Selectable> candidates = [];

    public KeyboardNavigator(InterfaceSystem system, Engine engine)
    {
        this.system = system;
        this.engine = engine;
    }

    public Selectable? Selected { get; private set; }

    /// <summary>The selection was last moved by a key (not by the pointer).</summary>
    public bool FromKeyboard { get; private set; }

    public void Select(Selectable? selectable, bool fromKeyboard)
    {
        Selected = selectable;
        FromKeyboard = fromKeyboard;
    }

    public void Process()
    {
        // A control that went, or that something now covers (the book buttons under the open carousel),
        // loses the focus: Enter must never press what the pupil cannot see.
        if (Selected is { } current && (current.IsDestroyed || !current.IsActiveAndEnabled || IsCovered(current)))
        {
            Selected = null;
        }
        var input = engine.Input;
        if (input.GetKeyDown(Key.Tab))
        {
            Step(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
        }
        else if (ArrowDown(input) is { } direction)
        {
            if (Selected is null || !Selected.Move(direction))
            {
                MoveTowards(direction);
            }
            FromKeyboard = true;
        }
        if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) && Selected is ISubmitHandler submit && Selected.IsInteractable())
        {
            try
            {
                submit.OnSubmit();
            }
            catch (Exception e)
            {
                engine.Log.Error($"{Selected.GetType().Name} on '{Selected.SceneObject.Name}' failed on submit: {e}");
            }
        }
        if (input.GetKeyDown(Key.Escape))
        {
            system.Back.Raise(Selected, engine.Log);
        }
    }

    private static MoveDirection? ArrowDown(InputState input)
    {
        if (input.GetKeyDown(Key.Left))
        {
            return MoveDirection.Left;
        }
        if (input.GetKeyDown(Key.Right))
        {
            return MoveDirection.Right;
        }
        if (input.GetKeyDown(Key.Up))
        {
            return MoveDirection.Up;
        }
        return input.GetKeyDown(Key.Down) ? MoveDirection.Down : null;
    }

    private void Step(int direction)
    {
        Gather();
        if (candidates.Count == 0)
        {
            return;
        }
        candidates.Sort(ByNavigationOrder);
        var index = Selected is null ? -1 : candidates.IndexOf(Selected);
        var next = index < 0
            ? (direction > 0 ? 0 : candidates.Count - 1)
            : (index + direction + candidates.Count) % candidates.Count;
        Select(candidates[next], fromKeyboard: true);
    }

    private void MoveTowards(MoveDirection direction)
    {
        if (Selected is null)
        {
            Step(1);
            return;
        }
        Gather();
        var way = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        var from = Centre(Selected.ScreenBounds);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (candidate == Selected)
            {
                continue;
            }
            var offset = Centre(candidate.ScreenBounds) - from;
            var along = Vector2.Dot(offset, way);
            if (along <= 0.5f)
            {
                continue;
            }
            // Straight ahead beats off to the side.
            var aside = MathF.Abs((offset.X * way.Y) - (offset.Y * way.X));
            var score = along + (2f * aside);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best is not null)
        {
            Select(best, fromKeyboard: true);
        }
    }

    private void Gather()
    {
        candidates.Clear();
        var visible = system.VisibleSelectables;
        for (var i = 0; i < visible.Count; i++)
        {
            var s = visible[i];
            if (s.IsActiveAndEnabled && s.Navigation != NavigationMode.None && s.IsInteractable() && CanBePressed(s))
            {
                s.DrawIndex = i;
                candidates.Add(s);
            }
        }
    }

    /// <summary>
    /// A control counts only where a tap would reach it: the top-most graphic at its centre is its own (or
    /// one of its children's). A control drawn under another canvas, such as the book chooser under the
    /// carousel, is seen by nobody and gets no focus.
    /// </summary>
    private bool CanBePressed(Selectable selectable)
    {
        var hit = system.RaycastTarget(Centre(selectable.ScreenBounds), out _);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t == selectable.Transform)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Drawn last frame, but under something else: a control not drawn yet (just shown) is not covered.</summary>
    private bool IsCovered(Selectable selectable) => system.VisibleSelectables.Contains(selectable) && !CanBePressed(selectable);

    private static int CompareNavigation(Selectable a, Selectable b)
    {
        if (a.NavigationOrder != b.NavigationOrder)
        {
            return a.NavigationOrder.CompareTo(b.NavigationOrder);
        }
        var topA = a.ScreenBounds.YMax;
        var topB = b.ScreenBounds.YMax;
        if (MathF.Abs(topA - topB) > 0.5f)
        {
            return topB.CompareTo(topA);
        }
        var left = a.ScreenBounds.X.CompareTo(b.ScreenBounds.X);
        return left != 0 ? left : a.DrawIndex.CompareTo(b.DrawIndex);
    }

    private static Vector2 Centre(in PixelRect r) => new(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
}
