/*
 * Runs JsonLinesAnalyticsService against a real temporary folder and judges it by the files it
 * leaves. A typical test opens a service, sends events, disposes it, and only then parses the file
 * line by line, so no check depends on when a line reaches the disk. Together the tests pin the
 * fields and value types of a line, the session id and time, the turn from a full file to the
 * previous one, and recovery from an unusable folder or a half-written line. The test framework
 * builds a new instance for each case, so folder and log start empty every time.
 */
using System.Globalization;
using System.Text.Json;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;
using Tidefinder.Platform;
using static Tidefinder.Platform.AnalyticsService;

namespace Tidefinder.Desktop.Tests.Analytics;

public sealed class JsonLinesAnalyticsServiceTests : IDisposable
{
    private static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();

    /// <summary>
    /// The item type is left unset so a test can check that it is missing from the line. Both
    /// amounts are whole numbers a float holds exactly, so they can be compared without a
    /// tolerance.
    /// </summary>
    private static readonly ItemFields Claim = new(CurrencyType.Soft, "game_over", 1500f, "cash", 20000f);

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tidefinder-analytics-");
    private readonly RecordingLog log = new();

    /// <summary>
    /// A null column means the matching field must be absent from the line, not present with a null
    /// value.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string?> Kinds => new()
    {
        // case, expected "event", game-over name, ad placement, item id
        { "game start", "game_start", null, null, null },
        { "game over", "game_over", "Game", null, null },
        { "ad offer", "ad_offer", null, "rewardedVideo", null },
        { "ad start", "ad_start", null, "rewardedVideo", null },
        { "ad complete", "ad_complete", null, "rewardedVideo", null },
        { "ad skip", "ad_skip", null, "rewardedVideo", null },
        { "item acquired", "item_acquired", null, null, "cash" },
        { "item spent", "item_spent", null, null, "cash" },
    };

    /// <summary>
    /// Runs after each case. A service still holding a file open could make the delete fail on
    /// Windows, so tests dispose theirs first.
    /// </summary>
    public void Dispose() => folder.Delete(recursive: true);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindIsOneLineWithItsStandardFieldsAndNothingElse(
        string kindCase, string eventName, string? name, string? placement, string? itemId)
    {
        using (var service = NewService())
        {
            SendCase(service, kindCase);
        }

        JsonElement line = Assert.Single(ReadLines(Path.Combine(folder.FullName, JsonLinesAnalyticsService.FileName)));
        Assert.Equal(eventName, line.GetProperty("event").GetString());

        // Built in the order the fields must appear, because the comparison at the end is of
        // sequences. An ad offer, for instance, must give event, time, session, ad, params.
        var expected = new List<string> { "event", "time", "session" };
        if (name is not null)
        {
            expected.Add("name");
            Assert.Equal(name, line.GetProperty("name").GetString());
        }

        if (placement is not null)
        {
            expected.Add("ad");
            JsonElement ad = line.GetProperty("ad");
            Assert.Equal(placement, ad.GetProperty("placement").GetString());
            Assert.Equal(JsonValueKind.True, ad.GetProperty("rewarded").ValueKind);
        }

        if (itemId is not null)
        {
            expected.Add("item");
            JsonElement item = line.GetProperty("item");
            Assert.Equal(itemId, item.GetProperty("item_id").GetString());
            Assert.Equal("soft", item.GetProperty("currency").GetString());
            Assert.Equal("game_over", item.GetProperty("transaction_context").GetString());
            Assert.Equal(1500f, item.GetProperty("amount").GetSingle());
            Assert.Equal(20000f, item.GetProperty("balance").GetSingle());
            Assert.False(item.TryGetProperty("item_type", out _), "unset optional fields stay out of the line");
        }

        expected.Add("params");
        // Comparing the full list of names catches a field too many as well as one missing or out
        // of place.
        Assert.Equal(expected, line.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Object, line.GetProperty("params").ValueKind);
    }

    [Fact]
    public void ParametersKeepTheirOrderAndTheirTypes()
    {
        // One value for each way of writing: an integer, a plain string, a whole float, a
        // fraction, a very small float, a boolean, a NaN, which JSON has no number for and which
        // must become null, and a string that needs escaping.
        var parameters = new Dictionary<string, object>
        {
            ["number_of_runs"] = 0,
            ["detector_skin"] = "Midas",
            ["detector_hits"] = 2f,
            ["percent"] = 12.5f,
            ["tiny"] = 1e-7f,
            ["rewarded"] = true,
            ["broken"] = float.NaN,
            ["quote"] = "say \"hi\"\n",
        };
        using (var service = NewService())
        {
            service.GameStart(parameters);
        }

        JsonElement values = Assert.Single(ReadLines(Path.Combine(folder.FullName, JsonLinesAnalyticsService.FileName))).GetProperty("params");
        Assert.Equal(parameters.Keys, values.EnumerateObject().Select(p => p.Name));

        // Integers have no decimal point and floats always have one, so a reader can tell them apart.
        Assert.Equal("0", values.GetProperty("number_of_runs").GetRawText());
        // The raw text is compared because parsing would hide the difference: 2 and 2.0 both read
        // back as the same float.
        Assert.Equal("2.0", values.GetProperty("detector_hits").GetRawText());
        Assert.Equal(12.5f, values.GetProperty("percent").GetSingle());
        Assert.Equal(1e-7f, values.GetProperty("tiny").GetSingle());
        Assert.Equal("Midas", values.GetProperty("detector_skin").GetString());
        Assert.Equal(JsonValueKind.True, values.GetProperty("rewarded").ValueKind);
        Assert.Equal(JsonValueKind.Null, values.GetProperty("broken").ValueKind);
        // An unescaped line break would have split the record over two lines, and ReadLines would
        // already have failed on the first half.
        Assert.Equal("say \"hi\"\n", values.GetProperty("quote").GetString());
    }

    [Fact]
    public void ASessionIdAndUtcTimeStampEveryLineAndEachLaunchDrawsANewId()
    {
        string first;
        using (var service = NewService())
        {
            first = service.SessionId;
            service.GameStart(NoParameters);
            service.GameOver("Game", NoParameters);
            service.Ad(EventKind.AdOffer, "rewardedVideo", NoParameters);
        }

        string second;
        // A second service on the same folder stands for the next launch. It must append to the
        // file, which is why four lines are expected below, three with the first id and one with
        // the second.
        using (var service = NewService())
        {
            second = service.SessionId;
            service.GameStart(NoParameters);
        }

        List<JsonElement> lines = ReadLines(Path.Combine(folder.FullName, JsonLinesAnalyticsService.FileName));
        Assert.Equal([first, first, first, second], lines.Select(l => l.GetProperty("session").GetString()));
        Assert.NotEqual(first, second);
        Assert.Equal(32, first.Length);
        foreach (JsonElement line in lines)
        {
            string time = line.GetProperty("time").GetString()!;
            Assert.EndsWith("Z", time, StringComparison.Ordinal);
            // RoundtripKind keeps the UTC marking; without it, Parse would convert a time ending
            // in Z to local time and the kind would no longer be Utc.
            Assert.Equal(DateTimeKind.Utc, DateTime.Parse(time, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).Kind);
        }
    }

    [Fact]
    public void AFullFileBecomesTheOnePreviousFileAndNoEventIsLostAcrossTheTurn()
    {
        // Small enough to force several turns. Sixty lines would fit in two files, 2400 bytes,
        // only at 40 bytes each, and the 32-character session id with the field names already
        // takes more than that.
        const long Limit = 1200;
        const int Events = 60;
        using (var service = NewService(Limit))
        {
            for (int i = 0; i < Events; i++)
            {
                // The running number makes a lost, repeated or reordered event visible when the
                // files are read back.
                service.GameStart(new Dictionary<string, object> { ["seq"] = i });
            }
        }

        string current = Path.Combine(folder.FullName, JsonLinesAnalyticsService.FileName);
        string previous = Path.Combine(folder.FullName, JsonLinesAnalyticsService.PreviousFileName);
        // Both sides are sorted because a directory listing promises no order. Exactly these two
        // files may exist, so an older one must be gone rather than kept under another name.
        Assert.Equal(
            new[] { JsonLinesAnalyticsService.FileName, JsonLinesAnalyticsService.PreviousFileName }.Order(),
            folder.GetFiles().Select(f => f.Name).Order());
        Assert.InRange(new FileInfo(current).Length, 1, Limit);
        Assert.InRange(new FileInfo(previous).Length, 1, Limit);

        // Older files were dropped whole; what is kept runs without a gap up to the last event.
        int[] kept = [.. ReadLines(previous).Concat(ReadLines(current)).Select(l => l.GetProperty("params").GetProperty("seq").GetInt32())];
        Assert.Equal(Events - 1, kept[^1]);
        // The previous file was read first, so the numbers must rise by one across both files. If
        // the first one kept were 50, there would have to be ten, 50 to 59.
        Assert.Equal(Enumerable.Range(kept[0], kept.Length), kept);
        Assert.True(kept[0] > 0, "sixty events cannot fit in two files of this size");
    }

    [Fact]
    public void AnUnwritableFolderIsLoggedOnceAndEverySendReturnsNormally()
    {
        // A file where the folder should be defeats the writer even for a user who may write anywhere.
        string blocked = Path.Combine(folder.FullName, "blocked");
        File.WriteAllText(blocked, "not a folder");
        using (var service = new JsonLinesAnalyticsService(blocked, log))
        {
            // Three sends hit the same blocked path: none may throw, and all of them together may
            // leave only one warning.
            service.GameStart(NoParameters);
            service.ItemAcquired(Claim, NoParameters);
            service.GameOver("Game", NoParameters);
        }

        (LogLevel level, string message) = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("Analytics", message, StringComparison.Ordinal);
        // The file in the way belongs to someone else as far as the service knows, so it must be
        // neither replaced nor written to.
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    [Fact]
    public void WritingResumesOnceTheFolderCanBeUsedAgain()
    {
        string blocked = Path.Combine(folder.FullName, "later");
        File.WriteAllText(blocked, "in the way");
        using var service = new JsonLinesAnalyticsService(blocked, log);
        service.GameStart(new Dictionary<string, object> { ["seq"] = 1 });
        File.Delete(blocked);
        // With the obstacle gone, the service has to create the folder itself. The event sent
        // while blocked is not written later, so the file holds only number 2.
        service.GameStart(new Dictionary<string, object> { ["seq"] = 2 });
        // Closes the file before it is read. The using declaration disposes the service again at
        // the end, so a second Dispose must be harmless.
        service.Dispose();

        JsonElement line = Assert.Single(ReadLines(Path.Combine(blocked, JsonLinesAnalyticsService.FileName)));
        Assert.Equal(2, line.GetProperty("params").GetProperty("seq").GetInt32());
        // The one entry is from the blocked send; resuming must not log another.
        Assert.Single(log.Entries);
    }

    [Theory]
    [InlineData("after whole lines", 2)]
    [InlineData("alone in the file", 1)]
    [InlineData("longer than a read of the tail", 2)]
    public void APartialLineLeftByACutWriteIsDroppedBeforeTheNextLine(string where, int expectedLines)
    {
        string path = Path.Combine(folder.FullName, JsonLinesAnalyticsService.FileName);
        string whole = "{\"event\":\"game_start\",\"params\":{\"seq\":0}}\n";
        // Stops inside a string value, with no closing quote, braces or line break, as a write cut
        // short would. The long case has 10,000 filler characters, so the start of the partial
        // line lies far back from the end of the file.
        string partial = "{\"event\":\"game_over\",\"params\":{\"note\":\"" + new string('x', where.StartsWith("longer", StringComparison.Ordinal) ? 10_000 : 10);
        File.WriteAllText(path, where == "alone in the file" ? partial : whole + partial);

        using (var service = NewService())
        {
            service.GameStart(new Dictionary<string, object> { ["seq"] = 1 });
        }

        List<JsonElement> lines = ReadLines(path);
        // The whole line survives and the new one follows it, giving two; where the partial line
        // was alone, only the new one remains. ReadLines would throw on any leftover fragment.
        Assert.Equal(expectedLines, lines.Count);
        Assert.Equal(1, lines[^1].GetProperty("params").GetProperty("seq").GetInt32());
        // Dropping the fragment counts as normal start-up work, so nothing may be logged for it.
        Assert.Empty(log.Entries);
    }

    private static void SendCase(AnalyticsService service, string kindCase)
    {
        switch (kindCase)
        {
            case "game start": service.GameStart(NoParameters); break;
            case "game over": service.GameOver("Game", NoParameters); break;
            case "ad offer": service.Ad(EventKind.AdOffer, "rewardedVideo", NoParameters); break;
            case "ad start": service.Ad(EventKind.AdStart, "rewardedVideo", NoParameters); break;
            case "ad complete": service.Ad(EventKind.AdComplete, "rewardedVideo", NoParameters); break;
            case "ad skip": service.Ad(EventKind.AdSkip, "rewardedVideo", NoParameters); break;
            case "item acquired": service.ItemAcquired(Claim, NoParameters); break;
            case "item spent": service.ItemSpent(Claim, NoParameters); break;
            // A misspelt case name in the table fails here with its name, rather than later as a
            // missing line.
            default: throw new ArgumentOutOfRangeException(nameof(kindCase), kindCase, "No such case.");
        }
    }

    /// <summary>
    /// Parses every line strictly, so a blank or broken one throws and fails the calling test.
    /// </summary>
    private static List<JsonElement> ReadLines(string path)
    {
        var lines = new List<JsonElement>();
        foreach (string text in File.ReadAllLines(path))
        {
            using JsonDocument document = JsonDocument.Parse(text);
            // The clone outlives the document, which is disposed at the end of each pass; the bare
            // root element would be unusable afterwards.
            lines.Add(document.RootElement.Clone());
        }

        return lines;
    }

    /// <summary>
    /// Calling it twice in one test gives two services on the same folder, which is how a relaunch
    /// is played. Only the test of the full file passes a smaller limit.
    /// </summary>
    private JsonLinesAnalyticsService NewService(long maxBytes = JsonLinesAnalyticsService.DefaultMaxBytes) =>
        new(folder.FullName, log, maxBytes);
}
