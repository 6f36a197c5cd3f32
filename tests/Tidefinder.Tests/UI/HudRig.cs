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

    public int CountPlays { get; private set; }

    public CashDisplay Cash(string name, SceneObject? parent = null)
    {
        SceneObject obj = Scene.CreateObject(name, parent ?? Screen);
        Label label = obj.AddComponent<Label>();
        CashDisplay display = obj.AddComponent<CashDisplay>();
        display.Wallet = Wallet;
        display.Label = label;
        display.CountSound = CountSound;
        return display;
    }

    public Treasure Treasure(string name, int value) =>
        new(name, Store, name, value, new Sprite(name, 1f, 1f), null);

    public CollectionController PicturePool(int size)
    {
        var views = new CollectionItemView[size];
        for (int i = 0; i < size; i++)
        {
            SceneObject obj = Scene.CreateObject("picture" + i, Screen);
            views[i] = obj.AddComponent<CollectionItemView>();
            views[i].Treasure = obj.AddComponent<SpriteRenderer>();
            obj.SetActive(false);
        }

        CollectionController controller = Scene.CreateObject("pictures", Screen).AddComponent<CollectionController>();
        controller.Collection = Collection;
        controller.Views = views;
        return controller;
    }

    public ValueController TagPool(int size, Func<bool>? midas = null)
    {
        var views = new ValueDisplay[size];
        for (int i = 0; i < size; i++)
        {
            SceneObject obj = Scene.CreateObject("tag" + i, Screen);
            views[i] = obj.AddComponent<ValueDisplay>();
            views[i].ValueLabel = obj.AddComponent<Label>();
            obj.SetActive(false);
        }

        ValueController controller = Scene.CreateObject("tags", Screen).AddComponent<ValueController>();
        controller.Collection = Collection;
        controller.MidasActive = midas;
        controller.Views = views;
        return controller;
    }

    public void Pick(Treasure treasure, Vector3 at, float rotation = 0f) =>
        Collection.AddItem(treasure, new CollectionLayout(treasure.Sprite, at, rotation));

    public void Step(int frames = 1) => Harness.Step(frames);
}
