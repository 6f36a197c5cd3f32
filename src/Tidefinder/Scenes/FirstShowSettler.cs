using Tidefinder.Engine;

namespace Tidefinder.Scenes;

/// <summary>Hides again the entities <see cref="FirstShowWarmer"/> woke, once their starts have run.</summary>
internal sealed class FirstShowSettler : Component
{
    public IReadOnlyList<SceneObject> Woken { get; set; } = [];

    protected override void Start()
    {
        for (int i = 0; i < Woken.Count; i++)
        {
            Woken[i].SetActive(false);
        }
    }
}
