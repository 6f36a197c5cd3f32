using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Tests.Content;

namespace Tidefinder.Tests.Audio;

/// <summary>
/// The game's own sound files: each one the game needs is there and valid, nothing clips, and no effect
/// is louder than collecting treasure, the sound the game most wants heard.
/// </summary>
public sealed class ContentSoundsTests
{
    private const string Loudest = "collect";

    // Loudness as the ear hears a blip: the RMS of the loudest 50 ms. Whole-clip RMS would rank a
    // 40 ms click above a chime that rings for half a second.
    private const int LoudnessWindow = ClipSynthesizer.SampleRate / 20;

    // Effects are short and snappy; only the loops run long.
    private const float LongestOneShot = 1f;

    public static TheoryData<string, bool> Sounds => new()
    {
        { "game_start", false },
        { "background_waves", true },
        { "collect", false },
        { "pickup_1", false },
        { "pickup_2", false },
        { "pickup_3", false },
        { "pickup_4", false },
        { "hit", false },
        { "explosion", false },
        { "detecting", true },
        { "detecting_midas", true },
        { "detecting_explorer", true },
        { "detecting_hydrator", true },
        { "detecting_elektro", true },
        { "detecting_plunderer", true },
        { "crab_scurry", false },
        { "cannon_fire", false },
        { "castle_popup", false },
        { "melon_land", false },
        { "button_click", false },
        { "banner", false },
        { "coin_count", false },
        { "shop_close", false },
        { "parrot_open", false },
        { "parrot_close", false },
        { "tab_select", false },
        { "trophy_click", false },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EachSoundIsThereShortOrLoopingAndNoLouderThanCollect(string name, bool loops)
    {
        Assert.True(ContentFolders.RealSounds.Contains(name), $"no sound file for {name}");
        AudioClip clip = ContentFolders.RealSounds.Get(name);
        AudioClip collect = ContentFolders.RealSounds.Get(Loudest);

        Assert.Equal(loops, clip.IsLoop);
        if (!loops)
        {
            Assert.InRange(clip.Length, 0.01f, LongestOneShot);
        }

        Assert.InRange(Peak(clip), 0.01, ClipSynthesizer.Ceiling);
        Assert.True(
            LoudestWindowRms(clip) <= LoudestWindowRms(collect) + 1e-9,
            $"{name} is louder ({LoudestWindowRms(clip):0.000}) than {Loudest} ({LoudestWindowRms(collect):0.000})");
    }

    [Fact]
    public void EveryFileInTheFolderIsOneTheGameKnows()
    {
        var known = Sounds.Select(row => (string)row[0]).ToHashSet(StringComparer.Ordinal);

        Assert.Subset(known, ContentFolders.RealSounds.Names.ToHashSet(StringComparer.Ordinal));
    }

    private static double Peak(AudioClip clip)
    {
        int peak = 0;
        foreach (short s in clip.Samples)
        {
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak / 32768.0;
    }

    private static double LoudestWindowRms(AudioClip clip)
    {
        ReadOnlySpan<short> samples = clip.Samples;
        double best = 0;
        for (int start = 0; start < samples.Length; start += LoudnessWindow / 4)
        {
            ReadOnlySpan<short> window = samples.Slice(start, Math.Min(LoudnessWindow, samples.Length - start));
            double sum = 0;
            foreach (short s in window)
            {
                sum += s * (double)s;
            }

            best = Math.Max(best, Math.Sqrt(sum / window.Length) / 32768.0);
        }

        return best;
    }
}
