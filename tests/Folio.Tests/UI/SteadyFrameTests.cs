/*
 * Guards the rule that an interface at rest allocates no managed memory per frame. The test builds
 * a masked, scrolling list of 50 items and a translucent grid of 50 cells, lets them settle, and
 * then measures three windows of 120 frames each. The counter covers only the calling thread, so
 * work done on other threads is not measured.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.UI;

namespace Folio.Tests.UI;

public class SteadyFrameTests
{
    [Fact]
    public void A_steady_frame_of_a_busy_interface_allocates_nothing()
    {
        using var ui = new InterfaceFixture();
        var viewport = ui.Image("viewport", ui.Root, new PixelRect(100, 100, 600, 500));
        viewport.SceneObject.AddComponent<RectMask2D>();
        var content = ui.Element("content", viewport.Transform, new PixelRect(0, 0, 600, 100));
        content.SceneObject.AddComponent(new VerticalLayoutGroup { Spacing = 4, ControlChildWidth = true, ChildForceExpandHeight = false });
        // Sizes the content to its items: 50 of 40 plus 49 gaps of 4 exceed the 500-high viewport,
        // so there is something to scroll and clip.
        content.SceneObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var bar = ui.Image("bar", ui.Root, new PixelRect(700, 100, 20, 500));
        var handle = ui.Image("handle", bar.Transform, default).RectTransform!;
        var scrollbar = bar.SceneObject.AddComponent(new Scrollbar { HandleRect = handle, Direction = SlideDirection.BottomToTop });
        viewport.SceneObject.AddComponent(new ScrollRect { Content = content, Horizontal = false, VerticalScrollbar = scrollbar });
        for (var i = 0; i < 50; i++)
        {
            var item = ui.Button($"item {i}", content, new PixelRect(0, 0, 0, 40));
            ui.Element("label", item.Transform, new PixelRect(0, 0, 300, 40)).SceneObject.AddComponent(new Text { Value = $"Topic {i}" });
        }
        var grid = ui.Element("grid", ui.Root, new PixelRect(750, 0, 500, 700));
        grid.SceneObject.AddComponent(new CanvasGroup { Alpha = 0.9f });
        for (var i = 0; i < 50; i++)
        {
            var cell = ui.Button($"cell {i}", grid, new PixelRect(i % 5 * 100, i / 5 * 70, 90, 60));
            ui.Element("label", cell.Transform, new PixelRect(5, 5, 80, 50)).SceneObject.AddComponent(new Text { Value = $"{i}" });
        }
        ui.Host.PointerMove(new Vector2(300, 560));
        // Warm-up frames keep the cost of first layout and first use out of the windows.
        ui.Frame(60);
        // Proves that the resting pointer really hits something, so hit testing is part of what is
        // measured.
        Assert.Equal("label", ui.Interface.PointerTarget?.Name);

        // A real per-frame allocation shows in every window; a one-off of the runtime (a method promoted by
        // the JIT on a loaded machine) shows in one at most.
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            ui.Frame(120);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Without this, an interface that draws next to nothing could pass.
        Assert.True(ui.Interface.DrawItems.Length > 100);
        Assert.True(windows.Min() == 0, $"bytes allocated per 120 frames: {string.Join(", ", windows)}");
    }
}
