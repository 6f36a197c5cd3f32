/*
 * Checks that the content loader stops at a single fault with exactly the expected message. A
 * static table pairs each case name with a data file, an action that spoils that file and the
 * message due. The test framework builds a new instance for each case, so the constructor gives
 * each one its own temporary copy of the data. The test then spoils one file in that copy, loads
 * the folder and compares the message, and Dispose removes the folder. The copy must be complete
 * before the fault goes in, because the loader also checks the files against one another.
 */
using System.Text.Json.Nodes;
using Tidefinder.Content;

namespace Tidefinder.Tests.Content;

/// <summary>
/// The real data with one fault put in: loading stops with one line that names the file and the field,
/// so whoever edits the data is sent straight to the mistake.
/// </summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// Messages are compared in full, so they depend on the real data: its order, counts and
    /// numbers. Changing the data can mean updating an entry here. Indexes count from zero, so
    /// commons[2] is the third common. In the battery case the last level becomes 500 seconds,
    /// which at 1.5 units/s covers 750 units, less than the world's 780.85. In the case of chances
    /// above one, a first chance of 0.97 makes a sum of 1.05, so the level's other chances add up
    /// to 0.08. A fault must break one rule only, or another message may come first.
    /// </summary>
    private static readonly Dictionary<string, (string File, Action<string> Break, string Message)> Cases = new()
    {
        ["malformed JSON"] = ("tuning.json", path => File.WriteAllText(path, File.ReadAllText(path).Replace("1.5 }", "1.5, }", StringComparison.Ordinal)),
            "content/data/tuning.json: line 2, column 35: malformed JSON (The JSON object contains a trailing comma at the end which is not supported in this mode)"),
        ["missing file"] = ("sounds.json", File.Delete, "content/data/sounds.json: the file is missing"),
        ["unknown field"] = ("treasures.json", Edit(root => root["commons"]![2]!["valeu"] = 3),
            "content/data/treasures.json: commons[2].valeu: unknown field (expected one of id, name, value, sprite, icon)"),
        ["wrong kind of value"] = ("world.json", Edit(root => root["regions"]![0]!["zones"]![1]!["tiles"] = "eight"),
            "content/data/world.json: regions[0].zones[1].tiles: expected a whole number, found the text \"eight\""),
        ["missing sprite"] = ("world.json", Edit(root => root["regions"]![1]!["backgrounds"]![0] = "world/jungle_9"),
            "content/data/world.json: regions[1].backgrounds[0]: unknown sprite 'world/jungle_9' (no such picture under content/sprites)"),
        ["missing sound"] = ("sounds.json", Edit(root => root["effects"]![3]!["clip"] = "pickup_9"),
            "content/data/sounds.json: effects[3].clip: unknown sound 'pickup_9' (no such file under content/sounds)"),
        ["unknown entity type"] = ("world.json", Edit(root => root["regions"]![0]!["zones"]![3]!["layouts"]![1]!["spawns"]![0]!["entity"] = "Crabb"),
            "content/data/world.json: regions[0].zones[3].layouts[1].spawns[0].entity: unknown entity type 'Crabb'"),
        ["entity type by number"] = ("world.json", Edit(root => root["regions"]![0]!["zones"]![3]!["layouts"]![1]!["spawns"]![0]!["entity"] = "200"),
            "content/data/world.json: regions[0].zones[3].layouts[1].spawns[0].entity: unknown entity type '200'"),
        ["spawn off the beach"] = ("world.json", Edit(root => root["regions"]![0]!["zones"]![1]!["layouts"]![0]!["spawns"]![1]!["x"] = 5),
            "content/data/world.json: regions[0].zones[1].layouts[0].spawns[1].x: 5 is outside [-4.5, 4.5]"),
        ["forced zone short of layouts"] = ("world.json", Edit(root => root["regions"]![0]!["zones"]![0]!["layouts"]!.AsArray().RemoveAt(3)),
            "content/data/world.json: regions[0].zones[0].layouts: a forced-order zone of 4 tiles needs at least 4 layouts, has 3"),
        ["armour below one hit"] = ("upgrades.json", Edit(root => root["armor"]!["ladder"]![1]!["value"] = 0),
            "content/data/upgrades.json: armor.ladder: level 1 survives 0 hits; every level must survive at least 1"),
        ["a level that costs nothing"] = ("upgrades.json", Edit(root => root["battery"]!["ladder"]![3]!["cost"] = 0),
            "content/data/upgrades.json: battery.ladder: level 3 costs 0; every level after the first must cost at least 1"),
        ["a level without a cost"] = ("upgrades.json", Edit(root => root["bagSize"]!["ladder"]![2]!.AsObject().Remove("cost")),
            "content/data/upgrades.json: bagSize.ladder[2].cost: missing required field"),
        ["depth beyond its effect texts"] = ("upgrades.json", Edit(root => root["depth"]!["ladder"]!.AsArray().Add(new JsonObject { ["value"] = 7, ["cost"] = 9000000 })),
            "content/data/upgrades.json: depth.ladder: 8 levels, but its effect text covers only 7"),
        ["depth without a distribution"] = ("treasures.json", Edit(root => root["distributions"]!.AsArray().RemoveAt(6)),
            "content/data/upgrades.json: depth.ladder[6].value: depth level 6 has no treasure distribution (content/data/treasures.json has 6)"),
        ["battery that never reaches the end"] = ("upgrades.json", Edit(root => root["battery"]!["ladder"]![14]!["value"] = 500),
            "content/data/upgrades.json: battery.ladder[14].value: the last level's 500 seconds at 1.5 units/s cover 750 units, short of the world's 780.85"),
        ["shared save key"] = ("upgrades.json", Edit(root => root["depth"]!["saveKey"] = "upgrades.armor"),
            "content/data/upgrades.json: depth.saveKey: save key 'upgrades.armor' is already used by armor.saveKey"),
        ["chances above one"] = ("treasures.json", Edit(root => root["distributions"]![0]!["commonProbabilities"]![0] = 0.97),
            "content/data/treasures.json: distributions[0].commonProbabilities: the chances add up to 1.05; they may add up to 1 at most"),
        ["treasure id used twice"] = ("treasures.json", Edit(root => root["rares"]![0]!["id"] = "gold_coin"),
            "content/data/treasures.json: rares[0].id: id 'gold_coin' is already used by commons[8]"),
        ["final chest renamed"] = ("treasures.json", Edit(root => root["endItem"]!["id"] = "big_chest"),
            "content/data/treasures.json: endItem.id: the final chest must be called 'end_chest': the run ends when that name enters the bag"),
        ["missing skins file"] = ("skins.json", File.Delete, "content/data/skins.json: the file is missing"),
        ["misspelt skin field"] = ("skins.json", Edit(root => root["midas"]!["titel"] = "Midas"),
            "content/data/skins.json: midas.titel: unknown field (expected one of title, requirement, earned, icon, full, damage1, damage2, destroyed, detecting)"),
        ["missing skin look"] = ("skins.json", Edit(root => root["midas"]!["damage2"] = "detector/midas_dented"),
            "content/data/skins.json: midas.damage2: unknown sprite 'detector/midas_dented' (no such picture under content/sprites)"),
        ["requirement skin not earned"] = ("skins.json", Edit(root => root["elektro"]!["earned"] = false),
            "content/data/skins.json: elektro.earned: a skin unlocked by a requirement is always earned: its unlock is saved"),
        ["unknown soda"] = ("skins.json", Edit(root => root["hydrator"]!["sodas"]![1] = "lemon_zest"),
            "content/data/skins.json: hydrator.sodas[1]: unknown treasure 'lemon_zest' (no such id in content/data/treasures.json)"),
        ["one soda twice"] = ("skins.json", Edit(root => root["hydrator"]!["sodas"]![1] = "fizz_cola"),
            "content/data/skins.json: hydrator.sodas[1]: the same treasure 'fizz_cola' twice would count each can double"),
        ["unknown effect preset"] = ("skins.json", Edit(root => root["explorer"]!["detecting"]!["preset"] = "confetti"),
            "content/data/skins.json: explorer.detecting.preset: unknown preset 'confetti' (expected one of sparks, smoke, explosion, sand, sparkle, bubbles, crackle, fountain, drift)"),
        ["tint that is no colour"] = ("skins.json", Edit(root => root["plunderer"]!["detecting"]!["tint"] = "gold"),
            "content/data/skins.json: plunderer.detecting.tint: 'gold' is not a colour (write it as #rrggbb or #rrggbbaa)"),
        ["detection sound not in sounds.json"] = ("skins.json", Edit(root => root["classic"]!["detecting"]!["sound"] = "beep"),
            "content/data/skins.json: classic.detecting.sound: unknown sound effect 'beep' (no such effect in content/data/sounds.json)"),
        ["a link out of the folder"] = ("tuning.json", LinkToTheRealFile,
            "content/data/tuning.json: the file is a link to somewhere outside content/data; the data must lie inside it"),
        ["missing palette"] = ("palette.json", File.Delete, "content/data/palette.json: the file is missing"),
        ["palette without a colour the code draws with"] = ("palette.json", Edit(root => root.AsObject().Remove("ink")),
            "content/data/palette.json: ink: missing required field"),
        ["palette entry that is no colour"] = ("palette.json", Edit(root => root["moss"] = "green"),
            "content/data/palette.json: moss: 'green' is not a colour (write it as #rrggbb or #rrggbbaa)"),
        ["palette entry given twice"] = ("palette.json", path => File.WriteAllText(path, File.ReadAllText(path).Replace("\"moss\"", "\"lime\"", StringComparison.Ordinal)),
            "content/data/palette.json: lime: the field is given twice"),
        ["palette entry that is no text"] = ("palette.json", Edit(root => root["sea"] = 7),
            "content/data/palette.json: sea: expected a text, found the number 7"),
        ["chance out of range"] = ("tuning.json", Edit(root => root["settings"]!["defaultShowRewardedAdChance"] = 35),
            "content/data/tuning.json: settings.defaultShowRewardedAdChance: 35 is outside [0, 1]"),
        ["draw order missing"] = ("draw_orders.json", Edit(root => root["world"]!.AsObject().Remove("detector")),
            "content/data/draw_orders.json: world.detector: missing required field"),
        ["draw order that is no whole number"] = ("draw_orders.json", Edit(root => root["canvases"]!["playing"] = 20.5),
            "content/data/draw_orders.json: canvases.playing: expected a whole number that fits 32 bits, found 20.5"),
        ["draw orders of an unknown group"] = ("draw_orders.json", Edit(root => root["hud"] = new JsonObject()),
            "content/data/draw_orders.json: hud: unknown field (expected one of world, canvases)"),
        ["misspelt draw order"] = ("draw_orders.json", Edit(root => root["canvases"]!["gameover"] = 30),
            "content/data/draw_orders.json: canvases.gameover: unknown field (expected one of menu, playing, gameOver, focus)"),
        ["entity tuning missing"] = ("entities.json", Edit(root => root["redCrab"]!.AsObject().Remove("moveSpeed")),
            "content/data/entities.json: redCrab.moveSpeed: missing required field"),
        ["entity tuning that is no number"] = ("entities.json", Edit(root => root["parrot"]!["radius"] = "wide"),
            "content/data/entities.json: parrot.radius: expected a number, found the text \"wide\""),
        ["tuning of an unknown entity"] = ("entities.json", Edit(root => root["greenCrab"] = new JsonObject()),
            "content/data/entities.json: greenCrab: unknown field (expected one of redCrab, parrot, bomb, beachBall, blueCrab, cannon, sandCastle, watermelon, jungleTree, tutorial, standing)"),
        ["misspelt entity tuning"] = ("entities.json", Edit(root => root["cannon"]!["area"]!["ahaed"] = 5.5),
            "content/data/entities.json: cannon.area.ahaed: unknown field (expected one of width, depth, ahead)"),
        ["entity frame not drawn"] = ("entities.json", Edit(root => root["blueCrab"]!["scuttle"]![2] = "entities/blue_crab_scuttle_4"),
            "content/data/entities.json: blueCrab.scuttle[2]: unknown sprite 'entities/blue_crab_scuttle_4' (no such picture under content/sprites)"),
        ["standing entity's picture not drawn"] = ("entities.json", Edit(root => root["standing"]!["Spikes"] = "entities/spike"),
            "content/data/entities.json: standing.Spikes: unknown sprite 'entities/spike' (no such picture under content/sprites)"),
        ["entity sound not in sounds.json"] = ("entities.json", Edit(root => root["cannon"]!["sound"] = "cannon_boom"),
            "content/data/entities.json: cannon.sound: unknown sound effect 'cannon_boom' (no such effect in content/data/sounds.json)"),
        ["entity sound missing"] = ("entities.json", Edit(root => root["watermelon"]!.AsObject().Remove("sound")),
            "content/data/entities.json: watermelon.sound: missing required field"),
        ["standing entity without a picture"] = ("entities.json", Edit(root => root["standing"]!.AsObject().Remove("Umbrella")),
            "content/data/entities.json: standing.Umbrella: missing required field"),
        ["picture for an entity with behaviour of its own"] = ("entities.json", Edit(root => root["standing"]!["Bomb"] = "entities/bomb"),
            "content/data/entities.json: standing.Bomb: unknown field (expected one of Tree, SpecialTree, Map, Umbrella, SurfboardBlue, SurfboardPink, SurfboardRed, SurfboardYellow, Spikes)"),
        ["walk without a picture"] = ("entities.json", Edit(root => root["redCrab"]!["walk"] = new JsonArray()),
            "content/data/entities.json: redCrab.walk: needs at least 1 entry, has 0"),
        ["scene number missing"] = ("scene.json", Edit(root => root["detector"]!.AsObject().Remove("coilSize")),
            "content/data/scene.json: detector.coilSize: missing required field"),
        ["scene number of the wrong kind"] = ("scene.json", Edit(root => root["frameTaskRoom"] = "many"),
            "content/data/scene.json: frameTaskRoom: expected a whole number, found the text \"many\""),
        ["scene picture not drawn"] = ("scene.json", Edit(root => root["detector"]!["touchGuide"]!["sprite"] = "ui/touch_guid"),
            "content/data/scene.json: detector.touchGuide.sprite: unknown sprite 'ui/touch_guid' (no such picture under content/sprites)"),
        ["scene sound not in sounds.json"] = ("scene.json", Edit(root => root["run"]!["sounds"]!["pickups"]![3] = "pickup_9"),
            "content/data/scene.json: run.sounds.pickups[3]: unknown sound effect 'pickup_9' (no such effect in content/data/sounds.json)"),
        ["effect colour key without a time"] = ("effects.json", Edit(root => root["smoke"]!["colour"]![1]!.AsObject().Remove("time")),
            "content/data/effects.json: smoke.colour[1].time: missing required field"),
        ["effect rate that is no number"] = ("effects.json", Edit(root => root["sparks"]!["rate"] = "fast"),
            "content/data/effects.json: sparks.rate: expected a number, found the text \"fast\""),
        ["effect colour not in the palette"] = ("effects.json", Edit(root => root["explosion"]!["colour"]![2]!["colour"] = "teal"),
            "content/data/effects.json: explosion.colour[2].colour: unknown colour 'teal' (no such entry in content/data/palette.json, nor 'tint')"),
        ["misspelt effect field"] = ("effects.json", Edit(root => root["drift"]!["gravty"] = -0.3),
            "content/data/effects.json: drift.gravty: unknown field (expected one of duration, looping, rate, bursts, maxParticles, lifetime, startSpeed, startSize, startRotation, angularVelocity, shape, colour, size, gravity, drag, space)"),
        ["scene effect not in effects.json"] = ("scene.json", Edit(root => root["detector"]!["effects"]!["smoke"]!["effect"] = "fog"),
            "content/data/scene.json: detector.effects.smoke.effect: unknown effect 'fog' (no such effect in content/data/effects.json)"),
        ["misspelt steering"] = ("scene.json", Edit(root => root["detector"]!["steering"]!["maxRotaton"] = 5),
            "content/data/scene.json: detector.steering.maxRotaton: unknown field (expected one of maxRotation, moveScale, forceScale, rotationDamping, forceDamping)"),
    };

    /// <summary>
    /// Created with a unique name for each instance, so cases can't see one another's faults. The
    /// field initialiser runs before the constructor's body, which relies on the folder being
    /// there.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tidefinder-content-");

    /// <summary>
    /// Fills the folder with an unspoiled copy of the data. Cases write to, delete or replace
    /// files, so they must work on copies and leave the repository's own untouched. All the files
    /// are needed even though a case spoils one: an edit to skins.json, for instance, is checked
    /// against the ids in treasures.json.
    /// </summary>
    public BrokenContentTests()
    {
        // Takes the JSON files lying directly in the data folder; subfolders are not searched.
        foreach (string file in Directory.GetFiles(ContentFolders.Data, "*.json"))
        {
            // GetFiles returns paths that include the source folder, so only the file name is kept
            // for the target. Copy throws if the target exists, which can't happen in a new folder
            // filled from a single source folder.
            File.Copy(file, Path.Combine(folder.FullName, Path.GetFileName(file)));
        }
    }

    /// <summary>
    /// Only the names go to the test runner, because a string can be serialised and shown as a
    /// test's name while a delegate can't. The test looks up the rest in the table by that name, so
    /// a new entry in the table becomes a test without further changes.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    /// <summary>
    /// Runs one case from start to end: it looks up the entry, settles which pictures and sounds
    /// count as existing, spoils the copied file, then loads the folder and expects the load to
    /// fail with the entry's message.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void OneFaultGivesOneLineNamingTheFileAndTheField(string name)
    {
        (string file, Action<string> breakIt, string message) = Cases[name];
        // A picture counts as known if it is drawn or if the unspoiled data asks for it, so art
        // still to be drawn can't raise a fault ahead of the one under test. A name found only in
        // a spoiled copy, such as detector/midas_dented, is in neither set and is reported as
        // unknown. world/jungle_9 is taken out by name, so its case holds even if such a picture
        // is drawn. Sounds get no such allowance: only names with a file under content/sounds are
        // known.
        var standIns = new ContentFolders.StandIns
        {
            KnownSprites = ContentFolders.DrawnSprites().Union(Referenced().AskedSprites).Except(["world/jungle_9"]).ToHashSet(),
            KnownSounds = ContentFolders.SoundFiles(),
        };
        // The path leads into the temporary copy, never to the repository's data. An edit that
        // fails throws here, outside the assertion below, and so can't pass for the expected
        // fault.
        breakIt(Path.Combine(folder.FullName, file));

        // Throws accepts exactly this exception type. A raw JSON or file error escaping from the
        // loader fails the case, and so does a load that succeeds, for instance when a text
        // replacement found nothing to replace.
        ContentException fault = Assert.Throws<ContentException>(() => ContentFolders.Load(folder.FullName, standIns));

        // The expected text starts with content/data/ although the files were read from a
        // temporary folder: the message has to name the file as an editor of the data knows it,
        // not by the path it was loaded from.
        Assert.Equal(message, fault.Message);
        // The message already equals the table's text here, so this holds the table itself to the
        // one-line rule: an expected message with a line break in it would fail.
        Assert.DoesNotContain('\n', fault.Message);
    }

    /// <summary>
    /// The framework calls this after each case, whether it passed or failed. The delete must be
    /// recursive because the folder still holds the copied files. Where a case left a link, the
    /// link is removed and its target in the repository stays.
    /// </summary>
    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// Collects the names that the unspoiled data asks for, by loading it from the repository
    /// rather than from this case's copy. The result is therefore the same whichever fault is being
    /// tested.
    /// </summary>
    private static ContentFolders.StandIns Referenced()
    {
        // With no known sets given, every name is found, so a missing picture or sound can't cut
        // the load short before all names are recorded.
        var standIns = new ContentFolders.StandIns();
        ContentFolders.Load(ContentFolders.Data, standIns);
        return standIns;
    }

    /// <summary>The same, valid, data, but read through a link to the repository's own copy.</summary>
    private static void LinkToTheRealFile(string path)
    {
        // The copy has to go first, since a link can't be created where a file already exists.
        File.Delete(path);
        // The target is the valid original under the same name, so the contents give the loader
        // nothing to object to and only the place the link leads to can be the fault.
        File.CreateSymbolicLink(path, Path.Combine(ContentFolders.Data, Path.GetFileName(path)));
    }

    /// <summary>
    /// Turns a change to the JSON tree into an action on a path, so the static table can describe
    /// edits before any temporary folder exists. Assigning to a name that is absent adds a field:
    /// setting valeu leaves value in place, and the unknown field is the only fault. A step through
    /// a field that no longer exists in the data gives null and throws when the case runs.
    /// </summary>
    private static Action<string> Edit(Action<JsonNode> change) => path =>
    {
        // Parsing with the default options accepts strict JSON only, so a data file with comments
        // or trailing commas would fail here. The result is null only for a file whose whole
        // content is the literal null.
        JsonNode root = JsonNode.Parse(File.ReadAllText(path))!;
        // The change works on the tree in place. It can alter anything below the root but can't
        // replace the root itself.
        change(root);
        // The file is written back without its original layout, which does no harm because these
        // cases expect a field path and not a line and column. A trailing comma or a field given
        // twice can't be expressed this way, so those two cases replace raw text instead.
        File.WriteAllText(path, root.ToJsonString());
    };
}
