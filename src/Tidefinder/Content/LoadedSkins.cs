using Tidefinder.Audio;
using Tidefinder.Progression;

namespace Tidefinder.Content;

/// <summary>The skins as skins.json builds them, with the sound each plays while the detector detects.</summary>
internal sealed record LoadedSkins(Skins Skins, IReadOnlyDictionary<SkinType, SoundEffect> DetectingSounds);
