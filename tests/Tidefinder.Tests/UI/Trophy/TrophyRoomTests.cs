/*
 * Drives the trophy room through a TrophyRig made afresh in every test, checking its opening and
 * closing slide, its two tabs, the skin cards and the treasure cards. A test sets up wallet, skins
 * or saved values, presses things through the rig, lets frames pass and then reads the scene
 * objects back. The small helpers at the end turn that scene state into tuples, so one assertion
 * compares several switches together and a failure prints them side by side. Time moves in rig
 * frames, which is why a check made straight after a tap sees the slide still running.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Progression;
using Tidefinder.State;
using Tidefinder.Tests.Progression;
using Tidefinder.UI;
using TrophyType = Tidefinder.UI.TrophyDisplay.TrophyType;

namespace Tidefinder.Tests.UI.Trophy;

public sealed class TrophyRoomTests
{
    /// <summary>
    /// These names have to match what the rig records in its sound list, which the tests compare
    /// exactly and in order.
    /// </summary>
    private const string TabSound = "tab_select";
    private const string TrophySound = "trophy_click";

    [Fact]
    public void TheRoomStartsClosedOpensOnTheTreasuresTabAndKeepsAChosenTabAcrossReopening()
    {
        var rig = new TrophyRig();
        Assert.Equal(TrophyType.None, rig.Display.SelectedType);
        // Before the first opening the open button alone is on; panel, close button and cover are
        // off.
        Assert.Equal((false, false, true, false), Showing(rig));

        rig.Open();

        Assert.Equal(TrophyType.Treasures, rig.Display.SelectedType);
        Assert.Equal((true, true, false, true), Showing(rig));
        Assert.Equal((true, false), Grids(rig));
        Assert.Equal((true, false), (rig.Room.TreasuresTab.ActiveContent!.ActiveSelf, rig.Room.DetectorsTab.ActiveContent!.ActiveSelf));

        rig.Tap(rig.Room.DetectorsTab);
        Assert.Equal((false, true), Grids(rig));
        Assert.Equal((false, true), (rig.Room.TreasuresTab.ActiveContent!.ActiveSelf, rig.Room.DetectorsTab.ActiveContent!.ActiveSelf));
        // The list runs from the creation of the rig, so the generic button click is filtered out.
        // A single tab sound remains, from the tap on the detectors tab, which also shows that
        // opening on the treasures tab plays none.
        Assert.Equal([TabSound], rig.Sounds.Where(s => s != "button_click"));

        rig.Tap(rig.Room.CloseButton);
        rig.Settle();
        Assert.Equal((false, false, true, false), Showing(rig));

        rig.Open();
        // The selected type survives the closing, so a reopened room does not fall back to
        // treasures.
        Assert.Equal(TrophyType.Detectors, rig.Display.SelectedType);
        Assert.Equal((false, true), Grids(rig));
    }

    /// <summary>
    /// A room opened only on its treasures tab never woke its skin cards; destroying it must still let go
    /// of the skins, or a later change of skin reaches cards that no longer exist.
    /// </summary>
    [Fact]
    public void ADestroyedRoomWhoseDetectorsTabWasNeverOpenedStopsListeningToTheSkins()
    {
        var rig = new TrophyRig();
        rig.Open();
        // The card is fetched before the destruction because the test needs a reference to it
        // afterwards.
        DetectorTrophy midas = rig.Trophy(SkinType.Midas);

        rig.Scene.Destroy(rig.Display.SceneObject.Parent!);
        rig.Harness.Step();
        // The golden skin becomes active after its card is gone. A card still subscribed would
        // mark itself selected, so a false IsSelected proves that it let go.
        rig.Skins.SetActiveSkin(rig.Skins.Midas);

        Assert.False(midas.IsSelected);
    }

    [Fact]
    public void PressingTheCurrentTabPlaysNothingAndCallsNoListener()
    {
        var rig = new TrophyRig();
        rig.Open();
        int treasuresCalls = 0;
        int detectorsCalls = 0;
        // Listeners are added after the room has opened, so the selection made by the opening
        // itself is not counted.
        rig.Room.TreasuresTab.OnTabSelected.Add(() => treasuresCalls++);
        rig.Room.DetectorsTab.OnTabSelected.Add(() => detectorsCalls++);
        rig.Sounds.Clear();

        rig.Tap(rig.Room.TreasuresTab);
        Assert.Equal((0, 0), (treasuresCalls, detectorsCalls));
        Assert.Empty(rig.Sounds);

        rig.Tap(rig.Room.DetectorsTab);
        // The second tap hits a tab that has just become current, so two taps give one call and
        // one sound.
        rig.Tap(rig.Room.DetectorsTab);
        Assert.Equal((0, 1), (treasuresCalls, detectorsCalls));
        Assert.Equal([TabSound], rig.Sounds);
    }

    [Fact]
    public void OpeningSlidesUpFrom2400BelowAndClosingSlidesDownFor03SBeforeTheRoomGoesInactive()
    {
        var rig = new TrophyRig();
        // Positions have y pointing up, so the hidden panel rests 2400 below its visible place at
        // zero.
        Assert.Equal((Vector2.Zero, new Vector2(0f, -2400f)), (rig.Display.VisiblePos, rig.Display.InvisiblePos));

        rig.Tap(rig.Room.OpenButton);
        // The sampling runs 0.1 s past the slide, so the last frames show the panel at rest and
        // the check for exactly zero below does not hang on one frame.
        List<float> opening = Heights(rig, TrophyDisplay.SlideDuration + 0.1f);
        AssertMonotonic(opening, rising: true);
        Assert.InRange(opening[0], -2400f, -2000f);

        // Eased out: past half way a third of the way through (frame 6 of 18).
        Assert.InRange(opening[5], -1200f, 0f);
        Assert.Equal(Vector2.Zero, rig.Panel.AnchoredPosition);

        rig.Tap(rig.Room.CloseButton);
        // Closing swaps the two buttons at once, while the panel and the cover stay on until the
        // slide is over. The room can therefore be asked to open again while it is still moving.
        Assert.Equal((true, false, true, true), Showing(rig));
        // The two steps bracket the end of the slide: 0.05 s before it the panel must still be
        // active and near the bottom, and 0.05 s after it the panel must be parked and switched
        // off.
        rig.Harness.StepSeconds(TrophyDisplay.SlideDuration - 0.05f);
        Assert.True(rig.Display.SceneObject.ActiveSelf, "the room went away before its slide ended");
        Assert.InRange(rig.Panel.AnchoredPosition.Y, -2400f, -1800f);

        rig.Harness.StepSeconds(0.1f);
        Assert.Equal(new Vector2(0f, -2400f), rig.Panel.AnchoredPosition);
        Assert.Equal((false, false, true, false), Showing(rig));
    }

    [Fact]
    public void AReopeningDuringTheClosingSlideEndsOpenAndAClosingDuringTheOpeningSlideEndsClosed()
    {
        var rig = new TrophyRig();
        rig.Open();

        rig.Display.Hide();
        // Five frames leave the closing slide unfinished. If its ending still ran after the new
        // Show, it would switch the reopened panel off.
        rig.Harness.Step(5);
        rig.Display.Show();
        rig.Settle();
        Assert.Equal((true, true, false, true), Showing(rig));
        Assert.Equal(Vector2.Zero, rig.Panel.AnchoredPosition);

        // Three requests overlap here: 2 + 5 = 7 frames pass between the first Hide and the last,
        // fewer than the 18 of one slide. The last request has to win.
        rig.Display.Hide();
        rig.Harness.Step(2);
        rig.Display.Show();
        rig.Harness.Step(5);
        rig.Display.Hide();
        rig.Settle();
        Assert.Equal((false, false, true, false), Showing(rig));
    }

    [Fact]
    public void ASkinEarnedSinceTheLastLookShowsNewAndTappingItWearsItClearsTheBadgesAndClosesTheRoom()
    {
        var rig = new TrophyRig();
        rig.Open();
        rig.Tap(rig.Room.DetectorsTab);
        DetectorTrophy elektro = rig.Trophy(SkinType.Elektro);
        // Locked means a hidden title, the requirement text, the cover and the lock. This look is
        // the baseline for the same card after it is earned.
        Assert.Equal(("???", "Requirement of Elektro", true, true), LockedLook(elektro));
        Assert.False(rig.NewSkinBadge.ActiveSelf);
        rig.Tap(rig.Room.CloseButton);
        rig.Settle();

        // The balance is reached during a run; nothing re-tests the skins until the room opens again.
        rig.Wallet.Balance = TrophyRig.RequiredBalance;
        rig.Open();

        Assert.True(rig.NewSkinBadge.ActiveSelf);
        // The same card object is read again, so the reopening must redraw existing cards. Title
        // and icon now show, while requirement, cover and lock are gone.
        Assert.Equal(("Elektro", false, false, true, false), UnlockedLook(elektro));
        Assert.True(elektro.NewBadge!.ActiveSelf);
        // Earning a skin does not put it on; Classic keeps the selection mark until the tap.
        Assert.True(rig.Trophy(SkinType.Classic).SelectionView!.ActiveSelf);
        rig.Sounds.Clear();

        rig.Tap(elektro);

        Assert.Equal([TrophySound], rig.Sounds);
        Assert.Same(rig.Skins.GetSkin(SkinType.Elektro), rig.Skins.Active);
        Assert.Equal((false, true, false), (elektro.NewBadge!.ActiveSelf, elektro.SelectionView!.ActiveSelf, rig.Trophy(SkinType.Classic).SelectionView!.ActiveSelf));
        Assert.False(rig.NewSkinBadge.ActiveSelf);
        // Choosing a skin starts the closing by itself: the panel is still sliding here, yet the
        // close button has already given way to the open button.
        Assert.Equal((true, false, true, true), Showing(rig));
        rig.Settle();
        Assert.Equal((false, false, true, false), Showing(rig));
    }

    [Fact]
    public void TheNewSkinBadgeStaysWhileAnotherSkinIsStillNew()
    {
        // A first launch: the golden skin is unlocked and new.
        var rig = new TrophyRig(midasSeen: false, saved: store => store.SetInt(Wallet.BalanceKey, TrophyRig.RequiredBalance));
        Assert.True(rig.NewSkinBadge.ActiveSelf);
        rig.Open();
        rig.Tap(rig.Room.DetectorsTab);

        rig.Tap(rig.Trophy(SkinType.Elektro));

        Assert.Same(rig.Skins.GetSkin(SkinType.Elektro), rig.Skins.Active);
        // Wearing Elektro clears its own newness, but the badge on the open button stands for all
        // new skins and stays on for Midas.
        Assert.True(rig.NewSkinBadge.ActiveSelf);
        Assert.True(rig.Trophy(SkinType.Midas).NewBadge!.ActiveSelf);
    }

    /// <summary>
    /// Plunderer is the locked case and Classic the worn one. Both must leave the room open, and
    /// the missing save key shows that not even the current skin is written again.
    /// </summary>
    [Theory]
    [InlineData(SkinType.Plunderer)]
    [InlineData(SkinType.Classic)]
    public void TappingALockedSkinOrTheOneWornDoesNothing(SkinType type)
    {
        var rig = new TrophyRig();
        rig.Open();
        rig.Tap(rig.Room.DetectorsTab);
        rig.Sounds.Clear();

        rig.Tap(rig.Trophy(type));
        rig.Settle();

        Assert.Empty(rig.Sounds);
        Assert.Same(rig.Skins.Classic, rig.Skins.Active);
        Assert.False(rig.Store.HasKey(Skins.SaveKey));
        Assert.Equal((true, true, false, true), Showing(rig));
    }

    [Fact]
    public void TheDetectorsGridListsTheGoldenSkinFirstAndClassicSecondInChildOrder()
    {
        var rig = new TrophyRig();
        rig.Open();

        var types = new List<SkinType>();
        // Child order is read from the scene, since that is the order the grid lays out; the
        // Trophies list is then held to the same order. A child without a card would fail on the
        // null component.
        foreach (SceneObject child in rig.Display.DetectorsDisplay!.SceneObject.Children)
        {
            types.Add(child.GetComponent<DetectorTrophy>()!.Skin!.Type);
        }

        Assert.Equal([SkinType.Midas, SkinType.Classic, SkinType.Explorer, SkinType.Hydrator, SkinType.Elektro, SkinType.Plunderer], types);
        Assert.Equal(types, rig.Display.DetectorsDisplay.Trophies.Select(t => t.Skin!.Type));
    }

    /// <summary>
    /// The anchor is the share of the height left under the notch: (2400 - 90) / 2400 = 0.9625, and
    /// 1 when there is no notch.
    /// </summary>
    [Theory]
    [InlineData(2400, 90, 0.9625f)]
    [InlineData(1920, 0, 1f)]
    public void ThePanelTopStopsAtTheSafeArea(int height, int notch, float anchor)
    {
        var rig = new TrophyRig(height, notch);

        Assert.Equal(new Vector2(0.5f, anchor), rig.Panel.AnchorMax);
    }

    [Fact]
    public void TreasuresShowInAscendingValueAsSilhouettesUntilBankedAndWithTheirCountAfter()
    {
        // The count below is written with a group separator, 1,250, which depends on the current
        // culture.
        using var culture = new CultureScope("en-US");
        var rig = new TrophyRig();
        rig.Open();
        IReadOnlyList<TreasureTrophy> views = rig.Display.TreasuresDisplay!.ItemViews;
        Assert.Equal([rig.Cap, rig.Soda, rig.Spyglass, rig.Chest], views.Select(v => v.TreasureItem));
        TreasureTrophy soda = views[1];
        Assert.Equal(("???", string.Empty, Color.Black), Look(soda));
        // Compared with a tolerance, because the size is a computed float and may miss 80 by 120
        // by a rounding error.
        Assert.Equal(new Vector2(80f, 120f), soda.TreasureImage!.RectTransform.SizeDelta, new Vector2Comparer());
        rig.Tap(rig.Room.CloseButton);
        rig.Settle();

        // The quantity changes while the room is closed, so the card can show it only if opening
        // redraws the cards. Cap, still at nothing collected, stays a silhouette.
        rig.Soda.QuantityCollected = 1250;
        rig.Open();

        Assert.Equal(("The fizz_cola", "<size=80%><voffset=6>x</voffset></size>1,250", Color.White), Look(soda));
        Assert.Equal(("???", string.Empty, Color.Black), Look(views[0]));
    }

    private static (string Name, string Quantity, Color Color) Look(TreasureTrophy view) =>
        (view.NameLabel!.Text, view.QuantityLabel!.Text, view.TreasureImage!.Color);

    private static (string Title, string Requirement, bool Cover, bool Lock) LockedLook(DetectorTrophy trophy) =>
        (trophy.TitleLabel!.Text, trophy.RequirementLabel!.Text, trophy.LockedCover!.Enabled, trophy.LockIcon!.SceneObject.ActiveSelf);

    private static (string Title, bool Requirement, bool Cover, bool Icon, bool Lock) UnlockedLook(DetectorTrophy trophy) =>
        (trophy.TitleLabel!.Text, trophy.RequirementLabel!.SceneObject.ActiveSelf, trophy.LockedCover!.Enabled, trophy.DetectorIcon!.SceneObject.ActiveSelf, trophy.LockIcon!.SceneObject.ActiveSelf);

    /// <summary>Panel, close button, open button, cover: which are switched on.</summary>
    private static (bool Panel, bool Close, bool Open, bool Cover) Showing(TrophyRig rig) =>
        (rig.Display.SceneObject.ActiveSelf, rig.Room.CloseButton.SceneObject.ActiveSelf, rig.Room.OpenButton.SceneObject.ActiveSelf, rig.Room.Cover.ActiveSelf);

    private static (bool Treasures, bool Detectors) Grids(TrophyRig rig) =>
        (rig.Display.TreasuresDisplay!.SceneObject.ActiveSelf, rig.Display.DetectorsDisplay!.SceneObject.ActiveSelf);

    private static List<float> Heights(TrophyRig rig, float seconds)
    {
        // Each height is taken before its step, so the first entry is the panel as the tap left it
        // and entry n follows n further frames.
        var heights = new List<float>();
        for (float t = 0f; t < seconds; t += TrophyRig.Frame)
        {
            heights.Add(rig.Panel.AnchoredPosition.Y);
            rig.Harness.Step();
        }

        return heights;
    }

    private static void AssertMonotonic(List<float> heights, bool rising)
    {
        for (int i = 1; i < heights.Count; i++)
        {
            // Equal neighbours pass, because the panel stands still once its slide has ended.
            Assert.True(rising ? heights[i] >= heights[i - 1] : heights[i] <= heights[i - 1], $"frame {i}: {heights[i - 1]} then {heights[i]}");
        }
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 1e-3f;

        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates, as two
        /// nearly equal vectors could hash apart. One constant keeps the hash consistent with
        /// Equals.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
