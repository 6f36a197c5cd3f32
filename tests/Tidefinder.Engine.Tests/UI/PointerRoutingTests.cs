/*
 * Drives the pointer through a CanvasRig and compares the whole log of events, in order, so an
 * extra event fails a test as surely as a missing one. The probes write to the rig's log as the UI
 * pass calls their handlers. Every test steps once after building its scene, then moves, presses
 * or releases. The rig's own pointer methods suit one change at a time; tests that need several
 * changes in one frame write to the scene's input directly and step once afterwards.
 */
using System.Numerics;
using Tidefinder.Engine.UI;

namespace Tidefinder.Engine.Tests.UI;

/// <summary>
/// Which element the pointer reaches and what it is told. Two 200 × 200 probes overlap: "back" at
/// (100, 100) drawn first, "front" at (200, 200) drawn over it; (250, 250) is on both, (150, 150) on
/// the back one only, (700, 700) on neither.
/// </summary>
public sealed class PointerRoutingTests
{
    private static readonly Vector2 Both = new(250f, 250f);
    private static readonly Vector2 BackOnly = new(150f, 150f);
    private static readonly Vector2 Nowhere = new(700f, 700f);

    /// <summary>
    /// Setup name → what a press at (250, 250) logs. The names must match the switch labels in the
    /// test exactly: one that matches none, as "nothing" does on purpose, leaves the scene
    /// unchanged.
    /// </summary>
    public static TheoryData<string, string[]> Blockers => new()
    {
        { "nothing", ["front:down"] },
        { "front not a raycast target", ["back:down"] },
        { "front inactive", ["back:down"] },
        { "front's graphic disabled", ["back:down"] },
        { "front's group lets raycasts through", ["back:down"] },
        { "front's group faded out", ["back:down"] },
        { "front's group half faded", ["front:down"] },
        { "front's group not interactable", [] },
        { "back on a canvas sorted above", ["back:down"] },
        { "front clipped away", ["back:down"] },
    };

    // Steps: p = press on front, m = move off everything, b = move back onto front, r = release,
    // e = the cancel key, n = press and release on nothing; within a single frame on front:
    // t = press and release (a tap), T = press, release and press, R = release and press again.
    public static TheoryData<string, string[]> Sequences => new()
    {
        { "pr", ["front:down", "front:up", "front:click"] },
        { "pmr", ["front:down", "front:up"] },
        { "pmbr", ["front:down", "front:up", "front:click"] },
        { "per", ["front:down", "front:cancel", "front:up", "front:click"] },
        { "pre", ["front:down", "front:up", "front:click", "front:cancel"] },
        { "prne", ["front:down", "front:up", "front:click"] },
        { "e", [] },
        { "pme", ["front:down", "front:cancel"] },
        { "t", ["front:down", "front:up", "front:click"] },
        { "tt", ["front:down", "front:up", "front:click", "front:down", "front:up", "front:click"] },
        { "T", ["front:down", "front:up", "front:click", "front:down"] },
        { "Tr", ["front:down", "front:up", "front:click", "front:down", "front:up", "front:click"] },
        { "pRr", ["front:down", "front:up", "front:click", "front:down", "front:up", "front:click"] },
        { "tme", ["front:down", "front:up", "front:click", "front:cancel"] },
    };

    /// <summary>
    /// Front sits inside a full-size holder so that a CanvasGroup or a clip can act on it from
    /// above without touching back, which hangs directly on the canvas. Each setup changes one
    /// thing before the step, and the press then shows which probe is reached.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blockers))]
    public void TheTopmostTargetTakesThePressUnlessSomethingLetsThePointerThrough(string setup, string[] expected)
    {
        var rig = new CanvasRig();
        Probe back = rig.Probe("back", rig.Canvas.SceneObject, 100f, 100f, 200f, 200f);
        RectTransform holder = rig.Rect("holder", rig.Canvas.SceneObject, 0f, 0f, 1080f, 1920f);
        Probe front = rig.Probe("front", holder.SceneObject, 200f, 200f, 200f, 200f);
        Image frontImage = front.GetComponent<Image>()!;
        switch (setup)
        {
            case "front not a raycast target":
                frontImage.RaycastTarget = false;
                break;
            case "front inactive":
                front.SceneObject.SetActive(false);
                break;
            case "front's graphic disabled":
                frontImage.Enabled = false;
                break;
            case "front's group lets raycasts through":
                holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "front's group faded out":
                holder.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            // Only a fully faded group lets the pointer through; at half alpha front still takes
            // the press.
            case "front's group half faded":
                holder.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
                break;
            // Unlike the pass-through cases, a group that is not interactable still stops the
            // pointer: front stays silent and back hears nothing either.
            case "front's group not interactable":
                holder.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "back on a canvas sorted above":
                back.SceneObject.SetParent(rig.AddCanvas("overlay", sortOrder: 1).SceneObject);
                break;
            // The holder shrinks to 220 × 220 from the canvas corner, so of front only the part
            // from 200 to 220 remains visible. The press at 250 is inside front's rectangle but
            // outside the clip, and falls to back.
            case "front clipped away":
                holder.SizeDelta = new Vector2(220f, 220f);
                holder.SceneObject.AddComponent<ViewportClip>();
                break;
        }

        rig.Step();
        rig.Press(Both);

        Assert.Equal(expected, rig.Log);
    }

    /// <summary>
    /// Two separate memories are at work. The pressed element gets the up wherever the pointer is,
    /// and a click only if the pointer is back on it by then ("pmr" against "pmbr"). The selected
    /// element outlives the release, so "pre" still cancels, until a press on nothing clears it, as
    /// in "prne".
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void ClickNeedsTheUpOnThePressedElementAndCancelGoesToTheSelectedOne(string steps, string[] expected)
    {
        var rig = new CanvasRig();
        // Never expected in the log: it lies under the same point as front, so an event leaking
        // through would show up here.
        rig.Probe("back", rig.Canvas.SceneObject, 100f, 100f, 200f, 200f);
        rig.Probe("front", rig.Canvas.SceneObject, 200f, 200f, 200f, 200f);
        rig.Step();

        foreach (char step in steps)
        {
            switch (step)
            {
                case 'p':
                    rig.Press(Both);
                    break;
                case 'm':
                    rig.Move(Nowhere);
                    break;
                case 'b':
                    rig.Move(Both);
                    break;
                case 'r':
                    rig.Release();
                    break;
                case 'e':
                    rig.Escape();
                    break;
                case 'n':
                    rig.Move(Nowhere);
                    rig.Press(Nowhere);
                    rig.Release();
                    break;
                case 't' or 'T' or 'R':
                    // The pointer's states in order. R assumes the pointer is already down, so it
                    // starts with the release; T ends with the pointer held, which is why "Tr"
                    // needs one more release to complete its second click.
                    InOneFrame(rig, step == 'R' ? [false, true] : step == 't' ? [true, false] : [true, false, true]);
                    break;
            }
        }

        Assert.Equal(expected, rig.Log);
    }

    /// <summary>
    /// Sets every state before the one Step, so the pass has to replay each change. If it saw only
    /// the last state, "t" would log nothing and "T" a single down.
    /// </summary>
    private static void InOneFrame(CanvasRig rig, bool[] changes)
    {
        foreach (bool down in changes)
        {
            rig.Scene.Input.SetPointer(Both, down);
        }

        rig.Step();
    }

    /// <summary>
    /// The icon covers 150 to 250 on the canvas, so the press at 200 hits it; having no handlers,
    /// it passes the events up to the button's probe. The press at 350 is within the button's 100
    /// to 400 but off the icon.
    /// </summary>
    [Fact]
    public void APressOnAGraphicWithoutHandlersBubblesToTheNearestParentThatHasThem()
    {
        var rig = new CanvasRig();
        Probe button = rig.Probe("button", rig.Canvas.SceneObject, 100f, 100f, 300f, 300f);
        button.GetComponent<Image>()!.RaycastTarget = false;
        RectTransform icon = rig.Rect("icon", button.SceneObject, 50f, 50f, 100f, 100f);
        icon.SceneObject.AddComponent<EmptyGraphic>();
        rig.Step();

        rig.Press(new Vector2(200f, 200f));
        rig.Release();
        rig.Press(new Vector2(350f, 350f));
        rig.Release();

        // The second press lands on the button's own picture, which takes no pointer: nothing hears it.
        // The invisible touch area draws nothing; only the button's picture is drawn.
        Assert.Equal(["button:down", "button:up", "button:click"], rig.Log);
        Assert.Equal(new Vector2(300f, 300f), Assert.Single(rig.Items.ToArray()).Size);
    }

    /// <summary>
    /// The pointer is up before the tap and up again when the pass runs, so comparing states from
    /// one pass to the next would miss it.
    /// </summary>
    [Fact]
    public void ATapSeenWhollyBetweenTwoPassesIsStillAClick()
    {
        var rig = new CanvasRig();
        rig.Probe("front", rig.Canvas.SceneObject, 200f, 200f, 200f, 200f);
        rig.Step();

        rig.Scene.Input.SetPointer(Both, true);
        rig.Scene.Input.SetPointer(Both, false);
        rig.Step();

        Assert.Equal(["front:down", "front:up", "front:click"], rig.Log);
    }

    /// <summary>
    /// On the canvas, left spans x 100 to 300 and right x 400 to 600, both inside the panel.
    /// Entering and leaving run from the child outwards. Crossing from left to right keeps the
    /// pointer within the panel, so the panel logs nothing until the pointer leaves it altogether.
    /// </summary>
    [Fact]
    public void HoverEntersAndExitsOnlyWhatThePointerCrossed()
    {
        var rig = new CanvasRig();
        Probe panel = rig.Probe("panel", rig.Canvas.SceneObject, 100f, 100f, 600f, 300f);
        Probe left = rig.Probe("left", panel.SceneObject, 0f, 0f, 200f, 200f);
        Probe right = rig.Probe("right", panel.SceneObject, 300f, 0f, 200f, 200f);
        foreach (Probe probe in new[] { panel, left, right })
        {
            probe.LogsHover = true;
        }

        rig.Step();
        rig.Move(new Vector2(150f, 150f));
        rig.Move(new Vector2(450f, 150f));
        rig.Move(Nowhere);

        Assert.Equal(["left:enter", "panel:enter", "left:exit", "right:enter", "right:exit", "panel:exit"], rig.Log);
    }

    [Fact]
    public void APressOnTheBackAloneReachesItAndTheFrontHearsNothing()
    {
        var rig = new CanvasRig();
        rig.Probe("back", rig.Canvas.SceneObject, 100f, 100f, 200f, 200f);
        rig.Probe("front", rig.Canvas.SceneObject, 200f, 200f, 200f, 200f);
        rig.Step();

        rig.Press(BackOnly);
        // The pointer is still inside back's rectangle here, but front is now the topmost target,
        // and that alone rules out the click.
        rig.Move(Both);
        rig.Release();

        // Up goes to the pressed element wherever the pointer is, and the front is no click of the back's.
        Assert.Equal(["back:down", "back:up"], rig.Log);
        Assert.Null(UISystem.For(rig.Scene).Pressed);
    }
}
