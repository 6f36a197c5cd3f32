namespace Tidefinder.Tests.Scenes;

/// <summary>The input fuzzer found a broken rule; the message carries the seed that replays it.</summary>
internal sealed class FuzzFailure(string message) : Exception(message);
