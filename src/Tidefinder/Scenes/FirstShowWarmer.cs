using Tidefinder.Engine;
using Tidefinder.World;

namespace Tidefinder.Scenes;

/// <summary>
/// A pool's entities are hidden by their tile's first build before their own start has run, and some
/// of them subscribe to the run's state on their first start (dig sites, bombs) or first showing
/// (tutorial pieces); left to play, a layout that first uses such an entity would allocate the new
/// subscription mid-run. So, in the start pass that cloned the pool and before any physics or update,
/// every hidden entity is woken for its start and a tutorial piece is shown and freed once; the
/// <see cref="FirstShowSettler"/> added after them hides the woken ones again in that same pass.
/// </summary>
internal sealed class FirstShowWarmer : Component
{
    private readonly List<SceneObject> woken = [];

    protected override void Start()
    {
        EntityList? list = SceneObject.GetComponent<EntityList>();
        if (list is null)
        {
            return;
        }

        IReadOnlyList<EntityController> pool = list.Entities;
        for (int i = 0; i < pool.Count; i++)
        {
            EntityController entity = pool[i];
            if (entity is TutorialPieceController { Activated: false } piece)
            {
                // Shown where it already stands; freeing it hides it again and keeps the pool's bookkeeping.
                piece.Activate(new EntitySpawn(piece.Entity, piece.Transform.LocalPosition));
                piece.Deactivate();
            }
            else if (!entity.SceneObject.ActiveSelf)
            {
                entity.SceneObject.SetActive(true);
                woken.Add(entity.SceneObject);
            }
        }

        // Added now, so its start comes after those of every entity woken above.
        if (woken.Count > 0)
        {
            SceneObject.AddComponent<FirstShowSettler>().Woken = woken;
        }
    }
}
