using Tidefinder.Catalogue;
using Tidefinder.Platform;
using Tidefinder.State;
using Tidefinder.World;

namespace Tidefinder.Tests.Scenes;

/// <summary>The end of the world on the real scene: the beach stops, and the final chest waits under the coil.</summary>
public sealed class WorldEndTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    // Less than a tile a frame, so the scroller rebuilds every tile on the way, zone by zone.
    private const float Stride = 5f;
    private const float DigSeconds = 5f;

    [Fact]
    public void WhereTheBeachStopsTheCoilRestsOnTheFinalChestAndDiggingItEndsTheRunWell()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("upgrades.battery", int.MaxValue);
        var rig = new GameRig(media, store);
        Position position = rig.Main.Content.Position;
        Assert.True(position.MaxValue < position.MoveSpeed * rig.Main.Content.Battery.CurrentValue, "the last battery level must reach the end");
        rig.PressPlay();

        // Skimmed over with the coil off, so nothing on the way is dug up or struck.
        rig.Main.Coil.Enabled = false;
        while (position.Value < position.MaxValue)
        {
            position.Value += Stride;
            rig.Harness.Step();
        }

        TreasureController chest = Assert.Single(
            rig.Showing<TreasureController>(site => site.Item is not null && site.Item.Id == "end_chest"),
            site => MathF.Abs(site.Transform.Position.Y - rig.CoilCentre.Y) < 1f);
        Assert.InRange(chest.Transform.Position.X, rig.CoilCentre.X - 1f, rig.CoilCentre.X + 1f);

        rig.Main.Coil.Enabled = true;
        Collection bag = rig.Main.Assets.Collection;
        Assert.True(rig.StepUntil(() => rig.Game.CurrentState == Game.State.GameOver, DigSeconds), "the chest under the coil was never dug up");
        Assert.Equal(Game.Death.None, rig.Game.LastDeath);
        Assert.Equal("end_chest", bag.Items[^1].Id);
    }
}
