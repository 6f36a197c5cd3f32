/*
 * Checks that GetRequiredComponent returns the very component attached to an object, and that on
 * an object without one it throws an InvalidOperationException whose message names both the object
 * and the missing type.
 */
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests;

public sealed class RequiredComponentTests
{
    [Fact]
    public void RequiredComponentIsFoundOrItsAbsenceNamesObjectAndType()
    {
        var scene = new Scene(new SeededRandom(1));
        SceneObject crate = scene.CreateObject("crate");
        QuadRenderer quad = crate.AddComponent<QuadRenderer>();

        Assert.Same(quad, crate.GetRequiredComponent<QuadRenderer>());
        var missing = Assert.Throws<InvalidOperationException>(() => scene.CreateObject("lid").GetRequiredComponent<QuadRenderer>());
        Assert.Equal("The object 'lid' carries no QuadRenderer.", missing.Message);
    }
}
