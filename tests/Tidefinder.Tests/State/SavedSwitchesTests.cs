/*
 * Checks when two saved booleans are written to the store and when they raise events. Preferences
 * announces on every Load and toggle, while Tutorial loads silently and announces only the call
 * that completes it. In both, setting the property directly neither saves nor announces. Tests
 * seed saved values through Backing, so Writes lists only what the tested object saved itself.
 */
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.State;

/// <summary>The sound switch and the tutorial flag: two saved booleans with different rules for events.</summary>
public sealed class SavedSwitchesTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void PreferencesLoadTheSavedSwitchAndAnnounceItOnce(bool? saved, bool expected)
    {
        var store = new RecordingStore();
        // A null case stores nothing, which covers a first launch: the switch then loads as false
        // and is still announced.
        if (saved is bool value)
        {
            store.Backing.SetBool(Preferences.KeySoundDisabled, value);
        }

        var preferences = new Preferences("Preferences", store);
        var trace = new EventTrace();
        // Reads the property when the event fires, so the loaded value must be in place before
        // handlers run.
        preferences.OnPreferencesChanged += trace.Record("changed", () => preferences.SoundDisabled ? "off" : "on");

        preferences.Load();

        Assert.Equal(expected, preferences.SoundDisabled);
        Assert.Equal([expected ? "changed:off" : "changed:on"], trace.Entries);
        Assert.Empty(store.Writes);
    }

    [Fact]
    public void TogglingTwiceReturnsToTheFirstValueSavingBeforeEachEvent()
    {
        var store = new RecordingStore();
        var preferences = new Preferences("Preferences", store);
        preferences.Load();
        var trace = new EventTrace();
        // The count of writes seen by the handler shows the order: 1 on the first event and 2 on
        // the second means each save comes before its event.
        preferences.OnPreferencesChanged += trace.Record("changed", () => store.Writes.Count + " saved");

        preferences.ToggleSoundDisabled();
        Assert.True(preferences.SoundDisabled);
        preferences.ToggleSoundDisabled();

        Assert.False(preferences.SoundDisabled);
        Assert.Equal(["preferences.sound_disabled=true", "preferences.sound_disabled=false"], store.Writes);
        Assert.Equal(["changed:1 saved", "changed:2 saved"], trace.Entries);
    }

    [Fact]
    public void PreferencesPlainWriteIsSilentAndUnsavedUntilSomeoneAnnouncesIt()
    {
        var store = new RecordingStore();
        var preferences = new Preferences("Preferences", store);
        var trace = new EventTrace();
        preferences.OnPreferencesChanged += trace.Record("changed");

        preferences.SoundDisabled = true;
        Assert.Empty(trace.Entries);
        // Raises the event only. Code that sets the property directly must call this for listeners
        // to hear of it, and the value still does not reach the store.
        preferences.PreferencesUpdated();

        Assert.Equal(["changed"], trace.Entries);
        Assert.Empty(store.Writes);
    }

    [Fact]
    public void TutorialCompletesOnceSavingAndAnnouncingOnlyTheFirstTime()
    {
        var store = new RecordingStore();
        var tutorial = new Tutorial("Tutorial", store);
        tutorial.Load();
        var trace = new EventTrace();
        tutorial.OnCompleted += trace.Record("completed");

        // The first call saves and announces; the second finds the flag already set and does
        // neither.
        tutorial.SetCompleted();
        tutorial.SetCompleted();

        Assert.True(tutorial.Completed);
        Assert.Equal(["tutorial.completed=true"], store.Writes);
        Assert.Equal(["completed"], trace.Entries);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TutorialLoadsSilentlyAndASavedCompletionMakesSetCompletedDoNothing(bool saved, bool completesNow)
    {
        var store = new RecordingStore();
        store.Backing.SetBool(Tutorial.SaveKey, saved);
        var tutorial = new Tutorial("Tutorial", store);
        var trace = new EventTrace();
        tutorial.OnCompleted += trace.Record("completed");

        tutorial.Load();
        Assert.Equal(saved, tutorial.Completed);
        Assert.Empty(trace.Entries);
        // After loading false this completes the tutorial as usual. After loading true it returns
        // without an event or another save.
        tutorial.SetCompleted();

        Assert.Equal(completesNow ? ["completed"] : [], trace.Entries);
        Assert.Equal(completesNow ? ["tutorial.completed=true"] : [], store.Writes);
    }

    [Fact]
    public void TutorialPlainWriteNeitherSavesNorAnnounces()
    {
        var store = new RecordingStore();
        var tutorial = new Tutorial("Tutorial", store);
        var trace = new EventTrace();
        tutorial.OnCompleted += trace.Record("completed");

        // The plain write sets the same flag that SetCompleted checks, so the call after it does
        // nothing. Setting the property therefore uses up the completion for this instance without
        // saving it.
        tutorial.Completed = true;
        tutorial.SetCompleted();

        Assert.Empty(trace.Entries);
        Assert.Empty(store.Writes);
    }
}
