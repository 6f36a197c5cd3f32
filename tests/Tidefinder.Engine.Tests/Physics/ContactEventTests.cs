using System.Globalization;
using System.Numerics;
using Tidefinder.Engine.Physics;

namespace Tidefinder.Engine.Tests.Physics;

public sealed class ContactEventTests
{
    // A unit box moving at 10 units/s from x = 0.1 past a unit box at x = 5: it moves before each step's
    // overlap test, so after step k it is at 0.1 + 0.2k and overlaps the target in steps 20 to 29.
    private const float Speed = 10f;
    private const int FirstOverlap = 20;
    private const int LastOverlap = 29;

    public static TheoryData<SwitchOff, string[], string[]> SwitchOffCases => new()
    {
        // Switched off between frames 3 and 4: the exit is delivered at the start of frame 4, before its step.
        // Switched back on between frames 6 and 7 (the blink is back on at once), it enters in the next step.
        {
            SwitchOff.DisableCollider,
            ["3 detector exit site", "7 detector enter site", "8 detector stay site"],
            ["3 site exit detector", "7 site enter detector", "8 site stay detector"]
        },
        {
            // The site's own handler went inactive with its object, so only the detector hears the exit.
            SwitchOff.DeactivateObject,
            ["3 detector exit site", "7 detector enter site", "8 detector stay site"],
            ["7 site enter detector", "8 site stay detector"]
        },
        { SwitchOff.Destroy, ["3 detector exit site"], [] },
        {
            SwitchOff.DisableAndEnableBetweenFrames,
            ["3 detector exit site", "4 detector enter site", "5 detector stay site", "6 detector stay site", "7 detector stay site", "8 detector stay site"],
            ["3 site exit detector", "4 site enter detector", "5 site stay detector", "6 site stay detector", "7 site stay detector", "8 site stay detector"]
        },
    };

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ATriggerPassingOverAnotherAreaReportsEnterThenOneStayPerStepThenExitOnBothSides(bool moverIsTrigger, bool targetIsTrigger)
    {
        var rig = new PhysicsRig();
        BoxCollider2D mover = rig.Box("mover", new Vector2(0.1f, 0f), Vector2.One, moverIsTrigger, moving: true);
        rig.Box("target", new Vector2(5f, 0f), Vector2.One, targetIsTrigger);
        mover.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(Speed, 0f);

        rig.Harness.Step(40);

        Assert.Equal(Pass("mover", "target"), rig.Heard("mover"));
        Assert.Equal(Pass("target", "mover"), rig.Heard("target"));
        Assert.All(mover.GetComponent<ContactLog>()!.StayTimes, time => Assert.Equal(Time.FixedDeltaTime, time));
        Assert.Equal(0, rig.World.ContactCount);
    }

    /// <summary>
    /// Static areas out of every moving body's reach are left where they were last needed; one that jumps
    /// into reach, or that a moving body jumps onto, still meets it in that very step, and leaves it as soon
    /// as either jumps away again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFarStaticAreaMeetsAMovingBodyInTheStepEitherJumpsOntoTheOther(bool moverJumps)
    {
        var rig = new PhysicsRig();
        BoxCollider2D mover = rig.Box("mover", Vector2.Zero, Vector2.One, moving: true);
        BoxCollider2D area = rig.Box("area", new Vector2(500f, 0f), Vector2.One, trigger: true);
        rig.Harness.Step(3);
        Assert.Empty(rig.Log);

        // The rigidbody's own target places the mover for the step; the area's object is simply moved.
        void Jump(Vector2 to)
        {
            if (moverJumps)
            {
                mover.GetComponent<Rigidbody2D>()!.MovePosition(to + new Vector2(500f, 0f));
            }
            else
            {
                area.Transform.LocalPosition = new Vector3(to, 0f);
            }
        }

        Jump(Vector2.Zero);
        rig.Harness.Step();
        Assert.Equal(["4 mover enter area"], rig.Heard("mover"));

        Jump(new Vector2(moverJumps ? -500f : 500f, 0f));
        rig.Harness.Step();
        Jump(Vector2.Zero);
        rig.Harness.Step();
        Assert.Equal(["4 mover enter area", "5 mover exit area", "6 mover enter area"], rig.Heard("mover"));
    }

    public static TheoryData<string, float, bool> NearMissCases => new()
    {
        // shape of the static area, gap to the moving box (the shapes' skin makes about 0.02), touches
        { "box", 0.015f, true },
        { "box", 0.04f, false },
        { "turned bar", 0.015f, true },
        { "turned bar", 0.04f, false },
        { "turned square off its origin", 0.015f, true },
        { "turned square off its origin", 0.04f, false },
    };

    /// <summary>
    /// Static areas near a moving body are kept in place by their own shape, however it is turned and wherever
    /// it lies from its object's origin: one whose edge comes within the skin of the body touches it at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(NearMissCases))]
    public void AStaticAreaJustWithinTheSkinOfAMovingBodyTouchesItAndOneJustBeyondDoesNot(string shape, float gap, bool touches)
    {
        var rig = new PhysicsRig();
        rig.Box("mover", Vector2.Zero, Vector2.One, trigger: true, moving: true);

        // Each shape's lowest edge ends up at the given gap above the mover's top edge, at y = 0.5.
        float bottom = 0.5f + gap;
        switch (shape)
        {
            case "box":
                rig.Box("area", new Vector2(0f, bottom + 0.5f), Vector2.One);
                break;
            case "turned bar":
                // 4 long along x, stood on its end.
                rig.Box("area", new Vector2(0f, bottom + 2f), new Vector2(4f, 0.2f)).Transform.LocalRotation = 90f;
                break;
            default:
                // A unit square from x = 3 to 4 of its object, turned a quarter: it lies 3 to 4 above the origin.
                PolygonCollider2D area = rig.Polygon("area", new Vector2(0f, bottom - 3f));
                area.PathCount = 1;
                area.SetPath(0, [new(3f, -0.5f), new(4f, -0.5f), new(4f, 0.5f), new(3f, 0.5f)]);
                area.Transform.LocalRotation = 90f;
                break;
        }

        rig.Harness.Step();

        Assert.Equal(touches ? ["1 mover enter area"] : [], rig.Heard("mover"));
    }

    [Fact]
    public void TwoSolidAreasReportTheBeginningOfTheirOverlapOnceToBothObjects()
    {
        var rig = new PhysicsRig();
        BoxCollider2D mover = rig.Box("mover", new Vector2(0.1f, 0f), Vector2.One, moving: true);
        rig.Box("target", new Vector2(5f, 0f), Vector2.One);
        mover.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(Speed, 0f);

        rig.Harness.Step(40);

        Assert.Equal([Line(FirstOverlap, "mover", "hit(own mover)", "target")], rig.Heard("mover"));
        Assert.Equal([Line(FirstOverlap, "target", "hit(own target)", "mover")], rig.Heard("target"));
    }

    [Fact]
    public void StaticAreasDoNotReportEachOtherNorDoCollidersMovingWithTheSameRigidbody()
    {
        var rig = new PhysicsRig();
        rig.Box("tile-a", Vector2.Zero, Vector2.One, trigger: true);
        rig.Box("tile-b", new Vector2(0.5f, 0f), Vector2.One);
        BoxCollider2D body = rig.Box("body", new Vector2(10f, 0f), Vector2.One, moving: true);
        SceneObject part = rig.Scene.CreateObject("part", body.SceneObject);
        part.AddComponent<ContactLog>().Log = rig.Log;
        part.AddComponent<BoxCollider2D>().IsTrigger = true;

        rig.Harness.Step(5);

        Assert.Same(body.GetComponent<Rigidbody2D>(), part.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.Empty(rig.Log);
    }

    [Fact]
    public void AnAreaOverlappingTwoPiecesOfAConcaveColliderHearsOneEnterAndOneStayPerStep()
    {
        var rig = new PhysicsRig();
        PolygonCollider2D ell = rig.Polygon("ell", Vector2.Zero, trigger: true);
        ell.PathCount = 1;
        ell.SetPath(0, ShapeTests.Ell);

        // Sits on the inner corner, across the line where the L is cut into two convex pieces.
        rig.Box("probe", new Vector2(0.9f, 0.9f), new Vector2(0.4f, 0.4f), moving: true);

        rig.Harness.Step(4);

        Assert.Equal(["1 probe enter ell", "2 probe stay ell", "3 probe stay ell", "4 probe stay ell"], rig.Heard("probe"));
        Assert.Equal(1, rig.World.ContactCount);
    }

    [Theory]
    [MemberData(nameof(SwitchOffCases))]
    public void SwitchingAColliderOffEndsItsContactsWithOneExitAndSwitchingItOnBeginsThemOnTheNextStep(
        SwitchOff how, string[] detectorHears, string[] siteHears)
    {
        var rig = new PhysicsRig();
        rig.Box("detector", Vector2.Zero, Vector2.One, moving: true);
        BoxCollider2D site = rig.Box("site", new Vector2(0.5f, 0f), Vector2.One, trigger: true);
        rig.Harness.Step(3);
        rig.Log.Clear();

        switch (how)
        {
            case SwitchOff.DisableCollider:
                site.Enabled = false;
                break;
            case SwitchOff.DeactivateObject:
                site.SceneObject.SetActive(false);
                break;
            case SwitchOff.Destroy:
                rig.Scene.Destroy(site.SceneObject);
                break;
            case SwitchOff.DisableAndEnableBetweenFrames:
                site.Enabled = false;
                site.Enabled = true;
                break;
        }

        rig.Harness.Step(3);
        if (how is SwitchOff.DisableCollider or SwitchOff.DeactivateObject)
        {
            site.Enabled = true;
            site.SceneObject.SetActive(true);
        }

        rig.Harness.Step(2);

        Assert.Equal(detectorHears, rig.Heard("detector"));
        Assert.Equal(siteHears, rig.Heard("site"));
    }

    [Fact]
    public void AnEntityThatSwitchesItsColliderOffOnTheFirstHitBlocksTheDetectorOncePerShowing()
    {
        var rig = new PhysicsRig();
        BoxCollider2D detector = rig.Box("detector", new Vector2(-1.5f, 0f), Vector2.One, moving: true);
        detector.SceneObject.Tag = "Detector";
        detector.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(2f, 0f);
        BoxCollider2D entity = rig.Box("entity", Vector2.Zero, new Vector2(3f, 1f));
        Collider2D? disabled = null;
        entity.GetComponent<ContactLog>()!.OnHit = (other, own) =>
        {
            if (other.Tag == "Detector")
            {
                own.Enabled = false;
                disabled = own;
            }
        };

        // The detector crawls 0.04 per step and stays over the entity for all of this.
        rig.Harness.Step(40);

        Assert.Same(entity, disabled);
        Assert.Equal(["1 detector hit(own detector) entity"], rig.Heard("detector"));
        Assert.Equal(["1 entity hit(own entity) detector"], rig.Heard("entity"));
        Assert.InRange(detector.Bounds.Center.X, -0.5f, 0.5f);

        // The next showing puts the collider back while the detector is still inside: one new block.
        entity.Enabled = true;
        rig.Harness.Step(20);

        Assert.Equal(["1 detector hit(own detector) entity", "41 detector hit(own detector) entity"], rig.Heard("detector"));
        Assert.Equal(2, rig.Count("entity", "hit"));
    }

    [Fact]
    public void ChangingIsTriggerEndsTheContactAndItBeginsAgainAsTheOtherKind()
    {
        var rig = new PhysicsRig();
        rig.Box("detector", Vector2.Zero, Vector2.One, moving: true);
        BoxCollider2D area = rig.Box("area", new Vector2(0.5f, 0f), Vector2.One, trigger: true);
        rig.Harness.Step(2);

        area.IsTrigger = false;
        rig.Harness.Step(2);

        Assert.Equal(
            ["1 detector enter area", "2 detector stay area", "2 detector exit area", "3 detector hit(own detector) area"],
            rig.Heard("detector"));
        Assert.Equal(
            ["1 area enter detector", "2 area stay detector", "2 area exit detector", "3 area hit(own area) detector"],
            rig.Heard("area"));
    }

    private static List<string> Pass(string name, string other)
    {
        var lines = new List<string> { Line(FirstOverlap, name, "enter", other) };
        for (int step = FirstOverlap + 1; step <= LastOverlap; step++)
        {
            lines.Add(Line(step, name, "stay", other));
        }

        lines.Add(Line(LastOverlap + 1, name, "exit", other));
        return lines;
    }

    internal static string Line(int step, string name, string kind, string other) =>
        string.Create(CultureInfo.InvariantCulture, $"{step} {name} {kind} {other}");

    public enum SwitchOff
    {
        DisableCollider,
        DeactivateObject,
        Destroy,
        DisableAndEnableBetweenFrames,
    }
}
