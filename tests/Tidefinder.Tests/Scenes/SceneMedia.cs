using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.Scenes;

/// <summary>The repository's art and sounds, made once per test class; a sound the content cannot synthesise fails the test.</summary>
public sealed class SceneMedia() : HeadlessMedia(RepositoryContent.Folder, new FailingLog());
