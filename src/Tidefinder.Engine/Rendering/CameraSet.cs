namespace Tidefinder.Engine.Rendering;

/// <summary>
/// The cameras of one scene that are active and enabled, in the order they became so. Each scene keeps
/// its own set, so two scenes (a test beside the game, a tool beside a run) never share a main camera.
/// </summary>
public sealed class CameraSet
{
    private readonly List<Camera> cameras = [];

    internal CameraSet()
    {
    }

    public int Count => cameras.Count;

    public Camera this[int index] => cameras[index];

    /// <summary>The first camera flagged <see cref="Camera.IsMain"/>, else the first one enabled; null when there is none.</summary>
    public Camera? Main
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].IsMain)
                {
                    return cameras[i];
                }
            }

            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);
}
