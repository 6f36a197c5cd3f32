using Tidefinder.Engine;
using Tidefinder.UI;

namespace Tidefinder.Scenes;

/// <summary>The trophy room as <see cref="TrophyRoomBuilder"/> made it: the pieces a scene or a test presses and reads.</summary>
public sealed record TrophyRoom(
    TintButton OpenButton,
    TintButton CloseButton,
    TabButton TreasuresTab,
    TabButton DetectorsTab,
    TrophyDisplay Display,
    SceneObject Cover);
