namespace Tidefinder.World;

/// <summary>
/// The kinds of entity a tile layout can place. The data names them (a number there is refused); the
/// numbers only group them: below 100 general entities, 100s beach items, 200s crabs, 300s jungle.
/// </summary>
public enum EntityType
{
    None = 0,
    Treasure = 1,
    Tree = 2,
    SmallObstacle = 3,
    SpecialTree = 4,
    Map = 5,
    TutorialTreasure = 6,
    TutorialObstacle = 7,

    Umbrella = 100,
    BeachBall = 101,
    Watermelon = 102,
    SandCastle = 103,
    SurfboardBlue = 104,
    SurfboardPink = 105,
    SurfboardRed = 106,
    SurfboardYellow = 107,

    CrabRed = 200,
    CrabBlue = 201,

    Parrot = 300,
    Bomb = 301,
    Canon = 302,
    Spikes = 303,
    JungleTree = 304,
}
