/*
 * Tests that tutorial pieces are visible only until the tutorial is completed, while their claim
 * on a spawn works the same either way. Activated tells whether a piece holds a spawn, and the
 * scene object's ActiveSelf whether it can be seen; the tests keep the two apart. SiteRig supplies
 * the shared Tutorial that the pieces listen to.
 */
using System.Numerics;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class TutorialPieceControllerTests
{
    private static readonly Vector2 Spot = new(0f, 10f);

    [Theory]
    [InlineData(false, EntityType.TutorialTreasure)]
    [InlineData(false, EntityType.TutorialObstacle)]
    [InlineData(true, EntityType.TutorialTreasure)]
    [InlineData(true, EntityType.TutorialObstacle)]
    public void APieceShowsOnlyWhileTheTutorialIsNotCompletedAndKeepsItsSpawnEitherWay(bool completed, EntityType type)
    {
        var rig = new SiteRig();
        if (completed)
        {
            // Completed before the piece is shown, so this covers the check made on showing and
            // not the reaction to the completion itself.
            rig.Tutorial.SetCompleted();
        }

        TutorialPieceController piece = rig.Piece(Spot, type);
        rig.Harness.Step();

        Assert.True(piece.Activated);
        Assert.NotNull(piece.EntitySpawn);
        Assert.Equal(!completed, piece.SceneObject.ActiveSelf);
        if (!completed)
        {
            Assert.Equal(new Vector3(Spot, 0f), piece.Transform.LocalPosition);
            Assert.Equal(TutorialPieceController.MaxAlpha, piece.SpriteRenderer!.Color.A);
        }
    }

    [Fact]
    public void CompletingTheTutorialHidesEveryShowingPieceAtOnceAndLaterPiecesStayHidden()
    {
        var rig = new SiteRig();
        TutorialPieceController first = rig.Piece(Spot);
        TutorialPieceController second = rig.Piece(new Vector2(2f, 12f), EntityType.TutorialObstacle);
        // Made without a spot and activated after completion, so it covers a piece that was never
        // visible.
        TutorialPieceController spare = rig.Piece();
        rig.Harness.Step();
        Assert.True(first.SceneObject.ActiveSelf && second.SceneObject.ActiveSelf);

        rig.Tutorial.SetCompleted();

        // No step comes between completion and these checks, so the pieces must hide within the
        // SetCompleted call.
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.True(first.Activated);

        // The tile's next rebuild frees the hidden piece as usual; neither it nor a fresh one shows again.
        first.Deactivate();
        Assert.False(first.Activated);
        Assert.True(first.Activate(new EntitySpawn(EntityType.TutorialTreasure, new Vector3(Spot, 0f))));
        Assert.True(spare.Activate(new EntitySpawn(EntityType.TutorialTreasure, new Vector3(Spot, 0f))));
        rig.Harness.Step();

        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(spare.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ADestroyedPieceNoLongerHearsTheTutorial()
    {
        var rig = new SiteRig();
        TutorialPieceController piece = rig.Piece(Spot);
        rig.Harness.Step();

        rig.Scene.Destroy(piece.SceneObject);

        // Record.Exception returns null when nothing was thrown. A piece still listening would be
        // called after its scene object was destroyed; the next line confirms that completion
        // itself went through.
        Assert.Null(Record.Exception(rig.Tutorial.SetCompleted));
        Assert.True(rig.Tutorial.Completed);
    }
}
