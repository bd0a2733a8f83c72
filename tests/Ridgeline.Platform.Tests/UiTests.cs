/*
 * Tests the interface from layout to pixels: anchors, canvas scaling, pointer and touch events,
 * sliders, filled and sliced image meshes, text layout, picture decoding and the part of the
 * screen that solid panels leave open. Most tests open a UiRig, place elements on its canvas in
 * reference units, feed pointer input in screen pixels and step frames so that the interface
 * handles it, then read rectangles, events or meshes. Mesh and text layout tests call the element
 * directly and need no frame. Picture tests make their own PNG bytes in memory, so they depend on
 * no stored image.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

/// <summary>A world with one 1280×720 canvas, its interface service and its input.</summary>
public sealed class UiRig : IDisposable
{
    public readonly World W;
    public readonly UISystem Sys;
    public readonly InputState In;
    public readonly Canvas Canvas;

    public UiRig(float width = 1280f, float height = 720f)
    {
        // The world comes first, because the interface service and the input state are looked up
        // from it. The screen size is set before the canvas is made.
        W = new World(new WorldOptions { LogToConsole = false });
        Sys = UISystem.For(W);
        Sys.SetScreenSize(width, height);
        In = InputState.For(W);
        Canvas = Ui.Canvas("Canvas");
    }

    /// <summary>
    /// Each frame lasts a sixtieth of a second, so 20 frames give a colour change a third of a
    /// second to finish.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) W.Step(1f / 60f);
    }

    /// <summary>
    /// Press and release fall in separate frames, so the interface sees the button go down before
    /// it comes up. The position is in screen pixels, counted from the bottom left.
    /// </summary>
    public void Click(Vector2 at)
    {
        In.PointerDown(at);
        Step();
        In.PointerUp();
        Step();
    }

    /// <summary>
    /// The rig owns the world, so each test holds it in a using declaration and a failed assertion
    /// still releases it.
    /// </summary>
    public void Dispose() => W.Dispose();
}

/// <summary>Every character 10 units wide at size 20 (half the size), lines one size apart.</summary>
public sealed class FixedMeasurer : ITextMeasurer
{
    /// <summary>
    /// Width grows in step with the font size, which gives wrapping and best fit exact answers:
    /// four characters are 40 wide at size 20 and 60 wide at size 30.
    /// </summary>
    public float MeasureWidth(Font font, float fontSize, ReadOnlySpan<char> text) => text.Length * fontSize * 0.5f;
    public float LineHeight(Font font, float fontSize) => fontSize;
}

public class UiTests
{
    private static void Near(float expected, float actual, float tol = 0.01f)
        => Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the four numbers one by one, so an error in position cannot be offset by one in
    /// size.
    /// </summary>
    private static void Near(Rect expected, Rect actual, float tol = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tol && MathF.Abs(expected.y - actual.y) <= tol
            && MathF.Abs(expected.width - actual.width) <= tol && MathF.Abs(expected.height - actual.height) <= tol,
            $"expected {expected}, got {actual}");
    }

    // ------------------------------------------------------------------ layout

    public static IEnumerable<object[]> LayoutCases()
    {
        // parent: 400×200 in the middle of the 1280×720 canvas, covering x 440..840, y 260..460
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rectangle
        yield return new object[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100, 50), new Rect(590, 335, 100, 50) };
        // The anchor is the parent's top-left corner (440, 460). Adding (10, -20) puts the pivot
        // at (450, 440), and as the pivot is the child's own top left, the child reaches down to y
        // 390.
        yield return new object[] { new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -20), new Vector2(100, 50), new Rect(450, 390, 100, 50) };
        // The anchor is the bottom-right corner (840, 260), which puts the pivot at (835, 265).
        // The child lies to the left of it, from x 775.
        yield return new object[] { new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-5, 5), new Vector2(60, 40), new Rect(775, 265, 60, 40) };
        // The child's top-right corner sits on the parent's centre (640, 360), so the child fills
        // the space below and to the left.
        yield return new object[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1, 1), Vector2.zero, new Vector2(100, 50), new Rect(540, 310, 100, 50) };
        // With stretched anchors sizeDelta is added to the anchored span: 400 - 20 = 380 wide and
        // 200 - 20 = 180 high.
        yield return new object[] { Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(-20, -20), new Rect(450, 270, 380, 180) };
        // Stretched on one axis only: the width is the parent's 400 plus 0, while the height is
        // the plain 30.
        yield return new object[] { Vector2.zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 5), new Vector2(0, 30), new Rect(440, 265, 400, 30) };
        // The anchors span x 540 to 740, and the height is 200 - 100 = 100. The pivot at the lower
        // left moves 10 right, so the child starts at x 550.
        yield return new object[] { new Vector2(0.25f, 0), new Vector2(0.75f, 1), new Vector2(0, 0), new Vector2(10, 0), new Vector2(0, -100), new Rect(550, 260, 200, 100) };
    }

    /// <summary>
    /// The child starts out centred and then has its five layout values overwritten, so the case
    /// alone decides the result. The canvas scale is 1 at this screen size, which is why local
    /// sizes equal pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void Anchors_pivot_position_and_size_place_the_element_in_its_parent(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var rig = new UiRig();
        var parent = Ui.Rect(rig.Canvas, "Parent", UiAnchor.Center, Vector2.zero, new Vector2(400, 200));
        var child = Ui.Rect(parent, "Child", UiAnchor.Center, Vector2.zero, new Vector2(10, 10));
        child.anchorMin = aMin;
        child.anchorMax = aMax;
        child.pivot = pivot;
        child.anchoredPosition = pos;
        child.sizeDelta = size;

        Near(expected, child.GetScreenRect());
        var local = child.rect;
        Near(expected.width, local.width);
        // The local rectangle is measured from the pivot: a child 60 wide with its pivot at the
        // right edge starts at -60.
        Near(-expected.width * pivot.x, local.x);

        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // The corners run from bottom left to top left to top right, so index 1 gives the top edge
        // and index 2 the right edge.
        Near(expected.xMin, corners[0].x); Near(expected.yMin, corners[0].y);
        Near(expected.yMax, corners[1].y); Near(expected.xMax, corners[2].x);
    }

    [Fact]
    public void Offsets_move_the_edges_and_a_parent_resize_carries_stretched_children()
    {
        using var rig = new UiRig();
        var parent = Ui.Rect(rig.Canvas, "Parent", UiAnchor.Center, Vector2.zero, new Vector2(400, 200));
        var child = Ui.Rect(parent, "Child", UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        // Offsets are distances from the anchors to the edges. The parent covers 440..840 by
        // 260..460, so the child becomes 450..810 by 280..420. Inward offsets at the right and top
        // are negative.
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);
        Near(new Rect(450, 280, 360, 140), child.GetScreenRect());
        Near(10, child.offsetMin.x); Near(-40, child.offsetMax.y);

        parent.sizeDelta = new Vector2(600, 300);   // 340..940, 210..510
        // The offsets stay as they were while the parent grows: 600 - 10 - 30 = 560 wide and 300 -
        // 20 - 40 = 240 high.
        Near(new Rect(350, 230, 560, 240), child.GetScreenRect());

        parent.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 200);
        Near(200, parent.rect.width);
    }

    [Fact]
    public void A_direct_move_of_the_transform_becomes_the_anchored_position()
    {
        using var rig = new UiRig();
        var parent = Ui.Rect(rig.Canvas, "Parent", UiAnchor.Center, Vector2.zero, new Vector2(400, 200));
        var child = Ui.Rect(parent, "Child", UiAnchor.TopLeft, new Vector2(10, -10), new Vector2(50, 50));
        child.localPosition = new Vector3(0, 0, 0);   // to the parent's pivot (its centre)
        // The parent's centre is 200 right of and 100 below its top-left corner, which is the
        // child's anchor.
        Assert.Equal(new Vector2(200, -100), child.anchoredPosition);

        child.position = new Vector3(100, 100, 0);    // world space is screen pixels
        rig.Step();
        // The anchor is at (440, 460) on the screen, so a world position of (100, 100) reads as
        // (-340, -360) from there.
        Assert.Equal(new Vector2(100 - 440, 100 - 460), child.anchoredPosition);
        Near(100, child.GetScreenRect().x);             // top-left pivot sits at the point
    }

    [Fact]
    public void Local_scale_shrinks_the_drawn_and_the_touchable_area_about_the_pivot()
    {
        using var rig = new UiRig();
        var panel = Ui.Panel(rig.Canvas, "Popup", UiAnchor.Center, Vector2.zero, new Vector2(400, 200), Color.gray);
        var button = Ui.Button(panel, "Ok", "OK", UiAnchor.BottomRight, new Vector2(-10, 10), new Vector2(100, 40), Color.blue);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        // panel now 200×100 about the screen centre: 540..740, 310..410; the button's corner shrinks towards it
        Near(new Rect(540, 310, 200, 100), panel.rectTransform.GetScreenRect());
        // At full size the button's lower right is at (830, 270). Halving its distance from the
        // centre (640, 360) gives (735, 315), and the 100×40 size becomes 50×20.
        Near(new Rect(735 - 50, 315, 50, 20), button.GetComponent<RectTransform>()!.GetScreenRect());

        rig.Click(new Vector2(780, 290));   // where the full-size button would be
        Assert.Equal(0, clicks);
        // This point lies inside the shrunken button, x 685 to 735 and y 315 to 335, so hit
        // testing follows the drawn area.
        rig.Click(new Vector2(710, 325));
        Assert.Equal(1, clicks);

        panel.transform.localScale = Vector3.zero;   // popped away: catches nothing
        // The click goes to the panel's own centre, the one point a zero scale could still leave
        // covered.
        rig.Click(new Vector2(640, 360));
        Assert.False(rig.Sys.IsPointerOverGameObject(0));
    }

    // ------------------------------------------------------------------ canvas scaling

    [Theory]
    [InlineData(800, 600, 0.625f)]      // 4:3: by the width, the height grows to 960
    [InlineData(1280, 1024, 1f)]        // 5:4
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(2560, 1080, 1.73205f)]  // wider than the reference: as before, half and half
    public void Narrow_screens_can_keep_the_reference_width_whole(int width, int height, float expected)
    {
        {
            using var rig = new UiRig(width, height);
            // Set before the first frame, so the scale read below comes from a frame that ran with
            // this setting.
            rig.Canvas.GetComponent<CanvasScaler>()!.keepReferenceWidth = true;
            var bar = Ui.Rect(rig.Canvas, "Bar", UiAnchor.Center, Vector2.zero, new Vector2(1280f, 40f));
            rig.Step();
            // At 2560×1080 the ratios to 1280×720 are 2 and 1.5, and their geometric mean is the
            // square root of 3, or 1.73205. At 800×600 the width ratio 0.625 is used alone.
            Near(expected, rig.Canvas.scaleFactor, 1e-4f);
            // The bar is exactly the reference width, so on an 800 pixel screen it fills 800
            // pixels. The 0.01 allows for rounding.
            Assert.True(bar.GetScreenRect().width <= width + 0.01f, "a layout of the reference width fits the screen");
        }
    }

    /// <summary>
    /// A match of 0 uses the width ratio, 1 the height ratio, and 0.5 the square root of their
    /// product. At 1280×1024 these ratios are 1 and 1.4222, which gives 1.19257.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(1280, 1024, 1f, 1024f / 720f)]    // by height
    [InlineData(2560, 720, 0f, 2f)]               // by width
    [InlineData(2560, 720, 0.5f, 1.41421356f)]    // half and half: the geometric mean of the ratios
    [InlineData(1280, 1024, 0.5f, 1.19256959f)]
    public void The_canvas_scales_from_1280x720_to_the_screen(int width, int height, float match, float expected)
    {
        using var rig = new UiRig(width, height);
        rig.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        var corner = Ui.Rect(rig.Canvas, "Corner", UiAnchor.TopRight, new Vector2(-10, -10), new Vector2(100, 50));
        rig.Step();

        Near(expected, rig.Canvas.scaleFactor, 1e-4f);
        // The canvas size is in reference units, so the screen width is divided by the scale: 2560
        // / 2 = 1280.
        Near(width / expected, rig.Canvas.size.x, 0.05f);
        // reference units become pixels: the corner element keeps to the screen's corner, scaled
        float s = expected;
        // The element's left edge is 110 units from the right, its width plus the margin. At scale
        // 1.5 on 1920×1080 that gives x 1755 and y 990, and a size of 150×75.
        Near(new Rect(width - 110 * s, height - 60 * s, 100 * s, 50 * s), corner.GetScreenRect(), 0.05f);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_hierarchy_order()
    {
        using var rig = new UiRig();
        // Made before the panels on the lower canvas, so that its place on top must come from the
        // sorting order.
        var top = Ui.Canvas("Top", sortingOrder: 5);
        var a = Ui.Panel(rig.Canvas, "A", UiAnchor.Center, Vector2.zero, new Vector2(10, 10), Color.red);
        var b = Ui.Panel(rig.Canvas, "B", UiAnchor.Center, Vector2.zero, new Vector2(10, 10), Color.red);
        var c = Ui.Panel(top, "C", UiAnchor.Center, Vector2.zero, new Vector2(10, 10), Color.red);
        var hidden = Ui.Panel(rig.Canvas, "Hidden", UiAnchor.Center, Vector2.zero, new Vector2(10, 10), Color.red);
        hidden.gameObject.SetActive(false);
        // B was created after A; moving it to the front of the sibling list makes it draw first,
        // underneath A.
        b.transform.SetAsFirstSibling();
        // Depths and the canvas list are read after a frame that follows the reordering and the
        // deactivation.
        rig.Step();

        Assert.Same(rig.Canvas, rig.Sys.canvases[0]);
        Assert.Same(top, rig.Sys.canvases[1]);
        // Depth runs on across canvases, so a panel on the higher canvas exceeds both panels on
        // the lower one.
        Assert.True(b.depth < a.depth && a.depth < c.depth);
        Assert.Equal(-1, hidden.depth);
        // The three visible panels overlap at the screen centre, so the hit must be the one drawn
        // last.
        Assert.Same(c.gameObject, rig.Sys.Raycast(new Vector2(640, 360)).gameObject);
    }

    // ------------------------------------------------------------------ buttons

    [Fact]
    public void A_held_button_is_pressed_every_frame_it_is_held_and_clicks_on_release_inside()
    {
        using var rig = new UiRig();
        var fire = Ui.Button(rig.Canvas, "Fire", "FIRE", UiAnchor.BottomRight, new Vector2(-20, 20), new Vector2(120, 120), Color.red);
        int clicks = 0, sounds = 0;
        fire.onClick.AddListener(() => clicks++);
        // clickSound is static and outlives the rig. It is saved here and put back in the finally
        // block, so that a failing assertion cannot leak this handler into other tests.
        var before = Button.clickSound;
        // Counts only this button, as the handler is shared by the class.
        Button.clickSound = b => { if (b == fire) sounds++; };
        try
        {
            // The centre of the button, which covers x 1140 to 1260 and y 20 to 140. The later
            // shift to (1215, 70) is still inside.
            var inside = new Vector2(1200, 80);
            rig.In.PointerDown(inside);
            int heldFrames = 0;
            for (int i = 0; i < 30; i++)
            {
                if (i == 10) rig.In.PointerMove(inside + new Vector2(15, -10));   // a thumb shifts: still held
                rig.Step();
                if (fire.IsHeld) heldFrames++;
            }
            Assert.Equal(30, heldFrames);
            // The click belongs to the release, so 30 held frames give none.
            Assert.Equal(0, clicks);
            // Read at the end of the held frames, by which time the tint has reached the pressed
            // colour exactly.
            Assert.Equal(fire.colors.pressedColor, ((Graphic)fire.targetGraphic!).tintColor);

            rig.In.PointerUp();
            rig.Step();
            Assert.False(fire.IsHeld);
            Assert.Equal(1, clicks);
            Assert.Equal(1, sounds);

            // pressed, dragged off and released outside: held all along, no click
            rig.In.PointerDown(inside);
            rig.Step();
            // Far outside the button. The press stays with the button it began on, so IsHeld
            // remains true until the release, but a release out here adds neither click nor sound.
            rig.In.PointerMove(new Vector2(600, 400));
            rig.Step();
            Assert.True(fire.IsHeld);
            rig.In.PointerUp();
            rig.Step();
            Assert.False(fire.IsHeld);
            Assert.Equal(1, clicks);
            Assert.Equal(1, sounds);
        }
        finally { Button.clickSound = before; }
    }

    [Fact]
    public void Buttons_work_while_the_game_clock_is_stopped_and_not_when_not_interactable()
    {
        using var rig = new UiRig();
        int clicks = 0;
        var resume = Ui.Button(rig.Canvas, "Resume", "Resume", UiAnchor.Center, Vector2.zero, new Vector2(200, 60), Color.gray, () => clicks++);
        // The frames still advance with a scale of 0. A pause menu must therefore react without
        // relying on scaled time.
        Time.timeScale = 0f;
        rig.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);

        resume.interactable = false;
        rig.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        // The game clock is still stopped, so the change to the disabled colour has to run on
        // unscaled time. Twenty frames let it finish.
        rig.Step(20);
        Assert.Equal(resume.colors.disabledColor, ((Graphic)resume.targetGraphic!).tintColor);
    }

    /// <summary>
    /// The three ways in which something can lie above the back button: later in the same canvas,
    /// on a canvas that sorts higher, or as a button that is itself disabled.
    /// </summary>
    public enum Blocker { SiblingDrawnLater, HigherSortingOrder, DisabledButtonOnTop }

    /// <summary>
    /// The back button covers x 440 to 840 and the cover x 640 to 840. One click lands in the
    /// shared part and must not pass through; the other lands on the free part and shows that the
    /// button does work.
    /// </summary>
    [Theory]
    [InlineData(Blocker.SiblingDrawnLater)]
    [InlineData(Blocker.HigherSortingOrder)]
    [InlineData(Blocker.DisabledButtonOnTop)]
    public void A_click_on_a_panel_behind_another_does_not_reach_it(Blocker blocker)
    {
        using var rig = new UiRig();
        // the dialog's canvas is made before the one behind it but sorts above it
        Canvas? front = blocker == Blocker.HigherSortingOrder ? Ui.Canvas("Dialog", sortingOrder: 10) : null;
        var behind = front is not null ? Ui.Canvas("Game") : rig.Canvas;
        int back = 0;
        Ui.Button(behind, "Back", "", UiAnchor.Center, Vector2.zero, new Vector2(400, 100), Color.gray, () => back++);
        // Typed as Component so that the same creation calls serve either canvas as the parent.
        Component cover = front is not null ? front : rig.Canvas;
        // A disabled button does not react to the click but still catches it; letting it through
        // would trigger what lies behind.
        if (blocker == Blocker.DisabledButtonOnTop)
            Ui.Button(cover, "Cover", "", UiAnchor.Center, new Vector2(100, 0), new Vector2(200, 100), Color.black).interactable = false;
        else
            Ui.Panel(cover, "Cover", UiAnchor.Center, new Vector2(100, 0), new Vector2(200, 100), Color.black);

        rig.Click(new Vector2(700, 360));   // where the two overlap
        Assert.Equal(0, back);
        // The pointer counts as over the interface even though no button reacted.
        Assert.True(rig.Sys.IsPointerOverGameObject(0));
        rig.Click(new Vector2(480, 360));   // the back button alone
        Assert.Equal(1, back);
    }

    [Fact]
    public void Switching_panels_by_activation_hands_clicks_to_what_shows()
    {
        using var rig = new UiRig();
        int menu = 0, pause = 0;
        var menuPanel = Ui.Rect(rig.Canvas, "Menu", UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        Ui.Button(menuPanel, "Play", "Play", UiAnchor.Center, Vector2.zero, new Vector2(200, 60), Color.gray, () => menu++);
        // The half-transparent panel fills the screen and is created after the menu, so it draws
        // above the menu and takes its clicks.
        var pausePanel = Ui.Panel(rig.Canvas, "Pause", UiAnchor.Stretch, Vector2.zero, Vector2.zero, new Color(0, 0, 0, 0.5f));
        Ui.Button(pausePanel, "Resume", "Resume", UiAnchor.Center, Vector2.zero, new Vector2(200, 60), Color.gray, () => pause++);

        rig.Click(new Vector2(640, 360));
        Assert.Equal((0, 1), (menu, pause));
        // Deactivating the panel removes it from hit testing, and the same point then reaches the
        // menu button behind it.
        pausePanel.gameObject.SetActive(false);
        rig.Click(new Vector2(640, 360));
        Assert.Equal((1, 1), (menu, pause));
    }

    /// <summary>
    /// Records pointer events as short words in arrival order and sums the drag deltas, so a test
    /// can check both the sequence and the distance.
    /// </summary>
    private sealed class LookArea : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
    {
        public readonly List<string> log = new();
        public Vector2 dragged;
        public void OnPointerDown(PointerEventData e) => log.Add("down " + e.pointerId);
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        /// <summary>
        /// Adding up the deltas shows whether movement was lost or counted twice between frames.
        /// </summary>
        public void OnDrag(PointerEventData e) { dragged += e.delta; log.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => log.Add("end");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
    }

    [Fact]
    public void Drag_handlers_get_the_finger_and_the_touch_still_reaches_the_game()
    {
        using var rig = new UiRig();
        // The panel covers the left half of the screen with zero alpha, yet it still has to
        // receive events: an invisible area can serve as a control.
        var area = Ui.Panel(rig.Canvas, "Look", UiAnchor.StretchLeft, Vector2.zero, new Vector2(640, 0), new Color(1, 1, 1, 0));
        var look = area.gameObject.AddComponent<LookArea>();

        rig.In.BeginTouch(7, new Vector2(200, 300));
        rig.Step();
        // The id is taken from the game's own input rather than assumed to be 7, the number the
        // touch was started with. Both sides must then agree on it.
        int finger = Input.GetTouch(0).fingerId;
        Assert.Equal(1, Input.touchCount);                 // the touch is still a touch for the game
        Assert.True(EventSystem.current.IsPointerOverGameObject(finger));
        Assert.False(EventSystem.current.IsPointerOverGameObject(finger + 1));

        // A move of 3 pixels must not start a drag.
        rig.In.MoveTouch(7, new Vector2(203, 300));        // under the threshold: no drag yet
        rig.Step();
        rig.In.MoveTouch(7, new Vector2(230, 310));
        rig.Step();
        rig.In.MoveTouch(7, new Vector2(250, 320));
        rig.Step();
        // A frame without movement must add no drag entry, which the exact list below checks.
        rig.Step();                                        // held still: no drag event
        rig.In.EndTouch(7);
        rig.Step();

        // Release is reported before the end of the drag, so a handler must not expect the drag to
        // be over when it gets the up event.
        Assert.Equal(new[] { $"down {finger}", "begin", "drag", "drag", "up", "end" }, look.log);
        // The sum runs from (203, 300), where the finger was before the drag began, to (250, 320).
        // The first 3 pixels are left out.
        Assert.Equal(new Vector2(47, 20), look.dragged);   // what moved before the drag began is not part of it
    }

    // ------------------------------------------------------------------ slider

    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(Slider.Direction.RightToLeft, 0f, 1f, false, 0.25f, 0.75f)]
    [InlineData(Slider.Direction.LeftToRight, 10f, 20f, true, 0.37f, 14f)]
    [InlineData(Slider.Direction.LeftToRight, 0f, 1f, false, 1.5f, 1f)]      // dragged past the end
    public void Dragging_a_slider_sets_its_value(Slider.Direction direction, float min, float max, bool whole, float along, float expected)
    {
        // Presses at the minimum end, drags halfway and then to the target, and lets go. The
        // value, the last event and the drawn parts must agree afterwards.
        using var rig = new UiRig();
        // 400×40 in the middle: the handle slides over x 460..820
        var slider = Ui.Slider(rig.Canvas, "Zoom", UiAnchor.Center, Vector2.zero, new Vector2(400, 40), min, max, min);
        slider.direction = direction;
        slider.wholeNumbers = whole;
        var seen = new List<float>();
        // The listener collects each reported value, so the last one can be compared with the
        // final state of the slider.
        slider.onValueChanged.AddListener(seen.Add);

        // The minimum is at the left or the right end depending on the direction, so pressing
        // there leaves the value at min.
        float startX = direction == Slider.Direction.LeftToRight ? 460f : 820f;
        rig.In.PointerDown(new Vector2(startX, 360));
        rig.Step();
        Near(min, slider.value);
        // An intermediate stop makes this a drag over several frames instead of a single jump.
        rig.In.PointerMove(new Vector2(460 + 360 * along * 0.5f, 365));
        rig.Step();
        rig.In.PointerMove(new Vector2(460 + 360 * along, 370));   // a drag may leave the bar's height
        rig.Step();
        rig.In.PointerUp();
        rig.Step();

        // For 0.25 along, the pointer is at x 550. Left to right gives 90 / 360 = 0.25, and right
        // to left gives 270 / 360 = 0.75. With whole numbers from 10 to 20, 0.37 gives 13.7,
        // rounded to 14. Past the end the value is held at the maximum.
        Near(expected, slider.value, 1e-3f);
        Near(expected, seen[^1], 1e-3f);
        // the fill and the handle follow the value
        var fill = slider.fillRect!;
        float t = slider.normalizedValue;
        // The fill grows from the minimum end: left to right its right anchor moves to t,
        // otherwise its left anchor moves to 1 - t.
        if (direction == Slider.Direction.LeftToRight) Near(t, fill.anchorMax.x); else Near(1 - t, fill.anchorMin.x);
        Near(direction == Slider.Direction.LeftToRight ? t : 1 - t, slider.handleRect!.anchorMin.x);
    }

    // ------------------------------------------------------------------ filled images

    private static Image FilledImage(UiRig rig, Image.FillMethod method, int origin, bool clockwise, float amount)
    {
        // The image is centred with a size of 200×100, so its mesh spans x -100 to 100 and y -50
        // to 50. The expected numbers in the fill tests are in these units.
        var img = Ui.Panel(rig.Canvas, "Ring", UiAnchor.Center, Vector2.zero, new Vector2(200, 100), Color.white);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        return img;
    }

    /// <summary>
    /// The filled length is the amount times the side: a quarter of 200 is 50, which covers x -100
    /// to -50 from the left and 50 to 100 from the right. A quarter from the top covers y 25 to 50.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 0.25f, -100f, -50f, 50f, 100f)]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.25f, 50f, -50f, 50f, 100f)]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 1f, -100f, -50f, 200f, 100f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, 0.5f, -100f, -50f, 200f, 50f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, 0.25f, -100f, 25f, 200f, 25f)]
    public void A_straight_fill_covers_its_share_from_the_origin_edge(Image.FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var rig = new UiRig();
        var img = FilledImage(rig, method, origin, true, amount);
        var mesh = new UiMesh();
        img.PopulateMesh(mesh);
        Near(new Rect(x, y, w, h), mesh.Bounds());
        // The bounds alone would not notice a hole or a doubled quad, but the area would.
        Near(w * h, mesh.Area());
    }

    /// <summary>
    /// The area and the centroid together fix which part is filled. A quarter clockwise from the
    /// top must be the upper right quadrant, with its centre at (50, 25).
    /// </summary>
    [Theory]
    // origin, clockwise, amount -> share of the area and the centre of what is filled (rect 200×100 about 0)
    [InlineData((int)Image.Origin360.Top, true, 0f, 0f, 0f, 0f)]
    [InlineData((int)Image.Origin360.Top, true, 0.25f, 0.25f, 50f, 25f)]
    [InlineData((int)Image.Origin360.Top, true, 0.5f, 0.5f, 50f, 0f)]
    [InlineData((int)Image.Origin360.Top, true, 1f, 1f, 0f, 0f)]
    [InlineData((int)Image.Origin360.Top, false, 0.25f, 0.25f, -50f, 25f)]
    [InlineData((int)Image.Origin360.Bottom, true, 0.25f, 0.25f, -50f, -25f)]
    [InlineData((int)Image.Origin360.Right, false, 0.5f, 0.5f, 0f, 25f)]
    [InlineData((int)Image.Origin360.Top, true, 0.125f, 0.125f, 100f / 3f, 100f / 3f)]   // reaches the corner
    public void A_radial_fill_sweeps_its_share_like_a_clock_hand(int origin, bool clockwise, float amount, float share, float cx, float cy)
    {
        using var rig = new UiRig();
        var img = FilledImage(rig, Image.FillMethod.Radial360, origin, clockwise, amount);
        var mesh = new UiMesh();
        img.PopulateMesh(mesh);
        // The sweep is stretched with the rectangle and is not a true angle: an eighth reaches the
        // corner (100, 50). The triangle from the centre to the top and that corner has area 2500,
        // one eighth of 20000.
        Near(share * 200 * 100, mesh.Area(), 0.5f);
        // An empty fill has no centroid, so this case asks for a mesh without triangles instead.
        if (share > 0f)
        {
            var c = mesh.Centroid();
            Near(cx, c.x, 0.05f);
            Near(cy, c.y, 0.05f);
        }
        else Assert.Equal(0, mesh.triangleCount);
    }

    [Fact]
    public void A_sprite_cut_from_an_atlas_maps_only_its_part_and_fills_within_it()
    {
        using var rig = new UiRig();
        var atlas = new Texture2D(64, 32);
        var right = Sprite.Create(atlas, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0.5f));
        // The sprite starts at pixel 32 of 64 and is 32 wide, so it covers u from 0.5 to 1, and
        // the full height of the texture.
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 1f), right.uvRect);

        var img = FilledImage(rig, Image.FillMethod.Horizontal, 0, true, 0.5f);
        img.sprite = right;
        var mesh = new UiMesh();
        img.PopulateMesh(mesh);
        float uMin = float.MaxValue, uMax = float.MinValue;
        // Collects the horizontal texture range over the vertices, whatever their order in the
        // mesh.
        foreach (var v in mesh.vertices) { uMin = MathF.Min(uMin, v.uv.x); uMax = MathF.Max(uMax, v.uv.x); }
        Near(0.5f, uMin);
        // Half of the range 0.5 to 1 ends at 0.75. A fill that ignored the sprite's part would cut
        // at the middle of the whole atlas.
        Near(0.75f, uMax);

        var outside = Sprite.Create(atlas, new Rect(48, 0, 32, 32), new Vector2(0.5f, 0.5f));
        // The requested part would end at 48 + 32 = 80, beyond the texture's 64, so it is cut to
        // 16 wide and a line is logged.
        Assert.Equal(new Rect(48, 0, 16, 32), outside.rect);
        Assert.True(rig.W.Log.Contains("not inside"));
    }

    /// <summary>
    /// At 100×50 the four 8 unit borders give a grid of 3 by 3 quads. At 10×10 two borders would
    /// need 16, so each shrinks to 5 and only the four corners remain; leaving out the centre then
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 8f, 9, 8)]    // room for the borders: corners keep 8 units
    [InlineData(10f, 10f, 5f, 4, 4)]     // smaller than both borders: they shrink to fit, no middle left
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle(float w, float h, float corner, int quads, int quadsWithoutCentre)
    {
        using var rig = new UiRig();
        var frame = Sprite.Create(new Texture2D(32, 32), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8));
        var img = Ui.Image(rig.Canvas, "Frame", UiAnchor.Center, Vector2.zero, new Vector2(w, h), frame, Color.white);
        img.type = Image.Type.Sliced;
        var mesh = new UiMesh();
        img.PopulateMesh(mesh);

        // A quad is two triangles, so the full grid has 18.
        Assert.Equal(quads * 2, mesh.triangleCount);
        Near(w * h, mesh.Area());
        // the bottom-left quad is the corner: its size in units, its picture the sprite's 8×8 corner
        var v = mesh.vertices;
        // Vertices 0 and 2 are opposite corners of the first quad, so their difference gives its
        // width and height.
        Near(corner, v[2].position.x - v[0].position.x);
        Near(corner, v[2].position.y - v[0].position.y);
        // The border is 8 of 32 pixels, a quarter of the texture. It stays at 0.25 even when the
        // corner is drawn smaller.
        Near(0.25f, v[2].uv.x);
        Near(0.25f, v[2].uv.y);

        img.fillCenter = false;
        // The same mesh is passed again, so PopulateMesh has to replace the earlier contents;
        // otherwise the two counts would add up.
        img.PopulateMesh(mesh);
        Assert.Equal(quadsWithoutCentre * 2, mesh.triangleCount);
    }

    // ------------------------------------------------------------------ text

    private static Text MeasuredText(UiRig rig, string s, Vector2 size, TextAnchor align = TextAnchor.UpperLeft)
    {
        // The measurer is set on the rig's interface service before the label is made, so line
        // breaks do not depend on a real font.
        rig.Sys.textMeasurer = new FixedMeasurer();
        var t = Ui.Text(rig.Canvas, "Label", s, UiAnchor.Center, Vector2.zero, size, 20, align);
        return t;
    }

    private static string[] Lines(Text t)
    {
        var layout = t.GetLayout();
        var result = new string[layout.lines.Count];
        // The lines are stored as ranges in the layout's text, so cutting them out shows precisely
        // which spaces each line kept.
        for (int i = 0; i < result.Length; i++) result[i] = layout.text.Substring(layout.lines[i].start, layout.lines[i].length);
        return result;
    }

    /// <summary>
    /// At size 20 each character is 10 wide. The first case fits "hello world" at 110 within 120
    /// but not the next word. A word longer than the line is cut after as many characters as fit,
    /// five at 50 wide. Leading spaces and empty lines are kept, while trailing spaces are dropped.
    /// </summary>
    [Theory]
    [InlineData("hello world again", 120f, new[] { "hello world", "again" })]
    [InlineData("  indented line", 500f, new[] { "  indented line" })]
    [InlineData("abcdefghijklmnop", 50f, new[] { "abcde", "fghij", "klmno", "p" })]
    [InlineData("one\n\ntwo  ", 500f, new[] { "one", "", "two" })]
    [InlineData("wide words stay", 60f, new[] { "wide", "words", "stay" })]
    public void Text_wraps_at_spaces_and_breaks_long_words(string s, float width, string[] expected)
    {
        using var rig = new UiRig();
        var t = MeasuredText(rig, s, new Vector2(width, 400));
        Assert.Equal(expected, Lines(t));
    }

    [Fact]
    public void Text_aligns_its_block_truncates_what_does_not_fit_and_can_fit_its_size()
    {
        using var rig = new UiRig();
        var t = MeasuredText(rig, "ab cd", new Vector2(200, 100), TextAnchor.MiddleCenter);
        var line = t.GetLayout().lines[0];
        Near(-25, line.x);          // 50 wide, centred in -100..100
        Near(10, line.y);           // one 20-high line centred in -50..50: top at 10

        t.alignment = TextAnchor.LowerRight;
        line = t.GetLayout().lines[0];
        // The line is 50 wide, so it starts at 100 - 50 = 50. Its top is 20 above the lower edge
        // at -50, which is -30.
        Near(50, line.x);
        Near(-30, line.y);

        t.text = "aaaa bbbb cccc dddd";   // four lines in 40 wide; 50 high holds two
        t.rectTransform.sizeDelta = new Vector2(40, 50);
        t.alignment = TextAnchor.UpperLeft;
        Assert.Equal(new[] { "aaaa", "bbbb" }, Lines(t));
        // Lines that do not fit are left out of the list but counted, so the two numbers add up to
        // the four wrapped lines.
        Assert.Equal(2, t.GetLayout().truncatedLines);
        // With vertical overflow the height no longer limits the list, and the same box shows the
        // four lines.
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, Lines(t).Length);

        t.text = "abcd";
        t.rectTransform.sizeDelta = new Vector2(100, 30);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 60;
        Assert.Equal(30, t.GetLayout().fontSize);   // the height decides: 4 × 15 = 60 wide fits
        t.rectTransform.sizeDelta = new Vector2(40, 300);
        // Wrapping has to be off here. In so tall a box a larger size could still fit by breaking
        // the word over several lines, and the width would not set the limit.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(20, t.GetLayout().fontSize);   // unwrapped, the width decides: 4 × 10 = 40
    }

    // ------------------------------------------------------------------ pictures

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Builds the lookup table for the CRC-32 that PNG chunks carry, so the checksum can be worked
    /// out a byte at a time. Each entry is the remainder left after one byte value has gone through
    /// eight bit steps.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // The lowest bit is shifted out, and the polynomial is mixed in if that bit was 1. For
            // n = 128 seven plain shifts leave 1, and the eighth step gives the polynomial itself.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data and checksum. The length counts the data only,
    /// while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        // PNG numbers are stored with the highest byte first, whatever the byte order of the
        // machine.
        void Be(uint v) { s.WriteByte((byte)(v >> 24)); s.WriteByte((byte)(v >> 16)); s.WriteByte((byte)(v >> 8)); s.WriteByte((byte)v); }
        Be((uint)data.Length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum starts with its bits set and is inverted at the end, as PNG requires. The
        // two loops carry the same value on, as if type and data were one array.
        uint crc = 0xFFFFFFFFu;
        foreach (var b in typeBytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        Be(crc ^ 0xFFFFFFFFu);
    }

    /// <summary>A truecolour-with-alpha PNG; rows given top first, as in the file.</summary>
    private static byte[] EncodePng(int w, int h, Color32[] topFirst)
    {
        // The uncompressed picture holds one filter byte and four bytes per pixel for each row, so
        // a 3×2 picture takes 2 × (1 + 12) = 26 bytes.
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte(0);   // no filter
            for (int x = 0; x < w; x++) { var c = topFirst[y * w + x]; raw.Write(new[] { c.r, c.g, c.b, c.a }); }
        }
        var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, because closing it writes the end
        // of the stream. leaveOpen keeps it from closing packed as well.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        // The fixed eight-byte signature with which a PNG begins.
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        ihdr[0] = (byte)(w >> 24); ihdr[1] = (byte)(w >> 16); ihdr[2] = (byte)(w >> 8); ihdr[3] = (byte)w;
        ihdr[4] = (byte)(h >> 24); ihdr[5] = (byte)(h >> 16); ihdr[6] = (byte)(h >> 8); ihdr[7] = (byte)h;
        // The three bytes after these stay 0: the standard compression and filter methods, and no
        // interlacing.
        ihdr[8] = 8; ihdr[9] = 6;   // 8 bits, RGBA
        // The header chunk has to come first and the end chunk last, so the order of these three
        // calls is part of the format.
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    [Fact]
    public void A_png_decodes_with_its_bottom_row_first()
    {
        // Pictures need no canvas, so the test opens a plain world in place of a UiRig.
        using var w = new World(new WorldOptions { LogToConsole = false });
        var red = new Color32(255, 0, 0, 255);
        var green = new Color32(0, 255, 0, 255);
        var blue = new Color32(0, 0, 255, 128);
        var white = new Color32(255, 255, 255, 255);
        // The bottom row is white throughout and the top row has three different colours, so a
        // swapped row or a mirrored column shows up.
        var png = EncodePng(3, 2, new[] { red, green, blue, white, white, white });   // top row, then bottom row

        var tex = new Texture2D(1, 1);
        // Noted before loading, so the test can require that the version has gone up once the
        // pixels have changed.
        int version = tex.version;
        Assert.True(tex.LoadImage(png));
        Assert.Equal((3, 2), (tex.width, tex.height));
        Assert.True(tex.version > version);
        // Row 0 is the bottom row of the picture, so the first row in the file is found at y = 1.
        // Loading also replaces the 1×1 size.
        Assert.Equal(white, (Color32)tex.GetPixel(0, 0));
        Assert.Equal(red, (Color32)tex.GetPixel(0, 1));
        Assert.Equal(green, (Color32)tex.GetPixel(1, 1));
        Assert.Equal(blue, (Color32)tex.GetPixel(2, 1));

        var path = Path.Combine(w.DataDir, "sign.png");
        // The folder is created before the write, as File.WriteAllBytes does not create missing
        // folders.
        Directory.CreateDirectory(w.DataDir);
        File.WriteAllBytes(path, png);
        var loaded = Texture2D.LoadFromFile(path);
        Assert.NotNull(loaded);
        // The texture is named after the file without its extension.
        Assert.Equal("sign", loaded!.name);
        Assert.Equal(red, (Color32)loaded.GetPixel(0, 1));
    }

    /// <summary>
    /// Three kinds of failure: no bytes, text in place of a picture, and a PNG that begins with the
    /// right signature but ends halfway.
    /// </summary>
    public static IEnumerable<object[]> BadPictures()
    {
        yield return new object[] { Array.Empty<byte>() };
        yield return new object[] { System.Text.Encoding.ASCII.GetBytes("<html>404 not found</html>") };
        var png = EncodePng(4, 4, new Color32[16]);
        yield return new object[] { png[..(png.Length / 2)] };   // cut short
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void Bad_picture_data_is_refused_with_a_log_line_and_the_texture_kept(byte[] data)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        // A 2×2 texture of one colour gives a known state, so any change made by a refused load
        // would show in its size or its pixel.
        var tex = Texture2D.Solid(Color.red, 2);
        Assert.False(tex.LoadImage(data));
        Assert.Equal((2, 2), (tex.width, tex.height));
        Assert.Equal(Color.red, tex.GetPixel(1, 1));
        Assert.True(w.Log.Contains("Texture2D.LoadImage"));
        // A missing file gives null and a log line rather than an exception, so a caller has to
        // check the result.
        Assert.Null(Texture2D.LoadFromFile(Path.Combine(w.DataDir, "missing.png")));
        Assert.True(w.Log.Contains("cannot read"));
    }
}

/// <summary>
/// Covers two parts of working out where the world must still be drawn: Uncovered takes solid
/// rectangles and the screen size and returns the open rectangle, and IsSolid decides which images
/// may count as such rectangles. The first is tested with plain numbers, the second with images on
/// a real canvas.
/// </summary>
public class ScreenCoverTests
{
    /// <summary>
    /// Takes the left, bottom, right and top edges rather than a size, so neighbouring panels in
    /// the cases visibly share an edge.
    /// </summary>
    private static Rect R(float x0, float y0, float x1, float y1) => Rect.MinMaxRect(x0, y0, x1, y1);

    public static IEnumerable<object[]> Covers()
    {
        yield return new object[] { "nothing over the world", new Rect[0], R(0, 0, 1280, 720) };
        // Each panel spans the full height at a side, so the open part shrinks to x 280 to 1000.
        yield return new object[] { "the scope's black sides", new[] { R(0, 0, 280, 720), R(1000, 0, 1280, 720) }, R(280, 0, 1000, 720) };
        // The panel ends at 700 of 720. The strip left above it keeps the open area from being a
        // smaller rectangle, so nothing may be cut off.
        yield return new object[] { "a side panel short of the top hides nothing", new[] { R(0, 0, 280, 700) }, R(0, 0, 1280, 720) };
        yield return new object[] { "a panel in the middle hides nothing", new[] { R(400, 0, 800, 720) }, R(0, 0, 1280, 720) };
        // The bar reaches only from 280 to 1000, less than the screen. It can be cut off only
        // because the side panels have already narrowed the open part to that width.
        yield return new object[] { "a bottom bar only as wide as what the sides leave", new[] { R(0, 0, 280, 720), R(1000, 0, 1280, 720), R(280, 0, 1000, 100) }, R(280, 100, 1000, 720) };
        // The panel goes past the screen by 10 on each side, so overhanging edges must count as
        // full cover.
        yield return new object[] { "a full-screen backdrop", new[] { R(-10, -10, 1290, 730) }, R(0, 0, 0, 0) };
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void The_world_is_drawn_only_where_solid_panels_leave_it_visible(string what, Rect[] solid, Rect expected)
    {
        var open = ScreenCover.Uncovered(solid, 1280, 720);
        // An expected width of 0 means that nothing is visible. Any empty result is accepted then,
        // as its position does not matter; other cases must match exactly.
        if (expected.width == 0) Assert.True(open.width <= 0 || open.height <= 0, $"{what}: {open}");
        else Assert.True(open == expected, $"{what}: {open}, expected {expected}");
    }

    [Fact]
    public void Only_plain_opaque_upright_images_count_as_solid()
    {
        using var t = new TestWorld();
        var canvas = Ui.Canvas("hud");
        // Gives each image the same size and place, so only the property set afterwards can change
        // the answer.
        Image Make(string name)
        {
            var rt = Ui.Rect(canvas, name, UiAnchor.Center, Vector2.zero, new Vector2(100, 100));
            return rt.gameObject.AddComponent<Image>();
        }
        // No sprite, opaque black and upright: the one image that must count. Each image below
        // differs from this in a way that lets the world show through or leaves part of its
        // rectangle open.
        var plain = Make("black side");
        plain.color = Color.black;
        var seeThrough = Make("tint");
        seeThrough.color = new Color(0f, 0f, 0f, 0.5f);
        var pictured = Make("picture");
        pictured.sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var filling = Make("bar");
        filling.type = Image.Type.Filled;
        var turned = Make("turned");
        // A turned image no longer fills the upright rectangle around it, so its corners would
        // leave the world uncovered.
        turned.rectTransform.localRotation = Quaternion.Euler(0f, 0f, 30f);
        Assert.True(ScreenCover.IsSolid(plain));
        Assert.All(new[] { seeThrough, pictured, filling, turned }, g => Assert.False(ScreenCover.IsSolid(g), g.name));
    }
}
