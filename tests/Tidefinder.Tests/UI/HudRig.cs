/*
 * Builds the objects that tests of the in-run displays share, on a stepped scene without a window.
 * Everything it creates hangs under one screen object, unless a test names another parent for a
 * cash display, so hiding that object hides the displays together. Displays and pools read the
 * same wallet and collection, so a test changes those, steps frames and looks at the views.
 */
using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

/// <summary>
/// A headless scene with the shared assets the run's displays read, a screen object that can be hidden,
/// and builders for each display and for pools of pickup views, all wired as a scene builder would.
/// </summary>
internal sealed class HudRig
{
    public const float Frame = 1f / 60f;

    public HudRig(float frame = Frame, IRandom? random = null)
    {
        // This must come first: Scene is read through Harness, and the next line already creates
        // an object in it.
        Harness = new SceneHarness(frame, random);
        Screen = Scene.CreateObject("screen");
        Wallet = new Wallet("wallet", Store);
        CountSound = new SoundEffect("count", new AudioClip("count", new short[8], 8000));
        CountSound.OnPlay += () => CountPlays++;
    }

    public SceneHarness Harness { get; }

    public Scene Scene => Harness.Scene;

    public SceneObject Screen { get; }

    public MemoryPreferenceStore Store { get; } = new();

    public Wallet Wallet { get; }

    public Collection Collection { get; } = new("collection");

    public SoundEffect CountSound { get; }

    /// <summary>
    /// Plays are summed over every cash display built here, since they share one sound.
    /// </summary>
    public int CountPlays { get; private set; }

    public CashDisplay Cash(string name, SceneObject? parent = null)
    {
        SceneObject obj = Scene.CreateObject(name, parent ?? Screen);
        Label label = obj.AddComponent<Label>();
        return obj.AddComponent(new CashDisplay(Wallet, label, CountSound));
    }

    public Treasure Treasure(string name, int value) =>
        new(name, Store, name, value, new Sprite(name, 1f, 1f), null);

    /// <summary>
    /// Each view sits on its own object, switched off once its components are attached, so the pool
    /// starts with nothing showing. The controller goes on a separate object that stays active, and
    /// takes the views in index order.
    /// </summary>
    public CollectionController PicturePool(int size)
    {
        var views = new CollectionItemView[size];
        for (int i = 0; i < size; i++)
        {
            SceneObject obj = Scene.CreateObject("picture" + i, Screen);
            SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
            views[i] = obj.AddComponent(new CollectionItemView(renderer));
            obj.SetActive(false);
        }

        return Scene.CreateObject("pictures", Screen).AddComponent(new CollectionController(Collection, views));
    }

    public ValueController TagPool(int size, Func<bool>? midas = null)
    {
        var views = new ValueDisplay[size];
        for (int i = 0; i < size; i++)
        {
            SceneObject obj = Scene.CreateObject("tag" + i, Screen);
            Label label = obj.AddComponent<Label>();
            views[i] = obj.AddComponent(new ValueDisplay(label));
            obj.SetActive(false);
        }

        // Without a callback the tags are built as if the midas bonus were off. A callback is
        // passed on as a function, so a test can change its answer later.
        return Scene.CreateObject("tags", Screen).AddComponent(new ValueController(Collection, midas ?? (() => false), views));
    }

    /// <summary>
    /// Adds the find directly to the collection, with no run or collision needed.
    /// </summary>
    public void Pick(Treasure treasure, Vector3 at, float rotation = 0f) =>
        Collection.AddItem(treasure, new CollectionLayout(treasure.Sprite, at, rotation));

    public void Step(int frames = 1) => Harness.Step(frames);
}
