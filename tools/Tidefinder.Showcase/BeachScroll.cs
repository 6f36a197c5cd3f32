using System.Numerics;
using Tidefinder.Engine;

namespace Tidefinder.Showcase;

/// <summary>Rolls the beach towards the player: tiles stacked upwards, the lowest moved to the top once it is out of sight.</summary>
internal sealed class BeachScroll : Component
{
    public const int TileCount = 3;
    public const float SandFallbackHeight = 24f;

    private const float UnitsPerSecond = 0.45f;

    private Transform[] tiles = [];
    private float tileHeight;
    private float travelled;

    public void Setup(Transform[] stack, float height)
    {
        tiles = stack;
        tileHeight = height;
        Place();
    }

    protected override void Update()
    {
        travelled = (travelled + (Time.DeltaTime * UnitsPerSecond)) % (tileHeight * TileCount);
        Place();
    }

    private void Place()
    {
        // Three tiles cover the tallest view (about 21.7 units) at any point of the cycle.
        float span = tileHeight * TileCount;
        for (int i = 0; i < tiles.Length; i++)
        {
            float bottom = ((i * tileHeight) - travelled + span) % span;
            if (bottom > span - tileHeight)
            {
                bottom -= span;
            }

            tiles[i].LocalPosition = new Vector3(0f, bottom + (tileHeight / 2f), 0f);
        }
    }
}
