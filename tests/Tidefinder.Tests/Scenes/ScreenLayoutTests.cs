/*
 * Checks the screen layouts by building the whole game through GameRig, once on the real data and
 * once per fault on a damaged copy. A fault case takes its name from FaultNames, looks up the edit
 * and the expected message in Faults, copies the data files into a temporary folder, applies the
 * edit to screens.json there and starts the rig on that folder. xUnit makes a new instance of the
 * class for each case, so every case starts with an empty folder and Dispose removes it
 * afterwards.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tidefinder.Content;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Tests.Content;

namespace Tidefinder.Tests.Scenes;

/// <summary>
/// The screens laid out from screens.json: they land where the players have always found them, and a
/// fault in the file stops the start with one line naming the file and the field.
/// </summary>
public sealed class ScreenLayoutTests(SceneMedia media) : IClassFixture<SceneMedia>, IDisposable
{
    /// <summary>
    /// The path that opens every expected message, even though the damaged file is read from the
    /// temporary folder. Inside this class the name hides System.IO.File, which is why the calls
    /// below are written out in full.
    /// </summary>
    private const string File = "content/data/screens.json";

    /// <summary>
    /// Each edit makes one change to the parsed screens.json, and its message is the text after the
    /// file name. The edits index straight into the real layout, so renaming an element such as
    /// menu.play there breaks the edit itself before any rig is built.
    /// </summary>
    private static readonly Dictionary<string, (Action<JsonNode> Break, string Message)> Faults = new()
    {
        ["missing field"] = (root => root["menu"]!["play"]!.AsObject().Remove("size"), "menu.play.size: missing required field"),
        ["wrong type"] = (root => root["menu"]!["play"]!["at"] = "middle", "menu.play.at: expected a list, found the text \"middle\""),
        ["pair of three"] = (root => root["shop"]!["buy"]!["size"] = new JsonArray(270, 170, 1), "shop.buy.size: expected [x, y], found a list of 3"),
        ["unknown place"] = (root => root["menu"]!["logo"]!["anchor"] = "centre",
            "menu.logo.anchor: unknown place 'centre' (expected [x, y] or one of top_left, top, top_right, left, middle, right, bottom_left, bottom, bottom_right)"),
        ["unknown palette colour"] = (root => root["shop"]!["cover"]!["colour"] = "midnight",
            "shop.cover.colour: unknown colour 'midnight' (no such entry in content/data/palette.json)"),
        ["unknown sprite"] = (root => root["menu"]!["play"]!["sprite"] = "plya", "menu.play.sprite: unknown sprite 'ui/plya' (no such picture under content/sprites)"),
        ["unknown sprite in a list"] = (root => root["shop"]!["icon"]!["sprites"]![4] = "upgrade_speed",
            "shop.icon.sprites[4]: unknown sprite 'ui/upgrade_speed' (no such picture under content/sprites)"),
        ["misspelt field"] = (root => root["settings"]!["title"]!["fnot"] = 80, 
            "settings.title.fnot: unknown field (expected one of anchor, anchorMax, pivot, at, size, font, sprite, spriteOn, spriteOff, sprites, colour, alpha, slice, scale, spacing, cellSpacing, cell, columns, rows, pitch, outline, focus, count, frameTime)"),
        ["value no screen uses"] = (root => root["playing"]!["pause"]!["pivot"] = "top", "playing.pause.pivot: the screen does not use this value"),
        ["unknown element"] = (root => root["results"]!["banner"] = new JsonObject(), "results.banner: no screen has such an element"),
        ["missing element"] = (root => root["trophy_room"]!.AsObject().Remove("lock"), "trophy_room.lock: missing required element"),
        ["unknown layout"] = (root => root["credits"] = new JsonObject(), "credits: no screen has such a layout"),
        ["carried display that is not there"] = (root => root["playing"]!["carries"]![1] = "purse", "playing.carries[1]: unknown display 'purse' (no such entry in this file)"),
        ["carried layout that is no display"] = (root => root["menu"]!["carries"]!.AsArray().Add("shop"),
            "shop: is no display a screen can carry (expected one of cash, bag, battery)"),
        ["alpha without a colour"] = (root => root["menu"]!["play"]!["alpha"] = 0.5, "menu.play.alpha: an alpha needs the colour it applies to"),
        ["shop pictures short of its tracks"] = (root => root["shop"]!["icon"]!["sprites"]!.AsArray().RemoveAt(4), "shop.icon.sprites: the shop sells 5 tracks, one picture each"),
    };

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tidefinder-screens-");

    /// <summary>
    /// Only the names go through the theory; the test looks the delegates up again by name, so a
    /// new entry in Faults becomes a case by itself.
    /// </summary>
    public static TheoryData<string> FaultNames => [.. Faults.Keys];

    [Fact]
    public void ThePlayButtonSitsWhereItAlwaysHas()
    {
        var rig = new GameRig(media);
        RectTransform play = rig.Main.PlayButton.SceneObject.GetComponent<RectTransform>()!;

        Assert.Equal(new Vector2(0.5f, 0.5f), play.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), play.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0.5f), play.Pivot);
        Assert.Equal(new Vector2(0f, -380f), play.AnchoredPosition);
        Assert.Equal(new Vector2(420f, 420f), play.SizeDelta);
        // The figures fit a view whose middle is (540, 960) with y growing downwards: the offset
        // of -380 puts the button's centre at (540, 1340), and half of 420 back from that gives
        // 330 and 1130.
        Assert.Equal(new Rect(330f, 1130f, 420f, 420f), play.ViewRect);
    }

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void AFaultInTheLayoutsStopsTheStartNamingTheFileAndTheField(string name)
    {
        (Action<JsonNode> breakIt, string message) = Faults[name];
        // The rig takes its data from this one folder, so the other files must come along
        // unchanged; otherwise their absence could be reported instead of the fault under test.
        foreach (string file in Directory.GetFiles(ContentFolders.Data, "*.json"))
        {
            System.IO.File.Copy(file, Path.Combine(folder.FullName, Path.GetFileName(file)));
        }

        string path = Path.Combine(folder.FullName, "screens.json");
        // JsonNode.Parse rejects comments by default, so they are skipped here, and the rewritten
        // file no longer has them.
        JsonNode root = JsonNode.Parse(System.IO.File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        breakIt(root);
        System.IO.File.WriteAllText(path, root.ToJsonString());

        ContentException fault = Assert.Throws<ContentException>(() => new GameRig(media, dataFolder: folder.FullName));

        // The whole message is compared, so a second line or another fault reported first fails
        // the case.
        Assert.Equal(File + ": " + message, fault.Message);
    }

    public void Dispose() => folder.Delete(recursive: true);
}
